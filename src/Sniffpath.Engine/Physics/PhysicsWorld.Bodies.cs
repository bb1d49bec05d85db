/*
 * Keeps Aether bodies and fixtures in line with the scene's shapes and rigid bodies. Component
 * callbacks handle one shape or body at once, while ReconcileAll goes through everything. Both
 * lead to ReconcileShape, which finds the owner, gets or creates its record, moves the shape
 * there, then builds or removes its fixtures and copies the material fields. A record without a
 * rigid body lives only as long as it has shapes. Structural changes need an unlocked Aether
 * world, so the Refresh methods return while it is locked.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using ACircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using APolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Sniffpath.Engine.Physics;

/// <summary>
/// Which body each shape belongs to, and its fixtures. A shape belongs to the nearest rigid body
/// on its object or above; without one, to a static body of its own object. This is worked out
/// when components are created, enabled, disabled or destroyed, and checked again at every
/// fixed step, so reparenting, a rigid body added or removed later and field edits all land.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Keyed by object identity. Holds the same records as the list below: GetOrCreateRecord adds
    /// to both and RemoveRecord takes from both.
    /// </summary>
    private readonly Dictionary<SceneObject, BodyRecord> recordsByOwner = new(ReferenceEqualityComparer.Instance);
    private readonly List<BodyRecord> records = new();
    private readonly List<CollisionShape> shapes = new();
    /// <summary>
    /// Scratch list shared by all builds; its content is valid only within one BuildIfNeeded call.
    /// </summary>
    private readonly List<ShapePiece> pieceBuffer = new();

    // ---- calls from components and the world ------------------------------------------------

    internal void OnShapeCreated(CollisionShape shape)
    {
        if (disposed || shape.Registered) return;
        shape.Registered = true;
        shapes.Add(shape);
        Refresh(shape);
    }

    internal void OnRigidBodyCreated(RigidBody2D rigid)
    {
        if (disposed) return;
        var o = rigid.SceneObject;
        // GetComponent returns one body per object, so any other gets no record and stays out of
        // the simulation.
        if (!ReferenceEquals(o.GetComponent<RigidBody2D>(), rigid))
        {
            world.Log.Error($"'{o.Path}' has more than one RigidBody2D; only the first one is simulated.");
            return;
        }
        // Shapes created earlier may sit on static records of their own. The loop below moves them
        // here, except those with a nearer rigid body; unregistered ones arrive later through
        // OnShapeCreated.
        var record = GetOrCreateRecord(o, rigid);
        UpdateEnabled(record);
        foreach (var s in o.GetComponentsInChildren<CollisionShape>(includeInactive: true))
            if (s.Registered) ReconcileShape(s, throwOnError: true);
    }

    /// <summary>A shape was created, enabled or disabled (or its object activated or deactivated).</summary>
    internal void Refresh(CollisionShape shape)
    {
        // Aether refuses to add or remove bodies and fixtures while it is stepping, so a change
        // made then is left to the next ReconcileAll.
        if (disposed || !shape.Registered || aether.IsLocked) return;
        ReconcileShape(shape, throwOnError: true);
        // Read after reconciling, which may have given the shape another record or unregistered
        // it.
        if (shape.Record is { } r) UpdateEnabled(r);
    }

    /// <summary>A rigid body was enabled or disabled (or its object activated or deactivated).</summary>
    internal void Refresh(RigidBody2D rigid)
    {
        if (disposed || aether.IsLocked || rigid.Record is not { } r) return;
        UpdateEnabled(r);
    }

    internal void OnObjectDestroyed(SceneObject o)
    {
        if (disposed) return;
        foreach (var c in o.Components)
            if (c is CollisionShape s) Unregister(s);
        // Unregistering the last shape already removes a record without a rigid body. One is still
        // found here if it has a rigid body or holds shapes of objects below.
        if (recordsByOwner.TryGetValue(o, out var record)) RemoveRecord(record);
    }

    internal void OnComponentDestroyed(Component c)
    {
        if (disposed) return;
        switch (c)
        {
            case CollisionShape s:
                Unregister(s);
                break;
            // A surplus rigid body never got a record, so it matches no case and its removal
            // changes nothing.
            case RigidBody2D rigid when rigid.Record is { } record && ReferenceEquals(record.Rigid, rigid):
                rigid.KeepVelocityFrom(record);
                rigid.Record = null;
                // Must be null before the shapes leave, because CleanupRecord keeps any record
                // that still has a rigid body.
                record.Rigid = null;
                // Its shapes go to a body further up, or become static ones of their own.
                foreach (var s in record.Shapes.ToArray()) ReconcileShape(s, throwOnError: false);
                // If every shape moved elsewhere, MoveShape has already removed the record, and
                // its body must not be touched again.
                if (!record.Removed)
                {
                    ApplySettings(record);
                    CleanupRecord(record);
                }
                break;
        }
    }

    // ---- reconciling ----------------------------------------------------------------------------

    private void ReconcileAll()
    {
        // Runs backwards because reconciling can drop the current shape from the list.
        for (var i = shapes.Count - 1; i >= 0; i--)
            if (i < shapes.Count) ReconcileShape(shapes[i], throwOnError: false);
        for (var i = records.Count - 1; i >= 0; i--)
        {
            // Handling a destroyed rigid body can remove records and append new static ones, so
            // the index is checked again.
            if (i >= records.Count) continue;
            var r = records[i];
            if (r.Rigid is { IsDestroyed: true } gone) OnComponentDestroyed(gone);
            if (!r.Removed) CleanupRecord(r);
        }
    }

    private void ReconcileShape(CollisionShape shape, bool throwOnError)
    {
        if (shape.IsDestroyed || !shape.SceneObject.IsAlive)
        {
            Unregister(shape);
            return;
        }
        var (owner, rigid) = FindOwner(shape.SceneObject);
        var record = GetOrCreateRecord(owner, rigid);
        // Ownership is settled before the activity test, so a disabled shape still belongs to its
        // record and keeps it alive without fixtures.
        if (!ReferenceEquals(shape.Record, record)) MoveShape(shape, record);

        // The owner's own activity is not tested here: UpdateEnabled switches the whole body off
        // and leaves the fixtures in place.
        if (!shape.Enabled || !ActiveBetween(shape.SceneObject, owner))
        {
            RemoveFixtures(shape);
            return;
        }
        BuildIfNeeded(shape, record, throwOnError);
        // Fixtures that the build kept do not pick up edited material fields, so these are
        // compared on each pass.
        SyncMaterial(shape, record);
    }

    private static (SceneObject Owner, RigidBody2D? Rigid) FindOwner(SceneObject o)
    {
        // Starts at the object itself. With rigid bodies on A and A/B, a shape on A/B/C belongs to
        // B.
        for (var x = o; x is not null; x = x.Parent)
            if (x.GetComponent<RigidBody2D>() is { } rigid) return (x, rigid);
        return (o, null);
    }

    /// <summary>A compound shape on an inactive child takes no part, while its body's own activity is the body's.</summary>
    private static bool ActiveBetween(SceneObject shapeObject, SceneObject owner)
    {
        // Stops before the owner, so a shape on the owner's own object passes at once.
        for (var x = shapeObject; x is not null && !ReferenceEquals(x, owner); x = x.Parent)
            if (!x.ActiveSelf) return false;
        return true;
    }

    private BodyRecord GetOrCreateRecord(SceneObject owner, RigidBody2D? rigid)
    {
        if (recordsByOwner.TryGetValue(owner, out var record))
        {
            // The object gained, lost or swapped its rigid body; the Aether body and its fixtures
            // are kept and only the binding changes.
            if (!ReferenceEquals(record.Rigid, rigid)) Bind(record, rigid);
            return record;
        }
        var (position, angle) = PoseOf(owner);
        var body = aether.CreateBody(position.ToAether(), angle, BodyType.Static);
        // The synced pose starts equal to the body's pose, so the new record does not look as if
        // code had moved it.
        record = new BodyRecord(owner, body) { SyncedPosition = position, SyncedAngle = angle };
        body.Tag = record;
        records.Add(record);
        recordsByOwner[owner] = record;
        Bind(record, rigid);
        // Comes after Bind, because the result depends on the rigid body's Enabled.
        UpdateEnabled(record);
        return record;
    }

    private static void Bind(BodyRecord record, RigidBody2D? rigid)
    {
        if (record.Rigid is { } old && !ReferenceEquals(old, rigid))
        {
            old.KeepVelocityFrom(record);
            old.Record = null;
        }
        record.Rigid = rigid;
        // Runs for a null rigid body too, so a record that just lost its body is set up again as
        // well.
        ApplySettings(record);
        if (rigid is null) return;
        rigid.Record = record;
        rigid.ApplyPendingTo(record);
    }

    private void MoveShape(CollisionShape shape, BodyRecord record)
    {
        var old = shape.Record;
        // Must come before the record changes: it marks the mass of the record the shape is
        // leaving. It also clears Built, which forces a build in the new body's frame.
        RemoveFixtures(shape);
        old?.Shapes.Remove(shape);
        shape.Record = record;
        record.Shapes.Add(shape);
        // Only now is the shape off the old list, so the count can reach zero and free the old
        // record.
        if (old is not null) CleanupRecord(old);
    }

    private void Unregister(CollisionShape shape)
    {
        if (!shape.Registered) return;
        shape.Registered = false;
        shapes.Remove(shape);
        // Kept in a local because the shape's link is cleared before the cleanup, while
        // RemoveFixtures still needs that link.
        var record = shape.Record;
        RemoveFixtures(shape);
        record?.Shapes.Remove(shape);
        shape.Record = null;
        if (record is not null) CleanupRecord(record);
        ignored.RemoveWhere(p => p.Involves(shape));
    }

    private void CleanupRecord(BodyRecord record)
    {
        // A rigid body without shapes keeps its record; a static record goes with its last shape.
        if (!record.Removed && record.Rigid is null && record.Shapes.Count == 0) RemoveRecord(record);
    }

    private void RemoveRecord(BodyRecord record)
    {
        if (record.Removed) return;
        // Set before anything is torn down, so a nested call returns at once.
        record.Removed = true;
        if (record.Rigid is { } rigid)
        {
            rigid.KeepVelocityFrom(record);
            rigid.Record = null;
        }
        // Removing the body ends its touching contacts (and wakes what rested on it).
        aether.Remove(record.Body);
        // The fixtures went with the body, so they are only forgotten here. The shapes stay
        // registered, and the next reconcile gives live ones a record again.
        foreach (var s in record.Shapes)
        {
            s.Fixtures.Clear();
            s.Record = null;
            s.Built = false;
        }
        record.Shapes.Clear();
        records.Remove(record);
        recordsByOwner.Remove(record.Owner);
    }

    private static void UpdateEnabled(BodyRecord record)
    {
        if (record.Removed) return;
        var want = record.Owner.IsAlive && record.Owner.ActiveInHierarchy && (record.Rigid is null || record.Rigid.Enabled);
        var body = record.Body;
        if (body.Enabled == want) return;
        body.Enabled = want;
        // A body put to sleep earlier would otherwise stay at rest after being enabled again.
        if (want && body.BodyType != BodyType.Static) body.Awake = true;
    }

    // ---- fixtures -------------------------------------------------------------------------------

    private void BuildIfNeeded(CollisionShape shape, BodyRecord record, bool throwOnError)
    {
        var toBody = ToBodyFrame(shape.SceneObject, record.Owner);
        // A body that carries its shapes along leaves this matrix the same within tolerance, so
        // only a shape that moves or scales relative to its body is rebuilt.
        if (shape.Built && !shape.InputsChanged() && ShapeGeometry.Near(toBody, shape.BuiltToBody)) return;
        // Cleared before use, since a build that threw may have left pieces behind.
        pieceBuffer.Clear();
        try
        {
            shape.BuildPieces(toBody, pieceBuffer);
        }
        catch (InvalidOperationException e)
        {
            // Remembered as built, so a broken shape reports once, not every step.
            RemoveFixtures(shape);
            // Has to follow RemoveFixtures, which resets Built to false.
            shape.Built = true;
            shape.BuiltToBody = toBody;
            shape.RememberInputs();
            if (throwOnError) throw;
            world.Log.Error(e.Message);
            return;
        }
        ApplyPieces(shape, record, pieceBuffer);
        shape.Built = true;
        shape.BuiltToBody = toBody;
        shape.RememberInputs();
    }

    /// <summary>
    /// Same number and kinds of pieces: the fixtures are changed in place, so contacts survive (a
    /// mirrored circle or a box whose object is flipped does not begin its contacts again).
    /// </summary>
    private static void ApplyPieces(CollisionShape shape, BodyRecord record, List<ShapePiece> pieces)
    {
        var fixtures = shape.Fixtures;
        // A first build compares one or more pieces with zero fixtures and so creates them;
        // resizing a circle matches one for one and edits in place.
        var sameKinds = pieces.Count == fixtures.Count;
        for (var i = 0; sameKinds && i < pieces.Count; i++) sameKinds = ShapeGeometry.SameKind(pieces[i], fixtures[i].Shape);
        var body = record.Body;
        if (sameKinds)
        {
            var changed = false;
            for (var i = 0; i < pieces.Count; i++)
            {
                if (ShapeGeometry.SameGeometry(pieces[i], fixtures[i].Shape)) continue;
                Reshape(fixtures[i].Shape, pieces[i]);
                changed = true;
            }
            if (!changed) return;
            // Recomputes the mass from the fixtures, which overrides a mass set on the rigid body;
            // MassDirty has that one applied again.
            body.ResetMassData();
            record.MassDirty = true;
            // Re-synchronises the fixtures' broad-phase boxes with the new outlines.
            var p = body.Position;
            body.SetTransformIgnoreContacts(ref p, body.Rotation);
            return;
        }
        // A different count or kind of pieces replaces all fixtures, so touching contacts end and
        // begin anew.
        RemoveFixtures(shape);
        var density = MathF.Max(0f, shape.density);
        foreach (var piece in pieces)
        {
            AShape s = piece.IsCircle
                ? new ACircleShape(piece.Radius, density) { Position = piece.Center.ToAether() }
                : new APolygonShape(ToVertices(piece.Vertices!), density);
            var f = body.CreateFixture(s);
            f.Tag = shape;
            f.Friction = shape.friction;
            f.Restitution = shape.restitution;
            f.IsSensor = shape.isSensor;
            fixtures.Add(f);
        }
        record.MassDirty = true;
    }

    private static void Reshape(AShape target, in ShapePiece piece)
    {
        // The caller has matched kinds with SameKind, so a polygon target comes with a piece that
        // has vertices.
        if (target is ACircleShape c)
        {
            c.Radius = piece.Radius;
            c.Position = piece.Center.ToAether();
        }
        else if (target is APolygonShape p)
        {
            p.Vertices = ToVertices(piece.Vertices!);
        }
    }

    private static Vertices ToVertices(Vector2[] points)
    {
        var v = new Vertices(points.Length);
        foreach (var p in points) v.Add(new AVector2(p.X, p.Y));
        return v;
    }

    private static void RemoveFixtures(CollisionShape shape)
    {
        if (shape.Fixtures.Count > 0)
        {
            // A fixture that is already detached has no body and is only dropped from the list.
            foreach (var f in shape.Fixtures)
                f.Body?.Remove(f);
            if (shape.Record is { } r) r.MassDirty = true;
            shape.Fixtures.Clear();
        }
        // Reset even without fixtures, so a broken shape is tried and reported again after it was
        // disabled and enabled.
        shape.Built = false;
    }

    private static void SyncMaterial(CollisionShape shape, BodyRecord record)
    {
        // Clamped as in ApplyPieces, so a density of -1 compares as 0 with 0 and does not reset
        // the mass on every pass.
        var density = MathF.Max(0f, shape.density);
        var massChanged = false;
        foreach (var f in shape.Fixtures)
        {
            if (f.Friction != shape.friction) f.Friction = shape.friction;
            if (f.Restitution != shape.restitution) f.Restitution = shape.restitution;
            if (f.IsSensor != shape.isSensor) f.IsSensor = shape.isSensor;
            if (f.Shape.Density != density)
            {
                f.Shape.Density = density;
                massChanged = true;
            }
        }
        // The mass is recomputed once after the loop, however many fixtures changed; friction,
        // restitution and sensor edits do not need it.
        if (!massChanged) return;
        record.Body.ResetMassData();
        record.MassDirty = true;
    }
}
