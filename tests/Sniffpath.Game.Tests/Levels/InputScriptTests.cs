/*
 * Checks how a JSON stick recording is parsed and read back. A script is a list of timed entries,
 * each holding its stick value until the next one starts. It can be read in two ways: At on the
 * script looks up a single time, while Play returns a cursor that walks forward. Both must agree,
 * so the tests compare them with fixed expectations or with a plain search over the entries. The
 * remaining tests cover refused input and loading from disk.
 */
using System.Numerics;
using Sniffpath.Game.Replay;

namespace Sniffpath.Game.Tests.Levels;

public sealed class InputScriptTests
{
    private static readonly InputScript Script = InputScript.Parse("""
        [ { "t": 0.5, "x": 1, "y": 0 }, { "t": 1.5, "x": 0, "y": 1 }, { "t": 1.5, "x": -1, "y": 0 }, { "t": 3, "x": 0, "y": 0 } ]
        """);

    /// <summary>
    /// The start of an entry is inclusive: 0.4999 still reads zero and 0.5 already reads (1, 0).
    /// Before the first entry the stick is at rest, and the last entry holds without end, as 1e6
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f, 0f)]
    [InlineData(0.4999, 0f, 0f)]
    [InlineData(0.5, 1f, 0f)]
    [InlineData(1.4999, 1f, 0f)]
    // Of two entries at one time, the later one holds.
    [InlineData(1.5, -1f, 0f)]
    [InlineData(2.9, -1f, 0f)]
    [InlineData(3.0, 0f, 0f)]
    [InlineData(1e6, 0f, 0f)]
    public void The_stick_is_held_from_each_entry_until_the_next(double t, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), Script.At(t));
        Assert.Equal(new Vector2(x, y), Script.Play().At(t));
    }

    [Fact]
    public void Walking_forward_frame_by_frame_reads_what_a_lookup_at_each_time_reads()
    {
        var random = new Random(7);
        var t = 0.0;
        // Steps of 0, 0.01 or 0.02 s make some neighbours share a time, so the rule that the later
        // entry wins is exercised too. Times never decrease.
        var entries = Enumerable.Range(0, 500).Select(_ =>
        {
            t += random.Next(0, 3) * 0.01;
            return new InputScript.Entry(t, new Vector2((float)random.NextDouble(), (float)random.NextDouble()));
        }).ToList();
        var script = new InputScript(entries);
        var cursor = script.Play();
        // Frames -2 and -1 ask for times before any entry can start. At 1/60 s a frame is longer
        // than many gaps, so the cursor must sometimes pass several entries in one call.
        for (var frame = -2; frame < 400; frame++)
        {
            var time = frame / 60.0;
            Assert.Equal(Reference(entries, time), cursor.At(time));
        }
        // A time earlier than the last one asked (a restart) starts the walk again.
        Assert.Equal(Reference(entries, 0.2), cursor.At(0.2));
        Assert.Equal(Vector2.Zero, new InputScript([]).Play().At(5));
    }

    /// <summary>
    /// Finds the expected value by scanning the whole list, relying on its time order. When no
    /// entry has started, the default entry gives a zero stick.
    /// </summary>
    private static Vector2 Reference(List<InputScript.Entry> entries, double t) =>
        entries.LastOrDefault(e => e.T <= t).Stick;

    [Theory]
    [InlineData("", "not valid JSON (line 1:")]
    [InlineData("[ { \"t\": 0, \"x\": 0, \"y\": 0 }, ]", "not valid JSON (line 1:")]
    [InlineData("[ ] ]", "not valid JSON (line 1:")]
    [InlineData("[\n {\"t\": 0, \"x\": 0, \"y\": 0},\n {\"t\": 1, \"x\": 0 \"y\": 0}\n]", "not valid JSON (line 3:")]
    [InlineData("{ \"t\": 0 }", "expected a JSON array of {\"t\", \"x\", \"y\"} entries")]
    [InlineData("[ 1 ]", "entry 0 is not an object")]
    [InlineData("[ { \"t\": 0, \"x\": 0, \"y\": 0 }, { \"t\": 1, \"x\": 0 } ]", "entry 1 needs a number \"y\"")]
    [InlineData("[ { \"t\": \"0\", \"x\": 0, \"y\": 0 } ]", "entry 0 needs a number \"t\"")]
    [InlineData("[ { \"t\": 0, \"x\": [1], \"y\": 0 } ]", "entry 0 needs a number \"x\"")]
    [InlineData("[ { \"t\": 0, \"x\": 0, \"y\": 0, \"z\": 0 } ]", "entry 0 has an unknown key \"z\"")]
    [InlineData("[ { \"t\": 0, \"t\": 1, \"x\": 0, \"y\": 0 } ]", "entry 0 has \"t\" twice")]
    [InlineData("[ { \"t\": -1, \"x\": 0, \"y\": 0 } ]", "entry 0: t must not be negative")]
    [InlineData("[ { \"t\": 2, \"x\": 0, \"y\": 0 }, { \"t\": 1, \"x\": 0, \"y\": 0 } ]", "entry 1: t 1 is before the previous entry's")]
    [InlineData("[ { \"t\": 0, \"x\": 1.5, \"y\": 0 } ]", "entry 0: x and y must lie in [-1, 1]")]
    [InlineData("[ { \"t\": 1e400, \"x\": 0, \"y\": 0 } ]", "entry 0 needs a number \"t\"")]
    public void A_broken_file_is_refused_with_the_entry_and_what_is_wrong(string text, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "in.json"));
        Assert.StartsWith("in.json: " + message, e.Message);
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_loads()
    {
        var path = Path.GetTempFileName();
        try
        {
            // Writes the three UTF-8 mark bytes by hand, because a u8 literal has none. The entry
            // at 0 still holds at time 1, which is what is read back.
            File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. """[ { "t": 0, "x": 0.5, "y": -0.5 } ]"""u8.ToArray()]);
            Assert.Equal(new Vector2(0.5f, -0.5f), InputScript.Load(path).At(1));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
