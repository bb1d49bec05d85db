using System.Numerics;
using Sniffpath.Engine.Host;
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Content;
using Sniffpath.Engine.UI;
using Sniffpath.Game;
using Sniffpath.Game.Tests.Menu;

namespace Sniffpath.Game.Tests.EndToEnd;

/// <summary>
/// The shipped game driven by the keyboard alone, through the desktop's input router as the window
/// delivers it: direction keys tapped (down and up within a frame) or held, Tab, Enter and Escape.
/// </summary>
public sealed class KeysOnlyRoadTests : IDisposable
{
    private const float Dt = 1 / 60f;
    private static readonly Lazy<ContentLibrary> Content = new(() => GameSession.LoadContent(GameSessionOptions.DefaultContentRoot));
    private static readonly Vector2 Up = new(0, 1), Down = new(0, -1), Left = new(-1, 0), Right = new(1, 0);

    private readonly string folder = Directory.CreateTempSubdirectory("sniffpath-keys-").FullName;
    private readonly InputRouter router = new();
    private World world = null!;

    private void Start(Action<DataSaved>? record = null)
    {
        var store = new Engine.Storage.KeyValueStore(folder, new Logger());
        var saved = new DataSaved();
        record?.Invoke(saved);
        store.SetString(Refer.DataKey, System.Text.Json.JsonSerializer.Serialize(saved, Refer.RecordJson));
        world = GameSession.Create(new GameSessionOptions
        {
            DataDir = folder,
            Content = Content.Value,
            Seed = 2,
            LogFile = false,
            NoAds = true,
            AudioOutput = new RecordingAudioOutput(),
        });
        world.LoadSceneNow(0);
        // The loading bar, about two seconds.
        Assert.True(RunUntil(() => Focused == "Canvas/Play", 4f), $"the menu never focused Play (focus: {Focused})");
    }

    public void Dispose()
    {
        world?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string? Focused => world.Input.Focus.Focused?.SceneObject.Path;

    private static DataSaved Data => Refer.instance!.currentData;

    private void Frame(RawInput input)
    {
        router.Update(world, input, Dt);
        world.Frame(Dt);
    }

    private bool RunUntil(Func<bool> done, float seconds, RawInput held = default)
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            if (done()) return true;
            Frame(held);
        }
        return done();
    }

    private void Tap(params Vector2[] directions)
    {
        foreach (var d in directions) Frame(new RawInput { KeyTaps = d, KeyboardUsed = true });
    }

    /// <summary>A key that presses a button, then the press animation (0.2 s) so its actions have run.</summary>
    private void Key(bool enter = false, bool escape = false, int tab = 0)
    {
        Frame(new RawInput { Confirm = enter, Cancel = escape, TabSteps = tab, KeyboardUsed = true });
        RunUntil(() => false, 0.25f);
    }

    [Fact]
    public void Grid_level_won_with_the_arrows_next_shop_and_settings_all_by_keys()
    {
        Start(r =>
        {
            r.unlockedLevels = 2;
            r.currentLevel = 2;
            r.currentCoin = 250;
        });

        Tap(Down);
        Assert.Equal("Canvas/Levels", Focused);
        Key(enter: true);
        // The grid opens on the current level (index 2, the third button) once it has popped in.
        Assert.True(RunUntil(() => world.Input.Focus.Focused?.GetComponent<LevelChoiseItem>()?.levelndex == 2, 2f), $"focus: {Focused}");
        Tap(Left, Left);
        Assert.Equal(0, world.Input.Focus.Focused!.GetComponent<LevelChoiseItem>()!.levelndex);
        Key(enter: true);
        RunUntil(() => world.ActiveSceneIndex == 1, 1f);
        Assert.Equal("Level01", Game.instance!.currentlevelMap!.Name);

        // In the level the arrows steer, and nothing has the focus until Tab gives it.
        Assert.Null(Focused);
        Assert.True(RunUntil(() => !Game.instance.isPlaying, 5f, new RawInput { Keys = new Vector2(1, -1) }), "holding right and down did not win level 1");
        Assert.True(RunUntil(() => Focused == "Canvas/WinPanel/Next", 4f), $"the win panel did not take the focus: {Focused}");
        Assert.True(world.Input.Focus.RingVisible);
        Key(enter: true);
        Assert.Equal((1, 350), (Data.currentLevel, Data.currentCoin));
        Assert.Equal("Level02", Game.instance.currentlevelMap!.Name);
        Assert.Null(Focused);

        // Tab reaches the in-game buttons while the arrows keep steering; Escape goes home.
        Key(tab: 1);
        Assert.Equal("Canvas/TopBar/Home", Focused);
        Frame(new RawInput { Keys = Right });
        Assert.Equal(Right, world.Input.Stick);
        Assert.Equal("Canvas/TopBar/Home", Focused);
        Key(escape: true);
        Assert.True(RunUntil(() => world.ActiveSceneIndex == 0 && Focused == "Canvas/Play", 4f), $"not back in the menu: {Focused}");

        // The shop: buy the first dog for sale and use it.
        Tap(Down, Right);
        Key(enter: true);
        Assert.Equal("Panels/Shop/Frame/Dog1/ForSale/Buy", Focused);
        Key(enter: true);
        Assert.Equal(50, Data.currentCoin);
        Assert.Equal([0, 1], Data.currentDogUnlockId);
        Frame(default);
        Assert.Equal("Panels/Shop/Frame/Dog1/Owned/Use", Focused);
        Key(enter: true);
        Assert.Equal(1, Data.dogSelectedId);
        Key(escape: true);
        Assert.False(world.Find("Panels", "Shop").ActiveSelf);
        Assert.Equal("Canvas/Dogs", Focused);

        // The settings fold out, and the music toggle is reached with the arrows.
        Tap(Up, Up);
        Assert.Equal("Canvas/Settings", Focused);
        Key(enter: true);
        RunUntil(() => false, 0.6f);
        Tap(Down);
        Assert.Equal("Canvas/Settings/Music", Focused);
        Key(enter: true);
        Assert.False(Refer.instance!.currentSettings.music);
    }

    [Fact]
    public void The_fail_panel_opens_on_replay_and_escape_leaves_it_for_the_menu()
    {
        Start();
        Key(enter: true);
        Assert.True(RunUntil(() => world.ActiveSceneIndex == 1, 1f));
        Game.instance!.OnLevelFaild();
        Assert.True(RunUntil(() => Focused is not null, 4f));
        Assert.Equal("Canvas/FailPanel/Replay", Focused);
        // The buttons of the top bar lie under the end scene: Tab stays on the panel.
        Key(tab: 1);
        Assert.Equal("Canvas/FailPanel/Home", Focused);
        Key(tab: 1);
        Assert.Equal("Canvas/FailPanel/Replay", Focused);
        Assert.Equal(world.Find("Canvas", "FailPanel/Home").GetComponent<Button>(), world.Input.Focus.Back);
        Key(escape: true);
        Assert.True(RunUntil(() => world.ActiveSceneIndex == 0, 1f), "Escape did not go back to the menu");
    }
}
