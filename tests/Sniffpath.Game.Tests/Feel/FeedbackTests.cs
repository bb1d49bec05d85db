using Sniffpath.Engine;
using Sniffpath.Game.Replay;

namespace Sniffpath.Game.Tests.Feel;

/// <summary>
/// Every event of play shows its feedback: the shipped levels are replayed from their recorded
/// solutions and losses, and each effect the event should spawn must be live at some frame. The
/// feedback is presentation only: the same replays end as they do without it.
/// </summary>
public sealed class FeedbackTests : IDisposable
{
    private readonly TempFolder folder = new("feel");

    public void Dispose() => folder.Dispose();

    /// <summary>Replays a shipped level for <paramref name="seconds"/> of level time and collects every kind of feedback seen live.</summary>
    private (HashSet<FeedbackKind> Seen, HashSet<string> Heard) Replay(int level, string inputs, double seconds)
    {
        var audio = new Engine.Audio.RecordingAudioOutput();
        using var world = GameSession.Create(new GameSessionOptions
        {
            AudioOutput = audio,
            DataDir = Path.Combine(folder.Path, $"{level}-{inputs}"),
            Seed = 1,
            LogFile = false,
            NoAds = true,
            DeterministicAds = true,
        });
        LevelRunner.StartAtLevel(world, level);
        var replay = new LevelReplay(world, InputScript.Load(Path.Combine(GameSessionOptions.DefaultContentRoot, "inputs", inputs)));
        var seen = new HashSet<FeedbackKind>();
        const float dt = GameTime.FixedDeltaTime;
        // To the end panel after the level's first end (or the time limit without one).
        while (!replay.Spawned || (replay.Outcome is null ? replay.LevelTime < seconds : replay.LevelTime < replay.EndedAt + CanvasManager.EndPause + 0.6))
        {
            replay.BeforeFrame(dt);
            world.Frame(dt);
            if (world.Singles.Get<Feedback>() is { } feedback)
                foreach (var kind in Enum.GetValues<FeedbackKind>())
                    if (feedback.IsLive(kind)) seen.Add(kind);
            if (world.Time.Time > seconds + 10) break;
        }
        return (seen, audio.Events.Where(e => e.Kind == Engine.Audio.AudioEventKind.OneShot && e.Clip is not null).Select(e => e.Clip!).ToHashSet());
    }

    [Theory]
    [InlineData(3, "level04.lose.json", "Sparks SnappedTip NoseFlash Shake", "trap")]
    [InlineData(3, "level04.win.json", "Crumbs Delight Confetti PopIn", "eat")]
    [InlineData(4, "level05.lose.json", "Splash", "break")]
    [InlineData(5, "level06.win.json", "PressDown GateFade", "chime")]
    [InlineData(6, "level07.win.json", "Glint", "chime")]
    [InlineData(8, "level09.lose.json", "Chomp Flinch", "trap")]
    [InlineData(9, "level10.win.json", "Squash Poof", "break")]
    [InlineData(10, "level11.win.json", "Splinters", "break")]
    [InlineData(10, "level11.lose.json", "Impact Dust", "break")]
    [InlineData(14, "level15.lose.json", "Impact Dust", "break")]
    [InlineData(15, "level16.lose.json", "Impact Dust", "break")]
    [InlineData(12, "level13.win.json", "Armed", "chime")]
    [InlineData(13, "level14.win.json", "BombFlash Shockwave Debris Link Shake", "break")]
    public void Each_event_of_a_replayed_level_spawns_its_feedback_and_its_sound(int level, string inputs, string expected, string sound)
    {
        var (seen, heard) = Replay(level, inputs, 15);
        var missing = expected.Split(' ').Select(Enum.Parse<FeedbackKind>).Where(k => !seen.Contains(k)).ToList();
        Assert.True(missing.Count == 0, $"{inputs}: no {string.Join(", ", missing)}; seen: {string.Join(" ", seen.Order())}");
        Assert.True(heard.Contains(sound), $"{inputs}: no '{sound}' sound; heard: {string.Join(" ", heard.Order())}");
    }

    private World LevelWorld(int level)
    {
        var world = GameSession.Create(new GameSessionOptions { DataDir = Path.Combine(folder.Path, "w" + level), Seed = 1, LogFile = false, NoAds = true, DeterministicAds = true });
        LevelRunner.StartAtLevel(world, level);
        world.RunFrames(3, GameTime.FixedDeltaTime);
        return world;
    }

