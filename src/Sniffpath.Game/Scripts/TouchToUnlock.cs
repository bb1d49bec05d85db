using Sniffpath.Engine;
using Sniffpath.Game.Levels;

namespace Sniffpath.Game;

/// <summary>A touch button: removed with an effect on the first nose touch; what it opens is bound to its hook.</summary>
public class TouchToUnlock : TriggerObjectAction
{
    /// <summary>At start the button and the gates it opens take their shared symbol.</summary>
    protected override void OnStart() => PairSymbols.Mark(this);

    public override void OnTriggerEnterObject(SceneObject objectTrigger)
    {
        // The button's picture and the gates its hook hides are caught before the hook hides them.
        Feedback.instance?.Press(SceneObject, OnTriggerEnter);
        OnTriggerEnter.Invoke();
        SpawnEffect(Registry?.destroyObjectEffect, Transform.Position);
        DestroyObject(SceneObject);
    }
}
