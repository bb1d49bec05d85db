/*
 * Builds a complete menu world without content files, for tests that press its buttons and step
 * its time. The constructor optionally stores a player record, assembles two scenes, creates the
 * world over the same temporary folder and loads scene 0. The static helpers create objects,
 * attach components and wire clicks to methods by name. Tests then reach objects through the path
 * indexer and read state through the Refer and Menu properties. Disposing ends the world before
 * its folder is removed.
 */
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Rendering;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game.Tests.Menu;

/// <summary>
/// A small menu built in code: the registry, a sound manager, and a canvas with the coin text,
/// play, the level panel, the settings button with three toggles, the toast and the loading
/// screen. Scene 1 is a stand-in game scene with a <see cref="GameSceneProbe"/>.
/// </summary>
internal sealed class CodeMenu : IDisposable
{
    /// <summary>
    /// Where the three toggles stand when folded out, in the order music, sound, vibration. The
    /// tests compare against the same array.
    /// </summary>
    public static readonly Vector3[] TogglePlaces = [new(0, 120, 0), new(0, 240, 0), new(0, 360, 0)];

    private readonly TempFolder folder = new();

    /// <summary>
    /// The callback fills a fresh record with the state a test wants to start from; null leaves the
    /// store without one. The record is written under the registry's own key and JSON options, and
    /// before the world exists, so that the menu finds it on loading.
    /// </summary>
    public CodeMenu(int levelCount = 3, Action<DataSaved>? storedRecord = null)
    {
        Mixer = new AudioMixer("config/mixer", [new("Music", 0f), new("Sound", 0f)]);
        if (storedRecord is not null)
        {
            var record = new DataSaved();
            storedRecord(record);
            var store = folder.NewStore();
            store.SetString(Refer.DataKey, System.Text.Json.JsonSerializer.Serialize(record, Refer.RecordJson));
        }
        var game = new SceneObject("GameStandIn");
        game.AddComponent(new GameSceneProbe());
        // The first list becomes scene 0, the menu, and the second scene 1, the game.
        Scenes = new FixtureScenes([Registry(levelCount), Sound(), MenuCanvas()], [game]);
        World = new World(new WorldOptions { Scenes = Scenes, Store = folder.NewStore(), Seed = 7 });
        // The service is set before the scene load, so it is in place for whatever the scenes
        // start. Property initialisers run ahead of the constructor body, so Arrivals already
        // exists here.
        World.SetService(Arrivals);
        Stage = new Stage(World);
        World.LoadSceneNow(0);
    }

    public World World { get; }

    public Stage Stage { get; }

    /// <summary>The level the record named each time the stand-in game scene arrived.</summary>
    public GameSceneProbe.Arrivals Arrivals { get; } = new();

    public FixtureScenes Scenes { get; }

    public AudioMixer Mixer { get; }

    /// <summary>
    /// The cast throws if the world was given any other kind of audio output.
    /// </summary>
    public RecordingAudioOutput Audio => (RecordingAudioOutput)World.Audio.Output;

    public Refer Refer => World.Singles.Get<Refer>()!;

    public MainSceneUI Menu => World.Singles.Get<MainSceneUI>()!;

    /// <summary>
    /// Paths are relative to the canvas: m["Levels/Grid"] finds "Canvas/Levels/Grid".
    /// </summary>
    public SceneObject this[string path] => Stage.Find("Canvas/" + path);

    public void Dispose()
    {
        // The world goes first because its store works on files in the folder.
        World.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Makes empty levels named Level01, Level02 and so on, as many as asked. They need no content,
    /// since the menu tests look only at which index was chosen.
    /// </summary>
    private SceneObject Registry(int levelCount)
    {
        var o = new SceneObject("Registry");
        o.AddComponent(new AudioSource { mixer = Mixer, group = "Sound" });
        o.AddComponent(new Refer
        {
            levels = Enumerable.Range(1, levelCount).Select(i => new SceneObject($"Level{i:00}")).ToArray(),
            clickButtonSound = new AudioClip("click", new float[441]),
            audioMixer = Mixer,
        });
        return o;
    }

    /// <summary>
    /// The three sources sit on child objects and are assigned before the manager is attached, so
    /// it never joins an object half wired. Music uses its own mixer group; the other two share
    /// "Sound".
    /// </summary>
    private SceneObject Sound()
    {
        var o = new SceneObject("Sound");
        var manager = new SoundManager();
        manager.bgSOund = Child(o, "Music").AddComponent(new AudioSource { clip = new AudioClip("menuMusic", new float[4410]), loop = true, mixer = Mixer, group = "Music" }) as AudioSource;
        manager.source0 = Child(o, "Effects").AddComponent(new AudioSource { mixer = Mixer, group = "Sound" }) as AudioSource;
        manager.sourceNose = Child(o, "Nose").AddComponent(new AudioSource { mixer = Mixer, group = "Sound" }) as AudioSource;
        o.AddComponent(manager);
        return o;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 position = default, bool active = true)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        // Switched off before joining the parent, so an inactive child is never part of the tree
        // while active.
        if (!active) o.SetActive(false);
        parent.AddChild(o);
        return o;
    }

