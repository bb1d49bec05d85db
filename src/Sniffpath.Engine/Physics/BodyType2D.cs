namespace Sniffpath.Engine.Physics;

/// <summary>
/// How a rigid body moves: by forces and contacts, by its velocity only, or not at all.
/// Only pairs with at least one dynamic body collide or report contacts: a kinematic body passes
/// through walls (static shapes) and other kinematic bodies, so a steered body that must stop at
/// walls is dynamic (with gravity scale 0 if it should float).
/// </summary>
public enum BodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}
