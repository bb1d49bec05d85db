/*
 * Walk drives one game session through a fixed script: it moves the world on with Run, presses
 * buttons or raises game events directly, and takes pictures with Shoot or ShootLevel, whose
 * records gather in one list. Main opens the host before the walk and closes it after, because the
 * world and the painters belong to the host. Each step starts from the state the one before left,
 * so the order of steps matters: the purse is set before the shop, and panels are closed before
 * the next opens. A failed save only lowers a flag and the walk goes on, while a missing object or
 * button throws and ends the run before screens.json is written.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sniffpath.Desktop;
using Sniffpath.Desktop.Drawing;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;
using Sniffpath.Engine.UI;
using Sniffpath.Game;
using Sniffpath.Game.Levels;
using Sniffpath.Game.Platform;
using Sniffpath.Game.Replay;

namespace Sniffpath.ScreenGallery;

/// <summary>
/// Opens the real game in a window (run it under xvfb-run), walks it through every screen a player
/// sees (the loading screen, the menu, the settings toggles and options, the level grid, the shop and its toast,
/// every level's start, the hint for a stuck nose, the win and the fail panel, an ad card) and writes each at the scale of a 1280 x 800 screen in fullscreen:
/// OUT/NAME.png as drawn, OUT/NAME.bare.png without its text (what lies behind the letters), and
/// OUT/screens.json with every line of text drawn and the pixel places of the objects the accessibility
/// check compares. Exit 0 when every picture was written.
/// </summary>
public static class Program
{
    /// <summary>Window pixels per canvas pixel on an 800 px tall screen, where the game starts fullscreen.</summary>
    public const float SmallScreenScale = 800f / 1280f;

    private const float Dt = 1f / 60f;

    /// <summary>
    /// Returns 2 for a wrong argument count, before any folder is made. If the host does not open,
    /// its own closing code is returned and nothing is walked. Otherwise 0 needs both a walk whose
    /// saves all succeeded and a clean close.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Sniffpath.ScreenGallery OUTPUT-FOLDER");
            return 2;
        }
        var output = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(output);
        // Walk changes and saves the player record, so the session gets a data folder of its own
        // beneath the output.
        var data = Path.Combine(output, "data");
        // The window has the canvas's shape at the gallery's scale: 720 x 1280 times 0.625 is 450
        // x 800.
        var host = new DesktopHost(new DesktopOptions { Title = "Sniffpath gallery", Unthrottled = true, WindowSize = (450, 800) });
        var gallery = new Gallery(host, output);
        if (!host.Open(audio => GameSession.Create(new GameSessionOptions
        {
            DataDir = data,
            Seed = 7,
            AudioOutput = audio,
            DeterministicAds = true,
            VerboseConsole = false,
        })))
            return host.Close();
        var ok = gallery.Walk();
        var code = host.Close();
        return ok && code == 0 ? 0 : 1;
    }
}

internal sealed class Gallery(DesktopHost host, string output)
{
    private const float Dt = 1f / 60f;
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    /// <summary>
    /// Typed as object because each entry is an anonymous type; the serializer writes such elements
    /// by their runtime type.
    /// </summary>
    private readonly List<object> screens = new();
    private bool ok = true;

    /// <summary>
    /// Read from the host on each use, since the gallery is constructed before the host has opened.
    /// It must not be used earlier than that.
    /// </summary>
    private World World => host.World!;

    public bool Walk()
    {
        var world = World;
        world.LoadSceneNow(0);
        Run(0.5f);
        Shoot("loading");
        Run(2.5f);
        // A purse that buys the second dog but not the third: both looks of a price are on the shop.
        var record = Refer.instance!.currentData;
        record.currentCoin = 450;
        record.unlockedLevels = 5;
        Refer.instance.SaveData();
        Run(0.2f);
        Shoot("menu");

        Press("/Canvas/Settings");
        Run(0.6f);
        Shoot("settings", ("sound", "/Canvas/Settings/Sound"));
        Press("/Canvas/Settings/Sound");
        Run(0.4f);
        Shoot("settingsOff", ("sound", "/Canvas/Settings/Sound"));
        // The second press undoes the first, so the later pictures are taken with the sound
        // setting back where it was.
        Press("/Canvas/Settings/Sound");
        Press("/Canvas/Settings/More");
        Run(0.6f);
        Shoot("options");
        Find("/Panels/Options").SetActive(false);
        Run(0.2f);
        Press("/Canvas/Settings");
        Run(0.6f);

        Press("/Canvas/Levels");
        Run(2f);
        Shoot("grid");
        Find("/Panels/LevelPanel").SetActive(false);
        Run(0.2f);

        Press("/Canvas/Dogs");
        Run(0.8f);
        Shoot("shop", ("affordable", "/Panels/Shop/Frame/Dog1/ForSale/Buy"), ("unaffordable", "/Panels/Shop/Frame/Dog2/ForSale/Buy"));
        // The purse cannot pay for this dog, so the press brings up the toast instead of a
        // purchase.
        Press("/Panels/Shop/Frame/Dog2/ForSale/Buy");
        Run(0.3f);
        Shoot("toast");
        Find("/Panels/Shop").SetActive(false);
        Run(0.2f);

        // The count comes from the game's own level list, so an added level is pictured without a
        // change here.
        var levels = Refer.instance.levels.Length;
        for (var i = 0; i < levels; i++)
        {
            LevelRunner.StartAtLevel(world, i);
            Run(0.6f);
            ShootLevel(i);
        }

        LevelRunner.StartAtLevel(world, 0);
        Run(0.5f);
        NudgeTheStick();
        // The hint puts itself away on the next frame while the nose can still steer: drawn at once.
        World.FindFirst<StuckHint>()?.hint?.SetActive(true);
        Shoot("stuck");
        World.FindFirst<StuckHint>()?.hint?.SetActive(false);
        // The event is raised directly, so no level has to be played through. The wait then
        // outlasts the pause before the end panel by a second.
        Sniffpath.Game.Game.instance!.LevelComplete?.Invoke();
        Run(CanvasManager.EndPause + 1f);
        Shoot("win");

        LevelRunner.StartAtLevel(world, 0);
        Run(0.5f);
        NudgeTheStick();
        Sniffpath.Game.Game.instance!.LevelFaild?.Invoke();
        Run(CanvasManager.EndPause + 1f);
        Shoot("fail");

        HouseAdWidgets.BuildFullScreen(world, HouseAdCards.Promotions[0], "Ad", 5f, null);
        Run(0.3f);
        Shoot("ad");

        // Built while the host is still open, as the x-height comes from its text painter.
        var manifest = new
        {
            scale = Program.SmallScreenScale,
            xHeightPerPixel = host.TextPainter!.XHeight(1f),
            screens,
        };
        File.WriteAllText(Path.Combine(output, "screens.json"), JsonSerializer.Serialize(manifest, Indented));
        return ok;
    }

    /// <summary>A touch of the stick puts the level's first hint away, as a player's first move does.</summary>
    private void NudgeTheStick()
    {
        World.Input.Stick = new Vector2(0.3f, 0.3f);
        Run(0.2f);
        // The stick keeps its value until it is set again, so without this the nose would be
        // steered through the following frames too.
        World.Input.Stick = Vector2.Zero;
        Run(0.3f);
    }

    private void Run(float seconds)
    {
        // Rounded up to whole fixed steps, so 0.35 s is 21 frames. Game time depends on the frame
        // count, not on how fast the machine draws.
        var frames = (int)MathF.Ceiling(seconds / Dt);
        for (var i = 0; i < frames; i++) World.Frame(Dt);
    }

    private SceneObject Find(string path)
    {
        // Only the first name is looked up among the living roots; the rest goes to that root's
        // own Find. "/Canvas/Settings/Sound" splits into "Canvas" and "Settings/Sound".
        var parts = path.Trim('/').Split('/', 2);
        var root = World.Roots.FirstOrDefault(r => r.Name == parts[0] && r.IsAlive)
            ?? throw new InvalidOperationException($"No root object '{parts[0]}'.");
        return parts.Length == 1 ? root : root.Find(parts[1]) ?? throw new InvalidOperationException($"No object '{path}'.");
    }

    private void Press(string path)
    {
        var button = Find(path).GetComponent<Button>() ?? throw new InvalidOperationException($"'{path}' has no button.");
        // Clicks the component itself, with no pointer involved, then gives the interface 21
        // frames to react.
        button.Click();
        Run(0.35f);
    }

    private void ShootLevel(int index)
    {
        var level = Sniffpath.Game.Game.instance!.currentlevelMap!;
        var camera = World.FindFirst<Camera2D>()!;
        var toPx = WorldPainter.WorldToPixels(new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y), camera.height, Program.SmallScreenScale);
        var objects = new List<object>();
        foreach (var o in level.SelfAndDescendants())
        {
            if (!o.ActiveInHierarchy || ReferenceEquals(o, level)) continue;
            // The walk reaches every depth, but only active direct children of the level map are
            // listed.
            if (o.Parent != level) continue;
            var p = Vector2.Transform(new Vector2(o.Transform.Position.X, o.Transform.Position.Y), toPx);
            var picture = o.GetComponent<SpriteRenderer>();
            var scale = o.Transform.LossyScale;
            // Pixels per world unit: the canvas height in output pixels, 1280 times 0.625 = 800,
            // shared out over the camera's height.
            var ppu = Canvas.Height / camera.height * Program.SmallScreenScale;
            objects.Add(new
            {
                name = o.Name,
                x = p.X,
                y = p.Y,
                spriteW = picture is null ? 0 : MathF.Abs(picture.size.X * scale.X) * ppu,
                spriteH = picture is null ? 0 : MathF.Abs(picture.size.Y * scale.Y) * ppu,
                sprite = picture?.sprite?.AssetName,
                mark = PairSymbols.MarkOf(o),
                opens = o.GetComponent<TouchToUnlock>() is { } b ? PairSymbols.Targets(b).Select(t => t.Name).ToArray() : [],
            });
        }
        Shoot($"level{index + 1:00}", objects);
    }

    private void Shoot(string name, params (string Key, string Path)[] probes)
    {
        var places = probes.Select(p =>
        {
            var o = Find(p.Path);
            var r = Canvas.RectOf(o);
            var s = Program.SmallScreenScale;
            // Canvas points have their origin in the centre with y up; the picture's start at the
            // top left with y down. A centred 100 x 100 object gets x = (0 - 50 + 360) * 0.625 =
            // 193.75 and y = (640 - 0 - 50) * 0.625 = 368.75. The cast to object makes the list
            // fit the other overload.
            return (object)new
            {
                name = p.Key,
                path = p.Path,
                x = (r.Center.X - MathF.Abs(r.Size.X) / 2f + Canvas.Width / 2f) * s,
                y = (Canvas.Height / 2f - r.Center.Y - MathF.Abs(r.Size.Y) / 2f) * s,
                w = MathF.Abs(r.Size.X) * s,
                h = MathF.Abs(r.Size.Y) * s,
                lockShown = o.SelfAndDescendants().Any(c => c.ActiveInHierarchy && c.GetComponent<Image>()?.sprite?.AssetName == "lock"),
                sprite = o.GetComponent<Image>()?.sprite?.AssetName,
            };
        }).ToList();
        Shoot(name, places);
    }

    private void Shoot(string name, List<object> objects)
    {
        var painter = host.CanvasPainter!;
        var texts = new List<object>();
        // Collects texts during the first save only. The int cast makes the fill an int array,
        // which is written as numbers; a byte array would become a base64 string.
        painter.TextDrawn = t => texts.Add(new
        {
            text = t.Text,
            x = t.TopLeft.X,
            y = t.TopLeft.Y,
            w = t.Size.X,
            h = t.Size.Y,
            fontPixels = t.FontPixels,
            fill = new[] { (int)t.Fill.R, t.Fill.G, t.Fill.B, t.Fill.A },
            outlined = t.Outlined,
            canvasOrder = t.CanvasOrder,
            covered = t.Covered,
            onButton = t.OnButton,
        });
        ok &= host.SaveCanvas(Path.Combine(output, name + ".png"), Program.SmallScreenScale);
        // Unhooked before the second save, so no text is listed twice. No world frame is run
        // between the two saves, so both show the same moment, and HideText is reset for the next
        // screen.
        painter.TextDrawn = null;
        painter.HideText = true;
        ok &= host.SaveCanvas(Path.Combine(output, name + ".bare.png"), Program.SmallScreenScale);
        painter.HideText = false;
        screens.Add(new { name, texts, objects });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {texts.Count} lines of text"));
    }
}
