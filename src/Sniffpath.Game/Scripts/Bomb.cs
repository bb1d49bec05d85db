using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>
/// Explodes when the nose touches it or when it hits a monster or a collapsing part, taking its
/// targets with it; hitting the boy fails the level and kills him, but leaves the bomb as it was.
/// </summary>
public class Bomb : TriggerObjectAction, IContactBegin
{
    public SceneObject[] destroyTargets = [];

    public override void OnTriggerEnterObject(SceneObject objectTrigger)
    {
        OnTriggerEnter.Invoke();
        Feedback.instance?.Bomb(new(Transform.Position.X, Transform.Position.Y), destroyTargets);
        DestroyTargets();
        // On a touch the hook runs before the bomb's own effect; on a contact after it.
        CustomEvent.Invoke();
        SpawnEffect(Registry?.destroyObjectEffect, Transform.Position);
        DestroyObject(SceneObject);
    }

    public void OnContactBegin(SceneObject other)
    {
        if (KindOf(other) is null) return;

        if (IsKind<Monster>(other)) ExplodeOnContact();
        if (IsKind<Collapsed>(other)) ExplodeOnContact();
        if (IsKind<Boy>(other))
        {
            Feedback.instance?.Impact(new(other.Transform.Position.X, other.Transform.Position.Y), other);
            GoalTracker()?.Faild();
            SpawnEffect(Registry?.destroyObjectEffect, other.Transform.Position);
            DestroyObject(other);
        }
    }

    private void ExplodeOnContact()
    {
        Feedback.instance?.Bomb(new(Transform.Position.X, Transform.Position.Y), destroyTargets);
        DestroyTargets();
        SpawnEffect(Registry?.destroyObjectEffect, Transform.Position);
        CustomEvent.Invoke();
        DestroyObject(SceneObject);
    }

    private void DestroyTargets()
    {
        for (var i = 0; i < destroyTargets.Length; i++)
        {
            var target = destroyTargets[i];
            if (!IsUsableEntry(target, nameof(destroyTargets), i)) continue;
            SpawnEffect(Registry?.destroyObjectEffect, target.Transform.Position);
            DestroyObject(target);
        }
    }
}
