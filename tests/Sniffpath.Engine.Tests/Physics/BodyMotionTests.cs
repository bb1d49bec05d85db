/*
 * Checks how the physics step and the scene drive each other: gravity, velocities and impulses
 * move a body, the result is written to the object's transform, and transforms or fields set by
 * code feed back into the body. Each test builds its own World, places objects through PhysicsKit
 * or by hand, advances time with RunFrames, then compares position, rotation or velocity with a
 * value worked out from the step length. Code changes to fields need a frame before their effect
 * can be measured, so the order of edit, run and read matters.
 */
using System.Numerics;
using Sniffpath.Engine.Physics;
using static Sniffpath.Engine.Tests.Physics.PhysicsKit;

namespace Sniffpath.Engine.Tests.Physics;

public class BodyMotionTests
{
    /// <summary>
    /// The expected fall depends on the step length, so it has to be the same one the world
    /// integrates with; RunFrames(60) then amounts to 60 steps of this size, or one second.
    /// </summary>
    private const float Dt = GameTime.FixedDeltaTime;

    /// <summary>Aether integrates semi-implicitly: after n steps from rest a body has fallen g·dt²·n(n+1)/2.</summary>
    private static float FallAfter(int steps, float g) => g * Dt * Dt * steps * (steps + 1) / 2f;

    /// <summary>
    /// With scale 1, 60 steps give 9.81 / 3600 * 60 * 61 / 2 = 4.99, against 4.905 from the
    /// continuous formula. The 0.01 tolerance is tight enough to tell the two apart. Scale 0
    /// expects no fall at all.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(0f)]
    public void A_body_falls_by_its_gravity_scale(float scale)
    {
        using var w = new World();
        var ball = Ball(w, "ball", new Vector2(0, 10), gravityScale: scale);
        w.RunFrames(60);
        var fallen = 10f - Pos(ball).Y;
        Assert.Equal(FallAfter(60, 9.81f * scale), fallen, 0.01f);
        Assert.Equal(0f, Pos(ball).X, 1e-5f);
    }

