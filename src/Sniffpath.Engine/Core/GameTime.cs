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

    /// <summary>Game seconds since the world was created, at the start of the current frame.</summary>
    public double Time { get; internal set; }

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Fixed steps run since the world was created.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>The frame rate the program should aim for; 0 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; }

    internal double FixedAccumulator;
}
