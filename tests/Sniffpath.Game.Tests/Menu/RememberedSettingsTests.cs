/*
 * Follows the player's settings and key bindings from the options panel to the store file and
 * back. Restarts are played by opening two `MenuScene`s one after the other on one shared
 * `TempFolder`, with the file read after each is disposed. Broken records are written to the store
 * before a session starts, then checked through the loaded values, the log file, the copy kept
 * aside and the untouched save. The remaining tests call `StoredSettings.Read` directly on text,
 * and check that a row waiting for a key releases the keyboard.
 */
using System.Text.Json;
using Sniffpath.Engine.Storage;
using Sniffpath.Engine.UI;
using Sniffpath.Game.Settings;

namespace Sniffpath.Game.Tests.Menu;

/// <summary>The settings and key bindings kept under the store key "settings", beside the save record.</summary>
public class RememberedSettingsTests
{
    private static string Sprite(MenuScene m, string path) => m[path].GetComponent<Image>()!.sprite!.AssetName;

    private static string Label(MenuScene m, string row) => m[$"Panels/Options/Frame/{row}/Label"].GetComponent<Text>()!.text;

    /// <summary>
    /// Each store value is itself JSON text held in a string, so callers take a property with
    /// `GetString` and parse it a second time.
    /// </summary>
    private static JsonElement StoreFile(string folder) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, KeyValueStore.FileName))).RootElement.Clone();

    [Fact]
    public void Settings_and_key_bindings_chosen_in_the_menu_survive_a_restart_through_the_store_file()
    {
        // Declared outside both menus: a `MenuScene` given a shared folder does not dispose it, so
        // the store file outlives the first menu.
        using var folder = new TempFolder();
        using (var m = new MenuScene(sharedFolder: folder))
        {
            m.Ready();
            m.PressAndWait("Canvas/Settings");
            // Only music and vibration are switched off. Sound is left alone, so the second menu
            // can show that untouched settings keep their defaults.
            m.PressAndWait("Canvas/Settings/Music");
            m.PressAndWait("Canvas/Settings/Vibration");
            m.PressAndWait("Canvas/Settings/More");
            Assert.True(m["Panels/Options"].ActiveInHierarchy);
            m.PressAndWait("Panels/Options/Frame/LargeText");
            m.PressAndWait("Panels/Options/Frame/ReducedMotion");
            m.PressAndWait("Panels/Options/Frame/KeyLeft");
            // The row shows a prompt while it waits, and the next key tapped is bound instead of
            // doing its usual work.
            Assert.Equal("Steer left: press a key", Label(m, "KeyLeft"));
            m.TapKey("J");
            m.PressAndWait("Panels/Options/Frame/KeyMain");
            m.TapKey("Space");
            // Escape while a row waits is the key chosen for it: it does not close the panel.
            m.PressAndWait("Panels/Options/Frame/KeyBack");
            m.TapKey("Escape");
            m.World.RunSeconds(0.3f);
            Assert.True(m["Panels/Options"].ActiveInHierarchy);
            Assert.Equal("Back: Escape", Label(m, "KeyBack"));
            // With no row waiting any more, the same key acts as Back again and closes the panel.
            m.TapKey("Escape");
            m.World.RunSeconds(0.3f);
            Assert.False(m["Panels/Options"].ActiveInHierarchy);
            // A chosen key goes first and the former first key stays as the second, so Left
            // remains usable beside J.
            Assert.Equal("Steer left: J, Left", Label(m, "KeyLeft"));
            Assert.Equal("Main button: Space, Enter", Label(m, "KeyMain"));
        }

        var file = StoreFile(folder.Path);
        // The save record keeps exactly its five keys; the settings are a record of their own.
        var data = JsonDocument.Parse(file.GetProperty(Refer.DataKey).GetString()!).RootElement;
        // Compares order as well as names, so adding, removing or reordering a field of the save
        // record fails here.
        Assert.Equal(["currentLevel", "unlockedLevels", "currentCoin", "dogSelectedId", "currentDogUnlockId"], data.EnumerateObject().Select(p => p.Name));
        var stored = JsonDocument.Parse(file.GetProperty(StoredSettings.Key).GetString()!).RootElement;
        Assert.False(stored.GetProperty("music").GetBoolean());
        Assert.True(stored.GetProperty("largeText").GetBoolean());

        using (var m = new MenuScene(sharedFolder: folder))
        {
            m.Ready();
            var p = m.Refer.currentSettings;
            // Read right after loading, before anything is pressed, so these values can only come
            // from the store or from the defaults.
            Assert.Equal((false, true, false, true, true), (p.music, p.sounds, p.vibration, p.reducedMotion, p.largeText));
            // The muted group is silent from the start, written as the toggle writes it; the other is left alone.
            Assert.Equal([("Music", -80f)], m.Mixer.Writes);
            Assert.Equal(("musicOff", "soundOn", "vibrationOff"),
                (Sprite(m, "Canvas/Settings/Music"), Sprite(m, "Canvas/Settings/Sound"), Sprite(m, "Canvas/Settings/Vibration")));
            m.PressAndWait("Canvas/Settings");
            m.PressAndWait("Canvas/Settings/More");
            Assert.Equal(("Large text: On", "Reduced motion: On"), (Label(m, "LargeText"), Label(m, "ReducedMotion")));
            Assert.Equal("Steer left: J, Left", Label(m, "KeyLeft"));
            // The label and the record are checked separately: the text shows what the player
            // sees, the record what the game uses.
            Assert.Equal(["Space", "Enter"], GameSettings.Of(m.World).Record.Keys[KeyAction.Main]);

            // Music on again writes 0, as on the first run, and that too is kept.
            m.PressAndWait("Panels/Options/Frame/Close");
            m.PressAndWait("Canvas/Settings/Music");
            Assert.Equal(0f, m.Mixer.Parameters["Music"]);
        }
        // Read once the second menu is disposed, so it shows what the file holds and not what the
        // menu remembers.
        Assert.True(JsonDocument.Parse(StoreFile(folder.Path).GetProperty(StoredSettings.Key).GetString()!).RootElement.GetProperty("music").GetBoolean());
    }

    /// <summary>
    /// Every row stores or tries to store music as off, against a default of on, so the music flag
    /// alone tells whether the readable parts were kept. The last row gives Enter to steering left
    /// while the main button already has it by default, which makes the clash.
    /// </summary>
    public static TheoryData<string, string, bool> BrokenRecords => new()
    {
        // stored text, what the log line says, whether the parts that could be read are kept
        { "{\"music\": false", "could not be parsed", false },
        { "[false, false]", "not a JSON object", false },
        { "null", "not a JSON object", false },
        { "{\"music\": false, \"sounds\": \"off\"}", "sounds is not true or false", true },
        { "{\"music\": false, \"window\": {\"x\": 10, \"y\": 10, \"width\": -5, \"height\": 700}}", "window is not a place", true },
        { "{\"music\": false, \"keys\": {\"left\": [\"F11\"]}}", "keys.left is not a list", true },
        { "{\"music\": false, \"keys\": {\"left\": [\"A\", \"B\", \"C\"]}}", "keys.left is not a list", true },
        { "{\"music\": false, \"keys\": {\"left\": [\"Enter\"]}}", "a key is bound to two actions", true },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void A_broken_settings_record_falls_back_to_defaults_with_one_log_line_and_the_save_untouched(string text, string said, bool partKept)
    {
        using var folder = new TempFolder();
        const string save = "{\"currentLevel\":3,\"unlockedLevels\":4,\"currentCoin\":250,\"dogSelectedId\":1,\"currentDogUnlockId\":[0,1]}";
        var store = folder.NewStore();
        store.SetString(Refer.DataKey, save);
        store.SetString(StoredSettings.Key, text);

        // Builds its own session instead of a `MenuScene`, which turns the log file off; this test
        // has to read that file.
        var world = GameSession.Create(new GameSessionOptions { DataDir = folder.Path, Content = MenuScene.Content, Seed = 3, ConsoleErrors = false });
        Preference p;
        KeyBindings keys;
        // Disposes the world before the log and the store are read; `p` and `keys` are taken
        // inside and checked afterwards.
        using (world)
        {
            world.LoadSceneNow(0);
            world.RunSeconds(2.5f);
            p = Refer.instance!.currentSettings;
            keys = GameSettings.Of(world).Record.Keys;
            // A broken settings record must not stop the save record beside it from loading.
            Assert.Equal(3, Refer.instance.currentData.currentLevel);
        }
        // False when the readable parts are kept, the default true when the whole record is
        // dropped.
        Assert.Equal(!partKept, p.music);
        Assert.Equal((true, true, false, false), (p.sounds, p.vibration, p.reducedMotion, p.largeText));
        // Holds for the rows with bad keys too: a refused list, or a key claimed by two actions,
        // leaves the default bindings in place.
        Assert.All(Enum.GetValues<KeyAction>(), a => Assert.Equal(KeyBindings.Defaults(a), keys[a]));

        var lines = File.ReadAllLines(Path.Combine(folder.Path, GameSession.LogFileName)).Where(l => l.Contains("settings", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(said, line);
        Assert.Contains("ERROR", line);
        // The original text is kept aside, the save record is the very text it was.
        var kept = Directory.GetFiles(folder.Path, "settings-unreadable-*.json");
        // The copy holds the full text even when parts of it could be used, and there is exactly
        // one.
        Assert.Equal(text, File.ReadAllText(Assert.Single(kept)));
        // Opens a new store on the folder, so the text comes from disk and not from the `store`
        // object that wrote it.
        Assert.Equal(save, new KeyValueStore(folder.Path).GetString(Refer.DataKey));
    }

    [Fact]
    public void A_record_of_an_earlier_version_reads_without_a_word_and_keeps_what_it_has()
    {
        var log = new Sniffpath.Engine.Logger();
        var memory = new Sniffpath.Engine.MemoryLogSink();
        log.AddSink(memory);
        // Fields absent from the text and the unknown `futureThing` are both accepted silently:
        // nothing counts as repaired and nothing is logged.
        var read = StoredSettings.Read("{\"music\": false, \"sounds\": true, \"vibration\": false, \"futureThing\": 3}", log, null, out var repaired);
        Assert.False(repaired);
        Assert.Empty(memory.Entries);
        Assert.Equal((false, true, false, false, false, null), (read.Preference.music, read.Preference.sounds, read.Preference.vibration, read.Preference.reducedMotion, read.Preference.largeText, read.Window));

        // Writing the result and reading it back must give the same text, so loading and saving
        // repeatedly does not alter the record.
        var again = StoredSettings.Read(read.ToJson(), log, null, out repaired);
        Assert.False(repaired);
        Assert.Equal(read.ToJson(), again.ToJson());
    }

    [Fact]
    public void A_row_waiting_for_a_key_lets_go_of_the_keys_when_the_panel_closes_or_the_scene_goes()
    {
        using var m = new MenuScene();
        m.Ready();
        m.PressAndWait("Canvas/Settings");
        m.PressAndWait("Canvas/Settings/More");
        m.PressAndWait("Panels/Options/Frame/KeyUp");
        Assert.True(m.World.Input.CapturingKey);
        // Choosing the row again stops waiting, and nothing was bound.
        m.PressAndWait("Panels/Options/Frame/KeyUp");
        Assert.False(m.World.Input.CapturingKey);
        // The label returns from its prompt to the bindings it had before.
        Assert.Equal("Steer up: Up, W", Label(m, "KeyUp"));

        m.PressAndWait("Panels/Options/Frame/KeyUp");
        m.PressAndWait("Panels/Options/Frame/Close");
        Assert.False(m.World.Input.CapturingKey);
        Assert.False(m["Panels/Options"].ActiveInHierarchy);

        // Needs no second press on Settings: closing the options panel leaves the settings buttons
        // usable.
        m.PressAndWait("Canvas/Settings/More");
        m.PressAndWait("Panels/Options/Frame/KeyDown");
        // Leaves the scene while the row still waits, so the release has to come from the scene's
        // end and not from the panel being closed.
        m.World.LoadScene(1);
        m.World.RunFrames(3);
        Assert.False(m.World.Input.CapturingKey);
        // Escape goes back in the game scene as it should.
        m.TapKey("Escape");
        // If the capture had survived the scene change, Escape would be taken as a binding and the
        // game scene would stay.
        m.World.RunSeconds(0.5f);
        Assert.Equal(0, m.World.ActiveSceneIndex);
    }
}
