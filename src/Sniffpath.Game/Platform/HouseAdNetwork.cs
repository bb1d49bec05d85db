using System.Globalization;
using System.Text;
using Sniffpath.Engine;

namespace Sniffpath.Game.Platform;

/// <summary>
/// The game's own ad network: it serves the game's promotional cards (<see cref="HouseAdCards"/>)
/// in every format and behaves like a real network where the game can tell: loads complete after
/// a short delay on a worker thread, a full-screen ad is an overlay whose close button works after
/// a countdown, the banner is a strip at the bottom or top, paid events carry value 0, and an
/// interstitial is held back by the network's own frequency cap (none in the first minutes of a
/// run, then at most one per interval), which the loaded ad reports through <see cref="IFullScreenAd.CanShowAd"/>.
/// By the same answer no full-screen ad of any format covers a level in play (<see cref="LevelPlayState"/>):
/// ads wait for a break, such as next, replay, the end panel or the menu.
/// Every public member may be called from any thread; overlays are built on the main thread
/// through the world's main-thread queue, which the world runs each frame.
/// </summary>
public sealed class HouseAdNetwork : IAdService, IDisposable
{
    public const string Domain = "house";
    public const string AdapterName = "HouseAdNetwork";
    public const string Currency = "USD";

    private readonly HouseAdOptions options;
    private readonly WorldMainThread mainThread;
    private readonly IAdCallbackDelivery delivery;
    private readonly WorkerThreadDelivery? ownDelivery;
    private readonly WallClock clock;
    private readonly DateTime startedAt;
    private readonly object gate = new();
    private readonly LevelPlayState levelPlay;
    private readonly List<HouseFullScreenAd> ready = new();
    private RequestConfiguration requestConfiguration = new();
    private string[] lastKeywords = [];
    private bool pauseOnBackground;
    private int initializeCount;
    private object? onScreen;
    private DateTime? lastInterstitialAt;
    private int nextCard;
    private volatile HouseAdMode mode;
    private volatile bool disposed;

    public HouseAdNetwork(World world, HouseAdOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        mainThread = new WorldMainThread(world);
        levelPlay = LevelPlayState.Of(world);
        this.options = options ?? new HouseAdOptions();
        mode = this.options.Mode;
        // The frequency cap is measured on the world's wall clock, in UTC.
        clock = world.Clock;
        startedAt = clock.UtcNow;
        if (this.options.Delivery is { } given) delivery = given;
        else delivery = ownDelivery = new WorkerThreadDelivery(e => world.Log.Error($"An ad callback failed: {e}"));
        world.AppStateChanged += PassOnAppState;
    }

    public IMainThreadExecutor MainThread => mainThread;

    public event Action<AppState>? AppStateChanged;

    /// <summary>The world the overlays are shown in.</summary>
    public World World { get; }

    public HouseAdOptions Options => options;

    /// <summary>Ads turned off: every load fails with a clear error.</summary>
    public bool Disabled => options.Disabled;

    /// <summary>How loads requested from now on are answered.</summary>
    public HouseAdMode Mode
    {
        get => mode;
        set => mode = value;
    }

    public RequestConfiguration RequestConfiguration
    {
        get { lock (gate) return requestConfiguration; }
    }

    /// <summary>The keywords of the last request the network received.</summary>
    public IReadOnlyList<string> LastKeywords
    {
        get { lock (gate) return lastKeywords; }
    }

    public bool PausesAppOnBackground
    {
        get { lock (gate) return pauseOnBackground; }
    }

    public int InitializeCount
    {
        get { lock (gate) return initializeCount; }
    }

    /// <summary>True while a full-screen ad, a banner's landing card or the inspector covers the screen.</summary>
    public bool IsScreenTaken
    {
        get { lock (gate) return onScreen is not null; }
    }

    /// <summary>Where the app is, as its world last heard from the host.</summary>
    public AppState AppState => World.AppState;

