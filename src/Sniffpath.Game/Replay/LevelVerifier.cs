using System.Globalization;
using System.Text;
using Sniffpath.Engine.Content;
using Sniffpath.Game.Levels;

namespace Sniffpath.Game.Replay;

/// <summary>
/// Replays every level's recorded inputs headless: content/inputs/&lt;level&gt;.win.json must win it,
/// and &lt;level&gt;.lose.json, where a level can be lost, must lose it. Every level needs a winning file.
/// </summary>
public static class LevelVerifier
{
    public sealed record Row(int Level, string LevelName, string File, LevelOutcome Expected, LevelRunResult? Result, string? Error)
    {
        public bool Passed => Error is null && Result?.Outcome == Expected;
    }

    public sealed class Report
    {
        public List<Row> Rows { get; } = new();
        public List<string> Problems { get; } = new();

        public string Table()
        {
            var sb = new StringBuilder();
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{"level",-6} {"file",-28} {"expected",-9} {"result",-11} {"game time",9}"));
            foreach (var r in Rows)
            {
                var result = r.Error is not null ? "error" : r.Result!.Value.Word;
                var time = r.Result is { } res ? res.GameSeconds.ToString("0.00", CultureInfo.InvariantCulture) + "s" : "-";
                var mark = r.Passed ? "" : "  <- mismatch";
                sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{r.Level + 1,-6} {r.File,-28} {Word(r.Expected),-9} {result,-11} {time,9}{mark}"));
            }
            return sb.ToString();
        }
    }

    private static string Word(LevelOutcome o) => o == LevelOutcome.Won ? "won" : "lost";

    public static Report Run(string contentRoot, ContentLibrary? content = null)
    {
        content ??= GameSession.LoadContent(contentRoot);
        var report = new Report();
        // A level that breaks the game's rules (no goal tracker, no dog, ...) is named before any replay.
        foreach (var problem in LevelRules.Check(content)) report.Problems.Add(problem.ToString());
        var levels = LevelsOf(content);
        var inputs = Path.Combine(contentRoot, "inputs");
        for (var i = 0; i < levels.Count; i++)
        {
            var name = levels[i];
            var baseName = name.StartsWith("levels/", StringComparison.Ordinal) ? name["levels/".Length..] : name;
            var win = Path.Combine(inputs, baseName + ".win.json");
            var lose = Path.Combine(inputs, baseName + ".lose.json");
            if (!File.Exists(win)) report.Problems.Add($"level {i + 1} ({name}) has no winning input file inputs/{baseName}.win.json");
            else report.Rows.Add(Check(content, i, name, win, LevelOutcome.Won));
            if (File.Exists(lose)) report.Rows.Add(Check(content, i, name, lose, LevelOutcome.Lost));
        }
        foreach (var row in report.Rows.Where(r => !r.Passed))
            report.Problems.Add(row.Error ?? $"level {row.Level + 1} with {row.File}: expected {Word(row.Expected)}, got {row.Result}");
        return report;
    }

    /// <summary>The asset names of the game scene's level list, in play order.</summary>
    public static List<string> LevelsOf(ContentLibrary content)
    {
        var byObject = content.Templates.ToDictionary(kv => (object)kv.Value, kv => kv.Key, ReferenceEqualityComparer.Instance);
        var refer = LevelRunner.GameSceneRegistry(content);
        return refer is null
            ? new List<string>()
            : refer.levels.Select(l => byObject.TryGetValue(l, out var n) ? (string)n : l.Name).ToList();
    }

    private static Row Check(ContentLibrary content, int level, string name, string file, LevelOutcome expected)
    {
        var shown = "inputs/" + Path.GetFileName(file);
        using var scratch = new ScratchFolder("sniffpath-verify-");
        try
        {
            var script = InputScript.Load(file);
            using var world = GameSession.Create(new GameSessionOptions { DataDir = scratch.Path, Content = content, Seed = 1, LogFile = false, NoAds = true, DeterministicAds = true, ConsoleErrors = false });
            return new Row(level, name, shown, expected, LevelRunner.Run(world, level, script), null);
        }
        catch (InputScriptException e)
        {
            return new Row(level, name, shown, expected, null, e.Message);
        }
        catch (Exception e) when (e is not (ContentException or OutOfMemoryException))
        {
            // An error inside the level's frames fails that row; the other levels are still replayed.
            return new Row(level, name, shown, expected, null, $"level {level + 1} with {shown}: the game stopped on an error: {e.Message}");
        }
    }
}
