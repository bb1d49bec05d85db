using System.Numerics;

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
/// </summary>
public sealed class Animator : Component, IFrameStep
{
    public AnimationState[] states = [];
    public string motion = "idle";

    private readonly List<string> triggers = new();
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
        if (state.sprite is not null && GetComponent<SpriteRenderer>() is { } sr) sr.sprite = state.sprite;
        if (state.sprite is not null && GetComponent<UI.Image>() is { } img) img.sprite = state.sprite;
    }

    private void Rest()
    {
        if (rested) return;
        rested = true;
        restPosition = Transform.LocalPosition;
        restRotation = Transform.LocalRotation;
        restScale = Transform.LocalScale;
    }

    public void Update()
    {
        if (!rested) return;
        stateTime += World.Time.DeltaTime;
        var t = stateTime;
        var unit = Math.Abs(restScale.Y) > 0 ? 1f : 0f;
        var isUi = GetComponent<UI.UiRect>() is not null;
        var amp = isUi ? 24f : 0.25f;
        switch (motion)
        {
            case "hop":
                Transform.LocalPosition = restPosition + new Vector3(0, MathF.Abs(MathF.Sin(t * 7f)) * amp * unit, 0);
                Transform.LocalRotation = restRotation + MathF.Sin(t * 7f) * 6f;
                break;
            case "wiggle":
                Transform.LocalRotation = restRotation + MathF.Sin(t * 10f) * 10f;
                break;
            case "droop":
                Transform.LocalRotation = restRotation + MathF.Min(1f, t * 2f) * -8f;
                Transform.LocalScale = restScale * new Vector3(1f, 1f - MathF.Min(1f, t * 2f) * 0.12f, 1f);
                break;
            case "pulse":
                var s = 1f + MathF.Sin(t * 5f) * 0.06f;
                Transform.LocalScale = restScale * new Vector3(s, s, 1f);
                break;
            case "shake":
                Transform.LocalPosition = restPosition + new Vector3(MathF.Sin(t * 40f) * amp * 0.3f, 0, 0);
                break;
        }
    }
}
