/*
 * Runs two complete game sessions in turn on one thread and checks that what happens in one leaves
 * the other alone. World a starts on a new save and is played to a win, while world b starts at
 * level index 2 and mostly stands by as the control. Each `Run` owns its world, folder and log,
 * and `InTurn` gives both worlds the same number of frames. Components are looked up through each
 * world's own `Singles`, because the static `instance` names depend on which world is entered.
 */
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Content;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game.Tests.EndToEnd;

/// <summary>
/// Two runs of the whole game in one process, on one thread, frame by frame in turn: menus, levels,
/// settings, saves and ads. Each keeps its own singletons, mixer, record and ad traffic.
/// </summary>
public sealed class TwoWorldsTests : IDisposable
{
    private static readonly Lazy<ContentLibrary> Content = new(() => GameSession.LoadContent(GameSessionOptions.DefaultContentRoot));

    private sealed class Run : IDisposable
    {
        public readonly TempFolder Folder = new();
        public readonly MemoryLogSink Log = new();
        public readonly World World;

        public Run(int startLevel)
        {
            // The record has to be stored before the session is created over the folder. Level 0
            // writes nothing, which leaves a genuine first run.
            if (startLevel > 0)
            {
                var record = new DataSaved { currentLevel = startLevel, unlockedLevels = startLevel };
                Folder.NewStore().SetString(Refer.DataKey, System.Text.Json.JsonSerializer.Serialize(record, Refer.RecordJson));
            }
            World = GameSession.Create(new GameSessionOptions
            {
                DataDir = Folder.Path,
                Content = Content.Value,
                Seed = 2,
                LogFile = false,
                DeterministicAds = true,
                AudioOutput = new RecordingAudioOutput(),
            });
            // Added before the menu scene loads, so what that scene logs is counted too.
            World.Log.AddSink(Log);
            World.LoadSceneNow(0);
        }

        /// <summary>
        /// Asks this world directly, so the result does not depend on which world ran last; a
        /// missing component throws with its type name.
        /// </summary>
        public T Single<T>() where T : Component => World.Singles.Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in this world");

        /// <summary>
        /// Only clicks and runs no frames, since a frame here would put one world ahead of the
        /// other. The caller has to follow it with `InTurn` before the button's action can be seen.
        /// </summary>
        public void Press(string name) =>
            World.FindAll<Button>().First(b => b.SceneObject.Name == name).Click();

        /// <summary>
        /// Counts the messages logged so far that contain the word in any letter case. It is a
        /// running total, so a test for new traffic has to compare two readings.
        /// </summary>
        public int AdLines(string word) => Log.Messages.Count(m => m.Contains(word, StringComparison.OrdinalIgnoreCase));

        public void Dispose()
        {
            World.Dispose();
            Folder.Dispose();
        }
    }

    /// <summary>
    /// The different start levels make a mix-up visible: a must open Level01 and b Level03.
    /// </summary>
    private readonly Run a = new(startLevel: 0);
    private readonly Run b = new(startLevel: 2);

    public void Dispose()
    {
        a.Dispose();
        b.Dispose();
    }

    /// <summary>Frames in turn, one of each world, like two games sharing a thread.</summary>
    private void InTurn(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            a.World.Frame(GameTime.FixedDeltaTime);
            b.World.Frame(GameTime.FixedDeltaTime);
        }
    }

    [Fact]
    public void Two_worlds_run_menus_levels_and_ads_side_by_side_without_touching_each_other()
    {
        InTurn(130); // both loading bars fill
        Assert.NotSame(a.Single<Refer>(), b.Single<Refer>());
        Assert.NotSame(a.Single<AdsController>(), b.Single<AdsController>());
        Assert.NotSame(a.Single<AnalyticsBridge>(), b.Single<AnalyticsBridge>());
        Assert.Same(a.World, a.Single<MainSceneUI>().World);
        Assert.Equal(2, b.Single<Refer>().currentData.currentLevel);

        // Music off in one world's settings leaves the other's mixer alone.
        a.Press("Settings");
        InTurn(20);
        a.Press("Music");
        InTurn(20);
        // The toggle sets the Music parameter of a's mixer to -80, while b's stays at 0; a mixer
        // shared through the common `Content` would show -80 in both.
        Assert.Equal(-80f, a.Single<Refer>().audioMixer!.Parameters["Music"]);
        Assert.Equal(0f, b.Single<Refer>().audioMixer!.Parameters["Music"]);

        a.Press("Play");
        b.Press("Play");
        // 22 frames, about 0.37 s, cover the button animation and the change of scene in both
        // worlds.
        InTurn(22);
        Assert.Equal((1, 1), (a.World.ActiveSceneIndex, b.World.ActiveSceneIndex));
        Assert.Equal("Level01", a.Single<Game>().currentlevelMap!.Name);
        Assert.Equal("Level03", b.Single<Game>().currentlevelMap!.Name);
        Assert.Same(a.World, a.Single<Game>().World);

        // Only world a's dog moves and wins; b's level keeps playing.
        a.World.Input.Stick = new Vector2(1, -0.2f);
        // One frame of each world at a time, so the loop stops right after a's win, and b has kept
        // pace. The limit of 300 frames, 5 s, ends the wait if the win never comes, and the next
        // check then fails.
        for (var i = 0; i < 300 && a.Single<Game>().isPlaying; i++) InTurn(1);
        a.World.Input.Stick = Vector2.Zero;
        Assert.False(a.Single<Game>().isPlaying);
        Assert.True(b.Single<Game>().isPlaying);
        InTurn(185);

        // Read before a's press because b may already have logged such lines; what matters is that
        // the number does not grow, not that it is zero.
        var interstitialsOfB = b.AdLines("interstitial");
        a.Press("Next");
        InTurn(20);
        Assert.Equal(100, a.Single<Refer>().currentData.currentCoin);
        Assert.Equal("Level02", a.Single<Game>().currentlevelMap!.Name);
        Assert.Equal(0, b.Single<Refer>().currentData.currentCoin);
        Assert.DoesNotContain("\"currentCoin\":100", b.World.Store!.GetString(Refer.DataKey) ?? "");
        Assert.Equal("Level03", b.Single<Game>().currentlevelMap!.Name);
        Assert.True(a.AdLines("interstitial") > 0);
        Assert.Equal(interstitialsOfB, b.AdLines("interstitial"));

        // Between frames the static names follow the world that is entered.
        using (a.World.Enter()) Assert.Same(a.Single<Game>(), Game.instance);
        using (b.World.Enter()) Assert.Same(b.Single<Refer>(), Refer.instance);
    }
}
