using System.Numerics;
using Sniffpath.Engine.Physics;

namespace Sniffpath.Engine.Rendering;

/// <summary>One state of a figure's animation: the trigger that enters it and what it does.</summary>
public sealed class AnimationState
{
    public string trigger = "";
    /// <summary>"idle", "hop", "wiggle", "droop", "pulse" or "shake": a motion of the object around its resting pose.</summary>
    public string motion = "idle";
    /// <summary>Objects shown while in this state (tears, a speech bubble), hidden in the others.</summary>
    public SceneObject[] show = [];
    public Sprite? sprite;
}

/// <summary>
/// An animation controller with named triggers. Setting a trigger enters the state with that trigger
/// name (content decides what each state does) and records it, so tests can read what was set.
/// The motions move <see cref="figure"/> (its own object when unset) around its resting pose, and
/// never a physics body: writing the transform of a body's object every frame would hold the object
/// still while the simulated body went on moving unseen. On an object with a body the figure is a
/// child that carries the sprite and no collision shape; an animator asked to move a body logs an
/// error once and leaves the pose alone (triggers and sprites still work).
/// </summary>
public sealed class Animator : Component, IFrameStep
{
    public AnimationState[] states = [];
    public string motion = "idle";
    /// <summary>The object the motions move and whose sprite a state sets; this object when unset.</summary>
    public SceneObject? figure;

    private readonly List<string> triggers = new();
    private Transform? moved;
    private Vector3 restPosition;
    private float restRotation;
    private Vector3 restScale;
    private bool rested;
    private float stateTime;

    /// <summary>Every trigger set so far, in order.</summary>
    public IReadOnlyList<string> Triggers => triggers;

    public string? CurrentTrigger => triggers.Count > 0 ? triggers[^1] : null;

    public void SetTrigger(string name)
    {
        Rest();
        triggers.Add(name);
        var state = Array.Find(states, s => s.trigger == name);
        foreach (var s in states)
            foreach (var o in s.show)
                o?.SetActive(false);
        if (state is null) return;
        motion = state.motion;
        stateTime = 0f;
        foreach (var o in state.show) o?.SetActive(true);
        var look = Figure;
        if (state.sprite is not null && look.GetComponent<SpriteRenderer>() is { } sr) sr.sprite = state.sprite;
        if (state.sprite is not null && look.GetComponent<UI.Image>() is { } img) img.sprite = state.sprite;
    }

    private SceneObject Figure => figure is { IsAlive: true } f ? f : SceneObject;

    /// <summary>True when the motions would move a physics body: <paramref name="o"/> or an object under it carries a body or a shape.</summary>
    public static bool WouldMoveABody(SceneObject o)
    {
        foreach (var x in o.SelfAndDescendants())
            foreach (var c in x.Components)
                if (c is RigidBody2D or CollisionShape) return true;
        return false;
    }

    private void Rest()
    {
        if (rested) return;
        rested = true;
        var target = Figure;
        if (WouldMoveABody(target))
        {
            World.Log.Error($"The animator on '{SceneObject.Path}' would move '{target.Path}', which is part of a physics body; " +
                "its motions are skipped. Give it a figure without a body to move.");
            return;
        }
        moved = target.Transform;
        restPosition = moved.LocalPosition;
        restRotation = moved.LocalRotation;
        restScale = moved.LocalScale;
    }

    public void Update()
    {
        if (moved is null) return;
        stateTime += World.Time.DeltaTime;
        var t = stateTime;
        var unit = Math.Abs(restScale.Y) > 0 ? 1f : 0f;
        var isUi = moved.SceneObject.GetComponent<UI.UiRect>() is not null;
        var amp = isUi ? 24f : 0.25f;
        switch (motion)
        {
            case "hop":
                moved.LocalPosition = restPosition + new Vector3(0, MathF.Abs(MathF.Sin(t * 7f)) * amp * unit, 0);
                moved.LocalRotation = restRotation + MathF.Sin(t * 7f) * 6f;
                break;
            case "wiggle":
                moved.LocalRotation = restRotation + MathF.Sin(t * 10f) * 10f;
                break;
            case "droop":
                moved.LocalRotation = restRotation + MathF.Min(1f, t * 2f) * -8f;
                moved.LocalScale = restScale * new Vector3(1f, 1f - MathF.Min(1f, t * 2f) * 0.12f, 1f);
                break;
            case "pulse":
                var s = 1f + MathF.Sin(t * 5f) * 0.06f;
                moved.LocalScale = restScale * new Vector3(s, s, 1f);
                break;
            case "shake":
                moved.LocalPosition = restPosition + new Vector3(MathF.Sin(t * 40f) * amp * 0.3f, 0, 0);
                break;
        }
    }
}
