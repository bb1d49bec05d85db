using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>A fist pickup: the nose that touches it is armed with the fist and the pickup is used up.</summary>
public class Fist : TriggerObjectAction
{
    public override void OnTriggerEnterObject(SceneObject objectTrigger)
    {
        OnTriggerEnter.Invoke();
        if (objectTrigger.GetComponent<NoiseController>() is { } nose)
        {
            nose.ActiveFist();
            Feedback.instance?.Armed(nose.Transform);
        }
        else World.Log.Info($"Fist '{SceneObject.Name}' was touched by '{objectTrigger.Name}', which is not a nose; nothing was armed.");
        SpawnEffect(Registry?.unlockEffect, Transform.Position);
        DestroyObject(SceneObject);
    }
}
