using System.Collections.Concurrent;

namespace Sniffpath.Engine;

/// <summary>
/// Work handed to the main thread: any thread may <see cref="Post"/> an action, and the world runs
/// what is waiting once per frame, just before the frame steps, whatever components are placed.
/// </summary>
public sealed class MainThreadInbox
{
    private readonly ConcurrentQueue<Action> actions = new();

    /// <summary>Actions waiting for the next frame.</summary>
    public int Count => actions.Count;

    /// <summary>Queues <paramref name="action"/> to run on the main thread in the next frame; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        actions.Enqueue(action);
    }

    /// <summary>
    /// Runs, in order, the actions that were queued before this call; actions they queue wait for
    /// the next call, so a queue that refills itself cannot hold a frame forever. Main thread only.
    /// An action that throws is dropped; the exception goes on to the caller, the rest stay queued.
    /// </summary>
    internal int RunPending()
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
