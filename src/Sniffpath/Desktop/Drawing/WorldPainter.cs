using System.Numerics;
using RenderTexture2D = Raylib_cs.RenderTexture2D;
using Sniffpath.Desktop.Art;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;
using Sniffpath.Engine.UI;
using Sniffpath.Game;
using Sniffpath.Game.Art;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Sniffpath.Desktop.Drawing;

/// <summary>
/// Draws the world as the scene's first active <see cref="Camera2D"/> sees it: the camera object's
/// position is the centre of the view, <see cref="Camera2D.height"/> world units fill the canvas height.
/// Everything is sorted by its order (tile layers before sprites and lines of the same order, listing
/// order breaking ties); particle bursts go on top. The backdrop (the clear colour, the sprites drawn
/// before the tile layers, and the tile layers: a level's background and walls) is baked into one
/// opaque texture between frames once it has looked the same for two frames, and copied in one pass.
/// </summary>
public sealed class WorldPainter : IDisposable
{
    private readonly SpriteCatalog catalog;
    private readonly List<(int Order, int Rank, int Index, Component Item)> items = new();
    private Vector2[] points = new Vector2[1024];

    // The backdrop: the clear colour and the leading sprites and tile layers of the draw order while
    // they stay exactly as they are (a level's background and walls), drawn once into an opaque
    // canvas-sized texture between frames and then copied in one pass.
    private List<DrawState> shownNow = new();
    private List<DrawState> shownBefore = new();
    private readonly List<DrawState> baked = new();
    private readonly List<DrawState> toBake = new();
    private RenderTexture2D backdrop;
    private RlColor bakedClear;
    private RlColor clearBefore;

    public WorldPainter(SpriteCatalog catalog) => this.catalog = catalog;

    /// <summary>Everything a backdrop item's picture depends on; two equal states draw the same pixels.</summary>
    private readonly record struct DrawState(Component Item, string? Sprite, Matrix3x2 ToPixels, Vector2 Size, Color Tint, float UnitsPerArt, float Cell, string[]? Rows, int RowsIdentity, int Width, int Height);

    private static DrawState StateOf(Component item, Matrix3x2 toPx, float unitsPerArt, int width, int height)
    {
        if (item is TileLayer t)
        {
            var identity = 0;
            foreach (var row in t.rows) identity = identity * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(row);
            return new DrawState(t, t.tileSprite?.AssetName, t.Transform.WorldMatrix * toPx, Vector2.Zero, t.tint, unitsPerArt, t.cell, t.rows, identity, width, height);
        }
        var sr = (SpriteRenderer)item;
        return new DrawState(sr, sr.sprite!.AssetName, sr.Transform.WorldMatrix * toPx, sr.size, sr.color, unitsPerArt, 0f, null, 0, width, height);
    }

    private void DrawBackdropItem(in DrawState s)
    {
        if (s.Item is TileLayer t) DrawTiles(t, s.ToPixels, s.UnitsPerArt);
        else catalog.Draw(s.Sprite, s.ToPixels, s.Size, s.UnitsPerArt, ToRl(s.Tint));
    }

    /// <summary>
    /// Between frames (no target bound): bakes the backdrop when the leading items stayed the same
    /// over the last two frames and are not the ones already baked.
    /// </summary>
    public void Prepare()
    {
        if (toBake.Count == 0) return;
        if (backdrop.Id != 0) UnloadRenderTexture(backdrop);
        backdrop = BakeBackdrop(clearBefore);
        baked.Clear();
        baked.AddRange(toBake);
        bakedClear = clearBefore;
        toBake.Clear();
    }

    // Its own method, so the closure exists only when the backdrop is baked.
    private RenderTexture2D BakeBackdrop(RlColor clear) => Layers.Bake(toBake[0].Width, toBake[0].Height, () =>
    {
        ClearBackground(clear);
        foreach (var s in toBake) DrawBackdropItem(s);
    });

    public void Dispose()
    {
        if (backdrop.Id != 0) UnloadRenderTexture(backdrop);
        backdrop = default;
        baked.Clear();
    }

    private static int CommonPrefix(List<DrawState> a, List<DrawState> b)
    {
        var n = Math.Min(a.Count, b.Count);
        var k = 0;
        while (k < n && a[k].Equals(b[k])) k++;
        return k;
    }

    /// <summary>Line points drawn in the last frame after skipping the ones closer than a pixel (benches read it).</summary>
    public int LastLinePoints { get; private set; }

