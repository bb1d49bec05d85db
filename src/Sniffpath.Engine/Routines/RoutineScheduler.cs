using System.Collections;
using System.Reflection;

namespace Sniffpath.Engine;

/// <summary>
/// Resumes timed routines and runs delayed calls. Starting or stopping routines from inside a
/// routine is safe: each pass works on a snapshot, and a routine started during a pass first runs
/// at once (up to its first wait) and is then resumed from the next pass on.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World world;
    private List<Routine> waitingTime = new();
    private List<Routine> waitingEndOfFrame = new();
    // The lists of the pass before, emptied and reused, so resuming routines allocates nothing.
    private List<Routine>? spareTime = new();
    private List<Routine>? spareEndOfFrame = new();
    private readonly List<DelayedCall> delayedCalls = new();

    internal RoutineScheduler(World world) => this.world = world;

    private sealed record DelayedCall(Component Owner, MethodInfo Method, double DueAt);

    /// <summary>Routines currently waiting (for tests and diagnostics).</summary>
    public int WaitingCount => waitingTime.Count + waitingEndOfFrame.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            // Like the editor's engines: a routine cannot start on an inactive object.
            world.Log.Info($"A routine of {owner.GetType().Name} on '{owner.SceneObject.Name}' was not started: the object is inactive.");
            routine.Stop();
            return routine;
        }
        owner.Routines.Add(routine);
        // The first stretch runs at once, maybe from outside a frame: in the owner's world.
        using var scope = world.Enter();
        Advance(routine);
        return routine;
    }

    /// <summary>Runs the routine to its next wait and files it under that wait.</summary>
    private void Advance(Routine routine)
    {
        if (!routine.IsRunning) return;
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch
        {
            routine.Stop();
            throw;
        }
        if (!routine.IsRunning) return;
        if (!more) { routine.Stop(); return; }
        var time = world.Time;
        routine.YieldFrame = time.FrameCount;
        switch (routine.Body.Current)
        {
            case null or Wait.NextFrameWait:
                routine.ResumeAt = double.NegativeInfinity;
                routine.Condition = null;
                waitingTime.Add(routine);
                break;
            case Wait.EndOfFrameWait:
                waitingEndOfFrame.Add(routine);
                break;
            case Wait.SecondsWait s:
                routine.ResumeAt = time.Time + s.Duration;
                routine.Condition = null;
                waitingTime.Add(routine);
                break;
            case Wait.UntilWait u:
                routine.ResumeAt = double.NegativeInfinity;
                routine.Condition = u.Condition;
                waitingTime.Add(routine);
                break;
            case IEnumerator nested:
                throw new InvalidOperationException($"A routine of {routine.Owner.GetType().Name} yielded a nested routine; start it with StartRoutine and wait on a condition instead ({nested.GetType().Name}).");
            default:
                throw new InvalidOperationException($"A routine of {routine.Owner.GetType().Name} yielded {routine.Body.Current}, which is not a wait.");
        }
    }

    private static bool OwnerCanRun(Routine r) =>
        r.IsRunning && r.Owner.IsAlive && r.Owner.SceneObject.ActiveInHierarchy;

    /// <summary>Frame order step 5: routines whose wait is over, then delayed calls that are due.</summary>
    internal void ResumeDue()
    {
        var now = world.Time.Time;
        var frame = world.Time.FrameCount;
        var batch = waitingTime;
        waitingTime = spareTime ?? new List<Routine>(batch.Count);
        spareTime = null;
        for (var i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            if (!OwnerCanRun(r)) { r.Stop(); continue; }
            try
            {
                var due = r.YieldFrame < frame
                    && now + 1e-9 >= r.ResumeAt
                    && (r.Condition is null || r.Condition());
                if (due) Advance(r);
                else waitingTime.Add(r);
            }
            catch
            {
                KeepUnvisited(batch, i, waitingTime);
                throw;
            }
        }
        batch.Clear();
        spareTime = batch;
        RunDelayedCalls(now);
    }

    /// <summary>
    /// When a routine throws, the error goes to the caller of the frame; the routines of the pass that
    /// were not yet looked at stay waiting, so one faulty routine does not silently end all the others.
    /// </summary>
    private static void KeepUnvisited(List<Routine> batch, int failed, List<Routine> waiting)
    {
        for (var j = failed + 1; j < batch.Count; j++) waiting.Add(batch[j]);
    }

    /// <summary>Frame order step 7: routines that waited for the end of this frame.</summary>
    internal void ResumeEndOfFrame()
    {
        var batch = waitingEndOfFrame;
        waitingEndOfFrame = spareEndOfFrame ?? new List<Routine>(batch.Count);
        spareEndOfFrame = null;
        for (var i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            if (!OwnerCanRun(r)) { r.Stop(); continue; }
            try { Advance(r); }
            catch
            {
                KeepUnvisited(batch, i, waitingEndOfFrame);
                throw;
            }
        }
        batch.Clear();
        spareEndOfFrame = batch;
    }

    internal void Invoke(Component owner, string methodName, float delaySeconds)
    {
        var method = FindMethod(owner.GetType(), methodName)
            ?? throw new MissingMethodException($"{owner.GetType().Name} has no parameterless method '{methodName}' to call later.");
        delayedCalls.Add(new DelayedCall(owner, method, world.Time.Time + delaySeconds));
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }

    private void RunDelayedCalls(double now)
    {
        if (delayedCalls.Count == 0) return;
        var anyDue = false;
        for (var i = 0; i < delayedCalls.Count && !anyDue; i++) anyDue = now + 1e-9 >= delayedCalls[i].DueAt || !delayedCalls[i].Owner.IsAlive;
        if (!anyDue) return;
        var due = new List<DelayedCall>();
        for (var i = 0; i < delayedCalls.Count; i++)
        {
            var call = delayedCalls[i];
            if (!call.Owner.IsAlive) { delayedCalls.RemoveAt(i--); continue; }
            if (now + 1e-9 >= call.DueAt) { due.Add(call); delayedCalls.RemoveAt(i--); }
        }
        var ordered = due.OrderBy(c => c.DueAt).ToList();
        for (var i = 0; i < ordered.Count; i++)
        {
            var call = ordered[i];
            if (!call.Owner.IsAlive) continue;
            try
            {
                // Unwrapped, so the caller sees the operation's own exception.
                call.Method.Invoke(call.Owner, BindingFlags.DoNotWrapExceptions, null, null, null);
            }
            catch
            {
                // The calls after the failing one have not run: they run in the next frame.
                delayedCalls.AddRange(ordered.Skip(i + 1));
                throw;
            }
        }
    }

    internal void DropOwnedBy(Component c) => delayedCalls.RemoveAll(d => ReferenceEquals(d.Owner, c));

    /// <summary>Delayed calls not yet run (for tests and diagnostics).</summary>
    public int PendingCallCount => delayedCalls.Count;
}