    [Fact]
    public void Warm_pools_run_the_busiest_effects_without_allocating_and_a_full_pool_makes_room()
    {
        using var world = LevelWorld(13);
        var feedback = world.Singles.Get<Feedback>()!;
        // Every object of the level with a picture is a bomb target: far more targets than any level has.
        var targets = world.FindAll<Engine.Rendering.SpriteRenderer>().Select(s => s.SceneObject).ToArray();
        Assert.True(targets.Length >= 5, $"only {targets.Length} targets");
        void Busy()
        {
            for (var i = 0; i < 6; i++) feedback.Bomb(new(i, 0), targets);
            feedback.Win(null);
        }
        Busy();
        for (var i = 0; i < 30; i++) feedback.Update();
        Busy();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) feedback.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Far more than the pools hold: the newest effects are live, the oldest made room.
        for (var i = 0; i < 40; i++) feedback.Bomb(new(i, 0), targets);
        Assert.Equal(Feedback.MaxEffects, feedback.Effects.ToArray().Count(e => e.Live));
        Assert.True(feedback.IsLive(FeedbackKind.Link));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_turns_off_the_shake_the_flash_and_the_confetti(bool reduced)
    {
        using var world = LevelWorld(13);
        var feedback = world.Singles.Get<Feedback>()!;
        // The settings panel's toggle writes this record.
        Settings.GameSettings.Of(world).Preference.reducedMotion = reduced;
        feedback.Bomb(new(0, 0), []);
        feedback.Win(null);
        world.RunFrames(2, GameTime.FixedDeltaTime);
        Assert.Equal(!reduced, feedback.ShakeOffset != System.Numerics.Vector2.Zero);
        Assert.Equal(!reduced, feedback.FlashColor.A > 0);
        Assert.Equal(!reduced, feedback.IsLive(FeedbackKind.Confetti));
        // What shows where the event happened stays: the ring and the debris.
        Assert.True(feedback.IsLive(FeedbackKind.Shockwave) && feedback.IsLive(FeedbackKind.Debris));
    }

    [Fact]
    public void A_pose_puts_its_figure_back_and_never_moves_a_body()
    {
        using var world = LevelWorld(8);
        var feedback = world.Singles.Get<Feedback>()!;
        var dog = world.FindFirst<DogController>()!.currentAnim!.figure!.Transform;
        var rest = dog.LocalPosition;
        var monster = world.FindFirst<Monster>()!;
        feedback.Caught(monster.SceneObject, new(0, 0));
        var posed = feedback.Effects.ToArray().Where(e => e.Live && e.Figure is not null).Select(e => e.Figure!.SceneObject).ToList();
        Assert.Equal(2, posed.Count);
        Assert.All(posed, o => Assert.False(Engine.Rendering.Animator.WouldMoveABody(o), $"the pose moves '{o.Path}', part of a body"));
        world.RunFrames(6, GameTime.FixedDeltaTime);
        Assert.NotEqual(rest, dog.LocalPosition);
        world.RunFrames(60, GameTime.FixedDeltaTime);
        Assert.Equal(rest, dog.LocalPosition);
    }

    [Fact]
    public void The_first_levels_guide_flows_while_it_is_played_and_hides_once_it_is_won()
    {
        using var world = GameSession.Create(new GameSessionOptions { DataDir = Path.Combine(folder.Path, "guide"), Seed = 1, LogFile = false, NoAds = true, DeterministicAds = true });
        var win = InputScript.Load(Path.Combine(GameSessionOptions.DefaultContentRoot, "inputs", "level01.win.json"));
        LevelRunner.StartAtLevel(world, 0);
        world.RunFrames(3, GameTime.FixedDeltaTime);
        var guide = world.FindFirst<GuideLine>()!;
        var feedback = world.Singles.Get<Feedback>()!;
        // The feedback draws the path as flowing dashes; the plain line would be a pole under them.
        Assert.Same(guide, feedback.Guide);
        Assert.False(guide.r!.Enabled);
        Assert.False(guide.Hidden);
        Assert.True(guide.r.PositionCount >= 2);

        var result = LevelRunner.Run(world, 0, win);
        Assert.Equal(LevelOutcome.Won, result.Outcome);
        Assert.True(world.FindFirst<GuideLine>()!.Hidden);
    }
}
