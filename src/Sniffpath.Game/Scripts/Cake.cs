using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>A cake the dog eats when the nose touches it; what eating means is bound to its hook.</summary>
public class Cake : TriggerObjectAction
{
    public override void OnTriggerEnterObject(SceneObject objectTrigger)
    {
        OnTriggerEnter.Invoke();
        SpawnEffect(Registry?.eatCakeEffect, Transform.Position);
        SoundManager.instance?.Eat();
        Feedback.instance?.Eat(new(Transform.Position.X, Transform.Position.Y));
        DestroyObject(SceneObject);
    }
}
