using System.Numerics;

namespace Sniffpath.Engine;

/// <summary>Creates and advances tweens. Every tween starts playing when it is made (a sequence when it is played).</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> running = new();
    private readonly List<Tween> added = new();

    public int RunningCount => running.Count + added.Count;

    /// <summary>Tweens the local scale of <paramref name="target"/> to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public Tween ScaleTo(Transform target, Vector3 to, float duration) =>
        Play(MakeScale(target, to, duration));

    /// <summary>Tweens the local position of <paramref name="target"/> to <paramref name="to"/>.</summary>
    public Tween MoveLocalTo(Transform target, Vector3 to, float duration) =>
        Play(MakeMoveLocal(target, to, duration));

    /// <summary>A scale tween that is not yet playing, for a sequence.</summary>
    public static Tween MakeScale(Transform target, Vector3 to, float duration) =>
        new Vector3Tween(target, t => t.LocalScale, (t, v) => t.LocalScale = v, to, duration);

    public static Tween MakeMoveLocal(Transform target, Vector3 to, float duration) =>
        new Vector3Tween(target, t => t.LocalPosition, (t, v) => t.LocalPosition = v, to, duration);

    public TweenSequence Sequence() => new();

    /// <summary>Starts <paramref name="tween"/> (a sequence, or a tween made with the Make methods).</summary>
    public T Play<T>(T tween) where T : Tween
    {
        added.Add(tween);
        return tween;
    }

    internal void Update(float dt)
    {
        running.AddRange(added);
        added.Clear();
        for (var i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (!t.IsKilled) t.Advance(dt);
        }
        running.RemoveAll(t => t.IsKilled || t.IsComplete);
    }

    /// <summary>Kills the tweens that act on a transform (its object was destroyed).</summary>
    internal void KillTweensOf(Transform target)
    {
        foreach (var t in running.Concat(added))
            if (ReferenceEquals(t.Target, target) || (t is TweenSequence s && s.Targets(target)))
                t.Kill();
    }
}
