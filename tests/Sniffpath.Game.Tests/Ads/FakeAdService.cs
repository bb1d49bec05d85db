/*
 * Records what the ad code under test asks for, so that a test can inspect it and answer later. A
 * full-screen load becomes a FakeLoad holding the caller's callback; Fill, Fail or NoFill runs
 * that callback, and Fill also returns the FakeAd whose events the test raises next. Banners are
 * handed out at once as FakeBanner, and their load outcome arrives through Loaded or LoadFailed.
 * Callbacks and events run synchronously on the thread that triggers them, while thread ids are
 * noted where the code under test calls in.
 */
using Sniffpath.Engine;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game.Tests.Ads;

/// <summary>
/// An ad service that answers only when the test says so, from whatever thread the test uses:
/// loads and initialization wait in lists, ads and banners are fakes whose events the test raises.
/// </summary>
internal sealed class FakeAdService : IAdService
{
    /// <summary>
    /// Guards additions to the lists, and the searches in Last and Count, because requests may come
    /// from several threads. Code that reads the public lists directly does not hold it, so it
    /// should do so only when no other thread is adding.
    /// </summary>
    private readonly object gate = new();

    /// <summary>Listens to the world's app state, as every ad service does.</summary>
    public FakeAdService(World world)
    {
        MainThread = new WorldMainThread(world);
        // Uses the same method a test calls to raise a state by hand, so both routes reach the
        // same listeners.
        world.AppStateChanged += RaiseAppState;
    }

    /// <summary>The world's own main-thread queue, as every ad service hands out.</summary>
    public IMainThreadExecutor MainThread { get; }

    public event Action<AppState>? AppStateChanged;

    /// <summary>
    /// Null until the setter is called, which lets a test tell "never set" from false.
    /// </summary>
    public bool? PauseOnBackground { get; private set; }

    public RequestConfiguration? Configuration { get; private set; }

    /// <summary>
    /// One entry per Initialize call, so the count reveals repeated initialization; invoking an
    /// entry completes that call.
    /// </summary>
    public List<Action<InitializationStatus>> Initializations { get; } = new();

    public List<FakeLoad> Loads { get; } = new();

    public List<FakeBanner> Banners { get; } = new();

    public List<Action<AdInspectorError?>> Inspectors { get; } = new();

    /// <summary>
    /// The event is null when nobody listens, hence the fallback to 0. A test can compare the count
    /// before and after to see whether a listener was removed.
    /// </summary>
    public int AppStateListeners => AppStateChanged?.GetInvocationList().Length ?? 0;

    public void SetiOSAppPauseOnBackground(bool pause) => PauseOnBackground = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        lock (gate) Initializations.Add(onComplete);
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new FakeBanner(adUnitId, size, position) { CreatedOnThread = Environment.CurrentManagedThreadId };
        lock (gate) Banners.Add(banner);
        return banner;
    }

    /// <summary>
    /// FakeAd implements the interface of each format, so one FakeLoad type serves them all; the
    /// lambda passes the ad on as the interface this caller expects. The format string is the exact
    /// key for Last and Count.
    /// </summary>
    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded) =>
        Add(new FakeLoad("interstitial", adUnitId, request, null, (ad, error) => onLoaded(ad, error)));

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded) =>
        Add(new FakeLoad("rewarded", adUnitId, request, null, (ad, error) => onLoaded(ad, error)));

    public void LoadRewardedInterstitialAd(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, LoadAdError?> onLoaded) =>
        Add(new FakeLoad("rewarded interstitial", adUnitId, request, null, (ad, error) => onLoaded(ad, error)));

    /// <summary>
    /// The only format that carries an orientation; the other loads store null.
    /// </summary>
    public void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, LoadAdError?> onLoaded) =>
        Add(new FakeLoad("app open", adUnitId, request, orientation, (ad, error) => onLoaded(ad, error)));

    public void OpenAdInspector(Action<AdInspectorError?> onClosed)
    {
        lock (gate) Inspectors.Add(onClosed);
    }

    public void RaiseAppState(AppState state) => AppStateChanged?.Invoke(state);

    /// <summary>The latest load of a format.</summary>
    public FakeLoad Last(string format)
    {
        // Throws InvalidOperationException when no load of this format was requested, so a missing
        // request fails the test here.
        lock (gate) return Loads.Last(l => l.Format == format);
    }

    public int Count(string format)
    {
        lock (gate) return Loads.Count(l => l.Format == format);
    }

    private void Add(FakeLoad load)
    {
        lock (gate) Loads.Add(load);
    }
}

internal sealed record FakeLoad(string Format, string Unit, AdRequest Request, ScreenOrientation? Orientation, Action<FakeAd?, LoadAdError?> Complete)
{
    /// <summary>The thread the load was requested on.</summary>
    public int Thread { get; } = Environment.CurrentManagedThreadId;

