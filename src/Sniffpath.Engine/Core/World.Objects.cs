using System.Numerics;

namespace Sniffpath.Engine;

public sealed partial class World
{
    // ---- adding objects -------------------------------------------------------------------

    /// <summary>Puts a new object (or a whole new tree) into the world as a root and creates its components.</summary>
    public SceneObject Add(SceneObject root, int sceneIndex = -1)
    {
        if (root.World is not null) throw new InvalidOperationException($"'{root.Name}' is already in a world.");
        if (root.Parent is not null) throw new InvalidOperationException($"'{root.Name}' is not a root.");
        using var scope = Enter();
        Attach(root, sceneIndex);
        roots.Add(root);
        Activate(root);
        return root;
    }

    /// <summary>Puts a new object (or tree) into the world under <paramref name="parent"/>.</summary>
    public SceneObject AddUnder(SceneObject child, SceneObject parent)
    {
        if (child.World is not null) throw new InvalidOperationException($"'{child.Name}' is already in a world.");
        if (parent.World != this) throw new InvalidOperationException($"'{parent.Name}' is not in this world.");
        using var scope = Enter();
        parent.AttachChild(child);
        Attach(child, parent.SceneIndex);
        if (child.ActiveInHierarchy) Activate(child);
        return child;
    }

    /// <summary>A new empty object at a world position, as a root.</summary>
    public SceneObject CreateObject(string name, Vector3 position = default)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        return Add(o);
    }

    private void Attach(SceneObject root, int sceneIndex)
    {
        foreach (var o in root.SelfAndDescendants())
        {
            o.World = this;
            o.SceneIndex = sceneIndex;
            foreach (var c in o.Components) Register(c);
        }
    }

    private void Register(Component c)
    {
        if (c is IFrameStep) frameSteppers.Add(c);
        if (c is IFixedStep) fixedSteppers.Add(c);
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        using var scope = Enter();
        if (c.SceneObject.ActiveInHierarchy) CreateAndEnable(c);
    }

    // ---- activity -------------------------------------------------------------------------

    /// <summary>Runs creation and enabling for every component of the active part of a subtree.</summary>
    private void Activate(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        foreach (var c in o.Components.ToArray()) CreateAndEnable(c);
        foreach (var child in o.Children.ToArray())
            if (child.ActiveSelf) Activate(child);
    }

    private static void Deactivate(SceneObject o)
    {
        foreach (var c in o.Components.ToArray()) DisableAndStop(c);
        foreach (var child in o.Children.ToArray())
            if (child.ActiveSelf) Deactivate(child);
    }

    private void CreateAndEnable(Component c)
    {
        // A creation step earlier in the same pass may have deactivated the object: the remaining
        // components are then created when it next becomes active, not now.
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            c.RunCreate();
        }
        if (!c.Enabled || c.IsEnabledCalled || c.IsDestroyed || c.SceneObject.DestroyRequested || c.DestroyRequested) return;
        if (!c.SceneObject.ActiveInHierarchy) return;
        c.IsEnabledCalled = true;
        c.RunEnable();
        if (!c.IsStarted) pendingStart.Add(c);
    }

    private static void DisableAndStop(Component c)
    {
        foreach (var r in c.Routines.ToArray()) r.Stop();
        if (!c.IsEnabledCalled) return;
        c.IsEnabledCalled = false;
        c.RunDisable();
    }

    /// <summary>Moves a live object under another one of this world (see <see cref="SceneObject.AddChild"/>).</summary>
    internal void Reparent(SceneObject child, SceneObject parent)
    {
        var wasActive = child.ActiveInHierarchy;
        if (child.Parent is null) roots.Remove(child);
        parent.AttachChild(child);
        OnActiveChanged(child, wasActive);
    }

    internal void OnActiveChanged(SceneObject o, bool wasActive)
    {
        var now = o.ActiveInHierarchy;
        if (now == wasActive) return;
        using var scope = Enter();
        if (now) Activate(o);
        else Deactivate(o);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy || c.IsDestroyed) return;
        using var scope = Enter();
        if (c.Enabled) CreateAndEnable(c);
        else if (c.IsEnabledCalled)
        {
            c.IsEnabledCalled = false;
            c.RunDisable();
        }
    }

    // ---- survival ----------------------------------------------------------------------------

    /// <summary>Keeps the root of <paramref name="o"/> (and so <paramref name="o"/>) when a scene load replaces the loaded scenes.</summary>
    public void KeepAcrossSceneLoads(SceneObject o)
    {
        var root = o;
        while (root.Parent is not null) root = root.Parent;
        root.SurvivesSceneLoads = true;
    }

    // ---- destruction --------------------------------------------------------------------------

    /// <summary>
    /// Destroys the object with its subtree at the end of the current frame. Until then it stays
    /// alive and readable, so the rest of a running handler still sees it.
    /// </summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyed || o.DestroyRequested || o.World != this) return;
        o.DestroyRequested = true;
        pendingDestroyObjects.Add(o);
    }

    /// <summary>Removes one component (not its object) at the end of the current frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed || c.DestroyRequested || c.SceneObject.World != this) return;
        c.DestroyRequested = true;
        pendingDestroyComponents.Add(c);
    }

    /// <summary>Applies every destruction requested so far (frame order step 8).</summary>
    private void ApplyPendingDestruction()
    {
        while (pendingDestroyObjects.Count > 0 || pendingDestroyComponents.Count > 0)
        {
            var components = pendingDestroyComponents.ToArray();
            pendingDestroyComponents.Clear();
            foreach (var c in components) DestroyComponentNow(c);

            var objects = pendingDestroyObjects.ToArray();
            pendingDestroyObjects.Clear();
            foreach (var o in objects) DestroyNow(o);
        }
        CompactLists();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DisableAndStop(c);
        if (c.IsCreated) c.RunDestroyed();
        c.IsDestroyed = true;
        Routines.DropOwnedBy(c);
        Physics.OnComponentDestroyed(c);
        c.SceneObject.RemoveComponentEntry(c);
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        if (o.ActiveInHierarchy) Deactivate(o);
        foreach (var d in o.SelfAndDescendants().ToArray())
        {
            foreach (var c in d.Components.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (c.IsCreated) c.RunDestroyed();
                c.IsDestroyed = true;
                Routines.DropOwnedBy(c);
                foreach (var r in c.Routines.ToArray()) r.Stop();
            }
            d.IsDestroyed = true;
            Physics.OnObjectDestroyed(d);
            Tweens.KillTweensOf(d.Transform);
        }
        if (o.Parent is null) roots.Remove(o);
        else o.DetachFromParent();
    }

    private void CompactLists()
    {
        frameSteppers.RemoveAll(c => c.IsDestroyed);
        fixedSteppers.RemoveAll(c => c.IsDestroyed);
        pendingStart.RemoveAll(c => c.IsDestroyed);
    }
}
