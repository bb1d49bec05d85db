/*
 * Checks how the game treats its data folder, at two levels. The link and log tests build a World
 * in this process through NewSession and look at the files it leaves or holds open. The start-up
 * test runs the real program as a child process through RunProgram and Run, then judges its exit
 * code, its error lines and a Snapshot of the files taken before and after. The tests work under
 * one temporary root per test case, and the sessions share one loaded content library. Tests that
 * need /proc or Unix permissions return at once when not on Linux.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Sniffpath.Engine;
using Sniffpath.Engine.Content;
using Sniffpath.Engine.Storage;
using Sniffpath.Game.Platform;
using Sniffpath.Game.Tests.Window;

namespace Sniffpath.Game.Tests.Core;

/// <summary>What the game does with its data folder: the files it writes there, and folders it cannot use.</summary>
public sealed class DataFolderTests : IDisposable
{
    private const string Outsider = "a file outside the data folder\n";
    /// <summary>
    /// Well-formed JSON whose currentLevel is text where a number belongs, so it parses as JSON but
    /// does not fit the record. The other fields are plausible, which makes this a damaged save and
    /// not random bytes.
    /// </summary>
    private const string BrokenRecord = "{\"currentLevel\":\"three\",\"unlockedLevels\":3,\"currentCoin\":20,\"dogSelectedId\":0,\"currentDogUnlockId\":[0]}";

    /// <summary>
    /// Loaded on first use and kept in a static field, because xUnit makes a new instance of the
    /// class for each test case and an instance field would load the content again every time.
    /// </summary>
    private static readonly Lazy<ContentLibrary> SharedContent =
        new(() => GameSession.LoadContent(Path.Combine(AppContext.BaseDirectory, "content")));

    /// <summary>
    /// Belongs to one test case: each theory row gets its own instance of the class, hence its own
    /// folder, and Dispose gives it up when the row ends.
    /// </summary>
    private readonly TempFolder temp = new("folder");

    private string root => temp.Path;

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The caller owns the returned world and must dispose it, since the log file stays open until
    /// then. The fixed seed and deterministic ads keep runs repeatable.
    /// </summary>
    private static World NewSession(string dataDir) => GameSession.Create(new GameSessionOptions
    {
        DataDir = dataDir,
        Content = SharedContent.Value,
        Seed = 1,
        NoAds = true,
        DeterministicAds = true,
        ConsoleErrors = false,
    });

    /// <summary>
    /// The suffix decides where the second link sits: on the side file's final name, or on the
    /// temporary name written before it. Both steps of that write must refuse to follow a link.
    /// </summary>
    [Theory]
    [InlineData(".tmp")] // the side file's temporary file
    [InlineData("")] // the side file itself
    public void Links_planted_in_the_data_folder_never_carry_a_write_outside_it(string sideFileSuffix)
    {
        var data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        var outside = Directory.CreateDirectory(Path.Combine(root, "outside")).FullName;
        // Written before the links exist, so that the session finds a record it has to repair and
        // therefore has to write the side file.
        new KeyValueStore(data).SetString(Refer.DataKey, BrokenRecord);
        // The side file's name carries the first 12 hex digits (6 bytes) of the SHA-256 of the
        // record's UTF-8 text, in lower case. The test works it out itself because the link must
        // be in place before the game first uses the name.
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(BrokenRecord)))[..12].ToLowerInvariant();
        var sideFile = Path.Combine(data, $"data-unreadable-{hash}.json");
        // Each name the game writes, linked to a file outside; the analytics link dangles (nothing there yet).
        var planted = new Dictionary<string, string>
        {
            [GameSession.LogFileName] = "log-target",
            [Path.GetFileName(sideFile) + sideFileSuffix] = "side-target",
            [JsonLinesAnalytics.DefaultFileName] = "analytics-target",
        };
        foreach (var (name, target) in planted)
        {
            var path = Path.Combine(outside, target);
            // The two existing targets hold known text, so an overwrite or an append would show.
            // The third is left out, so a write that followed its link would create the file.
            if (target != "analytics-target") File.WriteAllText(path, Outsider);
            File.CreateSymbolicLink(Path.Combine(data, name), path);
        }

        using (var world = NewSession(data))
        {
            world.LoadSceneNow(0);
            world.RunFrames(15); // the registry loads, repairs and keeps the broken record
            // The analytics service reports the refused write to its caller, while the log and the
            // side file must cope with their links without stopping the session.
            Assert.ThrowsAny<IOException>(() => world.GetService<IAnalyticsService>()!.LogEvent("ads_revenue"));
            // "three" cannot be read as a number, so the repaired record falls back to level 0.
            Assert.Equal(0, Refer.instance!.currentData.currentLevel);
        }

        foreach (var target in planted.Values.Where(t => t != "analytics-target"))
            Assert.Equal(Outsider, File.ReadAllText(Path.Combine(outside, target)));
        Assert.False(File.Exists(Path.Combine(outside, "analytics-target")));
        // The side file still holds the record, as a file of the data folder's own.
        Assert.Null(new FileInfo(sideFile).LinkTarget);
        Assert.Equal(BrokenRecord, File.ReadAllText(sideFile));
    }

    /// <summary>
    /// Five sessions use the same folder in turn. A handle left open by one would show in the count
    /// after its own using block, and a log truncated at start would fail the final count of five
    /// start lines.
    /// </summary>
    [Fact]
    public void A_world_closes_its_log_file_when_disposed_however_many_are_made()
    {
        if (!OperatingSystem.IsLinux()) return; // open handles are counted through /proc
        var data = Path.Combine(root, "data");
        var logPath = Path.Combine(data, GameSession.LogFileName);

        for (var i = 0; i < 5; i++)
        {
            using (var world = NewSession(data))
            {
                world.LoadSceneNow(0);
                world.RunFrames(2);
                Assert.Equal(1, HandlesOn(logPath));
            }
            Assert.Equal(0, HandlesOn(logPath));
        }

        Assert.Equal(5, File.ReadAllLines(logPath).Count(l => l.Contains("Sniffpath started", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each entry in /proc/self/fd is a link to what that descriptor has open, so counting links
    /// with this exact target counts the open handles. The path must be absolute, as the link
    /// targets are.
    /// </summary>
    private static int HandlesOn(string path) =>
        new DirectoryInfo("/proc/self/fd").EnumerateFileSystemInfos().Count(fd =>
        {
            try { return fd.LinkTarget == path; }
            catch (IOException) { return false; } // a handle closed while the folder was read
        });

    /// <summary>
    /// These labels are also the keys of both switches in the test below. A label that neither
    /// switch knows would quietly run on the ordinary, usable data folder.
    /// </summary>
    public static TheoryData<string> UnusableFolders => new()
    {
        "a file",
        "a name too long",
        "a new folder under /proc",
        "a folder where nothing can be created",
        "a read-only folder",
        "a folder without search permission",
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void The_program_starts_on_a_data_folder_it_cannot_use_and_says_so_once(string kind)
    {
        if (!OperatingSystem.IsLinux()) return; // /proc and folder permissions as Linux has them
        var player = Path.Combine(root, "file");
        File.WriteAllText(player, "a file of the player's");
        var data = Path.Combine(root, "data");
        // A name of 300 characters is over the 255-byte limit of common Linux file systems, and
        // /proc lets no one create entries. The two permission cases fall to the default and use
        // the data folder.
        var folder = kind switch
        {
            "a file" => player,
            "a name too long" => Path.Combine(root, new string('n', 300)),
            "a new folder under /proc" => "/proc/self/sniffpath",
            "a folder where nothing can be created" => "/proc/self",
            _ => data,
        };
        // The first mode is 0555: entries can be opened but none added. The second is 0666: names
        // can be listed but nothing inside can be reached. Null means no permission change, and
        // also steers the seeding, the user switch and the expected line count below.
        UnixFileMode? mode = kind switch
        {
            "a read-only folder" => UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute,
            "a folder without search permission" => UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite,
            _ => null,
        };
        // The record must be stored while the folder is still writable. It gives the program
        // progress that it could damage.
        if (mode is not null) new KeyValueStore(data).SetString(Refer.DataKey, "{\"currentLevel\":5,\"unlockedLevels\":5,\"currentCoin\":500,\"dogSelectedId\":0,\"currentDogUnlockId\":[0]}");
        // Taken before the permissions change, because without search permission the test itself
        // might be unable to read the files.
        var before = Snapshot();

        (int Code, string Output, string Errors) run;
        if (mode is { } m)
        {
            File.SetUnixFileMode(data, m);
            try { run = RunProgram(asAnotherUser: true, "--headless", "--frames", "30", "--data-dir", folder); }
            finally { File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
        }
        else
        {
            run = RunProgram(asAnotherUser: false, "--headless", "--frames", "30", "--data-dir", folder);
        }

        var (code, output, errors) = run;
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("ran 30 frames", output, StringComparison.Ordinal);
        // Stack trace lines in .NET start this way, so the failure has to be told as a message and
        // not as a dumped exception.
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, l => Assert.StartsWith("[error] ", l));
        var storeLines = lines.Count(l => l.Contains("store", StringComparison.Ordinal) || l.Contains("data folder", StringComparison.Ordinal));
        // A folder that exists may be read without a write being needed; one that cannot be made is said at once.
        Assert.InRange(storeLines, mode is null ? 1 : 0, 1);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>Every file under the test's folder with its text: what the player had.</summary>
    private SortedDictionary<string, string> Snapshot() =>
        new(Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(Path.Combine(root, "program") + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(f => f, File.ReadAllText), StringComparer.Ordinal);

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private (int Code, string Output, string Errors) RunProgram(bool asAnotherUser, params string[] args)
    {
        string[] command = ["dotnet", DesktopProgram.ProgramPath, .. args];
        // Folder permissions do not bind root: the program then runs as nobody, who must be able to reach the folder.
        if (asAnotherUser && Environment.UserName == "root")
        {
            DesktopProgram.RequireTools("setpriv");
            // Adds read and search rights for others to those already there, since the other user
            // has to pass through this folder to reach both the data and the program copy.
            File.SetUnixFileMode(root, File.GetUnixFileMode(root) | UnixFileMode.OtherExecute | UnixFileMode.OtherRead);
            // The build output may sit under a folder only its owner can enter (a checkout in a private
            // temporary folder): nobody runs a copy of the program made inside the test's own folder.
            var program = CopyProgramForEveryone(Path.Combine(root, "program"));
            // Clearing the supplementary groups keeps root's group rights from opening the folder
            // after all. HOME is replaced because the inherited one would name a home this user
            // may not enter.
            command = ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "env", "HOME=" + Path.GetTempPath(),
                "dotnet", Path.Combine(program, Path.GetFileName(DesktopProgram.ProgramPath)), .. args];
        }
        return Run(command);
    }

    /// <summary>
    /// The copy lands in "program" under the root, between the two snapshots, which is why Snapshot
    /// leaves that folder out.
    /// </summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static string CopyProgramForEveryone(string target)
    {
        const UnixFileMode everyone = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        TempFolder.CopyTree(Path.GetDirectoryName(DesktopProgram.ProgramPath)!, target);
        // The listing does not include the target folder itself, so it is put in front. Without
        // its own search right nothing below it could be opened.
        foreach (var entry in Directory.GetFileSystemEntries(target, "*", SearchOption.AllDirectories).Prepend(target))
            File.SetUnixFileMode(entry, everyone);
        return target;
    }

    private (int Code, string Output, string Errors) Run(string[] command)
    {
        var psi = new ProcessStartInfo(command[0], command[1..])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        using var process = Process.Start(psi)!;
        // Both streams are read while the program runs. If one were left until the exit, a full
        // pipe would block the program and the wait would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The program did not end within 60 s.");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }
}
