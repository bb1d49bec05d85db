using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Sniffpath.Engine;
using Sniffpath.Engine.Content;
using Sniffpath.Game.Levels;

namespace Sniffpath.Game.Replay;

/// <summary>
/// The level gates. For every level in play order it replays the recorded inputs of
/// content/inputs/ (see <see cref="LevelInputs"/>): <c>win</c> must win, <c>stars</c> must win with
/// all three stars, <c>lose</c> (where a level can be lost) must lose, and every winning run must end
/// with the level's boys alive. Each record must keep its result under small changes (times shifted,
/// stick scaled, jitter: <see cref="TestInputs.Perturbations"/>). From the third level on, naive play
/// (a direction held, random stick walks) must not win, and no level is won by its <c>shortcut</c>
/// inputs, which try to get round its mechanism. The replays are headless and deterministic and
/// run in parallel.
/// </summary>
public static class LevelVerifier
{
    /// <summary>Naive play is first refused on this level (1-based): the first two only teach steering.</summary>
    public const int NaiveFromLevel = 3;

    /// <summary>Seconds a winning run goes on after the win, so a boy crushed in the winning step is seen.</summary>
    public const double SettleSeconds = 1.0;

    public enum Gate { Win, Stars, Lose, Naive, Robust }

    /// <summary>One replay of the gates and what came of it; <see cref="Failure"/> is null when it passed.</summary>
    public sealed record Replay(int Level, Gate Gate, string Input, LevelRunResult? Result, string? Failure);

    /// <summary>One level's line of the table.</summary>
    public sealed class Row(int level, string name)
    {
        public int Level { get; } = level;
        public string LevelName { get; } = name;
        public List<Replay> Replays { get; } = new();
        public bool Passed => Replays.All(r => r.Failure is null);

        public string Cell(Gate gate)
        {
            var runs = Replays.Where(r => r.Gate == gate).ToList();
            if (runs.Count == 0) return "-";
            var failed = runs.Count(r => r.Failure is not null);
            if (gate is Gate.Naive or Gate.Robust)
                return failed == 0 ? $"ok {runs.Count}" : $"FAIL {failed}/{runs.Count}";
            var run = runs[0];
            var text = run.Result is { } res ? string.Create(CultureInfo.InvariantCulture, $"{res.Word} {res.GameSeconds:0.00}s") : "error";
            if (gate == Gate.Stars && run.Result is { } s) text += $" *{s.Stars}";
            return failed == 0 ? text : "FAIL " + text;
        }
    }

    public sealed class Report
    {
        public List<Row> Rows { get; } = new();
        public List<string> Problems { get; } = new();

        /// <summary>The difficulty figures of the stars records; null when no level was checked.</summary>
        public Difficulty? Difficulty { get; set; }

        public string Table()
        {
            var sb = new StringBuilder();
            sb.AppendLine($"{"level",-6} {"win",-16} {"stars",-19} {"lose",-16} {"naive",-10} {"robust",-10}");
            foreach (var r in Rows)
                sb.AppendLine($"{r.Level + 1,-6} {r.Cell(Gate.Win),-16} {r.Cell(Gate.Stars),-19} {r.Cell(Gate.Lose),-16} {r.Cell(Gate.Naive),-10} {r.Cell(Gate.Robust),-10}");
            if (Difficulty is { } d) sb.AppendLine(d.ToString());
            return sb.ToString();
        }
    }

    private sealed record Job(int Row, Gate Gate, string Input, InputScript Script, double MaxSeconds, Func<LevelRunResult, string?> Judge);

