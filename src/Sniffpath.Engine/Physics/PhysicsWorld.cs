namespace Sniffpath.Engine.Physics;

/// <summary>The world's 2D physics (metres, y up, gravity down).</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    internal void Step(float dt) { _ = world; _ = dt; }

    internal void DeliverContacts() { }

    internal void OnObjectDestroyed(SceneObject o) { _ = o; }

    internal void OnComponentDestroyed(Component c) { _ = c; }

    public void Dispose() { }
}
