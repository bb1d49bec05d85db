using Sniffpath.Engine;
using Sniffpath.Engine.Physics;

namespace Sniffpath.Game;

/// <summary>
/// A body part of the dog. The dog's own nose passes over it without contact; poison water that
/// reaches it removes it with an effect and runs its hook (content decides what that means).
/// </summary>
public class DogBody : TriggerObjectAction, IContactBegin
{
    protected override void OnStart()
    {
        var nose = World.FindFirst<NoiseController>();
        var own = GetComponent<BoxShape>();
        var noseShape = nose?.SceneObject.GetComponent<CollisionShape>();
        if (own is not null && noseShape is not null) World.Physics.IgnoreContacts(own, noseShape);
    }

    public void OnContactBegin(SceneObject other)
    {
        if (KindOf(other) != typeof(PosionWater)) return;
        Feedback.instance?.Splash(new(Transform.Position.X, Transform.Position.Y));
        DieWithEffectAt(Transform.Position);
    }
}
