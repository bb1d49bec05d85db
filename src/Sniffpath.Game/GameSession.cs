using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Content;
using Sniffpath.Engine.Storage;
using Sniffpath.Game.Art;
using Sniffpath.Game.Audio;
using Sniffpath.Game.Platform;
using Sniffpath.Game.Levels;

namespace Sniffpath.Game;

public sealed class GameSessionOptions
{
    /// <summary>The content folder; by default the one copied next to the program.</summary>
    public string ContentRoot { get; init; } = DefaultContentRoot;

    /// <summary>Folder of the store and the log.</summary>
    public required string DataDir { get; init; }

    public int? Seed { get; init; }

    /// <summary>Turn the house ads off: every ad load fails with a clear line.</summary>
    public bool NoAds { get; init; }

    /// <summary>
    /// Ad callbacks arrive at once on the calling thread instead of from a worker thread after a
    /// delay, so a headless run repeats exactly (replays, checks, tests).
    /// </summary>
    public bool DeterministicAds { get; init; }

    public IAudioOutput? AudioOutput { get; init; }

    /// <summary>Also write information lines to the console (errors always go to standard error).</summary>
    public bool VerboseConsole { get; init; }

    /// <summary>Write error lines to standard error (off for replays, whose output is their result).</summary>
    public bool ConsoleErrors { get; init; } = true;

    /// <summary>Write the log file in the data folder.</summary>
    public bool LogFile { get; init; } = true;

    /// <summary>Content already loaded (tests and replays load it once and share it).</summary>
    public ContentLibrary? Content { get; init; }

    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");
}

/// <summary>
/// Builds a running game: the log, the store, the synthesized sounds and the sprite names as
/// assets, every content file, and a world whose scenes are that content. The caller loads the
/// first scene (build index 0) and runs frames.
/// </summary>
public static class GameSession
{
    public const string LogFileName = "sniffpath.log";

    // The clips render on first use: a run in which nothing plays never synthesizes a sound.
    private static readonly Lazy<IReadOnlyList<AudioClip>> Clips = new(SoundBank.CreateAll);

    /// <summary>
    /// Starts synthesizing the game's sounds on another thread and returns at once: the desktop
    /// calls it once the window shows its first frame, so the sounds are made while the loading
    /// screen runs. A sound that cannot be made is named in <paramref name="log"/>.
    /// </summary>
    public static Task RenderSoundsInBackground(Logger log) => SoundBank.RenderInBackground(Clips.Value, log);

    /// <summary>The game's assets: every synthesized clip and every sprite the art draws.</summary>
    public static AssetCatalog CreateAssets()
    {
        var assets = new AssetCatalog();
        foreach (var clip in Clips.Value) assets.Register(clip);
        assets.RegisterSprites(SpriteNames.All);
        return assets;
    }

    /// <summary>Loads every file of a content folder; throws <see cref="ContentException"/> naming the first mistake.</summary>
    public static ContentLibrary LoadContent(string contentRoot) =>
        new ContentLoader(CreateAssets(), typeof(World).Assembly, GameAssembly.Assembly).Load(contentRoot);

    /// <summary>
    /// Loads the content and also checks the game's rules for levels: a level without a goal tracker,
    /// tiles or a dog would load fine and break in play, so the game refuses it at start.
    /// </summary>
    public static ContentLibrary LoadCheckedContent(string contentRoot)
    {
        var library = LoadContent(contentRoot);
        LevelRules.Require(library);
        return library;
    }

    /// <summary>
    /// Builds the world, which owns the log and its file from then on. A data folder that cannot be
    /// used (a file, read-only, under /proc, a path too long) does not stop the game: the log goes to
    /// standard error only, the store says once that nothing is saved, and no file there is touched.
    /// </summary>
    public static World Create(GameSessionOptions options)
    {
        var log = new Logger();
        World? world = null;
        try
        {
            if (options.ConsoleErrors || options.VerboseConsole)
                log.AddSink(new ConsoleLogSink { MinimumLevel = options.VerboseConsole ? LogLevel.Info : LogLevel.Error });
            // A folder that cannot even be made is the store's to report, once; the log then stays on the console.
            if (options.LogFile && CanMake(options.DataDir)) AddLogFile(log, Path.Combine(options.DataDir, LogFileName));
            log.Info($"Sniffpath started; data folder {options.DataDir}.");
            var store = new KeyValueStore(options.DataDir, log);
            var content = options.Content ?? LoadCheckedContent(options.ContentRoot);
            world = new World(new WorldOptions
            {
                Seed = options.Seed,
                Log = log,
                Scenes = content,
                Store = store,
                AudioOutput = options.AudioOutput,
            });
            PlatformServices.Install(world, options.DataDir, options.NoAds, options.DeterministicAds ? new ImmediateDelivery() : null);
            PauseInBackground(world);
            return world;
        }
        catch
        {
            // A world owns the log and closes it; without one (broken content) the log's file is closed here.
            if (world is not null) world.Dispose();
            else log.Dispose();
            throw;
        }
    }

    private static bool CanMake(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }

    private static void AddLogFile(Logger log, string path)
    {
        try
        {
            log.AddSink(new FileLogSink(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"The log file {path} could not be opened ({e.Message}); the log goes to standard error only.");
        }
    }

    /// <summary>The game waits while the app is in the background, as a phone app does, and goes on when it is back.</summary>
    private static void PauseInBackground(World world)
    {
        var background = new object();
        world.AppStateChanged += state =>
        {
            if (state == AppState.Background) world.Time.Pause(background);
            else world.Time.Resume(background);
        };
    }
}
