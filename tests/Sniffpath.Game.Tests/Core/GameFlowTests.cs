/*
 * Tests the course of a game on the scene that GameFixture builds: spawning a level, winning or
 * losing it, the delayed end scene, and the next and replay buttons with their effect on the saved
 * record. A test usually starts the fixture, reports a result through the level's tracker, lets
 * time pass and then reads panels, sounds and record. Two further classes cover the hint for a
 * player who cannot steer and the reward text on the win panel. Tests that need a certain record
 * in the very first frame set it on the registry directly, because the stored one is loaded only
 * later.
 */
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Physics;
using Sniffpath.Game;

namespace Sniffpath.Game.Tests.Core;

/// <summary>
/// The end scene comes three seconds after a level ends. Waits of 2.9 s therefore stop just before
/// it, and waits of 3.1 or 3.2 s just after.
/// </summary>
public sealed class GameFlowTests
{
    /// <summary>
    /// Levels are zero-based indexes here, so level 2 is the third template. Fields not named keep
    /// the defaults of DataSaved.
    /// </summary>
    private static DataSaved Record(int level, int unlocked, int coins = 0) =>
        new() { currentLevel = level, unlockedLevels = unlocked, currentCoin = coins };

    [Fact]
    public void The_start_spawns_the_current_level_with_solid_tiles_a_background_and_a_track()
    {
        using var f = new GameFixture(record: Record(2, 2));
        f.World.RunFrames(1);
        // The level flow starts in the first frame, before the registry's load: the scene's record counts.
        Assert.Equal("Level00", f.Game.currentlevelMap!.Name);
        Assert.True(f.Game.isPlaying);
        // The template carries only a TileLayer, so the shape that makes the tiles solid must have
        // been added on spawning.
        Assert.NotNull(f.Game.currentlevelMap.Find("Tiles")!.GetComponent<TileShape>());
        Assert.Single(f.Backgrounds, b => b.ActiveSelf);
        Assert.False(f.Backgrounds[2].ActiveSelf);
        Assert.Contains(f.Audio.Events, e => e.Kind == AudioEventKind.Play && e.SourceObject == "Music");
    }

