using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sniffpath.Desktop.Art;
using Sniffpath.Desktop.Audio;
using Sniffpath.Desktop.Drawing;
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Host;
using Sniffpath.Game.Art;
using static Raylib_cs.Raylib;

namespace Sniffpath.Desktop;

/// <summary>
/// The game in a native window. Opens the window and the sound device, bakes the art, asks the caller
/// for the world, then runs one world frame per display frame: input first (so components read this
/// frame's stick), then <see cref="World.Frame"/> with the drawing into the canvas texture, then sound,
/// then the canvas letterboxed into the window. Everything runs on the calling thread.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int ExitOk = 0;
    public const int ExitGameError = 1;
    public const int ExitNoWindow = 3;
    public const int ExitScreenshotFailed = 4;

    private readonly DesktopOptions options;
    private readonly List<string> earlyLog = new();
    private readonly InputRouter router = new();
    private readonly RaylibInputReader reader = new();
    private readonly Stopwatch clock = new();
    private IAudioOutput? audio;
    private SpriteCatalog? catalog;
    private TextPainter? text;
    private WorldPainter? worldPainter;
    private CanvasPainter? canvasPainter;
    private FrameTrace? trace;
    private FocusTrace? focusTrace;
    private RenderTexture2D target;
    private Letterbox box;
    private bool windowOpen;
    private bool focused = true;
    private int appliedFrameRate = -1;
    private int frames;
    private int exitCode = ExitOk;
    private double lastFrameEnd;

    public DesktopHost(DesktopOptions options) => this.options = options;

    /// <summary>Raised on the main thread, between frames, when the window gains (true) or loses (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The running world, once <see cref="Open"/> has created it.</summary>
    public World? World { get; private set; }

    /// <summary>Line points drawn in the last frame (after skipping those closer than a pixel).</summary>
    public int LastLinePoints => worldPainter?.LastLinePoints ?? 0;

    /// <summary>Opens the window, runs until it closes (or <see cref="DesktopOptions.Frames"/> frames ran) and returns the exit code.</summary>
    public static int Run(Func<IAudioOutput, World> createWorld, DesktopOptions options, Action<bool>? focusChanged = null)
    {
        var host = new DesktopHost(options);
        if (focusChanged is not null) host.FocusChanged += focusChanged;
        return host.Run(createWorld);
    }

    public int Run(Func<IAudioOutput, World> createWorld)
    {
        if (!Open(createWorld)) return Close();
        while (Step()) { }
        return Close();
    }

    /// <summary>Opens the window and creates the world; false (with the exit code kept for <see cref="Close"/>) when either fails.</summary>
    public bool Open(Func<IAudioOutput, World> createWorld)
    {
        clock.Restart();
        // Without a display raylib's window library fails in a way that takes the process down (a
        // crash, not an error), so a missing or unreachable display is found out first and said in one line.
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"sniffpath: cannot open a window: {noDisplay}; run under xvfb-run, or use --headless --frames N.");
            exitCode = ExitNoWindow;
            return false;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (!options.Unthrottled) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(450, 800, options.Title);
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("sniffpath: cannot open a window: the window library could not open one; run under xvfb-run, or use --headless --frames N.");
            exitCode = ExitNoWindow;
            return false;
        }
        windowOpen = true;
        SetExitKey(KeyboardKey.Null);
        reader.OpenButtonEvents(Log);
        PlaceWindow();
        ClearWindowState(ConfigFlags.HiddenWindow);
        if (options.Fullscreen) ToggleBorderlessWindowed();
        if (options.Unthrottled) SetTargetFPS(0);

        var bake = Stopwatch.StartNew();
        catalog = SpriteCatalog.Bake(ArtBook.Create(), Log);
        var bakeSeconds = bake.Elapsed.TotalSeconds;
        options.Meter?.ArtBaked(bakeSeconds);
        text = TextPainter.Load(Log);
        worldPainter = new WorldPainter(catalog);
        canvasPainter = new CanvasPainter(catalog, text);

        audio = RaylibAudioOutput.Open(Log);
        try
        {
            World = createWorld(audio);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"sniffpath: the game could not start: {e.Message}");
            exitCode = ExitGameError;
            return false;
        }
        foreach (var line in earlyLog) World.Log.Info(line);
        earlyLog.Clear();
        World.Log.Info($"Window {GetScreenWidth()}x{GetScreenHeight()}, font {text.Source}, {catalog.Count} sprites baked in {bakeSeconds * 1000:0} ms.");
        if (options.TracePath is { } tracePath) trace = new FrameTrace(tracePath, options.TraceObject ?? "NoiseController");
        if (options.FocusTracePath is { } focusPath) focusTrace = new FocusTrace(focusPath);
        return true;
    }

    /// <summary>One frame. False when the run should end (window closed, frame budget used, an error).</summary>
    public bool Step()
    {
        if (World is null || !windowOpen) return false;
        if (WindowShouldClose()) return false;
        if (options.Frames is { } limit && frames >= limit) return false;
        var frameStart = clock.Elapsed.TotalMilliseconds;

        var taps = reader.ReadTaps();
        if (taps.Quit) return false;
        if (taps.Fullscreen) ToggleBorderlessWindowed();
        CheckFocus();
        ApplyFrameRate();
        FitCanvasTexture();

        var world = World;
        var dt = GetFrameTime();
        var input = reader.Read(box, taps);
        try
        {
            if (!focused) input = default(RawInput) with { Pointer = input.Pointer };
            router.Update(world, input, dt);
            focusTrace?.Write(world);
            world.Frame(dt, DrawCanvas);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The log file keeps the whole trace; the console gets one line, as the headless run does.
            world.Log.Info($"The game stopped on an error: {e}");
            Console.Error.WriteLine($"sniffpath: the game stopped on an error: {e.Message}");
            exitCode = ExitGameError;
            return false;
        }
        (audio as RaylibAudioOutput)?.Update();
        Present();
        trace?.Write(world);

        frames++;
        var now = clock.Elapsed.TotalMilliseconds;
        options.Meter?.FramePresented(frames, frames == 1 ? now - frameStart : now - lastFrameEnd, now / 1000.0);
        if (frames == 1) options.AfterFirstFrame?.Invoke();
        lastFrameEnd = now;
        return true;
    }

    /// <summary>Writes the screenshot, closes everything and returns the exit code.</summary>
    public int Close()
    {
        if (World is not null && windowOpen && options.ScreenshotPath is { } shot && exitCode == ExitOk)
            if (!WriteScreenshot(shot)) exitCode = ExitScreenshotFailed;
        options.Meter?.Closing();
        Dispose();
        return exitCode;
    }

    /// <summary>Closes the window and releases what the host opened, without a screenshot; safe to call again.</summary>
    public void Dispose()
    {
        trace?.Dispose();
        trace = null;
        focusTrace?.Dispose();
        focusTrace = null;
        World?.Dispose();
        (audio as IDisposable)?.Dispose();
        audio = null;
        catalog?.Dispose();
        catalog = null;
        text?.Dispose();
        text = null;
        if (target.Id != 0) UnloadRenderTexture(target);
        target = default;
        reader.Dispose();
        if (windowOpen) CloseWindow();
        windowOpen = false;
    }

    /// <summary>Draws the current state of the world into a render texture at <paramref name="scale"/> pixels per canvas pixel.</summary>
    public void DrawScene(float scale)
    {
        if (World is null || worldPainter is null || canvasPainter is null) return;
        Rlgl.DisableBackfaceCulling();
        worldPainter.Draw(World, scale);
        canvasPainter.Draw(World, scale);
    }

    private void DrawCanvas()
    {
        BeginTextureMode(target);
        DrawScene(box.Scale);
        EndTextureMode();
    }

    private void Present()
    {
        BeginDrawing();
        ClearBackground(new Color(24, 18, 28, 255));
        var dpi = RaylibInputReader.RenderScale();
        var w = target.Texture.Width;
        var h = target.Texture.Height;
        // The canvas texture has the letterbox's exact pixel size: copied 1:1, it stays sharp.
        var dest = new Rectangle(MathF.Round(box.OffsetX) / dpi, MathF.Round(box.OffsetY) / dpi, w / dpi, h / dpi);
        DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), dest, Vector2.Zero, 0f, Color.White);
        EndDrawing();
    }

    private void FitCanvasTexture()
    {
        box = Letterbox.Fit(GetRenderWidth(), GetRenderHeight());
        if (target.Id != 0 && target.Texture.Width == box.PixelWidth && target.Texture.Height == box.PixelHeight) return;
        if (target.Id != 0) UnloadRenderTexture(target);
        target = LoadRenderTexture(box.PixelWidth, box.PixelHeight);
        SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    private void PlaceWindow()
    {
        var monitor = GetCurrentMonitor();
        var mw = GetMonitorWidth(monitor);
        var mh = GetMonitorHeight(monitor);
        var (w, h) = options.WindowSize ?? Letterbox.StartSize(mw, mh);
        SetWindowMinSize(180, 320);
        SetWindowSize(w, h);
        if (mw > 0 && mh > 0)
        {
            var origin = GetMonitorPosition(monitor);
            SetWindowPosition((int)origin.X + Math.Max(0, (mw - w) / 2), (int)origin.Y + Math.Max(0, (mh - h) / 2));
        }
    }

    private void CheckFocus()
    {
        var now = IsWindowFocused() && !IsWindowMinimized();
        if (now == focused) return;
        focused = now;
        if (!now) router.Reset();
        FocusChanged?.Invoke(now);
    }

    private void ApplyFrameRate()
    {
        if (options.Unthrottled || World is null) return;
        var wanted = World.Time.TargetFrameRate;
        if (wanted == appliedFrameRate) return;
        appliedFrameRate = wanted;
        SetTargetFPS(wanted);
    }

    private bool WriteScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"Could not write the screenshot '{full}': {e.Message}");
            return false;
        }
        var shot = LoadRenderTexture((int)Engine.UI.Canvas.Width, (int)Engine.UI.Canvas.Height);
        BeginTextureMode(shot);
        DrawScene(1f);
        EndTextureMode();
        var image = LoadImageFromTexture(shot.Texture);
        ImageFlipVertical(ref image);
        // The render texture keeps the alpha the blending left behind (outlined text leaves it below
        // 255), which the window ignores but image viewers show as stripes: the file is written opaque.
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var ok = ExportImage(image, full);
        UnloadImage(image);
        UnloadRenderTexture(shot);
        if (!ok) Report($"Could not write the screenshot '{full}'.");
        return ok;
    }

    private void Report(string message)
    {
        Console.Error.WriteLine(message);
        World?.Log.Error(message);
    }

    private void Log(string message)
    {
        if (World is not null) World.Log.Info(message);
        else earlyLog.Add(message);
    }
}
