using System.Numerics;

namespace Sniffpath.Engine.Physics;

/// <summary>One convex piece of a collision shape in its body's local frame: a circle or a counter-clockwise polygon.</summary>
internal readonly struct ShapePiece
{
    private ShapePiece(Vector2 center, float radius, Vector2[]? vertices)
    {
        Center = center;
        Radius = radius;
        Vertices = vertices;
    }

    public Vector2 Center { get; }

    public float Radius { get; }

    /// <summary>Null for a circle.</summary>
    public Vector2[]? Vertices { get; }

    public bool IsCircle => Vertices is null;

    public static ShapePiece Circle(Vector2 center, float radius) => new(center, radius, null);

    public static ShapePiece Polygon(Vector2[] counterClockwise) => new(Vector2.Zero, 0f, counterClockwise);
}
