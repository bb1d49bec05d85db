using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>A heavy dumbbell that crushes monsters and fails the level when it hits the boy; it never breaks.</summary>
public class Dumbbell : TriggerObjectAction, IContactBegin
{
    public void OnContactBegin(SceneObject other)
    {
        if (KindOf(other) is null) return;

        if (IsKind<Monster>(other))
        {
            Feedback.instance?.Crushed(other);
            CustomEvent.Invoke();
            SpawnEffect(Registry?.destroyObjectEffect, other.Transform.Position);
            DestroyObject(other);
        }
        if (IsKind<Boy>(other))
        {
            Feedback.instance?.Impact(new(other.Transform.Position.X, other.Transform.Position.Y), other);
            GoalTracker()?.Faild();
            SpawnEffect(Registry?.destroyObjectEffect, other.Transform.Position);
            DestroyObject(other);
        }
    }
}
