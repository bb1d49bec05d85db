using System.Numerics;

namespace Sniffpath.Engine;

/// <summary>
/// A change of a value over time, advanced by the world after the routines of each frame.
/// A tween reads its start value when it first advances, so a tween queued in a sequence starts
/// from wherever the previous one left the value.
/// </summary>
public abstract class Tween
{
    private Action? onComplete;

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public Func<float, float> Easing { get; set; } = Ease.Default;

    /// <summary>Adds a callback run once when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween where it is; no completion callback runs.</summary>
    public void Kill() => IsKilled = true;

    internal abstract Transform? Target { get; }

    /// <summary>Advances by <paramref name="dt"/>; returns the time left over once the tween is complete.</summary>
    internal float Advance(float dt)
    {
        if (IsKilled || IsComplete) return dt;
        var left = Step(dt);
        if (left >= 0)
        {
            IsComplete = true;
            onComplete?.Invoke();
        }
        return left;
    }

    /// <summary>Moves the value on; returns -1 while running, else the unused part of <paramref name="dt"/>.</summary>
    protected abstract float Step(float dt);
}

/// <summary>A tween of a <see cref="Vector3"/> property of a transform (scale or local position).</summary>
public sealed class Vector3Tween : Tween
{
    private readonly Transform target;
    private readonly Func<Transform, Vector3> get;
    private readonly Action<Transform, Vector3> set;
    private readonly Vector3 to;
    private readonly float duration;
    private Vector3 from;
    private float elapsed;
    private bool started;

    internal Vector3Tween(Transform target, Func<Transform, Vector3> get, Action<Transform, Vector3> set, Vector3 to, float duration)
    {
        this.target = target;
        this.get = get;
        this.set = set;
        this.to = to;
        this.duration = Math.Max(0f, duration);
    }

    internal override Transform? Target => target;

    protected override float Step(float dt)
    {
        if (!started)
        {
            started = true;
            from = get(target);
        }
        elapsed += dt;
        if (elapsed >= duration)
        {
            set(target, to);
            return elapsed - duration;
        }
        var t = Easing(elapsed / duration);
        set(target, Vector3.Lerp(from, to, t));
        return -1;
    }
}

/// <summary>Tweens played one after another; its completion runs after the last one's.</summary>
public sealed class TweenSequence : Tween
{
    private readonly List<Tween> steps = new();
    private int index;

    public TweenSequence Append(Tween tween)
    {
        steps.Add(tween);
        return this;
    }

    internal override Transform? Target => index < steps.Count ? steps[index].Target : null;

    internal bool Targets(Transform t) => steps.Any(s => ReferenceEquals(s.Target, t));

    protected override float Step(float dt)
    {
        var left = dt;
        while (index < steps.Count)
        {
            left = steps[index].Advance(left);
            if (left < 0) return -1;
            index++;
        }
        return Math.Max(0f, left);
    }
}
