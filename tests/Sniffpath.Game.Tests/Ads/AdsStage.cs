using Sniffpath.Engine;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game.Tests.Ads;

/// <summary>A settable local clock; a stage's world reads it as its wall clock.</summary>
internal sealed class TestClock(DateTime start)
{
    public DateTime Now { get; set; } = start;

    public void Advance(TimeSpan by) => Now += by;

    public DateTime Read() => Now;
}

/// <summary>Keeps every analytics event it is sent; can be told to throw instead.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    private readonly object gate = new();
    private readonly List<(string Name, AnalyticsParameter[] Parameters)> events = new();

    /// <summary>When set, every send throws what this makes (a fresh exception each time, with its own trace).</summary>
    public Func<Exception>? Throw { get; set; }

    public IReadOnlyList<(string Name, AnalyticsParameter[] Parameters)> Events
    {
        get { lock (gate) return events.ToArray(); }
    }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (Throw is not null) throw Throw();
        lock (gate) events.Add((name, parameters.ToArray()));
    }
}

/// <summary>Scenes of code-built templates, by build index.</summary>
internal sealed class TemplateScenes(params SceneObject[][] scenes) : ISceneSource
{
    public int SceneCount => scenes.Length;

    public int IndexOf(string sceneName) => -1;

    public IReadOnlyList<SceneObject> GetSceneRoots(int buildIndex) => scenes[buildIndex];
}

/// <summary>
/// A world for ad tests: a memory log, an ad service (a <see cref="FakeAdService"/> unless another
/// is given), recording analytics, and helpers that add the registry, the bridge and the ad components.
/// </summary>
internal sealed class AdsStage : IDisposable
{
    public const string BannerUnit = "unit-banner";
    public const string RewardUnit = "unit-rewarded";
    public const string InterstitialUnit = "unit-interstitial";
    public const string AppOpenUnit = "unit-app-open";
    public const string RewardedInterstitialUnit = "unit-rewarded-interstitial";
    public const string Keyword = "dog puzzle";

    public AdsStage(IAdService? service = null, ISceneSource? scenes = null, Func<World, IAdService>? makeService = null)
    {
        var logger = new Logger();
        logger.AddSink(Log);
        World = new World(new WorldOptions { Log = logger, Seed = 1, Scenes = scenes });
        // Every ad component and the log read the world's wall clock: the stage's own.
        World.Clock.Set(() => Clock.Read());
        Stage = new Stage(World, Log);
        Fake = new FakeAdService(World);
        Service = makeService?.Invoke(World) ?? service ?? Fake;
        World.SetService(Service);
        World.SetService<IAnalyticsService>(Analytics);
    }

    public World World { get; }

    public MemoryLogSink Log { get; } = new();

    public Stage Stage { get; }

    public FakeAdService Fake { get; }

    public IAdService Service { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public TestClock Clock { get; } = new(new DateTime(2030, 5, 17, 12, 0, 0, DateTimeKind.Local));

    public int MainThreadId { get; } = Environment.CurrentManagedThreadId;

    public static AdsConfig Config() => new("config/ads")
    {
        _android_bannerUnit = BannerUnit,
        _android_rewardUnit = RewardUnit,
        _android_interestUnit = InterstitialUnit,
        android_openAdsUnit = AppOpenUnit,
    };

    public Refer AddRegistry() => World.Add(new SceneObject("Registry")).AddComponent<Refer>();

    public AnalyticsBridge AddBridge() => World.Add(new SceneObject("AnalyticsBridge")).AddComponent<AnalyticsBridge>();

    /// <summary>An ads controller as content sets it up.</summary>
    public static SceneObject ControllerTemplate(bool withConfig = true)
    {
        var o = new SceneObject("AdsController");
        var c = o.AddComponent<AdsController>();
        if (withConfig) c.config = Config();
        c.rewardedInterstitialUnit = RewardedInterstitialUnit;
        c.requestKeyword = Keyword;
        c.testDeviceIds.Add("SIMULATOR");
        return o;
    }

    public AdsController AddController(bool withConfig = true)
    {
        return World.Add(ControllerTemplate(withConfig)).GetComponent<AdsController>()!;
    }

    /// <summary>A started controller with the registry present and initialization answered.</summary>
    public AdsController StartedController()
    {
        AddRegistry();
        var controller = AddController();
        Frame();
        Fake.Initializations.Single()(new InitializationStatus(new Dictionary<string, AdapterState>()));
        Frame();
        return controller;
    }

    /// <summary>A component on an object of its own.</summary>
    public T Add<T>(string name = "") where T : Component, new()
    {
        var o = new SceneObject(name.Length == 0 ? typeof(T).Name : name);
        var c = o.AddComponent<T>();
        World.Add(o);
        return c;
    }

    public void Frame(int count = 1) => World.RunFrames(count);

    /// <summary>Runs frames (sleeping between them) until the condition holds; fails after a few seconds of wall time.</summary>
    public void FramesUntil(Func<bool> condition, string what)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, $"Timed out waiting for {what}.");
            World.Frame(1f / 60f);
            Thread.Sleep(1);
        }
    }

    public IReadOnlyList<string> Lines => Log.Messages.ToList();

    public IReadOnlyList<string> InfoLines => Log.Lines(LogLevel.Info).ToList();

    public IReadOnlyList<string> ErrorLines => Log.Lines(LogLevel.Error).ToList();

    /// <summary>Where the log stands now; <see cref="LinesSince"/> reads what came after.</summary>
    public int Mark() => Stage.LogMark();

    public IReadOnlyList<string> LinesSince(int mark) => Stage.LogSince(mark);

    /// <summary>Runs <paramref name="action"/> on a thread of its own and waits for it, as an ad service delivers.</summary>
    public static int OnOtherThread(Action action)
    {
        var id = 0;
        Exception? failure = null;
        var t = new Thread(() =>
        {
            id = Environment.CurrentManagedThreadId;
            try { action(); }
            catch (Exception e) { failure = e; }
        });
        t.Start();
        t.Join();
        if (failure is not null) throw new InvalidOperationException("The callback failed on its thread.", failure);
        return id;
    }

    public void Dispose()
    {
        World.Dispose();
        (Service as IDisposable)?.Dispose();
    }
}
