namespace Sniffpath.Engine;

/// <summary>The world's clock. Advanced only by <see cref="World.Frame"/>, so runs are deterministic.</summary>
public sealed class GameTime
{
    /// <summary>Length of one fixed physics step: 1/60 s, one step per frame on a 60 Hz display.</summary>
    public const float FixedDeltaTime = 1f / 60f;

    /// <summary>At most this many fixed steps run in one frame; a larger backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>A frame longer than this counts as this long, so a stall does not jump the game ahead.</summary>
    public const float MaxDeltaTime = 0.1f;

    /// <summary>Game seconds of the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Game seconds since the world was created, up to the end of the current frame (its delta included).</summary>
    public double Time { get; internal set; }

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Fixed steps run since the world was created.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>The frame rate the program should aim for; 0 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Real seconds of the current frame, also while the game is paused (overlays count with it).</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>
    /// The frame's length as the host measured it: neither paused nor capped at <see cref="MaxDeltaTime"/>
    /// (0 for a length that is not a positive number). What a frame-rate meter reads.
    /// </summary>
    public float RealDeltaTime { get; internal set; }

    /// <summary>
    /// True while anything holds the game paused (a full-screen ad, the window in the background):
    /// game time stands still, so physics, routines, tweens and the clock-driven steps wait, while
    /// frames still run and are drawn.
    /// </summary>
    public bool IsPaused
    {
        get { lock (pausers) return pausers.Count > 0; }
    }

    /// <summary>Holds the game paused until <see cref="Resume"/> is called with the same owner; safe from any thread.</summary>
    public void Pause(object owner)
    {
        lock (pausers) pausers.Add(owner);
    }

    public void Resume(object owner)
    {
        lock (pausers) pausers.Remove(owner);
    }

    private readonly HashSet<object> pausers = new(ReferenceEqualityComparer.Instance);

    internal double FixedAccumulator;
}
