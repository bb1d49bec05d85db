using System.Numerics;
using Raylib_cs;
using Sniffpath.Desktop.Drawing;
using Sniffpath.Game.Art;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Color = Sniffpath.Engine.Rendering.Color;

namespace Sniffpath.Desktop.Art;

/// <summary>
/// The art book baked into textures: each sprite is drawn once into a render texture, read back, given
/// mipmaps (a 2 x 2 box filter per level, on the processor) and kept as a plain texture with trilinear
/// filtering, so it stays smooth at any size on screen. The baked texels are kept in an
/// <see cref="ArtCache"/> file, so later starts load them instead of drawing again. Lookups of a name
/// the book lacks give a magenta placeholder and one log line per name.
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

    /// <summary>Sprites drawn in this start (the rest came from the cache).</summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// Bakes every sprite of <paramref name="book"/>, taking those the cache in <paramref name="cacheFolder"/>
    /// holds from it and writing it anew when some were missing. Needs an open window (a GL context).
    /// </summary>
    public static SpriteCatalog Bake(ArtBook book, Action<string> log, string? cacheFolder = null)
    {
        var missing = new SpriteArt("?", 64, 64, 64, 0, DrawPlaceholder);
        using var cache = cacheFolder is null ? null : ArtCache.Open(cacheFolder, log);
        var catalog = new SpriteCatalog(log, BakeOne(missing, null));
        foreach (var art in book.Entries.Values)
        {
            var cached = cache?.Load(art);
            if (cached is null) catalog.Drawn++;
            catalog.sprites[art.Name] = cached ?? BakeOne(art, cache);
        }
        cache?.Finish();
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

    /// <summary>Texels per art unit and the texture size a sprite is baked at.</summary>
    public static (float Q, int Width, int Height) BakeSize(SpriteArt art)
    {
        var q = art.TextureLongSide / MathF.Max(art.Width, art.Height);
        return (q, Math.Max(4, (int)MathF.Round(art.Width * q)), Math.Max(4, (int)MathF.Round(art.Height * q)));
    }

    private static unsafe BakedSprite BakeOne(SpriteArt art, ArtCache? cache)
    {
        var (q, tw, th) = BakeSize(art);
        var target = LoadRenderTexture(tw, th);
        BeginTextureMode(target);
        ClearBackground(WorldPainter.ToRl(Palette.Ink with { A = 0 }));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        art.Draw(new BakingPen(q, art.Width, art.Height));
        EndBlendMode();
        EndTextureMode();
        // Read back as stored (bottom row first, as every render texture), so drawing reads it the same way.
        var image = LoadImageFromTexture(target.Texture);
        UnloadRenderTexture(target);
        var levels = Mipmaps.Build(new ReadOnlySpan<byte>(image.Data, tw * th * 4), tw, th);
        UnloadImage(image);
        cache?.Add(art, tw, th, levels);
        return Upload(art, q, tw, th, levels);
    }

    /// <summary>A texture from RGBA texels with all their mipmap levels one after another.</summary>
    internal static unsafe BakedSprite Upload(SpriteArt art, float q, int width, int height, ReadOnlySpan<byte> levels)
    {
        Texture2D texture;
        fixed (byte* data = levels)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = Mipmaps.LevelCount(width, height),
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = LoadTextureFromImage(image);
        }
        SetTextureFilter(texture, TextureFilter.Trilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        return new BakedSprite(art, texture, q, IsOpaque(levels[..(width * height * 4)]));
    }

    private static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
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
        foreach (var s in sprites.Values) UnloadTexture(s.Texture);
        sprites.Clear();
        UnloadTexture(placeholder.Texture);
    }
}

/// <summary>
/// A sprite's texture (stored upside down, as the render texture it was drawn in), how it was baked,
/// and whether every texel is opaque (then nothing behind it shows through).
/// </summary>
public sealed record BakedSprite(SpriteArt Art, Texture2D Texture, float TexelsPerArtUnit, bool Opaque);
