using System.Numerics;

namespace Sniffpath.Engine.UI;

/// <summary>
/// The root of a screen-space user interface, drawn over the world in a 720 x 1280 virtual canvas.
/// Works out where each widget lies, and which button the pointer hits.
/// </summary>
public sealed class Canvas : Component
{
    public const float Width = 720f;
    public const float Height = 1280f;

    /// <summary>Higher canvases draw later and receive the pointer first.</summary>
    public int sortOrder;

    /// <summary>The rectangle of a widget object under this canvas, in canvas pixels (y up, origin at the centre).</summary>
    public static ScreenRect RectOf(SceneObject o)
    {
        if (o.GetComponent<Canvas>() is not null || o.Parent is null)
            return new ScreenRect(Vector2.Zero, new Vector2(Width, Height));
        var parent = RectOf(o.Parent);
        var parentScale = ScaleOf(o.Parent);
        var rect = o.GetComponent<UiRect>();
        var local = o.Transform.LocalPosition;
        var scale = new Vector2(o.Transform.LocalScale.X, o.Transform.LocalScale.Y);
        if (rect is null)
            return new ScreenRect(parent.Center + new Vector2(local.X, local.Y) * parentScale, parent.Size * scale);
        if (rect.stretch)
            return new ScreenRect(parent.Center + new Vector2(local.X, local.Y) * parentScale, parent.Size * scale);
        var anchorPoint = parent.Center + (rect.anchor - new Vector2(0.5f, 0.5f)) * parent.Size;
        var size = rect.size * ScaleOf(o);
        return new ScreenRect(anchorPoint + new Vector2(local.X, local.Y) * parentScale, size);
    }

    /// <summary>The product of the local scales from the canvas down to <paramref name="o"/>.</summary>
    public static Vector2 ScaleOf(SceneObject o)
    {
        var s = Vector2.One;
        for (var x = o; x is not null && x.GetComponent<Canvas>() is null; x = x.Parent)
            s *= new Vector2(x.Transform.LocalScale.X, x.Transform.LocalScale.Y);
        return s;
    }

    /// <summary>The topmost button under a canvas point (one that cannot be pressed now included: it takes the press and does nothing), or null.</summary>
    public Button? HitTest(Vector2 point)
    {
        Button? hit = null;
        Visit(SceneObject, point, ref hit);
        return hit;
    }

    private static void Visit(SceneObject o, Vector2 point, ref Button? hit)
    {
        if (!o.ActiveInHierarchy) return;
        // A button that cannot be pressed yet still covers what lies under it: the press lands on it
        // (and does nothing) rather than on whatever is behind.
        if (o.GetComponent<Button>() is { Enabled: true } b && RectOf(o).Contains(point)
            && (o.GetComponent<ScrollGrid>() is null))
        {
            var clip = o.GetComponentInParent<ScrollGrid>();
            if (clip is null || clip.SceneObject == o || RectOf(clip.SceneObject).Contains(point)) hit = b;
        }
        foreach (var c in o.Children) Visit(c, point, ref hit);
    }
}
