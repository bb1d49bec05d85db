/*
 * Relaunches the running executable with probe arguments, one child at a time, and turns what each
 * child prints into table rows. Run names the probes; Pairs alternates game and anchor through
 * Child, and a delegate picks the figure wanted from each Result. Child parses the "result NAME
 * VALUE" lines that Probe writes, so a name looked up here must match one printed there. Rows are
 * held in memory and written only after the last probe, so a failing child ends the report with no
 * table.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Sniffpath.Bench;

/// <summary>
/// Runs every desktop and headless probe in child processes of this program, the game and the bare
/// anchor window in turn (A B A B ...), and prints one table: each figure with its anchor and the
/// ratio, taken pair by pair and quoted as the median, so a drift of the machine's speed cancels.
/// Needs a display for the window rows (run under <c>xvfb-run -a</c>).
/// </summary>
public static class Report
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// Needs at least one run, because the median of no values throws.
    /// </summary>
    public static int Run(int runs)
    {
        var rows = new List<string>();
        void Row(string measure, string game, string anchor, string ratio) =>
            rows.Add($"| {measure} | {game} | {anchor} | {ratio} |");

        // Start-up: the whole process, to the first menu frame and out.
        var startup = Pairs(runs, ["game", "--frames", "1", "--no-ads", "--data-dir", Scratch()], ["bare", "1"], r => r.Wall);
        Row("process start to first menu frame, then exit", Ms(startup.A), Ms(startup.B), X(startup.Ratio));

        // The last column is the difference of the two medians in MiB, not the pairwise ratio,
        // which goes unused here.
        var memory = Pairs(runs, ["game", "--frames", "300", "--no-ads", "--data-dir", Scratch()], ["bare", "300"], r => r.Values["peak-mib"]);
        Row("peak memory, menu for 300 frames", Mib(memory.A), Mib(memory.B), $"+{memory.A - memory.B:0} MiB");

        // File names count levels from 1 while the command line takes an index from 0, so level01
        // goes with --level 0.
        var inputs = Path.Combine(AppContext.BaseDirectory, "content", "inputs", "level01.win.json");
        var play = Median(Enumerable.Range(0, runs).Select(_ => Child(["game", "play", "--level", "0", "--inputs", inputs]).Wall));
        Row("`play` of level 1 (whole process)", Ms(play), "", "");

        foreach (var scene in new[] { "menu", "level:11:hold" })
        {
            // 300 frames warm up and 600 are measured; both sides use the same counts so their
            // medians compare.
            var frame = Pairs(runs, ["window", scene, "300", "600", "unthrottled"], ["window", "bare", "300", "600", "unthrottled"], r => r.Values["frame-ms-median"]);
            Row($"window frame, no frame cap, {Describe(scene)} (median)", Ms1(frame.A), Ms1(frame.B), X(frame.Ratio));
        }

        // The bomb's explosion in level 14: frame time against the bare window's empty frame, and what a
        // frame of it allocates once the effect pools are warm (both from the same runs).
        var effectAlloc = new List<double>();
        // The argument 4 gives five passes in the child: pass 0 only warms up and the other four
        // are measured.
        var effect = Pairs(runs, ["effect", "4"], ["window", "bare", "300", "600", "unthrottled"], r =>
        {
            if (r.Values.TryGetValue("alloc-bytes-per-frame", out var bytes)) effectAlloc.Add(bytes);
            return r.Values["frame-ms-median"];
        });
        Row("window frame, no frame cap, level 14's bomb going off (median)", Ms1(effect.A), Ms1(effect.B), X(effect.Ratio));
        Row("allocation per frame, level 14's bomb going off, window, pools warm", $"{Median(effectAlloc):0} B", "", "");

        // The figure is processor seconds over wall seconds, so 0.50 means half of one core. Any
        // mode word other than "unthrottled" leaves the cap on.
        var cpu = Pairs(runs, ["window", "menu", "180", "300", "capped"], ["window", "bare", "180", "300", "capped"], r => r.Values["cpu-cores"]);
        Row("processor in 60 fps play, menu", $"{cpu.A:0.00} cores", $"{cpu.B:0.00} cores", X(cpu.Ratio));

        foreach (var scene in new[] { "menu", "level:0", "level:11:hold", "level:19" })
        {
            // Half the runs, rounded down but at least one: 5 runs start 2 children, and 1 run
            // still starts 1.
            var window = Median(Enumerable.Range(0, Math.Max(1, runs / 2)).Select(_ => Child(["window", scene, "240", "300", "capped"]).Values["alloc-bytes-per-frame"]));
            Row($"allocation per frame after warm-up, {Describe(scene)}, window", $"{window:0} B", "", "");
        }
        foreach (var scene in new[] { "menu", "level:0", "level:11:hold", "level:19" })
        {
            var headless = Child(["headless", scene, "240", "1200"]).Values["alloc-bytes-per-frame"];
            Row($"allocation per frame after warm-up, {Describe(scene)}, headless", $"{headless:0} B", "", "");
        }

        var b = new StringBuilder();
        b.AppendLine($"{runs} runs of each, game and anchor in turn; medians; ratios pair by pair.");
        b.AppendLine();
        b.AppendLine("| measure | game | anchor | game / anchor |");
        b.AppendLine("|---|---|---|---|");
        foreach (var row in rows) b.AppendLine(row);
        Console.Write(b.ToString());
        return 0;
    }

    /// <summary>
    /// The hold arm must precede the general one, which would match it too and drop the nose from
    /// the label. "level:11:hold" becomes "level 12 with the nose out".
    /// </summary>
    private static string Describe(string scene) => scene switch
    {
        "menu" => "menu",
        _ when scene.EndsWith(":hold", StringComparison.Ordinal) => $"level {int.Parse(scene.Split(':')[1], C) + 1} with the nose out",
        _ => $"level {int.Parse(scene.Split(':')[1], C) + 1}",
    };

    /// <summary>
    /// Called while an argument array is built, so the warm-up child and the measured game children
    /// of that row share one folder.
    /// </summary>
    private static string Scratch() => Directory.CreateTempSubdirectory("sniffpath-bench-").FullName;

    private static string Ms(double seconds) => $"{seconds * 1000:0} ms";

    private static string Ms1(double ms) => $"{ms:0.00} ms";

    private static string Mib(double mib) => $"{mib:0} MiB";

    private static string X(double ratio) => $"{ratio:0.00}x";

    private readonly record struct Result(double Wall, Dictionary<string, double> Values);

    /// <summary>
    /// Ratio is the median of the per-run ratios and may differ from A / B: runs 2/1, 4/4 and 9/3
    /// give 2, while the medians give 4/3.
    /// </summary>
    private readonly record struct Pair(double A, double B, double Ratio);

    private static Pair Pairs(int runs, string[] a, string[] b, Func<Result, double> figure)
    {
        Child(a);
        Child(b); // warm-up of both (disk cache, shader cache)
        var fa = new List<double>();
        var fb = new List<double>();
        var ratios = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var x = figure(Child(a));
            var y = figure(Child(b));
            fa.Add(x);
            fb.Add(y);
            ratios.Add(x / y);
        }
        return new Pair(Median(fa), Median(fb), Median(ratios));
    }

    /// <summary>
    /// An even count averages the middle two: 4, 1, 3, 2 gives 2.5.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static Result Child(string[] args)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Started before the process is, so Wall includes process creation and exit.
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Standard error is drained while standard output is read; otherwise a child filling the
        // error pipe would block and neither process would finish.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var wall = clock.Elapsed.TotalSeconds;
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"bench child '{string.Join(' ', args)}' exited {p.ExitCode}: {err.Result}{output}");
        var values = new Dictionary<string, double>();
        foreach (var line in output.Split('\n'))
        {
            // Other output is skipped, and a repeated name keeps its last value. Trim also removes
            // the carriage return of Windows line ends.
            var parts = line.Trim().Split(' ');
            if (parts.Length == 3 && parts[0] == "result") values[parts[1]] = double.Parse(parts[2], C);
        }
        return new Result(wall, values);
    }
}