    /// <summary>
    /// Returns the component under its own type, so callers can attach and assign it in one
    /// expression.
    /// </summary>
    private static T With<T>(SceneObject o, T component) where T : Component
    {
        o.AddComponent(component);
        return component;
    }

    /// <summary>
    /// The click goes on ButtonAnimated, not on the plain Button beside it. The operation is the
    /// name of a method on the target, and the argument is passed to it, as with SetActive and
    /// true.
    /// </summary>
    private static SceneObject AnimatedButton(SceneObject parent, string name, object target, string operation, Vector3 position = default, object? argument = null)
    {
        var o = Child(parent, name, position);
        With(o, new Image());
        With(o, new Button());
        var animated = With(o, new ButtonAnimated());
        animated.OnClick.Add(HookAction.Create(target, operation, argument));
        return o;
    }

    private static SceneObject MenuCanvas()
    {
        var canvas = new SceneObject("Canvas");
        With(canvas, new Canvas());
        // Created first because the Play button needs it as its target. Its loading fields are
        // filled at the end, once those objects exist.
        var menu = With(canvas, new MainSceneUI());
        menu.currentCointText = With(Child(canvas, "Coins"), new Text());
        AnimatedButton(canvas, "Play", menu, nameof(MainSceneUI.PlayClick));

        var panel = Child(canvas, "Levels", active: false);
        var grid = Child(panel, "Grid");
        With(grid, new ScrollGrid());
        With(panel, new LevelPanel { levelItems = LevelButtonTemplate(), contextTransform = grid.Transform });
        // The opening button sits outside the panel, so it can be pressed while the panel is
        // inactive. Close sits inside and is reachable only when the panel is open.
        AnimatedButton(canvas, "OpenLevels", panel, nameof(SceneObject.SetActive), argument: true);
        AnimatedButton(panel, "Close", panel, nameof(SceneObject.SetActive), argument: false);

        var settingsObject = Child(canvas, "Settings");
        With(settingsObject, new Image());
        With(settingsObject, new Button());
        // Made before the toggles, which name it as their click target, but attached only after
        // its images and toggle list are set.
        var settings = new SettingButton
        {
            musicOn = new Sprite("musicOn"),
            musicOff = new Sprite("musicOff"),
            soundOn = new Sprite("soundOn"),
            soundOff = new Sprite("soundOff"),
            vibrationOn = new Sprite("vibrationOn"),
            vibrationOff = new Sprite("vibrationOff"),
        };
        var music = AnimatedButton(settingsObject, "Music", settings, nameof(SettingButton.MusicChangeClick), TogglePlaces[0]);
        var sound = AnimatedButton(settingsObject, "Sound", settings, nameof(SettingButton.SoundChangeClick), TogglePlaces[1]);
        var vibration = AnimatedButton(settingsObject, "Vibration", settings, nameof(SettingButton.VibrationChangeClick), TogglePlaces[2]);
        settings.musicButton = music.GetComponent<Image>();
        settings.soundButton = sound.GetComponent<Image>();
        settings.vibrationButton = vibration.GetComponent<Image>();
        // The order matches TogglePlaces, so a test can compare both by index.
        settings.settingButton = [music, sound, vibration];
        With(settingsObject, settings);
        With(settingsObject, new ButtonAnimated()).OnClick.Add(HookAction.Create(settings, nameof(SettingButton.SettingClick)));

        var toast = Child(canvas, "Toast");
        // Only the holder starts hidden. The Message and its timer stay on the active parent, so
        // they can run while no toast shows.
        var holder = Child(toast, "Holder", active: false);
        With(toast, new Message { messgaeHolder = holder, messageText = With(Child(holder, "Text"), new Text()) });
        With(toast, new ToastTimer());

        var loading = Child(canvas, "Loading");
        With(loading, new Image());
        menu.loadingScreenObject = loading;
        menu.loadingSlider = With(Child(loading, "Bar"), new Slider());
        return canvas;
    }

    /// <summary>
    /// The object the panel fills its grid from, one button per level. The lock starts hidden. Its
    /// click uses a plain Button, so a press acts at once, without the delay of the animated
    /// buttons.
    /// </summary>
    private static SceneObject LevelButtonTemplate()
    {
        var o = new SceneObject("LevelButton");
        With(o, new Image());
        var number = With(Child(o, "Number"), new Text());
        var lockIcon = Child(o, "Lock", active: false);
        With(lockIcon, new Image { sprite = new Sprite("lock") });
        var item = With(o, new LevelChoiseItem
        {
            lvText = number,
            lockedd = lockIcon,
            unlocked = new Sprite("levelUnlocked"),
            locked = new Sprite("levelLocked"),
            current = new Sprite("levelCurrent"),
        });
        With(o, new Button()).onClick.Add(HookAction.Create(item, nameof(LevelChoiseItem.Click)));
        return o;
    }
}
