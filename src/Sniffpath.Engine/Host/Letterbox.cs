using System.Numerics;
using Sniffpath.Engine.UI;

namespace Sniffpath.Engine.Host;

/// <summary>
/// Where the portrait canvas (720 x 1280 virtual pixels) sits in a window: the largest uniform scale
/// that fits, centred, with bars on the other axis. Converts between window pixels (y down, origin top
/// left) and canvas pixels (y up, origin at the centre).
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = MathF.Min(w / Canvas.Width, h / Canvas.Height);
        return new Letterbox(scale, (w - Canvas.Width * scale) / 2f, (h - Canvas.Height * scale) / 2f);
    }

    /// <summary>Width and height of the canvas in window pixels (whole pixels, at least one).</summary>
    public int PixelWidth => Math.Max(1, (int)MathF.Round(Canvas.Width * Scale));

    public int PixelHeight => Math.Max(1, (int)MathF.Round(Canvas.Height * Scale));

    public Vector2 WindowToCanvas(Vector2 window) => new(
        (window.X - OffsetX) / Scale - Canvas.Width / 2f,
        Canvas.Height / 2f - (window.Y - OffsetY) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) => new(
        OffsetX + (canvas.X + Canvas.Width / 2f) * Scale,
        OffsetY + (Canvas.Height / 2f - canvas.Y) * Scale);

    /// <summary>Screens up to this tall start the game fullscreen: a window there would leave the text too small.</summary>
    public const int SmallScreenHeight = 800;

    /// <summary>
    /// Whether the game starts in borderless fullscreen: on a screen up to <see cref="SmallScreenHeight"/>
    /// pixels tall (a 1280 x 800 handheld's), unless the player chose a window size.
    /// </summary>
    public static bool StartsFullscreen(int monitorHeight, bool windowSizeChosen) =>
        !windowSizeChosen && monitorHeight > 0 && monitorHeight <= SmallScreenHeight;

    /// <summary>
    /// The starting window size: portrait 9:16, 88 % of the monitor's height (so a task bar and the
    /// title bar still fit), narrower if the monitor is narrow.
    /// </summary>
    public static (int Width, int Height) StartSize(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (450, 800);
        var height = monitorHeight * 0.88f;
        var width = height * Canvas.Width / Canvas.Height;
        if (width > monitorWidth * 0.9f)
        {
            width = monitorWidth * 0.9f;
            height = width * Canvas.Height / Canvas.Width;
        }
        return (Math.Max(180, (int)width), Math.Max(320, (int)height));
    }
}
