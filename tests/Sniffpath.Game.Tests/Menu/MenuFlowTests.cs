/*
 * Plays through the shipped menu as a player would, from the loading screen to the game scene and
 * back. Each test builds a `MenuScene`, usually with a prepared save record, and calls `Ready` to
 * wait out the loading screen before it presses anything. Buttons are pressed directly or through
 * pointer taps and keys, then the world is run long enough for animations, panel spawning or scene
 * loads to finish. Level numbers in the record count from zero while the texts on screen count
 * from one, so the expected values differ by one. Several tests take limits from the registry's
 * level count, so they adapt to the number of shipped levels.
 */
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Rendering;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game.Tests.Menu;

/// <summary>The shipped menu from its loading screen to the game scene and back.</summary>
public class MenuFlowTests
{
    /// <summary>
    /// Works only while the game scene is loaded, since the `CanvasManager` is looked up in the
    /// world and used without a null check.
    /// </summary>
    private static string LevelShown(World world) =>
        world.FindFirst<CanvasManager>()!.currentLevelText!.text;

    [Fact]
    public void The_loading_screen_covers_the_menu_for_two_seconds_then_the_music_starts_and_the_banner_may_show()
    {
        using var m = new MenuScene();
        m.World.Frame(Stage.Fps60);
        var ads = AdsController.instance!;
        Assert.True(m["Panels/Loading"].ActiveInHierarchy);
        var bar = m["Panels/Loading/Bar"].GetComponent<Slider>()!;
        Assert.Equal((0f, 1f), (bar.minValue, bar.maxValue));
        // With the first frame this reaches about 1.92 s, just short of the two seconds; the 0.2 s
        // run further down carries it past them.
        m.World.RunSeconds(1.9f);
        Assert.True(m["Panels/Loading"].ActiveSelf);
        Assert.DoesNotContain(m.Audio.Events, e => e.Clip == "menuMusic");
        Assert.False(ads.isCanshow);
        m.World.RunSeconds(0.2f);
        Assert.False(m["Panels/Loading"].ActiveSelf);
        Assert.True(ads.isCanshow);
        var music = Assert.Single(m.Audio.Events, e => e.Clip == "menuMusic");
        Assert.Equal(AudioEventKind.Play, music.Kind);
        Assert.True(m.World.Find("Sound", "Music").GetComponent<AudioSource>()!.loop);
    }

    [Fact]
    public void Play_continues_the_records_level_and_two_presses_load_the_game_scene_once()
    {
        var last = MenuScene.Content.GetTemplate("templates/registry").GetComponent<Refer>()!.levels.Length - 1;
        // Falls back to the last level when fewer than five are shipped, so the record always
        // names a level that exists.
        var level = Math.Min(4, last);
        using var m = new MenuScene(r => { r.currentLevel = level; r.unlockedLevels = level; r.currentCoin = 300; }).Ready();
        var loads = new List<int>();
        m.World.SceneLoaded += loads.Add;
        // Both presses come before another frame runs, so the first has not yet had time to change
        // the scene.
        m["Canvas/Play"].Press();
        m["Canvas/Play"].Press();
        m.World.RunSeconds(0.5f);

        Assert.Equal([1], loads);
        Assert.Equal(level, m.Data.currentLevel);
        Assert.Equal(Game.instance!.currentlevelMap!.Name, m.Refer.levels[level].Name);
        // The record's level is an index: level 4 is shown as "level 5".
        Assert.Equal($"level {level + 1}", LevelShown(m.World));
    }

    [Fact]
    public void Back_from_the_game_scene_shows_the_coins_at_once_and_the_menu_works_again()
    {
        using var m = new MenuScene(r => r.currentCoin = 1234).Ready();
        m.PressAndWait("Canvas/Play");
        Assert.Equal(1, m.World.ActiveSceneIndex);
        m.World.RunSeconds(0.5f);

        var home = m.World.FindAll<CanvasManager>().Single().SceneObject.Find("TopBar/Home")!;
        home.Press();
        // Outlasts the button's 0.2 s press animation, after which the scene change is requested;
        // the extra frame lets it take effect.
        m.World.RunSeconds(0.25f);
        m.World.RunFrames(1);
        Assert.Equal(0, m.World.ActiveSceneIndex);
        // Read while the loading panel is still up, so the coins must not wait for it to go.
        Assert.Equal("1234", m.Coins);
        Assert.True(m["Panels/Loading"].ActiveSelf);
        Assert.Single(m.World.FindAll<Refer>());

        m.Ready();
        m.Data.currentCoin = 99;
        // No frame runs between the save and the check, so the text has to change during the
        // `SaveData` call itself.
        m.Refer.SaveData();
        Assert.Equal("99", m.Coins);
        var listeners = m.Refer.OnDataUpdated!.GetInvocationList().Select(d => d.Target).ToList();
        // Targets that are not components pass, including the null target of a static handler;
        // only a destroyed component fails.
        Assert.All(listeners, l => Assert.True(l is not Component c || c.IsAlive, $"{l} is a destroyed listener"));
    }

