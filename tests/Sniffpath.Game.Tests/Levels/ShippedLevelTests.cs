using Sniffpath.Engine;
using Sniffpath.Engine.Content;
using Sniffpath.Game.Levels;
using Sniffpath.Game.Replay;

namespace Sniffpath.Game.Tests.Levels;

/// <summary>
/// The shipped levels: their recorded solutions still win and lose them, standing still wins
/// none, and together they use every kind of level object.
/// </summary>
public sealed class ShippedLevelTests
{
    private static readonly Lazy<ContentLibrary> SharedContent = new(() => GameSession.LoadContent(ContentRoot));

    private static string ContentRoot => GameSessionOptions.DefaultContentRoot;

    private static ContentLibrary Content => SharedContent.Value;

    private static List<SceneObject> Levels => LevelVerifier.LevelsOf(Content).Select(Content.GetTemplate).ToList();

    /// <summary>
    /// The gates of verify-levels over every shipped level: win, stars and lose records, each also
    /// perturbed; naive play and shortcut tries that must not win; the boy alive on every win.
    /// </summary>
    [Fact]
    public void Every_level_passes_the_level_gates()
    {
        var report = LevelVerifier.Run(ContentRoot, Content);
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems) + "\n" + report.Table());
        Assert.Equal(Levels.Count, report.Rows.Count);
        Assert.All(report.Rows, r => Assert.Contains(r.Replays, p => p.Gate == LevelVerifier.Gate.Stars));
        // Every level that holds something that can hurt the boy or the dog comes with its losing record.
        Assert.True(report.Rows.Count(r => r.Replays.Any(p => p.Gate == LevelVerifier.Gate.Lose)) >= 17, report.Table());
        // A level built round a button, a key or a blade comes with a record that tries to get round it.
        var levels = Levels;
        Assert.All(report.Rows.Where(r => Components(levels[r.Level]).Any(c => c is TouchToUnlock or Unlocker or PushBlade)), r =>
            Assert.Contains(r.Replays, p => p.Gate == LevelVerifier.Gate.Naive && p.Input.Contains(".shortcut", StringComparison.Ordinal)));
        // From the third level on every level was tried with naive play.
        Assert.All(report.Rows.Skip(LevelVerifier.NaiveFromLevel - 1), r =>
            Assert.True(r.Replays.Count(p => p.Gate == LevelVerifier.Gate.Naive) >= TestInputs.HeldDirections + TestInputs.RandomWalks));
    }

    [Fact]
    public void Play_prints_the_stars_after_the_result_and_writes_nothing_to_a_named_save()
    {
        var dir = Directory.CreateTempSubdirectory("sniffpath-play-").FullName;
        try
        {
            var output = new StringWriter();
            var code = global::Sniffpath.Cli.Run(["play", "--level", "0", "--inputs", Path.Combine(ContentRoot, "inputs", "level01.stars.json"), "--data-dir", dir], output, new StringWriter());
            Assert.Equal(0, code);
            Assert.Matches(@"^won \d+\.\d\ds stars 3$", output.ToString().Trim());
            Assert.False(new Engine.Storage.KeyValueStore(dir).HasKey(StarsRecord.Key));
            output = new StringWriter();
            global::Sniffpath.Cli.Run(["play", "--level", "0", "--inputs", Path.Combine(ContentRoot, "inputs", "level01.win.json"), "--data-dir", dir], output, new StringWriter());
            Assert.Matches(@"^won \d+\.\d\ds stars [0-2]$", output.ToString().Trim());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void No_level_is_won_by_leaving_the_stick_alone()
    {
        var idle = new InputScript([]);
        for (var level = 0; level < Levels.Count; level++)
        {
            using var scratch = new TempFolder("idle");
            var temp = scratch.Path;
            using var world = GameSession.Create(new GameSessionOptions { DataDir = temp, Content = Content, Seed = 1, LogFile = false, NoAds = true });
            var result = LevelRunner.Run(world, level, idle, maxSeconds: 10);
            Assert.True(result.Outcome != LevelOutcome.Won, $"level {level + 1} is won without touching the stick ({result})");
        }
    }

    [Fact]
    public void Both_scenes_list_every_level_in_play_order_and_they_keep_the_game_rules()
    {
        // Every level file is listed, level01 on without a gap, and no other.
        var count = Directory.GetFiles(Path.Combine(ContentRoot, "levels"), "level*.json").Length;
        var expected = Enumerable.Range(1, count).Select(i => $"levels/level{i:00}").ToArray();
        foreach (var scene in Content.Scenes)
        {
            var refer = scene.Roots.Select(r => r.GetComponentInChildren<Refer>(includeInactive: true)).Single(r => r is not null)!;
            Assert.Equal(expected.Select(Content.GetTemplate), refer.levels);
        }
        Assert.Empty(LevelRules.Check(Content));
    }

    /// <summary>
    /// Every level object class of the game (each concrete class on the trigger object base, found in
    /// the game assembly, so a new one is covered without a list to keep), and the level parts that
    /// sit beside them: the monster's sound, the guide line and the tutorial hint.
    /// </summary>
    public static TheoryData<Type> LevelObjectClasses()
    {
        var data = new TheoryData<Type>();
        var objects = GameAssembly.Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(TriggerObjectAction).IsAssignableFrom(t))
            .OrderBy(t => t.Name, StringComparer.Ordinal);
        foreach (var type in objects) data.Add(type);
        foreach (var part in new[] { typeof(MonsterSound), typeof(GuideLine), typeof(UserGuide) }) data.Add(part);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelObjectClasses))]
    public void Every_object_class_appears_in_a_level(Type type)
    {
        Assert.Contains(Levels, l => Components(l).Any(c => c.GetType() == type));
    }

    [Fact]
    public void The_curve_teaches_steering_first_and_the_levels_show_each_mechanism_at_work()
    {
        var levels = Levels;
        // The first two levels draw the way and show the hint; the rest draw no way. A level
        // without a cake says at its start what its goal is.
        for (var i = 0; i < levels.Count; i++)
        {
            var guided = Components(levels[i]).Any(c => c is GuideLine);
            Assert.True(guided == i < 2, $"level {i + 1}: guide line {(guided ? "shown" : "missing")}");
            var hinted = Components(levels[i]).Any(c => c is UserGuide);
            Assert.True(hinted == (i < 2 || !Has<Cake>(levels[i])), $"level {i + 1}: hint {(hinted ? "shown" : "missing")}");
        }
        Assert.True(levels.Count(l => Tracker(l).totalStepToComplete >= 2) >= 3, "several levels need two or more steps");
        Assert.Contains(levels, l => Has<Collapsed>(l) && Has<Monster>(l) && !Actions(l).Any(a => a.Method.Name == nameof(LevelController.AddCompleteStep)));
        Assert.Contains(levels, l => Has<Fist>(l) && Has<Monster>(l));
        Assert.Contains(levels, l => Actions(l).Any(a => a.Target is PushBlade));
        Assert.Contains(levels, l => Components(l).OfType<Bomb>().Any(b => b.destroyTargets.Length > 0));
        // A dog that poison can reach dies in every one of its bodies, whichever dog the player chose.
        foreach (var level in levels.Where(Has<PosionWater>))
        {
            var bodies = Components(level).OfType<DogBody>().ToList();
            Assert.All(bodies, b => Assert.Contains(b.CustomEvent.Actions, a => a.Method.Name == nameof(LevelController.Faild)));
        }
    }

    private static List<Component> Components(SceneObject level) => level.GetComponentsInChildren<Component>(includeInactive: true);

    private static bool Has<T>(SceneObject level) => Components(level).Any(c => c is T);

    private static LevelController Tracker(SceneObject level) => level.GetComponent<LevelController>()!;

    private static IEnumerable<HookAction> Actions(SceneObject level) =>
        Components(level).OfType<TriggerObjectAction>().SelectMany(t => t.OnTriggerEnter.Actions.Concat(t.CustomEvent.Actions));
}
