using System.Numerics;
using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>
/// Base of every level object. Holds the two hooks level designers wire (<see cref="OnTriggerEnter"/>
/// runs first when the nose touches the object, <see cref="CustomEvent"/> at class-specific moments)
/// and the conventions the objects share: the kind of a body, the goal tracker above the object,
/// spawning an effect and deferred destruction.
/// </summary>
public abstract class TriggerObjectAction : Component, ITriggerObject
{
    public EventHook OnTriggerEnter = new();
    public EventHook CustomEvent = new();

    public virtual void OnTriggerEnterObject(SceneObject objectTrigger)
    {
        OnTriggerEnter.Invoke();
    }

    public virtual void CustomEventInvoke()
    {
        CustomEvent.Invoke();
    }

    /// <summary>
    /// The kind of a body: the exact run-time class of the first component on its object that is an
    /// <see cref="ITriggerObject"/>, or null when there is none. Derived classes do not count as their base.
    /// </summary>
    public static Type? KindOf(SceneObject? other) => other?.GetComponent<ITriggerObject>()?.GetType();

    /// <summary>True when the kind of <paramref name="other"/> is exactly <typeparamref name="T"/>.</summary>
    public static bool IsKind<T>(SceneObject? other) where T : ITriggerObject => KindOf(other) == typeof(T);

    /// <summary>The goal tracker of this object's level: on this object or the nearest ancestor, looked up now.</summary>
    protected LevelController? GoalTracker()
    {
        var tracker = SceneObject.GetComponentInParent<LevelController>();
        if (tracker is null) World.Log.Info($"{GetType().Name} '{SceneObject.Name}' has no goal tracker above it; the report was skipped.");
        return tracker;
    }

    /// <summary>Spawns a copy of an effect template at a world position, with no rotation, as a root object.</summary>
    protected void SpawnEffect(SceneObject? template, Vector3 position)
    {
        if (template is null)
        {
            World.Log.Info($"{GetType().Name} '{SceneObject.Name}': no effect template is set; no effect was spawned.");
            return;
        }
        World.Spawn(template, position, 0f);
    }

    /// <summary>The registry's effect templates (null without a registry).</summary>
    protected static Refer? Registry => Refer.IsLive ? Refer.instance : null;

    /// <summary>
    /// The way a creature dies: the destroy effect at <paramref name="effectAt"/>, then
    /// <see cref="CustomEvent"/>, then this object goes at the end of the frame.
    /// </summary>
    protected void DieWithEffectAt(Vector3 effectAt)
    {
        SpawnEffect(Registry?.destroyObjectEffect, effectAt);
        CustomEvent.Invoke();
        DestroyObject(SceneObject);
    }

    /// <summary>Destroys a whole object at the end of the frame.</summary>
    protected void DestroyObject(SceneObject? target) => World.Destroy(target);

    /// <summary>True when a content list entry can be acted on; otherwise logs that it was skipped.</summary>
    protected bool IsUsableEntry(SceneObject? entry, string listName, int index)
    {
        if (entry is { IsAlive: true }) return true;
        World.Log.Info($"{GetType().Name} '{SceneObject.Name}': entry {index} of {listName} is {(entry is null ? "empty" : "already destroyed")}; skipped.");
        return false;
    }
}
