/*
 * Checks the integer ranges of GameRandom: bounds, rough evenness, empty ranges and repeatability
 * from a seed. Fixed seeds keep the sampled counts the same on each run.
 */
namespace Sniffpath.Engine.Tests.Core;

public class GameRandomTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 7)]
    [InlineData(-3, 4)]
    public void Range_is_half_open_and_hits_every_value_about_equally(int min, int max)
    {
        var random = new GameRandom(42);
        var counts = new Dictionary<int, int>();
        const int draws = 14000;
        for (var i = 0; i < draws; i++)
        {
            var v = random.Range(min, max);
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }

        // Catches a value that never came up as well as one outside the range, such as max itself.
        Assert.Equal(Enumerable.Range(min, max - min), counts.Keys.Order());
        // For 0 to 2 this is 7000 draws per value, so counts from 6300 to 7700 pass.
        var expected = draws / (double)(max - min);
        Assert.All(counts.Values, c => Assert.InRange(c, expected * 0.9, expected * 1.1));
    }

    [Fact]
    public void An_empty_range_gives_its_minimum_and_a_seed_replays_the_same_picks()
    {
        var random = new GameRandom(1);
        Assert.Equal(5, random.Range(5, 5));
        Assert.Equal(5, random.Range(5, 2));

        var a = new GameRandom(9);
        var b = new GameRandom(9);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 100)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 100)));
    }
}
