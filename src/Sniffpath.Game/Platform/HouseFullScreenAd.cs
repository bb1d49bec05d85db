/*
 * Gives a loaded full-screen house ad the shape the ad interfaces ask for, while the decisions
 * stay with the network that made it. CanShowAd, Destroy and the Show methods pass the ad itself
 * to that network, and the outcome comes back through the internal Raise methods, which fire the
 * public events. The sealed classes differ in the format they fix, in whether Show takes a reward
 * callback, and in the orientation an app-open ad carries.
 */
namespace Sniffpath.Game.Platform;

/// <summary>
/// Each value except Banner is fixed by one of the sealed classes below, in its call to the base
/// constructor.
/// </summary>
public enum HouseAdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}

/// <summary>
/// A loaded full-screen house ad. It can be shown once; its state is kept by the network under
/// the network's lock, so every member may be called from any thread.
/// </summary>
public abstract class HouseFullScreenAd : IFullScreenAd
{
    private readonly HouseAdNetwork network;
    private readonly ResponseInfo response;

    /// <summary>
    /// Being private protected, this lets only classes derived in this assembly construct the base.
    /// </summary>
    private protected HouseFullScreenAd(HouseAdNetwork network, HouseAdFormat format, string adUnitId, HouseAdCard card, ResponseInfo response)
    {
        this.network = network;
        this.response = response;
        Format = format;
        AdUnitId = adUnitId;
        Card = card;
    }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public HouseAdFormat Format { get; }

    public string AdUnitId { get; }

    public HouseAdCard Card { get; }

    // Guarded by the network's lock.
    internal bool IsDestroyed;
    /// <summary>
    /// Read or write this only while holding the network's lock; nothing in this class takes that
    /// lock.
    /// </summary>
    internal bool WasShown;

    public bool CanShowAd() => network.CanShow(this);

    public void Destroy() => network.Destroy(this);

    public ResponseInfo? GetResponseInfo() => response;

    /// <summary>
    /// A null callback means the format pays no reward, as with interstitial and app-open ads.
    /// </summary>
    private protected void ShowWith(Action<Reward>? onUserEarnedReward) => network.Show(this, onUserEarnedReward);

    /// <summary>
    /// C# lets only the declaring class invoke an event, so the network needs these methods.
    /// Handlers run synchronously on the calling thread, and without subscribers nothing happens.
    /// </summary>
    internal void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);
    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
    internal void RaiseClicked() => OnAdClicked?.Invoke();
    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    internal void RaiseFailed(AdError error) => OnAdFullScreenContentFailed?.Invoke(error);
}

public sealed class HouseInterstitialAd : HouseFullScreenAd, IInterstitialAd
{
    internal HouseInterstitialAd(HouseAdNetwork network, string adUnitId, HouseAdCard card, ResponseInfo response)
        : base(network, HouseAdFormat.Interstitial, adUnitId, card, response) { }

    public void Show() => ShowWith(null);
}

public sealed class HouseAppOpenAd : HouseFullScreenAd, IAppOpenAd
{
    internal HouseAppOpenAd(HouseAdNetwork network, string adUnitId, HouseAdCard card, ResponseInfo response, ScreenOrientation orientation)
        : base(network, HouseAdFormat.AppOpen, adUnitId, card, response) => Orientation = orientation;

    public ScreenOrientation Orientation { get; }

    public void Show() => ShowWith(null);
}

public sealed class HouseRewardedAd : HouseFullScreenAd, IRewardedAd
{
    internal HouseRewardedAd(HouseAdNetwork network, string adUnitId, HouseAdCard card, ResponseInfo response)
        : base(network, HouseAdFormat.Rewarded, adUnitId, card, response) { }

    public void Show(Action<Reward> onUserEarnedReward)
    {
        // Null is rejected before the network is called, because ShowWith would take it for a
        // format without a reward.
        ArgumentNullException.ThrowIfNull(onUserEarnedReward);
        ShowWith(onUserEarnedReward);
    }
}

public sealed class HouseRewardedInterstitialAd : HouseFullScreenAd, IRewardedInterstitialAd
{
    internal HouseRewardedInterstitialAd(HouseAdNetwork network, string adUnitId, HouseAdCard card, ResponseInfo response)
        : base(network, HouseAdFormat.RewardedInterstitial, adUnitId, card, response) { }

    public void Show(Action<Reward> onUserEarnedReward)
    {
        // Throws in the caller's own call, before the ad is handed over to be shown.
        ArgumentNullException.ThrowIfNull(onUserEarnedReward);
        ShowWith(onUserEarnedReward);
    }
}
