/*
 * Presses the menu's settings button and its three toggles and checks their places, pictures and
 * mixer writes. Each test builds its own MenuScene, calls Ready before its first press and opens
 * the settings before it presses a toggle. Results are read back from the scene objects and from
 * the write list in m.Mixer, which keeps the order of the writes. Expected places come from
 * MenuScene.Prototype, so the tests hold no coordinates of their own.
 */
using System.Numerics;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game.Tests.Menu;

/// <summary>The settings button of the shipped menu and its three toggles.</summary>
public class SettingsTests
{
    private static readonly string[] Toggles = ["Canvas/Settings/Music", "Canvas/Settings/Sound", "Canvas/Settings/Vibration"];

    /// <summary>
    /// Looks the object up by path on each call, so it can be used again after a scene load. A
    /// missing Image or sprite throws and fails the test.
    /// </summary>
    private static string Sprite(MenuScene m, string path) => m[path].GetComponent<Image>()!.sprite!.AssetName;

    [Fact]
    public void Settings_fold_out_to_their_designed_places_and_back_in_hidden()
    {
        using var m = new MenuScene();
        m.World.Frame(Stage.Fps60);
        Assert.All(Toggles, t => Assert.Equal((false, Vector3.Zero), (m[t].ActiveSelf, m[t].Transform.LocalPosition)));
        m.Ready();

        m["Canvas/Settings"].Press();
        m.World.RunSeconds(0.2f + 0.55f);
        foreach (var t in Toggles)
        {
            Assert.True(m[t].ActiveSelf);
            Assert.Equal(MenuScene.Prototype(t).Transform.LocalPosition, m[t].Transform.LocalPosition);
            // Guards the comparison above: with a prototype at zero, toggles that never moved
            // would pass it.
            Assert.NotEqual(Vector3.Zero, m[t].Transform.LocalPosition);
        }

        m["Canvas/Settings"].Press();
        m.World.RunSeconds(0.2f + 0.55f);
        Assert.All(Toggles, t => Assert.Equal((false, Vector3.Zero), (m[t].ActiveSelf, m[t].Transform.LocalPosition)));
        Assert.False(m["Canvas/Settings"].GetComponent<SettingButton>()!.isShowing);
    }

    [Theory]
    [InlineData("Canvas/Settings/Music", "Music", "music")]
    [InlineData("Canvas/Settings/Sound", "Sound", "sound")]
    [InlineData("Canvas/Settings/Vibration", null, "vibration")]
    public void A_toggle_switches_its_image_and_only_the_music_and_sound_toggles_write_the_mixer(string toggle, string? parameter, string sprite)
    {
        using var m = new MenuScene();
        m.Ready();
        m.PressAndWait("Canvas/Dogs");
        m.PressAndWait("Panels/Shop/Frame/Close");
        m.PressAndWait("Canvas/Levels");
        m.PressAndWait("Panels/LevelPanel/Frame/Close");
        m.World.RunSeconds(1f);
        Assert.Empty(m.Mixer.Writes);
        Assert.All(Toggles, t => Assert.EndsWith("On", Sprite(m, t)));

        m.PressAndWait("Canvas/Settings");
        m.PressAndWait(toggle);
        Assert.Equal(sprite + "Off", Sprite(m, toggle));
        m.PressAndWait(toggle);
        Assert.Equal(sprite + "On", Sprite(m, toggle));

        // The whole write list is compared, so Music must give exactly -80 and then 0, with
        // nothing before or between. Vibration has no parameter and must leave the list empty.
        if (parameter is null) Assert.Empty(m.Mixer.Writes);
        else Assert.Equal([(parameter, -80f), (parameter, 0f)], m.Mixer.Writes);
        Assert.All(Toggles.Where(t => t != toggle), t => Assert.EndsWith("On", Sprite(m, t)));
    }

    [Fact]
    public void A_setting_switched_off_stays_off_after_a_trip_to_the_game_scene()
    {
        using var m = new MenuScene();
        m.Ready();
        m.PressAndWait("Canvas/Settings");
        m.PressAndWait("Canvas/Settings/Music");
        Assert.Equal(-80f, m.Mixer.Parameters["Music"]);

        m.PressAndWait("Canvas/Play");
        Assert.Equal(1, m.World.ActiveSceneIndex);
        m.World.LoadScene(0);
        m.World.RunFrames(2);
        Assert.Equal("musicOff", Sprite(m, "Canvas/Settings/Music"));
        Assert.Equal("soundOn", Sprite(m, "Canvas/Settings/Sound"));
        Assert.Equal(-80f, m.Mixer.Parameters["Music"]);
        // The reload must not write the mixer again: the one entry is from the press before the
        // trip.
        Assert.Single(m.Mixer.Writes);
    }
}
