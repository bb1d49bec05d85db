using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Input;

namespace Sniffpath.Game.Tests.LevelObjects;

/// <summary>
/// Shared, ordered record of what happened in a fixture: effects spawned (with where), hooks run,
/// level ends raised. An asset, so copies of templates that point at it keep pointing at it.
/// </summary>
public sealed class Trace : IAsset
{
    public string AssetName => "test/trace";

    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    public IEnumerable<string> Effects => Lines.Where(l => l.StartsWith("effect:", StringComparison.Ordinal));
}

/// <summary>Sits on an effect template; every spawned copy writes "effect:label@x,y" to the trace when it is created.</summary>
public sealed class EffectProbe : Component
{
    public string label = "";
    public Trace? trace;

    protected override void OnCreate()
    {
        var p = Transform.Position;
        trace?.Add(FormattableString.Invariant($"effect:{label}@{p.X:0.##},{p.Y:0.##}"));
    }
}

/// <summary>
/// A small game scene built in code: a registry with effect templates, a sound manager, the level
/// flow with one level (a goal tracker under which objects are added), and optionally a nose.
/// </summary>
public sealed class LevelObjectScene : IDisposable
{
    public readonly Trace Trace = new();
    public readonly MemoryLogSink Log = new();
    public readonly RecordingAudioOutput Audio = new();
    public readonly World World;
    public readonly Stage Stage;
    public readonly Refer Refer;
    public readonly Game Game;
    public readonly SoundManager Sound;

    public LevelObjectScene(int totalSteps = 1)
    {
        var logger = new Logger();
        logger.AddSink(Log);
        World = new World(new WorldOptions { Log = logger, Seed = 7, AudioOutput = Audio });
        Stage = new Stage(World, Log);

        var levelTemplate = new SceneObject("Level");
        levelTemplate.AddComponent(new LevelController { totalStepToComplete = totalSteps });

        var registry = new SceneObject("Registry");
        Refer = registry.AddComponent<Refer>();
        Refer.destroyObjectEffect = EffectTemplate("destroy");
        Refer.eatCakeEffect = EffectTemplate("eat");
        Refer.unlockEffect = EffectTemplate("unlock");
        Refer.levels = [levelTemplate];
        World.Add(registry);

        var sound = new SceneObject("Sound");
        Sound = sound.AddComponent<SoundManager>();
        Sound.source0 = Source(sound, "Effects");
        Sound.sourceNose = Source(sound, "NoseSound");
        Sound.bgSOund = Source(sound, "Music");
        Sound.bgClips = [Clip("music1")];
        Sound.eat = Clip("eat");
        Sound.trap = Clip("trap");
        Sound.noseMove = Clip("noseMove");
        World.Add(sound);

        var flow = new SceneObject("GameFlow");
        Game = flow.AddComponent<Game>();
        World.Add(flow);

        World.Frame(GameTime.FixedDeltaTime);
        Game.LevelComplete += () => Trace.Add("LevelComplete");
        Game.LevelFaild += () => Trace.Add("LevelFaild");
    }

    public SceneObject Level => Game.currentlevelMap!;

    public LevelController Tracker => Level.GetComponent<LevelController>()!;

    private SceneObject EffectTemplate(string label)
    {
        var t = new SceneObject(label + "Effect");
        t.AddComponent(new EffectProbe { label = label, trace = Trace });
        return t;
    }

    private static AudioClip Clip(string name) => new(name, new float[4410]);

    private static AudioSource Source(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        parent.AddChild(o);
        return o.AddComponent<AudioSource>();
    }

    /// <summary>A new object with a component of type <typeparamref name="T"/>, placed under the level (or <paramref name="parent"/>).</summary>
    public T Add<T>(string name, float x = 0, float y = 0, SceneObject? parent = null, Action<T>? setUp = null)
        where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        var c = o.AddComponent<T>();
        setUp?.Invoke(c);
        World.AddUnder(o, parent ?? Level);
        return c;
    }

    /// <summary>Adds a level object whose hooks write "Name.OnTriggerEnter" and "Name.CustomEvent" to the trace.</summary>
    public T AddTraced<T>(string name, float x = 0, float y = 0, Action<T>? setUp = null)
        where T : TriggerObjectAction, new()
    {
        var c = Add(name, x, y, setUp: setUp);
        c.OnTriggerEnter.AddListener(() => Trace.Add(name + ".OnTriggerEnter"));
        c.CustomEvent.AddListener(() => Trace.Add(name + ".CustomEvent"));
        return c;
    }

    /// <summary>A nose (a controller with a fist child) under a dog in the level, with a joystick in the scene.</summary>
    public NoiseController AddNose(float x = 0, float y = 0)
    {
        var stick = new SceneObject("Joystick");
        stick.AddComponent<Joystick>();
        World.Add(stick);

        var dog = new SceneObject("Dog");
        var anchor = new SceneObject("Anchor");
        anchor.Transform.LocalPosition = new Vector3(x, y, 0);
        dog.AddChild(anchor);
        var nose = new SceneObject("Nose");
        nose.Transform.LocalPosition = new Vector3(x, y, 0);
        var controller = nose.AddComponent<NoiseController>();
        var fist = new SceneObject("NoseFist");
        fist.SetActive(false);
        nose.AddChild(fist);
        var real = new SceneObject("RealNose");
        var fake = new SceneObject("FakeNose");
        fake.SetActive(false);
        dog.AddChild(real);
        nose.AddChild(fake);
        dog.AddChild(nose);
        controller.fist = fist;
        controller.realNose = real;
        controller.fakeNose = fake;
        controller.dogBody = dog.Transform;
        controller.startNoisePosition = anchor.Transform;
        controller.speed = 6f;
        World.AddUnder(dog, Level);
        return controller;
    }

    /// <summary>One frame: start steps, due calls, then the deferred destruction of this frame's requests.</summary>
    public void Frame(int frames = 1) => World.RunFrames(frames);

    public int OneShots(string clip) => Audio.OfClip(clip).Count(e => e.Kind == AudioEventKind.OneShot);

    public IEnumerable<string> InfoLines => Log.Lines(LogLevel.Info);

    public IEnumerable<string> ErrorLines => Log.Lines(LogLevel.Error);

    public void Dispose() => World.Dispose();
}
