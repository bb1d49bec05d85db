/*
 * Builds the small scenes the physics tests run on and records the contacts they produce. The
 * builders create an object directly in the given World, add its components and return it, while
 * ContactLog stores what the engine reports and can run a test's own action from inside the
 * handler.
 */
using System.Numerics;
using Sniffpath.Engine.Physics;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Engine.Tests.Physics;

/// <summary>Records every begin contact it is told about; an optional action runs inside the handler.</summary>
public sealed class ContactLog : Component, IContactBegin
{
    public List<SceneObject> Others { get; } = new();

    public Action<SceneObject>? OnBegin { get; set; }

    public void OnContactBegin(SceneObject other)
    {
        // Recorded before the action runs, so the entry is there even if the action destroys or
        // disables the objects involved.
        Others.Add(other);
        OnBegin?.Invoke(other);
    }
}

internal static class PhysicsKit
{
    public static SceneObject StaticBox(World w, string name, Vector2 position, Vector2 size)
    {
        var o = w.CreateObject(name, new Vector3(position, 0));
        // No rigid body is added, which is what makes the box static.
        o.AddComponent(new BoxShape { size = size });
        return o;
    }

    public static SceneObject Ball(World w, string name, Vector2 position, float radius = 0.25f,
        BodyType2D type = BodyType2D.Dynamic, float gravityScale = 1f, bool bullet = false)
    {
        var o = w.CreateObject(name, new Vector3(position, 0));
        o.AddComponent(new RigidBody2D { bodyType = type, gravityScale = gravityScale, bullet = bullet });
        o.AddComponent(new CircleShape { radius = radius });
        return o;
    }

    public static SceneObject DynamicBox(World w, string name, Vector2 position, Vector2 size, float gravityScale = 1f)
    {
        var o = w.CreateObject(name, new Vector3(position, 0));
        // Rotation is locked, so a box lands flat and its resting height is exactly half its size
        // above the surface.
        o.AddComponent(new RigidBody2D { gravityScale = gravityScale, fixedRotation = true });
        o.AddComponent(new BoxShape { size = size });
        return o;
    }

    public static SceneObject Tiles(World w, string name, float cell, params string[] rows)
    {
        var o = w.CreateObject(name);
        // The layer has to come first: adding a TileShape to an object without a TileLayer throws.
        o.AddComponent(new TileLayer { cell = cell, rows = rows });
        o.AddComponent<TileShape>();
        return o;
    }

    /// <summary>AddComponent with the component's own type.</summary>
    public static T Attach<T>(this SceneObject o, T component) where T : Component => (T)o.AddComponent(component);

    /// <summary>
    /// Adds a new log on every call, so call it once per object and keep the result.
    /// </summary>
    public static ContactLog Log(SceneObject o) => o.AddComponent<ContactLog>();

    public static Vector2 Pos(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);
}
