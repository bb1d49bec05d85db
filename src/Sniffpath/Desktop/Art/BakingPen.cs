/*
 * Multiplies points by the scale, which SpriteCatalog sets to texels per art unit, and passes them
 * to Painter.
 */
using System.Numerics;
using Sniffpath.Desktop.Drawing;
using Sniffpath.Game.Art;
using Color = Sniffpath.Engine.Rendering.Color;

namespace Sniffpath.Desktop.Art;

/// <summary>The pen that bakes: art units scaled to texture pixels, filled and stroked by raylib.</summary>
public sealed class BakingPen(float scale, float width, float height) : Pen(width, height)
{
    public override void Fill(Vector2[] shape, Color color)
    {
        // Up to 256 points (2 KB) stay on the stack; larger shapes use the heap.
        Span<Vector2> px = shape.Length <= 256 ? stackalloc Vector2[shape.Length] : new Vector2[shape.Length];
        for (var i = 0; i < shape.Length; i++) px[i] = shape[i] * scale;
        Painter.FillConvex(px, WorldPainter.ToRl(color));
    }

    public override void Stroke(Color color, float width, params Vector2[] points)
    {
        Span<Vector2> px = stackalloc Vector2[points.Length];
        for (var i = 0; i < points.Length; i++) px[i] = points[i] * scale;
        var rl = WorldPainter.ToRl(color);
        // The width scales like the points: at scale 4, a 2-unit line is 8 pixels wide.
        Painter.StrokePolyline(px, width * scale, rl, rl, 0.01f);
    }
}
