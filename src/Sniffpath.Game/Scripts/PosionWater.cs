using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>Poison water: no reaction of its own, but the boy, monsters and the dog's body parts die in it.</summary>
public class PosionWater : TriggerObjectAction
{
    public override void OnTriggerEnterObject(SceneObject objectTrigger)
    {
        OnTriggerEnter.Invoke();
    }
}
