using System.Text.Json;
using Sniffpath.Engine;
using Sniffpath.Game.Tests.LevelObjects;

namespace Sniffpath.Game.Tests.Stars;

/// <summary>
/// Stars in play (content/testlevels/stars_row: the dog between two cakes, two stars on the way to
/// the right one, a third out of the way): picked up by the nose, counted until the level ends,
/// stored under "stars" the moment the level is won, shown one by one on the win panel.
/// </summary>
public class StarTests
{
    private static readonly float Pause = CanvasManager.EndPause;

    [Fact]
    public void The_nose_picks_stars_up_with_a_sparkle_and_a_chime_and_the_win_stores_them_at_once()
    {
        using var level = new TestLevel("stars_row");
        var tracker = level.Map.GetComponent<LevelController>()!;
        level.Stick(1, 0);
        level.RunUntil(() => level["Star1"] is null, 1f, "the nose reaches the first star");
        Assert.Equal(1, tracker.StarsCollected);
        Assert.Contains(level.World.Roots, r => r.Name == "StarSparkle");
        Assert.NotEmpty(level.Audio.OfClip("star"));
        Assert.Null(level.Outcome); // a star is no goal step

        level.RunUntil(() => level.Outcome is not null, 2f, "the nose reaches the cake");
        Assert.Equal("won", level.Outcome);
        Assert.Equal(2, tracker.StarsCollected);
        Assert.NotNull(level["Star3"]);
        // Stored before any panel or button: a player who wins and quits keeps them.
        Assert.Equal("{\"StarsRow\":2}", level.World.Store!.GetString(StarsRecord.Key));
        Assert.Equal(2, Refer.instance!.stars.BestOf("StarsRow"));
    }

    [Fact]
    public void A_star_touched_after_the_end_does_not_count_and_a_poorer_win_never_lowers_the_best()
    {
        using var level = new TestLevel("stars_row");
        var tracker = level.Map.GetComponent<LevelController>()!;
        tracker.LevelComplete();
        level.Stick(1, 0);
        level.Run(1.5f);
        Assert.Equal(0, tracker.StarsCollected);

        // A full run with two stars, then a replay won with none.
        level.Game.Replay();
        level.Run(0.1f);
        level.Stick(1, 0);
        level.RunUntil(() => level.Game.isPlaying == false, 3f, "the second map is won");
        Assert.Equal(2, Refer.instance!.stars.BestOf("StarsRow"));
        level.Stick(0, 0);
        level.Run(1.5f);
        level.Game.Replay();
        level.Run(0.1f);
        level.Stick(-1, 0);
        level.RunUntil(() => level.Game.isPlaying == false, 3f, "the third map is won on the left");
        Assert.Equal(0, level.Game.StarsEarned);
        Assert.Equal(2, Refer.instance!.stars.BestOf("StarsRow"));
        Assert.Equal("{\"StarsRow\":2}", level.World.Store!.GetString(StarsRecord.Key));
        // The save record keeps exactly its five keys.
        using var data = JsonDocument.Parse(level.World.Store.GetString(Refer.DataKey)!);
        Assert.Equal(["currentLevel", "unlockedLevels", "currentCoin", "dogSelectedId", "currentDogUnlockId"],
            data.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void The_win_panel_shows_the_stars_earned_this_time_one_by_one()
    {
        using var level = new TestLevel("stars_row");
        var panel = level.World.FindFirst<CanvasManager>()!.WinPanel!.GetComponent<WinStars>()!;
        level.Stick(1, 0);
        level.RunUntil(() => level.Outcome is not null, 3f, "the level is won");
        level.Stick(0, 0);
        level.RunUntil(() => panel.SceneObject.ActiveInHierarchy, Pause + 0.5f, "the win panel opens");
        Assert.All(panel.stars, s => Assert.False(s.ActiveSelf));

        level.RunUntil(() => panel.stars[0].ActiveSelf, panel.firstDelay + 0.1f, "the first star appears");
        Assert.False(panel.stars[1].ActiveSelf);
        level.RunUntil(() => panel.stars[1].ActiveSelf, panel.interval + 0.1f, "the second star appears");
        level.Run(panel.interval * 3);
        Assert.False(panel.stars[2].ActiveSelf);
        Assert.Equal(2, panel.Shown);
    }
}