    /// <summary>
    /// The third background must never be drawn. The fixed seed makes the 40 draws repeatable, and
    /// they are enough for both allowed ones to turn up.
    /// </summary>
    [Fact]
    public void Every_spawn_draws_one_of_the_first_two_backgrounds_and_restarts_a_track()
    {
        using var f = new GameFixture(seed: 11).Started();
        var seen = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            // Emptied each round, so the single music start counted below belongs to this spawn.
            f.Audio.Clear();
            f.Game.Replay();
            f.World.RunFrames(1);
            var active = Array.FindIndex(f.Backgrounds, b => b.ActiveSelf);
            Assert.InRange(active, 0, 1);
            Assert.Single(f.Backgrounds, b => b.ActiveSelf);
            seen.Add(active);
            Assert.Single(f.Audio.Events, e => e.Kind == AudioEventKind.Play && e.SourceObject == "Music");
        }
        Assert.Equal([0, 1], seen.Order());
    }

    /// <summary>
    /// The rows part two cases: replaying an older level (3 of 5 unlocked) leaves the unlocked
    /// count at 5, while finishing the newest one (3 of 3) raises it to 4 along with the level.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 4, 5)]
    [InlineData(3, 3, 4, 4)]
    [InlineData(0, 0, 1, 1)]
    public void NextMap_advances_unlocks_pays_and_stores(int level, int unlocked, int expectedLevel, int expectedUnlocked)
    {
        using var f = new GameFixture(levels: 6, record: Record(level, unlocked, 40)).Started();
        var told = 0;
        // Level, unlocked count and coins all may change, yet listeners must be told once, not
        // once per field.
        f.Refer.OnDataUpdated += _ => told++;

        f.Game.NextMap();
        f.World.RunFrames(1);

        Assert.Equal(expectedLevel, f.Data.currentLevel);
        Assert.Equal(expectedUnlocked, f.Data.unlockedLevels);
        // The 40 coins of the record plus the reward of 100.
        Assert.Equal(140, f.Data.currentCoin);
        Assert.Equal(1, told);
        Assert.Contains($"\"currentLevel\":{expectedLevel}", f.World.Store!.GetString("data"));
        Assert.Equal($"Level{expectedLevel:00}", f.Game.currentlevelMap!.Name);
    }

    /// <summary>
    /// The reward of 100 goes past the limit by 60. Plain int addition would wrap to a negative
    /// balance, so the sum has to stop at the maximum.
    /// </summary>
    [Fact]
    public void Coins_at_the_top_of_the_range_stay_there()
    {
        using var f = new GameFixture(record: Record(0, 0, int.MaxValue - 40)).Started();
        f.Game.NextMap();
        Assert.Equal(int.MaxValue, f.Data.currentCoin);
    }

    /// <summary>
    /// Three levels have the indexes 0 to 2, so the record moves to 3, for which there is no
    /// template. The map on screen must stay the very same object.
    /// </summary>
    [Fact]
    public void NextMap_from_the_last_level_spawns_nothing_and_keeps_the_record_past_the_end()
    {
        using var f = new GameFixture(levels: 3, record: Record(2, 2)).Started();
        var map = f.Game.currentlevelMap;
        f.Game.NextMap();
        Assert.Equal(3, f.Data.currentLevel);
        Assert.Same(map, f.Game.currentlevelMap);
    }

    [Fact]
    public void Replay_after_a_win_spawns_a_fresh_level_and_stores_nothing()
    {
        using var f = new GameFixture(record: Record(1, 1, 100)).Started();
        var storedBefore = f.World.Store!.GetString("data");
        // One step meets the fixture's total of one, so this wins the level and stops play.
        f.Tracker.AddCompleteStep();
        Assert.False(f.Game.isPlaying);
        var old = f.Game.currentlevelMap!;
        var told = 0;
        f.Refer.OnDataUpdated += _ => told++;

        f.Game.Replay();
        f.World.RunFrames(1);

        // Checked after a frame has run, not straight after Replay. The name alone would not prove
        // a respawn, since old and new level share it.
        Assert.False(old.IsAlive);
        Assert.True(f.Game.isPlaying);
        Assert.Equal("Level01", f.Game.currentlevelMap!.Name);
        Assert.Equal(100, f.Data.currentCoin);
        Assert.Equal(storedBefore, f.World.Store.GetString("data"));
        Assert.Equal(0, told);
    }

    [Fact]
    public void Only_the_first_end_of_a_level_counts()
    {
        using var f = new GameFixture().Started();
        var boy = new SceneObject("Listener");
        var listener = boy.AddComponent<EventsListener>();
        f.World.Add(boy);
        f.World.RunFrames(1);

        f.Tracker.AddCompleteStep();
        // Calls the level flow's own delegates, past the tracker, so the rule that the first
        // result stands is tested at both entrances.
        f.Game.LevelFaild!();
        f.Tracker.Faild();
        f.Game.LevelComplete!();
        f.Seconds(3.2f);

        // One "win" and nothing else: the two losses and the second win reached no listener.
        Assert.Equal(["win"], listener.Calls);
        Assert.True(f.WinPanel.ActiveSelf);
        Assert.False(f.FailPanel.ActiveSelf);
    }

    /// <summary>
    /// The clip plays once at the moment of winning and again when the panel opens, hence one
    /// recorded play at 2.9 s and two at 3.1 s.
    /// </summary>
    [Fact]
    public void A_win_sounds_twice_three_seconds_apart_then_shows_the_panel_with_the_dances()
    {
        using var f = new GameFixture().Started();
        f.Audio.Clear();
        f.Tracker.AddCompleteStep();
        Assert.Single(f.Audio.OfClip("levelComplete"));
        f.Seconds(2.9f);
        Assert.Single(f.Audio.OfClip("levelComplete"));
        Assert.False(f.WinPanel.ActiveSelf);
        Assert.Empty(f.Events);

        f.Seconds(0.2f);
        Assert.Equal(2, f.Audio.OfClip("levelComplete").Count());
        Assert.Equal(["activeEndScene"], f.Events);
        Assert.Equal(["dance"], f.DogFigures[0].GetComponent<Sniffpath.Engine.Rendering.Animator>()!.Triggers);
        Assert.Equal(["dance"], f.GirlAnimator.Triggers);
        Assert.True(f.UiCamera.ActiveSelf && f.WinPanel.ActiveSelf);
        Assert.Empty(f.Audio.OfClip("gameOver"));
    }

    /// <summary>
    /// Unlike a win, a loss makes no sound when it happens. The sound comes together with the
    /// panel.
    /// </summary>
    [Fact]
    public void A_loss_is_silent_for_three_seconds_then_sounds_and_shows_the_fail_panel()
    {
        using var f = new GameFixture().Started();
        f.Audio.Clear();
        f.Tracker.Faild();
        f.Seconds(2.9f);
        Assert.Empty(f.Audio.OfClip("gameOver"));
        Assert.False(f.FailPanel.ActiveSelf);

        f.Seconds(0.2f);
        Assert.Single(f.Audio.OfClip("gameOver"));
        Assert.Equal(["activeEndScene"], f.Events);
        Assert.Equal(["sad"], f.DogFigures[0].GetComponent<Sniffpath.Engine.Rendering.Animator>()!.Triggers);
        Assert.Equal(["cry"], f.GirlAnimator.Triggers);
        Assert.True(f.FailPanel.ActiveSelf && f.UiCamera.ActiveSelf);
        Assert.False(f.WinPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "level 1")]
    [InlineData(9, "level 10")]
    public void The_level_text_shows_the_one_based_number(int level, string text)
    {
        using var f = new GameFixture(levels: 12, record: Record(level, level));
        // Set directly because the text is written in the first frame, before the stored record
        // has been loaded.
        f.Refer.currentData = Record(level, level);
        f.World.RunFrames(1);
        Assert.Equal(text, f.Canvas.currentLevelText!.text);
    }

    /// <summary>
    /// Index 1 reads "level 2" on screen, so moving on to index 2 must give "level 3".
    /// </summary>
    [Fact]
    public void Next_shows_the_new_number_then_hides_the_end_scene()
    {
        using var f = new GameFixture(record: Record(1, 1)).Started();
        f.Tracker.AddCompleteStep();
        f.Seconds(3.1f);
        f.Canvas.nextClick();
        Assert.Equal("level 3", f.Canvas.currentLevelText!.text);
        Assert.Equal(["activeEndScene", "disableEndScene"], f.Events);
    }

    [Fact]
    public void Next_on_the_last_level_returns_to_the_menu_at_the_end_of_the_frame_without_a_reward()
    {
        using var f = new GameFixture(levels: 3, record: Record(2, 2, 300)).Started();
        var scenes = new RecordingScenes();
        // Put in place only now, so the game scene was never loaded by index and the active index
        // is still -1. That makes the change to 0 visible.
        f.World.Scenes = scenes;
        f.Tracker.AddCompleteStep();
        f.Seconds(3.1f);

        f.Canvas.nextClick();
        // The click only asks for the menu; the scene must not be replaced while the click is
        // still being handled.
        Assert.Equal(-1, f.World.ActiveSceneIndex);
        f.World.RunFrames(1); // end of this frame: the load is begun
        f.World.RunFrames(1); // start of the next: the menu replaces the game scene
        Assert.Equal(0, f.World.ActiveSceneIndex);
        // Unlike NextMap called directly, the button leaves level and coins as they were when
        // there is no next level.
        Assert.Equal(2, f.Data.currentLevel);
        Assert.Equal(300, f.Data.currentCoin);
    }

    /// <summary>
    /// Without a guard the second press would give level 2 and 200 coins. The replay press after
    /// them must be ignored as well.
    /// </summary>
    [Fact]
    public void Two_quick_presses_of_next_advance_one_level_and_pay_once()
    {
        using var f = new GameFixture(record: Record(0, 0)).Started();
        f.Tracker.AddCompleteStep();
        f.Seconds(3.1f);
        f.Canvas.nextClick();
        f.Canvas.nextClick();
        f.Canvas.replayClick();
        Assert.Equal(1, f.Data.currentLevel);
        Assert.Equal(100, f.Data.currentCoin);
        Assert.Equal("level 2", f.Canvas.currentLevelText!.text);
    }

    /// <summary>
    /// There are three figures, so 2 is the last valid choice, while 9 is out of range and falls
    /// back to the first figure.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(9, 0)]
    public void The_chosen_dog_figure_is_shown_and_animated(int chosen, int shown)
    {
        using var f = new GameFixture();
        var record = Record(0, 0);
        record.dogSelectedId = chosen;
        f.Refer.currentData = record;
        f.World.RunFrames(1);
        // Compares all three figures at once, so a second one left visible would fail too.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown), f.DogFigures.Select(d => d.ActiveSelf));
        f.Tracker.Faild();
        f.Seconds(3.1f);
        Assert.Equal(["sad"], f.DogFigures[shown].GetComponent<Sniffpath.Engine.Rendering.Animator>()!.Triggers);
    }

    /// <summary>
    /// Index 7 with three levels is brought down to 2, the last one. The record is corrected to
    /// match and the log names the index that was refused.
    /// </summary>
    [Fact]
    public void A_saved_level_past_the_last_plays_the_last_level()
    {
        using var f = new GameFixture(levels: 3, record: Record(7, 7));
        f.Refer.currentData = Record(7, 7);
        f.World.RunFrames(1);
        Assert.Equal("Level02", f.Game.currentlevelMap!.Name);
        Assert.Equal(2, f.Data.currentLevel);
        Assert.Contains(f.Log.Messages, m => m.Contains("level index 7", StringComparison.Ordinal));
    }

    [Fact]
    public void Goal_steps_complete_only_at_the_total_and_later_reports_are_ignored()
    {
        using var f = new GameFixture().Started();
        var tracker = f.Tracker;
        tracker.totalStepToComplete = 3;
        tracker.AddCompleteStep();
        tracker.AddCompleteStep();
        Assert.True(f.Game.isPlaying);
        tracker.AddCompleteStep();
        Assert.False(f.Game.isPlaying);
        tracker.AddCompleteStep();
        tracker.Faild();
        f.Seconds(3.2f);
        Assert.True(f.WinPanel.ActiveSelf);
        Assert.False(f.FailPanel.ActiveSelf);
        // The fourth report is still counted, though it no longer changes the result.
        Assert.Equal(4, tracker.CompletedSteps);
    }

    /// <summary>
    /// A total of zero is not met by the first report, nor by any of the five: the level goes on.
    /// </summary>
    [Fact]
    public void A_goal_of_zero_steps_never_completes_by_counting()
    {
        using var f = new GameFixture().Started();
        f.Tracker.totalStepToComplete = 0;
        for (var i = 0; i < 5; i++) f.Tracker.AddCompleteStep();
        Assert.True(f.Game.isPlaying);
    }

    /// <summary>
    /// The fixture's levels contain no nose, so the call has nothing to act on. It must neither
    /// throw nor end the level.
    /// </summary>
    [Fact]
    public void KillDog_without_a_nose_does_nothing()
    {
        using var f = new GameFixture().Started();
        f.Tracker.KillDog();
        f.World.RunFrames(1);
        Assert.True(f.Game.isPlaying);
    }

    /// <summary>
    /// A component on an object in the world, so the game has to find it through the IGameEvents
    /// interface. The list keeps the order of the calls.
    /// </summary>
    private sealed class EventsListener : Component, IGameEvents
    {
        public List<string> Calls { get; } = new();
        public void OnWin() => Calls.Add("win");
        public void OnLose() => Calls.Add("lose");
    }

    /// <summary>
    /// A scene source with two scenes, each a single new object named after its index. No scene can
    /// be found by name, so loading works by index alone.
    /// </summary>
    private sealed class RecordingScenes : ISceneSource
    {
        public int SceneCount => 2;
        public int IndexOf(string sceneName) => -1;
        public IReadOnlyList<SceneObject> GetSceneRoots(int buildIndex) => [new SceneObject("Scene" + buildIndex)];
    }
}