    [Fact]
    public void The_menu_shows_the_star_total_and_each_playable_level_button_its_best()
    {
        using var m = new MenuScene(r => r.unlockedLevels = 2, storedStars: "{\"Level01\":3,\"Level02\":1,\"Level09\":2}").Ready();
        // 3 + 1 + 2 = 6: the total counts Level09 too, although `unlockedLevels` is 2 and that
        // button is locked.
        Assert.Equal("6", m.StarTotal);
        m.PressAndWait("Canvas/Levels");
        m.World.RunSeconds(4 * LevelPanel.SpawnInterval + 0.2f);
        var items = m.LevelButtons.Select(b => b.GetComponent<LevelChoiseItem>()!).ToList();
        Assert.Equal([3, 1, 0, 0], items.Take(4).Select(i => i.BestStars));
        // Earned stars are lit, the others dim; a locked level shows no stars at all.
        Assert.Equal([true, false, false], items[1].starImages.Select(s => s.color == items[1].starOn));
        // `unlockedLevels` is the highest playable index, inclusive. Index 2 is playable without
        // stars and keeps its dim row, while index 3 is locked and hides it.
        Assert.True(items[2].starRow!.ActiveSelf);
        Assert.False(items[3].starRow!.ActiveSelf);
    }

    [Fact]
    public void A_new_save_shows_no_stars()
    {
        using var m = new MenuScene().Ready();
        Assert.Equal("0", m.StarTotal);
    }

    [Fact]
    public void Level_buttons_take_playable_locked_and_current_looks_from_the_record()
    {
        using var m = new MenuScene(r => { r.unlockedLevels = 1; r.currentLevel = 1; }).Ready();
        var count = m.Refer.levels.Length;
        m.PressAndWait("Canvas/Levels");
        m.World.RunSeconds(count * LevelPanel.SpawnInterval + 0.2f);
        var buttons = m.LevelButtons;
        Assert.Equal(count, buttons.Count);
        for (var i = 0; i < count; i++)
        {
            // Index 1 is both unlocked and current, and the current look wins; everything above it
            // is locked.
            var expected = i == 1 ? "levelCurrent" : i == 0 ? "levelUnlocked" : "levelLocked";
            Assert.Equal(expected, buttons[i].GetComponent<Image>()!.sprite!.AssetName);
            // The number is filled in on locked buttons too, though its object is hidden there.
            Assert.Equal((i + 1).ToString(), buttons[i].Find("Number")!.GetComponent<Text>()!.text);
            Assert.Equal(i > 1, buttons[i].Find("Lock")!.ActiveSelf);
            Assert.Equal(i <= 1, buttons[i].Find("Number")!.ActiveSelf);
        }

        if (count > 2)
        {
            buttons[2].Press();
            m.World.RunFrames(3);
            Assert.Equal(0, m.World.ActiveSceneIndex);
        }
        buttons[0].Press();
        // Checked before any frame runs: choosing a playable level closes the panel within the
        // press, and the scene follows in the next frames.
        Assert.False(m["Panels/LevelPanel"].ActiveSelf);
        m.World.RunFrames(3);
        Assert.Equal(1, m.World.ActiveSceneIndex);
        // Choosing an earlier level moves the record's current level back from 1 to 0.
        Assert.Equal(0, m.Data.currentLevel);
        Assert.Equal("level 1", LevelShown(m.World));
    }

