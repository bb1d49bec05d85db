using static Sniffpath.Game.Tests.Window.ColourScience;

namespace Sniffpath.Game.Tests.Window;

/// <summary>The colour arithmetic the screen checks stand on, against published reference values.</summary>
public class ColourScienceTests
{
    // Pairs from Sharma, Wu and Dalal's CIEDE2000 test data, covering the hue wrap-around and the blue-region rotation.
    [Theory]
    [InlineData(50.0000, 2.6772, -79.7751, 50.0000, 0.0000, -82.7485, 2.0425)]
    [InlineData(50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0009, 7.1792)]
    [InlineData(50.0000, 2.5000, 0.0000, 73.0000, 25.0000, -18.0000, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    [InlineData(2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void The_colour_difference_matches_the_reference_data(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, DeltaE2000((l1, a1, b1), (l2, a2, b2)), 3);
        Assert.Equal(expected, DeltaE2000((l2, a2, b2), (l1, a1, b1)), 3);
    }

    [Theory]
    [InlineData(0xffffff, 0x000000, 21.0)]
    [InlineData(0x777777, 0xffffff, 4.48)]
    [InlineData(0xfff3dc, 0xfff4c2, 1.01)]
    public void Contrast_is_the_ratio_of_relative_luminances(int first, int second, double expected)
    {
        static (int, int, int) Rgb(int hex) => (hex >> 16, (hex >> 8) & 0xff, hex & 0xff);
        Assert.Equal(expected, Contrast(Rgb(first), Rgb(second)), 2);
    }

    [Fact]
    public void Simulated_vision_keeps_greys_and_folds_the_confused_colours_together()
    {
        foreach (var vision in Simulated)
            foreach (var grey in new[] { 0, 64, 128, 200, 255 })
            {
                var seen = Simulate((grey, grey, grey), vision);
                Assert.InRange(seen.R, grey - 2, grey + 2);
                Assert.InRange(seen.G, grey - 2, grey + 2);
                Assert.InRange(seen.B, grey - 2, grey + 2);
            }
        // Red and green are far apart for normal vision and close for protan and deutan; blue and
        // green stay apart for them but come together for tritan.
        var red = (200, 60, 40);
        var olive = (110, 110, 40);
        Assert.True(DeltaE2000(red, olive) > 30);
        Assert.True(DeltaE2000(Simulate(red, Vision.Deutan), Simulate(olive, Vision.Deutan)) < DeltaE2000(red, olive) / 2);
        Assert.True(DeltaE2000(Simulate(red, Vision.Protan), Simulate(olive, Vision.Protan)) < DeltaE2000(red, olive) / 2);
        var blue = (60, 120, 220);
        var teal = (40, 160, 170);
        Assert.True(DeltaE2000(Simulate(blue, Vision.Tritan), Simulate(teal, Vision.Tritan)) < DeltaE2000(blue, teal));
    }
}
