using System.Globalization;
using System.Numerics;
using Sniffpath.Engine.Storage;
using Sniffpath.Game.Settings;

namespace Sniffpath.Game.Tests.Window;

/// <summary>
/// The real program with its real scenes in a virtual display. The program is started as
/// <c>dotnet Sniffpath.dll --data-dir DIR --frames N --screenshot FILE</c>, and for the drag also
/// <c>--trace FILE --trace-object NoiseController</c>, which write the nose tip's world position each frame.
/// </summary>
// One class per window run, so the runs go side by side, each in a display of its own.
[Trait("Category", "Window")]
public class WindowScreenshotTests
{
    [Fact]
    public void The_program_opens_its_window_and_writes_a_real_picture_as_the_screenshot()
    {
        DesktopProgram.RequireTools("Xvfb");
        using var program = new DesktopProgram();
        var shot = Path.Combine(program.Folder, "shots", "nested", "menu.png");
        var (code, output) = program.RunScript(
            DesktopProgram.Command($"--data-dir \"{program.DataDir}\" --frames 150 --screenshot \"{shot}\"") + "\n",
            TimeSpan.FromSeconds(90));

        Assert.True(code == 0, $"The program exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot at {shot}:\n{output}");
        var picture = PngPicture.Read(shot);
        Assert.Equal((720, 1280), (picture.Width, picture.Height));
        // Opaque everywhere: alpha left by the blending (text outlines) shows as stripes in image viewers.
        var seeThrough = picture.Pixels.Count(p => (p & 0xff) != 0xff);
        Assert.True(seeThrough == 0, $"{seeThrough} pixels are not opaque.");
        var counts = picture.Pixels.GroupBy(p => p).Select(g => g.Count()).OrderDescending().ToList();
        Assert.True(counts.Count >= 500, $"Only {counts.Count} distinct colours: not a drawn scene.");
        Assert.True(counts[0] < picture.Pixels.Length / 2, $"One colour covers {counts[0] * 100 / picture.Pixels.Length} % of the picture.");
        // Drawn all over, not just in a corner: every quarter of the picture has detail of its own.
        foreach (var (x0, y0) in new[] { (0, 0), (360, 0), (0, 640), (360, 640) })
        {
            var quarter = new HashSet<uint>();
            for (var y = y0; y < y0 + 640; y += 2)
                for (var x = x0; x < x0 + 360; x += 2)
                    quarter.Add(picture.At(x, y));
            Assert.True(quarter.Count >= 40, $"The quarter at ({x0}, {y0}) has only {quarter.Count} colours.");
        }
    }
}

[Trait("Category", "Window")]
public class WindowStartSizeTests
{
    [Fact]
    public void A_screen_up_to_800_pixels_tall_starts_the_game_fullscreen_until_the_player_has_a_window()
    {
        DesktopProgram.RequireTools("Xvfb");
        using var program = new DesktopProgram();
        var log = Path.Combine(program.DataDir, "sniffpath.log");

        // The window the canvas was last fitted into during one run on a screen of that size.
        string WindowOfARun(string screen)
        {
            var before = File.Exists(log) ? File.ReadAllText(log).Length : 0;
            var (code, output) = program.RunScript(
                DesktopProgram.Command($"--data-dir \"{program.DataDir}\" --frames 40") + "\n", TimeSpan.FromSeconds(90), screen);
            Assert.True(code == 0, $"The program exited with {code}:\n{output}");
            // The window takes its size a few frames after it opens: the last fit counts.
            var fitted = File.ReadAllText(log)[before..].Split('\n').Last(l => l.Contains("The canvas is drawn at", StringComparison.Ordinal));
            return fitted[(fitted.IndexOf(" in a ", StringComparison.Ordinal) + 6)..].Split(' ')[0];
        }

        Assert.Equal("1280x800", WindowOfARun("1280x800x24"));
        // Quitting from that fullscreen chose no window: the next start is fullscreen again.
        Assert.Equal("1280x800", WindowOfARun("1280x800x24"));
        // A taller screen opens a window, which is remembered; the small screen then opens it too.
        Assert.Equal("506x901", WindowOfARun("1280x1024x24"));
        Assert.NotEqual("1280x800", WindowOfARun("1280x800x24"));
    }
}

