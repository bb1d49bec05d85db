/*
 * Checks what a pause stops and who can end it. The first test sets up a falling ball, a
 * half-second routine and a held stick, pauses under an owner object, runs 60 frames, then resumes
 * with the same object. The second drives a bare GameTime without a world, as the set of owners
 * alone decides whether it is paused.
 */
using System.Collections;
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Input;
using Sniffpath.Engine.Physics;

namespace Sniffpath.Engine.Tests.Core;

public sealed class PauseTests
{
    private sealed class Waiter : Component
    {
        public bool Done;
        protected override void OnStart() => StartRoutine(Run());
        private IEnumerator Run()
        {
            // Lasts about 30 frames at 1/60 s, so the 60 paused frames would end it if the wait
            // counted them.
            yield return Wait.Seconds(0.5f);
            Done = true;
        }
    }

    [Fact]
    public void A_paused_game_keeps_running_frames_but_its_time_physics_and_stick_stand_still()
    {
        using var world = new World();
        var body = world.CreateObject("Ball", new Vector3(0, 5, 0));
        body.AddComponent<RigidBody2D>();
        body.AddComponent<CircleShape>().radius = 0.2f;
        var waiter = world.CreateObject("Waiter").AddComponent<Waiter>();
        var stick = world.CreateObject("Stick").AddComponent<Joystick>();
        world.Input.Stick = new Vector2(1, 0);
        world.RunFrames(2);
        var owner = new object();

        world.Time.Pause(owner);
        var y = body.Transform.Position.Y;
        var time = world.Time.Time;
        var frames = world.Time.FrameCount;
        world.RunFrames(60);

        Assert.Equal(frames + 60, world.Time.FrameCount);
        Assert.Equal(time, world.Time.Time);
        Assert.Equal(y, body.Transform.Position.Y);
        Assert.False(waiter.Done);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(1f / 60f, world.Time.UnscaledDeltaTime, 5);

        world.Time.Resume(owner);
        // The 2 frames before the pause and these 40 add up to 0.7 s of game time, past the 0.5 s
        // wait.
        world.RunFrames(40);
        Assert.True(body.Transform.Position.Y < y);
        Assert.True(waiter.Done);
        Assert.Equal(new Vector2(1, 0), stick.Direction);
    }

    [Fact]
    public void The_game_stays_paused_while_any_owner_holds_it()
    {
        var time = new GameTime();
        object ad = new(), background = new();
        time.Pause(ad);
        time.Pause(background);
        time.Resume(ad);
        Assert.True(time.IsPaused);
        time.Resume(background);
        Assert.False(time.IsPaused);
    }
}
