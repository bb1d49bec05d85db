using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>An unlocker that stays in the level and answers every nose touch with the unlock effect at the nose.</summary>
public class Unlocker : TriggerObjectAction
{
    public override void OnTriggerEnterObject(SceneObject objectTrigger)
    {
        OnTriggerEnter.Invoke();
        Feedback.instance?.Glint(new(objectTrigger.Transform.Position.X, objectTrigger.Transform.Position.Y));
        SpawnEffect(Registry?.unlockEffect, objectTrigger.Transform.Position);
    }
}
