using System.Runtime.CompilerServices;

namespace Sniffpath.Engine.Physics;

/// <summary>Two shapes, in either order.</summary>
internal readonly struct ShapePair(CollisionShape a, CollisionShape b) : IEquatable<ShapePair>
{
    public CollisionShape A { get; } = a;

    public CollisionShape B { get; } = b;

    public bool Involves(CollisionShape s) => ReferenceEquals(A, s) || ReferenceEquals(B, s);

    public bool Equals(ShapePair other) =>
        (ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B)) ||
        (ReferenceEquals(A, other.B) && ReferenceEquals(B, other.A));

    public override bool Equals(object? obj) => obj is ShapePair p && Equals(p);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(A) ^ RuntimeHelpers.GetHashCode(B);
}

/// <summary>A begin contact found during the Aether step, with the body objects of both sides as they were then.</summary>
internal readonly record struct PendingContact(CollisionShape ShapeA, SceneObject OwnerA, CollisionShape ShapeB, SceneObject OwnerB);
