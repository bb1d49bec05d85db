using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game;

/// <summary>
/// The menu's press animation: a click sounds at once, the button swells to 1.1 and back to 1.0
/// over 0.2 s, and only then runs <see cref="OnClick"/>. Every press starts its own sequence, so
/// quick presses are neither merged nor dropped: each runs the actions once when its sequence ends.
/// </summary>
public class ButtonAnimated : Component
{
    public EventHook OnClick = new();

    protected override void OnStart()
    {
        if (GetComponent<Button>() is { } button) button.onClick.AddListener(Click);
        else World.Log.Error($"ButtonAnimated on '{SceneObject.Name}' has no Button to listen to.");
    }

    public void Click()
    {
        if (Refer.IsLive) Refer.instance!.PlayClickSound();
        var sequence = World.Tweens.Sequence()
            .Append(TweenRunner.MakeScale(Transform, new Vector3(1.1f, 1.1f, 1.1f), 0.1f))
            .Append(TweenRunner.MakeScale(Transform, Vector3.One, 0.1f));
        sequence.OnComplete(OnClick.Invoke);
        World.Tweens.Play(sequence);
    }
}
