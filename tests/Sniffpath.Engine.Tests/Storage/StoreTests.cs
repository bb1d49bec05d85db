/*
 * Checks the key-value store's promises about its file: values survive a reload, an interrupted or
 * failed write does not lose the old ones, and a file that cannot be parsed is moved aside and not
 * overwritten. The usual pattern is to write with one store and construct a second on the same
 * folder, because a store reads the disk when it is constructed. The last test covers
 * DataFolder.Default, which depends on an environment variable shared by the whole process.
 */
using System.Text.Json;
using Sniffpath.Engine.Storage;

namespace Sniffpath.Engine.Tests.Storage;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters here because
/// the last test changes an environment variable that others in the process could read.
/// </summary>
[Collection(ProcessEnvironment.Name)]
public class StoreTests
{
    private const string Record = "{\"currentLevel\":3,\"unlockedLevels\":3,\"currentCoin\":300,\"dogSelectedId\":0,\"currentDogUnlockId\":[0]}";

    private static (Logger Log, MemoryLogSink Sink) MakeLog()
    {
        var log = new Logger();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (log, sink);
    }

    [Fact]
    public void Values_survive_a_reload_and_the_file_is_a_json_object_of_strings()
    {
        using var dir = new TempFolder();
        var store = new KeyValueStore(dir.Path);
        store.SetString("data", Record);
        // A quote, a backslash, a line break and a letter outside ASCII each need care in JSON, so
        // an escaping mistake on either side would show on reload.
        store.SetString("odd", "quote \" slash \\ new\nline ü");
        store.SetString("gone", "x");
        store.DeleteKey("gone");

        var again = new KeyValueStore(dir.Path);
        Assert.Equal(Record, again.GetString("data"));
        Assert.Equal("quote \" slash \\ new\nline ü", again.GetString("odd"));
        Assert.False(again.HasKey("gone"));
        Assert.Null(again.GetString("gone"));

        // Parsed without the store, so that a matching mistake in its own reader and writer cannot
        // cancel out.
        using var doc = JsonDocument.Parse(File.ReadAllText(store.FilePath));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        Assert.All(doc.RootElement.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
        Assert.Equal(["data", "odd"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(Record, doc.RootElement.GetProperty("data").GetString());
    }

    [Theory]
    [InlineData("hook")]
    [InlineData("leftover")]
    public void An_interrupted_write_leaves_the_previous_value_readable(string how)
    {
        using var dir = new TempFolder();
        var store = new KeyValueStore(dir.Path);
        store.SetString("data", "old");
        var newText = "{\"data\":\"new\"}";
        // The hook throws after the write has begun but before the new text replaces the old file.
        // The other case leaves behind what such a crash would: a temporary file holding only the
        // first seven characters, {"data".
        if (how == "hook")
            Assert.Throws<IOException>(() => KeyValueStore.WriteAtomically(store.FilePath, newText, () => throw new IOException("power cut")));
        else
            File.WriteAllText(store.FilePath + ".tmp", newText[..7]); // half a file, as a crash leaves it

        var again = new KeyValueStore(dir.Path);
        Assert.Equal("old", again.GetString("data"));
        again.SetString("data", "newer");
        Assert.Equal("newer", new KeyValueStore(dir.Path).GetString("data"));
        // A leftover temporary file must not block later writes, and it must be gone once one has
        // succeeded.
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    /// <summary>
    /// Valid JSON is not enough: an array, a null or a bare string at the root cannot hold keys, so
    /// those files are treated like broken text or an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"data\": ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("\"data\"")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unparsable_file_is_kept_aside_logged_and_the_store_starts_empty(string content)
    {
        using var dir = new TempFolder();
        var (log, sink) = MakeLog();
        File.WriteAllText(Path.Combine(dir.Path, KeyValueStore.FileName), content);

        var store = new KeyValueStore(dir.Path, log);

        Assert.False(store.HasKey("data"));
        Assert.NotNull(store.QuarantinedPath);
        // The old content is moved aside unchanged, so a player's progress could still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllText(store.QuarantinedPath));
        Assert.NotEqual(store.FilePath, store.QuarantinedPath);
        var error = Assert.Single(sink.Lines(LogLevel.Error));
        Assert.Contains(store.QuarantinedPath, error);
        // Setting the bad file aside frees the name, so the same store can save again at once.
        store.SetString("data", Record);
        Assert.Equal(Record, new KeyValueStore(dir.Path).GetString("data"));
    }

    [Fact]
    public void Two_broken_files_in_a_row_are_both_kept()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, KeyValueStore.FileName);
        File.WriteAllText(path, "first {");
        // The constructor alone moves the broken file away, which frees the name for the second
        // one below.
        var first = new KeyValueStore(dir.Path).QuarantinedPath!;
        File.WriteAllText(path, "second {");
        var second = new KeyValueStore(dir.Path).QuarantinedPath!;

        // The two are kept within moments of each other, so the names given to kept files must
        // differ even then.
        Assert.NotEqual(first, second);
        Assert.Equal("first {", File.ReadAllText(first));
        Assert.Equal("second {", File.ReadAllText(second));
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_the_value_stays_readable_in_this_run()
    {
        using var dir = new TempFolder();
        var (log, sink) = MakeLog();
        // The store is opened before the obstacle appears, so it is the write that fails and not
        // the load.
        var store = new KeyValueStore(dir.Path, log);
        // A folder where the file should be makes the rename fail, as a read-only or full disk would.
        Directory.CreateDirectory(store.FilePath);

        store.SetString("data", Record);

        Assert.Equal(Record, store.GetString("data"));
        Assert.Contains(store.FilePath, Assert.Single(sink.Lines(LogLevel.Error)));
        // A failed rename must not leave its temporary file lying about.
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("/xdg/data", "/xdg/data/sniffpath")]
    [InlineData("relative/path", null)] // not absolute: ignored, as the base directory rules say
    [InlineData("", null)]
    public void DataFolder_honours_XDG_DATA_HOME_on_Linux(string value, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Null if the variable was not set. Passing null back in the finally block removes it
        // again, so both starting states are restored.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", value);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // A null expectation stands for the fallback, .local/share/sniffpath under the user's
            // home. That path differs between machines and so is put together here.
            Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "sniffpath"), DataFolder.Default());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
