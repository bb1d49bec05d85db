/*
 * Feeds the key-value store files and folders it cannot fully use, and checks that values stay
 * available, that the player's bytes are preserved and that trouble is logged once rather than on
 * each write. The first test plants a damaged file before the store is constructed, because
 * loading and repair happen in the constructor. The folder and failed-write tests make the disk
 * refuse instead and watch the in-memory values and the error count. The last two call StoredJson
 * directly, for the number reading and escape repair rules.
 */
using System.Text;
using System.Text.Json;
using Sniffpath.Engine.Storage;
using Sniffpath.Engine.Tests.Core;

namespace Sniffpath.Engine.Tests.Storage;

public class DamagedStoreTests
{
    /// <summary>
    /// The value is itself JSON text but is stored as one string, so its quotes have to be escaped
    /// again inside the store file. CleanStart does that by serializing it.
    /// </summary>
    private const string Record = "{\"currentLevel\":3,\"unlockedLevels\":3,\"currentCoin\":300,\"dogSelectedId\":0,\"currentDogUnlockId\":[0]}";

    private static (Logger Log, MemoryLogSink Sink) MakeLog()
    {
        var log = new Logger();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (log, sink);
    }

    // A store file that starts with a clean "data"; what follows is damaged in one way or another.
    private static readonly byte[] CleanStart = Encoding.UTF8.GetBytes($"{{\"data\":{JsonSerializer.Serialize(Record)},\"");

