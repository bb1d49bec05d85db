/*
 * Builds closed point rings and transforms them without keeping any state. Generators such as
 * Ellipse and RoundRect return a new ring whose last point joins the first implicitly, and the
 * extension methods return changed copies, so calls can be chained and a ring reused. Pen relies
 * on Offset for outlines and on Bounds, Centroid and Scale for shaded bodies. Angles are passed in
 * degrees and grow clockwise on screen because y points down.
 */
using System.Numerics;

namespace Sniffpath.Game.Art;

/// <summary>
/// Outlines of the vector art as point rings, in art units (y down). Every shape is star-shaped about its
/// centroid, which is what a pen's fill covers; bigger figures are made of several.
/// </summary>
public static class Shapes
{
    public static Vector2 V(float x, float y) => new(x, y);

    public static Vector2[] Circle(Vector2 c, float r, int n = 56) => Ellipse(c, r, r, 0f, n);

    public static Vector2[] Ellipse(Vector2 c, float rx, float ry, float rotationDegrees = 0f, int n = 56)
    {
        var pts = new Vector2[n];
        var rot = rotationDegrees * MathF.PI / 180f;
        var (sr, cr) = MathF.SinCos(rot);
        for (var i = 0; i < n; i++)
        {
            // Dividing by n leaves out the end angle, which would repeat the first point.
            var a = i * MathF.Tau / n;
            var x = MathF.Cos(a) * rx;
            var y = MathF.Sin(a) * ry;
            pts[i] = c + new Vector2(x * cr - y * sr, x * sr + y * cr);
        }
        return pts;
    }

    public static Vector2[] Rect(float x, float y, float w, float h) => [V(x, y), V(x + w, y), V(x + w, y + h), V(x, y + h)];

    public static Vector2[] RoundRect(float x, float y, float w, float h, float r, int perCorner = 10)
    {
        // The radius is capped at half the shorter side, so a 168 by 6 bar with r = 3 gets fully
        // round ends. A negative width or height makes Clamp throw.
        r = Math.Clamp(r, 0f, MathF.Min(w, h) / 2f);
        if (r <= 0f) return Rect(x, y, w, h);
        var pts = new Vector2[perCorner * 4];
        // The order has to match the start angles below, which are -90, 0, 90 and 180 degrees.
        Vector2[] centres = [V(x + w - r, y + r), V(x + w - r, y + h - r), V(x + r, y + h - r), V(x + r, y + r)];
        var k = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var start = -MathF.PI / 2f + corner * MathF.PI / 2f;
            for (var i = 0; i < perCorner; i++)
            {
                // Both ends of the quarter arc are included, so perCorner must be at least 2.
                var a = start + MathF.PI / 2f * i / (perCorner - 1);
                pts[k++] = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
        }
        return pts;
    }

    /// <summary>A stroke from a to b with round ends, r thick on each side.</summary>
    public static Vector2[] Capsule(Vector2 a, Vector2 b, float r, int perEnd = 14)
    {
        var d = b - a;
        // Atan2 gives 0 when a equals b, so the capsule becomes a circle.
        var angle = MathF.Atan2(d.Y, d.X);
        var pts = new Vector2[perEnd * 2];
        for (var i = 0; i < perEnd; i++)
        {
            // Half a turn around b, centred on the stroke's direction. The second loop continues
            // with the opposite half around a, which keeps the ring in order.
            var t = angle - MathF.PI / 2f + MathF.PI * i / (perEnd - 1);
            pts[i] = b + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r;
        }
        for (var i = 0; i < perEnd; i++)
        {
            var t = angle + MathF.PI / 2f + MathF.PI * i / (perEnd - 1);
            pts[perEnd + i] = a + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r;
        }
        return pts;
    }

    public static Vector2[] Star(Vector2 c, float outer, float inner, int points, float rotationDegrees = -90f)
    {
        var pts = new Vector2[points * 2];
        var rot = rotationDegrees * MathF.PI / 180f;
        for (var i = 0; i < points * 2; i++)
        {
            // Tips and notches alternate, so the step is half the tip spacing: 36 degrees for five
            // points.
            var a = rot + i * MathF.PI / points;
            var r = (i & 1) == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>A slice of a disc from angle a0 to a1 (degrees, clockwise on screen from +x).</summary>
    public static Vector2[] Pie(Vector2 c, float r, float a0, float a1, int n = 32)
    {
        var pts = new Vector2[n + 1];
        pts[0] = c;
        for (var i = 0; i < n; i++)
        {
            // Both end angles are included, so n must be at least 2. The centre comes first and
            // closes the slice.
            var a = (a0 + (a1 - a0) * i / (n - 1)) * MathF.PI / 180f;
            pts[i + 1] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>The ring pushed outwards by d along its vertex normals (an outline's silhouette).</summary>
    public static Vector2[] Offset(this Vector2[] shape, float d)
    {
        var n = shape.Length;
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = shape[i];
            var b = shape[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        // The sum is twice the signed area, positive for clockwise rings on screen. Its sign makes
        // the normals point outwards for either winding.
        var sign = area >= 0 ? 1f : -1f;
        var result = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            // The tiny nudge keeps Normalize from returning NaN when two neighbouring points
            // coincide.
            var e0 = Vector2.Normalize(shape[i] - shape[(i + n - 1) % n] + new Vector2(1e-6f, 0));
            var e1 = Vector2.Normalize(shape[(i + 1) % n] - shape[i] + new Vector2(1e-6f, 0));
            var n0 = new Vector2(e0.Y, -e0.X) * sign;
            var n1 = new Vector2(e1.Y, -e1.X) * sign;
            var m = Vector2.Normalize(n0 + n1 + new Vector2(1e-6f, 0));
            // Dividing by the cosine keeps both edges d away: a square corner moves 1.41 d. The
            // floor of 0.4 limits sharp tips to 2.5 d.
            var dot = MathF.Max(0.4f, Vector2.Dot(m, n1));
            result[i] = shape[i] + m * (d / dot);
        }
        return result;
    }

    public static Vector2[] Scale(this Vector2[] shape, Vector2 pivot, float factor)
    {
        var result = new Vector2[shape.Length];
        for (var i = 0; i < shape.Length; i++) result[i] = pivot + (shape[i] - pivot) * factor;
        return result;
    }

    public static Vector2[] Move(this Vector2[] shape, Vector2 by)
    {
        var result = new Vector2[shape.Length];
        for (var i = 0; i < shape.Length; i++) result[i] = shape[i] + by;
        return result;
    }

    public static Vector2[] Rotate(this Vector2[] shape, Vector2 pivot, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        var result = new Vector2[shape.Length];
        for (var i = 0; i < shape.Length; i++)
        {
            var d = shape[i] - pivot;
            result[i] = pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
        return result;
    }

    public static Vector2 Centroid(this Vector2[] shape)
    {
        var c = Vector2.Zero;
        foreach (var p in shape) c += p;
        // This is the mean of the points, not of the area, so densely sampled parts weigh more. An
        // empty ring gives zero.
        return c / Math.Max(1, shape.Length);
    }

    public static (Vector2 Min, Vector2 Max) Bounds(this Vector2[] shape)
    {
        // Extreme start values let the first point replace both. An empty ring returns them as
        // they are, with Min above Max.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in shape)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }
}
