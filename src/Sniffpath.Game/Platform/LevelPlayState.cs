using Sniffpath.Engine;

namespace Sniffpath.Game.Platform;

/// <summary>
/// Whether a level is in play, as the level flow tells it: from the frame after its map spawned
/// until the level ends or the game scene goes. The ad network asks it before any full-screen ad:
/// none may cover a level in play. The frame of the spawn itself still counts as the break, so
/// next and replay (which spawn the level, then ask for an interstitial) meet the ad at the break.
/// Told on the main thread; read from any thread.
/// </summary>
public sealed class LevelPlayState(World world)
{
    private const long NoLevel = -1;
    private long spawnedInFrame = NoLevel;

    /// <summary>The state of <paramref name="world"/>, registered there on first use (main thread).</summary>
    public static LevelPlayState Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetService<LevelPlayState>() is { } known) return known;
        var state = new LevelPlayState(world);
        world.SetService(state);
        return state;
    }

    public bool IsLevelInPlay
    {
        get
        {
            var spawned = Interlocked.Read(ref spawnedInFrame);
            return spawned != NoLevel && world.Time.FrameCount > spawned;
        }
    }

    /// <summary>A level map was spawned in this frame and is played from the next one.</summary>
    public void LevelSpawned() => Interlocked.Exchange(ref spawnedInFrame, world.Time.FrameCount);

    /// <summary>The level ended (won, lost) or went with its scene.</summary>
    public void LevelEnded() => Interlocked.Exchange(ref spawnedInFrame, NoLevel);
}
