using System.Globalization;

namespace Sniffpath.Engine.Rendering;

/// <summary>An sRGB colour with alpha, 8 bits a channel. Content writes it as "#rrggbb" or "#rrggbbaa".</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color Parse(string text)
    {
        if (!TryParse(text, out var c)) throw new FormatException($"'{text}' is not a colour (#rrggbb or #rrggbbaa).");
        return c;
    }

    public static bool TryParse(string text, out Color color)
    {
        color = default;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xff;
        color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public Color WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(alpha * 255f, 0f, 255f) };

    /// <summary>The same colour with its alpha multiplied by <paramref name="alpha"/>.</summary>
    public Color Fade(float alpha) => this with { A = (byte)Math.Clamp(A * alpha, 0f, 255f) };

    /// <summary>Red, green and blue multiplied by <paramref name="factor"/> (below 1 darker), alpha kept.</summary>
    public Color Shade(float factor) => new(
        (byte)Math.Clamp(R * factor, 0f, 255f),
        (byte)Math.Clamp(G * factor, 0f, 255f),
        (byte)Math.Clamp(B * factor, 0f, 255f),
        A);

    /// <summary>Towards black (<paramref name="factor"/> down to -1) or white (up to 1), alpha kept.</summary>
    public Color Brightness(float factor)
    {
        factor = Math.Clamp(factor, -1f, 1f);
        float r = R, g = G, b = B;
        if (factor < 0f)
        {
            var keep = 1f + factor;
            (r, g, b) = (r * keep, g * keep, b * keep);
        }
        else
        {
            (r, g, b) = ((255f - r) * factor + r, (255f - g) * factor + g, (255f - b) * factor + b);
        }
        return new Color((byte)r, (byte)g, (byte)b, A);
    }

    /// <summary>The colour <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/> (t clamped to [0, 1]).</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            (byte)(a.A + (b.A - a.A) * t));
    }

    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}{A:x2}";
}