    /// <summary>The world-to-pixel mapping of a camera for a canvas drawn <paramref name="scale"/> pixels per canvas pixel.</summary>
    public static Matrix3x2 WorldToPixels(Vector2 cameraCenter, float cameraHeight, float scale)
    {
        var ppu = Canvas.Height / MathF.Max(0.01f, cameraHeight) * scale;
        return Matrix3x2.CreateTranslation(-cameraCenter)
            * Matrix3x2.CreateScale(ppu, -ppu)
            * Matrix3x2.CreateTranslation(Canvas.Width / 2f * scale, Canvas.Height / 2f * scale);
    }

    public void Draw(World world, float scale)
    {
        var camera = world.FindFirst<Camera2D>();
        if (camera is null || !camera.Enabled)
        {
            ClearBackground(new RlColor(120, 200, 235, 255));
            return;
        }
        var bg = camera.background;
        var clear = new RlColor(bg.R, bg.G, bg.B, (byte)255);
        // The feedback's shake moves the drawn picture only, never the camera object.
        var feedback = world.Singles.Get<Feedback>();
        var center = new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y) + (feedback?.ShakeOffset ?? Vector2.Zero);
        var toPx = WorldToPixels(center, camera.height, scale);
        var unitsPerArt = camera.height / Canvas.Height;
        var pxPerUnit = Canvas.Height / MathF.Max(0.01f, camera.height) * scale;
        var width = (int)MathF.Round(Canvas.Width * scale);
        var height = (int)MathF.Round(Canvas.Height * scale);

