/*
 * Holds the shipped content and the command line to each other by loading the real content folder
 * and running the program in process through Cli.Run. The content tests go through the loaded
 * library's scenes and templates; the run tests look at exit codes, error text and what is left in
 * the save folder. Runs given a data folder are tested apart from runs that fall back on
 * XDG_DATA_HOME, because the latter change a variable the whole process shares.
 */
using Sniffpath.Engine;
using Sniffpath.Game;

namespace Sniffpath.Game.Tests.Content;

public sealed class ShippedContentTests
{
    private static string ContentRoot => GameSessionOptions.DefaultContentRoot;

    [Fact]
    public void Every_content_file_loads_and_both_scenes_exist()
    {
        var library = GameSession.LoadContent(ContentRoot);
        // Files under inputs are JSON too but do not belong to the library, so they are left out
        // of the count. A content file that the loader passes over makes the two counts differ.
        var onDisk = Directory.GetFiles(ContentRoot, "*.json", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(ContentRoot, f).StartsWith("inputs", StringComparison.Ordinal))
            .Count();
        Assert.Equal(onDisk, library.Files.Count);
        // Scene numbers are fixed, menu 0 and game 1; the registry test below asks for scenes by
        // these numbers.
        Assert.Equal(0, library.IndexOf("MainMenu"));
        Assert.Equal(1, library.IndexOf("Game"));
    }

