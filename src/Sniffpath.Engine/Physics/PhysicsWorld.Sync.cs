using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Sniffpath.Engine.Physics;

/// <summary>
/// Poses between transforms and bodies. A body's frame is its object's world position and the
/// world direction of the object's x axis; whatever else the object's world matrix holds (scale,
/// mirroring) goes into the shapes' outlines. So a body turning under a mirrored parent keeps its
/// outlines, and its turn is written back as the parent's mirroring requires.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<(int Depth, BodyRecord Record)> movers = new();

    private static (Vector2 Position, float Angle) PoseOf(SceneObject o)
    {
        var m = o.Transform.WorldMatrix;
        float angle;
        if (m.M11 * m.M11 + m.M12 * m.M12 > 1e-12f) angle = MathF.Atan2(m.M12, m.M11);
        else if (m.M21 * m.M21 + m.M22 * m.M22 > 1e-12f) angle = MathF.Atan2(-m.M21, m.M22);
        else angle = o.Transform.Rotation * (MathF.PI / 180f);
        return (m.Translation, angle);
    }

    /// <summary>Maps the local space of <paramref name="shapeObject"/> into the frame of the body of <paramref name="owner"/>.</summary>
    private static Matrix3x2 ToBodyFrame(SceneObject shapeObject, SceneObject owner)
    {
        var (position, angle) = PoseOf(owner);
        var toBody = Matrix3x2.CreateTranslation(-position) * Matrix3x2.CreateRotation(-angle);
        return shapeObject.Transform.WorldMatrix * toBody;
    }

    private static BodyType ToAether(BodyType2D type) => type switch
    {
        BodyType2D.Kinematic => BodyType.Kinematic,
        BodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    /// <summary>Brings the Aether body in line with the rigid body's fields (outside the step only).</summary>
    private static void ApplySettings(BodyRecord record)
    {
        var body = record.Body;
        var rigid = record.Rigid;
        var type = rigid is null ? BodyType.Static : ToAether(rigid.bodyType);
        if (body.BodyType != type)
        {
            body.BodyType = type;
            record.MassDirty = true;
        }
        var fixedRotation = rigid?.fixedRotation ?? false;
        if (body.FixedRotation != fixedRotation)
        {
            body.FixedRotation = fixedRotation;
            record.MassDirty = true;
        }
        body.IsBullet = rigid?.bullet ?? false;
        body.LinearDamping = rigid?.linearDamping ?? 0f;
        body.AngularDamping = rigid?.angularDamping ?? 0f;
        // Aether has no gravity scale: other scales are applied as a force each step.
        body.IgnoreGravity = rigid is not null && rigid.gravityScale != 1f;

        var mass = rigid?.mass ?? 0f;
        if (mass != record.AppliedMass) record.MassDirty = true;
        if (!record.MassDirty) return;
        record.MassDirty = false;
        record.AppliedMass = mass;
        if (type != BodyType.Dynamic) return;
        body.ResetMassData();
        if (mass > 0f) SetMass(body, mass);
    }

    /// <summary>A set mass keeps the shapes' distribution: the rotational inertia scales with it.</summary>
    private static void SetMass(Body body, float mass)
    {
        var fromDensity = body.Mass;
        var c = body.LocalCenter;
        var aboutCenter = body.Inertia - fromDensity * (c.X * c.X + c.Y * c.Y);
        body.Mass = mass;
        if (!body.FixedRotation && aboutCenter > 0f && fromDensity > 0f)
            body.Inertia = aboutCenter * (mass / fromDensity) + mass * (c.X * c.X + c.Y * c.Y);
    }

    private void PrepareForStep(BodyRecord record)
    {
        ApplySettings(record);
        UpdateEnabled(record);
        var body = record.Body;
        if (!body.Enabled) return;

        // Code moved the object (or an ancestor) since the physics last saw it: follow.
        var (position, angle) = PoseOf(record.Owner);
        if (position != record.SyncedPosition || angle != record.SyncedAngle) Teleport(record, position, angle);

        // Aether still integrates a set angular velocity on a fixed-rotation body.
        if (body.FixedRotation && body.AngularVelocity != 0f) body.AngularVelocity = 0f;

        if (record.Rigid is { } rigid && body.BodyType == BodyType.Dynamic && body.Awake &&
            rigid.gravityScale != 1f && rigid.gravityScale != 0f)
            body.ApplyForce((gravity * (rigid.gravityScale * body.Mass)).ToAether(), body.WorldCenter);

        record.PreStepPosition = body.Position.ToNumerics();
        record.PreStepAngle = body.Rotation;
    }

    private static void Teleport(BodyRecord record, Vector2 position, float angle)
    {
        var body = record.Body;
        var p = position.ToAether();
        body.SetTransform(ref p, angle);
        record.SyncedPosition = position;
        record.SyncedAngle = angle;
        // Aether does not wake on a teleport; what rested on or against the body must notice.
        if (body.BodyType != BodyType.Static) body.Awake = true;
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            if (edge.Other.BodyType != BodyType.Static) edge.Other.Awake = true;
    }

    /// <summary>Dynamic and kinematic bodies that moved write their pose back, parents before children.</summary>
    private void WriteBack()
    {
        movers.Clear();
        foreach (var r in records)
        {
            var body = r.Body;
            if (r.Rigid is null || !body.Enabled || body.BodyType == BodyType.Static) continue;
            if (body.Position.ToNumerics() == r.PreStepPosition && body.Rotation == r.PreStepAngle) continue;
            var depth = 0;
            for (var x = r.Owner.Parent; x is not null; x = x.Parent) depth++;
            movers.Add((depth, r));
        }
        if (movers.Count == 0) return;
        if (movers.Count > 1) movers.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var (_, r) in movers) WritePose(r);
        foreach (var (_, r) in movers) (r.SyncedPosition, r.SyncedAngle) = PoseOf(r.Owner);
    }

    private static void WritePose(BodyRecord record)
    {
        var t = record.Owner.Transform;
        var p = record.Body.Position;
        t.Position = new Vector3(p.X, p.Y, t.Position.Z);
        var turn = record.Body.Rotation - record.PreStepAngle;
        if (turn == 0f) return;
        // Under a mirrored parent a counter-clockwise turn in the world is a clockwise local one.
        var mirrored = t.Parent is { } parent && parent.WorldMatrix.GetDeterminant() < 0f;
        t.LocalRotation += (mirrored ? -turn : turn) * (180f / MathF.PI);
    }
}
