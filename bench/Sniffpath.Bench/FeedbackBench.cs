using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;
using Sniffpath.Game;
using Sniffpath.Game.Replay;

namespace Sniffpath.Bench;

/// <summary>
/// The feedback's cost in a game frame: the bomb level at rest (the anchor) against the same frame
/// with the busiest effects live (a bomb with every pictured object of the level as its targets,
/// set off again every half second, and the win's confetti). Read the Ratio column; the memory
/// diagnoser shows what a busy frame allocates once the pools are warm.
/// </summary>
[MemoryDiagnoser]
public class FeedbackBench : IDisposable
{
    private const int FramesPerInvoke = 60;

    private World world = null!;
    private Feedback feedback = null!;
    private SceneObject[] targets = [];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = GameSession.Create(new GameSessionOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "sniffpath-bench-feedback"),
            Seed = 1,
            LogFile = false,
            NoAds = true,
            DeterministicAds = true,
        });
        LevelRunner.StartAtLevel(world, 13);
        world.RunFrames(5, GameTime.FixedDeltaTime);
        feedback = world.Singles.Get<Feedback>()!;
        targets = world.FindAll<SpriteRenderer>().Select(s => s.SceneObject).ToArray();
        // Warm the pools: every slot has been used once.
        for (var i = 0; i < 8; i++) feedback.Bomb(Vector2.Zero, targets);
        feedback.Win(null);
        world.RunFrames(120, GameTime.FixedDeltaTime);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerInvoke)]
    public void FrameAtRest()
    {
        for (var i = 0; i < FramesPerInvoke; i++) world.Frame(GameTime.FixedDeltaTime);
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void FrameWithBombAndTargets()
    {
        for (var i = 0; i < FramesPerInvoke; i++)
        {
            if (frame++ % 30 == 0)
            {
                feedback.Bomb(Vector2.Zero, targets);
                feedback.Win(null);
            }
            world.Frame(GameTime.FixedDeltaTime);
        }
    }

    [GlobalCleanup]
    public void Dispose()
    {
        world?.Dispose();
        GC.SuppressFinalize(this);
    }
}
