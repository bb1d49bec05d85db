namespace Sniffpath.Engine.Rendering;

/// <summary>
/// The world view: centred on its object, <see cref="height"/> world units tall, the width following
/// the portrait canvas (9:16). Drawn under the screen-space canvases.
/// </summary>
public sealed class Camera2D : Component
{
    public float height = 16f;
    public Color background = new(120, 200, 235);
}