        Collect(world);
        LastLinePoints = 0;
        (shownBefore, shownNow) = (shownNow, shownBefore);
        shownNow.Clear();
        // The backdrop is what lies behind the walls and the walls themselves: the things drawn in
        // front of a tile layer (figures, objects) move too often to be worth baking.
        var seenTiles = false;
        foreach (var (_, _, _, item) in items)
        {
            if (item is TileLayer) seenTiles = true;
            else if (seenTiles || item is not SpriteRenderer { sprite: not null }) break;
            shownNow.Add(StateOf(item, toPx, unitsPerArt, width, height));
        }
        var start = 0;
        var sameClear = clear.R == clearBefore.R && clear.G == clearBefore.G && clear.B == clearBefore.B;
        if (backdrop.Id != 0 && baked.Count > 0 && CommonPrefix(baked, shownNow) == baked.Count
            && clear.R == bakedClear.R && clear.G == bakedClear.G && clear.B == bakedClear.B)
        {
            Layers.DrawOpaque(backdrop);
            start = baked.Count;
        }
        else ClearBackground(clear);
        // The leading items that look as they did in the frame before are baked for the next frame.
        var steady = sameClear ? CommonPrefix(shownNow, shownBefore) : 0;
        toBake.Clear();
        if (steady > start) for (var i = 0; i < steady; i++) toBake.Add(shownNow[i]);
        clearBefore = clear;
        for (var k = start; k < items.Count; k++)
        {
            var item = items[k].Item;
            switch (item)
            {
                case SpriteRenderer sr when sr.sprite is not null:
                    catalog.Draw(sr.sprite.AssetName, sr.Transform.WorldMatrix * toPx, sr.size, unitsPerArt, ToRl(sr.color));
                    break;
                case TileLayer tiles:
                    DrawTiles(tiles, tiles.Transform.WorldMatrix * toPx, unitsPerArt);
                    break;
                case LineRenderer line:
                    DrawLine(line, toPx, pxPerUnit);
                    break;
                case ParticleBurst burst:
                    DrawParticles(burst, toPx, pxPerUnit);
                    break;
            }
        }
        if (feedback is { IsAlive: true }) FeedbackPainter.DrawWorld(feedback, catalog, toPx, pxPerUnit, unitsPerArt);
    }

    private void Collect(World world)
    {
        items.Clear();
        var index = 0;
        var roots = world.Roots;
        for (var k = 0; k < roots.Count; k++)
            if (roots[k].IsAlive) Visit(roots[k], ref index);
        items.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order)
            : a.Rank != b.Rank ? a.Rank.CompareTo(b.Rank)
            : a.Index.CompareTo(b.Index));
    }

    private void Visit(SceneObject o, ref int index)
    {
        if (!o.ActiveSelf) return;
        // Canvases draw in screen space, on their own pass.
        if (o.GetComponent<Canvas>() is not null) return;
        var components = o.Components;
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (!c.Enabled || !c.IsAlive) continue;
            switch (c)
            {
                case SpriteRenderer sr: items.Add((sr.order, 1, index++, sr)); break;
                case LineRenderer lr: items.Add((lr.order, 1, index++, lr)); break;
                case TileLayer tl: items.Add((0, 0, index++, tl)); break;
                case ParticleBurst pb: items.Add((int.MaxValue, 2, index++, pb)); break;
            }
        }
        var children = o.Children;
        for (var k = 0; k < children.Count; k++) Visit(children[k], ref index);
    }

    /// <summary>The tiles one by one; <paramref name="m"/> maps the layer's local space to pixels.</summary>
    private void DrawTiles(TileLayer tiles, Matrix3x2 m, float unitsPerArt)
    {
        var cell = tiles.cell;
        var size = new Vector2(cell, cell) * 1.003f;
        var tint = ToRl(tiles.tint);
        var sprite = tiles.tileSprite?.AssetName;
        var width = tiles.Width;
        var height = tiles.Height;
        for (var r = 0; r < height; r++)
            for (var c = 0; c < width; c++)
            {
                var ch = tiles.CharAt(c, r);
                if (ch is '.' or ' ') continue;
                var at = Matrix3x2.CreateTranslation(tiles.CellCenter(c, r, width)) * m;
                var solid = ch == TileLayer.Solid;
                var look = solid ? tint : Painter.Fade(Painter.Shade(tint, 0.7f), 0.5f);
                if (sprite is not null) catalog.Draw(sprite, at, size, unitsPerArt, look);
                else PlainBlock(at, cell, look);
            }
        // Ink along every edge between a wall and open space, and a light lip on exposed tops.
        var edge = cell * 0.07f;
        var ink = Painter.Fade(ToRl(Palette.Ink), tint.A / 255f);
        var lip = Painter.Fade(ToRl(Palette.Cream), 0.55f * tint.A / 255f);
        for (var r = 0; r < height; r++)
            for (var c = 0; c < width; c++)
            {
                if (!tiles.IsSolid(c, r)) continue;
                var p = tiles.CellCenter(c, r, width);
                var h = cell / 2f;
                if (!tiles.IsSolid(c, r - 1))
                {
                    Box(m, p + new Vector2(0, h - edge * 1.8f), new Vector2(h, edge * 0.9f), lip);
                    Box(m, p + new Vector2(0, h), new Vector2(h + edge / 2, edge / 2), ink);
                }
                if (!tiles.IsSolid(c, r + 1)) Box(m, p - new Vector2(0, h), new Vector2(h + edge / 2, edge / 2), ink);
                if (!tiles.IsSolid(c - 1, r)) Box(m, p - new Vector2(h, 0), new Vector2(edge / 2, h + edge / 2), ink);
                if (!tiles.IsSolid(c + 1, r)) Box(m, p + new Vector2(h, 0), new Vector2(edge / 2, h + edge / 2), ink);
            }
    }

    private static void PlainBlock(Matrix3x2 at, float cell, RlColor tint)
    {
        var h = cell / 2f;
        var bevel = cell * 0.14f;
        Box(at, Vector2.Zero, new Vector2(h, h), Painter.Shade(tint, 0.62f));
        Box(at, new Vector2(-bevel / 2, bevel / 2), new Vector2(h - bevel / 2, h - bevel / 2), Painter.Shade(tint, 0.9f));
        Box(at, Vector2.Zero, new Vector2(h - bevel, h - bevel), Painter.Shade(tint, 0.78f));
    }

    /// <summary>An axis-aligned box in local units (centre, half extents), mapped to pixels.</summary>
    private static void Box(Matrix3x2 m, Vector2 center, Vector2 half, RlColor color)
    {
        Span<Vector2> q =
        [
            Vector2.Transform(center + new Vector2(-half.X, half.Y), m),
            Vector2.Transform(center + new Vector2(half.X, half.Y), m),
            Vector2.Transform(center + new Vector2(half.X, -half.Y), m),
            Vector2.Transform(center + new Vector2(-half.X, -half.Y), m),
        ];
        Painter.FillConvex(q, color);
    }

    private void DrawLine(LineRenderer line, Matrix3x2 toPx, float pxPerUnit)
    {
        var source = line.Positions;
        if (source.Length == 0) return;
        if (points.Length < source.Length) points = new Vector2[Math.Max(source.Length, points.Length * 2)];
        var n = Simplify(source, toPx, points);
        LastLinePoints += n;
        var span = points.AsSpan(0, n);
        var width = line.width * pxPerUnit;
        var start = ToRl(line.color);
        var end = ToRl(line.endColor);
        if (width >= 4f)
        {
            var rim = MathF.Max(2f, width * 0.16f);
            Painter.StrokePolyline(span, width + 2 * rim, Painter.Shade(start, 0.42f), Painter.Shade(end, 0.42f), 0f);
        }
        Painter.StrokePolyline(span, width, start, end, 0f);
        if (width >= 6f)
        {
            // A soft sheen along the upper side of the stroke.
            var shift = new Vector2(-0.12f, -0.18f) * width;
            for (var i = 0; i < n; i++) span[i] += shift;
            var sheen = Painter.Fade(new RlColor(255, 255, 255, 255), 0.28f * start.A / 255f);
            Painter.StrokePolyline(span, width * 0.3f, sheen, Painter.Fade(sheen, end.A / 255f), 0f, feather: false);
        }
    }

    /// <summary>Pixels a dropped point may lie off the drawn path.</summary>
    public const float LineTolerance = 0.35f;

    /// <summary>
    /// Maps a line's world points to pixels and keeps only those that shape it: a point closer than a
    /// pixel to the last kept one is skipped, and so is one that lies within <see cref="LineTolerance"/>
    /// of the straight run it continues (a nose trail is thousands of points a few pixels apart, and
    /// most runs are nearly straight). Returns how many points were written to <paramref name="output"/>.
    /// </summary>
    public static int Simplify(ReadOnlySpan<System.Numerics.Vector3> source, Matrix3x2 toPx, Span<Vector2> output)
    {
        if (source.Length == 0) return 0;
        var n = 0;
        output[n++] = Vector2.Transform(new Vector2(source[0].X, source[0].Y), toPx);
        var anchor = output[0];
        var hasDirection = false;
        var direction = Vector2.Zero;
        var previous = anchor;
        var reach = 0f;
        for (var i = 1; i < source.Length; i++)
        {
            var p = Vector2.Transform(new Vector2(source[i].X, source[i].Y), toPx);
            if (i == source.Length - 1)
            {
                // The last point always ends the line; the run's last point stays only if it is a corner.
                if (hasDirection && previous != output[n - 1])
                {
                    var e = p - anchor;
                    var straight = MathF.Abs(e.X * direction.Y - e.Y * direction.X) <= LineTolerance && Vector2.Dot(e, direction) >= reach;
                    if (!straight) output[n++] = previous;
                }
                if (Vector2.DistanceSquared(p, output[n - 1]) > 1e-6f || n == 1) output[n++] = p;
                break;
            }
            if (Vector2.DistanceSquared(p, hasDirection ? previous : output[n - 1]) < 1f) continue;
            if (!hasDirection)
            {
                direction = Vector2.Normalize(p - anchor);
                hasDirection = true;
                previous = p;
                reach = Vector2.Dot(p - anchor, direction);
                continue;
            }
            var d = p - anchor;
            var along = Vector2.Dot(d, direction);
            var off = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (off <= LineTolerance && along >= reach)
            {
                previous = p;
                reach = along;
                continue;
            }
            // The path leaves the straight run: its last point becomes a corner and starts the next run.
            output[n++] = previous;
            anchor = previous;
            direction = Vector2.Normalize(p - anchor);
            previous = p;
            reach = Vector2.Dot(p - anchor, direction);
        }
        return n;
    }

    private static void DrawParticles(ParticleBurst burst, Matrix3x2 toPx, float pxPerUnit)
    {
        var a = ToRl(burst.color);
        var b = ToRl(burst.color2);
        Span<Vector2> star = stackalloc Vector2[10];
        foreach (ref readonly var p in burst.Particles)
        {
            if (p.Age >= p.Life || p.Life <= 0f) continue;
            var t = p.Age / p.Life;
            var fade = 1f - t * t;
            var color = Painter.Fade(p.Second ? b : a, fade);
            var center = Vector2.Transform(p.Position, toPx);
            var radius = p.Size * 0.5f * pxPerUnit * (1f - 0.35f * t);
            if (burst.round)
            {
                Painter.FillCircle(center, radius, color);
                Painter.FillCircle(center - new Vector2(radius * 0.3f), radius * 0.35f, Painter.Fade(new RlColor(255, 255, 255, 255), 0.45f * fade));
            }
            else
            {
                var spin = p.Spin * p.Age;
                for (var i = 0; i < 10; i++)
                {
                    var ang = spin + i * MathF.PI / 5f;
                    var r = (i & 1) == 0 ? radius * 1.3f : radius * 0.55f;
                    star[i] = center + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
                }
                Painter.FillConvex(star, color);
            }
        }
    }

    internal static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);
}