    /// <summary>How long until the frequency cap lets an interstitial be shown; zero when it may be shown now.</summary>
    public TimeSpan InterstitialWait
    {
        get { lock (gate) return CapWait(clock.UtcNow); }
    }

    // ---- the service --------------------------------------------------------------------------

    /// <summary>The desktop has no background pause; the wish is recorded for the inspector.</summary>
    public void SetiOSAppPauseOnBackground(bool pause)
    {
        lock (gate) pauseOnBackground = pause;
    }

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        lock (gate) requestConfiguration = configuration;
    }

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        lock (gate) initializeCount++;
        var status = new InitializationStatus(new Dictionary<string, AdapterState>
        {
            [AdapterName] = options.Disabled ? AdapterState.NotReady : AdapterState.Ready,
        });
        Deliver(() => onComplete(status), options.InitializeDelay);
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) =>
        new HouseBannerView(this, adUnitId ?? "", size, position);

    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded) =>
        Load(HouseAdFormat.Interstitial, adUnitId, request, onLoaded, (card, response) => new HouseInterstitialAd(this, adUnitId, card, response));

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded) =>
        Load(HouseAdFormat.Rewarded, adUnitId, request, onLoaded, (card, response) => new HouseRewardedAd(this, adUnitId, card, response));

    public void LoadRewardedInterstitialAd(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, LoadAdError?> onLoaded) =>
        Load(HouseAdFormat.RewardedInterstitial, adUnitId, request, onLoaded, (card, response) => new HouseRewardedInterstitialAd(this, adUnitId, card, response));

    public void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, LoadAdError?> onLoaded) =>
        Load(HouseAdFormat.AppOpen, adUnitId, request, onLoaded, (card, response) => new HouseAppOpenAd(this, adUnitId, card, response, orientation));

    /// <summary>Opens a panel that reports the network's state; closing it calls <paramref name="onClosed"/> with no error.</summary>
    public void OpenAdInspector(Action<AdInspectorError?> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        var token = new object();
        if (!TryTakeScreen(token))
        {
            Deliver(() => onClosed(new AdInspectorError(1, Domain, "Something else is on screen; the inspector opens when it has closed.")));
            return;
        }
        RunOnMainThread(() =>
        {
            var overlay = HouseAdWidgets.BuildInspector(World, InspectorReport());
            overlay.Closed = () =>
            {
                ReleaseScreen(token);
                Deliver(() => onClosed(null));
            };
        });
    }

    /// <summary>
    /// The world heard that the app went to the background or came back (it reports changes only);
    /// the change is passed on to <see cref="AppStateChanged"/>, on the network's thread.
    /// </summary>
    private void PassOnAppState(AppState state) => Deliver(() => AppStateChanged?.Invoke(state));

    public void Dispose()
    {
        disposed = true;
        World.AppStateChanged -= PassOnAppState;
        ownDelivery?.Dispose();
    }

    // ---- loading ------------------------------------------------------------------------------

    private void Load<TAd, T>(HouseAdFormat format, string adUnitId, AdRequest request, Action<TAd?, LoadAdError?> onLoaded,
        Func<HouseAdCard, ResponseInfo, T> make) where TAd : class, IFullScreenAd where T : HouseFullScreenAd, TAd
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        // The answer is decided when the request arrives, so a later change of mode does not reach it.
        var error = Refusal(adUnitId, request, out var fill);
        var card = fill ? NextCard(format) : null;
        Deliver(() =>
        {
            if (error is not null) { onLoaded(null, error); return; }
            if (card is null) { onLoaded(null, null); return; }
            var ad = make(card, NewResponse(card));
            lock (gate) ready.Add(ad);
            onLoaded(ad, null);
        }, options.LoadDelay);
    }

    /// <summary>Loads a banner's card; <paramref name="answer"/> gets the card and response, or the error.</summary>
    internal void LoadBanner(HouseBannerView view, AdRequest request, Action<HouseAdCard?, ResponseInfo?, LoadAdError?> answer)
    {
        var error = Refusal(view.AdUnitId, request, out var fill);
        if (error is null && !fill) error = new LoadAdError(3, Domain, "No fill: the house network had no banner to serve.");
        var card = error is null ? NextCard(HouseAdFormat.Banner) : null;
        Deliver(() =>
        {
            if (error is not null) answer(null, null, error);
            else answer(card, NewResponse(card!), null);
        }, options.LoadDelay);
    }

    /// <summary>Why a request gets no ad (null when it gets one or, with <paramref name="fill"/> false, nothing at all).</summary>
    private LoadAdError? Refusal(string adUnitId, AdRequest request, out bool fill)
    {
        fill = false;
        lock (gate) lastKeywords = request.Keywords.ToArray();
        if (options.Disabled) return new LoadAdError(0, Domain, "House ads are turned off (--no-ads).");
        if (string.IsNullOrWhiteSpace(adUnitId)) return new LoadAdError(1, Domain, "The ad unit id is empty; set it in the ad configuration.");
        switch (mode)
        {
            case HouseAdMode.Fail:
                return new LoadAdError(2, Domain, "The house network was set to fail every load.");
            case HouseAdMode.NoFill:
                return null;
        }
        fill = true;
        return null;
    }

    private HouseAdCard NextCard(HouseAdFormat format)
    {
        if (format is HouseAdFormat.Rewarded or HouseAdFormat.RewardedInterstitial) return HouseAdCards.Rewarded;
        lock (gate) return HouseAdCards.Promotions[nextCard++ % HouseAdCards.Promotions.Count];
    }

    private static ResponseInfo NewResponse(HouseAdCard card) =>
        new(Guid.NewGuid().ToString("N"), AdapterName, card.Id);

    // ---- full-screen ads ------------------------------------------------------------------------

    internal bool CanShow(HouseFullScreenAd ad)
    {
        lock (gate)
        {
            if (ad.IsDestroyed || ad.WasShown || levelPlay.IsLevelInPlay) return false;
            return ad.Format != HouseAdFormat.Interstitial || CapWait(clock.UtcNow) == TimeSpan.Zero;
        }
    }

    internal void Destroy(HouseFullScreenAd ad)
    {
        lock (gate)
        {
            ad.IsDestroyed = true;
            ready.Remove(ad);
        }
    }

    internal void Show(HouseFullScreenAd ad, Action<Reward>? onUserEarnedReward)
    {
        string? refusal;
        lock (gate)
        {
            var now = clock.UtcNow;
            refusal = ad.IsDestroyed ? "The ad has been destroyed."
                : ad.WasShown ? "The ad has already been shown."
                : onScreen is not null ? "Another ad is on screen."
                : levelPlay.IsLevelInPlay ? "A level is in play; full-screen ads wait for a break."
                : ad.Format == HouseAdFormat.Interstitial && CapWait(now) > TimeSpan.Zero ? "The frequency cap holds the interstitial back for now."
                : null;
            if (refusal is null)
            {
                ad.WasShown = true;
                ready.Remove(ad);
                onScreen = ad;
                if (ad.Format == HouseAdFormat.Interstitial) lastInterstitialAt = now;
            }
        }
        if (refusal is not null)
        {
            var error = new AdError(4, Domain, refusal);
            Deliver(() => ad.RaiseFailed(error));
            return;
        }
        RunOnMainThread(() => OpenFullScreen(ad, onUserEarnedReward));
    }

    /// <summary>Puts the ad's overlay up and tells the ad it opened (main thread).</summary>
    private void OpenFullScreen(HouseFullScreenAd ad, Action<Reward>? onUserEarnedReward)
    {
        var rewarded = onUserEarnedReward is not null;
        var overlay = HouseAdWidgets.BuildFullScreen(World, ad.Card, rewarded ? "Rewarded ad" : "Ad",
            options.CloseAfterSeconds, rewarded ? options.RewardAfterSeconds : null);
        overlay.Clicked = () => Deliver(ad.RaiseClicked);
        if (onUserEarnedReward is not null)
        {
            var reward = options.Reward;
            overlay.RewardDue = () => Deliver(() => onUserEarnedReward(reward));
        }
        overlay.Closed = () =>
        {
            ReleaseScreen(ad);
            Deliver(ad.RaiseClosed);
        };
        Deliver(ad.RaiseOpened);
        Deliver(ad.RaiseImpression);
        Deliver(() => ad.RaisePaid(new AdValue(0, Currency)));
    }

    /// <summary>Time the frequency cap still holds interstitials back; caller holds the lock.</summary>
    private TimeSpan CapWait(DateTime now)
    {
        var wait = startedAt + options.FirstInterstitialAfter - now;
        if (lastInterstitialAt is { } last)
        {
            var sinceLast = last + options.InterstitialInterval - now;
            if (sinceLast > wait) wait = sinceLast;
        }
        return wait > TimeSpan.Zero ? wait : TimeSpan.Zero;
    }

    internal bool TryTakeScreen(object owner)
    {
        lock (gate)
        {
            if (onScreen is not null) return false;
            onScreen = owner;
            return true;
        }
    }

    internal void ReleaseScreen(object owner)
    {
        lock (gate)
            if (ReferenceEquals(onScreen, owner)) onScreen = null;
    }

    // ---- threads ------------------------------------------------------------------------------

    /// <summary>Hands a callback back the way the network answers: after <paramref name="delay"/>, on its delivery thread.</summary>
    internal void Deliver(Action callback, TimeSpan delay = default)
    {
        if (disposed) return;
        delivery.Post(() =>
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                // A faulty handler must not take the network's thread (or the caller) down with it.
                World.Log.Error($"An ad callback failed: {e}");
            }
        }, delay);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame, unless the world is gone by then.</summary>
    internal void RunOnMainThread(Action action) =>
        mainThread.ExecuteInUpdate(() =>
        {
            if (!World.IsDisposed) action();
        });

    // ---- inspector ----------------------------------------------------------------------------

    private string InspectorReport()
    {
        lock (gate)
        {
            var now = clock.UtcNow;
            var b = new StringBuilder();
            b.AppendLine(options.Disabled ? "House ads: turned off (--no-ads)" : "House ads: on");
            b.AppendLine(CultureInfo.InvariantCulture, $"Loads are answered with: {mode}");
            b.AppendLine(CultureInfo.InvariantCulture, $"Initialized: {initializeCount} time(s)");
            b.AppendLine(CultureInfo.InvariantCulture, $"Child-directed tag: {requestConfiguration.TagForChildDirectedTreatment}");
            b.AppendLine($"Test devices: {(requestConfiguration.TestDeviceIds.Count == 0 ? "none" : string.Join(", ", requestConfiguration.TestDeviceIds))}");
            b.AppendLine($"Last keywords: {(lastKeywords.Length == 0 ? "none" : string.Join(", ", lastKeywords))}");
            foreach (var format in new[] { HouseAdFormat.Interstitial, HouseAdFormat.Rewarded, HouseAdFormat.RewardedInterstitial, HouseAdFormat.AppOpen })
                b.AppendLine(CultureInfo.InvariantCulture, $"Ready {format}: {ready.Count(a => a.Format == format)}");
            var wait = CapWait(now);
            b.AppendLine(wait == TimeSpan.Zero
                ? "Next interstitial: may show now"
                : string.Create(CultureInfo.InvariantCulture, $"Next interstitial: held back for {(int)wait.TotalMinutes}:{wait.Seconds:00}"));
            b.Append(CultureInfo.InvariantCulture, $"App state: {World.AppState}");
            return b.ToString();
        }
    }
}
