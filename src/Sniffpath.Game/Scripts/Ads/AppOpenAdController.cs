using Sniffpath.Engine;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game;

/// <summary>
/// A minimal app-open ad component: content loads an ad, and on every return to the foreground
/// the ad is shown if it was loaded less than 4 hours ago and the service lets it show. It listens
/// to the app state exactly while it exists. It neither configures nor initializes the service.
/// </summary>
public class AppOpenAdController : Component
{
    private static readonly TimeSpan Validity = TimeSpan.FromHours(4);

    /// <summary>The app-open ad unit (content).</summary>
    [Serialized] private string _adUnitId = "";
    private volatile IAppOpenAd? appOpenAd;
    private DateTime _expireTime;

    private IAdService? subscribed;

    /// <summary>The local time the validity is measured with: the world's wall clock.</summary>
    private DateTime LocalNow() => World.Clock.LocalNow;

    internal IAppOpenAd? AppOpenAd => appOpenAd;

    internal string AdUnitId
    {
        get => _adUnitId;
        set => _adUnitId = value;
    }

    private IAdService? Ads => SceneObject?.World?.GetService<IAdService>();

    protected override void OnCreate()
    {
        subscribed = Ads;
        if (subscribed is null)
        {
            World.Log.Error(AdsController.NoServiceLine);
            return;
        }
        subscribed.AppStateChanged += OnAppStateChanged;
    }

    protected override void OnDestroyed()
    {
        if (subscribed is not null) subscribed.AppStateChanged -= OnAppStateChanged;
        subscribed = null;
    }

    /// <summary>The app went to the background or came back (service thread); the show itself runs in the next frame.</summary>
    public void OnAppStateChanged(AppState state)
    {
        World.Log.Info("App State changed to : " + state);
        RunOnMainThread(() =>
        {
            if (state == AppState.Foreground && IsAdAvailable) ShowAppOpenAd();
        });
    }

    /// <summary>An ad is held and was loaded less than 4 hours ago (the service is not asked).</summary>
    public bool IsAdAvailable => appOpenAd is not null && LocalNow() < _expireTime;

    public void ShowAppOpenAd()
    {
        if (appOpenAd is { } ad && ad.CanShowAd())
        {
            World.Log.Info("Showing app open ad.");
            ad.Show();
        }
        else
        {
            World.Log.Error("App open ad is not ready yet.");
        }
    }

    public void LoadAppOpenAd()
    {
        if (appOpenAd is { } held)
        {
            held.Destroy();
            appOpenAd = null;
        }
        World.Log.Info("Loading the app open ad.");
        if (Ads is not { } ads)
        {
            World.Log.Error(AdsController.NoServiceLine);
            return;
        }
        ads.LoadAppOpenAd(_adUnitId, ScreenOrientation.Portrait, new AdRequest(), (ad, error) =>
        {
            if (error is not null || ad is null)
            {
                World.Log.Error("app open ad failed to load an ad with error : " + error);
                return;
            }
            World.Log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
            _expireTime = LocalNow() + Validity;
            appOpenAd = ad;
            RegisterEventHandlers(ad);
        });
    }

    public void RegisterEventHandlers(IAppOpenAd ad)
    {
        var log = World.Log;
        ad.OnAdPaid += value => log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "App open ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.OnAdImpressionRecorded += () => log.Info("App open ad recorded an impression.");
        ad.OnAdClicked += () => log.Info("App open ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => log.Info("App open ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () => log.Info("App open ad full screen content closed.");
        ad.OnAdFullScreenContentFailed += error => log.Error("App open ad failed to open full screen content with error : " + error);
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
