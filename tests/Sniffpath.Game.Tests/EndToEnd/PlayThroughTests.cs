using Sniffpath.Engine;
using Sniffpath.Engine.Content;
using Sniffpath.Engine.UI;
using Sniffpath.Game.Replay;

namespace Sniffpath.Game.Tests.EndToEnd;

/// <summary>
/// A new save plays every shipped level from the first to the last, each with its recorded win, going
/// on by the win panel's next button as a player does, and the last next leads back to the menu.
/// </summary>
public sealed class PlayThroughTests : IDisposable
{
    private static readonly Lazy<ContentLibrary> Content = new(() => GameSession.LoadContent(GameSessionOptions.DefaultContentRoot));

    private readonly TempFolder temp = new("playthrough");
    private readonly MemoryLogSink log = new();
    private readonly World world;

    public PlayThroughTests()
    {
        world = GameSession.Create(new GameSessionOptions
        {
            DataDir = temp.Path,
            Content = Content.Value,
            Seed = 1,
            LogFile = false,
            NoAds = true,
            DeterministicAds = true,
            ConsoleErrors = false,
        });
        world.Log.AddSink(log);
        world.LoadSceneNow(0);
    }

    public void Dispose()
    {
        world.Dispose();
        temp.Dispose();
    }

    private SceneObject? map;
    private double spawned;

    /// <summary>Runs frames one by one, noting the time a new level map is first seen (as the replays of the verifier do).</summary>
    private void Run(int frames)
    {
        for (var k = 0; k < frames; k++)
        {
            world.Frame(GameTime.FixedDeltaTime);
            var now = Game.instance is { IsAlive: true } g ? g.currentlevelMap : null;
            if (now is not null && !ReferenceEquals(now, map)) spawned = world.Time.Time;
            map = now;
        }
    }

    private void Press(string name)
    {
        var button = world.FindAll<Button>().FirstOrDefault(b => b.SceneObject.Name == name)
                     ?? throw new InvalidOperationException($"no active button named {name}");
        button.Click();
        Run(20); // the animated buttons act 0.2 s after the press
    }

    [Fact]
    public void A_new_save_plays_every_level_by_next_and_ends_in_the_menu()
    {
        var levels = LevelVerifier.LevelsOf(Content.Value);
        Assert.NotEmpty(levels);
        world.RunFrames(125); // the loading bar
        Press("Play");
        Run(2);
        Assert.Equal(LevelRunner.GameSceneIndex, world.ActiveSceneIndex);

        for (var i = 0; i < levels.Count; i++)
        {
            var game = Game.instance!;
            Assert.True(map is not null && ReferenceEquals(map, game.currentlevelMap) && game.isPlaying, $"level {i + 1} is not in play");
            Assert.Equal(i, Refer.instance!.currentData.currentLevel);
            var template = Content.Value.GetTemplate(levels[i]);
            Assert.Equal(template.Name, map!.Name);

            var won = false;
            var lost = false;
            void Won() => won = true;
            void Lost() => lost = true;
            game.LevelComplete += Won;
            game.LevelFaild += Lost;
            var stick = InputScript.Load(LevelInputs.PathOf(GameSessionOptions.DefaultContentRoot, levels[i], LevelInputs.Win)).Play();
            // The recorded times count from the frame after the one that spawned the map.
            while (!won && !lost && world.Time.Time - spawned < 60)
            {
                world.Input.Stick = stick.At(world.Time.Time + GameTime.FixedDeltaTime - spawned);
                world.Frame(GameTime.FixedDeltaTime);
            }
            world.Input.Stick = System.Numerics.Vector2.Zero;
            game.LevelComplete -= Won;
            game.LevelFaild -= Lost;
            Assert.True(won, $"level {i + 1} ({levels[i]}) was {(lost ? "lost" : "not won")} with its win input in the play-through");

            var canvas = world.FindFirst<CanvasManager>()!;
            Assert.True(world.RunUntil(() => canvas.WinPanel!.ActiveInHierarchy, CanvasManager.EndPause + 2f), $"no win panel after level {i + 1}");
            Run(30); // a player's look at the panel before the press
            Press("Next");
        }

        Run(5);
        Assert.Equal(0, world.ActiveSceneIndex);
        Assert.NotNull(MainSceneUI.instance);
        Assert.Empty(log.Lines(LogLevel.Error));
    }
}
