namespace Sniffpath.Engine;

/// <summary>
/// A node of the scene graph: a name, an own active flag, a parent and children, a transform
/// and components. A scene object outside any world is a template (a prototype that spawning copies).
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The world the object lives in; null for a template.</summary>
    public World? World { get; internal set; }

    /// <summary>Kept when a scene load replaces the loaded scenes (only meaningful on a root).</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    /// <summary>The scene that created this object (build index), or -1 for spawned objects.</summary>
    public int SceneIndex { get; internal set; } = -1;

    internal bool IsDestroyed { get; set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>False once destroyed (at the end of the frame of the request) or when its world is disposed.</summary>
    public bool IsAlive => !IsDestroyed;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>Template objects attached under an object that is not in a world are plain data.</summary>
    public bool IsTemplate => World is null;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        if (World is null) { activeSelf = value; return; }
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        World.OnActiveChanged(this, wasActive);
    }

    // ---- hierarchy --------------------------------------------------------------------

    /// <summary>
    /// Attaches <paramref name="child"/> under this object (only for objects of the same world, or templates),
    /// keeping its local placement. A live child leaves the roots if it was one, and is enabled or disabled
    /// at once when the move changes whether it is active in the hierarchy.
    /// </summary>
    public void AddChild(SceneObject child)
    {
        if (child.World != World)
            throw new InvalidOperationException($"'{child.Name}' and '{Name}' belong to different worlds.");
        for (var o = this; o is not null; o = o.Parent)
            if (ReferenceEquals(o, child))
                throw new InvalidOperationException($"'{child.Name}' cannot be put under '{Name}', which lies inside it.");
        if (World is null) AttachChild(child);
        else World.Reparent(child, this);
    }

    internal void AttachChild(SceneObject child)
    {
        child.Parent?.children.Remove(child);
        child.Parent = this;
        children.Add(child);
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>The child at a slash-separated path of names below this object, or null.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var c in current.children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Slash-separated names from the root to this object.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    // ---- components -------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.SceneObject is not null && !ReferenceEquals(component.SceneObject, this))
            throw new InvalidOperationException($"{component.GetType().Name} already sits on '{component.SceneObject.Name}'.");
        component.SceneObject = this;
        components.Add(component);
        World?.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component component) => components.Remove(component);

    /// <summary>The first live component of type <typeparamref name="T"/> (a class or an interface) on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>This object first, then its ancestors; inactive objects included.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
            if (o.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>This object first, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && World is not null && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var c in children)
        {
            if (!includeInactive && !c.activeSelf) continue;
            if (c.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants, depth first; the same objects <see cref="GetComponentInChildren{T}"/> looks at.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // An object under an inactive parent is inactive although its own flag is on.
        if (!includeInactive && World is not null && !ActiveInHierarchy) return list;
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var c in children) c.CollectInChildren(list, includeInactive);
    }

    /// <summary>Every object of this subtree, depth first, this one first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public override string ToString() => $"SceneObject({Name})";
}
