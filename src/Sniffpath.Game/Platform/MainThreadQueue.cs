using System.Collections.Concurrent;

namespace Sniffpath.Game.Platform;

/// <summary>
/// The main-thread executor as a queue: any thread adds actions, and the main thread runs them
/// once per frame with <see cref="RunPending"/> (the <see cref="MainThreadDispatcher"/> component
/// does that in its frame step).
/// </summary>
public sealed class MainThreadQueue : IMainThreadExecutor
{
    private readonly ConcurrentQueue<Action> actions = new();

    /// <summary>Actions waiting for the next frame.</summary>
    public int Count => actions.Count;

    public void ExecuteInUpdate(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        actions.Enqueue(action);
    }

    /// <summary>
    /// Runs, in order, the actions that were queued before this call; actions they queue wait for
    /// the next call, so a queue that refills itself cannot hold a frame forever. Main thread only.
    /// An action that throws is dropped; the exception goes on to the caller, the rest stay queued.
    /// </summary>
    public int RunPending()
    {
        var due = actions.Count;
        var ran = 0;
        while (ran < due && actions.TryDequeue(out var action))
        {
            ran++;
            action();
        }
        return ran;
    }
}
