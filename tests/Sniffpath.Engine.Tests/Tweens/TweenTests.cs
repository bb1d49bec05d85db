/*
 * Drives tweens by stepping a world frame by frame and checks their values, their completion
 * callbacks and their removal from the runner. Single tweens are started directly through
 * world.Tweens, while the parts of a sequence are built with TweenRunner's Make methods and run
 * only once the sequence is played. Time advances by the fixed frame step, so a duration becomes
 * an exact number of frames: 0.1 s is 6.
 */
using System.Numerics;

namespace Sniffpath.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// The length of one frame in seconds, used to turn durations into frame counts.
    /// </summary>
    private const float F = GameTime.FixedDeltaTime;

    [Theory]
    [InlineData("scale", 0.5f)]
    [InlineData("move", 0.5f)]
    [InlineData("scale", 0.1f)]
    [InlineData("move", 0.2f)]
    public void A_tween_follows_the_default_curve_and_lands_exactly_on_its_end_at_the_duration(string kind, float duration)
    {
        var world = new World();
        var t = world.CreateObject("Button").Transform;
        t.LocalScale = Vector3.One;
        t.LocalPosition = new Vector3(0, 0, 0);
        var to = new Vector3(1.7f, 0.3f, 1f);
        // Reads the transform anew at each call, so the same checks serve both kinds of tween.
        Func<Vector3> read = kind == "scale" ? () => t.LocalScale : () => t.LocalPosition;
        // Taken before the tween starts, because the expected middle value is measured from here.
        var from = read();
        var completed = 0;
        var tween = (kind == "scale" ? world.Tweens.ScaleTo(t, to, duration) : world.Tweens.MoveLocalTo(t, to, duration))
            .OnComplete(() => completed++);
        // Rounded before the cast, because 0.1 divided by the step may come out just under 6 in
        // floating point and a bare cast would then give 5.
        var frames = (int)MathF.Round(duration / F);

        world.RunFrames(frames / 2);
        // For 0.5 s, frames is 30 and 15 steps have run, so the curve is evaluated at 0.5. The
        // eased value is compared with a small tolerance, while the end below must match exactly.
        var expectedHalf = Vector3.Lerp(from, to, Ease.Default(frames / 2 * F / duration));
        Assert.True(Vector3.Distance(expectedHalf, read()) < 1e-4f, $"half way: {read()} instead of {expectedHalf}");
        Assert.Equal(0, completed);

        // Subtracting, not halving again, keeps the total right if a duration gives an odd number
        // of frames.
        world.RunFrames(frames - frames / 2);
        Assert.Equal(to, read());
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);

        // Extra frames show that the callback does not fire again and that the finished tween has
        // left the runner.
        world.RunFrames(3);
        Assert.Equal(1, completed);
        Assert.Equal(0, world.Tweens.RunningCount);
    }

    [Fact]
    public void A_sequence_plays_its_tweens_one_after_another_and_completes_once_at_the_end()
    {
        var world = new World();
        var t = world.CreateObject("Toggle").Transform;
        var completedAt = new List<long>();
        world.Tweens.Play(world.Tweens.Sequence()
                .Append(TweenRunner.MakeScale(t, new Vector3(2, 2, 1), 0.1f))
                .Append(TweenRunner.MakeMoveLocal(t, new Vector3(0, 3, 0), 0.1f)))
            .OnComplete(() => completedAt.Add(world.Time.FrameCount));

        // Six frames use up the 0.1 s of the scale. The move may at most have begun, so its height
        // must still be far from 3.
        world.RunFrames(6);
        Assert.Equal(new Vector3(2, 2, 1), t.LocalScale);
        Assert.True(t.LocalPosition.Y < 0.5f, $"the move started early: {t.LocalPosition}");

        world.RunFrames(10);
        Assert.Equal(new Vector3(0, 3, 0), t.LocalPosition);
        // Two parts of 6 frames each end at frame 12, although 16 frames have run. The list also
        // shows that the callback came once.
        Assert.Equal([12L], completedAt);
    }

    /// <summary>
    /// A sequence has no target of its own here; it must die because the object of the tween inside
    /// it is gone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_on_a_destroyed_object_is_killed_without_its_callback(bool inSequence)
    {
        var world = new World();
        var o = world.CreateObject("Box");
        var completed = 0;
        Tween tween = inSequence
            ? world.Tweens.Play(world.Tweens.Sequence().Append(TweenRunner.MakeScale(o.Transform, Vector3.Zero, 0.1f)))
            : world.Tweens.ScaleTo(o.Transform, Vector3.Zero, 0.1f);
        tween.OnComplete(() => completed++);

        // Two of the six frames, so the object is destroyed while the tween is still under way.
        world.RunFrames(2);
        world.Destroy(o);
        // Runs well past the planned end, so a callback that was merely late would still be
        // caught.
        world.RunFrames(10);

        Assert.Equal(0, completed);
        Assert.True(tween.IsKilled);
        Assert.Equal(0, world.Tweens.RunningCount);
    }
}
