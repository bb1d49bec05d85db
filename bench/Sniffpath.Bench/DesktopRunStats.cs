using System.Diagnostics;
using System.Globalization;
using System.Text;
using Sniffpath.Engine.Host;

namespace Sniffpath.Bench;

/// <summary>Timings and memory of one desktop run, gathered as its meter (benches print these).</summary>
public sealed class DesktopRunStats : IRunMeter
{
    private readonly List<double> frameMilliseconds = new(1 << 14);
    private long allocatedAtFrameTen;
    private int framesSeen;

    /// <summary>Frames the window presented.</summary>
    public int Frames => frameMilliseconds.Count;

    /// <summary>From the host's opening of the window to the end of the first presented frame.</summary>
    public double StartupSeconds { get; private set; }

    /// <summary>From the start of the process to the end of the first presented frame.</summary>
    public double ProcessStartupSeconds { get; private set; }

    /// <summary>Drawing the art book into textures.</summary>
    public double BakeSeconds { get; private set; }

    public long PeakWorkingSetBytes { get; private set; }

    public long ManagedHeapBytes { get; private set; }

    /// <summary>Bytes allocated on the main thread per frame, over the frames after the first ten.</summary>
    public double AllocatedBytesPerFrame { get; private set; }

    public IReadOnlyList<double> FrameMilliseconds => frameMilliseconds;

    public void ArtBaked(double seconds) => BakeSeconds = seconds;

    public void FramePresented(int frame, double milliseconds, double secondsSinceOpen)
    {
        framesSeen = frame;
        if (frame == 1)
        {
            StartupSeconds = secondsSinceOpen;
            ProcessStartupSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        }
        if (frame == 10) allocatedAtFrameTen = GC.GetAllocatedBytesForCurrentThread();
        frameMilliseconds.Add(milliseconds);
    }

    public void Closing()
    {
        PeakWorkingSetBytes = Process.GetCurrentProcess().PeakWorkingSet64;
        ManagedHeapBytes = GC.GetTotalMemory(false);
        if (framesSeen > 10) AllocatedBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtFrameTen) / (double)(framesSeen - 10);
    }

    /// <summary>Frame times without the first <paramref name="skip"/> frames (start-up, shader compiles).</summary>
    public double[] Steady(int skip = 10) => frameMilliseconds.Skip(Math.Min(skip, Math.Max(0, frameMilliseconds.Count - 1))).ToArray();

    public double MeanFrameMilliseconds => Steady() is { Length: > 0 } s ? s.Average() : 0;

    public double Percentile(double p)
    {
        var s = Steady();
        if (s.Length == 0) return 0;
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(p / 100.0 * s.Length) - 1, 0, s.Length - 1)];
    }

    public override string ToString()
    {
        var b = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        b.AppendLine(c, $"frames                 {Frames}");
        b.AppendLine(c, $"start-up to 1st frame  {StartupSeconds * 1000:0} ms (process: {ProcessStartupSeconds * 1000:0} ms, art bake {BakeSeconds * 1000:0} ms)");
        b.AppendLine(c, $"frame time mean        {MeanFrameMilliseconds:0.00} ms ({(MeanFrameMilliseconds > 0 ? 1000 / MeanFrameMilliseconds : 0):0} fps)");
        b.AppendLine(c, $"frame time p50 / p95   {Percentile(50):0.00} / {Percentile(95):0.00} ms");
        b.AppendLine(c, $"allocated per frame    {AllocatedBytesPerFrame:0} bytes");
        b.AppendLine(c, $"peak working set       {PeakWorkingSetBytes / (1024.0 * 1024.0):0.0} MiB");
        b.Append(c, $"managed heap           {ManagedHeapBytes / (1024.0 * 1024.0):0.0} MiB");
        return b.ToString();
    }
}
