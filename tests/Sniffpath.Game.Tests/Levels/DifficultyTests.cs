using Sniffpath.Game.Replay;

namespace Sniffpath.Game.Tests.Levels;

public sealed class DifficultyTests
{
    [Theory]
    [InlineData("[]", 0)]
    // Held from the first entry on and never let go: one stroke, however the direction turns.
    [InlineData("""[ {"t": 0, "x": 1, "y": 0}, {"t": 1, "x": 0, "y": 1}, {"t": 2, "x": -0.5, "y": -0.5} ]""", 1)]
    // Held, released, held again, released: two.
    [InlineData("""[ {"t": 0.2, "x": 1, "y": 0}, {"t": 1, "x": 0, "y": 0}, {"t": 1.5, "x": 0, "y": -1}, {"t": 3, "x": 0, "y": 0} ]""", 2)]
    // A rest entry repeated is still one release.
    [InlineData("""[ {"t": 0, "x": 1, "y": 0}, {"t": 1, "x": 0, "y": 0}, {"t": 1.2, "x": 0, "y": 0}, {"t": 2, "x": 1, "y": 0} ]""", 2)]
    // A stick inside the joystick's dead zone is at rest: a drift there neither starts nor breaks a stroke.
    [InlineData("""[ {"t": 0, "x": 0.05, "y": 0.05}, {"t": 1, "x": 1, "y": 0}, {"t": 2, "x": 0.1, "y": 0}, {"t": 3, "x": 0, "y": 1} ]""", 2)]
    // A rest and a hold at the same moment: the stick is never let go in between.
    [InlineData("""[ {"t": 0, "x": 1, "y": 0}, {"t": 1, "x": 0, "y": 0}, {"t": 1, "x": 0, "y": 1} ]""", 1)]
    public void Strokes_count_each_hold_after_a_release(string json, int strokes)
    {
        Assert.Equal(strokes, Difficulty.Strokes(InputScript.Parse(json)));
    }

    [Fact]
    public void Strokes_after_the_end_of_the_run_do_not_count()
    {
        var script = InputScript.Parse("""[ {"t": 0, "x": 1, "y": 0}, {"t": 1, "x": 0, "y": 0}, {"t": 2, "x": 1, "y": 0}, {"t": 3, "x": 0, "y": 0}, {"t": 4, "x": 1, "y": 0} ]""");
        Assert.Equal(2, Difficulty.Strokes(script, until: 2.5));
        Assert.Equal(3, Difficulty.Strokes(script));
    }

    [Theory]
    // Sixty levels: 1-20 against 41-60.
    [InlineData(60, 1, 20, 41, 60)]
    // Fewer: the last twenty shipped, which may overlap the first.
    [InlineData(45, 1, 20, 26, 45)]
    [InlineData(20, 1, 20, 1, 20)]
    [InlineData(7, 1, 7, 1, 7)]
    // More than sixty still compares 41-60.
    [InlineData(70, 1, 20, 41, 60)]
    public void The_ranges_follow_the_number_of_levels(int count, int firstFrom, int firstTo, int lastFrom, int lastTo)
    {
        var runs = Enumerable.Range(0, count).ToDictionary(i => i, i => ((double)(i + 1), i % 4));
        var d = Difficulty.Of(count, runs)!;
        Assert.Equal((firstFrom, firstTo, lastFrom, lastTo), (d.FirstFrom, d.FirstTo, d.LastFrom, d.LastTo));
        // Level N takes N seconds here, so each median is the middle of its range.
        Assert.Equal((firstFrom + firstTo) / 2.0, d.FirstMedianSeconds, 6);
        Assert.Equal((lastFrom + lastTo) / 2.0, d.LastMedianSeconds, 6);
        Assert.Contains($"levels {lastFrom}-{lastTo} against", d.ToString());
    }

    [Fact]
    public void A_level_without_a_won_stars_run_is_left_out_of_its_median()
    {
        // Level 1 (index 0) failed its stars record: 2 and 4 s remain, not 0, 2 and 4.
        var d = Difficulty.Of(3, new Dictionary<int, (double, int)> { [1] = (2, 1), [2] = (4, 5) })!;
        Assert.Equal(3, d.FirstMedianSeconds, 6);
        Assert.Equal(3, d.LastMedianStrokes, 6);
        Assert.Null(Difficulty.Of(0, new Dictionary<int, (double, int)>()));
    }
}
