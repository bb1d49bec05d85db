using System.Globalization;
using Sniffpath.Engine.Physics;

namespace Sniffpath.Game.Tests.LevelObjects;

/// <summary>
/// A level spawned anew by the canvas's replay or next button plays exactly like the level spawned
/// when the game scene starts. The buttons run between frames, as the desktop's input does.
/// </summary>
public class ReplayTests
{
    [Theory]
    [InlineData("replay")]
    [InlineData("next")]
    public void A_monster_spawned_standing_in_poison_dies_on_every_spawn_of_its_level(string button)
    {
        using var level = new TestLevel("monster_in_pool");
        level.Run(0.2f);
        Assert.Null(level["Monster"]);
        Assert.Equal(1, level.EffectsOf("destroy"));

        var refer = Refer.instance!;
        refer.levels = [refer.levels[0], refer.levels[0]];
        level.World.RunBetweenFrames(button == "replay" ? level.Game.Replay : level.Game.NextMap);
        Assert.NotNull(level["Monster"]);
        level.Run(0.2f);

        Assert.Null(level["Monster"]);
        Assert.Equal(2, level.EffectsOf("destroy"));
    }

    [Theory]
    [InlineData("gate_rock_monster")]
    [InlineData("collapse_bomb")]
    [InlineData("boy_falls_on_trap")]
    public void A_replayed_level_moves_exactly_as_on_its_first_play(string name)
    {
        using var level = new TestLevel(name);
        // The first play's map was spawned in the set-up frame, which ran with the stick at rest.
        var first = Play(level);
        level.World.RunBetweenFrames(level.Game.Replay);
        level.World.Frame(Engine.GameTime.FixedDeltaTime);
        var again = Play(level);

        Assert.Equal(first, again);
    }

    /// <summary>Steers right for a second, then lets go; notes every body of the map every frame.</summary>
    private static List<string> Play(TestLevel level)
    {
        var trace = new List<string>();
        var endsBefore = level.EndsRaised;
        for (var frame = 0; frame < 150; frame++)
        {
            level.Stick(frame < 60 ? 1 : 0, 0);
            level.World.Frame(Engine.GameTime.FixedDeltaTime);
            foreach (var body in level.Map.GetComponentsInChildren<RigidBody2D>())
            {
                var p = body.Transform.Position;
                trace.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{frame} {body.SceneObject.Path.AsSpan(level.Map.Name.Length)} {p.X:R} {p.Y:R} {body.Transform.Rotation:R}"));
            }
            trace.Add($"{frame} ends {level.EndsRaised - endsBefore}");
        }
        return trace;
    }
}
