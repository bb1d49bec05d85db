using Sniffpath.Engine;

namespace Sniffpath.Game.Replay;

/// <summary>
/// Drives the stick of a running level from a recorded input script and keeps the level's clock:
/// the time is counted from the frame the game's level map spawned, and the first win or loss is
/// remembered. Call <see cref="BeforeFrame"/> just before each <see cref="World.Frame"/>; the same
/// driver serves the headless replay and the window.
/// </summary>
public sealed class LevelReplay
{
    private readonly World world;
    private readonly InputScript.Cursor? stick;
    private bool hooked;

    public LevelReplay(World world, InputScript? inputs)
    {
        this.world = world;
        stick = inputs?.Play();
    }

    /// <summary>The world time at which the level map spawned, or -1 before it has.</summary>
    public double SpawnedAt { get; private set; } = -1;

    public bool Spawned => SpawnedAt >= 0;

    /// <summary>The level's first end, or null while it runs.</summary>
    public LevelOutcome? Outcome { get; private set; }

    /// <summary>Level seconds at the first end.</summary>
    public double EndedAt { get; private set; }

    /// <summary>Level seconds at the end of the last frame run (0 before the map spawned).</summary>
    public double LevelTime => Spawned ? world.Time.Time - SpawnedAt : 0;

    /// <summary>
    /// Hooks the level once its map exists and, with a script, sets the stick for the coming frame of
    /// <paramref name="dt"/> seconds: the entry in force at the end of that frame. Before the map spawns the stick rests.
    /// </summary>
    public void BeforeFrame(float dt)
    {
        var game = Game.instance;
        if (!hooked && game is { IsAlive: true } && game.currentlevelMap is not null)
        {
            hooked = true;
            SpawnedAt = world.Time.Time;
            game.LevelComplete += () => End(LevelOutcome.Won);
            game.LevelFaild += () => End(LevelOutcome.Lost);
        }
        if (stick is null) return;
        world.Input.Stick = Spawned ? stick.At(world.Time.Time + dt - SpawnedAt) : System.Numerics.Vector2.Zero;
    }

    private void End(LevelOutcome outcome)
    {
        if (Outcome is not null) return;
        Outcome = outcome;
        EndedAt = world.Time.Time - SpawnedAt;
    }
}
