/*
 * Turns a box's size, offset and rotation into one four-cornered outline in the frame of its body.
 * BuildPieces first runs CheckContent and throws when that returns a message. RememberInputs
 * copies the three fields and InputsChanged compares against those copies, which is how an edit at
 * run time is noticed.
 */
using System.Numerics;
using Sniffpath.Engine.Content;

namespace Sniffpath.Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> (full width and height) centred at <see cref="offset"/>, turned by <see cref="rotation"/> degrees.</summary>
public sealed class BoxShape : CollisionShape, IContentCheck
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;
    public float rotation;

    private Vector2 builtSize;
    private Vector2 builtOffset;
    private float builtRotation;

    internal override void BuildPieces(in Matrix3x2 toBody, List<ShapePiece> pieces)
    {
        if (CheckContent() is { } problem) throw new InvalidOperationException($"{Describe()}: {problem}.");
        var h = size / 2f;
        Span<Vector2> corners = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        // The left factor applies first: corners turn about the box's own centre, then shift, so
        // the offset itself is not turned. With size (2, 1), rotation 90 and offset (3, 0), corner
        // (1, 0.5) lands at (2.5, 1).
        var local = Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(offset);
        ShapeGeometry.AddPolygon(pieces, corners, local * toBody);
    }

    public string? CheckContent() =>
        size.X > 0 && size.Y > 0 && float.IsFinite(size.X) && float.IsFinite(size.Y) && float.IsFinite(rotation) &&
        float.IsFinite(offset.X) && float.IsFinite(offset.Y)
            ? null
            : $"size must be positive in both axes and all values finite, got size {size}, offset {offset}, rotation {rotation}";

    internal override bool InputsChanged() => size != builtSize || offset != builtOffset || rotation != builtRotation;

    internal override void RememberInputs()
    {
        builtSize = size;
        builtOffset = offset;
        builtRotation = rotation;
    }
}
