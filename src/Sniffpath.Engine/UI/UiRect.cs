using System.Numerics;

namespace Sniffpath.Engine.UI;

/// <summary>
/// A screen-space rectangle of the canvas, in virtual canvas pixels (720 x 1280, y up, origin at the
/// centre of the parent rectangle). The rectangle's centre is the parent's anchor point
/// (<see cref="anchor"/>: (0,0) bottom left to (1,1) top right of the parent) plus the object's local
/// position; its size is <see cref="size"/> times the object's scale. Objects without a rect take
/// their parent's rectangle shifted by their local position.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 size = new(100, 100);
    /// <summary>Stretch to the parent's full size (a background, a full-screen panel).</summary>
    public bool stretch;
}

/// <summary>A rectangle on the canvas: centre and size in canvas pixels, y up from the canvas centre.</summary>
public readonly record struct ScreenRect(Vector2 Center, Vector2 Size)
{
    public bool Contains(Vector2 p) =>
        MathF.Abs(p.X - Center.X) <= Size.X / 2f && MathF.Abs(p.Y - Center.Y) <= Size.Y / 2f;
}
