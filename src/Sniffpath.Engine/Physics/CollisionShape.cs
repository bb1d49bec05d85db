using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Sniffpath.Engine.Physics;

/// <summary>
/// A collision shape: part of the body of the nearest <see cref="RigidBody2D"/> on this object or
/// above it, or, without one, of a static body of this object's own. Its outline is given in this
/// object's local space (offsets, sizes and points scale with the object; a negative scale mirrors
/// it). Built when the component is created; a disabled shape or one on an inactive child takes no
/// part in collisions. Field changes at run time take effect at the next fixed step.
/// </summary>
public abstract class CollisionShape : Component
{
    /// <summary>Reports contacts but does not push anything.</summary>
    public bool isSensor;

    public float friction = 0.4f;

    public float restitution;

    /// <summary>Kilograms per square metre; gives the body its mass unless the body sets one.</summary>
    public float density = 1f;

    internal readonly List<Fixture> Fixtures = new();

    /// <summary>The body this shape is part of; null before creation and after destruction.</summary>
    internal BodyRecord? Record { get; set; }

    internal bool Registered { get; set; }

    /// <summary>True once the pieces were built for <see cref="BuiltToBody"/> and the remembered inputs.</summary>
    internal bool Built { get; set; }

    internal Matrix3x2 BuiltToBody { get; set; }

    /// <summary>How many Aether fixtures the shape currently has (a tile shape has one per merged rectangle).</summary>
    public int FixtureCount => Fixtures.Count;

    /// <summary>The object that holds this shape's body: the rigid body's object, or this object for a static shape.</summary>
    public SceneObject? BodyObject => Record?.Owner;

    /// <summary>The convex pieces in the body's frame; <paramref name="toBody"/> maps this object's local space there. Throws on bad content.</summary>
    internal abstract void BuildPieces(in Matrix3x2 toBody, List<ShapePiece> pieces);

    /// <summary>Whether a geometry field changed since <see cref="RememberInputs"/>.</summary>
    internal abstract bool InputsChanged();

    internal abstract void RememberInputs();

    /// <summary>"BoxShape on 'Level/Wall'", for messages.</summary>
    internal string Describe() => $"{GetType().Name} on '{SceneObject.Path}'";

    protected override void OnCreate() => World.Physics.OnShapeCreated(this);

    protected override void OnEnable() => World.Physics.Refresh(this);

    protected override void OnDisable() => World.Physics.Refresh(this);
}
