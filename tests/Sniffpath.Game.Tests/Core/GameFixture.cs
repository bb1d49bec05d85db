/*
 * Builds a complete small game scene in a World without the shipped content, for the tests to
 * drive frame by frame. The constructor wires registry, sounds, joystick, backgrounds, canvas and
 * level flow, but runs no frame, so a test can still change the record or add objects before
 * anything starts. Started then runs the frames in which the registry loads its stored record, and
 * Seconds moves time on for the delayed end scenes. Results are read from the recorded audio, the
 * log, the Events list and the live scene objects. Each fixture has its own temporary store folder
 * and must be disposed.
 */
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Input;
using Sniffpath.Engine.Rendering;
using Sniffpath.Engine.Storage;
using Sniffpath.Engine.UI;
using Sniffpath.Game;

namespace Sniffpath.Game.Tests.Core;

/// <summary>
/// A game scene built in code: registry with level templates, sound manager, level flow, canvas
/// with panels and figures, a joystick. Levels are small templates with a goal tracker and tiles.
/// </summary>
public sealed class GameFixture : IDisposable
{
    private readonly TempFolder temp = new("game");
    private string folder => temp.Path;

    public GameFixture(int levels = 5, int seed = 3, DataSaved? record = null)
    {
        Log = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(Log);
        Audio = new RecordingAudioOutput();
        World = new World(new WorldOptions { Seed = seed, Log = logger, Store = new KeyValueStore(folder, logger), AudioOutput = Audio });
        Stage = new Stage(World, Log);

        Clips = ["music1", "music2", "music3", "noseMove", "levelComplete", "gameOver", "eat", "trap", "click"];
        // The clips hold 441 silent samples each; tests tell them apart by name only.
        var clip = Clips.ToDictionary(n => n, n => new AudioClip(n, new float[441]));

        var registry = new SceneObject("Registry");
        registry.AddComponent<AudioSource>();
        Refer = registry.AddComponent<Refer>();
        Refer.clickButtonSound = clip["click"];
        Refer.levels = Enumerable.Range(0, levels).Select(MakeLevel).ToArray();
        // Goes into the store, not into the registry, so it counts only once the registry has
        // loaded it. A test that runs a single frame still sees the scene's own record.
        if (record is not null) World.Store!.SetString("data", System.Text.Json.JsonSerializer.Serialize(record, Refer.RecordJson));
        World.Add(registry);

        var sound = new SceneObject("Sound");
        Music = AddSource(sound, "Music");
        var effects = AddSource(sound, "Effects");
        var nose = AddSource(sound, "NoseSound");
        var manager = sound.AddComponent<SoundManager>();
        manager.bgClips = [clip["music1"], clip["music2"], clip["music3"]];
        manager.noseMove = clip["noseMove"];
        manager.levelComplete = clip["levelComplete"];
        manager.gameOver = clip["gameOver"];
        manager.eat = clip["eat"];
        manager.trap = clip["trap"];
        manager.source0 = effects;
        manager.sourceNose = nose;
        manager.bgSOund = Music;
        World.Add(sound);

        World.Add(new SceneObject("Joystick")).AddComponent<Joystick>();

        var backgrounds = new SceneObject("Backgrounds");
        Backgrounds = Enumerable.Range(0, 3).Select(i =>
        {
            var b = new SceneObject("Bg" + i);
            // All three start hidden, so a background seen active later was switched on by the
            // level flow.
            b.SetActive(false);
            backgrounds.AddChild(b);
            return b;
        }).ToArray();
        World.Add(backgrounds);

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        Canvas = canvasObject.AddComponent<CanvasManager>();
        WinPanel = Child(canvasObject, "WinPanel", active: false);
        FailPanel = Child(canvasObject, "FailPanel", active: false);
        UiCamera = Child(canvasObject, "UiCamera", active: false);
        var levelText = Child(canvasObject, "LevelText").AddComponent<Text>();
        DogFigures = Enumerable.Range(0, 3).Select(i => Child(canvasObject, "Dog" + i, active: false)).ToArray();
        foreach (var d in DogFigures) d.AddComponent<Animator>();
        GirlAnimator = Child(canvasObject, "Girl").AddComponent<Animator>();
        Canvas.WinPanel = WinPanel;
        Canvas.faild = FailPanel;
        Canvas.UiCamera = UiCamera;
        Canvas.currentLevelText = levelText;
        Canvas.dogs = DogFigures;
        Canvas.girlAnimator = GirlAnimator;
        // The two scene events are written to one list, which lets tests check their order as well
        // as their number.
        Canvas.activeEndScene.AddListener(() => Events.Add("activeEndScene"));
        Canvas.disableEndScene.AddListener(() => Events.Add("disableEndScene"));
        World.Add(canvasObject);

        var gameObject = new SceneObject("Game");
        Game = gameObject.AddComponent<Game>();
        // Set before any frame runs, because the level flow picks a background in its first frame.
        Game.bg = Backgrounds;
        World.Add(gameObject);
    }

    public World World { get; }
    public Stage Stage { get; }
    public MemoryLogSink Log { get; }
    public RecordingAudioOutput Audio { get; }
    public string[] Clips { get; }
    public Refer Refer { get; }
    public Game Game { get; }
    public CanvasManager Canvas { get; }
    public AudioSource Music { get; }
    public SceneObject[] Backgrounds { get; }
    public SceneObject WinPanel { get; }
    public SceneObject FailPanel { get; }
    public SceneObject UiCamera { get; }
    public SceneObject[] DogFigures { get; }
    public Animator GirlAnimator { get; }
    public List<string> Events { get; } = new();

    /// <summary>
    /// Looked up on every call, so after a respawn it gives the new level's tracker. It fails if no
    /// level has been spawned yet.
    /// </summary>
    public LevelController Tracker => Game.currentlevelMap!.GetComponent<LevelController>()!;

    /// <summary>
    /// Reads through to the registry each time, so a record object that was replaced by the load or
    /// by a test is the one seen.
    /// </summary>
    public DataSaved Data => Refer.currentData;

    /// <summary>Runs until the registry has loaded the record (0.1 s after its start).</summary>
    public GameFixture Started()
    {
        World.RunFrames(8);
        return this;
    }

    public void Seconds(float s) => Stage.RunSeconds(s);

    /// <summary>
    /// The two-digit name, such as "Level03" for index 3, is how tests recognise which template was
    /// spawned. A total of one step means a single AddCompleteStep wins the level.
    /// </summary>
    private static SceneObject MakeLevel(int index)
    {
        var level = new SceneObject($"Level{index:00}");
        level.AddComponent<LevelController>().totalStepToComplete = 1;
        var tiles = new SceneObject("Tiles");
        var layer = tiles.AddComponent<TileLayer>();
        layer.rows = ["####", "#..#", "####"];
        level.AddChild(tiles);
        return level;
    }

    /// <summary>
    /// Each source sits on an object of its own, because the recorded audio events name the object:
    /// tests find the music by "Music".
    /// </summary>
    private static AudioSource AddSource(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        parent.AddChild(o);
        return o.AddComponent<AudioSource>();
    }

    private static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(name);
        // Hidden before it joins the parent, so it is never active under the canvas.
        if (!active) o.SetActive(false);
        parent.AddChild(o);
        return o;
    }

    /// <summary>
    /// The world goes first, as its store works in the folder that is deleted next.
    /// </summary>
    public void Dispose()
    {
        World.Dispose();
        temp.Dispose();
    }
}
