namespace Sniffpath.Engine;

public sealed partial class World
{
    /// <summary>The first component of type <typeparamref name="T"/> on an active object of the loaded scenes (roots in load order, depth first).</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var root in roots)
        {
            if (root.IsDestroyed) continue;
            if (root.GetComponentInChildren<T>() is { } found) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active objects of the loaded scenes, in listing order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in roots.ToArray())
            if (!root.IsDestroyed) list.AddRange(root.GetComponentsInChildren<T>());
        return list;
    }

    /// <summary>The first object with this name among the active objects of the loaded scenes.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var root in roots)
            foreach (var o in root.SelfAndDescendants())
                if (o.Name == name && o.ActiveInHierarchy && !o.IsDestroyed) return o;
        return null;
    }
}
