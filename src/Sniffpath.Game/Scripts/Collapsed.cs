using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>
/// A collapsing part of the level: crushing a monster completes the level, crushing the boy fails it.
/// The part itself always stays and runs neither hook on a contact.
/// </summary>
public class Collapsed : TriggerObjectAction, IContactBegin
{
    public void OnContactBegin(SceneObject other)
    {
        if (KindOf(other) is null) return;

        if (IsKind<Boy>(other))
        {
            Feedback.instance?.Impact(new(other.Transform.Position.X, other.Transform.Position.Y), other);
            SpawnEffect(Registry?.destroyObjectEffect, other.Transform.Position);
            DestroyObject(other);
            GoalTracker()?.Faild();
        }
        if (IsKind<Monster>(other))
        {
            Feedback.instance?.Crushed(other);
            SpawnEffect(Registry?.destroyObjectEffect, other.Transform.Position);
            DestroyObject(other);
            GoalTracker()?.LevelComplete();
        }
    }
}
