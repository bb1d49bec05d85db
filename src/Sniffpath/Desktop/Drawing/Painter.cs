/*
 * Every shape here becomes vertices that go straight to rlgl, with soft edges made by blending
 * from the full colour to the same colour at zero alpha. Circles, ellipses and rounded rectangles
 * write their outline into a shared scratch array, and CopyAndFill passes it to FillConvex, which
 * builds the triangles. StrokeCircle and StrokePolyline build their own bands instead, though
 * StrokePolyline calls FillCircle for caps and sharp joints. The scratch arrays are static and
 * reused by later calls, so drawing must stay on one thread and no caller may expect their
 * contents to survive.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Sniffpath.Desktop.Drawing;

/// <summary>
/// Anti-aliased 2D primitives in render-target pixels (y down), drawn through rlgl. Render textures have
/// no multisampling, so every edge gets a one-pixel fringe that fades to transparent instead.
/// Call only between BeginTextureMode/EndTextureMode (or BeginDrawing/EndDrawing).
/// </summary>
public static class Painter
{
    private const float Fringe = 1f;
    /// <summary>
    /// Both arrays must keep the same length, because EnsureScratch checks only this one before
    /// FillConvex writes to the other.
    /// </summary>
    private static Vector2[] ring = new Vector2[256];
    private static Vector2[] normals = new Vector2[256];

    /// <summary>A filled convex polygon (either winding) with soft edges.</summary>
    public static void FillConvex(ReadOnlySpan<Vector2> points, RlColor color)
    {
        var n = points.Length;
        if (n < 3 || color.A == 0) return;
        EnsureScratch(n);
        // The fan starts from the mean of the vertices, which lies inside a convex polygon. A
        // shape that is star-shaped around that point fills correctly too, which
        // WorldPainter.DrawParticles relies on for its ten-point stars.
        var c = Vector2.Zero;
        foreach (var p in points) c += p;
        c /= n;
        // Outward normals at the vertices (miter, clamped), whatever the winding.
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        // With y down, a square listed clockwise on screen has positive area, and its top edge (1,
        // 0) gives the normal (0, -1), which points up and out. The other winding flips the sign.
        var sign = area >= 0 ? 1f : -1f;
        for (var i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var cur = points[i];
            var next = points[(i + 1) % n];
            var e0 = Normalize(cur - prev);
            var e1 = Normalize(next - cur);
            var n0 = new Vector2(e0.Y, -e0.X) * sign;
            var n1 = new Vector2(e1.Y, -e1.X) * sign;
            var m = Normalize(n0 + n1);
            var d = Vector2.Dot(m, n1);
            // Dividing by d keeps the fringe equally wide along both edges: at a right angle d is
            // 0.707, so the offset is 1.41 long. The 0.35 floor stops a needle-sharp corner from
            // reaching further than about 2.86 times the half fringe.
            normals[i] = m / MathF.Max(0.35f, d);
        }
        var half = Fringe * 0.5f;
        // Keeping the RGB and dropping only the alpha makes the fringe fade in its own colour
        // rather than towards black.
        var clear = color with { A = 0 };
        // Vertex sets no texture coordinates, so the plain white default texture is needed for the
        // vertex colours to come out unchanged. Each primitive binds it again because TexturedQuad
        // or text may have used another.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        // Each edge emits three triangles, hence nine vertices. Room is made before Begin so that
        // the batch does not run full in the middle of the shape.
        Rlgl.CheckRenderBatchLimit(n * 9);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var ia = points[i] - normals[i] * half;
            var ib = points[j] - normals[j] * half;
            Vertex(c, color);
            Vertex(ia, color);
            Vertex(ib, color);
            var oa = points[i] + normals[i] * half;
            var ob = points[j] + normals[j] * half;
            Vertex(ia, color);
            Vertex(oa, clear);
            Vertex(ob, clear);
            Vertex(ia, color);
            Vertex(ob, clear);
            Vertex(ib, color);
        }
        Rlgl.End();
    }

    public static void FillCircle(Vector2 center, float radius, RlColor color)
    {
        if (radius <= 0.05f) return;
        // The vertex count grows with the radius: 20 pixels gives 18 + 10 = 28 vertices, and
        // anything from about 96 pixels up stays at 96.
        var n = Math.Clamp((int)(radius * 0.9f) + 10, 10, 96);
        EnsureScratch(n);
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            ring[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        CopyAndFill(n, color);
    }

    public static void FillEllipse(Vector2 center, Vector2 radii, RlColor color)
    {
        // The larger radius sets the vertex count, so the long side of a flat ellipse stays
        // smooth.
        var n = Math.Clamp((int)(MathF.Max(radii.X, radii.Y) * 0.9f) + 10, 10, 96);
        EnsureScratch(n);
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            ring[i] = center + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
        CopyAndFill(n, color);
    }

    /// <summary>A ring between two radii (the joystick base).</summary>
    public static void StrokeCircle(Vector2 center, float radius, float width, RlColor color)
    {
        // Three bands share their edges, so no gap shows. Radius 40 and width 6 fade in from 36.5
        // to 37.5, stay solid to 42.5 and fade out by 43.5, using 36 + 16 = 52 segments of 18
        // vertices.
        var n = Math.Clamp((int)(radius * 0.9f) + 16, 16, 128);
        var inner = radius - width / 2f;
        var outer = radius + width / 2f;
        var clear = color with { A = 0 };
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.CheckRenderBatchLimit(n * 18);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < n; i++)
        {
            var a0 = i * MathF.Tau / n;
            var a1 = (i + 1) * MathF.Tau / n;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            Band(center + d0 * (inner - 0.5f), center + d1 * (inner - 0.5f), center + d0 * (inner + 0.5f), center + d1 * (inner + 0.5f), clear, color);
            Band(center + d0 * (inner + 0.5f), center + d1 * (inner + 0.5f), center + d0 * (outer - 0.5f), center + d1 * (outer - 0.5f), color, color);
            Band(center + d0 * (outer - 0.5f), center + d1 * (outer - 0.5f), center + d0 * (outer + 0.5f), center + d1 * (outer + 0.5f), color, clear);
        }
        Rlgl.End();
    }

    /// <summary>A rounded rectangle given by its top-left corner and size (pixels).</summary>
    public static void FillRoundedRect(Vector2 topLeft, Vector2 size, float radius, RlColor color)
    {
        // Limiting the radius to half the shorter side keeps the corner arcs from crossing. The
        // size must not be negative, since Math.Clamp throws when its upper bound is below the
        // lower one.
        radius = Math.Clamp(radius, 0f, MathF.Min(size.X, size.Y) / 2f);
        if (radius < 0.5f)
        {
            Span<Vector2> box = [topLeft, topLeft + new Vector2(size.X, 0), topLeft + size, topLeft + new Vector2(0, size.Y)];
            FillConvex(box, color);
            return;
        }
        // At least three points per corner also keeps the division by per - 1 below from being by
        // zero.
        var per = Math.Clamp((int)(radius * 0.5f) + 3, 3, 24);
        var n = per * 4;
        EnsureScratch(n);
        var k = 0;
        Span<Vector2> centres =
        [
            topLeft + new Vector2(size.X - radius, radius),
            topLeft + new Vector2(size.X - radius, size.Y - radius),
            topLeft + new Vector2(radius, size.Y - radius),
            topLeft + new Vector2(radius, radius),
        ];
        for (var corner = 0; corner < 4; corner++)
        {
            // Corner 0 sweeps from straight up to the right, and each next corner starts a quarter
            // turn later. The order of the centres must match this, or the outline would cross
            // itself.
            var start = -MathF.PI / 2f + corner * MathF.PI / 2f;
            for (var i = 0; i < per; i++)
            {
                var a = start + MathF.PI / 2f * i / (per - 1);
                ring[k++] = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        CopyAndFill(n, color);
    }

    /// <summary>
    /// A polyline as one stroke: a single strip with mitred joints (so no part of it is drawn twice and
    /// soft edges stay clean), discs at sharp turns, round caps, the colour blending from start to end.
    /// Points closer than <paramref name="minStep"/> pixels to the last kept one are skipped.
    /// </summary>
    public static void StrokePolyline(ReadOnlySpan<Vector2> points, float width, RlColor start, RlColor end, float minStep = 1f, bool feather = true)
    {
        if (points.Length == 0 || width <= 0.2f) return;
        var half = width / 2f;
        EnsureStrip(points.Length);
        var m = 0;
        for (var i = 0; i < points.Length; i++)
        {
            // The last point is exempt from minStep so that the stroke still reaches its true end.
            if (m > 0 && i < points.Length - 1 && Vector2.DistanceSquared(points[i], strip[m - 1]) < minStep * minStep) continue;
            // A point on top of the last kept one is dropped even at minStep 0, since a
            // zero-length segment has no direction to take a normal from.
            if (m > 0 && Vector2.DistanceSquared(points[i], strip[m - 1]) < 1e-8f) continue;
            strip[m] = points[i];
            // The blend follows the index in the input, not the distance along the line: of five
            // points, the third is at 0.5 even if the second was skipped.
            stripT[m] = points.Length > 1 ? i / (float)(points.Length - 1) : 0f;
            m++;
        }
        if (m == 1)
        {
            FillCircle(strip[0], half, start);
            return;
        }
        // Offsets at each kept point: the mitre of the two segments' normals, scaled to keep the width.
        var sharp = 0;
        for (var i = 0; i < m; i++)
        {
            var dIn = i > 0 ? Normalize(strip[i] - strip[i - 1]) : Normalize(strip[1] - strip[0]);
            var dOut = i < m - 1 ? Normalize(strip[i + 1] - strip[i]) : dIn;
            var nIn = new Vector2(-dIn.Y, dIn.X);
            var nOut = new Vector2(-dOut.Y, dOut.X);
            var miter = Normalize(nIn + nOut);
            // This is the cosine of half the turn. A right angle gives 0.707 and a mitre 1.41
            // long; below 0.6, a turn of more than about 106 degrees, the joint counts as sharp. A
            // full reversal cancels the normals and leaves a zero mitre.
            var dot = Vector2.Dot(miter, nOut);
            if (miter == Vector2.Zero || dot < 0.6f)
            {
                // A hairpin: the mitre would spike, so use the outgoing normal and cover the gap with a disc.
                stripN[i] = nOut;
                stripSharp[i] = true;
                sharp++;
            }
            else
            {
                stripN[i] = miter / dot;
                stripSharp[i] = false;
            }
        }
        // Width 3 gives a solid core out to 1 pixel from the centre line and a fade ending at 2.
        // Under width 1 the core vanishes and only the two fades remain.
        var inner = MathF.Max(0f, half - 0.5f);
        var outer = half + 0.5f;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (var i = 0; i < m - 1; i++)
        {
            var a = strip[i];
            var b = strip[i + 1];
            var na = stripN[i];
            var nb = stripN[i + 1];
            // A sharp joint stores the normal of the segment leaving it, which would twist the one
            // arriving, so this end takes its own segment's normal.
            if (stripSharp[i + 1])
            {
                // The segment ends square into the disc of the sharp joint.
                var d = Normalize(b - a);
                nb = new Vector2(-d.Y, d.X);
            }
            var ca = Lerp(start, end, stripT[i]);
            var cb = Lerp(start, end, stripT[i + 1]);
            var cla = ca with { A = 0 };
            var clb = cb with { A = 0 };
            // Three quads of four vertices. Checking per segment lets a stroke of any length pass
            // through the batch.
            Rlgl.CheckRenderBatchLimit(12);
            Rlgl.Begin(DrawMode.Quads);
            if (!feather)
            {
                // Faint strokes skip the soft edges: no one sees their stair steps.
                QuadV(a + na * half, a - na * half, b - nb * half, b + nb * half, ca, ca, cb, cb);
                Rlgl.End();
                continue;
            }
            QuadV(a + na * inner, a - na * inner, b - nb * inner, b + nb * inner, ca, ca, cb, cb);
            QuadV(a + na * outer, a + na * inner, b + nb * inner, b + nb * outer, cla, ca, cb, clb);
            QuadV(a - na * inner, a - na * outer, b - nb * outer, b - nb * inner, ca, cla, clb, cb);
            Rlgl.End();
        }
        FillCircle(strip[0], half, start);
        FillCircle(strip[m - 1], half, end);
        if (sharp == 0) return;
        // The ends are left out because the caps cover them.
        for (var i = 1; i < m - 1; i++)
            if (stripSharp[i]) FillCircle(strip[i], half, Lerp(start, end, stripT[i]));
    }

    /// <summary>
    /// These four arrays run in parallel, and only the first m entries belong to the current
    /// stroke. They are separate from ring and normals because StrokePolyline calls FillCircle,
    /// which overwrites those, while it still reads the strip.
    /// </summary>
    private static Vector2[] strip = new Vector2[1024];
    private static Vector2[] stripN = new Vector2[1024];
    private static float[] stripT = new float[1024];
    private static bool[] stripSharp = new bool[1024];

    /// <summary>
    /// Growing discards the old contents, so this must run before the first point is stored.
    /// </summary>
    private static void EnsureStrip(int n)
    {
        if (strip.Length >= n) return;
        var size = Math.Max(n, strip.Length * 2);
        strip = new Vector2[size];
        stripN = new Vector2[size];
        stripT = new float[size];
        stripSharp = new bool[size];
    }

    /// <summary>
    /// The corners must follow the outline in order; swapping two would fold the quad into a bow
    /// tie.
    /// </summary>
    private static void QuadV(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, RlColor c0, RlColor c1, RlColor c2, RlColor c3)
    {
        Vertex(p0, c0);
        Vertex(p1, c1);
        Vertex(p2, c2);
        Vertex(p3, c3);
    }

    /// <summary>A textured quad: the source rectangle in texels, corners clockwise from the top left.</summary>
    public static void TexturedQuad(Texture2D texture, Rectangle source, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, RlColor tint)
    {
        float w = texture.Width, h = texture.Height;
        var u0 = source.X / w;
        var v0 = source.Y / h;
        var u1 = (source.X + source.Width) / w;
        var v1 = (source.Y + source.Height) / h;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // One colour holds for all four corners, while each texture coordinate must come before
        // the vertex it belongs to. The corners go out in the reverse of the parameter order,
        // starting at the top left.
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Clamping t keeps each channel between its two ends, so the byte casts cannot wrap. Fractions
    /// are cut off: halfway from 0 to 255 is 127.
    /// </summary>
    public static RlColor Lerp(RlColor a, RlColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new RlColor(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>
    /// Factors above 1 brighten until a channel hits 255 (200 at 1.5 stays at 255), and alpha is
    /// kept.
    /// </summary>
    public static RlColor Shade(RlColor c, float factor) => new(
        (byte)Math.Clamp(c.R * factor, 0f, 255f),
        (byte)Math.Clamp(c.G * factor, 0f, 255f),
        (byte)Math.Clamp(c.B * factor, 0f, 255f),
        c.A);

    /// <summary>
    /// The factor multiplies the existing alpha, so fades stack: 128 at 0.5 becomes 64.
    /// </summary>
    public static RlColor Fade(RlColor c, float alpha) => c with { A = (byte)Math.Clamp(c.A * alpha, 0f, 255f) };

    /// <summary>
    /// The callers here ask for at most 96 points, so the copy stays on the stack; raising their
    /// caps past 128 would allocate on each call.
    /// </summary>
    private static void CopyAndFill(int n, RlColor color)
    {
        // FillConvex reuses the scratch arrays, so hand it a copy on the stack.
        Span<Vector2> pts = n <= 128 ? stackalloc Vector2[n] : new Vector2[n];
        ring.AsSpan(0, n).CopyTo(pts);
        FillConvex(pts, color);
    }

    /// <summary>
    /// Two triangles between edge a in colour ca and edge b in colour cb. It only works inside a
    /// Begin with DrawMode.Triangles.
    /// </summary>
    private static void Band(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1, RlColor ca, RlColor cb)
    {
        Vertex(a0, ca);
        Vertex(b0, cb);
        Vertex(b1, cb);
        Vertex(a0, ca);
        Vertex(b1, cb);
        Vertex(a1, ca);
    }

    private static void Vertex(Vector2 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Returns zero instead of NaN for a vector with almost no length; StrokePolyline tests for
    /// that zero to spot a full reversal.
    /// </summary>
    private static Vector2 Normalize(Vector2 v)
    {
        var l = v.Length();
        return l > 1e-6f ? v / l : Vector2.Zero;
    }

    /// <summary>
    /// Both arrays are replaced without copying, so callers ask for room before they write their
    /// outline.
    /// </summary>
    private static void EnsureScratch(int n)
    {
        if (ring.Length >= n) return;
        ring = new Vector2[n * 2];
        normals = new Vector2[n * 2];
    }
}
