using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Sniffpath.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>How many Aether contacts touch per pair of shapes; a pair begins when this leaves 0.</summary>
    private readonly Dictionary<ShapePair, int> touching = new();
    private readonly HashSet<ShapePair> ignored = new();
    private List<PendingContact> pending = new();
    private List<PendingContact> delivering = new();

    // Runs inside the Aether step, where the world is locked: only record.
    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is CollisionShape a && contact.FixtureB.Tag is CollisionShape b &&
            a.Record is { } ra && b.Record is { } rb)
        {
            var key = new ShapePair(a, b);
            touching.TryGetValue(key, out var n);
            touching[key] = n + 1;
            // A tile shape has many fixtures: sliding from one rectangle to the next is one touch.
            if (n == 0) pending.Add(new PendingContact(a, ra.Owner, b, rb.Owner));
        }
        return true;
    }

    // Inside the step, or at once when a body or fixture is removed or disabled.
    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is not CollisionShape a || contact.FixtureB?.Tag is not CollisionShape b) return;
        var key = new ShapePair(a, b);
        if (!touching.TryGetValue(key, out var n)) return;
        if (n <= 1) touching.Remove(key);
        else touching[key] = n - 1;
    }

    private bool ShouldCollide(Fixture fixtureA, Fixture fixtureB) =>
        ignored.Count == 0 ||
        fixtureA.Tag is not CollisionShape a || fixtureB.Tag is not CollisionShape b ||
        !ignored.Contains(new ShapePair(a, b));

    /// <summary>
    /// Calls <see cref="IContactBegin.OnContactBegin"/> for the begin contacts of the last step, right
    /// after it: first on side A, then on side B, each time on the components of that side's body
    /// object and, for a shape on a child of its body, of the shape's own object too. <c>other</c> is
    /// the other side's body object. Only started, active and enabled components are called; a pair
    /// whose object was destroyed meanwhile is dropped (one merely marked for destruction is still alive).
    /// </summary>
    internal void DeliverContacts()
    {
        if (disposed || pending.Count == 0) return;
        (pending, delivering) = (delivering, pending);
        try
        {
            foreach (var c in delivering)
            {
                if (!Alive(c) || ignored.Contains(new ShapePair(c.ShapeA, c.ShapeB))) continue;
                Deliver(c.OwnerA, c.ShapeA.SceneObject, c.OwnerB);
                if (!Alive(c)) continue;
                Deliver(c.OwnerB, c.ShapeB.SceneObject, c.OwnerA);
            }
        }
        finally
        {
            delivering.Clear();
        }
    }

    private static bool Alive(in PendingContact c) =>
        c.OwnerA.IsAlive && c.OwnerB.IsAlive && c.ShapeA.IsAlive && c.ShapeB.IsAlive;

    private static void Deliver(SceneObject bodyObject, SceneObject shapeObject, SceneObject other)
    {
        CallHandlers(bodyObject, other);
        if (!ReferenceEquals(shapeObject, bodyObject)) CallHandlers(shapeObject, other);
    }

    private static void CallHandlers(SceneObject o, SceneObject other)
    {
        // Index loop: a handler may add components to its object; those are not started yet.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is IContactBegin handler && c.IsStarted && c.IsActiveAndEnabled) handler.OnContactBegin(other);
        }
    }
}
