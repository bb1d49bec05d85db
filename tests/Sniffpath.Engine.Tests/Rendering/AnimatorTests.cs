/*
 * Steps small worlds and checks where an animator's motion ends up: on a separate figure object,
 * or refused when it would move an object that physics drives. FallingFigure builds the scene for
 * the first two tests, runs one frame and fires the trigger, so they begin with the motion just
 * asked for. They then step the world 60 frames and compare the body's transform with what physics
 * alone would give. The log sink is attached before the world is built, which lets them count
 * errors too.
 */
using System.Numerics;
using Sniffpath.Engine.Physics;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Engine.Tests.Rendering;

/// <summary>An animator's motions move its figure, never a physics body.</summary>
public class AnimatorTests
{
    private sealed record Falling(World World, MemoryLogSink Log, SceneObject Body, SceneObject Figure, Animator Animator, Sprite Look);

    /// <summary>A dynamic body falling freely, with a figure child and an animator on the body's object.</summary>
    private static Falling FallingFigure(string motion, bool useFigure, BodyType2D bodyType = BodyType2D.Dynamic)
    {
        var log = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(log);
        var w = new World(new WorldOptions { Log = logger });
        var body = new SceneObject("Body");
        body.AddComponent(new RigidBody2D { bodyType = bodyType, fixedRotation = true });
        body.AddComponent(new BoxShape { size = new Vector2(0.5f, 1f) });
        var figure = new SceneObject("Figure");
        figure.AddComponent<SpriteRenderer>();
        body.AddChild(figure);
        var look = new Sprite("look");
        var animator = body.AddComponent<Animator>();
        animator.states = [new AnimationState { trigger = "go", motion = motion, sprite = look }];
        // Left unset, the animator has only the body's own object to move, which is the case that
        // must end in an error.
        if (useFigure) animator.figure = figure;
        w.Add(body);
        w.RunFrames(1);
        animator.SetTrigger("go");
        return new Falling(w, log, body, figure, animator, look);
    }

    [Theory]
    [InlineData("hop")]
    [InlineData("wiggle")]
    [InlineData("droop")]
    [InlineData("pulse")]
    [InlineData("shake")]
    public void The_motion_moves_the_figure_while_the_body_falls_freely(string motion)
    {
        var (w, log, body, figure, _, look) = FallingFigure(motion, useFigure: true);
        // A deconstructed variable cannot be declared with using, so a second name takes over
        // disposing the world.
        using var world = w;
        // Tuples of vectors and floats compare by value, so the count is the number of different
        // poses seen. A figure that never moved would leave it at 1.
        var figurePoses = new HashSet<(Vector3, float, Vector3)>();
        for (var i = 0; i < 60; i++)
        {
            w.RunFrames(1);
            var t = figure.Transform;
            figurePoses.Add((t.LocalPosition, t.LocalRotation, t.LocalScale));
        }

        // One second of free fall from rest: about half of g.
        Assert.InRange(body.Transform.Position.Y, -5.2f, -4.6f);
        Assert.Equal(0f, body.Transform.Position.X, 4);
        Assert.Equal(Vector3.One, body.Transform.LocalScale);
        Assert.True(figurePoses.Count > 10, $"the figure took {figurePoses.Count} poses");
        Assert.Same(look, figure.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Empty(log.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData("hop", BodyType2D.Dynamic)]
    [InlineData("droop", BodyType2D.Kinematic)]
    [InlineData("shake", BodyType2D.Static)]
    public void An_animator_asked_to_move_a_body_leaves_it_to_the_physics_and_says_so_once(string motion, BodyType2D bodyType)
    {
        var (w, log, body, _, animator, _) = FallingFigure(motion, useFigure: false, bodyType);
        using var world = w;
        var rig = body.GetComponent<RigidBody2D>()!;
        // Gravity does not act on a kinematic body, so it gets a speed of its own: 2 units a
        // second downwards for 60 frames makes the expected drop of 2.
        if (bodyType == BodyType2D.Kinematic) rig.LinearVelocity = new Vector2(0, -2);
        var start = body.Transform.Position;
        w.RunFrames(60);

        var expectedDrop = bodyType switch { BodyType2D.Dynamic => 4.9f, BodyType2D.Kinematic => 2f, _ => 0f };
        // The tolerance leaves room for stepwise integration and for the speed a falling body
        // already has from the frame run in FallingFigure.
        Assert.Equal(start.Y - expectedDrop, body.Transform.Position.Y, 0.35f);
        Assert.Equal((0f, Vector3.One), (body.Transform.LocalRotation, body.Transform.LocalScale));
        // The trigger is still recorded; only its motion is refused.
        Assert.Equal(["go"], animator.Triggers);
        // Single also fails on a second line, so 60 frames of a refused motion may log just one
        // error.
        var error = Assert.Single(log.Lines(LogLevel.Error));
        Assert.Contains("'Body'", error);
    }

    [Fact]
    public void A_figure_that_carries_a_collision_shape_is_part_of_the_body_and_is_not_moved()
    {
        using var w = new World();
        var body = new SceneObject("Body");
        body.AddComponent<RigidBody2D>();
        var figure = new SceneObject("Figure");
        figure.AddComponent(new CircleShape { radius = 0.3f });
        body.AddChild(figure);
        var animator = body.AddComponent<Animator>();
        animator.states = [new AnimationState { trigger = "go", motion = "shake" }];
        animator.figure = figure;
        // Without gravity the body has no reason to move, which leaves the motion as the thing
        // under test.
        w.Physics.Gravity = Vector2.Zero;
        w.Add(body);
        w.RunFrames(1);
        animator.SetTrigger("go");
        w.RunFrames(30);

        // Zero is where the child started, and a shake applied to it would show as an offset here.
        Assert.Equal(Vector3.Zero, figure.Transform.LocalPosition);
        Assert.True(Animator.WouldMoveABody(body));
        Assert.False(Animator.WouldMoveABody(new SceneObject("Plain")));
    }
}
