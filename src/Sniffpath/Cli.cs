using System.Globalization;
using Sniffpath.Desktop;
using Sniffpath.Engine;
using Sniffpath.Engine.Content;
using Sniffpath.Engine.Storage;
using Sniffpath.Game;
using Sniffpath.Game.Replay;

namespace Sniffpath;

/// <summary>
/// The command line. Exit codes: 0 success, 1 the game could not run (broken content, a failed
/// check, an error during a frame), 2 a usage error (unknown option, bad value, unreadable input
/// file, no such level); the window adds 3 (no display) and 4 (screenshot not written). Whatever
/// goes wrong ends in one of these with one line on standard error, never in a stack trace.
/// </summary>
public static class Cli
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int UsageError = 2;

    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        CliOptions options;
        try
        {
            options = CliOptions.Parse(args);
        }
        catch (CliException e)
        {
            stderr.WriteLine($"sniffpath: {e.Message}");
            stderr.WriteLine(CliOptions.Usage);
            return UsageError;
        }
        if (options.Help) { stdout.WriteLine(CliOptions.Usage); return Ok; }
        if (options.Version) { stdout.WriteLine($"sniffpath {typeof(Cli).Assembly.GetName().Version?.ToString(3)}"); return Ok; }

        try
        {
            return options.Verb switch
            {
                "play" => Play(options, stdout, stderr),
                "verify-levels" => VerifyLevels(options, stdout, stderr),
                "export-sounds" => SoundExport.Run(options.ExportDir!, stdout, stderr),
                _ => options.Headless ? RunHeadless(options, stdout) : RunWindow(options, stderr),
            };
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"sniffpath: broken content: {e.Message}");
            return Failure;
        }
        catch (CliException e)
        {
            // A usage error found once the content is known (a level index past the end).
            stderr.WriteLine($"sniffpath: {e.Message}");
            return UsageError;
        }
        catch (Exception e)
        {
            // Anything else stops the run (a folder that cannot be made, an error in a frame the run did not catch itself).
            stderr.WriteLine($"sniffpath: {Describe(e)}");
            return Failure;
        }
    }

    private static string Describe(Exception e) => e is FrameError f ? f.Message : $"the game could not run: {e.Message}";

    /// <summary>An error thrown by the game during a frame; its details are in the log.</summary>
    private sealed class FrameError(Exception inner) : Exception($"the game stopped on an error: {inner.Message}", inner);

    /// <summary>Runs the frames of <paramref name="run"/>; an error inside one is logged whole and becomes a <see cref="FrameError"/>.</summary>
    private static T Frames<T>(World world, Func<T> run)
    {
        try
        {
            return run();
        }
        catch (Exception e) when (e is not (ContentException or CliException))
        {
            // The log file keeps the whole trace; the console gets one line.
            world.Log.Info($"The game stopped on an error: {e}");
            throw new FrameError(e);
        }
    }

    /// <summary>Throws a usage error when <paramref name="level"/> is not an index of the game scene's level list.</summary>
    private static void CheckLevel(int? level, ISceneSource scenes)
    {
        if (level is not { } index) return;
        var count = LevelRunner.GameSceneRegistry(scenes)?.levels.Length ?? 0;
        if (index >= count)
            throw new CliException(count == 0
                ? $"there is no level index {index} (the game scene lists no levels)"
                : $"there is no level index {index} (levels are 0 to {count - 1})");
    }

    private static string ContentRoot(CliOptions o) => o.ContentDir ?? GameSessionOptions.DefaultContentRoot;

    private static string DataDir(CliOptions o) => o.DataDir is { } d ? Path.GetFullPath(d) : DataFolder.Default();

    private static int RunHeadless(CliOptions o, TextWriter stdout)
    {
        var content = GameSession.LoadCheckedContent(ContentRoot(o));
        CheckLevel(o.Level, content);
        // A chosen level is played on a save of its own unless a folder is named: the player's stays untouched.
        using var scratch = o.Level is not null && o.DataDir is null ? new ScratchFolder("sniffpath-level-") : null;
        using var world = GameSession.Create(new GameSessionOptions
        {
            ContentRoot = ContentRoot(o),
            Content = content,
            DataDir = scratch?.Path ?? DataDir(o),
            Seed = o.Seed,
            NoAds = o.NoAds,
            DeterministicAds = true,
        });
        Frames(world, () =>
        {
            if (o.Level is { } level) LevelRunner.StartAtLevel(world, level);
            else world.LoadSceneNow(0);
            world.RunFrames(o.Frames!.Value);
            return 0;
        });
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ran {o.Frames} frames ({world.Time.Time:0.00}s of game time)"));
        return Ok;
    }

    private static int RunWindow(CliOptions o, TextWriter stderr)
    {
        // The inputs, the content and the level are checked before a window shows, so a mistake is one clear line, not a flash.
        InputScript? inputs = null;
        if (o.Inputs is { } file && !TryLoadInputs(file, stderr, out inputs)) return UsageError;
        // The content is read and checked on another thread while the window opens (hidden); the host
        // joins it before the window shows, and a fault in it is still one line and no window seen.
        var root = ContentRoot(o);
        var content = Task.Run(() =>
        {
            var library = GameSession.LoadCheckedContent(root);
            CheckLevel(o.Level, library);
            return library;
        });
        return DesktopLauncher.Run(o, content, root, DataDir(o), inputs);
    }

    private static bool TryLoadInputs(string file, TextWriter stderr, out InputScript inputs)
    {
        try
        {
            inputs = InputScript.Load(file);
            return true;
        }
        catch (InputScriptException e)
        {
            stderr.WriteLine($"sniffpath: {e.Message}");
            inputs = null!;
            return false;
        }
    }

    private static int Play(CliOptions o, TextWriter stdout, TextWriter stderr)
    {
        if (!TryLoadInputs(o.Inputs!, stderr, out var inputs)) return UsageError;
        var content = GameSession.LoadCheckedContent(ContentRoot(o));
        CheckLevel(o.Level, content);
        // A replay never touches the player's own save: without --data-dir it uses a folder of its own.
        using var scratch = o.DataDir is null ? new ScratchFolder("sniffpath-play-") : null;
        var temp = scratch?.Path;
        using var world = GameSession.Create(new GameSessionOptions
        {
            ContentRoot = ContentRoot(o),
            Content = content,
            DataDir = temp ?? Path.GetFullPath(o.DataDir!),
            Seed = o.Seed ?? 1,
            LogFile = temp is null,
            NoAds = true,
            DeterministicAds = true,
            ConsoleErrors = false,
        });
        var result = Frames(world, () => LevelRunner.Run(world, o.Level!.Value, inputs, o.Seconds));
        stdout.WriteLine(result.ToString());
        return Ok;
    }

    private static int VerifyLevels(CliOptions o, TextWriter stdout, TextWriter stderr)
    {
        ContentLibrary? content = null;
        if (o.Sheet is { } sheet)
        {
            content = GameSession.LoadCheckedContent(ContentRoot(o));
            var code = ContactSheet.Write(sheet, content, ContentRoot(o));
            if (code != Ok) return code;
            var levels = LevelRunner.GameSceneRegistry(content)?.levels.Length ?? 0;
            stdout.WriteLine($"wrote the contact sheet of {levels} levels to {Path.GetFullPath(sheet)}");
        }
        var report = LevelVerifier.Run(ContentRoot(o), content);
        stdout.Write(report.Table());
        foreach (var problem in report.Problems) stderr.WriteLine($"sniffpath: {problem}");
        return report.Problems.Count == 0 ? Ok : Failure;
    }
}
