using Raylib_cs;
using Sniffpath.Engine.Content;
using Sniffpath.Game;
using Sniffpath.Game.Replay;
using static Raylib_cs.Raylib;

namespace Sniffpath.Desktop;

/// <summary>
/// One picture of every level's start, small and labelled by its number, in rows of
/// <see cref="Columns"/>: the whole set at a glance for whoever designs the levels. Each level is
/// opened in the window as the game opens it, on a save of its own, and drawn after
/// <see cref="SettleSeconds"/>, when the nose and the loose objects have come to rest.
/// </summary>
public static class ContactSheet
{
    /// <summary>Sheet pixels per canvas pixel: a level is 144 x 256.</summary>
    public const float Scale = 0.2f;

    public const int Columns = 10;
    public const int Gap = 8;
    public const int LabelHeight = 24;
    public const int LabelSize = 20;
    public const float SettleSeconds = 0.6f;

    public static readonly Color Background = new(40, 34, 46, 255);
    public static readonly Color LabelColour = new(250, 240, 220, 255);

    public static int ThumbWidth => (int)MathF.Round(Sniffpath.Engine.UI.Canvas.Width * Scale);

    public static int ThumbHeight => (int)MathF.Round(Sniffpath.Engine.UI.Canvas.Height * Scale);

    /// <summary>The size of the sheet of <paramref name="levels"/> levels (a row is never wider than the set).</summary>
    public static (int Width, int Height) SizeFor(int levels)
    {
        var columns = Math.Clamp(levels, 1, Columns);
        var rows = Math.Max(1, (levels + Columns - 1) / Columns);
        return (Gap + columns * (ThumbWidth + Gap), Gap + rows * (LabelHeight + ThumbHeight + Gap));
    }

    /// <summary>The top left corner of level <paramref name="index"/>'s cell (its label; the picture lies below it).</summary>
    public static (int X, int Y) CellOf(int index) =>
        (Gap + index % Columns * (ThumbWidth + Gap), Gap + index / Columns * (LabelHeight + ThumbHeight + Gap));

    /// <summary>Writes the sheet to <paramref name="path"/>; returns the window's exit code (3 without a display, 4 when the file is not written).</summary>
    public static int Write(string path, ContentLibrary content, string contentRoot)
    {
        var full = Path.GetFullPath(path);
        using var scratch = new ScratchFolder("sniffpath-sheet-");
        var host = new DesktopHost(new DesktopOptions
        {
            Title = "Sniffpath contact sheet",
            FixedStep = true,
            Unthrottled = true,
            WindowSize = (450, 800),
            ArtCacheFolder = Path.Combine(scratch.Path, "cache"),
        });
        if (!host.Open(audio => GameSession.Create(new GameSessionOptions
        {
            ContentRoot = contentRoot,
            Content = content,
            DataDir = scratch.Path,
            Seed = 1,
            NoAds = true,
            DeterministicAds = true,
            LogFile = false,
            ConsoleErrors = false,
            AudioOutput = audio,
        })))
            return host.Close();
        var world = host.World!;
        var levels = LevelRunner.GameSceneRegistry(content)?.levels.Length ?? 0;
        var (width, height) = SizeFor(levels);
        var sheet = GenImageColor(width, height, Background);
        var ok = true;
        try
        {
            for (var i = 0; i < levels && ok; i++)
            {
                LevelRunner.StartAtLevel(world, i);
                // Frames through the host, so the cached layers of the new level are baked as in play.
                for (var f = 0; f < (int)MathF.Ceiling(SettleSeconds / Sniffpath.Engine.GameTime.FixedDeltaTime) && ok; f++) ok = host.Step();
                if (!ok) break;
                var shot = host.CanvasImage(Scale);
                var (x, y) = CellOf(i);
                ImageDraw(ref sheet, shot, new Rectangle(0, 0, shot.Width, shot.Height), new Rectangle(x, y + LabelHeight, shot.Width, shot.Height), Color.White);
                UnloadImage(shot);
                ImageDrawText(ref sheet, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), x + 2, y + (LabelHeight - LabelSize) / 2, LabelSize, LabelColour);
            }
            if (!ok)
            {
                // The window closed or a frame failed: the host has said why.
                UnloadImage(sheet);
                var code = host.Close();
                return code == DesktopHost.ExitOk ? DesktopHost.ExitGameError : code;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            ok = ExportImage(sheet, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"sniffpath: could not write the contact sheet '{full}': {e.Message}");
            ok = false;
            UnloadImage(sheet);
            host.Close();
            return DesktopHost.ExitScreenshotFailed;
        }
        UnloadImage(sheet);
        var closed = host.Close();
        if (!ok)
        {
            Console.Error.WriteLine($"sniffpath: could not write the contact sheet '{full}'.");
            return DesktopHost.ExitScreenshotFailed;
        }
        return closed;
    }
}
