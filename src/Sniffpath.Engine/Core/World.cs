using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Input;
using Sniffpath.Engine.Physics;
using Sniffpath.Engine.Storage;

namespace Sniffpath.Engine;

/// <summary>
/// Everything that is loaded and running: the scene graph, the clock, the routines and tweens,
/// physics, audio, input and the store. One world per run of the game (and one per test); several may live in one
/// process, each on the thread that runs it (see World.Current.cs).
/// The frame itself is in World.Frame.cs; object lifetime in World.Objects.cs; searches in
/// World.Search.cs; scene loading in World.Scenes.cs.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> frameSteppers = new();
    private readonly List<Component> fixedSteppers = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<SceneObject> pendingDestroyObjects = new();
    private readonly List<Component> pendingDestroyComponents = new();
    private readonly Dictionary<Type, object> services = new();

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = options.Clock ?? options.Log?.Clock ?? new WallClock();
        Log = options.Log ?? new Logger(Clock);
        if (Log.Clock != Clock) throw new ArgumentException("The world's log must stamp its entries with the world's clock.", nameof(options));
        Random = new GameRandom(options.Seed);
        Scenes = options.Scenes;
        Store = options.Store;
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner();
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(options.AudioOutput ?? new RecordingAudioOutput());
        Input = new InputState();
        current = this;
    }

    public GameTime Time { get; } = new();

    public GameRandom Random { get; }

    /// <summary>The wall clock (date and time of day) that the world, its log and its services read.</summary>
    public WallClock Clock { get; }

    public Logger Log { get; }

    public RoutineScheduler Routines { get; }

    public TweenRunner Tweens { get; }

    public PhysicsWorld Physics { get; }

    public AudioSystem Audio { get; }

    public InputState Input { get; }

    /// <summary>Work that other threads (the ad service's, for one) hand to the main thread; run every frame.</summary>
    public MainThreadInbox MainThread { get; } = new();

    /// <summary>The persistent store; null when the world runs without one (some tests).</summary>
    public KeyValueStore? Store { get; set; }

    /// <summary>Where scenes come from, by build index and by name.</summary>
    public ISceneSource? Scenes { get; set; }

    /// <summary>The root objects of every loaded scene, in load order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    public bool IsDisposed { get; private set; }

    /// <summary>Registers a platform service (ads, analytics, ...) that game code looks up by type; disposed with the world.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Marks every object dead, so references held into this world stop counting as live, forgets
    /// its single instances (a disposed world is no thread's current world any more) and closes what
    /// the world owns: physics, audio, its services and its log's sinks (the log file).
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (current == this) current = null;
        Singles.Clear();
        foreach (var root in roots.ToArray())
            foreach (var o in root.SelfAndDescendants())
            {
                o.IsDestroyed = true;
                foreach (var c in o.Components) c.IsDestroyed = true;
            }
        roots.Clear();
        Physics.Dispose();
        Audio.Dispose();
        foreach (var service in services.Values)
            (service as IDisposable)?.Dispose();
        // Last, so that what the services say while closing still reaches the log file.
        Log.Dispose();
    }
}

public sealed class WorldOptions
{
    public int? Seed { get; init; }
    /// <summary>The world's log; the world owns it, and closes its file sinks when it is disposed.</summary>
    public Logger? Log { get; init; }
    /// <summary>The wall clock; the log's own when a log is given, else a clock of the system.</summary>
    public WallClock? Clock { get; init; }
    public ISceneSource? Scenes { get; init; }
    public KeyValueStore? Store { get; init; }
    public IAudioOutput? AudioOutput { get; init; }
}
