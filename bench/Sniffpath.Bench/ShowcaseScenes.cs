/*
 * Builds two ready-to-draw worlds and hands them to the caller without advancing a frame. Level
 * places its scenery in world units through the Sprite helper and hangs an interface from a canvas
 * through Widget and Label. ArtSheet uses only the canvas side and lays one page of art entries
 * out as a grid. World objects come from CreateObject, while interface objects are filled in
 * detached and then handed to AddUnder, so a parent has to exist before its children.
 */
using System.Numerics;
using Sniffpath.Desktop.Art;
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Input;
using Sniffpath.Engine.Rendering;
using Sniffpath.Engine.UI;
using Sniffpath.Game.Art;
using Color = Sniffpath.Engine.Rendering.Color;

namespace Sniffpath.Bench;

/// <summary>
/// Worlds built in code that exercise the desktop drawing without any game content: a busy level
/// with a long nose line (benches), and a sheet of every sprite (to look the art over).
/// </summary>
public static class ShowcaseScenes
{
    /// <summary>
    /// A level-like scene: background, tiles, figures, a nose line of <paramref name="linePoints"/> points
    /// winding over the screen, particles, and an in-game canvas with text, buttons and a slider.
    /// </summary>
    public static World Level(IAudioOutput audio, int linePoints = 5000)
    {
        var world = new World(new WorldOptions { AudioOutput = audio, Seed = 1 });
        world.Time.TargetFrameRate = 60;
        var camera = world.CreateObject("Camera");
        camera.AddComponent<Camera2D>();
        Sprite(world, "Background", "bg0", Vector2.Zero, new Vector2(9, 16), -100);

        var tiles = world.CreateObject("Tiles").AddComponent<TileLayer>();
        tiles.cell = 0.5f;
        // There are 30 rows of 18 characters, which at a cell of 0.5 make 9 by 15 units against a
        // backdrop of 9 by 16. Keep the rows equally long when editing, and check the sprite
        // positions below, which are set by hand and not derived from this grid.
        tiles.rows =
        [
            "##################",
            "#................#",
            "#................#",
            "#................#",
            "#.......#####....#",
            "#................#",
            "#................#",
            "#................#",
            "#................#",
            "#####........#####",
            "#................#",
            "#................#",
            "#................#",
            "#................#",
            "#.....######.....#",
            "#.....#....#.....#",
            "#................#",
            "#................#",
            "#................#",
            "#................#",
            "#................#",
            "####...........###",
            "#................#",
            "#................#",
            "#................#",
            "#................#",
            "#................#",
            "#................#",
            "#................#",
            "##################",
        ];
        tiles.tileSprite = new Sprite("tile");

        Sprite(world, "Dog", "dog0", new Vector2(-2.6f, -5.9f), new Vector2(2.2f, 1.65f), 5);
        Sprite(world, "Cake", "cake", new Vector2(2.4f, 4.6f), new Vector2(1.2f, 1.2f), 3);
        Sprite(world, "Box", "box", new Vector2(-2.8f, 1.2f), new Vector2(1f, 1f), 3);
        Sprite(world, "Bomb", "bomb", new Vector2(0.6f, 2.9f), new Vector2(0.9f, 0.9f), 3);
        Sprite(world, "Monster", "monster1", new Vector2(2.6f, -1.6f), new Vector2(1.3f, 1.3f), 3);
        Sprite(world, "Boy", "boy", new Vector2(-0.4f, -4.7f), new Vector2(1.1f, 1.55f), 3);
        Sprite(world, "Trap", "trap", new Vector2(2.6f, -6.55f), new Vector2(1.2f, 0.8f), 3);
        Sprite(world, "Rock", "rock", new Vector2(-1.2f, 5.4f), new Vector2(0.9f, 0.9f), 3);
        var blade = Sprite(world, "Blade", "pushBlade", new Vector2(-2.2f, -2.0f), new Vector2(2.6f, 0.35f), 3);
        blade.Transform.LocalRotation = 12f;

        var nose = world.CreateObject("Nose");
        var line = nose.AddComponent<LineRenderer>();
        line.width = 0.26f;
        line.color = new Color(196, 120, 72);
        line.endColor = new Color(176, 100, 60);
        // Order 4 lies between the props at 3 and the dog at 5, so the trail crosses over the
        // props while its beginning stays under the dog. The tip, at 6, tops them all.
        line.order = 4;
        // Zero, one or a negative request still gives two points. The loop and the division below
        // read the count back from here, so it must be set first and can't be zero.
        line.PositionCount = Math.Max(2, linePoints);
        var start = new Vector2(-1.5f, -5.8f);
        // Declared outside the loop because the last point computed is where the nose tip sprite
        // goes.
        Vector2 tip = start;
        for (var i = 0; i < line.PositionCount; i++)
        {
            // A long winding trail: a slow spiral with a wobble, like a nose that went around a lot.
            var t = i / (float)line.PositionCount;
            // As t runs from 0 to just under 1, the angle makes about 3.2 turns while the radius
            // below grows from 0.4 to nearly 3.5.
            var a = t * MathF.Tau * 3.2f;
            var r = 0.4f + 3.1f * t;
            // The spiral's centre is start plus (1.5, 5.2), which is (0, -0.6). The factors 0.85
            // and 1.4 stretch it into a tall ellipse, reaching at most about 3 units sideways and
            // 5 up or down, to suit the portrait scene. The wobble adds no more than 0.08 per
            // axis.
            tip = start + new Vector2(1.5f + MathF.Cos(a) * r * 0.85f, 5.2f + MathF.Sin(a) * r * 1.4f)
                  + new Vector2(MathF.Sin(t * 97f) * 0.08f, MathF.Cos(t * 89f) * 0.08f);
            // At t = 0 the formula gives about (0.34, -0.52), away from the dog. Pinning the first
            // point to start makes the first segment a straight run from the dog to the spiral.
            if (i == 0) tip = start;
            line.SetPosition(i, new Vector3(tip, 0));
        }
        // With 5000 points the tip ends near (1.0, 4.1); another count shifts it slightly, since t
        // stops one step short of 1.
        Sprite(world, "NoseTip", "noseTip", tip, new Vector2(0.42f, 0.42f), 6);

        var burst = world.CreateObject("Sparkle", new Vector3(2.4f, 4.6f, 0)).AddComponent<ParticleBurst>();
        burst.count = 24;
        burst.lifetime = 60f;
        burst.color = new Color(255, 210, 63);
        burst.color2 = new Color(255, 143, 191);
        burst.round = false;

        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        // Anchors are fractions of the parent with (0, 0) at bottom left and (1, 1) at top right,
        // so elements hung from the top take a negative y offset.
        var top = Widget(world, canvas.SceneObject, "Top", new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(300, 84), "panel");
        Label(world, top, "Level 12", 46, new Color(58, 36, 48));
        var back = Widget(world, canvas.SceneObject, "Back", new Vector2(0f, 1f), new Vector2(80, -70), new Vector2(96, 96), "buttonRed");
        back.AddComponent<Button>().isCancel = true;
        Widget(world, back, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60), "iconHome");
        var replay = Widget(world, canvas.SceneObject, "Replay", new Vector2(1f, 1f), new Vector2(-80, -70), new Vector2(96, 96), "buttonBlue");
        replay.AddComponent<Button>();
        Widget(world, replay, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60), "iconReplay");
        var coins = Widget(world, canvas.SceneObject, "Coins", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(220, 60), null);
        // A null sprite still leaves an Image on the widget, so this lookup succeeds and the panel
        // is a plain tinted shape. It would fail for a widget made with image: false, such as the
        // progress bar.
        coins.GetComponent<Image>()!.color = new Color(58, 36, 48, 170);
        coins.GetComponent<Image>()!.roundness = 0.5f;
        Widget(world, coins, "Coin", new Vector2(0f, 0.5f), new Vector2(34, 0), new Vector2(52, 52), "coin");
        var coinText = Label(world, coins, "1250", 36, Color.White);
        coinText.Transform.LocalPosition = new Vector3(20, 0, 0);
        var bar = Widget(world, canvas.SceneObject, "Progress", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(420, 34), null, image: false);
        var slider = bar.AddComponent<Slider>();
        slider.value = 0.62f;

        world.CreateObject("Joystick").AddComponent<Joystick>();
        world.Input.DragOrigin = new Vector2(-150, -420);
        // Input state is written directly, with no pointer event behind it. The deflection has
        // length 0.75, short of a full push of 1.
        world.Input.Stick = new Vector2(0.6f, 0.45f);
        return world;
    }

    /// <summary>Every sprite of the art book on one canvas, with its name underneath.</summary>
    public static World ArtSheet(IAudioOutput audio, int page = 0, int perPage = 30)
    {
        var world = new World(new WorldOptions { AudioOutput = audio });
        var camera = world.CreateObject("Camera").AddComponent<Camera2D>();
        camera.background = new Color(244, 238, 228);
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        // Pages follow the key order of the entries: page 1 at 30 per page takes entries 30 to 59.
        // A page past the end gives an empty list, hence a canvas without cells.
        var names = ArtBook.Create().Entries.Keys.Skip(page * perPage).Take(perPage).ToList();
        const int columns = 5;
        for (var i = 0; i < names.Count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            var art = ArtBook.Create().Entries[names[i]];
            // Scales the longer side to 110 and keeps the proportions: 220 by 110 becomes 110 by
            // 55, and smaller art is enlarged.
            var fit = 110f / MathF.Max(art.Width, art.Height);
            // Cells step 144 across and 196 down from the top left, so five columns fill 720.
            // Index 7 is column 2, row 1, at (360, -286).
            var cell = Widget(world, canvas.SceneObject, names[i], new Vector2(0, 1),
                new Vector2(72 + col * 144, -90 - row * 196), new Vector2(art.Width, art.Height) * fit, names[i]);
            var label = new SceneObject("Label");
            label.Transform.LocalPosition = new Vector3(0, -80, 0);
            var rect = label.AddComponent<UiRect>();
            rect.size = new Vector2(140, 30);
            var text = label.AddComponent<Text>();
            text.text = names[i];
            text.fontSize = 20;
            text.color = new Color(58, 36, 48);
            world.AddUnder(label, cell);
        }
        return world;
    }

    private static SceneObject Sprite(World world, string name, string sprite, Vector2 at, Vector2 size, int order)
    {
        var o = world.CreateObject(name, new Vector3(at, 0));
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite(sprite);
        sr.size = size;
        sr.order = order;
        return o;
    }

    /// <summary>
    /// The position is relative to the anchor point on the parent. Rect and image are set before
    /// AddUnder, so the world receives the widget with both in place; callers add buttons or
    /// sliders to the returned object afterwards.
    /// </summary>
    private static SceneObject Widget(World world, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string? sprite, bool image = true)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(position, 0);
        var rect = o.AddComponent<UiRect>();
        rect.anchor = anchor;
        rect.size = size;
        if (image) o.AddComponent<Image>().sprite = sprite is null ? null : new Sprite(sprite);
        world.AddUnder(o, parent);
        return o;
    }

    /// <summary>
    /// Gives the text no rect and no offset of its own; a caller that wants it elsewhere moves the
    /// returned object, as the coin counter does.
    /// </summary>
    private static SceneObject Label(World world, SceneObject parent, string text, float size, Color color)
    {
        var o = new SceneObject("Text");
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        world.AddUnder(o, parent);
        return o;
    }
}
