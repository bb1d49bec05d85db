/*
 * Supplies one circle, mapped into its body's frame, as the outline of a collision shape.
 * BuildPieces throws when CheckContent returns a message, and the copies taken by RememberInputs
 * let InputsChanged detect later edits.
 */
using System.Numerics;
using Sniffpath.Engine.Content;

namespace Sniffpath.Engine.Physics;

/// <summary>A circle of <see cref="radius"/> centred at <see cref="offset"/>. Under a non-uniform scale the radius follows the larger axis.</summary>
public sealed class CircleShape : CollisionShape, IContentCheck
{
    public float radius = 0.5f;
    public Vector2 offset;

    private float builtRadius;
    private Vector2 builtOffset;

    internal override void BuildPieces(in Matrix3x2 toBody, List<ShapePiece> pieces)
    {
        if (CheckContent() is { } problem) throw new InvalidOperationException($"{Describe()}: {problem}.");
        ShapeGeometry.AddCircle(pieces, offset, radius, toBody);
    }

    /// <summary>
    /// A zero, negative or NaN radius fails the first comparison; an infinite one passes it and
    /// needs the IsFinite test.
    /// </summary>
    public string? CheckContent() =>
        radius > 0 && float.IsFinite(radius) && float.IsFinite(offset.X) && float.IsFinite(offset.Y)
            ? null
            : $"radius must be positive and all values finite, got radius {radius}, offset {offset}";

    internal override bool InputsChanged() => radius != builtRadius || offset != builtOffset;

    internal override void RememberInputs()
    {
        builtRadius = radius;
        builtOffset = offset;
    }
}
