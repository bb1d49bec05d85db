using System.Diagnostics;
using System.Runtime.InteropServices;
using Sniffpath.Game.Replay;
using Sniffpath.Game.Tests.Window;

namespace Sniffpath.Game.Tests.CommandLine;

/// <summary>
/// The README's exit codes, kept by every way of running the program: 0 success, 1 the game could
/// not run, 2 a usage error, 3 no window. Each failure is one line on standard error, never a stack trace.
/// </summary>
public sealed class ExitCodeTests : IDisposable
{
    private readonly TempFolder temp = new("exit");

    private string folder => temp.Path;

    public void Dispose() => temp.Dispose();

    private static (int Code, string Out, string Error) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Cli.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Runs the built program as a process of its own (no state shared with other tests).</summary>
    private static async Task<(int Code, string Out, string Error)> RunProgram(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet", [DesktopProgram.ProgramPath, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment)
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        using var process = Process.Start(psi)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await output, await error);
    }

    private static void AssertOneLine(string error, string expected)
    {
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, $"expected one line, got:\n{error}");
        Assert.StartsWith("sniffpath: ", lines[0]);
        Assert.Contains(expected, lines[0]);
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Names an inputs file of the given kind, made in the test's folder.</summary>
    private string InputsOfKind(string kind)
    {
        var path = Path.Combine(folder, kind + ".json");
        switch (kind)
        {
            case "valid":
                File.WriteAllText(path, "[]");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo without a writer":
                Assert.True(MakeFifo(path, Convert.ToUInt32("600", 8)) == 0, $"mkfifo failed ({Marshal.GetLastPInvokeError()})");
                break;
            case "endless device":
                return "/dev/zero";
            case "one byte too large":
                // Sparse: the size is there without the bytes being written.
                using (var f = File.Create(path)) f.SetLength(InputScript.MaxFileBytes + 1L);
                break;
            case "missing":
                break;
        }
        return path;
    }

    [Theory]
    [InlineData("valid", "play", 0, "")]
    [InlineData("folder", "play", 2, "is a directory, not a regular file")]
    [InlineData("fifo without a writer", "play", 2, "is a FIFO, not a regular file")]
    [InlineData("endless device", "play", 2, "is a character device, not a regular file")]
    [InlineData("one byte too large", "play", 2, "is larger than 16 MB")]
    [InlineData("missing", "play", 2, "no such file")]
    // The window reads its inputs before it opens one (so these need no display).
    [InlineData("folder", "--no-ads", 2, "is a directory, not a regular file")]
    [InlineData("missing", "--no-ads", 2, "no such file")]
    public async Task Play_reads_only_a_regular_inputs_file_of_bounded_size(string kind, string verb, int code, string message)
    {
        // A FIFO or /dev/zero used to hang the run or fill the memory (an empty name is refused with the other bad command lines).
        var run = Task.Run(() => Run(verb, "--level", "0", "--inputs", InputsOfKind(kind), "--seconds", "1"));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, $"play with a {kind} inputs file never returned");
        var (actual, output, error) = await run;
        Assert.True(actual == code, $"{kind}: exit {actual}\n{output}{error}");
        if (code == 0) Assert.StartsWith("unfinished", output);
        else AssertOneLine(error, message);
    }

    [Theory]
    [InlineData("--headless", "--frames", "10", "--level", "PAST")]
    [InlineData("--frames", "10", "--level", "PAST")]
    [InlineData("play", "--level", "PAST", "--inputs", "INPUTS")]
    public void A_level_past_the_end_is_a_usage_error_in_every_mode(params string[] args)
    {
        // The level is refused before any window shows (and before one opens without a display), so this runs without a display too.
        var inputs = InputsOfKind("valid");
        var count = Directory.GetFiles(Path.Combine(GameSessionOptions.DefaultContentRoot, "levels"), "level*.json").Length;
        var (code, _, error) = Run(args.Select(a => a == "INPUTS" ? inputs : a == "PAST" ? $"{count}" : a).ToArray());
        Assert.True(code == 2, $"exit {code}: {error}");
        AssertOneLine(error, $"there is no level index {count} (levels are 0 to {count - 1})");
    }

    /// <summary>A copy of the shipped content with one edit to the game scene, which loads and passes the level checks.</summary>
    private string ContentWithGameScene(string from, string to)
    {
        var root = Path.Combine(folder, "content");
        var shipped = GameSessionOptions.DefaultContentRoot;
        TempFolder.CopyTree(shipped, root);
        var scene = Path.Combine(root, "scenes", "Game.json");
        var text = File.ReadAllText(scene);
        Assert.Contains(from, text);
        File.WriteAllText(scene, text.Replace(from, to));
        return root;
    }

    /// <summary>A copy of the shipped content whose level 2 has null for its first tile row: it fails to load.</summary>
    private string ContentWithNullTileRow()
    {
        var content = ContentWithGameScene(GameObject, GameObject);
        var level = Path.Combine(content, "levels", "level02.json");
        var text = File.ReadAllText(level);
        var firstRow = text.IndexOf("\"rows\": [", StringComparison.Ordinal) + "\"rows\": [".Length;
        var rowStart = text.IndexOf('"', firstRow);
        var rowEnd = text.IndexOf('"', rowStart + 1);
        File.WriteAllText(level, text[..rowStart] + "null" + text[(rowEnd + 1)..]);
        return content;
    }

    private const string GameObject = "\"name\": \"Game\",";
    private const string InactiveGameObject = GameObject + " \"active\": false,";

    [Fact]
    public void An_error_while_a_replay_runs_is_one_line_and_exit_1()
    {
        // The game object is made inactive: the content still loads, and no level map ever spawns.
        var content = ContentWithGameScene(GameObject, InactiveGameObject);
        var (code, _, error) = Run("play", "--level", "0", "--inputs", InputsOfKind("valid"), "--content", content);
        Assert.True(code == 1, $"exit {code}: {error}");
        AssertOneLine(error, "the game stopped on an error: The game scene spawned no level map.");
    }

    [Fact]
    public async Task An_error_while_the_headless_game_runs_is_one_line_and_exit_1()
    {
        // Before, the exception ended the process with a stack trace and exit 134. Run as a process
        // of its own: the game's registry is a singleton, which another test's world could fill.
        var content = ContentWithGameScene("\"name\": \"Registry\"", "\"name\": \"Registry\", \"active\": false");
        var (code, output, error) = await RunProgram(new Dictionary<string, string?>(),
            "--headless", "--frames", "30", "--level", "0", "--content", content, "--data-dir", Path.Combine(folder, "data"));
        Assert.True(code == 1, $"exit {code}:\n{output}{error}");
        AssertOneLine(error, "the game stopped on an error: The game scene holds no registry.");
    }

    [Fact]
    public void An_error_in_one_replay_fails_verify_levels_with_exit_1_and_the_table()
    {
        var content = ContentWithGameScene(GameObject, InactiveGameObject);
        var (code, output, error) = Run("verify-levels", "--content", content);
        Assert.True(code == 1, $"exit {code}: {error}");
        Assert.Contains("level 1 win: inputs/level01.win.json: the game stopped on an error: The game scene spawned no level map.", error);
        Assert.Contains("error", output);
        Assert.DoesNotContain("   at ", error);
    }

    [Theory]
    [InlineData("--headless --frames 5 --content CONTENT")]
    [InlineData("verify-levels --content CONTENT")]
    [InlineData("--frames 5 --content CONTENT")]
    public void A_null_in_a_tile_layer_is_broken_content_at_start_and_in_the_verifier(string args)
    {
        var content = ContentWithNullTileRow();
        var (code, _, error) = Run([.. args.Split(' ').Select(a => a == "CONTENT" ? content : a), "--data-dir", Path.Combine(folder, "data")]);
        Assert.True(code == 1, $"exit {code}: {error}");
        AssertOneLine(error, "broken content: content/levels/level02.json: children[0].components[0].rows[0]: expected a string, got null");
    }

    [Theory]
    [Trait("Category", "Window")]
    [InlineData("registry", 1, "sniffpath: the game could not start: The game scene holds no registry.")]
    [InlineData("screenshot", 4, "Could not write the screenshot")]
    public void The_window_keeps_the_table_for_a_game_that_cannot_start_and_a_screenshot_not_written(string fault, int code, string line)
    {
        DesktopProgram.RequireTools("Xvfb");
        using var program = new DesktopProgram();
        var args = fault == "registry"
            ? $"--frames 5 --level 0 --content \"{ContentWithGameScene("\"name\": \"Registry\"", "\"name\": \"Registry\", \"active\": false")}\""
            : $"--frames 5 --screenshot \"{InputsOfKind("valid")}/shot.png\"";
        var (actual, output) = program.RunScript(DesktopProgram.Command($"--data-dir \"{program.DataDir}\" {args}") + "\n", TimeSpan.FromSeconds(90));
        Assert.True(actual == code, $"exit {actual}:\n{output}");
        Assert.Contains(line, output);
        Assert.True(output.Split(line).Length == 2, $"'{line}' is said more than once:\n{output}");
        Assert.DoesNotContain("   at ", output);
    }

    [Theory]
    [Trait("Category", "Window")]
    [InlineData("level", 2, "sniffpath: there is no level index PAST (levels are 0 to LAST)")]
    [InlineData("content", 1, "sniffpath: broken content: content/levels/level02.json: children[0].components[0].rows[0]: expected a string, got null")]
    public void With_a_display_a_bad_level_or_broken_content_is_still_one_line_and_its_code(string fault, int code, string line)
    {
        // The content is checked while the window opens, hidden; a fault found there closes it unseen
        // and reaches the command line as before, with nothing else said.
        DesktopProgram.RequireTools("Xvfb");
        using var program = new DesktopProgram();
        var count = Directory.GetFiles(Path.Combine(GameSessionOptions.DefaultContentRoot, "levels"), "level*.json").Length;
        line = line.Replace("PAST", $"{count}").Replace("LAST", $"{count - 1}");
        var args = $"--frames 5 --level {count}";
        if (fault == "content")
        {
            args = $"--frames 5 --content \"{ContentWithNullTileRow()}\"";
        }
        var (actual, output) = program.RunScript(DesktopProgram.Command($"--data-dir \"{program.DataDir}\" {args}") + "\n", TimeSpan.FromSeconds(90));
        Assert.True(actual == code, $"exit {actual}:\n{output}");
        Assert.True(output.Split(line).Length == 2, $"'{line}' is not said exactly once:\n{output}");
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("cannot open a window", output);
    }

    [Fact]
    public async Task A_display_that_does_not_answer_is_the_no_window_line_and_exit_3()
    {
        // Before, raylib's window library took the process down (a segmentation fault, exit 139).
        var display = Enumerable.Range(400, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        var (code, output, error) = await RunProgram(new Dictionary<string, string?> { ["DISPLAY"] = $":{display}", ["WAYLAND_DISPLAY"] = null },
            "--frames", "5", "--data-dir", Path.Combine(folder, "data"));
        Assert.True(code == 3, $"exit {code}:\n{output}{error}");
        AssertOneLine(error, $"cannot open a window: the display ':{display}' cannot be reached");
    }
}
