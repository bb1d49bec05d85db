/*
 * Holds the fixed wording for five ad formats as immutable records, one shared static instance per
 * format. The load and show code picks an instance, and AdHandlers prints from the one it is
 * handed, so handlers on any thread can read it without locking. A text is null where that
 * format's flow has no step that prints it. NoAd and NotReady are read with the null-forgiving
 * operator, so a flow that starts using one needs a real text here first.
 */
using System.Globalization;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game;

/// <summary>
/// The status lines of one ad format, shared by the ads controller and the demonstration panel.
/// Texts that take an error message, an amount or a value end where that is appended.
/// </summary>
internal sealed record AdStatusLines(
    string Requesting,
    string Loaded,
    string LoadError,
    string? NoAd,
    string Opened,
    string Closed,
    string Impression,
    string Click,
    string? FailedToShow,
    string PaidLabel,
    string? RewardEarned,
    string? NotReady)
{
    /// <summary>
    /// NoAd is null because a banner reports its load through separate loaded and failed events,
    /// not through AdHandlers.Loaded.
    /// </summary>
    public static readonly AdStatusLines Banner = new(
        "Requesting Banner ad.", "Banner ad loaded.", "Banner ad failed to load with error: ", null,
        "Banner ad opening.", "Banner ad closed.", "Banner ad recorded an impression.", "Banner ad recorded a click.",
        null, "Banner ad received a paid event.", null, null);

    /// <summary>
    /// NotReady is printed both when no ad is held and when CanShowAd refuses.
    /// </summary>
    public static readonly AdStatusLines Interstitial = new(
        "Requesting Interstitial ad.", "Interstitial ad loaded.", "Interstitial ad failed to load with error: ", "Interstitial ad failed to load.",
        "Interstitial ad opening.", "Interstitial ad closed.", "Interstitial ad recorded an impression.", "Interstitial ad recorded a click.",
        "Interstitial ad failed to show with error: ", "Interstitial ad received a paid event.", null, "Interstitial ad is not ready yet.");

    /// <summary>
    /// RewardLine appends the amount directly, so the trailing space matters: 10 gives "Rewarded ad
    /// granted a reward: 10".
    /// </summary>
    public static readonly AdStatusLines Rewarded = new(
        "Requesting Rewarded ad.", "Rewarded ad loaded.", "Rewarded ad failed to load with error: ", "Rewarded ad failed to load.",
        "Rewarded ad opening.", "Rewarded ad closed.", "Rewarded ad recorded an impression.", "Rewarded ad recorded a click.",
        "Rewarded ad failed to show with error: ", "Rewarded ad received a paid event.", "Rewarded ad granted a reward: ", "Rewarded ad is not ready yet.");

    /// <summary>
    /// The arguments are positional and nearly all strings, so two swapped texts would still
    /// compile and print under the wrong event.
    /// </summary>
    public static readonly AdStatusLines RewardedInterstitial = new(
        "Requesting Rewarded Interstitial ad.", "Rewarded interstitial ad loaded.", "Rewarded interstitial ad failed to load with error: ",
        "Rewarded interstitial ad failed to load.",
        "Rewarded interstitial ad opening.", "Rewarded interstitial ad closed.", "Rewarded interstitial ad recorded an impression.",
        "Rewarded interstitial ad recorded a click.",
        "Rewarded interstitial ad failed to show with error: ", "Rewarded interstitial ad received a paid event.",
        "Rewarded interstitial granded a reward: ", "Rewarded interstitial ad is not ready yet.");

    /// <summary>
    /// NotReady is null because AdSlots.ShowAppOpenAd prints nothing when the ad is missing,
    /// refused or expired.
    /// </summary>
    public static readonly AdStatusLines AppOpen = new(
        "Requesting App Open ad.", "App Open ad loaded. Please background the app and return.", "App open ad failed to load with error: ",
        "App open ad failed to load.",
        "App open ad opened.", "App open ad closed.", "App open ad recorded an impression.", "App open ad recorded a click.",
        "App open ad failed to show with error: ", "App open ad received a paid event.", null, null);

    /// <summary>The paid line: label, currency and amount, without a closing parenthesis.</summary>
    public string PaidLine(AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", PaidLabel, value.CurrencyCode, value.Value);

    /// <summary>The reward line with the amount in a double's default text form (10 gives "10").</summary>
    public string RewardLine(Reward reward) => RewardEarned + reward.Amount.ToString(CultureInfo.InvariantCulture);
}
