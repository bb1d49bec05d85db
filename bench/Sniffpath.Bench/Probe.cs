using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sniffpath.Desktop;
using Sniffpath.Engine;
using Sniffpath.Game;
using Sniffpath.Game.Replay;

namespace Sniffpath.Bench;

/// <summary>
/// What one bench child process measures. A scene is <c>bare</c> (the anchor window), <c>menu</c>
/// (the main menu from the start, loading screen included) or <c>level:N</c> (level index N with the
/// stick driven by the level's recorded winning input; <c>level:N:hold</c> never lets go, so the nose
/// stays out). Each probe prints <c>result NAME VALUE</c> lines for the report to read.
/// </summary>
public static class Probe
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>The game's own command line, then the process's peak resident memory.</summary>
    public static int Game(string[] args)
    {
        var code = Cli.Run(args);
        PrintPeak();
        return code;
    }

    /// <summary>The anchor as a whole process: open, <paramref name="frames"/> frames at 60 fps, close.</summary>
    public static int Bare(int frames)
    {
        using (var window = new BareWindow(unthrottled: false))
            for (var i = 0; i < frames; i++) window.Frame();
        PrintPeak();
        return 0;
    }

    /// <summary>Frames in a window after a warm-up: frame length, allocation per frame and processor use.</summary>
    public static int Window(string scene, int warmup, int frames, bool unthrottled)
    {
        var times = new List<double>(frames);
        long allocatedAtStart = 0;
        TimeSpan cpuAtStart = default;
        var wall = new Stopwatch();
        var process = Process.GetCurrentProcess();
        var frame = 0;
        long allocated = 0;
        double cpu = 0, seconds = 0;
        // Read right after the last measured frame, before anything is closed.
        void Finish()
        {
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
            process.Refresh();
            cpu = (process.TotalProcessorTime - cpuAtStart).TotalSeconds;
            seconds = wall.Elapsed.TotalSeconds;
        }
        void Mark()
        {
            if (frame == warmup)
            {
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                process.Refresh();
                cpuAtStart = process.TotalProcessorTime;
                wall.Start();
            }
            frame++;
        }

        if (scene == "bare")
        {
            using var window = new BareWindow(unthrottled);
            for (var i = 0; i < warmup + frames; i++)
            {
                Mark();
                var ms = window.Frame();
                if (i >= warmup) times.Add(ms);
            }
            Finish();
        }
        else
        {
            using var data = new ScratchFolder("sniffpath-bench-");
            var driver = new LevelDriver(scene);
            var stats = new DesktopRunStats();
            using var host = new DesktopHost(new DesktopOptions { Unthrottled = unthrottled, WindowSize = (BareWindow.Width, BareWindow.Height), Title = "Sniffpath bench", Meter = stats });
            host.BeforeFrame = world =>
            {
                Mark();
                driver.Drive(world);
            };
            if (!host.Open(audio => driver.Create(audio, data.Path)))
                throw new InvalidOperationException("The bench window could not be opened (is there a display?).");
            // The warm-up lasts at least three seconds of game time, so the menu is past its loading screen.
            for (var i = 0; i < warmup + frames || (frame <= warmup && host.World!.Time.Time < 3); i++)
            {
                if (frame == warmup && host.World!.Time.Time < 3) warmup++;
                if (!host.Step()) throw new InvalidOperationException($"The game stopped after {i} frames.");
            }
            Finish();
            host.Close();
            if (unthrottled) times.AddRange(stats.FrameMilliseconds.Skip(warmup).Take(frames));
        }
        times.Sort();
        if (times.Count > 0)
        {
            Print("frame-ms-p10", times[times.Count / 10]);
            Print("frame-ms-median", times[times.Count / 2]);
            Print("frame-ms-p90", times[times.Count * 9 / 10]);
        }
        Print("alloc-bytes-per-frame", allocated / (double)frames);
        Print("cpu-cores", cpu / seconds);
        PrintPeak();
        return 0;
    }

    /// <summary>
    /// The bomb's explosion in a window, no frame cap, on the fixed clock so every pass plays the same:
    /// level 14 driven by its winning input, restarted <paramref name="passes"/> times. Frames whose level
    /// time lies in the explosion (1.6 to 2.2 s: the flash, shockwave, sparks, debris and shake) are
    /// timed; the first pass only warms up (JIT, textures, the effect pools), the rest are measured.
    /// </summary>
    public static int Effect(int passes)
    {
        const int BombLevel = 13;
        const double From = 1.6, To = 2.2, RestartAfter = 2.4;
        using var data = new ScratchFolder("sniffpath-bench-");
        var driver = new LevelDriver($"level:{BombLevel}");
        var stats = new DesktopRunStats();
        var measured = new List<int>();
        var pass = 0;
        var step = 0;
        var framesIn = 0;
        var bombFrames = 0;
        long allocated = 0, allocatedAt = 0;
        var inside = false;
        using var host = new DesktopHost(new DesktopOptions { Unthrottled = true, FixedStep = true, WindowSize = (BareWindow.Width, BareWindow.Height), Title = "Sniffpath bench", Meter = stats });
        host.BeforeFrame = world =>
        {
            driver.Drive(world);
            var t = driver.LevelTime(world);
            var now = t >= From && t < To;
            // Allocation is read from the start of the first frame in the explosion to the start of the first frame after it.
            if (pass > 0 && now != inside)
            {
                if (now) allocatedAt = GC.GetAllocatedBytesForCurrentThread();
                else allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedAt;
            }
            inside = now;
            if (now && pass > 0)
            {
                measured.Add(step);
                framesIn++;
                if (Feedback.instance is { } f && (f.IsLive(FeedbackKind.Shockwave) || f.IsLive(FeedbackKind.Debris))) bombFrames++;
            }
            step++;
        };
        if (!host.Open(audio => driver.Create(audio, data.Path)))
            throw new InvalidOperationException("The bench window could not be opened (is there a display?).");
        while (pass <= passes)
        {
            if (!host.Step()) throw new InvalidOperationException($"The game stopped after {step} frames.");
            if (driver.LevelTime(host.World!) >= RestartAfter)
            {
                pass++;
                if (pass > passes) break;
                LevelRunner.StartAtLevel(host.World!, BombLevel);
                driver.Restart();
            }
        }
        host.Close();
        if (bombFrames == 0) throw new InvalidOperationException("The bomb did not go off in the measured frames.");
        var times = measured.Where(i => i < stats.FrameMilliseconds.Count).Select(i => stats.FrameMilliseconds[i]).ToList();
        times.Sort();
        Print("frame-ms-p10", times[times.Count / 10]);
        Print("frame-ms-median", times[times.Count / 2]);
        Print("frame-ms-p90", times[times.Count * 9 / 10]);
        Print("frames", framesIn);
        Print("bomb-frames", bombFrames);
        Print("alloc-bytes-per-frame", allocated / (double)framesIn);
        return 0;
    }

    /// <summary>A screenshot of a scene after <paramref name="frames"/> frames in the bench window (720 x 1280, so the canvas is drawn at scale 1).</summary>
    public static int Shot(string scene, int frames, string file)
    {
        using var data = new ScratchFolder("sniffpath-bench-");
        var driver = new LevelDriver(scene);
        using var host = new DesktopHost(new DesktopOptions { Frames = frames, ScreenshotPath = Path.GetFullPath(file), WindowSize = (BareWindow.Width, BareWindow.Height), Title = "Sniffpath bench" });
        host.BeforeFrame = driver.Drive;
        return host.Run(audio => driver.Create(audio, data.Path));
    }

    /// <summary>Frames without a window on the fixed clock, after a warm-up: allocation per frame.</summary>
    public static int Headless(string scene, int warmup, int frames)
    {
        using var data = new ScratchFolder("sniffpath-bench-");
        var driver = new LevelDriver(scene);
        using var world = driver.Create(null, data.Path);
        long start = 0;
        for (var i = 0; i < warmup + frames; i++)
        {
            if (i == warmup) start = GC.GetAllocatedBytesForCurrentThread();
            driver.Drive(world);
            world.Frame(GameTime.FixedDeltaTime);
        }
        Print("alloc-bytes-per-frame", (GC.GetAllocatedBytesForCurrentThread() - start) / (double)frames);
        Print("trail-points", world.FindFirst<NoiseController>()?.position_.Count ?? 0);
        return 0;
    }

    private static void PrintPeak() => Print("peak-mib", Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0);

    private static void Print(string name, double value) => Console.WriteLine(string.Create(C, $"result {name} {value:0.###}"));

    /// <summary>Builds the world of a scene and drives its stick from the level's recorded input.</summary>
    private sealed class LevelDriver
    {
        private readonly int? level;
        private readonly InputScript? script;
        private double spawnedAt = -1;

        public LevelDriver(string scene)
        {
            var parts = scene.Split(':');
            if (parts[0] == "menu") return;
            if (parts[0] != "level" || parts.Length < 2) throw new ArgumentException($"unknown scene '{scene}'");
            level = int.Parse(parts[1], C);
            var file = Path.Combine(GameSessionOptions.DefaultContentRoot, "inputs", $"level{level + 1:00}.win.json");
            var entries = InputScript.Load(file).Entries.ToList();
            // Holding: the last direction is kept instead of letting go.
            if (parts.Length > 2 && parts[2] == "hold")
                while (entries.Count > 1 && entries[^1].Stick == Vector2.Zero) entries.RemoveAt(entries.Count - 1);
            script = new InputScript(entries);
        }

        public World Create(Engine.Audio.IAudioOutput? audio, string dataDir)
        {
            var world = GameSession.Create(new GameSessionOptions
            {
                DataDir = dataDir,
                Seed = 1,
                NoAds = true,
                DeterministicAds = true,
                AudioOutput = audio,
                LogFile = false,
                ConsoleErrors = false,
            });
            if (level is { } n) LevelRunner.StartAtLevel(world, n);
            else world.LoadSceneNow(0);
            return world;
        }

        public void Drive(World world)
        {
            if (script is null) return;
            if (spawnedAt < 0 && Sniffpath.Game.Game.instance is { IsAlive: true, currentlevelMap: not null }) spawnedAt = world.Time.Time;
            world.Input.Stick = spawnedAt < 0 ? Vector2.Zero : script.At(world.Time.Time - spawnedAt);
        }

        /// <summary>Seconds since the level's spawn, or -1 before it.</summary>
        public double LevelTime(World world) => spawnedAt < 0 ? -1 : world.Time.Time - spawnedAt;

        /// <summary>The level was loaded again: wait for its spawn as at the start.</summary>
        public void Restart() => spawnedAt = -1;
    }
}
