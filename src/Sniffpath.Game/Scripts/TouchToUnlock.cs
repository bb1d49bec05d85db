using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>A touch button: removed with an effect on the first nose touch; what it opens is bound to its hook.</summary>
public class TouchToUnlock : TriggerObjectAction
{
    public override void OnTriggerEnterObject(SceneObject objectTrigger)
    {
        // The button's picture and the gates its hook hides are caught before the hook hides them.
        Feedback.instance?.Press(SceneObject, OnTriggerEnter);
        OnTriggerEnter.Invoke();
        SpawnEffect(Registry?.destroyObjectEffect, Transform.Position);
        DestroyObject(SceneObject);
    }
}
