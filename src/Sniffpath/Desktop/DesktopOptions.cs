using Sniffpath.Engine.Host;

namespace Sniffpath.Desktop;

/// <summary>How the desktop window runs. The command line fills these; benches and tests set them directly.</summary>
public sealed class DesktopOptions
{
    /// <summary>The window's title (also what xdotool searches for).</summary>
    public string Title { get; init; } = "Sniffpath";

    /// <summary>Quit after this many frames (smoke tests); null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Writes the last frame here as a PNG of the 720 x 1280 canvas (full path honoured, folders created).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Start in borderless fullscreen; F11 or Alt+Enter toggles it at any time.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>
    /// Writes one line per frame to this file: the frame number, the game time and the world position
    /// of the object named by <see cref="TraceObject"/> (or "-" while it does not exist). Window tests
    /// read it to see that a scripted drag moved the nose.
    /// </summary>
    public string? TracePath { get; init; }

    /// <summary>
    /// The traced object: the first active object with this name, or else the object of the first
    /// active component whose class has this name (for example "NoiseController").
    /// </summary>
    public string? TraceObject { get; init; }

    /// <summary>Every frame advances the game by exactly one fixed step, whatever the display's pace (replays, timed screenshots).</summary>
    public bool FixedStep { get; init; }

    /// <summary>Called with the frame's game seconds after the input is read and before the world's frame (a replay sets the stick here).</summary>
    public Action<float>? BeforeFrame { get; init; }

    /// <summary>Asked after each presented frame; true ends the run there (the screenshot shows that frame).</summary>
    public Func<bool>? StopAfterFrame { get; init; }

    /// <summary>Writes a line to this file each time the keyboard focus moves or a key presses a button (window tests).</summary>
    public string? FocusTracePath { get; init; }

    /// <summary>Draw as fast as possible, with no frame cap and no vsync (benches).</summary>
    public bool Unthrottled { get; init; }

    /// <summary>Folder where the baked sprites are kept between starts; null bakes them every start.</summary>
    public string? ArtCacheFolder { get; init; }

    /// <summary>At the end, write every text drawn in the window with its smallest and largest size in screen pixels here (text size checks).</summary>
    public string? TextSizesPath { get; init; }

    /// <summary>Write the window's icon here as a PNG and stop (the release script makes the desktop entry's icon so).</summary>
    public string? IconPath { get; init; }

    /// <summary>
    /// Joins work the caller started before the window (loading and checking the content): called once,
    /// while the window is still hidden, or before a window problem is said, so the caller's own errors
    /// come first. What it throws ends the run there, the window closed, and reaches the caller.
    /// </summary>
    public Action? JoinStartWork { get; init; }

    /// <summary>Called once, on the main thread, right after the first frame is presented: work that must not delay it.</summary>
    public Action? AfterFirstFrame { get; init; }

    /// <summary>Told about baking, each presented frame and the end of the run (benches measure with it).</summary>
    public IRunMeter? Meter { get; init; }

    /// <summary>Window size in screen pixels; null picks a portrait size that fits the monitor.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
}
