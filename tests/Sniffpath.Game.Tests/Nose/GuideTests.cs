/*
 * Checks two helpers of a level: GuideLine, which copies its markers into a LineRenderer, and
 * UserGuide, a hint that vanishes once the stick is moved. Each test builds a small world by hand
 * and runs a few frames, because both components do their work in frames.
 */
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Input;
using Sniffpath.Engine.Rendering;
using Sniffpath.Game;

namespace Sniffpath.Game.Tests.Nose;

public sealed class GuideTests
{
    [Fact]
    public void The_guide_line_goes_through_the_markers_once_at_start()
    {
        using var world = new World();
        var guide = new SceneObject("Guide");
        // The offset shows that the line holds world positions: the marker at (2, 3) must appear
        // at (3, 4).
        guide.Transform.LocalPosition = new Vector3(1, 1, 0);
        var line = guide.AddComponent<LineRenderer>();
        var component = guide.AddComponent<GuideLine>();
        component.r = line;
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 3, 0) })
        {
            var marker = new SceneObject("P");
            marker.Transform.LocalPosition = p;
            guide.AddChild(marker);
            component.linePath.Add(marker.Transform);
        }
        world.Add(guide);
        world.RunFrames(1);
        // Moved after the first frame; the expected line still starts at (1, 1), so the markers
        // are read only once.
        component.linePath[0].LocalPosition = new Vector3(9, 9, 0);
        world.RunFrames(1);

        Assert.Equal([new Vector3(1, 1, 0), new Vector3(3, 1, 0), new Vector3(3, 4, 0)], line.Positions.ToArray());
    }

    [Fact]
    public void An_empty_path_draws_no_line()
    {
        using var world = new World();
        var guide = new SceneObject("Guide");
        var line = guide.AddComponent<LineRenderer>();
        // A leftover point, so that a count of 0 proves the line was cleared.
        line.points = [Vector3.One];
        guide.AddComponent<GuideLine>().r = line;
        world.Add(guide);
        world.RunFrames(1);
        Assert.Equal(0, line.PositionCount);
    }

    /// <summary>
    /// The middle case has a length of about 0.07 and still counts as rest.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.05f, 0.05f, true)]
    [InlineData(0.5f, 0f, false)]
    public void The_hint_stays_while_the_stick_rests_and_goes_when_it_moves(float x, float y, bool stays)
    {
        using var world = new World();
        var hint = world.Add(new SceneObject("Hint"));
        hint.AddComponent<UserGuide>();
        world.RunFrames(2);
        // The joystick arrives after the hint; the hint picks it up in its first frame.
        world.Add(new SceneObject("Joystick")).AddComponent<Joystick>();
        new Stage(world).HoldStick(new Vector2(x, y), 3 * Stage.Fps60);
        Assert.Equal(stays, hint.IsAlive);
    }
}
