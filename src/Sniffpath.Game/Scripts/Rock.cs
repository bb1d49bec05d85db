using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>
/// A falling rock that crushes monsters (and breaks with the first one unless <see cref="keepIt"/>)
/// and fails the level when it hits the boy, breaking in any case.
/// </summary>
public class Rock : TriggerObjectAction, IContactBegin
{
    public bool keepIt;

    public override void OnTriggerEnterObject(SceneObject objectTrigger)
    {
        OnTriggerEnter.Invoke();
    }

    public void OnContactBegin(SceneObject other)
    {
        if (KindOf(other) is null) return;

        if (IsKind<Monster>(other))
        {
            Feedback.instance?.Crushed(other);
            if (keepIt)
            {
                SpawnEffect(Registry?.destroyObjectEffect, other.Transform.Position);
                DestroyObject(other);
                CustomEvent.Invoke();
            }
            else
            {
                SpawnEffect(Registry?.destroyObjectEffect, other.Transform.Position);
                CustomEvent.Invoke();
                DestroyObject(SceneObject);
                DestroyObject(other);
            }
        }
        if (IsKind<Boy>(other))
        {
            Feedback.instance?.Impact(new(other.Transform.Position.X, other.Transform.Position.Y), other);
            World.Log.Error("??????????");
            GoalTracker()?.Faild();
            SpawnEffect(Registry?.destroyObjectEffect, other.Transform.Position);
            DestroyObject(SceneObject);
            DestroyObject(other);
        }
    }
}
