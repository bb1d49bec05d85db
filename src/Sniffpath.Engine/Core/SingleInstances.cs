namespace Sniffpath.Engine;

/// <summary>
/// The single instances of one world, one per component class: the registry, the level flow, the
/// ads controller and the like. The game's <c>instance</c> statics read and write the current
/// world's set (<see cref="World.Current"/>), so two worlds in one process never see each other's.
/// Reading is safe from any thread, for code that captured its world; writing happens on the
/// world's own thread, in creation steps.
/// </summary>
public sealed class SingleInstances
{
    private readonly Dictionary<Type, Component> byClass = new();

    /// <summary>The instance registered for <typeparamref name="T"/>, alive or not, or null.</summary>
    public T? Get<T>() where T : Component
    {
        lock (byClass) return byClass.TryGetValue(typeof(T), out var c) ? (T)c : null;
    }

    /// <summary>Registers <paramref name="value"/> as the instance of <typeparamref name="T"/>; null forgets it.</summary>
    public void Set<T>(T? value) where T : Component
    {
        lock (byClass)
        {
            if (value is null) byClass.Remove(typeof(T));
            else byClass[typeof(T)] = value;
        }
    }

    internal void Clear()
    {
        lock (byClass) byClass.Clear();
    }
}
