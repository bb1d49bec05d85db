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
using Sniffpath.Game.Settings;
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
    private readonly List<(LogLevel Level, string Message)> earlyLog = new();
    private List<(LogLevel Level, string Message)>? heldNative;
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
    // The canvas fills the window exactly (no bars, no high-DPI scaling): it is drawn straight into
    // the window, and the full-screen copy of a canvas texture is skipped.
    private bool direct;
    private bool drawingBegun;
    private bool windowOpen;
    private bool focused = true;
    private bool fullscreen;
    private volatile bool endRequested;
    private string reportedUnknownKeys = "";
    private WindowPlacement? windowed;
    private bool fullscreenForSmallScreen;
    private GameSettings? settings;
    private Dictionary<string, (float Min, float Max)>? textSizes;
    private int appliedFrameRate = -1;
    private int frames;
    private int exitCode = ExitOk;
    private double lastFrameEnd;

    public DesktopHost(DesktopOptions options)
    {
        this.options = options;
        drawCanvas = DrawCanvas;
    }

    // Made once: a method group handed to World.Frame would be a new delegate every frame.
    private readonly Action drawCanvas;

    /// <summary>Raised on the main thread, between frames, when the window gains (true) or loses (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The running world, once <see cref="Open"/> has created it.</summary>
    public World? World { get; private set; }

    /// <summary>Called every frame after input is routed, just before the world frame (benches drive the stick here).</summary>
    public Action<World>? BeforeFrame { get; set; }

    /// <summary>The painter of the canvases, once the window is open (tools that look at the drawn text use it).</summary>
    public CanvasPainter? CanvasPainter => canvasPainter;

    /// <summary>The font in use, once the window is open.</summary>
    public TextPainter? TextPainter => text;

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
        // A request to end (SIGTERM: a logout, a kill, a test's script) closes the window as its
        // close button does, so the settings and the window's place are stored on the way out.
        using var terminate = OperatingSystem.IsWindows() ? null : System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                endRequested = true;
            });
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
            options.JoinStartWork?.Invoke();
            Console.Error.WriteLine($"sniffpath: cannot open a window: {noDisplay}; run under xvfb-run, or use --headless --frames N.");
            exitCode = ExitNoWindow;
            return false;
        }
        // The font file is asked of fontconfig (another process) while the window opens.
        var fontFile = Task.Run(TextPainter.FindFontFile);
        // raylib's messages go to the game's log from here on, never to the terminal.
        NativeMessages.Install();
        NativeMessages.Sink = Write;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (!options.Unthrottled) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(450, 800, options.Title);
        if (!IsWindowReady())
        {
            options.JoinStartWork?.Invoke();
            Console.Error.WriteLine("sniffpath: cannot open a window: the window library could not open one; run under xvfb-run, or use --headless --frames N.");
            exitCode = ExitNoWindow;
            return false;
        }
        windowOpen = true;
        try
        {
            options.JoinStartWork?.Invoke();
        }
        catch
        {
            Dispose();
            throw;
        }
        // What raylib says while opening (display, GL driver) is worth keeping; its line per texture loaded is not.
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetExitKey(KeyboardKey.Null);
        reader.OpenButtonEvents(Log);
        if (options.Unthrottled) SetTargetFPS(0);

        var bake = Stopwatch.StartNew();
        catalog = SpriteCatalog.Bake(ArtBook.Create(), Log, options.ArtCacheFolder);
        var bakeSeconds = bake.Elapsed.TotalSeconds;
        options.Meter?.ArtBaked(bakeSeconds);
        WindowIcon.Apply(catalog);
        if (options.IconPath is { } iconPath)
        {
            // Writing the icon is all this run does (the release script asks for it).
            if (!WindowIcon.Write(catalog, iconPath))
            {
                Console.Error.WriteLine($"sniffpath: could not write the icon '{iconPath}'.");
                exitCode = ExitScreenshotFailed;
            }
            return false;
        }
        text = TextPainter.Load(Log, fontFile);
        worldPainter = new WorldPainter(catalog);
        canvasPainter = new CanvasPainter(catalog, text);

        audio = OpenAudio();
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
        foreach (var (level, line) in earlyLog) World.Log.Write(level, line);
        earlyLog.Clear();
        // The window shows once the world exists, at the place and in the mode the settings remember.
        settings = GameSettings.Of(World);
        settings.Changed += ApplyKeyBindings;
        ApplyKeyBindings();
        PlaceWindow(settings.Record.Window);
        // Both buffers hold the game's background before the window shows, and the first frame after:
        // a window never shows black, nor a torn first frame.
        ClearToBackground();
        ClearToBackground();
        ClearWindowState(ConfigFlags.HiddenWindow);
        ClearToBackground();
        // A screen up to 800 px tall starts fullscreen unless the player chose a window there: a
        // remembered window (the player left fullscreen, or had a window before) or one the caller asks for.
        var windowChosen = settings.Record.Window is not null || options.WindowSize is not null;
        var smallScreen = Letterbox.StartsFullscreen(GetMonitorHeight(GetCurrentMonitor()), windowChosen);
        if (options.Fullscreen || settings.Record.Fullscreen || smallScreen) ToggleFullscreen(remember: false);
        fullscreenForSmallScreen = smallScreen && !options.Fullscreen && !settings.Record.Fullscreen;
        World.Log.Info($"Window {GetScreenWidth()}x{GetScreenHeight()}, font {text.Source}, {catalog.Count} sprites ({catalog.Drawn} drawn, the rest from the cache) baked in {bakeSeconds * 1000:0} ms.");
        if (options.TracePath is { } tracePath) trace = new FrameTrace(tracePath, options.TraceObject ?? "NoiseController");
        if (options.FocusTracePath is { } focusPath) focusTrace = new FocusTrace(focusPath);
        if (options.TextSizesPath is not null) textSizes = new Dictionary<string, (float Min, float Max)>(StringComparer.Ordinal);
        return true;
    }

    /// <summary>One frame. False when the run should end (window closed, frame budget used, an error).</summary>
    public bool Step()
    {
        if (World is null || !windowOpen) return false;
        if (WindowShouldClose() || endRequested) return false;
        if (options.Frames is { } limit && frames >= limit) return false;
        var frameStart = clock.Elapsed.TotalMilliseconds;

        var taps = reader.ReadTaps();
        if (taps.Quit) return false;
        if (taps.Fullscreen) ToggleFullscreen(remember: true);
        CheckFocus();
        ApplyFrameRate();
        FitCanvasTexture();

        var world = World;
        var dt = options.FixedStep ? GameTime.FixedDeltaTime : GetFrameTime();
        var input = reader.Read(box, taps);
        try
        {
            if (!focused) input = default(RawInput) with { Pointer = input.Pointer };
            router.Update(world, input, dt);
            options.BeforeFrame?.Invoke(dt);
            BeforeFrame?.Invoke(world);
            focusTrace?.Write(world);
            world.Frame(dt, drawCanvas);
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
        return options.StopAfterFrame?.Invoke() != true;
    }

    /// <summary>Writes the screenshot, closes everything and returns the exit code.</summary>
    public int Close()
    {
        if (World is not null && windowOpen && options.ScreenshotPath is { } shot && exitCode == ExitOk)
            if (!WriteScreenshot(shot)) exitCode = ExitScreenshotFailed;
        RememberWindow();
        WriteTextSizes();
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
        worldPainter?.Dispose();
        worldPainter = null;
        canvasPainter?.Dispose();
        canvasPainter = null;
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
        NativeMessages.Sink = null;
    }

    /// <summary>Draws the current state of the world into a render texture at <paramref name="scale"/> pixels per canvas pixel.</summary>
    public void DrawScene(float scale)
    {
        if (World is null || worldPainter is null || canvasPainter is null) return;
        Rlgl.DisableBackfaceCulling();
        worldPainter.Draw(World, scale);
        canvasPainter.Draw(World, scale, RaylibInputReader.RenderScale());
        if (World.Singles.Get<Game.Feedback>() is { IsAlive: true } feedback) FeedbackPainter.DrawScreen(feedback, scale);
    }

    private void DrawCanvas()
    {
        // Cached layers are baked here, before any target is bound.
        worldPainter?.Prepare();
        canvasPainter?.Prepare();
        text?.Prepare();
        if (canvasPainter is not null) canvasPainter.TextSizes = textSizes;
        if (direct)
        {
            BeginDrawing();
            drawingBegun = true;
            DrawScene(box.Scale);
        }
        else
        {
            BeginTextureMode(target);
            DrawScene(box.Scale);
            EndTextureMode();
        }
        if (canvasPainter is not null) canvasPainter.TextSizes = null;
    }

    /// <summary>The colour around the letterboxed canvas, and of the window before the first frame.</summary>
    public static readonly Color Background = new(24, 18, 28, 255);

    private static void ClearToBackground()
    {
        BeginDrawing();
        ClearBackground(Background);
        EndDrawing();
    }

    private void Present()
    {
        if (direct)
        {
            // The world drew into the window itself (a frame that drew nothing shows the bar colour).
            if (!drawingBegun)
            {
                BeginDrawing();
                ClearBackground(Background);
            }
            drawingBegun = false;
            EndDrawing();
            return;
        }
        BeginDrawing();
        ClearBackground(Background);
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
        var fitted = Letterbox.Fit(GetRenderWidth(), GetRenderHeight());
        if (fitted != box) World?.Log.Info($"The canvas is drawn at {fitted.PixelWidth}x{fitted.PixelHeight} in a {GetRenderWidth()}x{GetRenderHeight()} window.");
        box = fitted;
        direct = box.PixelWidth == GetRenderWidth() && box.PixelHeight == GetRenderHeight()
            && MathF.Abs(box.OffsetX) < 0.5f && MathF.Abs(box.OffsetY) < 0.5f
            && RaylibInputReader.RenderScale() == 1f;
        if (direct)
        {
            if (target.Id != 0) UnloadRenderTexture(target);
            target = default;
            return;
        }
        if (target.Id != 0 && target.Texture.Width == box.PixelWidth && target.Texture.Height == box.PixelHeight) return;
        if (target.Id != 0) UnloadRenderTexture(target);
        target = LoadRenderTexture(box.PixelWidth, box.PixelHeight);
        SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    private void PlaceWindow(WindowPlacement? remembered)
    {
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < GetMonitorCount(); i++)
        {
            var origin = GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)origin.X, (int)origin.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        // A size asked for by the caller (benches) is used as it is, where a first window would open.
        if (options.WindowSize is not null) remembered = null;
        var place = WindowPlacer.Place(remembered, monitors, GetCurrentMonitor());
        if (options.WindowSize is { } asked) place = place with { Width = asked.Width, Height = asked.Height };
        SetWindowMinSize(WindowPlacer.MinWidth, WindowPlacer.MinHeight);
        SetWindowSize(place.Width, place.Height);
        if (monitors.Count > 0) SetWindowPosition(place.X, place.Y);
        World?.Log.Info($"Window placed at {place.X},{place.Y}, {place.Width}x{place.Height}" + (remembered is null ? "." : " (remembered " + remembered + ")."));
    }

    private void ToggleFullscreen(bool remember)
    {
        // The windowed place is kept before leaving it, since fullscreen reports the monitor's.
        if (!fullscreen) windowed = CurrentPlacement();
        ToggleBorderlessWindowed();
        fullscreen = !fullscreen;
        if (!remember || settings is null) return;
        fullscreenForSmallScreen = false;
        settings.Record.Fullscreen = fullscreen;
        settings.Save();
    }

    private static WindowPlacement CurrentPlacement()
    {
        var at = GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
    }

    /// <summary>Stores where the window was (its last windowed place, when it closes in fullscreen).</summary>
    private void RememberWindow()
    {
        // Fullscreen only because the screen is small, the player has chosen no window yet.
        if (!windowOpen || settings is null || options.WindowSize is not null || fullscreenForSmallScreen) return;
        var place = fullscreen ? windowed : CurrentPlacement();
        if (place is not { Width: > 0, Height: > 0 } p || settings.Record.Window == p) return;
        settings.Record.Window = p;
        settings.Save();
    }

    /// <summary>Writes each text drawn with its smallest and largest size in screen pixels ("min TAB max TAB text"), smallest first.</summary>
    private void WriteTextSizes()
    {
        if (textSizes is null || options.TextSizesPath is not { } path) return;
        var lines = textSizes.OrderBy(p => p.Value.Min).Select(p =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.Value.Min:0.0}\t{p.Value.Max:0.0}\t{p.Key.Replace('\n', ' ')}"));
        try
        {
            File.WriteAllLines(path, lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"Could not write the text sizes '{path}': {e.Message}");
        }
    }

    private void ApplyKeyBindings()
    {
        if (settings is null) return;
        var unknown = string.Join(", ", reader.Bind(settings.Record.Keys));
        // Said once, not again at every later change of a setting.
        if (unknown.Length > 0 && unknown != reportedUnknownKeys)
            World?.Log.Error($"The settings bind keys this keyboard does not have ({unknown}); those actions use their default keys.");
        reportedUnknownKeys = unknown;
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

    private bool WriteScreenshot(string path) => SaveCanvas(path, 1f);

    /// <summary>
    /// Draws the world's current state at <paramref name="scale"/> window pixels per canvas pixel and
    /// writes it as an opaque PNG (folders created); false, with one line said, when it cannot be written.
    /// </summary>
    public bool SaveCanvas(string path, float scale)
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
        var image = CanvasImage(scale);
        var ok = ExportImage(image, full);
        UnloadImage(image);
        if (!ok) Report($"Could not write the screenshot '{full}'.");
        return ok;
    }

    /// <summary>
    /// The world's current state drawn at <paramref name="scale"/> window pixels per canvas pixel, as an
    /// opaque image the right way up; the caller unloads it.
    /// </summary>
    public Image CanvasImage(float scale)
    {
        var size = Letterbox.Fit((int)MathF.Round(Engine.UI.Canvas.Width * scale), (int)MathF.Round(Engine.UI.Canvas.Height * scale));
        var shot = LoadRenderTexture(size.PixelWidth, size.PixelHeight);
        BeginTextureMode(shot);
        DrawScene(scale);
        EndTextureMode();
        var image = LoadImageFromTexture(shot.Texture);
        ImageFlipVertical(ref image);
        // The render texture keeps the alpha the blending left behind (outlined text leaves it below
        // 255), which the window ignores but image viewers show as stripes: the picture is made opaque.
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        UnloadRenderTexture(shot);
        return image;
    }

    /// <summary>A failure the player should see: the world's log writes it to the log file and, as an error, to standard error.</summary>
    private void Report(string message)
    {
        if (World is not null) World.Log.Error(message);
        else Console.Error.WriteLine($"sniffpath: {message}");
    }

    private void Log(string message) => Write(LogLevel.Info, message);

    private void Write(LogLevel level, string message)
    {
        if (heldNative is not null) heldNative.Add((level, message));
        else if (World is not null) World.Log.Write(level, message);
        else earlyLog.Add((level, message));
    }

    /// <summary>
    /// Opens the sound device. Without one, the audio output's own line is the only one kept: what
    /// raylib and its back ends said while failing is the same news in many lines.
    /// </summary>
    private IAudioOutput OpenAudio()
    {
        var said = new List<(LogLevel, string)>();
        heldNative = said;
        IAudioOutput output;
        try
        {
            output = RaylibAudioOutput.Open(Log);
        }
        finally
        {
            heldNative = null;
        }
        var silent = output is not RaylibAudioOutput;
        foreach (var (level, line) in said)
            if (!silent || !line.StartsWith("raylib ", StringComparison.Ordinal)) Write(level, line);
        return output;
    }
}
