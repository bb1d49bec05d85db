using System.Collections;
using Sniffpath.Engine;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game;

/// <summary>
/// The ad component the game uses: one for the whole run, kept across scene loads. Once the
/// registry exists it configures and initializes the ad service, loads the first interstitial,
/// and from then on keeps at most one ad of each format, writing a status line for every ad
/// event and raising its hooks when ads load, open and close.
/// <para>
/// Threads: the ad service may call back on a thread of its own. Status lines, reload requests and
/// analytics reports run on that thread, in the order the events come; everything that touches
/// the engine (the hooks, the banner wait routine, the first interstitial load, the app-open show
/// on return to the foreground, a rewarded callback) is queued on the service's main-thread
/// executor and runs in the next frame.
/// </para>
/// </summary>
public class AdsController : Component
{
    /// <summary>The AdsController of the current world (see <see cref="World.Current"/>).</summary>
    public static AdsController? instance
    {
        get => World.CurrentSingle<AdsController>();
        set => World.SetCurrentSingle(value);
    }

    private readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);
    private DateTime appOpenExpireTime = DateTime.MinValue;
    // Written by load callbacks on the service's thread, read by shows on the main thread.
    private volatile IAppOpenAd? appOpenAd;
    private volatile IBannerView? bannerView;
    private volatile IInterstitialAd? interstitialAd;
    private volatile IRewardedAd? rewardedAd;
    private volatile IRewardedInterstitialAd? rewardedInterstitialAd;

    public EventHook OnAdLoadedEvent = new();
    public EventHook OnAdFailedToLoadEvent = new();
    public EventHook OnAdOpeningEvent = new();
    public EventHook OnAdFailedToShowEvent = new();
    public EventHook OnUserEarnedRewardEvent = new();
    public EventHook OnAdClosedEvent = new();
    public bool showFpsMeter = true;
    public AdsConfig? config;

    /// <summary>The banner gate: the banner is shown only once this is true; it never turns false again.</summary>
    [NotSerialized] public bool isCanshow;

    /// <summary>Ad unit of the rewarded interstitial, which the ad configuration has no field for (content).</summary>
    public string rewardedInterstitialUnit = "";

    /// <summary>The one keyword every request carries (content).</summary>
    public string requestKeyword = "";

    /// <summary>Devices that get test ads (content).</summary>
    public List<string> testDeviceIds = new();

    private IAdService? service;

    /// <summary>The local wall clock the app-open expiry is measured with (tests set their own).</summary>
    internal Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    internal IInterstitialAd? InterstitialAd => interstitialAd;
    internal IRewardedAd? RewardedAd => rewardedAd;
    internal IRewardedInterstitialAd? RewardedInterstitialAd => rewardedInterstitialAd;
    internal IAppOpenAd? AppOpenAd => appOpenAd;
    internal IBannerView? BannerView => bannerView;
    internal DateTime AppOpenExpireTime => appOpenExpireTime;

    private IAdService? Ads => service ??= SceneObject?.World?.GetService<IAdService>();

    protected override void OnStart() => StartRoutine(StartUp());

    /// <summary>The start routine: take the single place, then wait for the registry, then set the service up.</summary>
    private IEnumerator StartUp()
    {
        if (instance is not { IsAlive: true })
        {
            instance = this;
            World.KeepAcrossSceneLoads(SceneObject);
        }
        else if (!ReferenceEquals(instance, this))
        {
            World.Destroy(SceneObject);
            yield break;
        }

        if (Ads is not { } ads)
        {
            World.Log.Error(NoServiceLine);
            yield break;
        }
        ads.SetiOSAppPauseOnBackground(true);
        var deviceIds = new List<string>(testDeviceIds);

        while (!Refer.IsLive) yield return Wait.EndOfFrame;

        ads.SetRequestConfiguration(new RequestConfiguration
        {
            TagForChildDirectedTreatment = TagForChildDirectedTreatment.Unspecified,
            TestDeviceIds = deviceIds,
        });
        ads.Initialize(HandleInitCompleteAction);
        ads.AppStateChanged += OnAppStateChanged;
    }

    /// <summary>Initialization finished (service thread): the first interstitial is loaded in the next frame.</summary>
    public void HandleInitCompleteAction(InitializationStatus status)
    {
        World.Log.Info("Initialization complete.");
        RunOnMainThread(RequestAndLoadInterstitialAd);
    }

    /// <summary>The app went to the background or came back (service thread); back in front, a usable app-open ad is shown.</summary>
    public void OnAppStateChanged(AppState state)
    {
        PrintStatus("App State is " + state);
        RunOnMainThread(() =>
        {
            if (state == AppState.Foreground) ShowAppOpenAd();
        });
    }

    /// <summary>Opens the banner gate (the main menu does, when its loading screen ends).</summary>
    public void BeginShow()
    {
        isCanshow = true;
    }

    // ---- banner ---------------------------------------------------------------------------------

    public void RequestBannerAd()
    {
        var lines = AdStatusLines.Banner;
        PrintStatus(lines.Requesting);
        if (Ads is not { } ads || ConfigUnit(c => c._android_bannerUnit) is not { } unit) return;
        bannerView?.Destroy();
        var view = ads.CreateBannerView(unit, AdSize.Banner, AdPosition.Bottom);
        // A banner shows itself when it loads; this one waits for the gate instead.
        view.Hide();
        bannerView = view;

        view.OnBannerAdLoaded += () =>
        {
            PrintStatus(lines.Loaded);
            RunOnMainThread(() =>
            {
                OnAdLoadedEvent.Invoke();
                StartRoutine(WaitForShowBannner());
            });
        };
        view.OnBannerAdLoadFailed += error =>
        {
            PrintStatus(lines.LoadError + error?.Message);
            RunOnMainThread(OnAdFailedToLoadEvent.Invoke);
        };
        view.OnAdPaid += value => PrintStatus(lines.PaidLine(value));
        view.OnAdImpressionRecorded += () => PrintStatus(lines.Impression);
        view.OnAdClicked += () =>
        {
            PrintStatus(lines.Click);
            ReportAdRevenue("Banner_click", "OnAdClicked");
        };
        view.OnAdFullScreenContentOpened += () =>
        {
            PrintStatus(lines.Opened);
            RunOnMainThread(() =>
            {
                OnAdOpeningEvent.Invoke();
                ReportAdRevenue("Banner_show", "OnAdFullScreenContentOpened");
            });
        };
        view.OnAdFullScreenContentClosed += () =>
        {
            PrintStatus(lines.Closed);
            RunOnMainThread(OnAdClosedEvent.Invoke);
        };
        view.LoadAd(CreateAdRequest());
    }

    /// <summary>The banner wait routine: shows the banner at the first frame end at which the gate is open.</summary>
    public IEnumerator WaitForShowBannner()
    {
        while (!isCanshow) yield return Wait.EndOfFrame;
        bannerView?.Show();
    }

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
    }

    // ---- interstitial -----------------------------------------------------------------------------

    public void RequestAndLoadInterstitialAd()
    {
        var lines = AdStatusLines.Interstitial;
        PrintStatus(lines.Requesting);
        var request = CreateAdRequest();
        if (Ads is not { } ads || ConfigUnit(c => c._android_interestUnit) is not { } unit) return;
        interstitialAd?.Destroy();
        ads.LoadInterstitialAd(unit, request, (ad, error) =>
        {
            if (!Loaded(lines, ad, error)) return;
            interstitialAd = ad;
            RegisterEventHandlers(ad!, lines, reloadOnClose: RequestAndLoadInterstitialAd, clickReport: "Interstitial_click");
        });
    }

    /// <summary>Shows the interstitial if one is loaded and the service lets it show; never starts a load.</summary>
    public void ShowInterstitialAd()
    {
        if (interstitialAd is { } ad && ad.CanShowAd()) ad.Show();
        else PrintStatus(AdStatusLines.Interstitial.NotReady!);
    }

    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
    }

    // ---- rewarded ---------------------------------------------------------------------------------

    public void RequestAndLoadRewardedAd()
    {
        var lines = AdStatusLines.Rewarded;
        PrintStatus(lines.Requesting);
        var request = CreateAdRequest();
        if (Ads is not { } ads || ConfigUnit(c => c._android_rewardUnit) is not { } unit) return;
        ads.LoadRewardedAd(unit, request, (ad, error) =>
        {
            if (!Loaded(lines, ad, error)) return;
            rewardedAd = ad;
            RegisterEventHandlers(ad!, lines, reloadOnClose: RequestAndLoadRewardedAd, clickReport: null);
        });
    }

    public void ShowRewardedAd()
    {
        var lines = AdStatusLines.Rewarded;
        if (rewardedAd is { } ad) ad.Show(reward => PrintStatus(lines.RewardLine(reward)));
        else PrintStatus(lines.NotReady!);
    }

    /// <summary>
    /// Shows the rewarded ad; <paramref name="callback"/> gets true in the frame after the reward is
    /// earned, false at once when no ad is loaded, and nothing when the ad is closed early.
    /// </summary>
    public void ShowRewardedAd(Action<bool> callback)
    {
        var lines = AdStatusLines.Rewarded;
        if (rewardedAd is { } ad)
        {
            ad.Show(reward =>
            {
                PrintStatus(lines.RewardLine(reward));
                RunOnMainThread(() => callback(true));
            });
        }
        else
        {
            PrintStatus(lines.NotReady!);
            callback(false);
        }
    }

    // ---- rewarded interstitial --------------------------------------------------------------------

    public void RequestAndLoadRewardedInterstitialAd()
    {
        var lines = AdStatusLines.RewardedInterstitial;
        PrintStatus(lines.Requesting);
        var request = CreateAdRequest();
        if (Ads is not { } ads) return;
        ads.LoadRewardedInterstitialAd(rewardedInterstitialUnit, request, (ad, error) =>
        {
            if (!Loaded(lines, ad, error)) return;
            rewardedInterstitialAd = ad;
            RegisterEventHandlers(ad!, lines, reloadOnClose: null, clickReport: null);
        });
    }

    public void ShowRewardedInterstitialAd()
    {
        var lines = AdStatusLines.RewardedInterstitial;
        if (rewardedInterstitialAd is { } ad) ad.Show(reward => PrintStatus(lines.RewardLine(reward)));
        else PrintStatus(lines.NotReady!);
    }

    // ---- app open ---------------------------------------------------------------------------------

    /// <summary>An app-open ad is loaded, the service lets it show, and it was loaded less than 4 hours ago.</summary>
    public bool IsAppOpenAdAvailable => appOpenAd is { } ad && ad.CanShowAd() && LocalNow() < appOpenExpireTime;

    public void RequestAndLoadAppOpenAd()
    {
        var lines = AdStatusLines.AppOpen;
        PrintStatus(lines.Requesting);
        var request = CreateAdRequest();
        if (Ads is not { } ads || ConfigUnit(c => c.android_openAdsUnit) is not { } unit) return;
        if (appOpenAd is not null) DestroyAppOpenAd();
        ads.LoadAppOpenAd(unit, ScreenOrientation.Portrait, request, (ad, error) =>
        {
            if (!Loaded(lines, ad, error)) return;
            // The expiry is written before the ad, so whoever sees the ad sees its expiry too.
            appOpenExpireTime = LocalNow() + APPOPEN_TIMEOUT;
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

    // ---- inspector, status, requests --------------------------------------------------------------

    public void OpenAdInspector()
    {
        PrintStatus("Opening Ad inspector.");
        Ads?.OpenAdInspector(error =>
        {
            if (error is not null) PrintStatus("Ad inspector failed to open with error: " + error);
            else PrintStatus("Ad inspector opened successfully.");
        });
    }

    public void PrintStatus(string message)
    {
        World.Log.Info(message);
    }

    /// <summary>A request with the one configured keyword.</summary>
    public AdRequest CreateAdRequest()
    {
        var request = new AdRequest();
        request.Keywords.Add(requestKeyword);
        return request;
    }

    // ---- shared handling ---------------------------------------------------------------------------

    internal const string NoServiceLine = "No ad service is registered: ads are off.";

    private bool Loaded(AdStatusLines lines, object? ad, LoadAdError? error) => AdHandlers.Loaded(lines, PrintStatus, ad, error);

    /// <summary>The six handlers of a full-screen ad: hooks run in the next frame; a reload comes before the closed hook.</summary>
    private void RegisterEventHandlers(IFullScreenAd ad, AdStatusLines lines, Action? reloadOnClose, string? clickReport) =>
        AdHandlers.RegisterFullScreen(ad, lines, PrintStatus,
            opened: () => RunOnMainThread(OnAdOpeningEvent.Invoke),
            closed: () =>
            {
                reloadOnClose?.Invoke();
                RunOnMainThread(OnAdClosedEvent.Invoke);
            },
            clicked: clickReport is null ? null : () => ReportAdRevenue(clickReport, "OnAdClicked"));

    private void ReportAdRevenue(string name, string value)
    {
        // Clicks arrive on the ad service's thread, where no world is current: the bridge is looked
        // up in this controller's own world.
        if (SceneObject.World?.Singles.Get<AnalyticsBridge>() is { IsAlive: true } bridge)
            bridge.LogEvent(analyticsEvent.ads_revenue, name, value);
    }

    /// <summary>The configured unit, or null (with an error line) when the controller has no configuration.</summary>
    private string? ConfigUnit(Func<AdsConfig, string> unit)
    {
        if (config is { } c) return unit(c);
        World.Log.Error("The ads controller has no AdsConfig: set its \"config\" in content (config/ads).");
        return null;
    }

    /// <summary>Runs engine code in the next frame on the main thread, while this controller is alive.</summary>
    private void RunOnMainThread(Action action)
    {
        if (Ads is not { } ads) return;
        ads.MainThread.ExecuteInUpdate(() =>
        {
            if (IsAlive) action();
        });
    }
}
