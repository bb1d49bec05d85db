using System.Collections;
using Sniffpath.Engine;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game;

/// <summary>The five ad formats a component keeps one slot for.</summary>
internal enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}

/// <summary>What the owner of ad slots decides: its lines, requests, units, hooks, and what runs besides them.</summary>
internal sealed class AdSlotRules
{
    /// <summary>Writes a status line (the owner's <c>PrintStatus</c>).</summary>
    public required Action<string> Print { get; init; }

    /// <summary>Builds the request of every load (the owner's <c>CreateAdRequest</c>).</summary>
    public required Func<AdRequest> Request { get; init; }

    /// <summary>The ad unit of a format; null when there is none to load (the owner has said why).</summary>
    public required Func<AdFormat, string?> Unit { get; init; }

    /// <summary>The owner's local wall clock, which the app-open expiry is measured with.</summary>
    public required Func<DateTime> LocalNow { get; init; }

    /// <summary>The owner's hooks, read when they are raised (content may replace them after creation).</summary>
    public required Func<EventHook> Loaded { get; init; }
    public required Func<EventHook> FailedToLoad { get; init; }
    public required Func<EventHook> Opening { get; init; }
    public required Func<EventHook> Closed { get; init; }

    public required AdPosition BannerPosition { get; init; }

    /// <summary>When set, a new banner is created hidden, and each load starts this routine, which shows it.</summary>
    public Func<IEnumerator>? BannerGate { get; init; }

    /// <summary>Reports an ad interaction to analytics (name, value); null reports nothing.</summary>
    public Action<string, string>? Report { get; init; }

    /// <summary>A closed interstitial or rewarded ad loads the next one before the closed hook.</summary>
    public bool ReloadOnClose { get; init; }
}

