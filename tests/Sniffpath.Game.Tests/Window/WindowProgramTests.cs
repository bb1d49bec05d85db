using System.Globalization;
using System.Numerics;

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
            {{DesktopProgram.Command($"--data-dir \"{program.DataDir}\" --frames 100000 --trace \"{trace}\" --trace-object NoiseController")}} > "{{log}}" 2>&1 &
            P=$!
            {{program.TraceHelpers(trace, log)}}
            open_menu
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
            {{DesktopProgram.Command($"--data-dir \"{program.DataDir}\" --frames 100000 --trace \"{trace}\" --trace-object NoiseController")}} > "{{log}}" 2>&1 &
            P=$!
            {{program.TraceHelpers(trace, log)}}
            open_menu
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
}
