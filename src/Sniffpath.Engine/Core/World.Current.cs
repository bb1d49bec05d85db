namespace Sniffpath.Engine;

public sealed partial class World
{
    // One current world per thread: tests run worlds side by side on their own threads, and code
    // on a worker thread (an ad service's callbacks) has none, so it must use the world it captured.
    [ThreadStatic] private static World? current;

    /// <summary>
    /// The world running on this thread: the one whose frame, scene load or object creation is in
    /// progress; between those, the world made (or entered) last on this thread. Null on a thread
    /// that never made or entered one, and after the current world is disposed.
    /// </summary>
    public static World? Current => current;

    /// <summary>This world's single instances (see <see cref="SingleInstances"/>).</summary>
    public SingleInstances Singles { get; } = new();

    /// <summary>
    /// Makes this world current on this thread until the returned scope is disposed, then gives the
    /// previous one back. Every frame, scene load and object creation enters its world this way;
    /// tests that drive two worlds by hand enter the one they touch.
    /// </summary>
    public CurrentScope Enter()
    {
        var previous = current;
        current = this;
        return new CurrentScope(previous);
    }

    /// <summary>The instance of <typeparamref name="T"/> in the current world, or null (backs the game's <c>instance</c> statics).</summary>
    public static T? CurrentSingle<T>() where T : Component => current?.Singles.Get<T>();

    /// <summary>
    /// Registers <paramref name="value"/> in its own world's single instances; null forgets the
    /// current world's instance of <typeparamref name="T"/>.
    /// </summary>
    public static void SetCurrentSingle<T>(T? value) where T : Component
    {
        if (value is null) current?.Singles.Set<T>(null);
        else value.World.Singles.Set(value);
    }

    /// <summary>Restores the world that was current before <see cref="Enter"/>.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        private readonly World? previous;

        internal CurrentScope(World? previous) => this.previous = previous;

        public void Dispose() => current = previous is { IsDisposed: false } ? previous : null;
    }
}
