/*
 * Converts sRGB colours into the measures used to judge whether two colours can be told apart.
 * Simulate linearises the channels, multiplies them by the matrix for one kind of vision and
 * encodes the result again. Contrast compares two luminances, while DeltaE2000 on RGB goes through
 * Lab to the overload that holds the formula. Everything is a pure function over constant tables,
 * so calls can come in any order.
 */
namespace Sniffpath.Game.Tests.Window;

public enum Vision
{
    Normal,
    Protan,
    Deutan,
    Tritan,
}

/// <summary>
/// Colour arithmetic for the accessibility checks: colour-vision simulation (Machado, Oliveira and
/// Fernandes 2009, full severity, applied to linear RGB), CIE L*a*b* (D65), the CIEDE2000 colour
/// difference and the WCAG contrast ratio.
/// </summary>
public static class ColourScience
{
    /// <summary>
    /// Rows give the output R, G and B, columns weight the input R, G and B. Each row sums to about
    /// 1, which is what leaves greys unchanged; an edited coefficient must keep that sum.
    /// </summary>
    private static readonly float[][] Protanopia =
        [[0.152286f, 1.052583f, -0.204868f], [0.114503f, 0.786281f, 0.099216f], [-0.003882f, -0.048116f, 1.051998f]];

    private static readonly float[][] Deuteranopia =
        [[0.367322f, 0.860646f, -0.227968f], [0.280085f, 0.672501f, 0.047413f], [-0.011820f, 0.042940f, 0.968881f]];

    private static readonly float[][] Tritanopia =
        [[1.255528f, -0.076749f, -0.178779f], [-0.078411f, 0.930809f, 0.147602f], [0.004733f, 0.691367f, 0.303900f]];

    /// <summary>
    /// Normal is left out because Simulate returns its input unchanged for it.
    /// </summary>
    public static readonly Vision[] Simulated = [Vision.Protan, Vision.Deutan, Vision.Tritan];