    [Fact]
    public void Gravity_can_be_changed_and_wakes_resting_bodies()
    {
        using var w = new World();
        StaticBox(w, "floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var box = DynamicBox(w, "box", new Vector2(0, 0.5f), new Vector2(1, 1));
        w.RunFrames(180); // long enough to fall asleep
        // The floor's top is at 0 and the box is 1 high, so its centre rests at 0.5. This fixes
        // the starting point for the rise below.
        Assert.Equal(0.5f, Pos(box).Y, 0.02f);

        // A sleeping body is not integrated, so setting gravity has to wake it or the box would
        // stay at 0.5. Once awake, 30 steps lift it by about 1.27, to roughly 1.77, well past the
        // limit of 1.
        w.Physics.Gravity = new Vector2(0, 9.81f);
        w.RunFrames(30);
        Assert.True(Pos(box).Y > 1f, $"box at {Pos(box)} did not rise under upward gravity");
    }

    [Fact]
    public void A_kinematic_body_moves_at_its_velocity_and_ignores_gravity()
    {
        using var w = new World();
        // The gravity scale stays at the helper's default of 1, so the unchanged height and
        // velocity come from the kinematic type and not from switched-off gravity.
        var k = Ball(w, "k", new Vector2(0, 2), type: BodyType2D.Kinematic);
        var rb = k.GetComponent<RigidBody2D>()!;
        rb.LinearVelocity = new Vector2(1, 0);
        w.RunFrames(120);
        Assert.Equal(2f, Pos(k).X, 0.01f);
        Assert.Equal(2f, Pos(k).Y, 1e-4f);
        Assert.Equal(new Vector2(1, 0), rb.LinearVelocity);
    }

    [Fact]
    public void Velocity_set_before_the_body_exists_applies_when_it_is_made()
    {
        using var w = new World();
        var parent = w.CreateObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("tip");
        var rb = child.Attach(new RigidBody2D { gravityScale = 0 });
        child.AddComponent(new CircleShape { radius = 0.1f });
        // No body exists yet, so the component has to hold the velocity itself: it must read back
        // now and be handed to the body when activating the parent creates it.
        rb.LinearVelocity = new Vector2(0, 3);
        Assert.Equal(new Vector2(0, 3), rb.LinearVelocity);
        w.AddUnder(child, parent);
        Assert.Equal(0, w.Physics.BodyCount); // inactive: not created yet

        parent.SetActive(true);
        w.RunFrames(60);
        Assert.Equal(3f, Pos(child).Y, 0.01f);
    }

    [Fact]
    public void A_transform_moved_by_code_takes_the_body_along_and_stays_put()
    {
        using var w = new World();
        var tip = Ball(w, "tip", Vector2.Zero, radius: 0.1f, gravityScale: 0);
        // Lets the body be created and stepped first, so the moves below act on a live body and
        // not on a starting position.
        w.RunFrames(2);
        // Retracting: code places the tip each step; the physics must not pull it back.
        for (var i = 1; i <= 20; i++)
        {
            tip.Transform.Position = new Vector3(i * 0.1f, -i * 0.05f, 0);
            w.RunFrames(1);
            // Compared without a tolerance: with no gravity and no velocity, a step must leave the
            // position exactly as code set it.
            Assert.Equal(new Vector2(i * 0.1f, -i * 0.05f), Pos(tip));
        }
        // ... and the body really is there: it collides at its new place.
        StaticBox(w, "wall", new Vector2(2.6f, -1f), new Vector2(0.2f, 4));
        // The tip starts at x = 2 and the wall's near face is at 2.5, so with its radius of 0.1 it
        // is stopped at about 2.4. A body left behind at the origin would give another result.
        tip.GetComponent<RigidBody2D>()!.LinearVelocity = new Vector2(5, 0);
        w.RunFrames(60);
        Assert.InRange(Pos(tip).X, 2.3f, 2.41f);
    }

    [Fact]
    public void Rotation_is_written_back_and_fixed_rotation_holds()
    {
        using var w = new World();
        var spinner = Ball(w, "spinner", Vector2.Zero, gravityScale: 0);
        // Angular velocity is in degrees per second: 90 held for 60 frames turns the spinner by 90
        // degrees.
        spinner.GetComponent<RigidBody2D>()!.AngularVelocity = 90f;
        var fixedBox = DynamicBox(w, "fixed", new Vector2(5, 0), Vector2.One, gravityScale: 0);
        // DynamicBox sets fixedRotation, so this spin must have no effect and the rotation stays
        // exactly 0.
        fixedBox.GetComponent<RigidBody2D>()!.AngularVelocity = 90f;
        w.RunFrames(60);
        Assert.Equal(90f, spinner.Transform.Rotation, 0.5f);
        Assert.Equal(90f, spinner.GetComponent<RigidBody2D>()!.AngularVelocity, 0.01f);
        Assert.Equal(0f, fixedBox.Transform.Rotation);
    }

    [Fact]
    public void A_body_under_a_mirrored_parent_turns_the_right_way_in_the_world()
    {
        using var w = new World();
        var dog = w.CreateObject("dog");
        dog.Transform.LocalScale = new Vector3(-1, 1, 1);
        var part = new SceneObject("part");
        part.AddComponent(new RigidBody2D { gravityScale = 0 });
        part.AddComponent(new BoxShape { size = new Vector2(1, 0.2f) });
        w.AddUnder(part, dog);
        part.GetComponent<RigidBody2D>()!.AngularVelocity = 90f; // counter-clockwise in the world
        w.RunFrames(60);
        // The part's x axis pointed to world -x (mirrored); a quarter turn CCW points it to world -y.
        var m = part.Transform.WorldMatrix;
        // M11 and M12 are the world direction of the part's x axis. It goes from (-1, 0) to (0,
        // -1).
        Assert.Equal(0f, m.M11, 0.02f);
        Assert.Equal(-1f, m.M12, 0.02f);
        // The parent's mirror reverses the sense of rotation, so a counter-clockwise turn in the
        // world has to be stored as a negative local angle.
        Assert.Equal(-90f, part.Transform.LocalRotation, 0.5f);
    }

    [Fact]
    public void Mass_comes_from_density_unless_set()
    {
        using var w = new World();
        var a = w.CreateObject("a");
        var rbA = a.AddComponent<RigidBody2D>();
        // Area 1 x 2 times density 1.5 gives mass 3. Body b has the same area but sets mass to 7,
        // which overrides the density.
        a.AddComponent(new BoxShape { size = new Vector2(1, 2), density = 1.5f });
        var b = w.CreateObject("b", new Vector3(5, 0, 0));
        var rbB = b.Attach(new RigidBody2D { mass = 7 });
        b.AddComponent(new BoxShape { size = new Vector2(1, 2) });
        w.RunFrames(1);
        Assert.Equal(3f, rbA.BodyMass, 0.001f);
        Assert.Equal(7f, rbB.BodyMass, 0.001f);

        // Same impulse, more mass, less speed.
        rbA.LinearVelocity = rbB.LinearVelocity = Vector2.Zero;
        // The impulse changes velocity at once, with no frame in between: 21 / 3 = 7 and 21 / 7 =
        // 3. Velocities are zeroed first because the frame above already added some fall.
        rbA.AddImpulse(new Vector2(21, 0));
        rbB.AddImpulse(new Vector2(21, 0));
        Assert.Equal(7f, rbA.LinearVelocity.X, 0.001f);
        Assert.Equal(3f, rbB.LinearVelocity.X, 0.001f);
    }

    [Fact]
    public void Fields_changed_at_run_time_take_effect_at_the_next_step()
    {
        using var w = new World();
        var ball = Ball(w, "ball", new Vector2(0, 10));
        var rb = ball.GetComponent<RigidBody2D>()!;
        w.RunFrames(10);
        rb.bodyType = BodyType2D.Static;
        w.RunFrames(1);
        // Read only after one frame, since the switch to static is picked up by a step; from here
        // on the position must match exactly.
        var held = Pos(ball);
        w.RunFrames(30);
        Assert.Equal(held, Pos(ball));

        rb.bodyType = BodyType2D.Dynamic;
        rb.gravityScale = 0;
        w.RunFrames(30);
        // The ball was falling at about 1.6 when it was frozen. Holding the height within 1e-4
        // also shows that this old velocity does not come back with the dynamic type.
        Assert.Equal(held.Y, Pos(ball).Y, 1e-4f);
    }
}
