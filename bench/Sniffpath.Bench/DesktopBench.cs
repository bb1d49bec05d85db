using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Sniffpath.Desktop;

namespace Sniffpath.Bench;

/// <summary>
/// One desktop frame of a busy level (background, 600 tiles, a dozen figures, particles, an in-game
/// canvas) with and without a 5,000-point nose line, in a 720 x 1280 window, unthrottled: input,
/// world frame, drawing into the canvas texture, presenting. Needs a display, for example
/// <c>xvfb-run -a -s "-screen 0 800x1400x24" dotnet run -c Release --project bench/Sniffpath.Bench -- --filter '*Desktop*'</c>
/// (Mesa's llvmpipe then does the drawing on the CPU). The run's own figures, start-up and peak
/// memory included, are printed at the end of each benchmark process.
/// </summary>
[MemoryDiagnoser]
public class DesktopFrameBench : IDisposable
{
    [Params(0, 5_000)]
    public int LinePoints;

    private DesktopHost host = null!;
    private readonly DesktopRunStats stats = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new DesktopHost(new DesktopOptions { Unthrottled = true, WindowSize = (720, 1280), Title = "Sniffpath bench", Meter = stats });
        if (!host.Open(audio => ShowcaseScenes.Level(audio, LinePoints)))
            throw new InvalidOperationException("The bench window could not be opened (is there a display?).");
    }

    [Benchmark]
    public bool Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        var points = host.LastLinePoints;
        host.Close();
        Console.WriteLine($"// desktop run, {LinePoints} line points ({points} drawn after skipping):");
        foreach (var line in stats.ToString().Split('\n')) Console.WriteLine("// " + line);
    }

    public void Dispose()
    {
        host?.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// Start-up of the window: from opening it (art baked, font loaded, sound device tried, world built)
/// to the first presented frame, in a fresh process each time.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 3, warmupCount: 0, iterationCount: 1)]
public class DesktopStartupBench
{
    [Benchmark]
    public int OpenToFirstFrame()
    {
        var stats = new DesktopRunStats();
        var host = new DesktopHost(new DesktopOptions { Frames = 1, WindowSize = (720, 1280), Title = "Sniffpath bench", Meter = stats });
        var code = host.Run(audio => ShowcaseScenes.Level(audio, 5_000));
        Console.WriteLine($"// start-up {stats.StartupSeconds * 1000:0} ms (art bake {stats.BakeSeconds * 1000:0} ms), peak working set {stats.PeakWorkingSetBytes / 1048576.0:0} MiB");
        return code;
    }
}
