/*
 * Checks the analytics log that appends events as JSON lines, by writing through LogEvent and
 * reading the files back with a JSON parser. The tests cover the line format, the size bound with
 * its second file, writes from several threads, recovery after a torn line and a write that fails.
 */
using System.Text.Json;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game.Tests.Ads;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the tests do not see one
    /// another's log files.
    /// </summary>
    private readonly TempFolder temp = new("analytics");
    private string folder => temp.Path;

    public void Dispose()
    {
        temp.Dispose();
    }

    [Fact]
    public void Each_event_is_one_json_line_with_its_name_and_text_parameters()
    {
        var clock = new DateTimeOffset(2030, 5, 17, 12, 30, 0, TimeSpan.FromHours(2));
        var analytics = new JsonLinesAnalytics(Path.Combine(folder, "analytics.jsonl"), clock: new Sniffpath.Engine.WallClock(() => clock));

        analytics.LogEvent("ads_revenue", [new AnalyticsParameter("Banner_click", "OnAdClicked")]);
        analytics.LogEvent("game_open");
        // The line breaks in the name and the value must be escaped, or this event would spread
        // over more than one line.
        analytics.LogEvent("with \"quotes\"\n", [new AnalyticsParameter("a/b", "line\nbreak")]);

        var lines = File.ReadAllLines(analytics.Path);
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("ads_revenue", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("OnAdClicked", first.RootElement.GetProperty("parameters").GetProperty("Banner_click").GetString());
        // DateTimeOffset equality compares instants, so this checks the moment written and not the
        // offset it was written with.
        Assert.Equal(clock, first.RootElement.GetProperty("time").GetDateTimeOffset());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.False(second.RootElement.TryGetProperty("parameters", out _));
        using var third = JsonDocument.Parse(lines[2]);
        Assert.Equal("line\nbreak", third.RootElement.GetProperty("parameters").GetProperty("a/b").GetString());
    }

    [Fact]
    public void The_file_stays_within_its_bound_by_moving_a_full_file_aside()
    {
        const long bound = 1024;
        var analytics = new JsonLinesAnalytics(Path.Combine(folder, "analytics.jsonl"), bound);

        // Name and parameter alone take over 40 bytes an event, so 200 events pass 8000 bytes and
        // fill the 1024 byte bound several times.
        for (var i = 0; i < 200; i++)
            analytics.LogEvent("ads_revenue", [new AnalyticsParameter("n", i.ToString(System.Globalization.CultureInfo.InvariantCulture))]);

        Assert.InRange(new FileInfo(analytics.Path).Length, 1, bound);
        Assert.InRange(new FileInfo(analytics.OldPath).Length, 1, bound);
        var current = File.ReadAllLines(analytics.Path);
        Assert.Equal("199", JsonDocument.Parse(current[^1]).RootElement.GetProperty("parameters").GetProperty("n").GetString());
        // The old file comes first because its events are older. With 18 events kept, for example,
        // the numbers must run from 182 to 199.
        var kept = File.ReadAllLines(analytics.OldPath).Concat(current)
            .Select(l => int.Parse(JsonDocument.Parse(l).RootElement.GetProperty("parameters").GetProperty("n").GetString()!, System.Globalization.CultureInfo.InvariantCulture))
            .ToList();
        // The two files hold the latest events, in order, without a gap.
        Assert.Equal(Enumerable.Range(200 - kept.Count, kept.Count), kept);
    }

    [Fact]
    public void Events_from_several_threads_each_arrive_as_a_whole_line()
    {
        var analytics = new JsonLinesAnalytics(Path.Combine(folder, "analytics.jsonl"));

        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 40; i++) analytics.LogEvent("ads_revenue", [new AnalyticsParameter("thread", t.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        });

        var lines = File.ReadAllLines(analytics.Path);
        Assert.Equal(320, lines.Length);
        // Parse throws on a line that is cut or mixed with another, so parsing is the whole check.
        foreach (var line in lines) JsonDocument.Parse(line).Dispose();
    }

    [Fact]
    public void An_event_after_a_torn_last_line_starts_on_a_line_of_its_own()
    {
        var analytics = new JsonLinesAnalytics(Path.Combine(folder, "analytics.jsonl"));
        analytics.LogEvent("game_open");
        // A crash or a full disk cut the next event short.
        File.AppendAllText(analytics.Path, "{\"time\":\"2030-05-17T12:30:00+02:00\",\"ev");

        // The torn text has no line break at its end, so the logger must add one first or this
        // event would be lost in the broken line. The count of four also rules out blank lines.
        analytics.LogEvent("ads_revenue", [new AnalyticsParameter("Banner_click", "OnAdClicked")]);
        analytics.LogEvent("game_open");

        var lines = File.ReadAllLines(analytics.Path);
        Assert.Equal(4, lines.Length);
        Assert.EndsWith("\"ev", lines[1]);
        Assert.Equal("ads_revenue", JsonDocument.Parse(lines[2]).RootElement.GetProperty("event").GetString());
        Assert.Equal("game_open", JsonDocument.Parse(lines[3]).RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void A_write_that_cannot_be_done_throws_so_the_bridge_can_log_it()
    {
        Directory.CreateDirectory(Path.Combine(folder, "analytics.jsonl"));
        // A folder occupies the file's path. The constructor must still succeed, as the failure is
        // expected from LogEvent, and its exception type may be either of two.
        var analytics = new JsonLinesAnalytics(Path.Combine(folder, "analytics.jsonl"));

        var e = Assert.ThrowsAny<Exception>(() => analytics.LogEvent("ads_revenue", [new AnalyticsParameter("Banner_click", "OnAdClicked")]));
        Assert.True(e is IOException or UnauthorizedAccessException, e.ToString());
    }
}
