using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>Poison water: no reaction of its own (a splash shows where it was touched), but the boy, monsters and the dog's body parts die in it.</summary>
public class PosionWater : TriggerObjectAction
{
    public override void OnTriggerEnterObject(SceneObject objectTrigger)
    {
        Feedback.instance?.Splash(new(objectTrigger.Transform.Position.X, objectTrigger.Transform.Position.Y));
        OnTriggerEnter.Invoke();
    }
}
