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
    // The ad of each format, its handlers and the app-open expiry (4 hours) are kept by the slots.
    private readonly AdSlots slots;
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

    private IAdService? subscribed;

    public adsTemplate()
    {
        slots = new AdSlots(this, new AdSlotRules
        {
            Print = PrintStatus,
            Request = CreateAdRequest,
            Unit = UnitOf,
            LocalNow = () => LocalNow(),
            Loaded = () => OnAdLoadedEvent,
            FailedToLoad = () => OnAdFailedToLoadEvent,
            Opening = () => OnAdOpeningEvent,
            Closed = () => OnAdClosedEvent,
            BannerPosition = AdPosition.Top,
        });
    }

    /// <summary>The local time the app-open expiry is measured with: the world's wall clock.</summary>
    private DateTime LocalNow() => World.Clock.LocalNow;

    internal IInterstitialAd? InterstitialAd => slots.InterstitialAd;
    internal IAppOpenAd? AppOpenAd => slots.AppOpenAd;
    internal IBannerView? BannerView => slots.BannerView;

    /// <summary>Sets the service up at once: background pause, request configuration, initialization, app state.</summary>
    protected override void OnStart()
    {
        if (slots.Ads is not { } ads)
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
        slots.RunOnMainThread(() => SetStatusText("Initialization complete."));
    }

    public void OnAppStateChanged(AppState state) => slots.OnAppStateChanged(state);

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

    // ---- the five formats: nothing is reloaded on close and nothing is reported ------------------------

    /// <summary>A new banner at the top, shown as soon as it loads.</summary>
    public void RequestBannerAd() => slots.RequestBannerAd();

    public void DestroyBannerAd() => slots.DestroyBannerAd();

    public void RequestAndLoadInterstitialAd() => slots.RequestAndLoadInterstitialAd();

    public void ShowInterstitialAd() => slots.ShowInterstitialAd();

    public void DestroyInterstitialAd() => slots.DestroyInterstitialAd();

    public void RequestAndLoadRewardedAd() => slots.RequestAndLoadRewardedAd();

    public void ShowRewardedAd() => slots.ShowRewardedAd();

    public void RequestAndLoadRewardedInterstitialAd() => slots.RequestAndLoadRewardedInterstitialAd();

    public void ShowRewardedInterstitialAd() => slots.ShowRewardedInterstitialAd();

    public bool IsAppOpenAdAvailable => slots.IsAppOpenAdAvailable;

    public void RequestAndLoadAppOpenAd() => slots.RequestAndLoadAppOpenAd();

    public void DestroyAppOpenAd() => slots.DestroyAppOpenAd();

    public void ShowAppOpenAd() => slots.ShowAppOpenAd();

    // ---- inspector, status, requests --------------------------------------------------------------

    public void OpenAdInspector() => slots.OpenAdInspector();

    /// <summary>Writes the line to the log now, and to the status text in the next frame.</summary>
    public void PrintStatus(string message)
    {
        World.Log.Info(message);
        slots.RunOnMainThread(() => SetStatusText(message));
    }

    public AdRequest CreateAdRequest()
    {
        var request = new AdRequest();
        request.Keywords.Add(requestKeyword);
        return request;
    }

    /// <summary>The panel's own fixed unit of each format.</summary>
    private string UnitOf(AdFormat format) => format switch
    {
        AdFormat.Banner => bannerUnit,
        AdFormat.Interstitial => interstitialUnit,
        AdFormat.Rewarded => rewardedUnit,
        AdFormat.RewardedInterstitial => rewardedInterstitialUnit,
        _ => appOpenUnit,
    };

    private void SetStatusText(string message)
    {
        if (statusText is not null) statusText.text = message;
    }
}
