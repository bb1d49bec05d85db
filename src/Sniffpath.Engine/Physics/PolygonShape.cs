using System.Numerics;
using Sniffpath.Engine.Content;

namespace Sniffpath.Engine.Physics;

/// <summary>A convex polygon of 3 to <see cref="MaxVertices"/> points in this object's local space, in either winding.</summary>
public sealed class PolygonShape : CollisionShape, IContentCheck
{
    /// <summary>Aether's limit for one polygon.</summary>
    public const int MaxVertices = 8;

    public Vector2[] points = [];

    private Vector2[] builtPoints = [];

    /// <summary>Null when <paramref name="points"/> make a valid polygon, else what is wrong with them.</summary>
    public static string? Problem(Vector2[]? points)
    {
        if (points is null || points.Length < 3) return $"needs at least 3 points, got {points?.Length ?? 0}";
        if (points.Length > MaxVertices) return $"has {points.Length} points; at most {MaxVertices} are allowed (split it into several shapes)";
        foreach (var p in points)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return $"has a point that is not a finite number: {p}";
        var area = ShapeGeometry.SignedArea(points);
        if (MathF.Abs(area) < 1e-6f) return "has no area (its points are on one line or coincide)";
        for (var i = 0; i < points.Length; i++)
            if (Vector2.DistanceSquared(points[i], points[(i + 1) % points.Length]) < 1e-8f)
                return $"has two equal points in a row at index {i}";
        var sign = MathF.Sign(area);
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var c = points[(i + 2) % points.Length];
            var cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (cross * sign <= 0) return $"is not convex at point {(i + 1) % points.Length} {b}";
        }
        return null;
    }

    internal override void BuildPieces(in Matrix3x2 toBody, List<ShapePiece> pieces)
    {
        if (CheckContent() is { } problem) throw new InvalidOperationException($"{Describe()}: {problem}.");
        ShapeGeometry.AddPolygon(pieces, points, toBody);
    }

    /// <summary>Asked by the content loader, so a bad polygon is a load error naming the file.</summary>
    public string? CheckContent() => Problem(points) is { } problem ? $"the polygon {problem}" : null;

    internal override bool InputsChanged() => !points.AsSpan().SequenceEqual(builtPoints);

    internal override void RememberInputs() => builtPoints = points is null ? [] : (Vector2[])points.Clone();
}
