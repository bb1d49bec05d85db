using System.Numerics;
using ACircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using APolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Sniffpath.Engine.Physics;

/// <summary>
/// Turns shape outlines given in an object's local space into pieces in the body's frame. The map
/// from the shape's object to the body includes the objects' scales, so a mirrored object
/// (negative scale) gets a mirrored shape; polygons are put back into counter-clockwise order.
/// </summary>
internal static class ShapeGeometry
{
    /// <summary>Pieces smaller than this (a shape scaled to nothing) are left out rather than handed to Aether.</summary>
    private const float MinArea = 1e-6f;
    private const float MinRadius = 1e-4f;
    private const float Tolerance = 1e-5f;

    /// <summary>A circle; under a non-uniform scale its radius follows the larger axis.</summary>
    public static void AddCircle(List<ShapePiece> pieces, Vector2 center, float radius, in Matrix3x2 toBody)
    {
        var c = Vector2.Transform(center, toBody);
        var sx = new Vector2(toBody.M11, toBody.M12).Length();
        var sy = new Vector2(toBody.M21, toBody.M22).Length();
        var r = radius * MathF.Max(sx, sy);
        if (!(r >= MinRadius) || !float.IsFinite(r) || !float.IsFinite(c.X) || !float.IsFinite(c.Y)) return;
        pieces.Add(ShapePiece.Circle(c, r));
    }

    /// <summary>A convex polygon, any winding.</summary>
    public static void AddPolygon(List<ShapePiece> pieces, ReadOnlySpan<Vector2> local, in Matrix3x2 toBody)
    {
        var v = new Vector2[local.Length];
        for (var i = 0; i < local.Length; i++) v[i] = Vector2.Transform(local[i], toBody);
        var area = SignedArea(v);
        if (!(MathF.Abs(area) >= MinArea)) return; // also drops NaN
        if (area < 0) Array.Reverse(v);
        pieces.Add(ShapePiece.Polygon(v));
    }

    public static float SignedArea(ReadOnlySpan<Vector2> v)
    {
        var sum = 0f;
        for (var i = 0; i < v.Length; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum / 2f;
    }

    public static bool Near(in Matrix3x2 a, in Matrix3x2 b) =>
        Near(a.M11, b.M11) && Near(a.M12, b.M12) && Near(a.M21, b.M21) &&
        Near(a.M22, b.M22) && Near(a.M31, b.M31) && Near(a.M32, b.M32);

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= Tolerance * (1f + MathF.Abs(a));

    private static bool Near(Vector2 a, Vector2 b) => Near(a.X, b.X) && Near(a.Y, b.Y);

    /// <summary>Whether an Aether shape can be turned into the piece in place (same kind).</summary>
    public static bool SameKind(in ShapePiece piece, AShape shape) =>
        piece.IsCircle ? shape is ACircleShape : shape is APolygonShape;

    /// <summary>Whether the Aether shape already is the piece (polygons compared up to the starting vertex).</summary>
    public static bool SameGeometry(in ShapePiece piece, AShape shape)
    {
        if (piece.IsCircle)
            return shape is ACircleShape c && Near(c.Radius, piece.Radius) && Near(c.Position.ToNumerics(), piece.Center);
        if (shape is not APolygonShape p) return false;
        var mine = piece.Vertices!;
        var theirs = p.Vertices;
        if (theirs.Count != mine.Length) return false;
        for (var start = 0; start < mine.Length; start++)
        {
            var all = true;
            for (var i = 0; i < mine.Length && all; i++)
                all = Near(mine[(start + i) % mine.Length], theirs[i].ToNumerics());
            if (all) return true;
        }
        return false;
    }
}
