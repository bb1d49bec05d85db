using System.Numerics;

namespace Sniffpath.Engine.Physics;

/// <summary>
/// Where a ray first met a shape. <see cref="SceneObject"/> is the object of the shape's body
/// (the rigid body's object, or the shape's own object for a static shape), as in contacts.
/// </summary>
public readonly record struct RaycastHit2D(CollisionShape Shape, SceneObject SceneObject, Vector2 Point, Vector2 Normal, float Distance);