[Trait("Category", "Window")]
public class WindowDragTests
{
    [Fact]
    public void A_scripted_pointer_drag_in_the_game_moves_the_nose()
    {
        DesktopProgram.RequireTools("Xvfb", "xdotool");
        using var program = new DesktopProgram();
        var trace = Path.Combine(program.Folder, "trace.txt");
        var log = Path.Combine(program.Folder, "program.log");
        // Play gets one click and the drag one try, each waited on through the trace; a lost press
        // or drag fails the test.
        var script = $$"""
            {{program.StartToMenu("--frames 100000 --trace-object NoiseController", trace, log)}}
            xdotool mousemove --window $WID $PLAY_X $PLAY_Y
            wait_frames 2 || fail "the program stopped presenting frames"
            xdotool mousedown 1; wait_frames 2; xdotool mouseup 1
            wait_trace 'NF == 4 { found = 1 } END { exit !found }' 10 || fail "one click on Play did not start the game"
            wait_frames 30
            # A drag up and to the right from a point low in the window steers the nose.
            X=$((WIDTH * 40 / 100)); Y=$((HEIGHT * 70 / 100))
            xdotool mousemove --window $WID $X $Y; wait_frames 2
            xdotool mousedown 1; wait_frames 2
            for step in 1 2 3 4 5; do xdotool mousemove --window $WID $((X + 20 * step)) $((Y - 20 * step)); wait_frames 1; done
            wait_trace 'NF == 4 { if (!n++) { x = $3; y = $4 } else if (($3-x)^2 + ($4-y)^2 > 1) found = 1 } END { exit !found }' 10
            xdotool mouseup 1
            kill $P 2>/dev/null; wait $P 2>/dev/null
            cat "{{log}}"
            exit 0
            """;
        var (code, output) = program.RunScript(script, TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"The drag script failed ({code}):\n{output}");
        Assert.True(File.Exists(trace), $"The program wrote no trace:\n{output}");

        var positions = new List<Vector2>();
        foreach (var line in File.ReadLines(trace))
        {
            var parts = line.Split(' ');
            if (parts.Length == 4)
                positions.Add(new Vector2(float.Parse(parts[2], CultureInfo.InvariantCulture), float.Parse(parts[3], CultureInfo.InvariantCulture)));
        }
        Assert.True(positions.Count > 0,
            $"The nose (a NoiseController) never appeared: the click on Play should have started the game.\n{output}");
        var moved = positions.Max(p => Vector2.Distance(p, positions[0]));
        Assert.True(moved > 1f, $"The nose tip moved only {moved:0.00} world units during the drag.\n{output}");
    }

    /// <summary>
    /// Nothing reaches the terminal at a start: not raylib's lines, not libasound's when there is no
    /// sound card. The headless run prints only its result; the log keeps what raylib said, and a
    /// missing sound device is one line there.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_prints_nothing_but_its_result_and_a_missing_sound_device_is_one_log_line(bool window)
    {
        using var program = new DesktopProgram();
        var arguments = $"--data-dir \"{program.DataDir}\" --frames 30" + (window ? "" : " --headless");
        string output;
        if (window)
        {
            DesktopProgram.RequireTools("xvfb-run");
            var (code, printed) = program.RunScript(DesktopProgram.Command(arguments) + "\n", TimeSpan.FromSeconds(90));
            Assert.True(code == 0, $"The program exited with {code}:\n{printed}");
            output = printed;
        }
        else
        {
            var (code, printed) = program.Run(arguments, TimeSpan.FromSeconds(60));
            Assert.True(code == 0, $"The program exited with {code}:\n{printed}");
            output = printed.Replace("ran 30 frames (0.50s of game time)", "");
        }
        Assert.True(output.Trim().Length == 0, $"The start printed:\n{output}");

        var log = File.ReadAllLines(Path.Combine(program.DataDir, GameSession.LogFileName));
        Assert.DoesNotContain(log, l => l.Contains("ALSA lib", StringComparison.Ordinal));
        if (!window) return;
        Assert.Contains(log, l => l.Contains("raylib info: Initializing raylib", StringComparison.Ordinal));
        var soundLines = log.Where(l => l.Contains("AUDIO", StringComparison.Ordinal) || l.Contains("sound device", StringComparison.Ordinal)).ToList();
        if (log.Any(l => l.Contains("No sound device", StringComparison.Ordinal)))
            Assert.True(soundLines.Count == 1, "Without a sound device the log should say so once:\n" + string.Join("\n", soundLines));
    }
}

[Trait("Category", "Window")]
public class WindowQuickClickTests
{
    [Fact]
    public void A_click_whose_press_and_release_come_together_still_presses_play()
    {
        DesktopProgram.RequireTools("Xvfb", "xdotool");
        using var program = new DesktopProgram();
        var trace = Path.Combine(program.Folder, "trace.txt");
        var log = Path.Combine(program.Folder, "program.log");
        // One quick click (press and release sent back to back, as a touchpad tap arrives) on Play,
        // once the menu takes it: it must start the game.
        var script = $$"""
            {{program.StartToMenu("--frames 100000 --trace-object NoiseController", trace, log)}}
            xdotool mousemove --window $WID $PLAY_X $PLAY_Y
            wait_frames 2 || fail "the program stopped presenting frames"
            xdotool click --delay 0 1
            wait_trace 'NF == 4 { found = 1 } END { exit !found }' 10 || fail "a quick click on Play did not start the game"
            kill $P 2>/dev/null; wait $P 2>/dev/null
            cat "{{log}}"
            exit 0
            """;
        var (code, output) = program.RunScript(script, TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"The click script failed ({code}):\n{output}");
        var nose = File.Exists(trace) && File.ReadLines(trace).Any(l => l.Split(' ') is { Length: 4 } parts && parts[2] != "-");
        Assert.True(nose, $"The quick click on Play did not start the game.\n{output}");
    }

