using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Sniffpath.Bench;

/// <summary>
/// The anchor every desktop figure is divided by: a bare Raylib-cs window of the game's bench size
/// (720 x 1280) that clears and presents empty frames, opened and closed as the game's window is.
/// </summary>
public sealed class BareWindow : IDisposable
{
    public const int Width = 720;
    public const int Height = 1280;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrameEnd;

    public BareWindow(bool unthrottled)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | (unthrottled ? 0 : ConfigFlags.VSyncHint));
        InitWindow(Width, Height, "Sniffpath bare window");
        if (!IsWindowReady()) throw new InvalidOperationException("The bare window could not be opened (is there a display?).");
        SetTargetFPS(unthrottled ? 0 : 60);
        lastFrameEnd = clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>One empty frame; returns its length in milliseconds (from the end of the one before).</summary>
    public double Frame()
    {
        BeginDrawing();
        ClearBackground(new Color(24, 18, 28, 255));
        EndDrawing();
        var now = clock.Elapsed.TotalMilliseconds;
        var length = now - lastFrameEnd;
        lastFrameEnd = now;
        return length;
    }

    public void Dispose() => CloseWindow();
}
