/*
 * Checks the life of the nose: shooting out, laying a trail of points, turning, drawing back,
 * being stopped and being removed. Each test steers the controller of its own NoseFixture with the
 * stick and steps the world frame by frame. The main states are isWrite, true while a stroke is
 * being drawn, and isAvaiable, true while the nose rests at the anchor. The list position_ is the
 * trail: its first point is the anchor, the line mirrors it, and retracting shortens it from the
 * end.
 */
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Game;

namespace Sniffpath.Game.Tests.Nose;

public sealed class NoseTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0f)]
    [InlineData(-0.06f, 0.06f)]
    public void A_stick_at_rest_or_in_its_dead_zone_moves_nothing(float x, float y)
    {
        using var f = new NoseFixture();
        var start = f.Tip;
        f.Stick(x, y);
        // Checked on each frame, so a short twitch that cancels itself out is caught too.
        for (var i = 0; i < 30; i++)
        {
            f.Frames(1);
            Assert.Equal(Vector2.Zero, f.Velocity);
        }
        // A resting nose has one point, the anchor, and not an empty trail.
        Assert.Equal(1, f.Points);
        Assert.Equal(start, f.Tip);
        Assert.False(f.Controller.isWrite);
        Assert.True(f.Controller.isAvaiable);
    }

    [Fact]
    public void Down_left_at_rest_mirrors_the_dog_and_shoots_out_sideways_first()
    {
        // Mirroring moves the anchor from x = 1.8 to x = 0.2, which leaves enough room to the left
        // wall at -4.
        using var f = new NoseFixture(new Vector3(1, 0, 0));
        f.Stick(-0.6f, -0.6f);
        f.Frames(1);
        var d = f.World.FindFirst<Sniffpath.Engine.Input.Joystick>()!.Direction;
        Assert.Equal(new Vector3(-1, 1, 1), f.Body.LocalScale);
        Assert.Equal(new Vector3(-1, -1, 1), f.Controller.Transform.LocalScale);
        // Until a second point exists, the sideways part is full speed, here -6, whatever d.X is;
        // only the vertical part follows the stick. From then on both parts follow d.
        Assert.Equal(new Vector2(-NoseFixture.Speed, d.Y * NoseFixture.Speed), f.Velocity);

        Assert.True(f.World.RunUntil(() => f.Points >= 2, 2f));
        f.Frames(1);
        Assert.Equal(d * NoseFixture.Speed, f.Velocity);
    }

    /// <summary>
    /// An x of zero counts as left, so straight up and straight down both face left.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, -1f)]
    [InlineData(0f, -1f, -1f)]
    [InlineData(0.5f, 0.5f, 1f)]
    public void The_dog_faces_right_only_for_a_stick_to_the_right(float x, float y, float facing)
    {
        using var f = new NoseFixture();
        f.Stick(x, y);
        f.Frames(1);
        Assert.Equal(facing, f.Body.LocalScale.X);
    }

    [Fact]
    public void Points_are_spaced_more_than_five_centimetres_and_the_line_ends_at_the_last_point()
    {
        using var f = new NoseFixture();
        f.ExtendTo(12);
        var points = f.Controller.position_;
        for (var i = 1; i < points.Count; i++)
            Assert.True(Vector3.Distance(points[i], points[i - 1]) > 0.05f);
        Assert.Equal(points.Count, f.Line.PositionCount);
        Assert.Equal(points[^1], f.Line.GetPosition(f.Line.PositionCount - 1));
        Assert.Equal(points[0], f.Anchor.Position);
        Assert.False(f.RealNose.ActiveSelf);
        Assert.True(f.FakeNose.ActiveSelf);
    }

    [Fact]
    public void Pressed_against_a_wall_the_trail_stops_growing_and_a_still_tip_touches_nothing()
    {
        using var f = new NoseFixture();
        f.Stick(1, 0);
        // With a radius of 0.2 the tip's centre comes to rest near 3.8 at the wall face at 4, so
        // 3.5 is passed shortly before contact. The 60 frames after it let the tip settle before
        // count and rotation are noted.
        f.World.RunUntil(() => f.Tip.X > 3.5f, 10f);
        f.Frames(60);
        var count = f.Points;
        var rotation = f.Controller.Transform.Rotation;
        f.Frames(60);
        Assert.Equal(count, f.Points);
        Assert.Equal(rotation, f.Controller.Transform.Rotation);
        Assert.True(f.Tip.X < 4f);
    }

    [Fact]
    public void The_tip_turns_along_the_newest_recorded_segment_from_the_third_point_on()
    {
        using var f = new NoseFixture(new Vector3(-3, -3, 0));
        var rest = f.Controller.Transform.Rotation;
        f.Stick(0.3f, 1f);
        // Counts the turns really compared. If each frame adds one point, 3 to 11 points give nine
        // turns; the check at the end keeps the loop from passing without having tested any.
        var checkedTurns = 0;
        while (f.Points < 12)
        {
            var before = f.Points;
            f.Frames(1);
            var p = f.Controller.position_;
            // A turn needs two recorded points away from the start of the step, and the first turn
            // comes with the third point; before that the rotation must stay as at rest.
            if (before < 3)
            {
                Assert.Equal(rest, f.Controller.Transform.Rotation);
            }
            else if (p.Count == before + 1)
            {
                // The turn used the segment recorded before this step's point was appended.
                var v = p[before - 1] - p[before - 2];
                // 57.29578 is 180 / pi and turns radians into degrees; a segment going straight up
                // gives 90.
                Assert.Equal(MathF.Atan2(v.Y, v.X) * 57.29578f, f.Controller.Transform.Rotation, 3);
                checkedTurns++;
            }
        }
        Assert.True(checkedTurns > 5);
    }

    [Fact]
    public void Releasing_draws_back_five_points_a_step_and_rests_at_the_anchor()
    {
        using var f = new NoseFixture(new Vector3(-3, -3, 0));
        f.ExtendTo(4, 0.7f, 0.7f);
        // Let go, then lay a long trail of 101 points (100 segments) by hand: the box is too small to draw one.
        f.Stick(0, 0);
        // This frame ends the stroke. The list is replaced only after it, so the new points are
        // drawn back and not added to.
        f.Frames(1);
        Assert.False(f.Controller.isWrite);
        var anchor = f.Controller.position_[0];
        f.Controller.position_.Clear();
        for (var i = 0; i <= 100; i++) f.Controller.position_.Add(anchor + new Vector3(i * 0.06f, i * 0.04f, 0));

        for (var step = 1; step <= 20; step++)
        {
            f.Frames(1);
            // Step 1 leaves 96 points and step 20 leaves 1. The tip is already at the anchor then,
            // but the scale, the two nose objects and isAvaiable are checked only after one more
            // frame.
            Assert.Equal(101 - 5 * step, f.Points);
            Assert.Equal(Vector2.Zero, f.Velocity);
            Assert.True(Vector3.Distance(f.Controller.position_[^1], f.Tip) < 1e-5f);
        }
        f.Frames(1);
        Assert.Equal(1, f.Points);
        Assert.Equal(1, f.Line.PositionCount);
        Assert.Equal(Vector3.One, f.Controller.Transform.LocalScale);
        Assert.True(f.RealNose.ActiveSelf);
        Assert.False(f.FakeNose.ActiveSelf);
        Assert.True(f.Controller.isAvaiable);
    }

    [Fact]
    public void The_stick_is_ignored_while_the_nose_retracts()
    {
        using var f = new NoseFixture();
        f.ExtendTo(40);
        f.Stick(0, 0);
        f.Frames(1);
        // About 40 points need some eight steps to draw back, so the stick is pushed up while the
        // nose is still on its way.
        f.Stick(0, 1);
        f.Frames(3);
        Assert.False(f.Controller.isWrite);
        Assert.Equal(Vector2.Zero, f.Velocity);
        // The stick is still held, so a new stroke begins by itself once the nose is back.
        Assert.True(f.World.RunUntil(() => f.Controller.isWrite, 2f));
        Assert.Equal(-1f, f.Body.LocalScale.X); // a fresh facing decision: straight up faces left
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pause_mid_stroke_leaves_the_nose_as_it_was_and_play_goes_on_from_there(bool heldThrough)
    {
        using var f = new NoseFixture();
        f.ExtendTo(20, 0.6f, 0.8f);
        var points = f.Controller.position_.ToList();
        var (tip, velocity, linePoints) = (f.Tip, f.Velocity, f.Line.PositionCount);
        // Pause is tied to an owner, so the same object must be handed to Resume.
        var owner = new object();

        f.World.Time.Pause(owner);
        f.Frames(30);
        // Let go during the pause: nothing may react until time runs again, and then the nose
        // draws back.
        if (!heldThrough) f.Stick(0, 0);
        f.Frames(30);

        Assert.Equal(points, f.Controller.position_);
        Assert.Equal((tip, velocity, linePoints), (f.Tip, f.Velocity, f.Line.PositionCount));
        Assert.True(f.Controller.isWrite);
        Assert.True(f.FakeNose.ActiveSelf);

        f.World.Time.Resume(owner);
        f.Frames(10);
        if (heldThrough)
        {
            // The same stroke goes on: the trail grows from where it stood, never drawn back.
            Assert.True(f.Controller.isWrite);
            // The old points must be the unchanged beginning of the longer trail; a count alone
            // would miss a trail drawn back and laid anew.
            Assert.Equal(points, f.Controller.position_.Take(points.Count));
            Assert.True(f.Points > points.Count);
            Assert.Equal(velocity, f.Velocity);
        }
        else
        {
            Assert.False(f.Controller.isWrite);
            Assert.True(f.Points < points.Count);
        }
    }

    [Fact]
    public void ForeceStop_retracts_for_good_disarms_and_pauses_the_nose_sound()
    {
        using var f = new NoseFixture();
        // Armed first, so that the disarming can be seen.
        f.Controller.ActiveFist();
        f.ExtendTo(20);
        // Drops earlier events, so the Pause found below must come from ForeceStop.
        f.Audio.Clear();

        f.Controller.ForeceStop();

        Assert.False(f.Controller.fistIsActive);
        Assert.False(f.Fist.ActiveSelf);
        Assert.Contains(f.Audio.Events, e => e.Kind == AudioEventKind.Pause && e.SourceObject == "NoseSound");
        // After a normal release a held stick would start a new stroke once the nose is back.
        // Twenty points are gone in a few steps, so the rest of the 60 frames shows that none
        // starts.
        f.Stick(1, 1);
        f.Frames(60);
        Assert.Equal(1, f.Points);
        Assert.Equal(Vector2.Zero, f.Velocity);
        Assert.False(f.Controller.isWrite);
    }

    [Fact]
    public void Death_clears_the_line_at_once_and_removes_the_nose_at_the_end_of_the_frame()
    {
        using var f = new NoseFixture();
        f.ExtendTo(10);
        f.Controller.Death();
        Assert.Equal(0, f.Line.PositionCount);
        Assert.True(f.Controller.IsAlive);
        // Both noses are active here: the real one is shown at once, while the fake one stays
        // until the tip's object goes in the next frame.
        Assert.True(f.RealNose.ActiveSelf && f.FakeNose.ActiveSelf);
        f.Frames(1);
        Assert.False(f.Controller.IsAlive);
        Assert.Null(f.World.FindFirst<NoiseController>());
    }

    [Fact]
    public void At_full_speed_the_tip_never_leaves_a_closed_box()
    {
        using var f = new NoseFixture(new Vector3(0, 0, 0));
        // The fixed seed makes the 40 legs the same on each run.
        var rnd = new Random(5);
        for (var leg = 0; leg < 40; leg++)
        {
            var a = rnd.NextDouble() * Math.Tau;
            f.Stick((float)Math.Cos(a), (float)Math.Sin(a));
            for (var i = 0; i < 45; i++)
            {
                f.Frames(1);
                Assert.InRange(f.Tip.X, -4f, 4f);
                Assert.InRange(f.Tip.Y, -4f, 4f);
            }
            // After each fourth leg the nose is drawn back to rest, so that later legs also cover
            // fresh strokes from the anchor.
            if (leg % 4 == 3)
            {
                f.Stick(0, 0);
                f.World.RunUntil(() => f.Controller.isAvaiable, 30f);
            }
        }
    }

    [Fact]
    public void A_touch_reaches_the_first_trigger_object_of_the_touched_body_only()
    {
        using var f = new NoseFixture(new Vector3(-2, 0, 0));
        var target = new SceneObject("Target");
        // Level with the anchor, which is at (-1.2, 0.3), so a stick straight to the right leads
        // into the box. Its left edge is at 1.2, well under a second away at 6 m/s.
        target.Transform.LocalPosition = new Vector3(1.5f, 0.3f, 0);
        var first = target.AddComponent<Probe>();
        var second = target.AddComponent<Probe>();
        target.AddComponent<Sniffpath.Engine.Physics.BoxShape>().size = new Vector2(0.6f, 0.6f);
        f.World.Add(target);

        f.Stick(1, 0);
        Assert.True(f.World.RunUntil(() => first.Touches.Count > 0, 3f));
        Assert.Same(f.Controller.SceneObject, first.Touches[0]);
        // Both probes sit on the touched object, so only the order in which they were added
        // decides which one is told.
        Assert.Empty(second.Touches);
    }

    /// <summary>
    /// Records the object handed to each touch, so a test can check both who was told and by what.
    /// </summary>
    private sealed class Probe : TriggerObjectAction
    {
        public List<SceneObject> Touches { get; } = new();
        public override void OnTriggerEnterObject(SceneObject objectTrigger) => Touches.Add(objectTrigger);
    }
}
