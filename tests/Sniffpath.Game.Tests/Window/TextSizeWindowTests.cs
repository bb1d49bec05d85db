using System.Globalization;
using System.Text.Json;
using Sniffpath.Engine.Storage;
using Sniffpath.Game.Settings;

namespace Sniffpath.Game.Tests.Window;

/// <summary>
/// How large the text is on a 1280 x 800 screen, the handheld PC's, as the player reads it: the real
/// program tours the menu's panels and wins the first level by keys, noting every text it draws with
/// its smallest and largest size in screen pixels (<c>--text-sizes FILE</c>), once with normal and once
/// with large text. The program is asked to quit at the end (SIGTERM), as a logout would.
/// </summary>
[Trait("Category", "Window")]
public class TextSizeWindowTests
{
    private const float BodyText = 12f;
    private const float Smallest = 9f;

    // Texts each tour must have drawn, or it went astray (a tap missed, the level was not won).
    private static readonly string[] Visited = ["Levels", "Dogs", "In use", "Keys", "Steer left: Left, A", "Level complete!", "Next", "level 1"];

    [Fact]
    public async Task Every_text_is_readable_at_1280x800_and_large_text_raises_every_one()
    {
        DesktopProgram.RequireTools("xvfb-run", "xdotool");
        // The two tours run side by side, each in a display of its own.
        var normalTour = Task.Run(() => Tour(largeText: false));
        var largeTour = Task.Run(() => Tour(largeText: true));
        var normal = await normalTour;
        var large = await largeTour;

        foreach (var (sizes, which) in new[] { (normal, "normal"), (large, "large") })
        {
            Assert.All(Visited, t => Assert.True(sizes.ContainsKey(t), $"The {which} tour never drew '{t}':\n{Show(sizes)}"));
            // Never under 9 px, not even while a text grows into place; at rest, body size at least.
            var smallest = sizes.MinBy(p => p.Value.Min);
            Assert.True(smallest.Value.Min >= Smallest, $"With {which} text, '{smallest.Key}' is drawn at {smallest.Value.Min} px:\n{Show(sizes)}");
            var settled = sizes.MinBy(p => p.Value.Max);
            Assert.True(settled.Value.Max >= BodyText, $"With {which} text, '{settled.Key}' settles at {settled.Value.Max} px:\n{Show(sizes)}");
        }
        // Layouts still fit, and every text is raised: one that had to shrink into its place shows as raised less.
        foreach (var (text, size) in normal)
        {
            if (!large.TryGetValue(text.Replace("Large text: Off", "Large text: On"), out var big)) continue;
            Assert.True(big.Max >= size.Max * 1.15f, $"'{text}' is {size.Max} px with normal text and only {big.Max} px with large text.");
        }
    }

    private static Dictionary<string, (float Min, float Max)> Tour(bool largeText)
    {
        using var program = new DesktopProgram();
        if (largeText)
        {
            var settings = new StoredSettings();
            settings.Preference.largeText = true;
            new KeyValueStore(program.DataDir).SetString(StoredSettings.Key, settings.ToJson());
        }
        var sizes = Path.Combine(program.Folder, "sizes.txt");
        var trace = Path.Combine(program.Folder, "trace.txt");
        var log = Path.Combine(program.Folder, "program.log");
        // Canvas points (x right, y up, 720 x 1280 around the centre) of the menu's buttons: Levels
        // and its close, Dogs and its close, the settings button, More, the options' Back, the settings
        // button again; then Play, the first level won by holding right, down for a moment, and Next. Every
        // wait counts frames the program presented, so a slow machine only takes longer; at the end the
        // program is asked to quit and writes the sizes as it closes.
        var script = $$"""
            {{program.StartToMenu($"--text-sizes \"{sizes}\" --trace-object Canvas", trace, log)}}
            xdotool windowfocus $WID 2>/dev/null || true
            # The canvas fills the window's height (on this screen the game starts fullscreen, with bars at the sides).
            tap() {
              xdotool mousemove --window $WID $(( (WIDTH - 720 * HEIGHT / 1280) / 2 + ($1 + 360) * HEIGHT / 1280 )) $(( (640 - $2) * HEIGHT / 1280 ))
              xdotool mousedown 1; wait_frames 4; xdotool mouseup 1; wait_frames 45
            }
            tap -165 -330; tap 0 -455; tap 165 -330; tap 0 -455; tap 290 575; tap 290 105; tap 150 -455; tap 290 575
            tap 0 -120; wait_frames 60
            xdotool keydown --window $WID Right Down; wait_frames 9; xdotool keyup --window $WID Down
            wait_frames 120; xdotool keyup --window $WID Right
            wait_frames 240
            # Next (the win panel's main button) brings the ad card that is offered between levels.
            xdotool key --window $WID Return; wait_frames 120
            kill $P; wait $P
            cat "{{log}}"
            """;
        var (code, output) = program.RunScript(script, TimeSpan.FromSeconds(120), "1280x800x24");
        Assert.True(code == 0, $"The tour failed ({code}):\n{output}");
        Assert.True(File.Exists(sizes), $"The program wrote no text sizes:\n{output}");
        return File.ReadLines(sizes).Select(l => l.Split('\t', 3))
            .ToDictionary(p => p[2], p => (float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture)));
    }

    private static string Show(Dictionary<string, (float Min, float Max)> sizes) =>
        string.Join("\n", sizes.OrderBy(p => p.Value.Min).Select(p => $"{p.Value.Min,6:0.0} {p.Value.Max,6:0.0}  {p.Key}"));
}
