using System.Globalization;
using Sniffpath.Engine;
using Sniffpath.Engine.UI;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game;

/// <summary>
/// A demonstration panel for content: the five ad formats with their own ad units, a status text
/// that mirrors every status line, a frame-rate meter, and a way to the consent-form scene. Every
/// placed copy works on its own: each configures and initializes the service at its start step
/// and handles returns to the foreground with its own app-open ad. It lives and ends with its scene.
/// <para>
/// Threads: status lines are written on the thread that delivers the event; the status text, the
/// hooks and the app-open show run on the main thread in the next frame.
/// </para>
/// </summary>
public class adsTemplate : Component, IFrameStep
{
    private readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);
    private DateTime appOpenExpireTime = DateTime.MinValue;
    // Written by load callbacks on the service's thread, read by shows on the main thread.
    private volatile IAppOpenAd? appOpenAd;
    private volatile IBannerView? bannerView;
    private volatile IInterstitialAd? interstitialAd;
    private volatile IRewardedAd? rewardedAd;
    private volatile IRewardedInterstitialAd? rewardedInterstitialAd;
    private float deltaTime;
    public EventHook OnAdLoadedEvent = new();
    public EventHook OnAdFailedToLoadEvent = new();
    public EventHook OnAdOpeningEvent = new();
    public EventHook OnAdFailedToShowEvent = new();
    public EventHook OnUserEarnedRewardEvent = new();
    public EventHook OnAdClosedEvent = new();
    public bool showFpsMeter = true;
    public Text? fpsMeter;
    public Text? statusText;

    // The panel's own configuration (content).
    public string bannerUnit = "";
    public string interstitialUnit = "";
    public string rewardedUnit = "";
    public string rewardedInterstitialUnit = "";
    public string appOpenUnit = "";
    public string requestKeyword = "";
    public List<string> testDeviceIds = new();
    public string consentSceneName = "";

    private IAdService? service;
    private IAdService? subscribed;

    /// <summary>The local wall clock the app-open expiry is measured with (tests set their own).</summary>
    internal Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    internal IInterstitialAd? InterstitialAd => interstitialAd;
    internal IAppOpenAd? AppOpenAd => appOpenAd;
    internal IBannerView? BannerView => bannerView;

    private IAdService? Ads => service ??= SceneObject?.World?.GetService<IAdService>();

    /// <summary>Sets the service up at once: background pause, request configuration, initialization, app state.</summary>
    protected override void OnStart()
    {
        if (Ads is not { } ads)
        {
            World.Log.Error(AdsController.NoServiceLine);
            return;
        }
        ads.SetiOSAppPauseOnBackground(true);
        ads.SetRequestConfiguration(new RequestConfiguration
        {
            TagForChildDirectedTreatment = TagForChildDirectedTreatment.Unspecified,
            TestDeviceIds = new List<string>(testDeviceIds),
        });
        ads.Initialize(HandleInitCompleteAction);
        ads.AppStateChanged += OnAppStateChanged;
        subscribed = ads;
    }

    /// <summary>A panel that is gone stops listening, so it neither writes lines nor shows its ad any more.</summary>
    protected override void OnDestroyed()
    {
        if (subscribed is not null) subscribed.AppStateChanged -= OnAppStateChanged;
        subscribed = null;
    }

    /// <summary>
    /// The frame-rate meter: smoothed frame time, shown as a whole number of frames per second. It
    /// reads the real frame length, so a paused game (a full-screen ad) or a long frame reads true.
    /// </summary>
    public void Update()
    {
        if (fpsMeter is null) return;
        if (!showFpsMeter)
        {
            fpsMeter.SceneObject.SetActive(false);
            return;
        }
        fpsMeter.SceneObject.SetActive(true);
        deltaTime += (World.Time.RealDeltaTime - deltaTime) * 0.1f;
        fpsMeter.text = string.Format(CultureInfo.InvariantCulture, "{0:0.} fps", 1f / deltaTime);
    }

    public void HandleInitCompleteAction(InitializationStatus status)
    {
        World.Log.Info("Initialization complete.");
        RunOnMainThread(() => SetStatusText("Initialization complete."));
    }

    public void OnAppStateChanged(AppState state)
    {
        PrintStatus("App State is " + state);
        RunOnMainThread(() =>
        {
            if (state == AppState.Foreground) ShowAppOpenAd();
        });
    }

    /// <summary>Loads the consent-form scene by its name, replacing the current scene.</summary>
    public void LoadConsentScene()
    {
        try
        {
            World.LoadScene(consentSceneName);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            World.Log.Error($"The consent form scene '{consentSceneName}' cannot be loaded: {e.Message}");
        }
    }

    // ---- banner ---------------------------------------------------------------------------------

    public void RequestBannerAd()
    {
        var lines = AdStatusLines.Banner;
        PrintStatus(lines.Requesting);
        if (Ads is not { } ads) return;
        bannerView?.Destroy();
        var view = ads.CreateBannerView(bannerUnit, AdSize.Banner, AdPosition.Top);
        bannerView = view;
        view.OnBannerAdLoaded += () =>
        {
            PrintStatus(lines.Loaded);
            RunOnMainThread(OnAdLoadedEvent.Invoke);
        };
        view.OnBannerAdLoadFailed += error =>
        {
            PrintStatus(lines.LoadError + error?.Message);
            RunOnMainThread(OnAdFailedToLoadEvent.Invoke);
        };
        view.OnAdPaid += value => PrintStatus(lines.PaidLine(value));
        view.OnAdImpressionRecorded += () => PrintStatus(lines.Impression);
        view.OnAdClicked += () => PrintStatus(lines.Click);
        view.OnAdFullScreenContentOpened += () =>
        {
            PrintStatus(lines.Opened);
            RunOnMainThread(OnAdOpeningEvent.Invoke);
        };
        view.OnAdFullScreenContentClosed += () =>
        {
            PrintStatus(lines.Closed);
            RunOnMainThread(OnAdClosedEvent.Invoke);
        };
        view.LoadAd(CreateAdRequest());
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
        if (Ads is not { } ads) return;
        interstitialAd?.Destroy();
        ads.LoadInterstitialAd(interstitialUnit, request, (ad, error) =>
        {
            if (!AdHandlers.Loaded(lines, PrintStatus, ad, error)) return;
            interstitialAd = ad;
            RegisterEventHandlers(ad!, lines);
        });
    }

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
        if (Ads is not { } ads) return;
        ads.LoadRewardedAd(rewardedUnit, request, (ad, error) =>
        {
            if (!AdHandlers.Loaded(lines, PrintStatus, ad, error)) return;
            rewardedAd = ad;
            RegisterEventHandlers(ad!, lines);
        });
    }

    public void ShowRewardedAd()
    {
        var lines = AdStatusLines.Rewarded;
        if (rewardedAd is { } ad) ad.Show(reward => PrintStatus(lines.RewardLine(reward)));
        else PrintStatus(lines.NotReady!);
    }

    public void RequestAndLoadRewardedInterstitialAd()
    {
        var lines = AdStatusLines.RewardedInterstitial;
        PrintStatus(lines.Requesting);
        var request = CreateAdRequest();
        if (Ads is not { } ads) return;
        ads.LoadRewardedInterstitialAd(rewardedInterstitialUnit, request, (ad, error) =>
        {
            if (!AdHandlers.Loaded(lines, PrintStatus, ad, error)) return;
            rewardedInterstitialAd = ad;
            RegisterEventHandlers(ad!, lines);
        });
    }

    public void ShowRewardedInterstitialAd()
    {
        var lines = AdStatusLines.RewardedInterstitial;
        if (rewardedInterstitialAd is { } ad) ad.Show(reward => PrintStatus(lines.RewardLine(reward)));
        else PrintStatus(lines.NotReady!);
    }

    // ---- app open ---------------------------------------------------------------------------------

    public bool IsAppOpenAdAvailable => appOpenAd is { } ad && ad.CanShowAd() && LocalNow() < appOpenExpireTime;

    public void RequestAndLoadAppOpenAd()
    {
        var lines = AdStatusLines.AppOpen;
        PrintStatus(lines.Requesting);
        var request = CreateAdRequest();
        if (Ads is not { } ads) return;
        if (appOpenAd is not null) DestroyAppOpenAd();
        ads.LoadAppOpenAd(appOpenUnit, ScreenOrientation.Portrait, request, (ad, error) =>
        {
            if (!AdHandlers.Loaded(lines, PrintStatus, ad, error)) return;
            appOpenExpireTime = LocalNow() + APPOPEN_TIMEOUT;
            appOpenAd = ad;
            RegisterEventHandlers(ad!, lines);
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

    /// <summary>Writes the line to the log now, and to the status text in the next frame.</summary>
    public void PrintStatus(string message)
    {
        World.Log.Info(message);
        RunOnMainThread(() => SetStatusText(message));
    }

    public AdRequest CreateAdRequest()
    {
        var request = new AdRequest();
        request.Keywords.Add(requestKeyword);
        return request;
    }

    private void SetStatusText(string message)
    {
        if (statusText is not null) statusText.text = message;
    }

    /// <summary>Full-screen handlers: hooks in the next frame; nothing is reloaded and nothing is reported.</summary>
    private void RegisterEventHandlers(IFullScreenAd ad, AdStatusLines lines) =>
        AdHandlers.RegisterFullScreen(ad, lines, PrintStatus,
            opened: () => RunOnMainThread(OnAdOpeningEvent.Invoke),
            closed: () => RunOnMainThread(OnAdClosedEvent.Invoke));

    private void RunOnMainThread(Action action)
    {
        if (Ads is not { } ads) return;
        ads.MainThread.ExecuteInUpdate(() =>
        {
            if (IsAlive) action();
        });
    }
}