    [Fact]
    public void No_animator_in_the_content_moves_a_physics_body()
    {
        var library = GameSession.LoadContent(ContentRoot);
        // Templates and scene roots are brought to the same pair of name and root, so one loop
        // covers both and a failure can name its source.
        var trees = library.Templates.Select(t => (t.Key, t.Value))
            .Concat(library.Scenes.SelectMany(s => s.Roots.Select(r => (s.Name, r))));
        // Counted so that the test cannot pass by finding no animators at all.
        var animated = 0;
        foreach (var (name, root) in trees)
            foreach (var animator in root.GetComponentsInChildren<Engine.Rendering.Animator>(includeInactive: true))
            {
                animated++;
                // An animator without a figure moves the object it sits on.
                var moved = animator.figure ?? animator.SceneObject;
                Assert.False(Engine.Rendering.Animator.WouldMoveABody(moved), $"{name}: the animator on '{animator.SceneObject.Path}' moves '{moved.Path}', which is part of a body");
            }
        Assert.True(animated > 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Each_scene_holds_a_registry_with_the_levels_in_play_order(int scene)
    {
        var library = GameSession.LoadContent(ContentRoot);
        // Single throws unless exactly one root of the scene has a registry in its tree. Inactive
        // objects are searched as well, so a registry that is switched off still counts.
        var refer = library.GetSceneRoots(scene)
            .Select(r => r.GetComponentInChildren<Refer>(includeInactive: true))
            .Single(r => r is not null)!;
        Assert.NotEmpty(refer.levels);
        Assert.All(refer.levels, l => Assert.NotNull(l.GetComponent<LevelController>()));
        Assert.NotNull(refer.destroyObjectEffect);
        Assert.NotNull(refer.eatCakeEffect);
        Assert.NotNull(refer.unlockEffect);
        Assert.NotNull(refer.audioMixer);
        Assert.NotNull(refer.clickButtonSound);
    }

    [Fact]
    public void The_headless_program_runs_the_menu_and_stores_the_default_record()
    {
        using var scratch = new TempFolder("headless");
        var dir = scratch.Path;
        var output = new StringWriter();
        var code = Cli.Run(["--headless", "--frames", "30", "--data-dir", dir], output, new StringWriter());
        Assert.Equal(0, code);
        var store = new Engine.Storage.KeyValueStore(dir);
        // Compared as exact text, so renaming, reordering or adding a field in the saved record
        // fails here. A fresh player starts with dog 0 already unlocked.
        Assert.Equal("{\"currentLevel\":0,\"unlockedLevels\":0,\"currentCoin\":0,\"dogSelectedId\":0,\"currentDogUnlockId\":[0]}", store.GetString("data"));
    }

    [Theory]
    [InlineData("play", "--level", "1", "--inputs", "INPUTS", "--data-dir", "DIR")]
    [InlineData("--headless", "--frames", "20", "--level", "1", "--data-dir", "DIR")]
    public void Runs_at_a_chosen_level_in_a_named_folder_keep_its_save(params string[] args)
    {
        using var scratch = new TempFolder("named");
        var dir = scratch.Path;
        // Each field differs from the default record, so a run that resets or rewrites the save
        // shows up in the comparison.
        const string saved = "{\"currentLevel\":5,\"unlockedLevels\":7,\"currentCoin\":1100,\"dogSelectedId\":1,\"currentDogUnlockId\":[0,1,2]}";
        new Engine.Storage.KeyValueStore(dir).SetString("data", saved);
        var inputs = Path.Combine(dir, "in.json");
        File.WriteAllText(inputs, "[]");
        // Attribute arguments must be constants, so the words INPUTS and DIR stand in for paths
        // known only once the scratch folder exists.
        var code = Cli.Run(args.Select(a => a == "INPUTS" ? inputs : a == "DIR" ? dir : a).ToArray(), new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        Assert.Equal(saved, new Engine.Storage.KeyValueStore(dir).GetString("data"));
    }

    /// <summary>
    /// Number edge cases have their own messages: 1e400 is too big for a double and is reported as
    /// over the 3600 limit like 1e9, while NaN is refused as not being above 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--frames", "zero" }, "--frames needs a whole number above 0")]
    [InlineData(new[] { "play", "--level", "0" }, "play needs --inputs FILE")]
    [InlineData(new[] { "fly" }, "unknown command 'fly'")]
    [InlineData(new[] { "--headless" }, "--headless needs --frames N")]
    [InlineData(new[] { "--headless", "--frames", "5", "--trace", "t.txt", "--trace-object", "Dog" }, "--trace needs a window; drop --headless")]
    [InlineData(new[] { "play", "--level", "0", "--inputs", "x.json", "--seconds", "1e9" }, "--seconds can be at most 3600")]
    [InlineData(new[] { "play", "--level", "0", "--inputs", "x.json", "--seconds", "1e400" }, "--seconds can be at most 3600")]
    [InlineData(new[] { "play", "--level", "0", "--inputs", "x.json", "--seconds", "NaN" }, "--seconds needs a number above 0")]
    [InlineData(new[] { "play", "--level", "0", "--inputs", "" }, "--inputs needs a value that is not empty")]
    [InlineData(new[] { "--frames", "5", "--screenshot", " " }, "--screenshot needs a value that is not empty")]
    [InlineData(new[] { "--headless", "--frames", "5", "--data-dir", "" }, "--data-dir needs a value that is not empty")]
    [InlineData(new[] { "--inputs", "x.json" }, "--inputs needs --level N")]
    [InlineData(new[] { "--headless", "--frames", "5", "--level", "0", "--inputs", "x.json" }, "--inputs needs a window; without one use the play command")]
    [InlineData(new[] { "verify-levels", "--inputs", "x.json" }, "--inputs belongs to the play command or to opening the game at a level")]
    [InlineData(new[] { "play", "--level", "0", "--inputs", "x.json", "--sheet", "s.png" }, "--sheet belongs to the verify-levels command")]
    [InlineData(new[] { "--sheet", "s.png" }, "--sheet belongs to the verify-levels command")]
    [InlineData(new[] { "--level", "0", "--screenshot-at", "2" }, "--screenshot-at needs --screenshot FILE")]
    [InlineData(new[] { "--screenshot", "s.png", "--screenshot-at", "2" }, "--screenshot-at needs --level N")]
    [InlineData(new[] { "--level", "0", "--screenshot", "s.png", "--screenshot-at", "-1" }, "--screenshot-at needs a number of 0 or more")]
    [InlineData(new[] { "play", "--level", "0", "--inputs", "x.json", "--screenshot-at", "1" }, "--screenshot-at belongs to opening the game at a level")]
    public void Bad_command_lines_get_one_line_and_the_usage_and_exit_2(string[] args, string message)
    {
        var error = new StringWriter();
        Assert.Equal(2, Cli.Run(args, new StringWriter(), error));
        var lines = error.ToString().Split('\n');
        // Anything from ", not" or " (" onwards is cut off before comparing, so an expected
        // message in the table must stop before such a tail. TrimEnd drops the carriage return
        // that a Windows line ending leaves behind.
        Assert.Equal($"sniffpath: {message}", lines[0].TrimEnd().Split(", not")[0].Split(" (")[0]);
        Assert.Contains("Usage:", error.ToString());
    }
}

/// <summary>Runs without a data folder of their own, with XDG_DATA_HOME pointed at a fresh folder.</summary>
[Collection(ProcessEnvironment.Name)]
public sealed class PlayersSaveTests
{
    [Theory]
    [InlineData("play", "--level", "1", "--inputs", "INPUTS")]
    [InlineData("--headless", "--frames", "20", "--level", "1")]
    public void Runs_at_a_chosen_level_never_touch_the_players_save(params string[] args)
    {
        using var scratch = new TempFolder("xdg");
        var home = scratch.Path;
        // Null when the variable is not set; handing null back in the finally block removes it
        // again.
        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var inputs = Path.Combine(home, "in.json");
        File.WriteAllText(inputs, "[]");
        try
        {
            // The program runs inside this process and so sees the change, but so would any test
            // running at the same time. The shared collection keeps its tests from running in
            // parallel with one another, and the finally block restores the value even when an
            // assertion fails.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
            var code = Cli.Run(args.Select(a => a == "INPUTS" ? inputs : a).ToArray(), new StringWriter(), new StringWriter());
            Assert.Equal(0, code);
            // Stricter than comparing a save: even creating an empty sniffpath folder fails the
            // test.
            Assert.False(Directory.Exists(Path.Combine(home, "sniffpath")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
        }
    }
}
