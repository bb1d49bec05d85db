using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>The monster's two looks, by index into <see cref="Monster.monstar"/>.</summary>
public enum monstar
{
    monster1 = 0,
    monstar2 = 1,
}

/// <summary>
/// A monster: the nose that touches it without the fist is stopped and the level is lost; with the
/// fist the monster dies. Traps, poison water and push blades kill it, and so do the falling hazards.
/// </summary>
public class Monster : TriggerObjectAction, IContactBegin
{
    public SceneObject[] monstar = [];
    public monstar currentMonstar;

    protected override void OnStart()
    {
        for (var i = 0; i < monstar.Length; i++)
            if (IsUsableEntry(monstar[i], nameof(monstar), i)) monstar[i].SetActive(false);

        var index = (int)currentMonstar;
        if (index < 0 || index >= monstar.Length)
        {
            World.Log.Info($"Monster '{SceneObject.Name}': look {currentMonstar} ({index}) is past the end of its {monstar.Length} looks; no look is shown.");
            return;
        }
        if (IsUsableEntry(monstar[index], nameof(monstar), index)) monstar[index].SetActive(true);
    }

    public override void OnTriggerEnterObject(SceneObject objectTrigger)
    {
        World.Log.Info("?" + objectTrigger.Name);
        OnTriggerEnter.Invoke();
        var nose = objectTrigger.GetComponent<NoiseController>();
        if (nose is { fistIsActive: true })
        {
            World.Log.Info("?");
            Feedback.instance?.Crushed(SceneObject);
            SpawnEffect(Registry?.destroyObjectEffect, objectTrigger.Transform.Position);
            CustomEvent.Invoke();
            DestroyObject(SceneObject);
        }
        else if (nose is not null)
        {
            nose.ForeceStop();
            Feedback.instance?.Caught(SceneObject, new(objectTrigger.Transform.Position.X, objectTrigger.Transform.Position.Y));
            // The loss goes straight to the level flow, which acts only on the first end of a level.
            World.FindFirst<Game>()?.LevelFaild?.Invoke();
            SoundManager.instance?.Trap();
        }
    }

    public void OnContactBegin(SceneObject other)
    {
        if (KindOf(other) is null) return;
        if (IsKind<PosionWater>(other)) Feedback.instance?.Splash(new(Transform.Position.X, Transform.Position.Y));
        if (IsKind<Trap>(other) || IsKind<PosionWater>(other) || IsKind<PushBlade>(other)) Feedback.instance?.Crushed(SceneObject);
        if (IsKind<Trap>(other)) DieWithEffectAt(other.Transform.Position);
        if (IsKind<PosionWater>(other)) DieWithEffectAt(Transform.Position);
        if (IsKind<PushBlade>(other)) DieWithEffectAt(other.Transform.Position);
    }

    public void TriggerLaser()
    {
        Feedback.instance?.Crushed(SceneObject);
        DieWithEffectAt(Transform.Position);
    }
}
