using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Sniffpath.Engine.Physics;

/// <summary>
/// The world's 2D physics: metres, y up, gravity down. Game code never sees Aether; it uses
/// <see cref="RigidBody2D"/>, the collision shapes and this class. Timing, within one fixed step
/// (the world calls it after the components' fixed steps):
/// <list type="number">
/// <item>bodies and shapes catch up with the scene graph (new, moved between bodies, activity, field changes);</item>
/// <item>a body whose object was moved by code since the last step is put there;</item>
/// <item>Aether steps; begin contacts are only recorded meanwhile;</item>
/// <item>dynamic and kinematic bodies write their pose back to their transforms;</item>
/// <item><see cref="DeliverContacts"/> then calls <see cref="IContactBegin"/> outside the Aether step,
/// so handlers may destroy, move, deactivate and spawn freely.</item>
/// </list>
/// Bodies are also made, enabled and disabled at once when components are created, enabled or disabled.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly World world;
    private readonly AWorld aether;
    private Vector2 gravity = new(0f, -9.81f);
    private bool disposed;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        aether = new AWorld(gravity.ToAether());
        aether.ContactManager.BeginContact = OnBeginContact;
        aether.ContactManager.EndContact = OnEndContact;
        aether.ContactManager.ContactFilter = ShouldCollide;
    }

    /// <summary>Gravity in metres per second squared; (0, -9.81) unless set.</summary>
    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            aether.Gravity = value.ToAether();
            foreach (var r in records)
                if (r.Body.BodyType == BodyType.Dynamic && r.Body.Enabled) r.Body.Awake = true;
        }
    }

    /// <summary>Bodies in the simulation (one per rigid body, one per object with static shapes of its own).</summary>
    public int BodyCount => records.Count;

    internal void Step(float dt)
    {
        if (disposed) return;
        ReconcileAll();
        foreach (var r in records) PrepareForStep(r);
        aether.Step(dt);
        WriteBack();
    }

    /// <summary>
    /// Makes the two shapes pass through each other without contacts, from now on. Works before
    /// either shape is created and whatever bodies they belong to; a touching pair separates.
    /// <paramref name="ignore"/> false lets them collide again.
    /// </summary>
    public void IgnoreContacts(Component shapeA, Component shapeB, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(shapeA);
        ArgumentNullException.ThrowIfNull(shapeB);
        if (shapeA is not CollisionShape a)
            throw new ArgumentException($"{shapeA} is not a collision shape.", nameof(shapeA));
        if (shapeB is not CollisionShape b)
            throw new ArgumentException($"{shapeB} is not a collision shape.", nameof(shapeB));
        if (ReferenceEquals(a, b) || a.IsDestroyed || b.IsDestroyed) return;
        var pair = new ShapePair(a, b);
        var changed = ignore ? ignored.Add(pair) : ignored.Remove(pair);
        if (!changed || disposed || aether.IsLocked) return;
        // Existing contacts are filtered again at the next step; a touching pair ends there.
        foreach (var f in a.Fixtures) Refilter(f);
        foreach (var f in b.Fixtures) Refilter(f);
    }

    /// <summary>
    /// Fixture.Refilter is internal in Aether 2.2.0; changing the collision categories calls it
    /// (it flags the fixture's contacts for filtering and touches its proxies). Set back at once,
    /// so the categories themselves never change.
    /// </summary>
    private static void Refilter(Fixture f)
    {
        var categories = f.CollisionCategories;
        f.CollisionCategories = categories == Category.Cat31 ? Category.Cat30 : Category.Cat31;
        f.CollisionCategories = categories;
    }

    /// <summary>The nearest shape a ray from <paramref name="from"/> to <paramref name="to"/> meets, if any.</summary>
    public bool RaycastFirst(Vector2 from, Vector2 to, out RaycastHit2D hit, bool includeSensors = false)
    {
        hit = default;
        if (disposed || aether.IsLocked || Vector2.DistanceSquared(from, to) < 1e-12f) return false;
        Fixture? best = null;
        AVector2 bestPoint = default, bestNormal = default;
        var bestFraction = 1f;
        aether.RayCast((fixture, point, normal, fraction) =>
        {
            if (fixture.Tag is not CollisionShape || (fixture.IsSensor && !includeSensors)) return -1f;
            best = fixture;
            bestPoint = point;
            bestNormal = normal;
            bestFraction = fraction;
            return fraction;
        }, from.ToAether(), to.ToAether());
        if (best?.Tag is not CollisionShape shape || shape.Record is not { } record) return false;
        hit = new RaycastHit2D(shape, record.Owner, bestPoint.ToNumerics(), bestNormal.ToNumerics(),
            bestFraction * Vector2.Distance(from, to));
        return true;
    }

    /// <summary>A shape that contains the world point, or null.</summary>
    public CollisionShape? OverlapPoint(Vector2 point, bool includeSensors = true)
    {
        if (disposed || aether.IsLocked) return null;
        var p = point.ToAether();
        var e = new AVector2(1e-4f, 1e-4f);
        var box = new AABB(p - e, p + e);
        CollisionShape? found = null;
        aether.QueryAABB(fixture =>
        {
            if (fixture.Tag is CollisionShape s && (includeSensors || !fixture.IsSensor) && fixture.TestPoint(ref p))
            {
                found = s;
                return false;
            }
            return true;
        }, ref box);
        return found;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var r in records)
        {
            if (r.Rigid is { } rb) rb.Record = null;
            foreach (var s in r.Shapes)
            {
                s.Fixtures.Clear();
                s.Record = null;
            }
        }
        records.Clear();
        recordsByOwner.Clear();
        shapes.Clear();
        pending.Clear();
        touching.Clear();
        ignored.Clear();
        aether.Clear();
    }
}
