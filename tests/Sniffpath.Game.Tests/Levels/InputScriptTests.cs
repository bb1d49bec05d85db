using System.Numerics;
using Sniffpath.Game.Replay;

namespace Sniffpath.Game.Tests.Levels;

public sealed class InputScriptTests
{
    private static readonly InputScript Script = InputScript.Parse("""
        [ { "t": 0.5, "x": 1, "y": 0 }, { "t": 1.5, "x": 0, "y": 1 }, { "t": 1.5, "x": -1, "y": 0 }, { "t": 3, "x": 0, "y": 0 } ]
        """);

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
        var entries = Enumerable.Range(0, 500).Select(_ =>
        {
            t += random.Next(0, 3) * 0.01;
            return new InputScript.Entry(t, new Vector2((float)random.NextDouble(), (float)random.NextDouble()));
        }).ToList();
        var script = new InputScript(entries);
        var cursor = script.Play();
        for (var frame = -2; frame < 400; frame++)
        {
            var time = frame / 60.0;
            Assert.Equal(Reference(entries, time), cursor.At(time));
        }
        // A time earlier than the last one asked (a restart) starts the walk again.
        Assert.Equal(Reference(entries, 0.2), cursor.At(0.2));
        Assert.Equal(Vector2.Zero, new InputScript([]).Play().At(5));
    }

    private static Vector2 Reference(List<InputScript.Entry> entries, double t) =>
        entries.LastOrDefault(e => e.T <= t).Stick;

    [Fact]
    public void A_file_with_a_byte_order_mark_loads()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. """[ { "t": 0, "x": 0.5, "y": -0.5 } ]"""u8.ToArray()]);
            Assert.Equal(new Vector2(0.5f, -0.5f), InputScript.Load(path).At(1));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