    /// <summary>
    /// Expects a channel from 0 to 255 and returns 0 to 1, with a straight segment near black and a
    /// power curve above it.
    /// </summary>
    public static double ToLinear(int channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    public static int FromLinear(double c)
    {
        // The matrices have negative entries and entries above 1, so saturated colours can land
        // outside 0 to 1; without the clamp the result could leave 0 to 255.
        c = Math.Clamp(c, 0, 1);
        var s = c <= 0.0031308 ? c * 12.92 : 1.055 * Math.Pow(c, 1 / 2.4) - 0.055;
        return (int)Math.Round(s * 255);
    }

    /// <summary>An sRGB colour as a viewer with <paramref name="vision"/> sees it.</summary>
    public static (int R, int G, int B) Simulate((int R, int G, int B) c, Vision vision)
    {
        if (vision == Vision.Normal) return c;
        var m = vision switch { Vision.Protan => Protanopia, Vision.Deutan => Deuteranopia, _ => Tritanopia };
        var r = ToLinear(c.R);
        var g = ToLinear(c.G);
        var b = ToLinear(c.B);
        return (FromLinear(m[0][0] * r + m[0][1] * g + m[0][2] * b),
            FromLinear(m[1][0] * r + m[1][1] * g + m[1][2] * b),
            FromLinear(m[2][0] * r + m[2][1] * g + m[2][2] * b));
    }

    /// <summary>WCAG relative luminance.</summary>
    public static double Luminance((int R, int G, int B) c) =>
        0.2126 * ToLinear(c.R) + 0.7152 * ToLinear(c.G) + 0.0722 * ToLinear(c.B);

    public static double Contrast((int R, int G, int B) a, (int R, int G, int B) b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        // Taking the larger luminance on top makes the order of arguments irrelevant and the
        // result at least 1. Black on white gives 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static (double L, double A, double B) Lab((int R, int G, int B) c)
    {
        var r = ToLinear(c.R);
        var g = ToLinear(c.G);
        var b = ToLinear(c.B);
        // X and Z are divided by the white point, whose Y is 1, so white gives x = y = z = 1 and
        // hence L = 100 with a and b near 0.
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        // The cube root is too steep near zero, so a line replaces it there. The two meet at t =
        // 216/24389, where both give 6/29.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        var fx = F(x);
        var fy = F(y);
        var fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>CIEDE2000 (kL = kC = kH = 1).</summary>
    public static double DeltaE2000((int R, int G, int B) first, (int R, int G, int B) second) =>
        DeltaE2000(Lab(first), Lab(second));

    public static double DeltaE2000((double L, double A, double B) first, (double L, double A, double B) second)
    {
        var (l1, a1, b1) = first;
        var (l2, a2, b2) = second;
        var c1 = Math.Sqrt(a1 * a1 + b1 * b1);
        var c2 = Math.Sqrt(a2 * a2 + b2 * b2);
        var cMean = (c1 + c2) / 2;
        // Close to 0.5 for near-greys and close to 0 for strong colours, so a is stretched by up
        // to half only where chroma is low.
        var g = 0.5 * (1 - Math.Sqrt(Math.Pow(cMean, 7) / (Math.Pow(cMean, 7) + Math.Pow(25, 7))));
        var ap1 = (1 + g) * a1;
        var ap2 = (1 + g) * a2;
        var cp1 = Math.Sqrt(ap1 * ap1 + b1 * b1);
        var cp2 = Math.Sqrt(ap2 * ap2 + b2 * b2);
        static double Hue(double b, double a)
        {
            // A grey has no hue; 0 is returned so that the mean hue below can simply add the two.
            if (a == 0 && b == 0) return 0;
            var h = Math.Atan2(b, a) * 180 / Math.PI;
            return h < 0 ? h + 360 : h;
        }
        var hp1 = Hue(b1, ap1);
        var hp2 = Hue(b2, ap2);
        var dL = l2 - l1;
        var dC = cp2 - cp1;
        // Signed hue step along the shorter way round: from 350 to 10 the raw difference is -340,
        // and adding 360 gives 20.
        double dh;
        if (cp1 * cp2 == 0) dh = 0;
        else if (Math.Abs(hp2 - hp1) <= 180) dh = hp2 - hp1;
        else if (hp2 - hp1 > 180) dh = hp2 - hp1 - 360;
        else dh = hp2 - hp1 + 360;
        // Dividing by 360 rather than 180 takes half the angle while converting to radians.
        var dH = 2 * Math.Sqrt(cp1 * cp2) * Math.Sin(dh * Math.PI / 360);
        var lMean = (l1 + l2) / 2;
        var cpMean = (cp1 + cp2) / 2;
        // The mean must also lie on the shorter arc: 350 and 10 sum to 360, so the last branch
        // gives 0, not 180. If either colour is grey, its hue is 0 and the sum is the other's hue.
        double hMean;
        if (cp1 * cp2 == 0) hMean = hp1 + hp2;
        else if (Math.Abs(hp1 - hp2) <= 180) hMean = (hp1 + hp2) / 2;
        else if (hp1 + hp2 < 360) hMean = (hp1 + hp2 + 360) / 2;
        else hMean = (hp1 + hp2 - 360) / 2;
        static double Rad(double d) => d * Math.PI / 180;
        var t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean))
            + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        var rc = 2 * Math.Sqrt(Math.Pow(cpMean, 7) / (Math.Pow(cpMean, 7) + Math.Pow(25, 7)));
        var sl = 1 + 0.015 * Math.Pow(lMean - 50, 2) / Math.Sqrt(20 + Math.Pow(lMean - 50, 2));
        var sc = 1 + 0.045 * cpMean;
        var sh = 1 + 0.015 * cpMean * t;
        // Couples the chroma and hue terms around hue 275, the blues, where dTheta peaks at 30;
        // far from there it is almost 0.
        var rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }

    /// <summary>
    /// Reads red from the top byte and drops the lowest, alpha: 0x11223344 gives (17, 34, 51).
    /// </summary>
    public static (int R, int G, int B) Rgb(uint rgba) => ((int)(rgba >> 24), (int)((rgba >> 16) & 0xff), (int)((rgba >> 8) & 0xff));
}
