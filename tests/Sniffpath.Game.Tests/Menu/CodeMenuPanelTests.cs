/*
 * Drives the menu built by CodeMenu through simulated time and checks the level panel and the
 * settings toggles. Each test lets the menu run for 2.5 s before its first press or click.
 * Pressing an animated button takes about 0.2 s to act, while SetActive and SettingClick called
 * directly act without that wait, so the waits differ between tests. Expected counts and positions
 * follow from the spawn interval, the fold time and frames of 1/60 s.
 */
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game.Tests.Menu;

/// <summary>The level selection and the settings fold-out on the small menu built in code.</summary>
public class CodeMenuPanelTests
{
    /// <summary>
    /// Leaves out destroyed buttons and returns a new list on each call, so a list taken earlier
    /// still holds the old buttons after the panel closes.
    /// </summary>
    private static List<SceneObject> Buttons(CodeMenu m) =>
        m["Levels/Grid"].Children.Where(c => c.IsAlive).ToList();

    [Fact]
    public void Level_buttons_show_playable_locked_and_current_looks_from_the_record()
    {
        using var m = new CodeMenu(levelCount: 20, storedRecord: r => { r.unlockedLevels = 3; r.currentLevel = 2; });
        m.World.RunSeconds(2.5f);
        m["OpenLevels"].Press();
        // Allows for the press delay, one interval for each of the 20 buttons, and the growth of
        // the last one.
        m.World.RunSeconds(0.2f + 20 * LevelPanel.SpawnInterval + 0.2f);

        var buttons = Buttons(m);
        Assert.Equal(20, buttons.Count);
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            var item = b.GetComponent<LevelChoiseItem>()!;
            Assert.Equal(i, item.levelndex);
            Assert.Equal((i + 1).ToString(), b.Find("Number")!.GetComponent<Text>()!.text);
            // Indexes start at 0 and unlockedLevels is the highest playable one. With 3 unlocked
            // and 2 current, index 2 looks current, 0, 1 and 3 look unlocked, and 4 to 19 look
            // locked. Current is tested first because it is also unlocked.
            var expected = i == 2 ? "levelCurrent" : i <= 3 ? "levelUnlocked" : "levelLocked";
            Assert.Equal(expected, b.GetComponent<Image>()!.sprite!.AssetName);
            Assert.Equal(i > 3, b.Find("Lock")!.ActiveSelf);
            Assert.Equal(i <= 3, b.Find("Number")!.ActiveSelf);
            Assert.Equal(Vector3.One, b.Transform.LocalScale);
        }
    }

    [Fact]
    public void Buttons_appear_a_twentieth_of_a_second_apart_and_grow_in_a_tenth()
    {
        using var m = new CodeMenu(levelCount: 10);
        m.World.RunSeconds(2.5f);
        m["Levels"].SetActive(true);
        // The first button appears during activation itself, before any frame, and starts at scale
        // zero.
        Assert.Single(Buttons(m));
        Assert.Equal(Vector3.Zero, Buttons(m)[0].Transform.LocalScale);
        // Three frames are 0.05 s, one spawn interval. After six, 0.1 s have passed: the first
        // button is fully grown and the third has just begun.
        m.World.RunFrames(3);
        Assert.Equal(2, Buttons(m).Count);
        m.World.RunFrames(3);
        Assert.Equal(3, Buttons(m).Count);
        Assert.Equal(Vector3.One, Buttons(m)[0].Transform.LocalScale);
        Assert.InRange(Buttons(m)[2].Transform.LocalScale.X, 0f, 0.99f);
    }

    [Fact]
    public void Closing_while_spawning_stops_and_destroys_and_reopening_starts_from_the_first_level()
    {
        using var m = new CodeMenu(levelCount: 20);
        m.World.RunSeconds(2.5f);
        m["OpenLevels"].Press();
        m.World.RunSeconds(0.2f + 0.2f);
        var early = Buttons(m);
        // About 0.2 s of spawning gives roughly 1 + 0.2 / 0.05 = 5 buttons; the range leaves room
        // for frame rounding.
        Assert.InRange(early.Count, 3, 6);

        m["Levels/Close"].Press();
        // Just longer than the press delay. Spawning may go on until the panel closes, so the grid
        // is checked to be empty as well as the buttons seen earlier.
        m.World.RunSeconds(0.25f);
        Assert.False(m["Levels"].ActiveSelf);
        Assert.All(early, b => Assert.False(b.IsAlive));
        Assert.Empty(Buttons(m));

        m["Levels"].SetActive(true);
        m.World.RunSeconds(0.5f);
        var again = Buttons(m);
        // Half a second gives about 1 + 0.5 / 0.05 = 11 buttons.
        Assert.InRange(again.Count, 9, 12);
        Assert.Equal(0, again[0].GetComponent<LevelChoiseItem>()!.levelndex);
        // Searches the whole world, so a button left over from the first opening would be found
        // even outside the grid.
        Assert.All(m.World.FindAll<LevelChoiseItem>(), i => Assert.Contains(i.SceneObject, again));
    }

    [Fact]
    public void A_playable_button_closes_the_panel_at_once_and_loads_its_level_a_locked_one_does_nothing()
    {
        using var m = new CodeMenu(levelCount: 5, storedRecord: r => r.unlockedLevels = 2);
        m.World.RunSeconds(2.5f);
        m["Levels"].SetActive(true);
        m.World.RunSeconds(0.5f);

        // Index 3 is one past the highest playable index, 2.
        Buttons(m)[3].Press();
        m.World.RunSeconds(0.5f);
        Assert.Equal(0, m.World.ActiveSceneIndex);
        Assert.True(m["Levels"].ActiveSelf);
        Assert.Equal(0, m.Refer.currentData.currentLevel);

        Buttons(m)[2].Press();
        Assert.False(m["Levels"].ActiveSelf);
        // The press closes the panel immediately, but the record changes only in the next frame
        // and the scene in the one after.
        Assert.Equal(0, m.Refer.currentData.currentLevel);
        m.World.Frame(Stage.Fps60);
        Assert.Equal((0, 2), (m.World.ActiveSceneIndex, m.Refer.currentData.currentLevel));
        m.World.Frame(Stage.Fps60);
        Assert.Equal(1, m.World.ActiveSceneIndex);
        // The game scene arrived once and already saw level 2, so the record must be written
        // before the scene changes.
        Assert.Equal([2], m.Arrivals);
    }

    [Fact]
    public void Settings_fold_out_to_their_designed_places_and_back_in_hidden()
    {
        using var m = new CodeMenu();
        // One frame is enough to pull the toggles in from their places and hide them.
        m.World.Frame(Stage.Fps60);
        var toggles = new[] { m["Settings/Music"], m["Settings/Sound"], m["Settings/Vibration"] };
        Assert.All(toggles, t => Assert.Equal((false, Vector3.Zero), (t.ActiveSelf, t.Transform.LocalPosition)));
        m.World.RunSeconds(2.5f);

        m["Settings"].Press();
        m.World.RunSeconds(0.2f);
        Assert.All(toggles, t => Assert.True(t.ActiveSelf));
        // At 0.45 s after the press the toggles are still moving. At 0.75 s they must stand
        // exactly on their places, with no rounding left over.
        m.World.RunSeconds(0.25f);
        Assert.All(toggles, t => Assert.InRange(t.Transform.LocalPosition.Y, 1f, 359f));
        m.World.RunSeconds(0.3f);
        for (var i = 0; i < 3; i++) Assert.Equal(CodeMenu.TogglePlaces[i], toggles[i].Transform.LocalPosition);
        Assert.True(m["Settings"].GetComponent<SettingButton>()!.isShowing);

        m["Settings"].Press();
        // The toggles stay visible while they fold in and are hidden only at the end, between 0.65
        // s and 0.75 s after the press.
        m.World.RunSeconds(0.2f + 0.45f);
        Assert.All(toggles, t => Assert.True(t.ActiveSelf));
        m.World.RunSeconds(0.1f);
        Assert.All(toggles, t => Assert.Equal((false, Vector3.Zero), (t.ActiveSelf, t.Transform.LocalPosition)));
    }

    [Fact]
    public void A_fold_in_reversed_halfway_ends_folded_out_and_visible()
    {
        using var m = new CodeMenu();
        m.World.RunSeconds(2.5f);
        var settings = m["Settings"].GetComponent<SettingButton>()!;
        var toggles = settings.settingButton;
        settings.SettingClick();
        m.World.RunSeconds(0.6f);
        settings.SettingClick();
        // The fold-in is still under way here. Its hiding step must not take effect after the
        // reversal, so the test waits a full second before it looks.
        m.World.RunSeconds(0.25f);
        settings.SettingClick();
        m.World.RunSeconds(1f);
        Assert.True(settings.isShowing);
        for (var i = 0; i < 3; i++)
            Assert.Equal((true, CodeMenu.TogglePlaces[i]), (toggles[i].ActiveSelf, toggles[i].Transform.LocalPosition));

        // Now the other way round: in, out after 0.25 s, and in again after 0.1 s. The last click
        // decides, so everything ends hidden at zero.
        settings.SettingClick();
        m.World.RunSeconds(0.25f);
        settings.SettingClick();
        m.World.RunSeconds(0.1f);
        settings.SettingClick();
        m.World.RunSeconds(1f);
        Assert.False(settings.isShowing);
        Assert.All(toggles, t => Assert.Equal((false, Vector3.Zero), (t.ActiveSelf, t.Transform.LocalPosition)));
    }
}
