using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>A trap that kills the nose on touch; the boy and monsters die when their bodies meet it.</summary>
public class Trap : TriggerObjectAction
{
    public override void OnTriggerEnterObject(SceneObject objectTrigger)
    {
        OnTriggerEnter.Invoke();
        if (objectTrigger.GetComponent<NoiseController>() is { } nose)
        {
            Feedback.instance?.NoseCut(new(nose.Transform.Position.X, nose.Transform.Position.Y));
            nose.Death();
        }
        else World.Log.Info($"Trap '{SceneObject.Name}' was touched by '{objectTrigger.Name}', which is not a nose; nothing was killed.");
        SoundManager.instance?.Trap();
    }
}
