using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>
/// A collectible star: a sensor the nose tip picks up on touch. It counts for the level's goal
/// tracker (only while the level is still open), sparkles, chimes and goes. Stars never end a
/// level and no other body reacts to them.
/// </summary>
public class Star : TriggerObjectAction
{
    /// <summary>The effect spawned where the star was picked up.</summary>
    public SceneObject? sparkle;

    public override void OnTriggerEnterObject(SceneObject objectTrigger)
    {
        OnTriggerEnter.Invoke();
        GoalTracker()?.AddStar();
        SpawnEffect(sparkle ?? Registry?.unlockEffect, Transform.Position);
        SoundManager.instance?.Star();
        DestroyObject(SceneObject);
    }
}
