using System.Numerics;
using Sniffpath.Engine.UI;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Sniffpath.Desktop.Drawing;

/// <summary>
/// The keyboard and gamepad focus on screen: a thick yellow ring on a dark rim around the focused
/// button, which reads on the sky, on the panels and on the green buttons alike; and, while the
/// gamepad was the last device used, the gamepad's button hints: an A badge on the focused button and
/// a B badge on the back button.
/// </summary>
internal sealed class FocusPainter
{
    private const float Gap = 7f;
    private const float RingWidth = 7f;
    private const float RimWidth = 4f;
    private const float BadgeRadius = 25f;
    private const float CornerLimit = 34f;

    private static readonly RlColor Ring = new(255, 210, 63, 255);
    private static readonly RlColor Rim = new(42, 26, 36, 235);
    private static readonly RlColor ButtonA = new(76, 175, 80, 255);
    private static readonly RlColor ButtonB = new(229, 57, 53, 255);
    private static readonly RlColor White = new(255, 255, 255, 255);

    private readonly TextPainter text;

    public FocusPainter(TextPainter text) => this.text = text;

    /// <summary>
    /// Draws the ring round <paramref name="focused"/> and the hints, given the rectangles the buttons
    /// were drawn at (canvas pixels) and the canvas-to-pixel mapping.
    /// </summary>
    public void Draw(FocusState focus, ScreenRect? focused, ScreenRect? back, float scale, Func<Vector2, Vector2> toPixels)
    {
        if (focus.RingVisible && focused is { } f)
        {
            // raylib strokes a rounded rectangle outwards from its edge. The ring keeps inside the
            // canvas: round a button at the edge it lies over the button's own rim instead.
            var size = new Vector2(MathF.Abs(f.Size.X), MathF.Abs(f.Size.Y)) * scale;
            var tl = toPixels(f.Center) - size / 2f;
            var outside = (Gap + RingWidth + RimWidth) * scale;
            var x0 = MathF.Max(tl.X - outside, 0f);
            var y0 = MathF.Max(tl.Y - outside, 0f);
            var x1 = MathF.Min(tl.X + size.X + outside, Canvas.Width * scale);
            var y1 = MathF.Min(tl.Y + size.Y + outside, Canvas.Height * scale);
            var line = (RingWidth + RimWidth) * scale;
            var box = new Rectangle(x0 + line, y0 + line, MathF.Max(1f, x1 - x0 - 2 * line), MathF.Max(1f, y1 - y0 - 2 * line));
            // Corners like the buttons' own: about a quarter of the shorter side, but never a pill.
            var radius = MathF.Min(0.28f * MathF.Min(size.X, size.Y), CornerLimit * scale) + Gap * scale;
            var roundness = Math.Clamp(2f * radius / MathF.Min(box.Width, box.Height), 0f, 1f);
            var rimGap = RimWidth * scale;
            var rim = new Rectangle(box.X + rimGap, box.Y + rimGap, MathF.Max(1f, box.Width - 2 * rimGap), MathF.Max(1f, box.Height - 2 * rimGap));
            var rimRoundness = Math.Clamp(2f * MathF.Max(0f, radius - rimGap) / MathF.Min(rim.Width, rim.Height), 0f, 1f);
            DrawRectangleRoundedLinesEx(rim, rimRoundness, 16, (RingWidth + 2 * RimWidth) * scale, Rim);
            DrawRectangleRoundedLinesEx(box, roundness, 16, RingWidth * scale, Ring);
            if (focus.GamepadHints) Badge("A", ButtonA, f, scale, toPixels, left: false);
        }
        if (!focus.GamepadHints || back is not { } b) return;
        // A back button that has the focus carries both: A on its right corner, B on its left.
        Badge("B", ButtonB, b, scale, toPixels, left: focus.RingVisible && focused == b);
    }

    /// <summary>A round badge with a letter, on the lower right (or left) corner of the button.</summary>
    private void Badge(string letter, RlColor color, ScreenRect r, float scale, Func<Vector2, Vector2> toPixels, bool left)
    {
        var dx = MathF.Abs(r.Size.X) / 2f - BadgeRadius * 0.6f;
        var corner = r.Center + new Vector2(left ? -dx : dx, -MathF.Abs(r.Size.Y) / 2f + BadgeRadius * 0.6f);
        var c = toPixels(corner);
        var radius = BadgeRadius * scale;
        Painter.FillCircle(c, radius + 3f * scale, Rim);
        Painter.FillCircle(c, radius, color);
        var size = radius * 1.35f;
        var measured = text.Measure(letter, size);
        text.Draw(letter, c - measured / 2f, size, White, null);
    }
}