    /// <param name="only">Levels to check (0-based index), for a designer working on a few; null checks all.</param>
    public static Report Run(string contentRoot, ContentLibrary? content = null, Func<int, bool>? only = null)
    {
        content ??= GameSession.LoadContent(contentRoot);
        var report = new Report();
        // A level that breaks the game's rules (no goal tracker, no dog, ...) is named before any replay.
        foreach (var problem in LevelRules.Check(content)) report.Problems.Add(problem.ToString());
        var levels = LevelsOf(content);
        var jobs = new List<Job>();
        for (var i = 0; i < levels.Count; i++)
        {
            var name = levels[i];
            report.Rows.Add(new Row(i, name));
            if (only is not null && !only(i)) continue;
            var stars = content.GetTemplate(name).GetComponentsInChildren<Star>(includeInactive: true).Count;
            if (stars != LevelController.StarsPerLevel)
                report.Problems.Add($"level {i + 1} ({name}) holds {stars} stars; a level holds {LevelController.StarsPerLevel}");
            AddRecorded(jobs, report, contentRoot, i, name);
            if (i + 1 >= NaiveFromLevel)
            {
                foreach (var n in TestInputs.Held().Concat(TestInputs.Walks()))
                    jobs.Add(new Job(i, Gate.Naive, n.Name, n.Input, TestInputs.NaiveSeconds, MustNotWin));
            }
            foreach (var file in LevelInputs.ShortcutsOf(contentRoot, name))
                if (Load(file, report) is { } script)
                    jobs.Add(new Job(i, Gate.Naive, "inputs/" + Path.GetFileName(file), script, 60, MustNotWin));
        }

        var done = new ConcurrentBag<(int Index, Replay Replay)>();
        // Each replay is a world of its own (the game's singletons belong to the world running on the
        // thread), so they run side by side on every core.
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, k =>
        {
            var job = jobs[k];
            try
            {
                var result = Play(content, job.Row, job.Script, job.MaxSeconds, job.Gate is Gate.Win or Gate.Stars or Gate.Robust);
                done.Add((k, new Replay(job.Row, job.Gate, job.Input, result, job.Judge(result))));
            }
            catch (Exception e) when (e is not (ContentException or OutOfMemoryException))
            {
                // An error inside the level's frames fails that replay; the others still run.
                done.Add((k, new Replay(job.Row, job.Gate, job.Input, null, $"the game stopped on an error: {e.Message}")));
            }
        });
        if (only is not null) report.Rows.RemoveAll(r => !only(r.Level));
        var starsRuns = new Dictionary<int, (double Seconds, int Strokes)>();
        foreach (var (index, replay) in done.OrderBy(d => d.Index))
        {
            if (replay is { Gate: Gate.Stars, Result: { Outcome: LevelOutcome.Won } won })
                starsRuns[replay.Level] = (won.GameSeconds, Difficulty.Strokes(jobs[index].Script, won.GameSeconds));
            report.Rows.Single(r => r.Level == replay.Level).Replays.Add(replay);
            if (replay.Failure is not null)
                report.Problems.Add($"level {replay.Level + 1} {replay.Gate.ToString().ToLowerInvariant()}: {replay.Input}: {replay.Failure}"
                                    + (replay.Result is { } result ? $" ({result})" : ""));
        }
        // The figures need every level's record: a check of a few levels prints none.
        if (only is null) report.Difficulty = Difficulty.Of(levels.Count, starsRuns);
        return report;
    }

    private static void AddRecorded(List<Job> jobs, Report report, string root, int level, string name)
    {
        var win = LevelInputs.PathOf(root, name, LevelInputs.Win);
        var stars = LevelInputs.PathOf(root, name, LevelInputs.Stars);
        var lose = LevelInputs.PathOf(root, name, LevelInputs.Lose);
        foreach (var (path, gate, judge, required) in new[]
                 {
                     (win, Gate.Win, (Func<LevelRunResult, string?>)MustWin, true),
                     (stars, Gate.Stars, MustWinAllStars, true),
                     (lose, Gate.Lose, MustLose, false),
                 })
        {
            if (!File.Exists(path))
            {
                if (required) report.Problems.Add($"level {level + 1} ({name}) has no input file inputs/{Path.GetFileName(path)}");
                continue;
            }
            if (Load(path, report) is not { } script) continue;
            var shown = "inputs/" + Path.GetFileName(path);
            jobs.Add(new Job(level, gate, shown, script, 60, judge));
            // Perturbed, a stars record need only still win: the stars are its exact route's reward.
            var keep = gate == Gate.Lose ? (Func<LevelRunResult, string?>)MustLose : MustWin;
            foreach (var p in TestInputs.Perturbations(script))
                jobs.Add(new Job(level, Gate.Robust, $"{shown} {p.Name}", p.Input, 60, keep));
        }
    }

    private static InputScript? Load(string path, Report report)
    {
        try
        {
            return InputScript.Load(path);
        }
        catch (InputScriptException e)
        {
            report.Problems.Add(e.Message);
            return null;
        }
    }

    private static string? MustWin(LevelRunResult r) =>
        r.Outcome != LevelOutcome.Won ? "expected won" : !r.BoyAlive ? "won, but the boy died" : null;

    private static string? MustWinAllStars(LevelRunResult r) =>
        MustWin(r) ?? (r.Stars < LevelController.StarsPerLevel ? $"expected all {LevelController.StarsPerLevel} stars" : null);

    private static string? MustLose(LevelRunResult r) => r.Outcome != LevelOutcome.Lost ? "expected lost" : null;

    private static string? MustNotWin(LevelRunResult r) => r.Outcome == LevelOutcome.Won ? "naive input wins" : null;

    /// <summary>The asset names of the game scene's level list, in play order.</summary>
    public static List<string> LevelsOf(ContentLibrary content)
    {
        var byObject = content.Templates.ToDictionary(kv => (object)kv.Value, kv => kv.Key, ReferenceEqualityComparer.Instance);
        var refer = LevelRunner.GameSceneRegistry(content);
        return refer is null
            ? new List<string>()
            : refer.levels.Select(l => byObject.TryGetValue(l, out var n) ? (string)n : l.Name).ToList();
    }

    /// <summary>One headless replay of a level in a world of its own, on a scratch save.</summary>
    public static LevelRunResult Play(ContentLibrary content, int level, InputScript script, double maxSeconds = 60, bool settle = true)
    {
        using var scratch = new ScratchFolder("sniffpath-verify-");
        using var world = GameSession.Create(new GameSessionOptions { DataDir = scratch.Path, Content = content, Seed = 1, LogFile = false, NoAds = true, DeterministicAds = true, ConsoleErrors = false });
        return LevelRunner.Run(world, level, script, maxSeconds, settle ? SettleSeconds : 0);
    }
}