    /// <summary>Answers the load with a new ad, and returns it.</summary>
    public FakeAd Fill(bool canShow = true)
    {
        // The callback finishes before Fill returns, so handlers the caller attaches inside it are
        // in place when the test raises the ad's first event.
        var ad = new FakeAd { CanShow = canShow };
        Complete(ad, null);
        return ad;
    }

    public void Fail(string message) => Complete(null, new LoadAdError(2, "fake", message));

    /// <summary>
    /// Neither ad nor error: a caller that tests only the error would take this for success.
    /// </summary>
    public void NoFill() => Complete(null, null);
}

/// <summary>A full-screen ad of any format whose events the test raises.</summary>
internal sealed class FakeAd : IInterstitialAd, IRewardedAd, IRewardedInterstitialAd, IAppOpenAd
{
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool CanShow { get; set; } = true;
    public int ShowCount { get; private set; }
    public bool Destroyed { get; private set; }
    public Action<Reward>? RewardCallback { get; private set; }
    public int ShowThread { get; private set; }

    /// <summary>
    /// Destruction wins: with CanShow true and Destroyed true the answer is false. Show does not
    /// consult this, so ShowCount also counts shows made when the answer was false.
    /// </summary>
    public bool CanShowAd() => CanShow && !Destroyed;
    public void Destroy() => Destroyed = true;
    public ResponseInfo? GetResponseInfo() => new("fake-response", "FakeAdapter", "fake-card");

    /// <summary>
    /// Raises no event; the test follows up with Opened, Closed or FailedToShow itself.
    /// </summary>
    public void Show()
    {
        ShowCount++;
        ShowThread = Environment.CurrentManagedThreadId;
    }

    public void Show(Action<Reward> onUserEarnedReward)
    {
        // Shares the plain Show, so rewarded shows are counted and their thread noted in the same
        // way.
        Show();
        RewardCallback = onUserEarnedReward;
    }

    public void Paid(long micros, string currency) => OnAdPaid?.Invoke(new AdValue(micros, currency));
    public void Impression() => OnAdImpressionRecorded?.Invoke();
    public void Clicked() => OnAdClicked?.Invoke();
    public void Opened() => OnAdFullScreenContentOpened?.Invoke();
    public void Closed() => OnAdFullScreenContentClosed?.Invoke();
    public void FailedToShow(string message) => OnAdFullScreenContentFailed?.Invoke(new AdError(5, "fake", message));
    /// <summary>
    /// Needs an earlier Show with a reward callback; without one the null callback throws. Each
    /// call pays out again, to the latest callback.
    /// </summary>
    public void Earn(double amount) => RewardCallback!(new Reward("coins", amount));
}

internal sealed class FakeBanner(string unit, AdSize size, AdPosition position) : IBannerView
{
    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    public string Unit { get; } = unit;
    public AdSize Size { get; } = size;
    public AdPosition Position { get; } = position;
    public List<AdRequest> Requests { get; } = new();
    public int ShowCount { get; private set; }
    public bool Hidden { get; private set; }
    public bool Destroyed { get; private set; }
    /// <summary>
    /// Null until the test sets it, unlike FakeAd, which returns a filled response on each call.
    /// </summary>
    public ResponseInfo? Response { get; set; }
    public int CreatedOnThread { get; init; }
    public int LoadThread { get; private set; }
    public int ShowThread { get; private set; }

    public void LoadAd(AdRequest request)
    {
        // Keeps each request, so a reload shows up as a second entry, while LoadThread holds only
        // the latest thread.
        Requests.Add(request);
        LoadThread = Environment.CurrentManagedThreadId;
    }

    public void Show()
    {
        ShowCount++;
        // Undoes an earlier Hide; ShowCount rises even if the banner was already visible.
        Hidden = false;
        ShowThread = Environment.CurrentManagedThreadId;
    }

    public void Hide() => Hidden = true;
    public void Destroy() => Destroyed = true;
    public ResponseInfo? GetResponseInfo() => Response;

    /// <summary>
    /// The raising methods check no state, so a test can deliver events late, even after Hide or
    /// Destroy.
    /// </summary>
    public void Loaded() => OnBannerAdLoaded?.Invoke();
    public void LoadFailed(string message) => OnBannerAdLoadFailed?.Invoke(new LoadAdError(3, "fake", message));
    public void Paid(long micros, string currency) => OnAdPaid?.Invoke(new AdValue(micros, currency));
    public void Impression() => OnAdImpressionRecorded?.Invoke();
    public void Clicked() => OnAdClicked?.Invoke();
    public void Opened() => OnAdFullScreenContentOpened?.Invoke();
    public void Closed() => OnAdFullScreenContentClosed?.Invoke();
}
