using System.Numerics;

namespace Sniffpath.Engine.Physics;

/// <summary>
/// A 2D rigid body on this object. The collision shapes on this object and on its children (down
/// to the next object with a body of its own) form the body. The body is made when the component
/// is created, follows the object's activity, and is removed when the component or its object is
/// destroyed. Each fixed step the body is first moved to wherever code has put the transform,
/// then simulated, then (dynamic and kinematic bodies) written back to the transform.
/// Content fields may be changed at run time; they take effect at the next fixed step. Disabling
/// the component takes the body out of the simulation, as deactivating the object does.
/// </summary>
public sealed class RigidBody2D : Component
{
    public BodyType2D bodyType = BodyType2D.Dynamic;

    /// <summary>Multiplies the world's gravity for this body; 0 means no gravity.</summary>
    public float gravityScale = 1f;

    public bool fixedRotation;

    /// <summary>Continuous collision against dynamic bodies too (static walls always get it).</summary>
    public bool bullet;

    public float linearDamping;

    public float angularDamping;

    /// <summary>Mass in kilograms; 0 takes the mass from the shapes' densities.</summary>
    public float mass;

    private Vector2 linearVelocity;
    private float angularVelocity;
    private Vector2 pendingImpulse;

    /// <summary>The body this component drives; null before creation and after destruction.</summary>
    internal BodyRecord? Record { get; set; }

    /// <summary>Velocity in metres per second. A value set before the body exists is given to it when it is made.</summary>
    public Vector2 LinearVelocity
    {
        get => Record is { } r ? r.Body.LinearVelocity.ToNumerics() : linearVelocity;
        set
        {
            linearVelocity = value;
            if (Record is { } r) r.Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise (the transform's unit); always 0 with <see cref="fixedRotation"/>.</summary>
    public float AngularVelocity
    {
        get => Record is { } r ? r.Body.AngularVelocity * (180f / MathF.PI) : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Record is { } r) r.Body.AngularVelocity = fixedRotation ? 0f : value * (MathF.PI / 180f);
        }
    }

    /// <summary>The body's mass in kilograms as simulated (0 for kinematic and static bodies and before the body exists).</summary>
    public float BodyMass => Record is { } r && bodyType == BodyType2D.Dynamic ? r.Body.Mass : 0f;

    /// <summary>Changes the velocity by impulse / mass at once (dynamic bodies only); before the body exists, when it is made.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Record is { } r) r.Body.ApplyLinearImpulse(impulse.ToAether());
        else pendingImpulse += impulse;
    }

    /// <summary>Called when the body is made: hands over what was set before it existed.</summary>
    internal void ApplyPendingTo(BodyRecord record)
    {
        record.Body.LinearVelocity = linearVelocity.ToAether();
        record.Body.AngularVelocity = angularVelocity * (MathF.PI / 180f);
        if (pendingImpulse != Vector2.Zero) record.Body.ApplyLinearImpulse(pendingImpulse.ToAether());
        pendingImpulse = Vector2.Zero;
    }

    /// <summary>Called when the body goes away: keeps its last velocity readable.</summary>
    internal void KeepVelocityFrom(BodyRecord record)
    {
        linearVelocity = record.Body.LinearVelocity.ToNumerics();
        angularVelocity = record.Body.AngularVelocity * (180f / MathF.PI);
    }

    protected override void OnCreate() => World.Physics.OnRigidBodyCreated(this);

    protected override void OnEnable() => World.Physics.Refresh(this);

    protected override void OnDisable() => World.Physics.Refresh(this);
}
