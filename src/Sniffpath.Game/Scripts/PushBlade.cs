using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Physics;

namespace Sniffpath.Game;

/// <summary>
/// A blade that level content shoves sideways through its hooks: each push moves it one second
/// later at 5 m/s. Its contact kills the boy and monsters (they test for it as a kind).
/// </summary>
public class PushBlade : TriggerObjectAction
{
    private const float PushSpeed = 5.0f;
    private const float PushDelaySeconds = 1.0f;

    private RigidBody2D? rig;

    protected override void OnStart()
    {
        rig = GetComponent<RigidBody2D>();
    }

    // Every push schedules its own call; nothing cancels or merges them, so the last one to run decides.
    public void PushLeft() => InvokeLater(nameof(Left), PushDelaySeconds);

    public void PushRight() => InvokeLater(nameof(Right), PushDelaySeconds);

    private void Left() => Push(-Vector2.UnitX * PushSpeed);

    private void Right() => Push(Vector2.UnitX * PushSpeed);

    private void Push(Vector2 velocity)
    {
        if (rig is null)
        {
            World.Log.Info($"PushBlade '{SceneObject.Name}' has no rigid body; the push was skipped.");
            return;
        }
        rig.LinearVelocity = velocity;
    }
}
