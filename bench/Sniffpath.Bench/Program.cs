using System.Globalization;
using Sniffpath.Bench;

// Desktop and headless probes run as child processes of this program; anything else goes to
// BenchmarkDotNet (for example --filter '*NoseStep*').
static int Number(string s) => int.Parse(s, CultureInfo.InvariantCulture);

return args switch
{
    ["report", ..] => Report.Run(args.Length > 1 ? Number(args[1]) : 5),
    ["game", .. var rest] => Probe.Game(rest),
    ["bare", var frames] => Probe.Bare(Number(frames)),
    ["window", var scene, var warmup, var frames, var mode] => Probe.Window(scene, Number(warmup), Number(frames), mode == "unthrottled"),
    ["shot", var scene, var frames, var file] => Probe.Shot(scene, Number(frames), file),
    ["effect", var passes] => Probe.Effect(Number(passes)),
    ["headless", var scene, var warmup, var frames] => Probe.Headless(scene, Number(warmup), Number(frames)),
    _ => RunBenchmarks(args),
};

static int RunBenchmarks(string[] args)
{
    BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Report).Assembly).Run(args);
    return 0;
}
