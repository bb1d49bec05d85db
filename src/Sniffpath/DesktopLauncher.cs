using Sniffpath.Desktop;
using Sniffpath.Game;
using Sniffpath.Game.Replay;
using Sniffpath.Engine;
using Sniffpath.Game.Platform;

namespace Sniffpath;

/// <summary>Opens the window and runs the game in it: the world is built once the audio output exists.</summary>
public static class DesktopLauncher
{
    private static readonly object Background = new();

    public static int Run(CliOptions o, string contentRoot, string dataDir)
    {
        // Opening a chosen level is for looking at levels: it gets a save of its own unless a folder is named.
        using var scratch = o.Level is not null && o.DataDir is null ? new ScratchFolder("sniffpath-level-") : null;
        if (scratch is not null) dataDir = scratch.Path;
        // Content is loaded and checked while the window opens (hidden until the world exists), so a
        // broken file is still one clear line, not a flash, and start-up does both at once.
        var loading = Task.Run(() => GameSession.LoadCheckedContent(contentRoot));
        // With no display there is no window to wait for: broken content is said first, as ever.
        if (DesktopHost.DisplayMissing()) loading.GetAwaiter().GetResult();
        var options = new DesktopOptions
        {
            Frames = o.Frames,
            ScreenshotPath = o.Screenshot is { } s ? Path.GetFullPath(s) : null,
            Fullscreen = o.Fullscreen,
            TracePath = o.TraceFile is { } t ? Path.GetFullPath(t) : null,
            TraceObject = o.TraceObject,
            ArtCacheFolder = Path.Combine(dataDir, "cache"),
        };
        World? running = null;
        var code = DesktopHost.Run(audio =>
        {
            var world = GameSession.Create(new GameSessionOptions
            {
                ContentRoot = contentRoot,
                Content = loading.GetAwaiter().GetResult(),
                DataDir = dataDir,
                Seed = o.Seed,
                NoAds = o.NoAds,
                AudioOutput = audio,
            });
            if (o.Level is { } level) LevelRunner.StartAtLevel(world, level);
            else world.LoadSceneNow(0);
            running = world;
            return world;
        }, options, focused =>
        {
            // Losing the window is the app going to the background (the game waits, as a phone app
            // does); getting it back, the foreground.
            if (running is null) return;
            if (focused) running.Time.Resume(Background);
            else running.Time.Pause(Background);
            if (running.GetService<IAdService>() is HouseAdNetwork ads)
                ads.ReportAppState(focused ? AppState.Foreground : AppState.Background);
        });
        // A window that could not open never waited for the content: broken content is still said.
        if (code == DesktopHost.ExitNoWindow) loading.GetAwaiter().GetResult();
        return code;
    }
}
