using System.Numerics;

namespace Sniffpath.Engine.Rendering;

/// <summary>Draws a sprite centred on its object, <see cref="size"/> world units large, in the object's transform.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Vector2 size = Vector2.One;
    public Color color = Color.White;
    /// <summary>Higher draws later (on top).</summary>
    public int order;
}
