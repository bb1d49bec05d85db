using System.Numerics;
using Raylib_cs;
using Sniffpath.Desktop.Drawing;
using Sniffpath.Game.Art;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Color = Sniffpath.Engine.Rendering.Color;

namespace Sniffpath.Desktop.Art;

/// <summary>
/// The art book baked into textures: each sprite is drawn once, at start, into a render texture of its
/// own with mipmaps and trilinear filtering, so it stays smooth at any size on screen. Lookups of a
/// name the book lacks give a magenta placeholder and one log line per name.
/// </summary>
public sealed class SpriteCatalog : IDisposable
{
    // GL blend factors: colour blends as usual, alpha accumulates (so a soft highlight on an opaque
    // body keeps the texel opaque instead of punching a half-transparent hole).
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly Dictionary<string, BakedSprite> sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Action<string> log;
    private readonly BakedSprite placeholder;

    private SpriteCatalog(Action<string> log, BakedSprite placeholder)
    {
        this.log = log;
        this.placeholder = placeholder;
    }

    public int Count => sprites.Count;

    /// <summary>Bakes every sprite of <paramref name="book"/>. Needs an open window (a GL context).</summary>
    public static SpriteCatalog Bake(ArtBook book, Action<string> log)
    {
        var missing = new SpriteArt("?", 64, 64, 64, 0, DrawPlaceholder);
        var catalog = new SpriteCatalog(log, BakeOne(missing));
        foreach (var art in book.Entries.Values) catalog.sprites[art.Name] = BakeOne(art);
        return catalog;
    }

    public bool Has(string name) => sprites.ContainsKey(name);

    public BakedSprite Get(string? name)
    {
        if (name is not null && sprites.TryGetValue(name, out var s)) return s;
        if (reported.Add(name ?? "")) log($"No art for the sprite '{name}': it is drawn as a magenta placeholder.");
        return placeholder;
    }

    /// <summary>
    /// Draws a sprite over the local rectangle of <paramref name="size"/> centred on the local origin
    /// (y up), mapped to target pixels by <paramref name="localToPixels"/>. A negative size mirrors.
    /// <paramref name="unitsPerArtUnit"/> says how large one art unit (a canvas pixel at the sprite's
    /// natural size) is in local units; nine-slice borders keep that size.
    /// </summary>
    public void Draw(string? name, Matrix3x2 localToPixels, Vector2 size, float unitsPerArtUnit, RlColor tint)
    {
        var s = Get(name);
        var art = s.Art;
        var w = MathF.Abs(size.X);
        var h = MathF.Abs(size.Y);
        if (w <= 0f || h <= 0f || tint.A == 0) return;
        var flip = new Vector2(MathF.Sign(size.X), MathF.Sign(size.Y));
        var tw = (float)s.Texture.Width;
        var th = (float)s.Texture.Height;
        if (art.Border <= 0f)
        {
            Patch(s, localToPixels, flip, -w / 2, h / 2, w / 2, -h / 2, 0, 0, tw, th, tint);
            return;
        }
        var bx = MathF.Min(art.Border * unitsPerArtUnit, w / 2f);
        var by = MathF.Min(art.Border * unitsPerArtUnit, h / 2f);
        var bt = art.Border * s.TexelsPerArtUnit;
        Span<float> xs = [-w / 2, -w / 2 + bx, w / 2 - bx, w / 2];
        Span<float> ys = [h / 2, h / 2 - by, -h / 2 + by, -h / 2];
        // The middle column and row are plain along their stretched axis by design: sample a thin strip
        // of them, so squeezing a wide middle into a few pixels does not drag in blurred mip levels.
        Span<float> us = [0, bt, tw / 2 - 1, tw / 2 + 1, tw - bt, tw];
        Span<float> vs = [0, bt, th / 2 - 1, th / 2 + 1, th - bt, th];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0.001f || ys[row] - ys[row + 1] <= 0.001f) continue;
                Patch(s, localToPixels, flip, xs[col], ys[row], xs[col + 1], ys[row + 1],
                    us[col * 2], vs[row * 2], us[col * 2 + 1], vs[row * 2 + 1], tint);
            }
    }

    private static void Patch(BakedSprite s, Matrix3x2 m, Vector2 flip, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, RlColor tint)
    {
        var th = s.Texture.Height;
        // The render texture is stored bottom row first: read it upside down.
        var source = new Rectangle(u0, th - v0, u1 - u0, -(v1 - v0));
        Painter.TexturedQuad(s.Texture, source,
            Vector2.Transform(new Vector2(x0 * flip.X, y0 * flip.Y), m),
            Vector2.Transform(new Vector2(x1 * flip.X, y0 * flip.Y), m),
            Vector2.Transform(new Vector2(x1 * flip.X, y1 * flip.Y), m),
            Vector2.Transform(new Vector2(x0 * flip.X, y1 * flip.Y), m),
            tint);
    }

    private static BakedSprite BakeOne(SpriteArt art)
    {
        var q = art.TextureLongSide / MathF.Max(art.Width, art.Height);
        var tw = Math.Max(4, (int)MathF.Round(art.Width * q));
        var th = Math.Max(4, (int)MathF.Round(art.Height * q));
        var target = LoadRenderTexture(tw, th);
        BeginTextureMode(target);
        ClearBackground(WorldPainter.ToRl(Palette.Ink with { A = 0 }));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        art.Draw(new BakingPen(q, art.Width, art.Height));
        EndBlendMode();
        EndTextureMode();
        var texture = target.Texture;
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        target.Texture = texture;
        return new BakedSprite(art, target, q);
    }

    private static void DrawPlaceholder(Pen p)
    {
        var magenta = new Color(255, 0, 255, 255);
        p.Fill(Shapes.Rect(0, 0, 64, 64), magenta);
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                if (((x + y) & 1) == 0) p.Fill(Shapes.Rect(x * 16, y * 16, 16, 16), new Color(40, 0, 40, 255));
    }

    public void Dispose()
    {
        foreach (var s in sprites.Values) UnloadRenderTexture(s.Target);
        sprites.Clear();
        UnloadRenderTexture(placeholder.Target);
    }
}

/// <summary>A sprite's texture (a render texture, so stored upside down) and how it was baked.</summary>
public sealed record BakedSprite(SpriteArt Art, RenderTexture2D Target, float TexelsPerArtUnit)
{
    public Texture2D Texture => Target.Texture;
}
