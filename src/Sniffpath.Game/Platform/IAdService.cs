using Sniffpath.Engine;

namespace Sniffpath.Game.Platform;

/// <summary>
/// The advertising service the ad components talk to. Every operation may be called from any
/// thread. Callbacks and ad events may arrive on a thread of the service's own (the house network
/// delivers them on its worker thread); code that touches the engine must hop to the main thread
/// through <see cref="MainThread"/>.
/// </summary>
public interface IAdService
{
    /// <summary>Queues actions to run on the engine's main thread during the next frame update.</summary>
    IMainThreadExecutor MainThread { get; }

    /// <summary>
    /// Raised when the app goes to the background or comes back to the foreground, on the service's
    /// thread. A service hears of it from the world's <see cref="World.AppStateChanged"/>.
    /// </summary>
    event Action<AppState>? AppStateChanged;

    /// <summary>Asks the service to pause the app while it is in the background (only honoured on iOS).</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    /// <summary>Installs the configuration every later request is made with.</summary>
    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>Starts the service; <paramref name="onComplete"/> receives the status of each adapter.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>A new banner view for an ad unit; it shows itself when it loads unless it was hidden.</summary>
    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Loads an interstitial; the callback receives the ad, or a load error, or (no fill) neither.</summary>
    void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded);

    void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded);

    void LoadRewardedInterstitialAd(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, LoadAdError?> onLoaded);

    void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, LoadAdError?> onLoaded);

    /// <summary>Opens the service's inspector overlay; <paramref name="onClosed"/> gets an error when it could not open.</summary>
    void OpenAdInspector(Action<AdInspectorError?> onClosed);
}
