using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Sniffpath.Desktop.Drawing;

/// <summary>
/// The game's font: DejaVu Sans Bold (or whatever fontconfig offers for it) loaded large with mipmaps,
/// so it stays crisp from small labels to big titles; raylib's own font when nothing is found.
/// Measurements are cached per text and size, since the same labels are measured every frame. An
/// outlined label (a ring of copies, a drop and the fill: 12 to 26 draws) that is drawn the same way
/// in two frames running is baked into a texture of its own between frames and then drawn as one
/// quad; a moving or animating label keeps being drawn directly.
/// </summary>
public sealed class TextPainter : IDisposable
{
    public const int BaseSize = 72;

    /// <summary>The glyphs loaded: printable ASCII, Latin-1 letters and a few symbols the game may show.</summary>
    public const string ExtraGlyphs = "äöüÄÖÜßéèêëàâçñóòôíìúùÉÈ€£¥©®°±×÷…•←→↑↓★☆♥♪✓✗";

    private readonly Dictionary<(string, int), Vector2> measured = new();
    private readonly bool owned;

    /// <summary>Sub-pixel steps a baked label's position keeps (its texture is drawn on whole pixels).</summary>
    private const int PositionSteps = 8;
    private const int MaxLabels = 256;
    private const int UnusedFrames = 120;

    private readonly record struct LabelKey(string Text, float Size, uint Color, uint Outline, int FracX, int FracY);

    private sealed class Label
    {
        public RenderTexture2D Layer;
        public float Pad;
        public int SeenFrame;
        public bool Baked;
        public bool Wanted;
    }

    private readonly Dictionary<LabelKey, Label> labels = new();
    private readonly List<LabelKey> goneLabels = new();
    private int frame;

    private TextPainter(Font font, bool owned, string source)
    {
        Font = font;
        this.owned = owned;
        Source = source;
    }

    public Font Font { get; }

    /// <summary>The font file, or "raylib default".</summary>
    public string Source { get; }

    /// <summary>Loads the font; <paramref name="fontFile"/> is the look-up of <see cref="FindFontFile"/>, begun early by the caller.</summary>
    public static TextPainter Load(Action<string> log, Task<string?>? fontFile = null)
    {
        var path = fontFile is null ? FindFontFile() : fontFile.GetAwaiter().GetResult();
        if (path is not null)
        {
            var codepoints = Codepoints();
            var font = LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (IsFontValid(font) && font.GlyphCount > 0)
            {
                font.Texture = WithMipmaps(font.Texture);
                return new TextPainter(font, owned: true, path);
            }
            log($"The font '{path}' could not be loaded; using raylib's own font.");
        }
        else log("No TrueType font was found through fontconfig; using raylib's own font.");
        return new TextPainter(GetFontDefault(), owned: false, "raylib default");
    }