public sealed class StuckHintTests
{
    [Fact]
    public void The_hint_shows_after_a_while_without_a_nose_and_goes_with_the_next_level()
    {
        using var f = new GameFixture();
        var holder = new SceneObject("Hint");
        var hint = new SceneObject("Bubble");
        holder.AddChild(hint);
        // The component sits on the parent of the bubble, so it keeps running while the bubble is
        // hidden. The bubble starts out active and is expected to be hidden by the component.
        holder.AddComponent<StuckHint>().hint = hint;
        f.World.Add(holder);
        f.Started();

        // The fixture's levels have no nose: the player cannot steer.
        f.Seconds(3.5f);
        Assert.False(hint.ActiveSelf);
        // 3.5 s and 0.7 s make 4.2 s, so the hint has to appear between those two checks.
        f.Seconds(0.7f);
        Assert.True(hint.ActiveSelf);

        f.Game.Replay();
        f.World.RunFrames(2);
        Assert.False(hint.ActiveSelf);

        // The full wait is needed again, which shows that the respawn restarted the count and did
        // not just hide the bubble.
        f.Seconds(4.2f);
        Assert.True(hint.ActiveSelf);
        f.Tracker.AddCompleteStep();
        f.World.RunFrames(1);
        Assert.False(hint.ActiveSelf);
    }
}

