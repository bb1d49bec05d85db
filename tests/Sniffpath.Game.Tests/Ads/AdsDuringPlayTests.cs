/*
 * Runs the shipped menu and first levels in a real world and checks when full-screen ads may
 * appear. The constructor swaps in the house network before the menu scene loads, then runs frames
 * until the menu can be used. The helpers act as the player: they press buttons by name, leave the
 * app and return, win the level and close the ad. Tests take a mark in the log, act, and compare
 * the lines written after it with the number of overlays on screen.
 */
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Content;
using Sniffpath.Engine.UI;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game.Tests.Ads;

/// <summary>
/// The shipped game with the house network (frequency cap off, answers at once): the app going to
/// the background and back, as the desktop reports window focus, and the full-screen ads around a level.
/// </summary>
public sealed class AdsDuringPlayTests : IDisposable
{
    /// <summary>
    /// Loaded on first use and shared by the tests, while each test still gets a world and a data
    /// folder of its own.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Content = new(() => GameSession.LoadContent(GameSessionOptions.DefaultContentRoot));

    private readonly TempFolder temp = new("ads-play");

    private string folder => temp.Path;
    private readonly World world;
    private readonly MemoryLogSink log = new();

    public AdsDuringPlayTests()
    {
        world = GameSession.Create(new GameSessionOptions
        {
            DataDir = folder,
            Content = Content.Value,
            Seed = 2,
            LogFile = false,
            ConsoleErrors = false,
            DeterministicAds = true,
        });
        world.Log.AddSink(log);
        (world.GetService<IAdService>() as IDisposable)?.Dispose();
        // The service must be in place before scene 0 loads, because the menu already arms an app
        // open ad while it starts.
        world.SetService<IAdService>(new HouseAdNetwork(world, new HouseAdOptions
        {
            Delivery = new ImmediateDelivery(),
            FirstInterstitialAfter = TimeSpan.Zero,
            InterstitialInterval = TimeSpan.Zero,
            CloseAfterSeconds = 0.5f,
        }));
        world.LoadSceneNow(0);
        world.RunFrames(125); // the menu's loading bar
    }

    public void Dispose()
    {
        // The world goes first because its data directory is the temporary folder deleted next.
        world.Dispose();
        temp.Dispose();
    }

    private void Press(string name)
    {
        var button = world.FindAll<Button>().FirstOrDefault(b => b.SceneObject.Name == name)
            ?? throw new InvalidOperationException($"no active button named {name}");
        button.Click();
        world.RunFrames(20); // the animated buttons act 0.2 s after the press
    }

    private void SwitchWindowsAndBack()
    {
        world.ReportAppState(AppState.Background);
        world.RunFrames(30);
        world.ReportAppState(AppState.Foreground);
        world.RunFrames(2);
    }

    /// <summary>
    /// The mark is a count of log entries, used here as an index into the messages, so it relies on
    /// one message per entry.
    /// </summary>
    private List<string> LinesSince(int mark) => log.Messages.Skip(mark).ToList();

    private int Overlays => world.FindAll<HouseAdOverlay>().Count;

    private void CloseTheAd()
    {
        var overlay = world.FindAll<HouseAdOverlay>().Single();
        // At 60 frames a second, 40 frames last about 0.67 s, which passes the 0.5 s before the ad
        // may be closed.
        world.RunFrames(40);
        overlay.SceneObject.Find("Card/Close")!.GetComponent<Button>()!.Click();
        world.RunFrames(2);
        Assert.Equal(0, Overlays);
    }

    /// <summary>Plays the first level to its win: steer right along the floor to the cake.</summary>
    private void WinTheLevel()
    {
        world.Input.Stick = new Vector2(1, -0.2f);
        Assert.True(world.RunUntil(() => !Game.instance!.isPlaying, 5f));
        // The stick keeps its value between frames, so it is released before the next level can
        // read it.
        world.Input.Stick = Vector2.Zero;
        // The win panel comes up some time after play stops; 185 frames give it about 3 s.
        world.RunFrames(185);
        Assert.True(world.FindFirst<CanvasManager>()!.WinPanel!.ActiveInHierarchy);
    }

    [Fact]
    public void The_background_pauses_the_game_and_the_ad_service_hears_it_through_the_world()
    {
        Assert.Contains("App Open ad loaded. Please background the app and return.", log.Messages);
        var mark = log.Entries.Count;
        var time = world.Time.Time;

        world.ReportAppState(AppState.Background);
        world.RunFrames(30);

        Assert.True(world.Time.IsPaused);
        // Thirty frames ran, yet game time stands still.
        Assert.Equal(time, world.Time.Time);
        Assert.Equal(["App State is Background"], LinesSince(mark));

        world.ReportAppState(AppState.Foreground);
        // The pause ends with the report itself, before any frame runs. The check must come here,
        // since the ad pauses the game again once it shows.
        Assert.False(world.Time.IsPaused);
        world.RunFrames(2);

        // Back in the menu, the ad armed there shows (and holds the game paused in its turn).
        Assert.Equal(["App State is Background", "App State is Foreground", "App open ad opened.", "App open ad recorded an impression."],
            LinesSince(mark).Take(4));
        Assert.Equal(1, Overlays);
    }

    [Fact]
    public void Coming_back_to_a_level_in_play_brings_no_ad_while_at_the_end_panel_the_armed_ad_shows()
    {
        Press("Play");
        world.RunFrames(2);
        Assert.True(Game.instance!.isPlaying);
        var mark = log.Entries.Count;

        SwitchWindowsAndBack();

        // Comparing the whole list also rules out a line about a refused or failed ad.
        Assert.Equal(["App State is Background", "App State is Foreground"], LinesSince(mark));
        Assert.Equal(0, Overlays);
        Assert.True(Game.instance.isPlaying);

        WinTheLevel();
        mark = log.Entries.Count;
        SwitchWindowsAndBack();

        Assert.Equal(["App State is Background", "App State is Foreground", "App open ad opened."], LinesSince(mark).Take(3));
        Assert.Equal(1, Overlays);
    }

    [Fact]
    public void An_interstitial_asked_for_in_play_is_not_ready_and_waits_loaded_for_next()
    {
        Press("Play");
        world.RunFrames(2);
        var controller = AdsController.instance!;
        var loaded = controller.InterstitialAd!;
        var mark = log.Entries.Count;

        controller.ShowInterstitialAd();
        world.RunFrames(2);

        Assert.Equal(["Interstitial ad is not ready yet."], LinesSince(mark));
        Assert.Equal(0, Overlays);
        // The refused request neither used up nor replaced the loaded ad, so the same object is
        // there for Next.
        Assert.Same(loaded, controller.InterstitialAd);

        WinTheLevel();
        Press("Next");

        Assert.Contains("Interstitial ad opening.", LinesSince(mark));
        Assert.Equal(1, Overlays);
        // The second level is already in place behind the ad, and play goes on there once the ad
        // is closed.
        Assert.Equal("Level02", Game.instance!.currentlevelMap!.Name);
        CloseTheAd();
        Assert.True(Game.instance.isPlaying);
    }
}