    /// <summary>
    /// The atlas again with mipmaps made on the processor (the driver's own generation is slow on a
    /// software renderer), filtered trilinear.
    /// </summary>
    private static unsafe Texture2D WithMipmaps(Texture2D atlas)
    {
        var image = LoadImageFromTexture(atlas);
        var channels = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (channels == 0 || image.Data == null)
        {
            UnloadImage(image);
            GenTextureMipmaps(ref atlas);
            SetTextureFilter(atlas, TextureFilter.Trilinear);
            return atlas;
        }
        var levels = Sniffpath.Desktop.Art.Mipmaps.Build(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels), image.Width, image.Height, channels);
        Texture2D texture;
        fixed (byte* data = levels)
        {
            var withLevels = image with { Data = data, Mipmaps = Sniffpath.Desktop.Art.Mipmaps.LevelCount(image.Width, image.Height) };
            texture = LoadTextureFromImage(withLevels);
        }
        UnloadImage(image);
        UnloadTexture(atlas);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        foreach (var r in ExtraGlyphs.EnumerateRunes()) list.Add(r.Value);
        return list.Distinct().ToArray();
    }

    /// <summary>Asks fontconfig for DejaVu Sans Bold; null when fc-match is missing or names no existing file.</summary>
    public static string? FindFontFile()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", "DejaVu Sans:style=Bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(psi);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000)) process.Kill();
            return output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    public float Spacing(float size) => size * 0.02f;

    /// <summary>The height of a lower-case x at <paramref name="size"/>: what small text is judged by.</summary>
    public float XHeight(float size)
    {
        var glyph = GetGlyphInfo(Font, 'x');
        var ratio = owned && glyph.Image.Height > 0 ? glyph.Image.Height / (float)BaseSize : 0.5f;
        return size * ratio;
    }

    public Vector2 Measure(string text, float size)
    {
        var key = (text, (int)MathF.Round(size * 4));
        if (measured.TryGetValue(key, out var v)) return v;
        if (measured.Count > 4096) measured.Clear();
        v = MeasureTextEx(Font, text, size, Spacing(size));
        measured[key] = v;
        return v;
    }

    /// <summary>One line at a top-left pixel position; with an outline, an ink rim is drawn around the letters first.</summary>
    public void Draw(string text, Vector2 topLeft, float size, RlColor color, RlColor? outline)
    {
        if (text.Length == 0 || size < 1f || color.A == 0) return;
        if (outline is not { } rim)
        {
            DrawDirect(text, topLeft, size, color, null);
            return;
        }
        var whole = new Vector2(MathF.Floor(topLeft.X), MathF.Floor(topLeft.Y));
        var fx = (int)MathF.Round((topLeft.X - whole.X) * PositionSteps);
        var fy = (int)MathF.Round((topLeft.Y - whole.Y) * PositionSteps);
        var key = new LabelKey(text, size, Pack(color), Pack(rim), fx, fy);
        if (!labels.TryGetValue(key, out var label))
        {
            if (labels.Count >= MaxLabels)
            {
                DrawDirect(text, topLeft, size, color, outline);
                return;
            }
            labels[key] = label = new Label { SeenFrame = frame };
            DrawDirect(text, topLeft, size, color, outline);
            return;
        }
        if (label.Baked)
        {
            label.SeenFrame = frame;
            Layers.DrawStraight(label.Layer, whole - new Vector2(label.Pad));
            return;
        }
        // Seen in the frame before as well: steady enough to bake before the next frame.
        label.Wanted = label.SeenFrame >= frame - 1;
        label.SeenFrame = frame;
        DrawDirect(text, topLeft, size, color, outline);
    }

    /// <summary>Between frames (no target bound): bakes the labels that were drawn the same way twice, drops unused ones.</summary>
    public void Prepare()
    {
        frame++;
        goneLabels.Clear();
        foreach (var (key, label) in labels)
        {
            if (frame - label.SeenFrame > UnusedFrames)
            {
                goneLabels.Add(key);
                continue;
            }
            if (!label.Wanted || label.Baked) continue;
            label.Wanted = false;
            Bake(key, label);
            label.Baked = true;
        }
        foreach (var key in goneLabels)
        {
            if (labels[key].Baked) UnloadRenderTexture(labels[key].Layer);
            labels.Remove(key);
        }
    }

    // Its own method, so the closure exists only when a label is baked, not for every label looked at.
    private void Bake(LabelKey key, Label label)
    {
        var size = key.Size;
        var r = MathF.Max(1.5f, size * 0.07f);
        var pad = MathF.Ceiling(r * 1.4f) + 3f;
        var measuredSize = MeasureTextEx(Font, key.Text, size, Spacing(size));
        var w = (int)MathF.Ceiling(measuredSize.X + 2 * pad + 1);
        var h = (int)MathF.Ceiling(measuredSize.Y + 2 * pad + 1);
        var at = new Vector2(pad + key.FracX / (float)PositionSteps, pad + key.FracY / (float)PositionSteps);
        label.Layer = Layers.Bake(w, h, () => DrawDirect(key.Text, at, size, Unpack(key.Color), Unpack(key.Outline)));
        Layers.Unpremultiply(label.Layer);
        label.Pad = pad;
    }

    private static uint Pack(RlColor c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);

    private static RlColor Unpack(uint v) => new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);

    private void DrawDirect(string text, Vector2 topLeft, float size, RlColor color, RlColor? outline)
    {
        var spacing = Spacing(size);
        if (outline is { } rim)
        {
            // Copies in a ring (and a half-size ring, so wide rims have no gaps), then a drop below.
            var r = MathF.Max(1.5f, size * 0.07f);
            var steps = r > 4f ? 16 : 10;
            for (var i = 0; i < steps; i++)
            {
                var (sin, cos) = MathF.SinCos(i * MathF.Tau / steps);
                DrawTextEx(Font, text, topLeft + new Vector2(cos, sin) * r, size, spacing, rim);
                if (r > 4f && (i & 1) == 0) DrawTextEx(Font, text, topLeft + new Vector2(cos, sin) * (r * 0.5f), size, spacing, rim);
            }
            DrawTextEx(Font, text, topLeft + new Vector2(0, r * 1.4f), size, spacing, rim);
        }
        DrawTextEx(Font, text, topLeft, size, spacing, color);
    }

    public void Dispose()
    {
        foreach (var label in labels.Values)
            if (label.Baked) UnloadRenderTexture(label.Layer);
        labels.Clear();
        if (owned) UnloadFont(Font);
    }
}
