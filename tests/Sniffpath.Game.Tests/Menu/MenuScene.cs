using System.Numerics;
using Sniffpath.Desktop;
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Content;
using Sniffpath.Engine.Host;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game.Tests.Menu;

/// <summary>
/// The shipped main menu (content/scenes/MainMenu.json) running headless with the shipped game
/// scene behind it, driven through its own buttons: by pressing them, or by pointer taps and keys
/// through the desktop's input router.
/// </summary>
internal sealed class MenuScene : IDisposable
{
    private static readonly Lazy<ContentLibrary> SharedContent =
        new(() => GameSession.LoadContent(Path.Combine(AppContext.BaseDirectory, "content")));

    private readonly TempFolder folder;
    private readonly bool ownsFolder;
    private readonly InputRouter router = new();

    public MenuScene(Action<DataSaved>? storedRecord = null, TempFolder? sharedFolder = null, string? storedStars = null, ContentLibrary? content = null)
    {
        folder = sharedFolder ?? new TempFolder();
        ownsFolder = sharedFolder is null;
        if (storedRecord is not null)
        {
            var record = new DataSaved();
            storedRecord(record);
            folder.NewStore().SetString(Refer.DataKey, System.Text.Json.JsonSerializer.Serialize(record, Refer.RecordJson));
        }
        if (storedStars is not null) folder.NewStore().SetString(StarsRecord.Key, storedStars);
        Audio = new RecordingAudioOutput();
        World = GameSession.Create(new GameSessionOptions
        {
            DataDir = folder.Path,
            Content = content ?? Content,
            Seed = 11,
            AudioOutput = Audio,
            LogFile = false,
        });
        World.LoadSceneNow(0);
        Stage = new Stage(World);
    }

    public static ContentLibrary Content => SharedContent.Value;

    /// <summary>An object of the menu as the content file describes it, before any code ran on it.</summary>
    public static SceneObject Prototype(string path)
    {
        var slash = path.IndexOf('/');
        var root = Content.GetSceneRoots(0).Single(r => r.Name == path[..slash]);
        return root.Find(path[(slash + 1)..]) ?? throw new InvalidOperationException($"No object '{path}' in the menu scene.");
    }

    public World World { get; }

    public Stage Stage { get; }

    public RecordingAudioOutput Audio { get; }

    public Refer Refer => World.Singles.Get<Refer>()!;

    public DataSaved Data => Refer.currentData;

    public AudioMixer Mixer => Refer.audioMixer!;

    /// <summary>An object of the menu canvas ("Canvas/...") or of the panel canvas ("Panels/...").</summary>
    public SceneObject this[string path] => Stage.Find(path);

    public string Coins => this["Panels/CoinBar/Amount"].GetComponent<Text>()!.text;

    public string StarTotal => this["Panels/StarBar/Amount"].GetComponent<Text>()!.text;

    public SceneObject Toast => this["Panels/Toast/Holder"];

    public string ToastText => this["Panels/Toast/Holder/Text"].GetComponent<Text>()!.text;

    public DogItem Dog(int id) => this[$"Panels/Shop/Frame/Dog{id}"].GetComponent<DogItem>()!;

    public List<SceneObject> LevelButtons => this["Panels/LevelPanel/Frame/Grid"].Children.Where(c => c.IsAlive).ToList();

    /// <summary>Runs until the loading screen is gone and the registry has loaded the record.</summary>
    public MenuScene Ready()
    {
        Stage.RunUntil(() => !this["Panels/Loading"].ActiveSelf, 5f, "the loading screen goes away");
        Stage.RunSeconds(0.1f);
        return this;
    }

    /// <summary>Presses a button and waits out its press animation (0.2 s) so its actions have run.</summary>
    public void PressAndWait(string path) => Stage.PressAndWait(path);

    /// <summary>A pointer tap at a canvas point, as the desktop delivers it (press, then release a frame later).</summary>
    public void Tap(Vector2 point)
    {
        router.Update(World, new RawInput { PointerDown = true, PointerPressed = true, Pointer = point }, Stage.Fps60);
        World.Frame(Stage.Fps60);
        router.Update(World, new RawInput { PointerReleased = true, Pointer = point }, Stage.Fps60);
        World.Frame(Stage.Fps60);
    }

    public void Tap(string path) => Tap(Canvas.RectOf(this[path]).Center);

    /// <summary>One frame of raw input through the desktop's input router.</summary>
    public void Send(RawInput input)
    {
        router.Update(World, input, Stage.Fps60);
        World.Frame(Stage.Fps60);
    }

    public void Key(bool confirm = false, bool cancel = false)
    {
        router.Update(World, new RawInput { Confirm = confirm, Cancel = cancel }, Stage.Fps60);
        World.Frame(Stage.Fps60);
    }

    /// <summary>A key tapped on the keyboard, by its desktop name, as the desktop delivers it; Enter and Escape also press as they do.</summary>
    public void TapKey(string name)
    {
        router.Update(World, new RawInput { KeyName = name, Confirm = name == "Enter", Cancel = name == "Escape" }, Stage.Fps60);
        World.Frame(Stage.Fps60);
        // The desktop reads the keys again before the next frame: the tap lasts this one frame.
        router.Update(World, new RawInput(), Stage.Fps60);
    }

    /// <summary>The data folder of this menu (the store file and the log are there).</summary>
    public string DataDir => folder.Path;

    public void Dispose()
    {
        World.Dispose();
        if (ownsFolder) folder.Dispose();
    }
}