    /// <summary>
    /// The window's mode and place are remembered through the real store file: F11 in one run starts
    /// the next in fullscreen, the windowed place is kept while in it, and a place off every monitor
    /// (a screen unplugged since) opens on the screen again.
    /// </summary>
    [Fact]
    public void Fullscreen_and_the_window_place_survive_a_restart_and_an_off_screen_place_comes_back()
    {
        DesktopProgram.RequireTools("xvfb-run", "xdotool");
        using var program = new DesktopProgram();
        var trace = Path.Combine(program.Folder, "trace.txt");
        var log = Path.Combine(program.Folder, "program.log");
        var script = $$"""
            {{program.StartToMenu("--trace-object Canvas", trace, log)}}
            xdotool windowfocus $WID 2>/dev/null || true
            xdotool key --window $WID F11; wait_frames 20
            kill $P; wait $P
            cat "{{log}}"
            """;
        var (code, output) = program.RunScript(script, TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"The first run failed ({code}):\n{output}");
        var stored = StoredSettingsIn(program.DataDir);
        Assert.True(stored.Fullscreen, $"F11 was not remembered:\n{stored.ToJson()}");
        Assert.True(stored.Window is { Width: < 1280 }, $"The windowed place was not kept: {stored.Window}");

        // A place on a monitor right of this one, which is no longer there.
        stored.Fullscreen = false;
        stored.Window = new WindowPlacement(1500, 100, 450, 800);
        new KeyValueStore(program.DataDir).SetString(StoredSettings.Key, stored.ToJson());
        File.Delete(trace);
        (code, output) = program.RunScript(script.Replace("xdotool key --window $WID F11; wait_frames 20", "wait_frames 20"), TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"The second run failed ({code}):\n{output}");
        var again = StoredSettingsIn(program.DataDir).Window;
        Assert.True(again is { X: >= 0, Y: >= 0 } w && w.X + w.Width <= 1280 && w.Y + w.Height <= 1024,
            $"The window opened at {again}, not on the 1280x1024 screen.");
    }

    private static StoredSettings StoredSettingsIn(string folder)
    {
        var text = new KeyValueStore(folder).GetString(StoredSettings.Key);
        Assert.NotNull(text);
        var log = new Sniffpath.Engine.Logger();
        var read = StoredSettings.Read(text, log, null, out var repaired);
        Assert.False(repaired, text);
        return read;
    }
}

[Trait("Category", "Window")]
public class WindowReplayTests
{
    [Fact]
    public void Recorded_input_drives_the_nose_and_the_screenshot_is_taken_at_the_asked_level_time()
    {
        DesktopProgram.RequireTools("Xvfb");
        using var program = new DesktopProgram();
        var trace = Path.Combine(program.Folder, "trace.txt");
        var shot = Path.Combine(program.Folder, "at.png");
        var inputs = Path.Combine(program.Folder, "right.json");
        // Rest for 0.2 s, then push right: the nose must stay put, then move right, and the run must end at 0.75 s.
        File.WriteAllText(inputs, """[{"t": 0.2, "x": 1, "y": 0}]""");
        var args = $"--data-dir \"{program.DataDir}\" --level 0 --inputs \"{inputs}\" --screenshot-at 0.75 --screenshot \"{shot}\" " +
                   $"--frames 100000 --trace \"{trace}\" --trace-object NoiseController";
        var (code, output) = program.RunScript(DesktopProgram.Command(args) + "\n", TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"The program exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot at {shot}:\n{output}");

        var rows = File.ReadLines(trace).Select(l => l.Split(' ')).Where(p => p.Length == 4)
            .Select(p => (Time: double.Parse(p[1], CultureInfo.InvariantCulture), X: float.Parse(p[2], CultureInfo.InvariantCulture)))
            .ToList();
        Assert.NotEmpty(rows);
        // The level map spawns in the first frame, so the level's 0.75 s end at the world's 0.75 s plus that frame.
        var end = rows[^1].Time - rows[0].Time;
        Assert.InRange(end, 0.75 - 0.01, 0.75 + 1 / 60.0 + 0.01);
        var resting = rows.Where(r => r.Time - rows[0].Time < 0.2).Select(r => r.X).ToList();
        Assert.True(resting.Max() - resting.Min() < 0.01f, $"The nose moved while the recorded stick rested: {resting.Min()} to {resting.Max()}.");
        Assert.True(rows[^1].X - rows[0].X > 1f, $"The recorded push right moved the nose only from {rows[0].X} to {rows[^1].X}.");
    }
}