public sealed class WinRewardTests
{
    /// <summary>
    /// With three levels, index 1 has a successor and pays 100 coins. Index 2 is the last, where
    /// the next button pays nothing, so the panel must not promise it.
    /// </summary>
    [Theory]
    [InlineData(1, "+100", true)]
    [InlineData(2, "Every level done!", false)]
    public void The_win_panel_promises_coins_only_where_next_pays_them(int level, string text, bool coinShown)
    {
        using var f = new GameFixture(levels: 3);
        f.Refer.currentData = new DataSaved { currentLevel = level, unlockedLevels = level };
        var panel = new SceneObject("Panel");
        // Hidden before it enters the world, so that switching it on below is the first time it
        // becomes active.
        panel.SetActive(false);
        var label = new SceneObject("Reward");
        label.Transform.LocalPosition = new System.Numerics.Vector3(40, 90, 0);
        var reward = label.AddComponent<Sniffpath.Engine.UI.Text>();
        var coin = new SceneObject("Coin");
        panel.AddChild(label);
        panel.AddChild(coin);
        var component = panel.AddComponent<WinReward>();
        component.reward = reward;
        component.coinIcon = coin;
        f.World.Add(panel);
        f.World.RunFrames(1);

        panel.SetActive(true);

        // No frame runs after the panel is switched on, so text, icon and position must be settled
        // during the activation itself.
        Assert.Equal(text, reward.text);
        Assert.Equal(coinShown, coin.ActiveSelf);
        // The label starts at 40 to leave room for the coin; with the coin hidden it moves to 0.
        Assert.Equal(coinShown ? 40f : 0f, label.Transform.LocalPosition.X);
    }
}
