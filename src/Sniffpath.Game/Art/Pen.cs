using System.Numerics;
using Color = Sniffpath.Engine.Rendering.Color;

namespace Sniffpath.Game.Art;

/// <summary>
/// Draws art-unit shapes (y down, the sprite's own box); a backend turns the two primitives,
/// <see cref="Fill"/> and <see cref="Stroke"/>, into pixels of the texture being baked. The look of the
/// catalogue comes from three habits: a thick ink outline behind every part (<see cref="Outline"/>),
/// a soft shade on the lower right of every fill (<see cref="Body"/>), and a glossy highlight.
/// </summary>
public abstract class Pen
{
    protected Pen(float width, float height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>Size of the art box in art units.</summary>
    public float Width { get; }

    public float Height { get; }

    /// <summary>The usual outline thickness in art units for a 100-unit figure.</summary>
    public float Line { get; set; } = 4.5f;

    /// <summary>Fills a convex shape given in art units.</summary>
    public abstract void Fill(Vector2[] shape, Color color);

    /// <summary>The ink silhouette of a part, drawn before the fills so joined parts share one outline.</summary>
    public void Outline(Vector2[] shape, float? width = null) => Fill(shape.Offset(width ?? Line), Palette.Ink);

    /// <summary>A fill with a soft shade along its lower right edge.</summary>
    public void Body(Vector2[] shape, Color color, float shade = 0.8f)
    {
        var (min, max) = shape.Bounds();
        var size = max - min;
        Fill(shape, color.Shade(shade));
        var pivot = shape.Centroid() - new Vector2(size.X * 0.22f, size.Y * 0.28f);
        var inset = MathF.Max(0.78f, 1f - 7f / MathF.Max(8f, MathF.Min(size.X, size.Y)));
        Fill(shape.Scale(pivot, inset), color);
    }

    /// <summary>Outline and shaded body in one go, for a part drawn on its own.</summary>
    public void Part(Vector2[] shape, Color color, float? line = null, float shade = 0.8f)
    {
        Outline(shape, line);
        Body(shape, color, shade);
    }

    /// <summary>A glossy oval highlight near the top left of a part.</summary>
    public void Gloss(Vector2 center, float rx, float ry, float alpha = 0.55f, float rotation = -25f) =>
        Fill(Shapes.Ellipse(center, rx, ry, rotation, 28), Palette.White.Fade(alpha));

    public void Circle(Vector2 c, float r, Color color) => Fill(Shapes.Circle(c, r), color);

    public void Ellipse(Vector2 c, float rx, float ry, Color color, float rotation = 0f) => Fill(Shapes.Ellipse(c, rx, ry, rotation), color);

    /// <summary>A stroke through points with round joints.</summary>
    public abstract void Stroke(Color color, float width, params Vector2[] points);

    /// <summary>A smooth curve through the control points (quadratic B-spline), as a stroke.</summary>
    public void Curve(Color color, float width, params Vector2[] control)
    {
        var pts = new List<Vector2>();
        pts.Add(control[0]);
        for (var i = 1; i < control.Length - 1; i++)
        {
            var a = (control[i - 1] + control[i]) / 2f;
            var b = (control[i] + control[i + 1]) / 2f;
            if (i == 1) a = control[0];
            if (i == control.Length - 2) b = control[^1];
            for (var t = 0.1f; t <= 1.001f; t += 0.1f)
            {
                var u = 1 - t;
                pts.Add(a * u * u + control[i] * 2 * u * t + b * t * t);
            }
        }
        if (control.Length == 2) pts.Add(control[1]);
        Stroke(color, width, pts.ToArray());
    }

    /// <summary>Two friendly eyes: white, pupil looking along <paramref name="look"/>, a sparkle.</summary>
    public void Eye(Vector2 c, float r, Vector2 look, float line = 3f)
    {
        Fill(Shapes.Circle(c, r + line), Palette.Ink);
        Fill(Shapes.Circle(c, r), Palette.White);
        var pupil = c + look * r * 0.35f;
        Fill(Shapes.Circle(pupil, r * 0.58f), Palette.Black);
        Fill(Shapes.Circle(pupil + new Vector2(-r * 0.2f, -r * 0.22f), r * 0.2f), Palette.White);
    }
}
