using System.Numerics;
using Sniffpath.Game.Replay;
using Sniffpath.Game.Tests.LevelObjects;

namespace Sniffpath.Game.Tests.Stars;

/// <summary>The "show me" ghost: the recorded route worked out from the stick, and drawn once without touching play.</summary>
public class GhostRouteTests
{
    private static readonly Vector2 Dog = new(-3, -6.55f);
    private static readonly Vector2 Face = new(0.78f, 0.32f);

    [Fact]
    public void Strokes_start_at_the_face_the_stick_turns_to_run_at_nose_speed_and_wait_for_the_nose_to_come_back()
    {
        var input = InputScript.Parse("""
            [{"t": 0.5, "x": 1, "y": 0}, {"t": 1.5, "x": 0, "y": 0}, {"t": 1.6, "x": -0.5, "y": 0.5}, {"t": 2.6, "x": 0, "y": 0}]
            """);
        var route = GhostRoute.From(input, Dog, Face, speed: 6.5f);
        Assert.Equal(2, route.Strokes.Count);

        var first = route.Strokes[0];
        Assert.Equal(0.5, first.StartsAt, 2);
        Assert.Equal(new Vector2(-2.22f, -6.23f), first.Points[0]);
        Assert.Equal(-2.22f + 6.5f, first.Points[^1].X, 1);
        Assert.Equal(-6.23f, first.Points[^1].Y, 3);

        // 6.5 m out draws back at 15 m/s: the second stroke starts when the nose is home, on the left face.
        var second = route.Strokes[1];
        Assert.InRange(second.StartsAt, 1.5 + 6.5 / GhostRoute.RetractSpeed - 0.05, 1.5 + 6.5 / GhostRoute.RetractSpeed + 0.05);
        Assert.Equal(new Vector2(-3.78f, -6.23f), second.Points[0]);
        Assert.True(second.Points[^1].X < second.Points[0].X && second.Points[^1].Y > second.Points[0].Y);
    }

    [Fact]
    public void An_empty_or_resting_input_has_no_route()
    {
        Assert.Empty(GhostRoute.From(new InputScript([]), Dog, Face, 6.5f).Strokes);
        Assert.Empty(GhostRoute.From(InputScript.Parse("""[{"t": 0, "x": 0, "y": 0}]"""), Dog, Face, 6.5f).Strokes);
    }

    [Fact]
    public void Show_me_draws_the_shipped_route_from_the_dog_once_and_leaves_the_level_alone()
    {
        using var level = new TestLevel("stars_row");
        // The test level has no shipped input of its own: show the first level's, as if it were this one.
        var showMe = level.World.FindFirst<ShowMe>()!;
        Refer.instance!.levels = [TestLevel.Content.GetTemplate("levels/level01")];
        level.Game.Replay();
        level.Run(0.1f);
        var nose = level.Nose!;
        var noseAt = nose.Transform.Position;

        showMe.Show();
        level.Run(0.5f);
        Assert.True(showMe.IsShowing);
        var ghost = showMe.ghost!;
        Assert.True(ghost.PositionCount > 1);
        var dog = level.Map.GetComponentInChildren<DogController>()!.Transform.Position;
        Assert.InRange(Vector3.Distance(ghost.GetPosition(0), dog), 0.5f, 1.0f);
        Assert.True(Vector3.Distance(noseAt, nose.Transform.Position) < 0.01f, "the nose stays at rest");
        Assert.Single(nose.position_);
        Assert.Null(level.Outcome);

        level.Run(showMe.maxSeconds);
        Assert.False(showMe.IsShowing);
        Assert.Equal(0, ghost.PositionCount);
        Assert.Null(level.Outcome);
    }
}
