/*
 * Checks the objects the nose works by touch, and the push blade, whose pushes take effect one
 * second after they are asked for. Touch tests call OnTriggerEnterObject with a nose from the
 * scene, run a frame, and compare the trace with the expected hook and effect. Blade tests use a
 * body free of gravity, advance the clock with RunFor, and read its velocity on either side of the
 * due time. The last blade test joins the two, with a button's hook asking for the push.
 */
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Physics;

namespace Sniffpath.Game.Tests.LevelObjects;

/// <summary>The box, the fist pickup, the push blade, the touch button and the unlocker.</summary>
public class MechanismTests
{
    [Fact]
    public void Touching_a_box_runs_its_hook_before_the_nose_is_stopped_and_disarmed()
    {
        using var scene = new LevelObjectScene();
        var nose = scene.AddNose(-4, -6);
        var box = scene.AddTraced<BoxToDestroy>("Box", 2, 1);
        scene.Frame();
        // The nose is armed first, as otherwise the disarming by the box could not be seen.
        nose.ActiveFist();
        var stateSeenByHook = "";
        // Records stick and fist while the hook runs; both must still be there, since the box
        // takes them away only afterwards.
        box.OnTriggerEnter.AddListener(() => stateSeenByHook = $"stick={nose.joy is not null} fist={nose.fistIsActive}");

        box.OnTriggerEnterObject(nose.SceneObject);
        scene.Frame();

        Assert.Equal("stick=True fist=True", stateSeenByHook);
        Assert.Equal(["Box.OnTriggerEnter", "effect:destroy@2,1"], scene.Trace.Lines);
        Assert.Null(nose.joy);
        Assert.False(nose.fistIsActive);
        Assert.False(nose.fist!.ActiveSelf);
        Assert.False(box.IsAlive);

        // From now on the stick is ignored.
        scene.World.Input.Stick = new Vector2(1, 0);
        // The nose has let go of its joystick, so five frames with the stick pushed fully right
        // must not set isWrite.
        scene.Frame(5);
        Assert.False(nose.isWrite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fist_pickup_arms_the_nose_and_is_used_up_armed_or_not(bool alreadyArmed)
    {
        using var scene = new LevelObjectScene();
        var nose = scene.AddNose(-4, -6);
        var pickup = scene.AddTraced<Fist>("Fist", 1, 2);
        scene.Frame();
        if (alreadyArmed) nose.ActiveFist();
        // Starts as the opposite of the expected value, so a hook that never runs fails the test.
        // With an unarmed nose it starts true and the hook must turn it false.
        var armedWhenHookRan = !alreadyArmed;
        pickup.OnTriggerEnter.AddListener(() => armedWhenHookRan = nose.fistIsActive);

        pickup.OnTriggerEnterObject(nose.SceneObject);
        scene.Frame();

        Assert.Equal(alreadyArmed, armedWhenHookRan);
        Assert.True(nose.fistIsActive);
        Assert.True(nose.fist!.ActiveSelf);
        // The effect and the loss of the pickup are the same in both cases, so touching it while
        // armed still uses it up.
        Assert.Equal(["Fist.OnTriggerEnter", "effect:unlock@1,2"], scene.Trace.Lines);
        Assert.False(pickup.IsAlive);
    }

    [Fact]
    public void Touching_the_touch_button_removes_it_with_an_effect_and_leaves_its_custom_hook_alone()
    {
        using var scene = new LevelObjectScene();
        var nose = scene.AddNose(-4, -6);
        var button = scene.AddTraced<TouchToUnlock>("Button", -1, 4);
        var gate = scene.Add<Wall>("Gate", 0, 2).SceneObject;
        // The hook carries its argument with it: when the button is touched, SetActive is called
        // on the gate with false.
        button.OnTriggerEnter.Add(HookAction.Create(gate, nameof(SceneObject.SetActive), false));
        scene.Frame();

        button.OnTriggerEnterObject(nose.SceneObject);
        scene.Frame();

        // An exact comparison, so a "Button.CustomEvent" line would fail it.
        Assert.Equal(["Button.OnTriggerEnter", "effect:destroy@-1,4"], scene.Trace.Lines);
        Assert.False(button.IsAlive);
        Assert.False(gate.ActiveSelf);
    }

    [Fact]
    public void The_unlocker_answers_every_touch_with_an_effect_where_the_nose_is()
    {
        using var scene = new LevelObjectScene();
        var nose = scene.AddNose(-4, -6);
        var unlocker = scene.AddTraced<Unlocker>("Unlocker", 3, 3);
        scene.Frame();

        foreach (var (x, y) in new[] { (1f, 1f), (2f, 1.5f), (-1f, 0f) })
        {
            // The nose moves before each touch while the unlocker stays at (3,3), so the effect's
            // coordinates tell which of the two it follows.
            nose.Transform.Position = new Vector3(x, y, 0);
            unlocker.OnTriggerEnterObject(nose.SceneObject);
            scene.Frame();
        }

        Assert.Equal(
            ["Unlocker.OnTriggerEnter", "effect:unlock@1,1", "Unlocker.OnTriggerEnter", "effect:unlock@2,1.5", "Unlocker.OnTriggerEnter", "effect:unlock@-1,0"],
            scene.Trace.Lines);
        Assert.True(unlocker.IsAlive);
    }

    /// <summary>
    /// Without gravity and rotation only a push can change the velocity; a falling blade would fail
    /// the checks for zero before the push is due.
    /// </summary>
    private static PushBlade AddFloatingBlade(LevelObjectScene scene) =>
        scene.Add<PushBlade>("Blade", 0, 0, setUp: b => b.SceneObject.AddComponent(new RigidBody2D { gravityScale = 0f, fixedRotation = true }));

    /// <summary>
    /// Advances in whole frames until the time has passed, so it can overshoot by part of a frame.
    /// The small tolerance keeps rounding from adding a frame, and callers check well before or
    /// after the exact second.
    /// </summary>
    private static void RunFor(LevelObjectScene scene, double seconds)
    {
        var end = scene.World.Time.Time + seconds;
        while (scene.World.Time.Time < end - 1e-6) scene.Frame();
    }

    [Fact]
    public void Two_pushes_within_a_second_each_move_the_blade_one_second_after_they_were_asked()
    {
        using var scene = new LevelObjectScene();
        var blade = AddFloatingBlade(scene);
        var body = blade.GetComponent<RigidBody2D>()!;
        scene.Frame();

        blade.PushLeft();
        RunFor(scene, 0.5);
        blade.PushRight();
        RunFor(scene, 0.4);
        // At 0.9 s both pushes have been asked for and neither is due: the first falls at 1.0 s,
        // the second at 1.5 s.
        Assert.Equal(Vector2.Zero, body.LinearVelocity);

        RunFor(scene, 0.2); // 1.1 s after the first push
        AssertVelocity(new Vector2(-5, 0), body.LinearVelocity);

        RunFor(scene, 0.3); // 1.4 s
        AssertVelocity(new Vector2(-5, 0), body.LinearVelocity);

        RunFor(scene, 0.2); // 1.6 s: the second push, one second after it was asked
        // The second push replaces the velocity instead of adding to it: -5 plus 5 would have left
        // the blade at rest.
        AssertVelocity(new Vector2(5, 0), body.LinearVelocity);
        Assert.Equal(0, scene.World.Routines.PendingCallCount);
    }

    [Fact]
    public void A_push_of_a_blade_destroyed_before_it_runs_is_dropped()
    {
        using var scene = new LevelObjectScene();
        var blade = AddFloatingBlade(scene);
        scene.Frame();

        blade.PushRight();
        // The push is still waiting when the blade goes, and the clock then runs past the second
        // at which it was due.
        scene.World.Destroy(blade.SceneObject);
        RunFor(scene, 1.5);

        // The waiting call must be gone from the queue, not left there for a blade that no longer
        // exists.
        Assert.Equal(0, scene.World.Routines.PendingCallCount);
        Assert.False(blade.IsAlive);
    }

    [Fact]
    public void A_blade_without_a_body_skips_the_push_and_says_so()
    {
        using var scene = new LevelObjectScene();
        var blade = scene.Add<PushBlade>("Bare", 0, 0);
        scene.Frame();

        blade.PushLeft();
        // Long enough for the delayed push to come due, so a missing body has to be handled
        // without an exception.
        RunFor(scene, 1.2);

        Assert.Contains(scene.InfoLines, l => l.Contains("PushBlade 'Bare' has no rigid body", StringComparison.Ordinal));
    }

    [Fact]
    public void A_blade_pushed_by_another_objects_hook_moves_a_second_later()
    {
        using var scene = new LevelObjectScene();
        var nose = scene.AddNose(-4, -6);
        var blade = AddFloatingBlade(scene);
        var button = scene.Add<TouchToUnlock>("Button", 2, 4);
        // The hook names the method to call on the blade, so the delay must hold for a bound call
        // just as for a direct one.
        button.OnTriggerEnter.Add(HookAction.Create(blade, nameof(PushBlade.PushLeft)));
        scene.Frame();

        button.OnTriggerEnterObject(nose.SceneObject);
        RunFor(scene, 0.9);
        Assert.Equal(Vector2.Zero, blade.GetComponent<RigidBody2D>()!.LinearVelocity);
        RunFor(scene, 0.2);
        AssertVelocity(new Vector2(-5, 0), blade.GetComponent<RigidBody2D>()!.LinearVelocity);
    }

    private static void AssertVelocity(Vector2 expected, Vector2 actual)
    {
        // Compares by distance, because a velocity that has been through physics steps need not
        // match to the last digit.
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
