using System.Diagnostics;

namespace Sniffpath.Game.Platform;

/// <summary>
/// Delivers callbacks on one background thread of its own, each after its delay, in order of due
/// time (callbacks due at the same time keep the order they were posted in). This is how real ad
/// services answer: later, and not on the game's thread.
/// </summary>
public sealed class WorkerThreadDelivery : IAdCallbackDelivery, IDisposable
{
    private readonly object gate = new();
    private readonly PriorityQueue<Action, (long Due, long Order)> queue = new();
    private readonly Thread thread;
    private readonly Action<Exception>? onError;
    private long posted;
    private bool running;
    private bool stopping;

    /// <param name="onError">Told about a callback that threw; the thread goes on with the next one.</param>
    public WorkerThreadDelivery(Action<Exception>? onError = null, string threadName = "Ad service")
    {
        this.onError = onError;
        thread = new Thread(Run) { IsBackground = true, Name = threadName };
        thread.Start();
    }

    /// <summary>The managed id of the delivering thread.</summary>
    public int ThreadId => thread.ManagedThreadId;

    public void Post(Action callback, TimeSpan delay)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var due = Stopwatch.GetTimestamp() + (long)(Math.Max(0, delay.TotalSeconds) * Stopwatch.Frequency);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(stopping, this);
            queue.Enqueue(callback, (due, posted++));
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until nothing is queued or running; false if <paramref name="timeout"/> passed first.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var end = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (gate)
        {
            while (queue.Count > 0 || running)
            {
                var left = end - Stopwatch.GetTimestamp();
                if (left <= 0) return false;
                Monitor.Wait(gate, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            Action next;
            lock (gate)
            {
                while (true)
                {
                    if (stopping) return;
                    if (queue.TryPeek(out _, out var key))
                    {
                        var wait = key.Due - Stopwatch.GetTimestamp();
                        if (wait <= 0)
                        {
                            next = queue.Dequeue();
                            running = true;
                            break;
                        }
                        Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Max(0.001, (double)wait / Stopwatch.Frequency)));
                    }
                    else Monitor.Wait(gate);
                }
            }
            try
            {
                next();
            }
            catch (Exception e)
            {
                // An exception escaping a background thread would end the process.
                onError?.Invoke(e);
            }
            finally
            {
                lock (gate)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (stopping) return;
            stopping = true;
            queue.Clear();
            Monitor.PulseAll(gate);
        }
        if (Thread.CurrentThread != thread) thread.Join(TimeSpan.FromSeconds(2));
    }
}
