using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Content;

namespace Sniffpath.Game.Tests.LevelObjects;

/// <summary>
/// The shipped game scene, headless, playing one of the levels under content/testlevels instead of
/// the first shipped level: real content, real physics, the stick driven by the test.
/// </summary>
public sealed class TestLevel : IDisposable
{
    private static readonly Lazy<ContentLibrary> SharedContent =
        new(() => GameSession.LoadContent(Path.Combine(AppContext.BaseDirectory, "content")));

    private readonly TempFolder temp = new("levelobjects");
    private string folder => temp.Path;
    private readonly List<string> ends = new();

    public TestLevel(string name)
    {
        Audio = new RecordingAudioOutput();
        World = GameSession.Create(new GameSessionOptions
        {
            DataDir = folder,
            Content = Content,
            Seed = 5,
            AudioOutput = Audio,
            LogFile = false,
            NoAds = true,
        });
        Stage = new Stage(World);
        World.LoadSceneNow(LevelRunnerSceneIndex);
        // Before the level flow's start step: it spawns level 0 of the registry's list.
        var refer = Refer.instance!;
        refer.levels = [Content.GetTemplate("testlevels/" + name)];
        // The shipped effects, each with a probe that notes where a copy appears.
        refer.destroyObjectEffect = Probed(refer.destroyObjectEffect, "destroy");
        refer.eatCakeEffect = Probed(refer.eatCakeEffect, "eat");
        refer.unlockEffect = Probed(refer.unlockEffect, "unlock");
        World.Frame(GameTime.FixedDeltaTime);
        Game = Game.instance!;
        Game.LevelComplete += () => ends.Add("won");
        Game.LevelFaild += () => ends.Add("lost");
    }

    private SceneObject Probed(SceneObject? effect, string label)
    {
        var copy = Cloner.Clone(effect ?? throw new InvalidOperationException($"The registry has no {label} effect."));
        copy.AddComponent(new EffectProbe { label = label, trace = Trace });
        return copy;
    }

    private const int LevelRunnerSceneIndex = Replay.LevelRunner.GameSceneIndex;

    public static ContentLibrary Content => SharedContent.Value;

    public World World { get; }

    public RecordingAudioOutput Audio { get; }

    public Stage Stage { get; }

    public MemoryLogSink Log => Stage.Log;

    public Game Game { get; }

    public SceneObject Map => Game.currentlevelMap!;

    /// <summary>"won", "lost", or null while the level runs.</summary>
    public string? Outcome => ends.Count > 0 ? ends[0] : null;

    /// <summary>How many ends were raised on the level flow (only the first counts there).</summary>
    public int EndsRaised => ends.Count;

    public SceneObject? this[string path] => Map.Find(path) is { IsAlive: true } o ? o : null;

    public NoiseController? Nose => Map.GetComponentInChildren<NoiseController>();

    /// <summary>Effects spawned so far, as "effect:label@x,y".</summary>
    public Trace Trace { get; } = new();

    public int EffectsOf(string label) => Trace.Effects.Count(e => e.StartsWith("effect:" + label + "@", StringComparison.Ordinal));

    public void Stick(float x, float y) => World.Input.Stick = new Vector2(x, y);

    public void Run(float seconds) => Stage.RunSeconds(seconds);

    /// <summary>Runs until <paramref name="condition"/> holds; fails the test if it does not within <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string what) => Stage.RunUntil(condition, maxSeconds, what);

    public void Dispose()
    {
        World.Dispose();
        temp.Dispose();
    }
}
