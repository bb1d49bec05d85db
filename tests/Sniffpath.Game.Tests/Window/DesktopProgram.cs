using System.Diagnostics;

namespace Sniffpath.Game.Tests.Window;

/// <summary>
/// Runs the built program (Sniffpath.dll, copied next to this test assembly) in a virtual X display:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" bash -c SCRIPT</c>, where the script starts
/// <c>dotnet Sniffpath.dll ARGS</c> and may drive it with xdotool. CI installs both tools
/// (apt-get install xvfb xdotool); without them the tests fail saying so.
/// </summary>
public sealed class DesktopProgram : IDisposable
{
    public DesktopProgram()
    {
        Folder = Path.Combine(Path.GetTempPath(), "sniffpath-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DataDir = Path.Combine(Folder, "data");
    }

    /// <summary>A temporary folder of this run (removed at the end).</summary>
    public string Folder { get; }

    public string DataDir { get; }

    public static string ProgramPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Sniffpath.dll");
            Assert.True(File.Exists(path), $"The program is not built next to the tests: {path} is missing.");
            return path;
        }
    }

    public static void RequireTools(params string[] tools)
    {
        foreach (var tool in tools)
            Assert.True(FindOnPath(tool) is not null,
                $"'{tool}' is not installed; the window tests need it (apt-get install xvfb xdotool).");
    }

    private static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    /// <summary>The command line that starts the program, for use inside a script.</summary>
    public static string Command(string arguments) => $"dotnet \"{ProgramPath}\" {arguments}";

    /// <summary>Runs <paramref name="script"/> under xvfb-run; returns its exit code and everything it printed.</summary>
    public (int ExitCode, string Output) RunScript(string script, TimeSpan timeout, string screen = "1280x1024")
    {
        var scriptPath = Path.Combine(Folder, "run.sh");
        File.WriteAllText(scriptPath, "set -u\n" + script);
        var psi = new ProcessStartInfo("xvfb-run", ["-a", "-s", $"-screen 0 {screen}x24", "bash", scriptPath])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        using var process = Process.Start(psi)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The window run did not end within {timeout.TotalSeconds:0} s.\n{output.Result}\n{errors.Result}");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