    /// <summary>
    /// The files are spliced together as bytes because text that is not valid UTF-8 cannot be
    /// written as a C# string. For example, 0xC3 announces a two-byte character, but a quote
    /// follows, so the name "oth" plus that byte reads back as "oth" and one U+FFFD. The doubled
    /// backslashes put a real six-character JSON escape into the file.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        // what is wrong, the file's bytes, the key as it reads after the repair
        { "bytes that are not UTF-8 in a value", [.. CleanStart, .. "other\":\"caf"u8, 0xE9, 0xFF, .. "\"}"u8], "other" },
        { "bytes that are not UTF-8 in a name", [.. CleanStart, .. "oth"u8, 0xC3, .. "\":\"x\"}"u8], "oth\uFFFD" },
        { "a lone high surrogate escape", [.. CleanStart, .. "other\":\"\\uD800\"}"u8], "other" },
        { "a high surrogate escape before a letter", [.. CleanStart, .. "other\":\"\\uD83DA\"}"u8], "other" },
        { "a lone low surrogate escape", [.. CleanStart, .. "other\":\"x\\uDC00y\"}"u8], "other" },
        { "a broken escape in a name", [.. CleanStart, .. "oth\\uDBFFer\":\"x\"}"u8], "oth\uFFFDer" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_file_read_only_with_substitutions_keeps_its_original_bytes_aside_and_the_rest_loads(string damage, byte[] bytes, string damagedKey)
    {
        using var dir = new TempFolder();
        var (log, sink) = MakeLog();
        File.WriteAllBytes(Path.Combine(dir.Path, KeyValueStore.FileName), bytes);

        var store = new KeyValueStore(dir.Path, log);

        Assert.Equal(Record, store.GetString("data"));
        // Only the damaged key points at the kept original; a key that was read exactly reports
        // null, even though it came from the same file.
        Assert.Null(store.OriginalKeptIn("data"));
        Assert.True(store.HasKey(damagedKey), damage);
        Assert.NotNull(store.QuarantinedPath);
        Assert.Equal(store.QuarantinedPath, store.OriginalKeptIn(damagedKey));
        // Compared as bytes, since reading both as text would turn different invalid bytes into
        // the same replacement character.
        Assert.Equal(bytes, File.ReadAllBytes(store.QuarantinedPath));
        Assert.Contains(store.QuarantinedPath, Assert.Single(sink.Lines(LogLevel.Error)));

        // The next write replaces the file with clean text; the original bytes stay where they were kept.
        store.SetString("data", "next");
        Assert.Equal(bytes, File.ReadAllBytes(store.QuarantinedPath));
        // This strict decoder throws on an invalid byte, where File.ReadAllText would quietly
        // substitute one and hide the damage.
        _ = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(File.ReadAllBytes(store.FilePath));
        var again = new KeyValueStore(dir.Path, log);
        Assert.Equal("next", again.GetString("data"));
        Assert.Null(again.QuarantinedPath);
        // Both stores log to the same sink, so a count still at one shows that the second load
        // found nothing to report.
        Assert.Single(sink.Lines(LogLevel.Error));
    }

    /// <summary>
    /// The cases are names, not paths, because the real path depends on a temporary folder that
    /// exists only once the test runs.
    /// </summary>
    public static TheoryData<string> UnusableFolders => new()
    {
        "a file",
        "a folder inside a file",
        "a name too long",
        "a new folder under /proc",
        "a folder where nothing can be created",
        "a store file that is a folder",
    };

    /// <summary>
    /// Builds the obstacle for a case and returns the folder to hand to the store. The
    /// 300-character name is over the 255 that common file systems allow for one name, and
    /// /proc/self exists but takes no new files. In the last case a directory sits at the store
    /// file's own name, and Parent steps back up to the folder holding it.
    /// </summary>
    private static string Unusable(string kind, string temp) => kind switch
    {
        "a file" => Touch(Path.Combine(temp, "file")),
        "a folder inside a file" => Path.Combine(Touch(Path.Combine(temp, "file")), "sniffpath"),
        "a name too long" => Path.Combine(temp, new string('n', 300)),
        "a new folder under /proc" => "/proc/self/sniffpath-" + Guid.NewGuid().ToString("N"),
        "a folder where nothing can be created" => "/proc/self",
        "a store file that is a folder" => Directory.CreateDirectory(Path.Combine(temp, "data", KeyValueStore.FileName)).Parent!.FullName,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Returns the path so that it can be nested in Path.Combine. The test later looks for exactly
    /// this text to see that the file was left alone.
    /// </summary>
    private static string Touch(string path)
    {
        File.WriteAllText(path, "a file of the player's");
        return path;
    }

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_folder_the_store_cannot_use_is_reported_once_and_the_values_live_on_in_memory(string kind)
    {
        // Elsewhere than on Linux there is no /proc to refuse the write, so these cases end here
        // and count as passed.
        if (kind.Contains("/proc", StringComparison.Ordinal) && !OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        var folder = Unusable(kind, temp.Path);
        var (log, sink) = MakeLog();

        var store = new KeyValueStore(folder, log);
        store.SetString("data", Record);
        // The extra space makes this a different value from the one before, so it is a real change
        // and a further chance to log a second error.
        store.SetString("data", Record + " ");
        store.DeleteKey("data");
        store.SetString("other", "x");

        Assert.Equal("x", store.GetString("other"));
        Assert.Contains(folder, Assert.Single(sink.Lines(LogLevel.Error)));
        // Nothing of the player's was replaced or moved.
        foreach (var file in Directory.GetFiles(temp.Path, "*", SearchOption.AllDirectories))
            Assert.Equal("a file of the player's", File.ReadAllText(file));
        // Nothing could be read from these folders, so there must be no kept-aside copy either.
        Assert.Empty(Directory.GetFiles(temp.Path, "store.unreadable-*", SearchOption.AllDirectories));
    }

    [Fact]
    public void After_a_failed_write_only_a_write_that_succeeds_makes_the_next_failure_worth_a_line()
    {
        using var dir = new TempFolder();
        var (log, sink) = MakeLog();
        var store = new KeyValueStore(dir.Path, log);
        var blocker = Directory.CreateDirectory(store.FilePath + ".tmp"); // the temporary file cannot be made

        store.SetString("a", "1");
        store.SetString("a", "2");
        // The second failed write follows the first with no success in between, so it adds no
        // line.
        Assert.Single(sink.Lines(LogLevel.Error));

        blocker.Delete();
        store.SetString("a", "3");
        // A fresh store reads from disk, which proves that "3" was really written and not just
        // held in memory.
        Assert.Equal("3", new KeyValueStore(dir.Path).GetString("a"));
        Directory.CreateDirectory(store.FilePath + ".tmp");
        store.SetString("a", "4");
        // The successful write of "3" ended the first run of failures, so the failure of "4" is
        // logged as a new one.
        Assert.Equal(2, sink.Lines(LogLevel.Error).Count());
        // The failed write left the last good file in place, so the disk still says "3" while the
        // first store was given "4".
        Assert.Equal("3", new KeyValueStore(dir.Path).GetString("a"));
    }

    /// <summary>
    /// The value decides, not the notation: 2.5e2 is 250 and counts as whole, while 25E-1 is 2.5
    /// and does not. A whole number beyond the int range still succeeds but is clamped to the
    /// nearest limit and flagged, even 1e400, which is too large for a double. Strings and null are
    /// refused, including a quoted "2".
    /// </summary>
    [Theory]
    [InlineData("2", 2, false)]
    [InlineData("2.0", 2, false)]
    [InlineData("2.5e2", 250, false)]
    [InlineData("25E-1", null, false)]
    [InlineData("-0.0", 0, false)]
    [InlineData("-7.000", -7, false)]
    [InlineData("2147483647.0", int.MaxValue, false)]
    [InlineData("2147483648", int.MaxValue, true)]
    [InlineData("-3e10", int.MinValue, true)]
    [InlineData("1e30", int.MaxValue, true)]
    [InlineData("1e400", int.MaxValue, true)]
    [InlineData("2.5", null, false)]
    [InlineData("\"2\"", null, false)]
    [InlineData("null", null, false)]
    public void A_whole_number_is_read_by_its_value_however_it_is_written(string json, int? expected, bool outOfRange)
    {
        using var doc = JsonDocument.Parse(json);

        var whole = StoredJson.TryGetWholeNumber(doc.RootElement, out var number, out var clamped);

        Assert.Equal(expected is not null, whole);
        // When reading fails, the out number is not checked, so callers should not read a meaning
        // into it.
        if (expected is { } value) Assert.Equal(value, number);
        Assert.Equal(outOfRange, clamped);
    }

    [Theory]
    [InlineData("{\"a\":\"\\uD800\"}", "{\"a\":\"\\uFFFD\"}", 1)]
    [InlineData("{\"a\":\"\\uD83DA\"}", "{\"a\":\"\\uFFFDA\"}", 1)]
    [InlineData("{\"a\":\"\\udc00\\ud800\"}", "{\"a\":\"\\uFFFD\\uFFFD\"}", 2)]
    [InlineData("{\"\\uD800x\":1}", "{\"\\uFFFDx\":1}", 1)]
    [InlineData("{\"a\":\"\\uD83D\\uDE00 \\u00e9\"}", "{\"a\":\"\\uD83D\\uDE00 \\u00e9\"}", 0)]
    [InlineData("{\"a\":\"\\\\uD800\"}", "{\"a\":\"\\\\uD800\"}", 0)] // an escaped backslash, then letters
    [InlineData("{\"a\":\"\\\"\\uD800\"}", "{\"a\":\"\\\"\\uFFFD\"}", 1)]
    [InlineData("{\"a\":\"\\uD8", "{\"a\":\"\\uD8", 0)] // cut short: the parser says so
    public void Only_escapes_of_half_a_character_are_repaired(string text, string expected, int repaired)
    {
        Assert.Equal(expected, StoredJson.RepairEscapes(text, out var count));
        Assert.Equal(repaired, count);
    }
}
