/*
 * Plays the shipped game through its real menu, level and win panel, with button clicks and a
 * stick value as the only means of control apart from one edit of the record. The constructor
 * builds a session over an empty temp folder and loads the menu scene; each test then runs frames
 * until the loading bar is gone before it presses anything. `Press` finds a button by name, clicks
 * it and lets its delayed action run, so the state can be checked as soon as it returns.
 */
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Content;
using Sniffpath.Engine.UI;
using Sniffpath.Game;

namespace Sniffpath.Game.Tests.EndToEnd;

/// <summary>The whole road of a level on the shipped content, driven as a player drives it: buttons and the stick.</summary>
public sealed class RoadOfALevelTests : IDisposable
{
    /// <summary>
    /// Loaded once and shared by the tests of this class, while xUnit builds a new instance, and so
    /// a new world and folder, for each test.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Content = new(() => GameSession.LoadContent(GameSessionOptions.DefaultContentRoot));

    private readonly TempFolder temp = new("road");
    private string folder => temp.Path;
    private readonly RecordingAudioOutput audio = new();
    private readonly World world;

    public RoadOfALevelTests()
    {
        world = GameSession.Create(new GameSessionOptions
        {
            DataDir = folder,
            Content = Content.Value,
            Seed = 2,
            LogFile = false,
            DeterministicAds = true,
            AudioOutput = audio,
        });
        world.LoadSceneNow(0);
    }

    public void Dispose()
    {
        world.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Takes the first match, so a name shared by several active buttons would pick whichever is
    /// found first; no match throws with the name instead of failing later on a null.
    /// </summary>
    private Button ButtonNamed(string name) =>
        world.FindAll<Button>().FirstOrDefault(b => b.SceneObject.Name == name)
        ?? throw new InvalidOperationException($"no active button named {name}");

    private void Press(string name)
    {
        ButtonNamed(name).Click();
        world.RunFrames(20); // the animated buttons act 0.2 s after the press
    }

    [Fact]
    public void Menu_play_win_next_back()
    {
        // The menu opens behind its loading bar, which fills in about two seconds.
        var menu = MainSceneUI.instance!;
        Assert.True(menu.loadingScreenObject!.ActiveSelf);
        // 125 frames are about 2.08 s, just over the time the bar needs.
        world.RunFrames(125);
        Assert.False(menu.loadingScreenObject.ActiveSelf);
        Assert.Equal("0", menu.currentCointText!.text);

        Press("Play");
        world.RunFrames(2);
        Assert.Equal(1, world.ActiveSceneIndex);
        var game = Game.instance!;
        Assert.Equal("Level01", game.currentlevelMap!.Name);
        Assert.Equal("level 1", world.FindFirst<CanvasManager>()!.currentLevelText!.text);

        // Steer right along the floor to the cake.
        world.Input.Stick = new Vector2(1, -0.2f);
        Assert.True(world.RunUntil(() => !game.isPlaying, 5f));
        world.Input.Stick = Vector2.Zero;
        var canvas = world.FindFirst<CanvasManager>()!;
        Assert.False(canvas.WinPanel!.ActiveInHierarchy);
        // The panel must still be hidden right after the win and shown 185 frames, about 3.08 s,
        // later.
        world.RunFrames(185);
        Assert.True(canvas.WinPanel.ActiveInHierarchy);
        Assert.Equal(2, audio.OfClip("levelComplete").Count());
        Assert.Equal(0, Refer.instance!.currentData.currentCoin); // a win alone stores nothing

        Press("Next");
        // It is the press on Next that moves the record on, pays 100 coins, stores the result and
        // swaps the map within the same scene.
        var data = Refer.instance.currentData;
        Assert.Equal(1, data.currentLevel);
        Assert.Equal(1, data.unlockedLevels);
        Assert.Equal(100, data.currentCoin);
        Assert.Contains("\"currentCoin\":100", world.Store!.GetString("data"));
        Assert.Equal("Level02", game.currentlevelMap!.Name);
        Assert.False(canvas.WinPanel.ActiveInHierarchy);
        Assert.True(game.isPlaying);

        Press("Home");
        world.RunFrames(2);
        Assert.Equal(0, world.ActiveSceneIndex);
        Assert.Equal("100", MainSceneUI.instance!.currentCointText!.text);
    }

    [Fact]
    public void Play_continues_with_the_current_level_of_the_record()
    {
        world.RunFrames(125);
        // Set after the loading frames, so the load cannot overwrite it, and only in memory. The
        // index counts from 0, so 2 opens Level03.
        Refer.instance!.currentData.currentLevel = 2;
        Press("Play");
        world.RunFrames(2);
        Assert.Equal("Level03", Game.instance!.currentlevelMap!.Name);
        Assert.Equal("level 3", world.FindFirst<CanvasManager>()!.currentLevelText!.text);
    }
}
