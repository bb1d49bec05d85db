using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Sniffpath.Desktop.Drawing;

/// <summary>
/// The game's font: DejaVu Sans Bold (or whatever fontconfig offers for it) loaded large with mipmaps,
/// so it stays crisp from small labels to big titles; raylib's own font when nothing is found.
/// Measurements are cached per text and size, since the same labels are measured every frame.
/// </summary>
public sealed class TextPainter : IDisposable
{
    public const int BaseSize = 72;

    /// <summary>The glyphs loaded: printable ASCII, Latin-1 letters and a few symbols the game may show.</summary>
    public const string ExtraGlyphs = "äöüÄÖÜßéèêëàâçñóòôíìúùÉÈ€£¥©®°±×÷…•←→↑↓★☆♥♪✓✗";

    private readonly Dictionary<(string, int), Vector2> measured = new();
    private readonly bool owned;

    private TextPainter(Font font, bool owned, string source)
    {
        Font = font;
        this.owned = owned;
        Source = source;
    }

    public Font Font { get; }

    /// <summary>The font file, or "raylib default".</summary>
    public string Source { get; }

    public static TextPainter Load(Action<string> log)
    {
        var path = FindFontFile();
        if (path is not null)
        {
            var codepoints = Codepoints();
            var font = LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (IsFontValid(font) && font.GlyphCount > 0)
            {
                var texture = font.Texture;
                GenTextureMipmaps(ref texture);
                SetTextureFilter(texture, TextureFilter.Trilinear);
                font.Texture = texture;
                return new TextPainter(font, owned: true, path);
            }
            log($"The font '{path}' could not be loaded; using raylib's own font.");
        }
        else log("No TrueType font was found through fontconfig; using raylib's own font.");
        return new TextPainter(GetFontDefault(), owned: false, "raylib default");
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
        if (owned) UnloadFont(Font);
    }
}
