using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Sniffpath.Engine.Physics;

/// <summary>One Aether body and the scene object it stands for.</summary>
internal sealed class BodyRecord(SceneObject owner, Body body)
{
    /// <summary>The object the body follows: the rigid body's object, or the shape's object for a static shape.</summary>
    public SceneObject Owner { get; } = owner;

    public Body Body { get; } = body;

    /// <summary>Null for the static body of shapes without a rigid body above them.</summary>
    public RigidBody2D? Rigid { get; set; }

    public List<CollisionShape> Shapes { get; } = new();

    /// <summary>The owner's world pose as last seen or written by the physics; a different pose means code moved it.</summary>
    public Vector2 SyncedPosition { get; set; }

    public float SyncedAngle { get; set; }

    /// <summary>The body's pose just before the Aether step, to tell whether the step moved it.</summary>
    public Vector2 PreStepPosition { get; set; }

    public float PreStepAngle { get; set; }

    /// <summary>Fixtures or the body type changed, so a set mass has to be applied again.</summary>
    public bool MassDirty { get; set; } = true;

    public float AppliedMass { get; set; }

    public bool Removed { get; set; }
}
