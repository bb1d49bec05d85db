using Sniffpath.Desktop;
using Sniffpath.Game;
using Sniffpath.Game.Replay;
using Sniffpath.Engine;
using Sniffpath.Engine.Content;

namespace Sniffpath;

/// <summary>Opens the window and runs the game in it: the world is built once the audio output exists.</summary>
public static class DesktopLauncher
{
    /// <param name="content">The content being loaded and checked; joined before the window shows, and what it throws is thrown from here.</param>
    public static int Run(CliOptions o, Task<ContentLibrary> content, string contentRoot, string dataDir, InputScript? inputs = null)
    {
        // Opening a chosen level is for looking at levels: it gets a save of its own unless a folder is named.
        using var scratch = o.Level is not null && o.DataDir is null ? new ScratchFolder("sniffpath-level-") : null;
        if (scratch is not null) dataDir = scratch.Path;
        // A replay or a timed screenshot runs on the fixed clock, so its moment is the same as in play.
        LevelReplay? replay = null;
        var timed = inputs is not null || o.ScreenshotAt is not null;
        World? running = null;
        var options = new DesktopOptions
        {
            FixedStep = timed,
            JoinStartWork = () => content.GetAwaiter().GetResult(),
            BeforeFrame = dt => replay?.BeforeFrame(dt),
            StopAfterFrame = o.ScreenshotAt is { } at
                ? () => replay is { Spawned: true } r && r.LevelTime >= at - GameTime.FixedDeltaTime / 2
                : null,
            Frames = o.Frames,
            ScreenshotPath = o.Screenshot is { } s ? Path.GetFullPath(s) : null,
            Fullscreen = o.Fullscreen,
            TextSizesPath = o.TextSizes is { } sizes ? Path.GetFullPath(sizes) : null,
            IconPath = o.WriteIcon is { } icon ? Path.GetFullPath(icon) : null,
            TracePath = o.TraceFile is { } t ? Path.GetFullPath(t) : null,
            TraceObject = o.TraceObject,
            FocusTracePath = o.FocusTraceFile is { } f ? Path.GetFullPath(f) : null,
            // The sounds are made on another thread once the first frame is up, while the loading
            // screen runs: nothing plays before it ends, and the window opens without waiting for them.
            AfterFirstFrame = () => _ = GameSession.RenderSoundsInBackground(running!.Log),
            ArtCacheFolder = Path.Combine(dataDir, "cache"),
        };
        return DesktopHost.Run(audio =>
        {
            var world = GameSession.Create(new GameSessionOptions
            {
                ContentRoot = contentRoot,
                Content = content.Result,
                DataDir = dataDir,
                Seed = o.Seed,
                NoAds = o.NoAds,
                AudioOutput = audio,
            });
            if (o.Level is { } level)
            {
                LevelRunner.StartAtLevel(world, level);
                if (timed) replay = new LevelReplay(world, inputs);
            }
            else world.LoadSceneNow(0);
            running = world;
            return world;
        }, options, focused =>
        {
            // Losing the window is the app going to the background; getting it back, the foreground.
            // The game's pause and the ad service both listen to the world for it.
            running?.ReportAppState(focused ? AppState.Foreground : AppState.Background);
        });
    }
}
