/*
 * Checks colour operations against expected values, channel by channel. The rows of Cases run each
 * operation while the data is built, so the test method only compares two finished colours and
 * uses the first column to name a failure.
 */
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Engine.Tests.Rendering;

/// <summary>The colour arithmetic the game's art is written with.</summary>
public class ColorTests
{
    /// <summary>
    /// Fractions are dropped, not rounded: brightening 100 by 0.5 goes half way to 255, which is
    /// 177.5, and gives 177. In the same way 255 * 0.25 is 63.75 and gives 63.
    /// </summary>
    public static TheoryData<string, Color, Color> Cases => new()
    {
        { "fade halves alpha", new Color(10, 20, 30, 200).Fade(0.5f), new Color(10, 20, 30, 100) },
        { "fade never passes opaque", new Color(10, 20, 30).Fade(3f), new Color(10, 20, 30) },
        { "shade darkens, keeps alpha", new Color(200, 100, 50, 128).Shade(0.5f), new Color(100, 50, 25, 128) },
        { "shade clamps at white", new Color(200, 100, 50).Shade(2f), new Color(255, 200, 100) },
        { "brightness down towards black", new Color(200, 100, 50).Brightness(-0.18f), new Color(164, 82, 41) },
        { "brightness up towards white", new Color(100, 0, 255, 7).Brightness(0.5f), new Color(177, 127, 255, 7) },
        { "brightness past -1 is black", new Color(200, 100, 50).Brightness(-4f), new Color(0, 0, 0) },
        { "lerp a quarter of the way", Color.Lerp(new Color(0, 0, 0, 0), new Color(200, 100, 40, 255), 0.25f), new Color(50, 25, 10, 63) },
        { "lerp clamps t", Color.Lerp(new Color(0, 0, 0), new Color(200, 100, 40), 7f), new Color(200, 100, 40) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Colour_arithmetic(string what, Color actual, Color expected) => Assert.True(expected == actual, $"{what}: {actual} instead of {expected}");
}
