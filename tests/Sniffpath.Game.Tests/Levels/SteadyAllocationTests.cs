using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Game.Replay;

namespace Sniffpath.Game.Tests.Levels;

/// <summary>
/// Steady play allocates nothing once warmed up: the frame loop, routines, physics, the nose's trail
/// and its line run on reused buffers. (A garbage collection in play is a visible stall.) While the
/// dog is being steered its animated body parts are reshaped in the physics engine every step, and
/// that still allocates; these runs stay clear of it.
/// </summary>
public sealed class SteadyAllocationTests
{
    [Theory]
    // The main menu through the end of its loading bar and on.
    [InlineData(-1, 0f, 0f, 300, 600)]
    // The first level at rest, the nose drawn back after a reach.
    [InlineData(0, 0f, 0f, 40, 120)]
    public void A_fixed_headless_run_allocates_nothing_after_its_warm_up(int level, float x, float y, int warmup, int frames)
    {
        var temp = Directory.CreateTempSubdirectory("sniffpath-alloc-").FullName;
        try
        {
            using var world = GameSession.Create(new GameSessionOptions { DataDir = temp, Seed = 1, LogFile = false, NoAds = true, DeterministicAds = true, ConsoleErrors = false });
            if (level < 0) world.LoadSceneNow(0);
            else LevelRunner.StartAtLevel(world, level);
            // For the retraction case the nose first reaches out for a second, then lets go.
            var reach = x == 0 && y == 0 && level >= 0 ? 60 : 0;
            world.Input.Stick = reach > 0 ? new Vector2(-0.6f, 0.8f) : new Vector2(x, y);
            world.RunFrames(reach);
            world.Input.Stick = new Vector2(x, y);
            world.RunFrames(warmup);
            if (level >= 0) Assert.NotNull(world.FindFirst<NoiseController>());
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrames(frames);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated == 0, $"{allocated} bytes allocated over {frames} frames");
            if (level >= 0 && reach > 0) Assert.True(world.FindFirst<NoiseController>()!.isAvaiable, "the nose is back at rest");
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