    [Fact]
    public void A_locked_level_button_answers_a_press_with_a_shake_and_a_lock_sound_and_comes_back_to_rest()
    {
        using var m = new MenuScene(r => r.unlockedLevels = 0).Ready();
        m.PressAndWait("Canvas/Levels");
        m.World.RunSeconds(3 * LevelPanel.SpawnInterval + 0.2f);
        var locked = m.LevelButtons[2];
        var item = locked.GetComponent<LevelChoiseItem>()!;
        var rest = locked.Transform.LocalPosition;
        m.Audio.Clear();

        locked.Press();
        // Long enough for the shake to have begun and too short for it to end. A further
        // `ShakeSeconds` must then see it finished, whenever within this run it started.
        m.World.RunSeconds(0.3f);
        Assert.True(item.IsShaking);
        Assert.Contains(m.Audio.Events, e => e.Kind == AudioEventKind.OneShot && e.Clip == "locked");
        m.World.RunSeconds(LevelChoiseItem.ShakeSeconds);
        Assert.False(item.IsShaking);
        // The position must match exactly, so that repeated presses cannot shift the button bit by
        // bit.
        Assert.Equal(rest, locked.Transform.LocalPosition);
        Assert.Equal(0, m.World.ActiveSceneIndex);
    }

    [Fact]
    public void Closing_the_level_panel_while_it_spawns_destroys_what_was_spawned()
    {
        using var m = new MenuScene(r => r.unlockedLevels = 2).Ready();
        m["Canvas/Levels"].Press();
        m.World.RunSeconds(0.2f);
        Assert.Single(m.LevelButtons);
        m.World.RunSeconds(LevelPanel.SpawnInterval);
        // `LevelButtons` builds a new list of living children on each call, so this copy still
        // holds the buttons after they are destroyed.
        var spawned = m.LevelButtons;
        Assert.Equal(Math.Min(2, m.Refer.levels.Length), spawned.Count);

        m["Panels/LevelPanel/Frame/Close"].Press();
        m.World.RunSeconds(0.25f);
        Assert.All(spawned, b => Assert.False(b.IsAlive));
        // Another second covers further spawn intervals: a spawn loop that outlived the panel
        // would add buttons here.
        m.World.RunSeconds(1f);
        Assert.Empty(m.LevelButtons);
        Assert.Empty(m.World.FindAll<LevelChoiseItem>());
    }

    [Fact]
    public void Taps_on_the_menu_do_not_reach_through_an_open_panel_or_the_loading_screen()
    {
        using var m = new MenuScene();
        m.World.Frame(Stage.Fps60);
        m.Tap("Canvas/Play");
        // Confirm is tried as well as the tap, because keys reach buttons through the focus and
        // not through the pointer.
        m.Key(confirm: true);
        m.World.RunSeconds(0.5f);
        Assert.Equal(0, m.World.ActiveSceneIndex);

        m.Ready();
        m.Tap("Canvas/Dogs");
        m.World.RunSeconds(0.25f);
        Assert.True(m["Panels/Shop"].ActiveSelf);
        m.Tap("Canvas/Play");
        m.Key(confirm: true);
        m.World.RunSeconds(0.5f);
        Assert.Equal(0, m.World.ActiveSceneIndex);

        m.Key(cancel: true);
        m.World.RunSeconds(0.25f);
        Assert.False(m["Panels/Shop"].ActiveSelf);
        // The same key that did nothing behind the shop now starts the game, which shows that
        // closing the panel gives the focus back to the menu.
        m.Key(confirm: true);
        m.World.RunSeconds(0.5f);
        Assert.Equal(1, m.World.ActiveSceneIndex);
    }

    [Fact]
    public void Every_menu_text_is_readable_and_every_picture_is_a_drawn_sprite()
    {
        var sprites = MenuScene.Content.Assets.NamesOf(typeof(Sprite)).ToHashSet();
        // The level button is added by hand because it is a template that the panel spawns, not an
        // object of the scene.
        var objects = MenuScene.Content.GetSceneRoots(0).SelectMany(r => r.SelfAndDescendants())
            .Concat(MenuScene.Content.GetTemplate("templates/level_button").SelfAndDescendants()).ToList();
        Assert.All(objects.SelectMany(o => o.GetComponents<Text>()), t => Assert.True(t.fontSize >= 32, $"{t} is {t.fontSize} px"));
        Assert.All(objects.SelectMany(o => o.GetComponents<Image>()), i => Assert.Contains(i.sprite!.AssetName, sprites));
    }
}
