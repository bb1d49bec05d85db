/*
 * Runs the level verifier on a temporary copy of the game content and checks what it reports. A
 * test first spoils the copy, by editing a level's JSON or replacing a recorded input, then calls
 * Gates, which verifies that level alone. The result is read from the row's cells and from the
 * problem texts. The last two tests need no verifier: they check the altered and naive inputs
 * directly, for their bounds and for giving the same result on each run.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Sniffpath.Game.Replay;

namespace Sniffpath.Game.Tests.Levels;

/// <summary>
/// The level gates on a copy of the shipped content with one level spoiled: each kind of fault
/// shows in its column and in the problems, and the inputs the gates try are the ones they promise.
/// </summary>
public sealed class LevelGateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own folder, filled by the
    /// constructor and deleted by Dispose. Edits therefore never reach the shipped content or
    /// another test.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("sniffpath-gates-").FullName;

    private string Root => Path.Combine(folder, "content");

    private string Inputs => Path.Combine(Root, "inputs");

    public LevelGateTests() => TempFolder.CopyTree(GameSessionOptions.DefaultContentRoot, Root);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Takes the level number as players count it, while the filter receives a zero-based index:
    /// Gates(3) keeps index 2. Files must be edited before this call, since the verifier reads them
    /// from Root.
    /// </summary>
    private LevelVerifier.Report Gates(int level) => LevelVerifier.Run(Root, null, i => i == level - 1);

    [Fact]
    public void An_unspoilt_level_passes_every_gate()
    {
        var report = Gates(3);
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
        var row = Assert.Single(report.Rows);
        Assert.StartsWith("won", row.Cell(LevelVerifier.Gate.Win));
        Assert.Contains("*3", row.Cell(LevelVerifier.Gate.Stars));
        // The cell must count one replay for each held direction and each random walk, so a gate
        // that quietly skipped some would fail here.
        Assert.Equal($"ok {TestInputs.HeldDirections + TestInputs.RandomWalks}", row.Cell(LevelVerifier.Gate.Naive));
        Assert.StartsWith("ok", row.Cell(LevelVerifier.Gate.Robust));
        Assert.Contains("level  win", report.Table());
    }

    [Fact]
    public void A_stars_record_that_misses_a_star_and_a_level_short_of_stars_fail()
    {
        File.Copy(Path.Combine(Inputs, "level03.win.json"), Path.Combine(Inputs, "level03.stars.json"), overwrite: true);
        // Taking Star3 out leaves two stars in the level. That gives two separate problems: the
        // replay cannot collect all 3, and the level itself holds only 2.
        EditLevel("level03", level => ((JsonArray)level["children"]!).Remove(Child(level, "Star3")));
        var report = Gates(3);
        Assert.StartsWith("FAIL", Assert.Single(report.Rows).Cell(LevelVerifier.Gate.Stars));
        Assert.Contains(report.Problems, p => p.Contains("expected all 3 stars", StringComparison.Ordinal));
        Assert.Contains(report.Problems, p => p.Contains("holds 2 stars", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_won_by_a_held_direction_or_a_shortcut_fails_the_naive_gate()
    {
        // The high cake moved into the line of the stick held straight right from the dog's face.
        EditLevel("level03", level => Child(level, "CakeHigh")["position"] = new JsonArray(2.0, -6.23));
        // The added file is picked up by its shortcut name. It pushes right from 0.2 s to 1.5 s,
        // lets go for a second, then pushes along (0.8, -0.6), which has length 1.
        File.WriteAllText(Path.Combine(Inputs, "level03.shortcut1.json"), """[{"t": 0.2, "x": 1, "y": 0}, {"t": 1.5, "x": 0, "y": 0}, {"t": 2.5, "x": 0.8, "y": -0.6}]""");
        var report = Gates(3);
        Assert.StartsWith("FAIL", Assert.Single(report.Rows).Cell(LevelVerifier.Gate.Naive));
        Assert.Contains(report.Problems, p => p.Contains("naive: inputs/level03.shortcut1.json: naive input wins", StringComparison.Ordinal));
    }

    [Fact]
    public void A_losing_record_that_no_longer_loses_fails_exact_and_perturbed()
    {
        // An empty array is a valid script that never moves the stick, so the level is no longer
        // lost. Its jittered copies have no entries to change and fail in the same way.
        File.WriteAllText(Path.Combine(Inputs, "level04.lose.json"), "[]");
        var report = Gates(4);
        var row = Assert.Single(report.Rows);
        Assert.StartsWith("FAIL", row.Cell(LevelVerifier.Gate.Lose));
        Assert.Contains(report.Problems, p => p.Contains("lose: inputs/level04.lose.json: expected lost", StringComparison.Ordinal));
        Assert.Contains(report.Problems, p => p.Contains("robust: inputs/level04.lose.json jitter 1: expected lost", StringComparison.Ordinal));
        Assert.False(row.Passed);
    }

    [Fact]
    public void The_changes_of_a_record_move_times_and_stick_within_their_bounds_and_keep_releases()
    {
        var input = InputScript.Parse("""[{"t": 0.05, "x": 1, "y": 0}, {"t": 1, "x": 0, "y": 0}, {"t": 2, "x": -0.6, "y": 0.8}]""");
        var changes = TestInputs.Perturbations(input).ToList();
        // The order is checked as well as the names, because the assertions below pick the changes
        // by index.
        Assert.Equal(["times +0.1 s", "times -0.1 s", "stick x0.95", "jitter 1", "jitter 2", "jitter 3"], changes.Select(c => c.Name));
        // Rounding to six places removes floating-point noise from sums such as 0.05 + 0.1.
        Assert.Equal([0.15, 1.1, 2.1], changes[0].Input.Entries.Select(e => Math.Round(e.T, 6)));
        // The first entry would land at 0.05 - 0.1 = -0.05 and is held at 0, since the parser
        // refuses negative times.
        Assert.Equal([0, 0.9, 1.9], changes[1].Input.Entries.Select(e => Math.Round(e.T, 6)));
        Assert.Equal(new Vector2(-0.57f, 0.76f), changes[2].Input.Entries[2].Stick);
        foreach (var jitter in changes.Skip(3))
        {
            var e = jitter.Input.Entries;
            // A release must stay exactly zero; a jittered release would become a small push.
            Assert.Equal(Vector2.Zero, e[1].Stick);
            for (var i = 0; i < e.Count; i++)
            {
                Assert.InRange(e[i].T, Math.Max(0, input.Entries[i].T - 0.05), input.Entries[i].T + 0.05);
                Assert.InRange(Math.Abs(e[i].Stick.X - input.Entries[i].Stick.X), 0, 0.05f + 1e-6f);
                // The first entry already has x = 1, so a jitter upwards has to be cut off at the
                // limit the parser accepts.
                Assert.InRange(e[i].Stick.X, -1, 1);
                if (i > 0) Assert.True(e[i].T >= e[i - 1].T);
            }
        }
        // Seeded: the same changes every time.
        Assert.Equal(changes[3].Input.ToJson(), TestInputs.Jitter(input, 1).ToJson());
    }

    [Fact]
    public void The_naive_inputs_are_sixteen_held_directions_and_fifty_seeded_walks_with_releases()
    {
        var held = TestInputs.Held().ToList();
        Assert.Equal(16, held.Count);
        Assert.All(held, h => Assert.Equal(1, h.Input.Entries[0].Stick.Length(), 4));
        var walks = TestInputs.Walks().ToList();
        Assert.Equal(50, walks.Count);
        // Walk seeds start at 1, so index 7 holds the walk of seed 8.
        Assert.Equal(walks[7].Input.ToJson(), TestInputs.Walk(8).ToJson());
        Assert.Contains(walks, w => w.Input.Entries.Any(e => e.Stick == Vector2.Zero));
        foreach (var w in walks)
        {
            var t = w.Input.Entries.Select(e => e.T).ToList();
            Assert.Equal(0, t[0]);
            Assert.All(t.Zip(t.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.3 - 1e-9, 2.0 + 1e-9));
            // Gaps are at most 2 s, so a walk that fills the whole period has its last entry
            // within the final 2 s.
            Assert.InRange(t[^1], TestInputs.NaiveSeconds - 2, TestInputs.NaiveSeconds);
        }
    }

    private void EditLevel(string name, Action<JsonObject> edit)
    {
        var path = Path.Combine(Root, "levels", name + ".json");
        var level = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(level);
        File.WriteAllText(path, level.ToJsonString());
    }

    /// <summary>
    /// Returns the live node inside the level, so changing or removing it changes what EditLevel
    /// writes. Single throws when the name is absent or occurs twice, so a renamed object stops the
    /// test instead of leaving the level unspoiled.
    /// </summary>
    private static JsonObject Child(JsonObject level, string name) =>
        ((JsonArray)level["children"]!).Select(c => c!.AsObject()).Single(c => (string?)c["name"] == name);
}
