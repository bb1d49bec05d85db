using System.Collections;

namespace Sniffpath.Engine;

/// <summary>A running timed routine. It belongs to the component that started it and ends with it.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    internal IEnumerator Body { get; }

    public bool IsRunning { get; private set; } = true;

    internal double ResumeAt;
    internal long YieldFrame;
    internal Func<bool>? Condition;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.Routines.Remove(this);
    }
}
