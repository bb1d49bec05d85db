using Sniffpath.Engine;
using Sniffpath.Engine.UI;

namespace Sniffpath.Engine.Host;

/// <summary>The active canvases of a world in drawing order: sort order, then listing order. Allocates nothing.</summary>
public static class CanvasOrder
{
    public static void Collect(World world, List<Canvas> into)
    {
        into.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].IsAlive) Visit(roots[i], into);
        // Insertion sort: stable, and there are only a few canvases.
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].sortOrder > c.sortOrder)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    private static void Visit(SceneObject o, List<Canvas> into)
    {
        if (!o.ActiveSelf) return;
        if (o.GetComponent<Canvas>() is { Enabled: true } canvas) into.Add(canvas);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], into);
    }
}
