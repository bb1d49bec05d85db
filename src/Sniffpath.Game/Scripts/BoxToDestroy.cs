using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>A box that breaks when the nose touches it and stops the nose for the rest of the level.</summary>
public class BoxToDestroy : TriggerObjectAction
{
    public override void OnTriggerEnterObject(SceneObject objectTrigger)
    {
        OnTriggerEnter.Invoke();
        Feedback.instance?.Splinters(new(Transform.Position.X, Transform.Position.Y));
        SpawnEffect(Registry?.destroyObjectEffect, Transform.Position);
        DestroyObject(SceneObject);
        if (objectTrigger.GetComponent<NoiseController>() is { } nose) nose.ForeceStop();
        else World.Log.Info($"BoxToDestroy '{SceneObject.Name}' was touched by '{objectTrigger.Name}', which is not a nose; nothing was stopped.");
    }
}
