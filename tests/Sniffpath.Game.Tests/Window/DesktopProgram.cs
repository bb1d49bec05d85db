using System.Diagnostics;

namespace Sniffpath.Game.Tests.Window;

/// <summary>
/// Runs the built program (Sniffpath.dll, copied next to this test assembly) in a virtual X display
/// of its own (Xvfb, 1280 x 1024), from a bash script that starts <c>dotnet Sniffpath.dll ARGS</c>
/// and may drive it with xdotool. CI installs both tools (apt-get install xvfb xdotool); without
/// them the tests fail saying so.
/// </summary>
public sealed class DesktopProgram : IDisposable
{
    public DesktopProgram()
    {
        DataDir = Path.Combine(Folder, "data");
    }

    /// <summary>A temporary folder of this run (removed at the end).</summary>
    public string Folder => temp.Path;

    private readonly TempFolder temp = new("window");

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

    /// <summary>
    /// Runs <paramref name="script"/> with bash in a virtual display of its own; returns its exit code
    /// and everything it printed. The display is an Xvfb that picks a free display number itself
    /// (-displayfd), so window tests may run side by side, also beside other runs on the machine.
    /// </summary>
    public (int ExitCode, string Output) RunScript(string script, TimeSpan timeout, string screen = "1280x1024x24")
    {
        var scriptPath = Path.Combine(Folder, "run.sh");
        File.WriteAllText(scriptPath, "set -u\n" + script);
        using var display = VirtualDisplay.Start(screen);
        var psi = new ProcessStartInfo("bash", [scriptPath])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("XAUTHORITY");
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

    /// <summary>Runs the program without a display (headless verbs); returns its exit code and everything it printed.</summary>
    public (int ExitCode, string Output) Run(string arguments, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo("bash", ["-c", Command(arguments)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(psi)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The run did not end within {timeout.TotalSeconds:0} s.\n{output.Result}\n{errors.Result}");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>
    /// Bash helpers for a script that started the program in the background as $P, writing its
    /// frame trace to <paramref name="trace"/> and its output to <paramref name="log"/>. Every wait
    /// watches the trace ("frame time x y", or "frame time -" while the traced object is missing),
    /// never a fixed sleep, so a slow machine only takes longer:
    /// <c>fail MESSAGE</c> stops the program and exits 2 with the end of the trace and the logs;
    /// <c>wait_trace AWK SECONDS</c> waits until the awk program over the trace exits 0;
    /// <c>wait_frames N</c> waits until N more frames were presented (so the program saw the last input);
    /// <c>open_menu</c> waits for the window and for the menu past its loading bar, then reads the
    /// window's geometry into WID, WIDTH and HEIGHT, and where Play sits into PLAY_X and PLAY_Y.
    /// </summary>
    public string TraceHelpers(string trace, string log) => $$"""
        fail() {
          echo "$1 (window ${WIDTH:-?}x${HEIGHT:-?}); the trace ends:"; tail -n 3 "{{trace}}" 2>/dev/null
          kill $P 2>/dev/null; wait $P 2>/dev/null
          grep -v '^ALSA' "{{log}}"; tail -n 20 "{{DataDir}}/sniffpath.log" 2>/dev/null; exit 2
        }
        wait_trace() {
          local end=$((SECONDS + $2))
          until awk "$1" "{{trace}}" 2>/dev/null; do
            [ $SECONDS -ge $end ] && return 1
            kill -0 $P 2>/dev/null || return 1
            sleep 0.02
          done
        }
        frames() { wc -l < "{{trace}}" 2>/dev/null || echo 0; }
        wait_frames() { local n=$(( $(frames) + $1 )); wait_trace "END { exit !(NR >= $n) }" 10; }
        open_menu() {
          WID=$(timeout 60 xdotool search --sync --name '^Sniffpath$' | head -1)
          [ -n "$WID" ] || fail "the window never appeared"
          # The menu takes Play once its loading bar has filled (about 2 s of game time); by then the
          # window has its final size, so its geometry is read afterwards.
          wait_trace 'END { exit !($2 >= 2.5) }' 60 || fail "the menu never got past its loading bar"
          eval $(xdotool getwindowgeometry --shell $WID)
          # Play sits at canvas (0, -120) of the 720 x 1280 canvas, which fills the window's height.
          PLAY_X=$((WIDTH / 2)); PLAY_Y=$((HEIGHT / 2 + 120 * HEIGHT / 1280))
        }

        """;

    /// <summary>
    /// The start of a window script: the program started in the background as $P with
    /// <paramref name="arguments"/> on this run's data folder, its frame trace in <paramref name="trace"/>
    /// and its output in <paramref name="log"/>; the <see cref="TraceHelpers"/>; then <c>open_menu</c>.
    /// </summary>
    public string StartToMenu(string arguments, string trace, string log) =>
        $"{Command($"--data-dir \"{DataDir}\" --trace \"{trace}\" {arguments}")} > \"{log}\" 2>&1 &\nP=$!\n{TraceHelpers(trace, log)}\nopen_menu";

    public void Dispose()
    {
        temp.Dispose();
    }
}

/// <summary>An Xvfb server on a display number it chose itself, stopped when disposed.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, for example ":3".</summary>
    public string Name { get; }

    public static VirtualDisplay Start(string screen = "1280x1024x24")
    {
        var psi = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var server = Process.Start(psi)!;
        _ = server.StandardError.ReadToEndAsync();
        // Xvfb writes the display number once it is ready for clients.
        var line = server.StandardOutput.ReadLineAsync();
        var number = -1;
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out number))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not start a display.");
        }
        return new VirtualDisplay(server, ":" + number);
    }

    public void Dispose()
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // It had already gone.
        }
        server.Dispose();
    }
}
