using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Game;

/// <summary>How the boy opens his level: waiting for a cake, or calling for help.</summary>
public enum startMode
{
    cake = 0,
    help = 1,
}

/// <summary>
/// The boy the level protects. At start he turns to face the middle of the level and runs the
/// hook of his start mode; poison water, traps and push blades kill him; he dances on a win and
/// cries on a loss. The falling hazards test for him as a kind and fail the level themselves.
/// </summary>
public class Boy : TriggerObjectAction, IGameEvents, IContactBegin
{
    public Transform? status;
    public EventHook _evcake = new();
    public EventHook _evhelp = new();
    public EventHook _evwin = new();
    public startMode startMode;

    private static readonly Vector3 Mirrored = new(-1, 1, 1);

    protected override void OnStart()
    {
        // A boy on the left half of the level is mirrored once, so he faces the middle.
        if (Transform.Position.X < 0)
        {
            Transform.LocalScale = Mirrored;
            if (status is not null) status.LocalScale = Mirrored;
            else World.Log.Info($"Boy '{SceneObject.Name}' has no status figure to mirror.");
        }

        if (startMode == startMode.help)
        {
            _evhelp.Invoke();
            SetTrigger("help");
        }
        else if (startMode == startMode.cake)
        {
            _evcake.Invoke();
        }
    }

    public void OnContactBegin(SceneObject other)
    {
        if (KindOf(other) is null) return;

        if (IsKind<PosionWater>(other)) Feedback.instance?.Splash(new(Transform.Position.X, Transform.Position.Y));
        if (IsKind<Trap>(other) || IsKind<PushBlade>(other)) Feedback.instance?.Impact(new(Transform.Position.X, Transform.Position.Y), SceneObject);
        if (IsKind<PosionWater>(other)) DieWithEffectAt(Transform.Position);
        if (IsKind<Trap>(other)) DieWithEffectAt(other.Transform.Position);
        if (IsKind<PushBlade>(other)) DieWithEffectAt(other.Transform.Position);
    }

    public virtual void OnWin()
    {
        SetTrigger("dance");
        _evwin.Invoke();
    }

    public virtual void OnLose()
    {
        SetTrigger("cry");
        // A loss runs the same hook as a win: the boy has no hook of his own for it.
        _evwin.Invoke();
    }

    private void SetTrigger(string trigger)
    {
        if (GetComponent<Animator>() is { } animator) animator.SetTrigger(trigger);
        else World.Log.Info($"Boy '{SceneObject.Name}' has no animator; the \"{trigger}\" animation was skipped.");
    }
}
