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

    // The ad of each format, its handlers and the app-open expiry (4 hours) are kept by the slots.
    private readonly AdSlots slots;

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

    public AdsController()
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
            BannerPosition = AdPosition.Bottom,
            BannerGate = WaitForShowBannner,
            Report = ReportAdRevenue,
            ReloadOnClose = true,
        });
    }

    /// <summary>The local time the app-open expiry is measured with: the world's wall clock.</summary>
    private DateTime LocalNow() => World.Clock.LocalNow;

    internal IInterstitialAd? InterstitialAd => slots.InterstitialAd;
    internal IRewardedAd? RewardedAd => slots.RewardedAd;
    internal IRewardedInterstitialAd? RewardedInterstitialAd => slots.RewardedInterstitialAd;
    internal IAppOpenAd? AppOpenAd => slots.AppOpenAd;
    internal IBannerView? BannerView => slots.BannerView;
    internal DateTime AppOpenExpireTime => slots.AppOpenExpireTime;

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

        if (slots.Ads is not { } ads)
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
        slots.RunOnMainThread(RequestAndLoadInterstitialAd);
    }

    /// <summary>The app went to the background or came back (service thread); back in front, a usable app-open ad is shown.</summary>
    public void OnAppStateChanged(AppState state) => slots.OnAppStateChanged(state);

    /// <summary>Opens the banner gate (the main menu does, when its loading screen ends).</summary>
    public void BeginShow()
    {
        isCanshow = true;
    }

    // ---- banner ---------------------------------------------------------------------------------

    /// <summary>A new banner at the bottom, hidden until the gate is open.</summary>
    public void RequestBannerAd() => slots.RequestBannerAd();

    /// <summary>The banner wait routine: shows the banner at the first frame end at which the gate is open.</summary>
    public IEnumerator WaitForShowBannner()
    {
        while (!isCanshow) yield return Wait.EndOfFrame;
        slots.ShowBanner();
    }

    public void DestroyBannerAd() => slots.DestroyBannerAd();

    // ---- interstitial -----------------------------------------------------------------------------

    /// <summary>Loads a new interstitial; closing it loads the next one.</summary>
    public void RequestAndLoadInterstitialAd() => slots.RequestAndLoadInterstitialAd();

    /// <summary>Shows the interstitial if one is loaded and the service lets it show; never starts a load.</summary>
    public void ShowInterstitialAd() => slots.ShowInterstitialAd();

    public void DestroyInterstitialAd() => slots.DestroyInterstitialAd();

    // ---- rewarded ---------------------------------------------------------------------------------

    /// <summary>Loads a new rewarded ad; closing it loads the next one.</summary>
    public void RequestAndLoadRewardedAd() => slots.RequestAndLoadRewardedAd();

    public void ShowRewardedAd() => slots.ShowRewardedAd();

    /// <summary>
    /// Shows the rewarded ad; <paramref name="callback"/> gets true in the frame after the reward is
    /// earned, false at once when no ad is loaded, and nothing when the ad is closed early.
    /// </summary>
    public void ShowRewardedAd(Action<bool> callback) => slots.ShowRewardedAd(callback);

    // ---- rewarded interstitial --------------------------------------------------------------------

    public void RequestAndLoadRewardedInterstitialAd() => slots.RequestAndLoadRewardedInterstitialAd();

    public void ShowRewardedInterstitialAd() => slots.ShowRewardedInterstitialAd();

    // ---- app open ---------------------------------------------------------------------------------

    /// <summary>An app-open ad is loaded, the service lets it show, and it was loaded less than 4 hours ago.</summary>
    public bool IsAppOpenAdAvailable => slots.IsAppOpenAdAvailable;

    public void RequestAndLoadAppOpenAd() => slots.RequestAndLoadAppOpenAd();

    public void DestroyAppOpenAd() => slots.DestroyAppOpenAd();

    public void ShowAppOpenAd() => slots.ShowAppOpenAd();

    // ---- inspector, status, requests --------------------------------------------------------------

    public void OpenAdInspector() => slots.OpenAdInspector();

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

    // ---- what this controller decides ----------------------------------------------------------------

    internal const string NoServiceLine = "No ad service is registered: ads are off.";

    /// <summary>Units come from the configuration (the rewarded interstitial from this controller's own field).</summary>
    private string? UnitOf(AdFormat format) => format switch
    {
        AdFormat.Banner => ConfigUnit(c => c._android_bannerUnit),
        AdFormat.Interstitial => ConfigUnit(c => c._android_interestUnit),
        AdFormat.Rewarded => ConfigUnit(c => c._android_rewardUnit),
        AdFormat.AppOpen => ConfigUnit(c => c.android_openAdsUnit),
        _ => rewardedInterstitialUnit,
    };

    /// <summary>The configured unit, or null (with an error line) when the controller has no configuration.</summary>
    private string? ConfigUnit(Func<AdsConfig, string> unit)
    {
        if (config is { } c) return unit(c);
        World.Log.Error("The ads controller has no AdsConfig: set its \"config\" in content (config/ads).");
        return null;
    }

    private void ReportAdRevenue(string name, string value)
    {
        // Clicks arrive on the ad service's thread, where no world is current: the bridge is looked
        // up in this controller's own world.
        if (SceneObject.World?.Singles.Get<AnalyticsBridge>() is { IsAlive: true } bridge)
            bridge.LogEvent(analyticsEvent.ads_revenue, name, value);
    }
}
