using System.Globalization;
using Sniffpath.Engine;
using Sniffpath.Engine.Content;
using Sniffpath.Engine.Storage;
using Sniffpath.Game;
using Sniffpath.Game.Replay;

namespace Sniffpath;

/// <summary>
/// The command line. Exit codes: 0 success, 1 the game could not run (broken content, a failed
/// check), 2 a usage error (unknown option, bad value, unreadable input file, no such level);
/// the window adds 3 (no display) and 4 (screenshot not written).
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
                _ => options.Headless ? RunHeadless(options, stdout) : RunWindow(options),
            };
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"sniffpath: broken content: {e.Message}");
            return Failure;
        }
    }

    private static string ContentRoot(CliOptions o) => o.ContentDir ?? GameSessionOptions.DefaultContentRoot;

    private static string DataDir(CliOptions o) => o.DataDir is { } d ? Path.GetFullPath(d) : DataFolder.Default();

    private static int RunHeadless(CliOptions o, TextWriter stdout)
    {
        // A chosen level is played on a save of its own unless a folder is named: the player's stays untouched.
        using var scratch = o.Level is not null && o.DataDir is null ? new ScratchFolder("sniffpath-level-") : null;
        using var world = GameSession.Create(new GameSessionOptions
        {
            ContentRoot = ContentRoot(o),
            DataDir = scratch?.Path ?? DataDir(o),
            Seed = o.Seed,
            NoAds = o.NoAds,
            DeterministicAds = true,
        });
        if (o.Level is { } level) LevelRunner.StartAtLevel(world, level);
        else world.LoadSceneNow(0);
        world.RunFrames(o.Frames!.Value);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ran {o.Frames} frames ({world.Time.Time:0.00}s of game time)"));
        return Ok;
    }

    private static int RunWindow(CliOptions o) => DesktopLauncher.Run(o, ContentRoot(o), DataDir(o));

    private static int Play(CliOptions o, TextWriter stdout, TextWriter stderr)
    {
        InputScript inputs;
        try
        {
            inputs = InputScript.Load(o.Inputs!);
        }
        catch (InputScriptException e)
        {
            stderr.WriteLine($"sniffpath: {e.Message}");
            return UsageError;
        }
        // A replay never touches the player's own save: without --data-dir it uses a folder of its own.
        using var scratch = o.DataDir is null ? new ScratchFolder("sniffpath-play-") : null;
        var temp = scratch?.Path;
        using var world = GameSession.Create(new GameSessionOptions
        {
            ContentRoot = ContentRoot(o),
            DataDir = temp ?? Path.GetFullPath(o.DataDir!),
            Seed = o.Seed ?? 1,
            LogFile = temp is null,
            NoAds = true,
            DeterministicAds = true,
            ConsoleErrors = false,
        });
        var levels = LevelRunner.GameSceneRegistry(world.Scenes!)?.levels.Length ?? 0;
        if (o.Level!.Value >= levels)
        {
            stderr.WriteLine($"sniffpath: there is no level index {o.Level} (levels are 0 to {levels - 1})");
            return UsageError;
        }
        var result = LevelRunner.Run(world, o.Level.Value, inputs, o.Seconds);
        stdout.WriteLine(result.ToString());
        return Ok;
    }

    private static int VerifyLevels(CliOptions o, TextWriter stdout, TextWriter stderr)
    {
        var report = LevelVerifier.Run(ContentRoot(o));
        stdout.Write(report.Table());
        foreach (var problem in report.Problems) stderr.WriteLine($"sniffpath: {problem}");
        return report.Problems.Count == 0 ? Ok : Failure;
    }
}
