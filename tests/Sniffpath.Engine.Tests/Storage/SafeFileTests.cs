/*
 * Checks that the engine's file writers do not follow a symbolic link to somebody else's file, and
 * that appending and replacing leave whole lines and whole files. PlantedLink sets the scene for
 * the link tests: a link in the writer's folder leads to a second folder, and after the write
 * AssertTargetUntouched looks at the far end. Writers meet a link in two ways: those that append
 * or create refuse with an IOException, and those that replace swap in a plain file. The remaining
 * tests cover torn lines and the moment at which the folder is flushed.
 */
using Sniffpath.Engine.Storage;
using Sniffpath.Engine.Tests.Core;

namespace Sniffpath.Engine.Tests.Storage;

public class SafeFileTests
{
    private const string TargetText = "someone else's file\n";

    /// <summary>
    /// A folder with a link planted at the name a writer uses, pointing at a file outside (or at a
    /// name outside where nothing is yet): the write must not reach the target.
    /// </summary>
    private sealed class PlantedLink : IDisposable
    {
        /// <summary>
        /// The target lives in a separate temporary folder, so a change there can only have come
        /// through the link.
        /// </summary>
        private readonly TempFolder data = new();
        private readonly TempFolder outside = new();

        /// <summary>
        /// With dangling set, the target is not created. A careless writer would then create it
        /// through the link, which a check of existing content alone would miss.
        /// </summary>
        public PlantedLink(string name, bool dangling)
        {
            Target = Path.Combine(outside.Path, "target.txt");
            if (!dangling) File.WriteAllText(Target, TargetText);
            Link = Path.Combine(data.Path, name);
            File.CreateSymbolicLink(Link, Target);
        }

        public string Folder => data.Path;

        public string Link { get; }

        public string Target { get; }

        public void AssertTargetUntouched(bool dangling)
        {
            if (dangling) Assert.False(File.Exists(Target), "a write created the file a dangling link points at");
            else Assert.Equal(TargetText, File.ReadAllText(Target));
        }

        public void Dispose()
        {
            data.Dispose();
            outside.Dispose();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_log_file_is_never_appended_through_a_link(bool dangling)
    {
        using var planted = new PlantedLink("game.log", dangling);

        // ThrowsAny also accepts types derived from IOException, so the sink is free to throw a
        // more specific one.
        Assert.ThrowsAny<IOException>(() => new FileLogSink(planted.Link));

        planted.AssertTargetUntouched(dangling);
        // LinkTarget is null for a plain file, so this shows that the refused link was left in
        // place and not replaced.
        Assert.NotNull(new FileInfo(planted.Link).LinkTarget);
    }

    /// <summary>
    /// The link is tried at both names a replacement touches: the temporary name, where the new
    /// text is written first, and the final name, which the finished file takes over.
    /// </summary>
    [Theory]
    [InlineData(KeyValueStore.FileName + ".tmp", false)]
    [InlineData(KeyValueStore.FileName + ".tmp", true)]
    [InlineData(KeyValueStore.FileName, false)]
    public void A_replaced_file_is_never_written_through_a_link(string name, bool dangling)
    {
        // Planted while the game runs: the store's clean-up of leftovers at start has already happened.
        using var planted = new PlantedLink(name, dangling);
        var path = Path.Combine(planted.Folder, KeyValueStore.FileName);
        // With the link at the temporary name, a real store file is needed as the thing to
        // replace. With the link at the final name this must be skipped, because WriteAllText
        // would follow it and change the target before the test has begun.
        if (name != KeyValueStore.FileName) File.WriteAllText(path, "{\"data\":\"before\"}");

        KeyValueStore.WriteAtomically(path, "{\"data\":\"after\"}");

        planted.AssertTargetUntouched(dangling);
        Assert.Equal("{\"data\":\"after\"}", File.ReadAllText(path));
        // The final name now holds a plain file, so a planted link there was replaced and not
        // written through.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_written_as_a_stream_is_never_written_through_a_link_at_its_temporary_name(bool dangling)
    {
        // Large caches are streamed into place rather than built in memory; they take the same road.
        using var planted = new PlantedLink("art.bin.tmp", dangling);
        var path = Path.Combine(planted.Folder, "art.bin");

        // The callback only fills the stream; Replace itself handles the temporary name and the
        // move to the final one.
        SafeFile.Replace(path, stream => stream.Write("cached"u8));

        planted.AssertTargetUntouched(dangling);
        Assert.Equal("cached", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_file_is_never_created_through_a_link(bool dangling)
    {
        using var planted = new PlantedLink("kept.json", dangling);

        // The name is already taken by the link, and a writer of new files must treat that as
        // occupied even when the link leads nowhere.
        Assert.Throws<IOException>(() => SafeFile.WriteNew(planted.Link, "mine"u8));

        planted.AssertTargetUntouched(dangling);
    }

    /// <summary>
    /// A line break is added only when the existing text does not end with one: "torn li" gets one
    /// before "one", while "earlier\n" does not.
    /// </summary>
    [Theory]
    [InlineData("", "one\n")]
    [InlineData("earlier\n", "earlier\none\n")]
    [InlineData("torn li", "torn li\none\n")]
    public void Appending_starts_on_a_line_of_its_own(string before, string after)
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "lines.txt");
        // The empty case creates no file at all, so it covers appending to a path that does not
        // exist yet.
        if (before.Length > 0) File.WriteAllText(path, before);

        // The stream must be closed before the file is read back, hence the using with its own
        // statement.
        using (var stream = SafeFile.OpenForAppend(path)) stream.Write("one\n"u8);

        Assert.Equal(after, File.ReadAllText(path));
    }

    [Fact]
    public void The_log_ends_a_line_that_a_crash_tore_before_its_first_entry()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "game.log");
        File.WriteAllText(path, "2030-01-01 10:00:00.000 INFO the last run was kil");
        var log = new Logger();
        // The sink is disposed at the end of this block, so its text is on disk before the lines
        // are read.
        using (var file = new FileLogSink(path))
        {
            log.AddSink(file);
            log.Info("next run");
        }

        var lines = File.ReadAllLines(path);
        // Had the new entry been glued to the torn one, there would be a single line.
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("the last run was kil", lines[0]);
        Assert.EndsWith("INFO  next run", lines[1]);
    }

    [Fact]
    public void Replacing_a_file_flushes_its_folder_once_the_new_file_is_in_place()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // a folder flush exists only there
        using var dir = new TempFolder();
        var store = new KeyValueStore(dir.Path);
        var seen = new List<string>();
        void Flushed(string folder)
        {
            // The event is static, so flushes from other tests can arrive here too and are
            // filtered out by folder. Reading the file inside the handler records what was in
            // place at the moment of the flush, which is how the order of move and flush becomes
            // visible.
            if (folder == Path.GetFullPath(dir.Path)) seen.Add(File.ReadAllText(store.FilePath));
        }
        SafeFile.FolderFlushed += Flushed;
        try
        {
            store.SetString("data", "first");
            store.SetString("data", "second");
        }
        finally
        {
            // A handler left on a static event would outlive this test and go on reading from a
            // deleted folder.
            SafeFile.FolderFlushed -= Flushed;
        }

        // Two writes must give two flushes, and the first already sees "first": a flush made
        // before the move would have found no file or the older text.
        Assert.Equal(2, seen.Count);
        Assert.Contains("\"first\"", seen[0]);
        Assert.Contains("\"second\"", seen[1]);
    }
}
