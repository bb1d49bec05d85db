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
    private const string BrokenRecord = "{\"currentLevel\":\"three\",\"unlockedLevels\":3,\"currentCoin\":20,\"dogSelectedId\":0,\"currentDogUnlockId\":[0]}";

    private static readonly Lazy<ContentLibrary> SharedContent =
        new(() => GameSession.LoadContent(Path.Combine(AppContext.BaseDirectory, "content")));

    private readonly string root = Directory.CreateTempSubdirectory("sniffpath-folder-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private World NewSession(string dataDir) => GameSession.Create(new GameSessionOptions
    {
        DataDir = dataDir,
        Content = SharedContent.Value,
        Seed = 1,
        NoAds = true,
        DeterministicAds = true,
        ConsoleErrors = false,
    });

    [Theory]
    [InlineData(".tmp")] // the side file's temporary file
    [InlineData("")] // the side file itself
    public void Links_planted_in_the_data_folder_never_carry_a_write_outside_it(string sideFileSuffix)
    {
        var data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        var outside = Directory.CreateDirectory(Path.Combine(root, "outside")).FullName;
        new KeyValueStore(data).SetString(Refer.DataKey, BrokenRecord);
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
            if (target != "analytics-target") File.WriteAllText(path, Outsider);
            File.CreateSymbolicLink(Path.Combine(data, name), path);
        }

        using (var world = NewSession(data))
        {
            world.LoadSceneNow(0);
            world.RunFrames(15); // the registry loads, repairs and keeps the broken record
            Assert.ThrowsAny<IOException>(() => world.GetService<IAnalyticsService>()!.LogEvent("ads_revenue"));
            Assert.Equal(0, Refer.instance!.currentData.currentLevel);
        }

        foreach (var target in planted.Values.Where(t => t != "analytics-target"))
            Assert.Equal(Outsider, File.ReadAllText(Path.Combine(outside, target)));
        Assert.False(File.Exists(Path.Combine(outside, "analytics-target")));
        // The side file still holds the record, as a file of the data folder's own.
        Assert.Null(new FileInfo(sideFile).LinkTarget);
        Assert.Equal(BrokenRecord, File.ReadAllText(sideFile));
    }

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

    private static int HandlesOn(string path) =>
        new DirectoryInfo("/proc/self/fd").EnumerateFileSystemInfos().Count(fd =>
        {
            try { return fd.LinkTarget == path; }
            catch (IOException) { return false; } // a handle closed while the folder was read
        });

    public static TheoryData<string> UnusableFolders => new()
    {
        "a file",
        "a name too long",
        "a new folder under /proc",
        "a folder where nothing can be created",
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void The_program_starts_on_a_data_folder_it_cannot_use_and_says_so_once(string kind)
    {
        var player = Path.Combine(root, "file");
        File.WriteAllText(player, "a file of the player's");
        var folder = kind switch
        {
            "a file" => player,
            "a name too long" => Path.Combine(root, new string('n', 300)),
            "a new folder under /proc" => "/proc/self/sniffpath",
            _ => "/proc/self",
        };

        var (code, output, errors) = RunProgram("--headless", "--frames", "30", "--data-dir", folder);

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("ran 30 frames", output, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("store", StringComparison.Ordinal) || l.Contains("data folder", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.StartsWith("[error] ", l));
        Assert.Equal("a file of the player's", File.ReadAllText(player));
        Assert.Single(Directory.GetFileSystemEntries(root));
    }

    private (int Code, string Output, string Errors) RunProgram(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet", [DesktopProgram.ProgramPath, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        using var process = Process.Start(psi)!;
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
