/*
 * Checks who is told about a begin contact, how often and when, and which shapes are able to
 * touch. Each test builds a World, attaches ContactLog components through Log, runs frames and
 * compares the recorded objects as an exact list, so a missing, repeated or extra contact fails.
 * Contacts are gathered during the physics step and handed to the handlers after it, which lets
 * handlers spawn, move, disable or destroy objects. Positions are checked alongside the logs, to
 * show that bodies were really stopped or let through.
 */
using System.Numerics;
using Sniffpath.Engine.Physics;
using static Sniffpath.Engine.Tests.Physics.PhysicsKit;

namespace Sniffpath.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_begin_contact_reaches_both_sides_once_with_the_other_object()
    {
        using var w = new World();
        var floor = StaticBox(w, "floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var ball = Ball(w, "ball", new Vector2(0, 1));
        var floorLog = Log(floor);
        var ballLog = Log(ball);
        w.RunFrames(240); // lands, bounces a little, rests
        // The list comparison covers count as well as identity: a second begin from a bounce would
        // add another entry and fail here.
        Assert.Equal([ball], floorLog.Others);
        Assert.Equal([floor], ballLog.Others);
    }

    [Fact]
    public void Handlers_run_after_the_step_so_they_may_change_the_physics()
    {
        using var w = new World();
        var floor = StaticBox(w, "floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var ball = Ball(w, "ball", new Vector2(0, 1));
        var spawned = new List<SceneObject>();
        // The ball's lower edge is 0.75 above the floor, so this runs about 23 frames in. It
        // disables one side of the contact and destroys the other while that contact is still
        // being reported.
        Log(ball).OnBegin = other =>
        {
            // Each of these throws "The World is locked." if called inside Aether's step.
            other.SetActive(false);
            var wall = w.CreateObject("wall", new Vector3(5, 0, 0));
            // A shape with no rigid body gets a static body of its own, which is why the wall adds
            // to the body count below.
            wall.AddComponent(new BoxShape());
            spawned.Add(wall);
            ball.Transform.Position = new Vector3(0, 3, 0);
            w.Destroy(ball);
        };
        w.RunFrames(60);
        Assert.Single(spawned);
        Assert.False(floor.ActiveSelf);
        // Destruction requested in the handler is complete by the end of the run, and the ball's
        // body no longer counts.
        Assert.False(ball.IsAlive);
        Assert.Equal(2, w.Physics.BodyCount); // the floor (disabled) and the new wall
    }

    [Fact]
    public void An_object_marked_for_destruction_still_gets_the_contacts_of_its_last_frame()
    {
        using var w = new World();
        var floor = StaticBox(w, "floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var ball = Ball(w, "ball", new Vector2(0, 1), gravityScale: 0);
        var floorLog = Log(floor);
        var ballLog = Log(ball);
        // Gives both logs frames in which to start, because a component that has not started is
        // not called, as the late one below shows.
        w.RunFrames(2);
        // At -60 the ball covers 1 unit per step, more than the 0.75 gap to the floor, so the hit
        // falls in the one frame that remains before it is removed.
        ball.GetComponent<RigidBody2D>()!.LinearVelocity = new Vector2(0, -60); // hits in the next step
        // Destroy only marks the ball here: it still takes part in the next frame's step and is
        // gone once that frame is over.
        w.Destroy(ball);
        var late = ball.AddComponent<ContactLog>(); // added this frame: not started, not called
        w.RunFrames(1);
        Assert.Equal([ball], floorLog.Others);
        Assert.Equal([floor], ballLog.Others);
        Assert.Empty(late.Others);
        Assert.False(ball.IsAlive);
    }

    [Fact]
    public void Sliding_along_several_rectangles_of_one_tile_shape_is_one_touch()
    {
        using var w = new World();
        var tiles = Tiles(w, "tiles", 0.5f,
            "#.......",
            "#.......",
            "########");
        // The column above the floor row and the floor row itself merge into two rectangles,
        // giving the box two separate fixtures of one object to touch.
        Assert.Equal(2, tiles.GetComponent<TileShape>()!.FixtureCount);
        var box = DynamicBox(w, "box", new Vector2(1, 0), new Vector2(0.4f, 0.4f));
        var log = Log(box);
        var rb = box.GetComponent<RigidBody2D>()!;
        for (var i = 0; i < 120; i++)
        {
            // The sideways speed is renewed every frame against friction and the wall, while the
            // vertical part is kept so that gravity still presses the box onto the floor.
            rb.LinearVelocity = new Vector2(-3, rb.LinearVelocity.Y); // into the corner: floor and wall
            w.RunFrames(1);
        }
        // Reaching the wall while still on the floor starts a second fixture contact, but the pair
        // of objects already touches, so no second begin is reported.
        Assert.Equal([tiles], log.Others);
        Assert.InRange(Pos(box).X, -1.31f, -1.27f); // wall face at -1.5, half width 0.2, polygon skins
    }

    [Fact]
    public void A_sensor_reports_begin_contacts_and_lets_bodies_through()
    {
        using var w = new World();
        var zone = w.CreateObject("zone", new Vector3(0, 0, 0));
        zone.AddComponent(new BoxShape { size = new Vector2(4, 1), isSensor = true });
        var ball = Ball(w, "ball", new Vector2(0, 2));
        var zoneLog = Log(zone);
        var ballLog = Log(ball);
        w.RunFrames(90);
        // In 90 steps the ball falls about 11 units. A solid zone would have held it above 0.5.
        Assert.True(Pos(ball).Y < -2f);
        Assert.Equal([ball], zoneLog.Others);
        Assert.Equal([zone], ballLog.Others);
    }

    /// <summary>
    /// A ball spawned already inside a sensor zone: the contact begins in the first physics step
    /// that sees the ball, and both sides hear it, wherever in the frame the ball was spawned.
    /// Frames here owe two fixed steps, so a ball spawned inside the first meets the second.
    /// </summary>
    [Theory]
    [InlineData("between frames")]
    [InlineData("in a frame step")]
    [InlineData("in a fixed step")]
    [InlineData("in a contact handler")]
    [InlineData("in a routine")]
    [InlineData("in an end-of-frame routine")]
    public void An_object_spawned_touching_hears_its_first_contact(string when)
    {
        // Each frame of this length runs two fixed steps, so a ball spawned during or after the
        // first step can still meet the second within the same frame.
        const float twoSteps = 2 * GameTime.FixedDeltaTime;
        using var w = new World();
        var zone = w.CreateObject("zone");
        zone.AddComponent(new BoxShape { size = new Vector2(4, 1), isSensor = true });
        // The pad and the knock are around x = 10 while the zone ends at x = 2, so the spawned
        // ball is all this log can hear of.
        var zoneLog = Log(zone);
        // Far to the side: a resting pad and a ball held just above it, for the contact-handler case.
        var pad = StaticBox(w, "pad", new Vector2(10, 0), new Vector2(1, 0.2f));
        var padLog = Log(pad);
        var knock = Ball(w, "knock", new Vector2(10, 0.4f), gravityScale: 0);
        var spawner = w.CreateObject("spawner").AddComponent<Core.Recorder>();
        // Everything but the ball has started and settled before the spawn, leaving the moment of
        // spawning as the only difference between the cases.
        w.RunFrames(2);

        SceneObject? ball = null;
        ContactLog? ballLog = null;
        void SpawnBall()
        {
            // The Update and Fixed scripts call this again on later frames and steps; without the
            // guard they would spawn more balls and add entries to the zone's log.
            if (ball is not null) return;
            ball = new SceneObject("ball");
            ball.AddComponent(new RigidBody2D { gravityScale = 0 });
            ball.AddComponent(new CircleShape { radius = 0.25f });
            // The log goes on before the ball enters the world, so it is in place for the very
            // first step that sees the overlap.
            ballLog = ball.AddComponent<ContactLog>();
            w.Add(ball);
        }
        // The first advance stops at the yielded wait and the second runs the action, so the spawn
        // happens at the point in the frame where the scheduler resumes that kind of wait.
        static IEnumerator<object?> After(object? wait, Action then) { yield return wait; then(); }
        switch (when)
        {
            case "between frames": SpawnBall(); break;
            case "in a frame step": spawner.Script["Update"] = _ => SpawnBall(); break;
            case "in a fixed step": spawner.Script["Fixed"] = _ => SpawnBall(); break;
            case "in a contact handler":
                // The knock reaches the pad in the first step of the next frame.
                padLog.OnBegin = _ => SpawnBall();
                // The gap between knock and pad is 0.4 - 0.25 - 0.1 = 0.05, and at speed 30 the
                // ball covers 0.5 per step.
                knock.GetComponent<RigidBody2D>()!.LinearVelocity = new Vector2(0, -30);
                break;
            case "in a routine": spawner.StartRoutine(After(null, SpawnBall)); break;
            case "in an end-of-frame routine": spawner.StartRoutine(After(Wait.EndOfFrame, SpawnBall)); break;
        }
        // In the first case the ball already exists, so the condition holds from the start. The
        // 0.5 second limit turns a spawn that does not happen into a failure.
        Assert.True(w.RunUntil(() => ball is not null, maxSeconds: 0.5f, deltaSeconds: twoSteps));
        // A spawn in the last phase of a frame has no step left in it, so the contact can only
        // begin in the frames run here.
        w.RunFrames(2, twoSteps);

        // Exactly one entry on either side: the contact must be neither lost nor reported again by
        // the second step or the later frame.
        Assert.Equal([ball!], zoneLog.Others);
        Assert.Equal([zone], ballLog!.Others);
    }

    [Theory]
    [InlineData("before the components exist")]
    [InlineData("before the bodies exist")]
    [InlineData("while they touch")]
    public void Ignored_shapes_pass_through_without_contacts(string when)
    {
        using var w = new World();
        var floorShape = new BoxShape { size = new Vector2(10, 1) };
        var ballShape = new CircleShape { radius = 0.25f };
        var wallShape = new BoxShape { size = new Vector2(10, 1) };
        // The ignored pair is made of shape components that belong to no object yet, so the rule
        // has to be remembered and applied when their fixtures are created.
        if (when == "before the components exist") w.Physics.IgnoreContacts(floorShape, ballShape);

        var floor = w.CreateObject("floor", new Vector3(0, -0.5f, 0));
        var floorLog = Log(floor);
        var ball = new SceneObject("ball");
        // The ball's lower edge starts 0.05 above the floor's top, close enough that a rule
        // applied too late would show up as a contact.
        ball.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        ball.AddComponent<RigidBody2D>();
        ball.AddComponent(ballShape);
        var ballLog = ball.AddComponent<ContactLog>();
        if (when == "before the bodies exist") w.Physics.IgnoreContacts(floorShape, ballShape);
        floor.AddComponent(floorShape);
        w.Add(ball);
        // A second floor below that the ball still hits: only the named pair is ignored.
        var lower = w.CreateObject("lower", new Vector3(0, -5, 0));
        lower.AddComponent(wallShape);

        if (when == "while they touch")
        {
            w.RunFrames(60);
            Assert.Equal(0.25f, Pos(ball).Y, 0.02f);
            // Proves there is a real touch to break. Both logs are cleared afterwards, so the
            // final checks see only what happens once the pair is ignored.
            Assert.Equal([floor], ballLog.Others);
            w.Physics.IgnoreContacts(floorShape, ballShape);
            ballLog.Others.Clear();
            floorLog.Others.Clear();
        }
        w.RunFrames(120);
        // The lower floor's top is at -4.5, so the ball rests at -4.5 + 0.25. In the touching case
        // this also needs the resting ball to start falling again.
        Assert.Equal(-4.25f, Pos(ball).Y, 0.02f);
        Assert.Empty(floorLog.Others);
        Assert.Equal([lower], ballLog.Others);
    }

    [Fact]
    public void Ignoring_can_be_undone()
    {
        using var w = new World();
        var floor = StaticBox(w, "floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var ball = Ball(w, "ball", new Vector2(0, 1));
        var ballLog = Log(ball);
        var floorShape = floor.GetComponent<BoxShape>()!;
        var ballShape = ball.GetComponent<CircleShape>()!;
        w.Physics.IgnoreContacts(floorShape, ballShape);
        w.RunFrames(60);
        Assert.True(Pos(ball).Y < -2f); // fell through

        w.Physics.IgnoreContacts(floorShape, ballShape, ignore: false);
        var rb = ball.GetComponent<RigidBody2D>()!;
        for (var i = 0; i < 60; i++)
        {
            // The ball is about 3 units below the underside at y = -1. At 8 units per second it
            // arrives in some 21 frames, then is held at -1 - 0.25 = -1.25.
            rb.LinearVelocity = new Vector2(0, 8); // up against the floor's underside
            w.RunFrames(1);
        }
        Assert.Equal(-1.25f, Pos(ball).Y, 0.03f);
        // One entry in total: falling through while ignored left none, and only the later hit from
        // below counts.
        Assert.Equal([floor], ballLog.Others);
        // A rigid body is a component but not a shape, and is rejected.
        Assert.Throws<ArgumentException>(() => w.Physics.IgnoreContacts(floorShape, rb));
    }

    [Fact]
    public void A_destroyed_body_is_gone_and_reports_nothing_more()
    {
        using var w = new World();
        var floor = StaticBox(w, "floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var box = DynamicBox(w, "box", new Vector2(0, 0.5f), Vector2.One);
        w.RunFrames(120); // box asleep on the floor
        // Attached only after the box has landed, so the earlier begin is not in the log and an
        // entry could come only from the removal or from later contacts.
        var floorLog = Log(floor);
        w.RunFrames(1);

        w.Destroy(floor);
        w.RunFrames(1);
        // Only the box's body is left. It was asleep, so losing its support has to wake it.
        Assert.Equal(1, w.Physics.BodyCount);
        var ball = Ball(w, "ball", new Vector2(0, 0.5f));
        w.RunFrames(60);
        Assert.True(Pos(box).Y < -2f, "the sleeping box must wake and fall");
        Assert.Empty(floorLog.Others);
    }

    [Fact]
    public void An_inactive_object_does_not_collide_until_activated_again()
    {
        using var w = new World();
        var floor = StaticBox(w, "floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var floorLog = Log(floor);
        floor.SetActive(false);
        var first = Ball(w, "first", new Vector2(0, 1));
        w.RunFrames(60);
        Assert.True(Pos(first).Y < -2f);

        floor.SetActive(true);
        var second = Ball(w, "second", new Vector2(2, 1));
        w.RunFrames(60);
        Assert.Equal(0.25f, Pos(second).Y, 0.02f);
        // The first ball fell past while the floor was inactive and must not appear, even though
        // the log was attached before that.
        Assert.Equal([second], floorLog.Others);

        // An inactive dynamic body does not move either, and keeps its velocity.
        var mover = Ball(w, "mover", new Vector2(-3, 5), gravityScale: 0);
        mover.GetComponent<RigidBody2D>()!.LinearVelocity = new Vector2(1, 0);
        mover.SetActive(false);
        w.RunFrames(30);
        // Compared exactly: 30 frames at speed 1 would have moved an active body by 0.5.
        Assert.Equal(-3f, Pos(mover).X);
        mover.SetActive(true);
        w.RunFrames(30);
        // The velocity set before deactivation is still in force: -3 + 30 / 60 = -2.5.
        Assert.Equal(-2.5f, Pos(mover).X, 0.01f);
    }

    [Fact]
    public void A_compound_child_reports_with_its_body_as_the_other_side()
    {
        using var w = new World();
        var floor = StaticBox(w, "floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var floorLog = Log(floor);
        var body = w.CreateObject("body", new Vector3(0, 2, 0));
        // With rotation fixed, the foot stays straight below the body, which has no shape of its
        // own and rests entirely on it.
        body.AddComponent(new RigidBody2D { fixedRotation = true });
        var bodyLog = Log(body);
        var foot = new SceneObject("foot");
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        foot.AddComponent(new CircleShape { radius = 0.25f });
        var footLog = foot.AddComponent<ContactLog>();
        w.AddUnder(foot, body);
        w.RunFrames(120);
        // The floor is told of the object that owns the rigid body, not of the foot that touched
        // it, while the body and the foot both hear of the floor.
        Assert.Equal([body], floorLog.Others);
        Assert.Equal([floor], bodyLog.Others);
        Assert.Equal([floor], footLog.Others);

        // Deactivating the child removes its shape from the body: the body drops.
        foot.SetActive(false);
        w.RunFrames(60);
        // The body was standing at 1.25. With no shape left it falls past the floor's top at 0.
        Assert.True(Pos(body).Y < 0f);
    }

    [Fact]
    public void Reshaping_a_resting_body_keeps_its_touch_and_takes_effect_next_step()
    {
        using var w = new World();
        StaticBox(w, "floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var box = w.CreateObject("box", new Vector3(0, 0.5f, 0));
        box.AddComponent(new RigidBody2D { fixedRotation = true });
        var shape = box.AddComponent<BoxShape>(); // created with the default size ...
        shape.size = new Vector2(2, 0.5f);        // ... and edited right after, as code often does
        var log = Log(box);
        w.RunFrames(90);
        // Half of the edited height of 0.5, so the edit and not the default size decides where the
        // box lands.
        Assert.Equal(0.25f, Pos(box).Y, 0.02f);
        Assert.Single(log.Others);

        // Mirroring the object (the dog turning round) gives the same outline: no new begin.
        box.Transform.LocalScale = new Vector3(-1, 1, 1);
        w.RunFrames(30);
        // Still the one entry from landing. Had the flip ended the touch and begun it anew, there
        // would be two.
        Assert.Single(log.Others);
        Assert.Equal(0.25f, Pos(box).Y, 0.02f);
    }
}
