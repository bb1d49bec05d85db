using Sniffpath.Engine.Host;
using Sniffpath.Game.Settings;

namespace Sniffpath.Desktop;

/// <summary>A monitor's area in the desktop's screen coordinates.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public int VisibleArea(int x, int y, int width, int height)
    {
        var w = Math.Min(X + Width, x + width) - Math.Max(X, x);
        var h = Math.Min(Y + Height, y + height) - Math.Max(Y, y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window opens: at its remembered place and size when that is still on a screen, else
/// centred on the current monitor. A remembered window must show a good piece of its top edge (where
/// the title bar is) on some monitor, or it could not be grabbed and moved back; a monitor taken
/// away, or a resolution made smaller, brings it back onto the screen. Its size never exceeds the
/// monitor it lands on.
/// </summary>
public static class WindowPlacer
{
    /// <summary>How much of the window's top strip must be on a monitor: this wide, <see cref="GrabHeight"/> high.</summary>
    public const int GrabWidth = 120;

    public const int GrabHeight = 32;

    public const int MinWidth = 180;
    public const int MinHeight = 320;

    public static WindowPlacement Place(WindowPlacement? remembered, IReadOnlyList<MonitorArea> monitors, int currentMonitor)
    {
        var current = monitors.Count == 0 ? new MonitorArea(0, 0, 0, 0) : monitors[Math.Clamp(currentMonitor, 0, monitors.Count - 1)];
        if (remembered is { } r)
        {
            var home = monitors.Where(m => Grabbable(m, r)).OrderByDescending(m => m.VisibleArea(r.X, r.Y, r.Width, r.Height)).FirstOrDefault();
            if (home.Width > 0)
            {
                var (w, h) = Fit(r.Width, r.Height, home);
                return r with { Width = w, Height = h };
            }
            // Off every screen: the remembered size, made to fit, centred on the current monitor.
            var (cw, ch) = current.Width > 0 ? Fit(r.Width, r.Height, current) : (r.Width, r.Height);
            return Centre(cw, ch, current);
        }
        var (sw, sh) = Letterbox.StartSize(current.Width, current.Height);
        return Centre(sw, sh, current);
    }

    private static bool Grabbable(MonitorArea m, WindowPlacement r)
    {
        var strip = m.VisibleArea(r.X, r.Y, r.Width, GrabHeight);
        return strip >= Math.Min(GrabWidth, r.Width) * GrabHeight;
    }

    private static (int Width, int Height) Fit(int width, int height, MonitorArea m) =>
        (Math.Clamp(width, MinWidth, Math.Max(MinWidth, m.Width)), Math.Clamp(height, MinHeight, Math.Max(MinHeight, m.Height)));

    private static WindowPlacement Centre(int width, int height, MonitorArea m) =>
        new(m.X + Math.Max(0, (m.Width - width) / 2), m.Y + Math.Max(0, (m.Height - height) / 2), width, height);
}