/// <summary>
/// One ad of each format and the handling around it, for the components that keep them (the ads
/// controller and the demonstration panel): loads with their decision order, shows, destroys, and
/// the event handlers with their status lines. Each handler writes its line on the thread that
/// delivers the event; hooks, the banner routine and a rewarded callback run on the main thread in
/// the next frame, while the owner is alive.
/// </summary>
internal sealed class AdSlots(Component owner, AdSlotRules rules)
{
    private readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);
    private DateTime appOpenExpireTime = DateTime.MinValue;
    // Written by load callbacks on the service's thread, read by shows on the main thread.
    private volatile IAppOpenAd? appOpenAd;
    private volatile IBannerView? bannerView;
    private volatile IInterstitialAd? interstitialAd;
    private volatile IRewardedAd? rewardedAd;
    private volatile IRewardedInterstitialAd? rewardedInterstitialAd;
    private IAdService? service;

    public IAppOpenAd? AppOpenAd => appOpenAd;
    public IBannerView? BannerView => bannerView;
    public IInterstitialAd? InterstitialAd => interstitialAd;
    public IRewardedAd? RewardedAd => rewardedAd;
    public IRewardedInterstitialAd? RewardedInterstitialAd => rewardedInterstitialAd;
    public DateTime AppOpenExpireTime => appOpenExpireTime;

    /// <summary>The world's ad service, or null when none is registered.</summary>
    public IAdService? Ads => service ??= owner.SceneObject?.World?.GetService<IAdService>();

    private void Print(string message) => rules.Print(message);

    // ---- banner ---------------------------------------------------------------------------------

    public void RequestBannerAd()
    {
        var lines = AdStatusLines.Banner;
        Print(lines.Requesting);
        if (Ads is not { } ads || rules.Unit(AdFormat.Banner) is not { } unit) return;
        bannerView?.Destroy();
        var view = ads.CreateBannerView(unit, AdSize.Banner, rules.BannerPosition);
        // A banner shows itself when it loads; a gated one waits for its gate instead.
        if (rules.BannerGate is not null) view.Hide();
        bannerView = view;

        view.OnBannerAdLoaded += () =>
        {
            Print(lines.Loaded);
            RunOnMainThread(() =>
            {
                rules.Loaded().Invoke();
                if (rules.BannerGate is { } gate) owner.StartRoutine(gate());
            });
        };
        view.OnBannerAdLoadFailed += error =>
        {
            Print(lines.LoadError + error?.Message);
            RunOnMainThread(() => rules.FailedToLoad().Invoke());
        };
        view.OnAdPaid += value => Print(lines.PaidLine(value));
        view.OnAdImpressionRecorded += () => Print(lines.Impression);
        view.OnAdClicked += () =>
        {
            Print(lines.Click);
            rules.Report?.Invoke("Banner_click", "OnAdClicked");
        };
        view.OnAdFullScreenContentOpened += () =>
        {
            Print(lines.Opened);
            RunOnMainThread(() =>
            {
                rules.Opening().Invoke();
                rules.Report?.Invoke("Banner_show", "OnAdFullScreenContentOpened");
            });
        };
        view.OnAdFullScreenContentClosed += () =>
        {
            Print(lines.Closed);
            RunOnMainThread(() => rules.Closed().Invoke());
        };
        view.LoadAd(rules.Request());
    }

    /// <summary>Shows the current banner, if there is one.</summary>
    public void ShowBanner() => bannerView?.Show();

    public void DestroyBannerAd() => bannerView?.Destroy();

    // ---- interstitial -----------------------------------------------------------------------------

    public void RequestAndLoadInterstitialAd()
    {
        var lines = AdStatusLines.Interstitial;
        Print(lines.Requesting);
        var request = rules.Request();
        if (Ads is not { } ads || rules.Unit(AdFormat.Interstitial) is not { } unit) return;
        interstitialAd?.Destroy();
        ads.LoadInterstitialAd(unit, request, (ad, error) =>
        {
            if (!AdHandlers.Loaded(lines, Print, ad, error)) return;
            interstitialAd = ad;
            RegisterEventHandlers(ad!, lines, rules.ReloadOnClose ? RequestAndLoadInterstitialAd : null, clickReport: "Interstitial_click");
        });
    }

    /// <summary>Shows the interstitial if one is loaded and the service lets it show; never starts a load.</summary>
    public void ShowInterstitialAd()
    {
        if (interstitialAd is { } ad && ad.CanShowAd()) ad.Show();
        else Print(AdStatusLines.Interstitial.NotReady!);
    }

    public void DestroyInterstitialAd() => interstitialAd?.Destroy();

    // ---- rewarded ---------------------------------------------------------------------------------

    public void RequestAndLoadRewardedAd()
    {
        var lines = AdStatusLines.Rewarded;
        Print(lines.Requesting);
        var request = rules.Request();
        if (Ads is not { } ads || rules.Unit(AdFormat.Rewarded) is not { } unit) return;
        ads.LoadRewardedAd(unit, request, (ad, error) =>
        {
            if (!AdHandlers.Loaded(lines, Print, ad, error)) return;
            rewardedAd = ad;
            RegisterEventHandlers(ad!, lines, rules.ReloadOnClose ? RequestAndLoadRewardedAd : null, clickReport: null);
        });
    }

    /// <summary>
    /// Shows the rewarded ad; <paramref name="callback"/>, when given, gets true in the frame after the
    /// reward is earned, false at once when no ad is loaded, and nothing when the ad is closed early.
    /// </summary>
    public void ShowRewardedAd(Action<bool>? callback = null)
    {
        var lines = AdStatusLines.Rewarded;
        if (rewardedAd is { } ad)
        {
            ad.Show(reward =>
            {
                Print(lines.RewardLine(reward));
                if (callback is not null) RunOnMainThread(() => callback(true));
            });
        }
        else
        {
            Print(lines.NotReady!);
            callback?.Invoke(false);
        }
    }

    // ---- rewarded interstitial --------------------------------------------------------------------

    public void RequestAndLoadRewardedInterstitialAd()
    {
        var lines = AdStatusLines.RewardedInterstitial;
        Print(lines.Requesting);
        var request = rules.Request();
        if (Ads is not { } ads || rules.Unit(AdFormat.RewardedInterstitial) is not { } unit) return;
        ads.LoadRewardedInterstitialAd(unit, request, (ad, error) =>
        {
            if (!AdHandlers.Loaded(lines, Print, ad, error)) return;
            rewardedInterstitialAd = ad;
            RegisterEventHandlers(ad!, lines, reloadOnClose: null, clickReport: null);
        });
    }

    public void ShowRewardedInterstitialAd()
    {
        var lines = AdStatusLines.RewardedInterstitial;
        if (rewardedInterstitialAd is { } ad) ad.Show(reward => Print(lines.RewardLine(reward)));
        else Print(lines.NotReady!);
    }

    // ---- app open ---------------------------------------------------------------------------------

    /// <summary>An app-open ad is loaded, the service lets it show, and it was loaded less than 4 hours ago.</summary>
    public bool IsAppOpenAdAvailable => appOpenAd is { } ad && ad.CanShowAd() && rules.LocalNow() < appOpenExpireTime;

    public void RequestAndLoadAppOpenAd()
    {
        var lines = AdStatusLines.AppOpen;
        Print(lines.Requesting);
        var request = rules.Request();
        if (Ads is not { } ads || rules.Unit(AdFormat.AppOpen) is not { } unit) return;
        if (appOpenAd is not null) DestroyAppOpenAd();
        ads.LoadAppOpenAd(unit, ScreenOrientation.Portrait, request, (ad, error) =>
        {
            if (!AdHandlers.Loaded(lines, Print, ad, error)) return;
            // The expiry is written before the ad, so whoever sees the ad sees its expiry too.
            appOpenExpireTime = rules.LocalNow() + APPOPEN_TIMEOUT;
            appOpenAd = ad;
            RegisterEventHandlers(ad!, lines, reloadOnClose: null, clickReport: null);
        });
    }

    public void DestroyAppOpenAd()
    {
        if (appOpenAd is not { } ad) return;
        ad.Destroy();
        appOpenAd = null;
    }

    public void ShowAppOpenAd()
    {
        if (IsAppOpenAdAvailable) appOpenAd?.Show();
    }

    /// <summary>The app went to the background or came back (service thread); back in front, a usable app-open ad is shown in the next frame.</summary>
    public void OnAppStateChanged(AppState state)
    {
        Print("App State is " + state);
        RunOnMainThread(() =>
        {
            if (state == AppState.Foreground) ShowAppOpenAd();
        });
    }

    // ---- inspector, threads -------------------------------------------------------------------------

    public void OpenAdInspector()
    {
        Print("Opening Ad inspector.");
        Ads?.OpenAdInspector(error =>
        {
            if (error is not null) Print("Ad inspector failed to open with error: " + error);
            else Print("Ad inspector opened successfully.");
        });
    }

    /// <summary>Runs engine code in the next frame on the main thread, while the owner is alive.</summary>
    public void RunOnMainThread(Action action)
    {
        if (Ads is not { } ads) return;
        ads.MainThread.ExecuteInUpdate(() =>
        {
            if (owner.IsAlive) action();
        });
    }

    /// <summary>The six handlers of a full-screen ad: hooks run in the next frame; a reload comes before the closed hook.</summary>
    private void RegisterEventHandlers(IFullScreenAd ad, AdStatusLines lines, Action? reloadOnClose, string? clickReport) =>
        AdHandlers.RegisterFullScreen(ad, lines, Print,
            opened: () => RunOnMainThread(() => rules.Opening().Invoke()),
            closed: () =>
            {
                reloadOnClose?.Invoke();
                RunOnMainThread(() => rules.Closed().Invoke());
            },
            clicked: clickReport is not null && rules.Report is { } report ? () => report(clickReport, "OnAdClicked") : null);
}
