/*
 * Checks how the stored star counts are read, raised and written back. The theory feeds JSON text
 * through StarsRecord.Read and compares the surviving entries, the repaired flag, the copy left in
 * the folder and the logged error. The fact builds a record in memory with Raise, then sends its
 * ToJson text through the same Read. xUnit creates a new instance per case, so each starts with an
 * empty folder and log, and Dispose deletes the folder.
 */
using Sniffpath.Engine;

namespace Sniffpath.Game.Tests.Stars;

/// <summary>The "stars" record read defensively: what can be read is kept, the rest is dropped, the original is kept aside.</summary>
public sealed class StarsRecordTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sniffpath-stars-").FullName;
    private readonly Logger log = new();
    private readonly MemoryLogSink lines = new();

    public StarsRecordTests() => log.AddSink(lines);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Clamping counts as a repair: 7 is kept as 3 and flagged. Number spelling does not: 2.0 and
    /// 3e0 are whole, so they read as 2 and 3 unflagged, while 1.5 is dropped.
    /// </summary>
    [Theory]
    [InlineData("{}", "", false)]
    [InlineData("{\"Level01\":3,\"Level02\":0}", "Level01=3,Level02=0", false)]
    [InlineData("{\"Level01\":2,\"Level02\":\"three\"}", "Level01=2", true)]
    [InlineData("{\"Level01\":7}", "Level01=3", true)]
    [InlineData("{\"Level01\":2.0,\"Level02\":3e0}", "Level01=2,Level02=3", false)]
    [InlineData("{\"Level\\uD800\":2,\"Level01\":1}", "Level01=1", true)]
    [InlineData("{\"Level01\":-1,\"Level02\":1.5,\"Level03\":null,\"Level04\":1}", "Level04=1", true)]
    [InlineData("[1, 2, 3]", "", true)]
    [InlineData("{\"Level01\":2", "", true)]
    [InlineData("", "", true)]
    public void Reads_what_it_can_and_keeps_the_original_aside_when_it_had_to_change_anything(string stored, string expected, bool repaired)
    {
        var record = StarsRecord.Read(stored, log, folder, out var wasRepaired);
        Assert.Equal(expected, string.Join(",", record.Best.Select(kv => $"{kv.Key}={kv.Value}")));
        Assert.Equal(repaired, wasRepaired);
        var kept = Directory.GetFiles(folder, "stars-unreadable-*.json");
        if (repaired)
        {
            // Single fails on zero or several copies, so one repair must leave exactly one file,
            // holding the text as it was before the repair.
            Assert.Equal(stored, File.ReadAllText(Assert.Single(kept)));
            Assert.Contains(lines.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("stars record", StringComparison.Ordinal));
        }
        else
        {
            Assert.Empty(kept);
        }
    }

    [Fact]
    public void A_best_only_rises_and_is_written_as_one_compact_object()
    {
        var record = new StarsRecord();
        Assert.Equal(0, record.BestOf("Level05"));
        Assert.True(record.Raise("Level05", 2));
        Assert.False(record.Raise("Level05", 1));
        Assert.False(record.Raise("Level05", 2));
        Assert.True(record.Raise("Level01", 9)); // clamped to three
        Assert.Equal(3, record.BestOf("Level01"));
        Assert.Equal(5, record.Total);
        // Level05 was raised first yet Level01 is written first, so the output does not follow
        // insertion order.
        Assert.Equal("{\"Level01\":3,\"Level05\":2}", record.ToJson());
        var again = StarsRecord.Read(record.ToJson(), log, folder, out var repaired);
        Assert.False(repaired);
        Assert.Equal(record.Best, again.Best);
    }
}
