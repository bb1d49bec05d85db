using Sniffpath.Engine;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game;

/// <summary>
/// A small single-instance ad component for content: a bottom banner, and an interstitial that is
/// loaded afresh on every request and shows itself as soon as it has loaded. It does nothing by
/// itself: content calls <see cref="StartBannerAD"/>, the banner loads and the interstitial
/// requests. Kept across scene loads; a later copy removes itself.
/// </summary>
public class AdsManager : Component
{
    /// <summary>The AdsManager of the current world (see <see cref="World.Current"/>).</summary>
    public static AdsManager? manager
    {
        get => World.CurrentSingle<AdsManager>();
        set => World.SetCurrentSingle(value);
    }
    public string bannerUnit = "";
    public string rewardUnit = "";
    public string interestUnit = "";
    public string openAdsUnit = "";
    // Written by load callbacks on the service's thread.
    private volatile IBannerView? _bannerView;
    private volatile IInterstitialAd? interstitialAd;
    public EventHook OnAdOpeningEvent = new();
    public EventHook OnAdClosedEvent = new();

    private IAdService? service;

    internal IBannerView? BannerView => _bannerView;
    internal IInterstitialAd? InterstitialAd => interstitialAd;

    private IAdService? Ads => service ??= SceneObject?.World?.GetService<IAdService>();

    protected override void OnCreate()
    {
        if (manager is not { IsAlive: true })
        {
            manager = this;
            World.KeepAcrossSceneLoads(SceneObject);
        }
        else if (!ReferenceEquals(manager, this))
        {
            World.Destroy(SceneObject);
        }
    }

    /// <summary>Initializes the ad service; when it is ready the banner loads, in the next frame on the main thread.</summary>
    public void StartBannerAD()
    {
        if (Ads is not { } ads)
        {
            World.Log.Error(AdsController.NoServiceLine);
            return;
        }
        ads.Initialize(_ =>
        {
            World.Log.Info("The ad service is initialized.");
            RunOnMainThread(LoadBannerAd);
        });
    }

    public void LoadBannerAd()
    {
        if (_bannerView is null) CreateBannerView();
        var request = CreateAdRequest();
        PrintStatus("Loading banner ad.");
        _bannerView?.LoadAd(request);
    }

    public void CreateBannerView()
    {
        PrintStatus("Creating banner view");
        if (_bannerView is not null) DestroyAd();
        if (Ads is not { } ads)
        {
            World.Log.Error(AdsController.NoServiceLine);
            return;
        }
        _bannerView = ads.CreateBannerView(bannerUnit, AdSize.Banner, AdPosition.Bottom);
        ListenToAdEvents();
    }

    /// <summary>Registers the banner's loaded and load-failed lines on the current banner view.</summary>
    public void ListenToAdEvents()
    {
        if (_bannerView is not { } view) return;
        view.OnBannerAdLoaded += () =>
            PrintStatus("Banner view loaded an ad with response : " + view.GetResponseInfo());
        view.OnBannerAdLoadFailed += error =>
            World.Log.Error("Banner view failed to load an ad with error : " + error);
    }

    public void DestroyAd()
    {
        if (_bannerView is not { } view) return;
        PrintStatus("Destroying banner ad.");
        view.Destroy();
        _bannerView = null;
    }

    /// <summary>A request with no keyword.</summary>
    public AdRequest CreateAdRequest() => new();

    /// <summary>Destroys the current interstitial and loads a new one, which shows itself when it has loaded.</summary>
    public void RequestAndLoadInterstitialAd()
    {
        var lines = AdStatusLines.Interstitial;
        PrintStatus(lines.Requesting);
        var request = CreateAdRequest();
        interstitialAd?.Destroy();
        if (Ads is not { } ads)
        {
            World.Log.Error(AdsController.NoServiceLine);
            return;
        }
        ads.LoadInterstitialAd(interestUnit, request, (ad, error) =>
        {
            if (!AdHandlers.Loaded(lines, PrintStatus, ad, error)) return;
            interstitialAd = ad;
            AdHandlers.RegisterFullScreen(ad!, lines, PrintStatus,
                opened: () => RunOnMainThread(OnAdOpeningEvent.Invoke),
                closed: () => RunOnMainThread(OnAdClosedEvent.Invoke));
            ShowInterestAD();
        });
    }

    /// <summary>Every call loads a fresh interstitial that shows itself; an earlier loaded one is never shown.</summary>
    public void ShowInterstitialAd() => RequestAndLoadInterstitialAd();

    public void ShowInterestAD()
    {
        if (interstitialAd is { } ad && ad.CanShowAd()) ad.Show();
        else PrintStatus(AdStatusLines.Interstitial.NotReady!);
    }

    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
    }

    public void PrintStatus(string message)
    {
        World.Log.Info(message);
    }

    private void RunOnMainThread(Action action)
    {
        if (Ads is not { } ads) return;
        ads.MainThread.ExecuteInUpdate(() =>
        {
            if (IsAlive) action();
        });
    }
}
