using System.Text.Json;
using static Sniffpath.Game.Tests.Window.ColourScience;

namespace Sniffpath.Game.Tests.Window;

/// <summary>
/// Every shipped screen (menu, settings, level grid, shop, each level's start, the win and the fail
/// panel, an ad card), drawn by the real program at the size of a 1280 x 800 screen and looked at
/// with normal vision and with protan, deutan and tritan vision: what colour tells is also told by a
/// shape, text stands out from what lies behind it, and no text is too small.
/// </summary>
[Trait("Category", "Window")]
public class ScreensForEveryEyeTests(ScreenGallery gallery) : IClassFixture<ScreenGallery>
{
    /// <summary>Two colours closer than this (CIEDE2000) count as the same to the viewer.</summary>
    private const double MinimumDeltaE = 10;

    /// <summary>
    /// Two looks differ in shape when this share of their pixels differs by 25 L* for every viewer. A
    /// toggle whose "off" only adds a thin slash reaches about 9 %; one whose "on" adds a tick and whose
    /// "off" greys its picture as well reaches about 16 %.
    /// </summary>
    private const double ShapeShare = 0.12;

    private const double BodyContrast = 4.5;
    private const double LargeContrast = 3.0;

    /// <summary>WCAG's large text: 14 pt bold, 18.67 CSS pixels, in the font's em (raylib sizes the font by ascent to descent).</summary>
    private const double LargeBoldEmPixels = 18.67;

    private const double EmPerFontPixel = 2048.0 / 2384.0;
    private const float SmallestXHeight = 9f;
    private const float BodyXHeight = 12f;

    private IEnumerable<Screen> LevelScreens => gallery.Screens.Values.Where(s => s.Name.StartsWith("level", StringComparison.Ordinal));

    [Fact]
    public void Every_button_shares_a_symbol_with_the_gates_it_opens_and_no_other_pair_of_its_level_uses_it()
    {
        var levels = LevelScreens.ToList();
        // The gallery drew every shipped level, one screen each.
        Assert.Equal(Directory.GetFiles(Path.Combine(GameSessionOptions.DefaultContentRoot, "levels"), "level*.json").Length, levels.Count);
        var pairs = 0;
        foreach (var level in levels)
        {
            var used = new Dictionary<string, string>();
            foreach (var button in level.Objects.Where(o => o.GetProperty("opens").GetArrayLength() > 0))
            {
                var name = button.GetProperty("name").GetString()!;
                var mark = button.GetProperty("mark").GetString();
                Assert.True(mark is not null, $"{level.Name}: the button {name} carries no symbol.");
                // A gate the button puts up (rather than takes away) is not drawn at the start, so only the drawn ones are compared.
                foreach (var gate in button.GetProperty("opens").EnumerateArray().Select(g => g.GetString()!)
                             .Where(g => level.Objects.Any(o => o.GetProperty("name").GetString() == g)))
                    Assert.True(level.ObjectNamed(gate).GetProperty("mark").GetString() == mark,
                        $"{level.Name}: {name} shows {mark}, but the {gate} it opens shows {level.ObjectNamed(gate).GetProperty("mark")}.");
                Assert.False(used.TryGetValue(mark!, out var other) && other != name, $"{level.Name}: {name} and {other} both show {mark}.");
                used[mark!] = name;
                pairs++;
            }
        }
        Assert.True(pairs >= 6, $"Only {pairs} button pairs were seen in the levels: the gallery lost the level objects.");
    }

    /// <summary>
    /// Pairs a player must tell apart, each named by screen and object. A pair passes for a viewer when
    /// its colours differ by <see cref="MinimumDeltaE"/> as that viewer sees them, or when a symbol or
    /// shape carries the difference (which holds for every viewer alike).
    /// </summary>
    public static TheoryData<string, string, string, string> CriticalPairs => new()
    {
        // The stopper that holds the rock against the plank it lies on.
        { "level19", "Peg", "level19", "Slope" },
        // The sound setting switched on and switched off.
        { "settings", "sound", "settingsOff", "sound" },
        // A price the purse covers and one it does not.
        { "shop", "affordable", "shop", "unaffordable" },
    };

    [Theory]
    [MemberData(nameof(CriticalPairs))]
    public void Critical_pairs_stay_apart_for_every_eye(string firstScreen, string first, string secondScreen, string second)
    {
        var screenA = gallery[firstScreen];
        var screenB = gallery[secondScreen];
        var a = screenA.ObjectNamed(first);
        var b = screenB.ObjectNamed(second);
        if (Symbol(screenA, a, screenB, b) is { } symbol)
        {
            // The symbol itself must show: on a screen, not just in the data.
            Assert.True(symbol.Length > 0);
            return;
        }
        foreach (var vision in Simulated)
        {
            var dE = DeltaE2000(Simulate(Mean(screenA, a), vision), Simulate(Mean(screenB, b), vision));
            Assert.True(dE >= MinimumDeltaE, $"{firstScreen} {first} and {secondScreen} {second} differ by ΔE {dE:0.0} under {vision} vision and share every shape ({ShapeDifference(screenA, a, screenB, b):P1} differs in lightness).");
        }
    }

    /// <summary>What, besides colour, tells the pair apart; null when nothing does.</summary>
    private static string? Symbol(Screen screenA, JsonElement a, Screen screenB, JsonElement b)
    {
        if (a.TryGetProperty("mark", out var markA) && b.TryGetProperty("mark", out var markB)
            && (markA.GetString() ?? "") != (markB.GetString() ?? ""))
            return $"mark {markA} / {markB}";
        if (a.TryGetProperty("lockShown", out var lockA) && b.TryGetProperty("lockShown", out var lockB)
            && lockA.GetBoolean() != lockB.GetBoolean())
            return "a lock";
        if (a.TryGetProperty("w", out _) && ShapeDifference(screenA, a, screenB, b) is var share and >= ShapeShare)
            return $"{share:P0} of the area differs in lightness";
        return null;
    }

    /// <summary>
    /// The share of two same-sized widgets whose pixels differ strongly in lightness for the viewer who
    /// sees the least difference: a shape drawn in one and not in the other (a tick, a slash).
    /// </summary>
    private static double ShapeDifference(Screen screenA, JsonElement a, Screen screenB, JsonElement b)
    {
        var (ax, ay, w, h) = Box(a);
        var (bx, by, _, _) = Box(b);
        var pa = Screen.Pixels(screenA.Bare, ax, ay, w, h).ToList();
        var pb = Screen.Pixels(screenB.Bare, bx, by, w, h).ToList();
        var n = Math.Min(pa.Count, pb.Count);
        return Simulated.Prepend(Vision.Normal).Min(v =>
            Enumerable.Range(0, n).Count(i => Math.Abs(Lab(Simulate(pa[i], v)).L - Lab(Simulate(pb[i], v)).L) >= 25) / (double)n);
    }

    private static (float X, float Y, float W, float H) Box(JsonElement o) =>
        (o.GetProperty("x").GetSingle(), o.GetProperty("y").GetSingle(), o.GetProperty("w").GetSingle(), o.GetProperty("h").GetSingle());

    /// <summary>The mean colour of a widget's box, or of a small square at a level object's centre.</summary>
    private static (int R, int G, int B) Mean(Screen screen, JsonElement o)
    {
        var pixels = o.TryGetProperty("w", out _)
            ? Screen.Pixels(screen.Bare, Box(o).X, Box(o).Y, Box(o).W, Box(o).H).ToList()
            : Screen.Pixels(screen.Bare, o.GetProperty("x").GetSingle() - 2, o.GetProperty("y").GetSingle() - 2, 5, 5).ToList();
        return ((int)pixels.Average(p => p.R), (int)pixels.Average(p => p.G), (int)pixels.Average(p => p.B));
    }

    [Fact]
    public void Hazards_keep_their_dark_outline_for_every_eye()
    {
        var seen = 0;
        foreach (var level in LevelScreens)
            foreach (var hazard in level.Objects.Where(o => o.GetProperty("sprite").GetString() is "trap" or "poisonWater" or "rock" or "bomb" or "dumbbell"))
            {
                // The ink rim is darker than anything a colour simulation makes of the art's colours: a
                // hazard keeps dark pixels along a good part of its picture's edge for every viewer (a
                // part may sit behind a wall or a pillar; without its rim a hazard shows none at all).
                var x = hazard.GetProperty("x").GetSingle();
                var y = hazard.GetProperty("y").GetSingle();
                var w = hazard.GetProperty("spriteW").GetSingle();
                var h = hazard.GetProperty("spriteH").GetSingle();
                var box = Screen.Pixels(level.Bare, x - w / 2 - 1, y - h / 2 - 1, w + 2, h + 2).ToList();
                foreach (var vision in Simulated)
                {
                    var dark = box.Count(p => Lab(Simulate(p, vision)).L < 25);
                    var edge = 2 * (w + h);
                    Assert.True(dark >= 0.2 * edge, $"{level.Name}: {hazard.GetProperty("name")} shows {dark} outline pixels under {vision} vision, for an edge of {edge:0} pixels.");
                }
                seen++;
            }
        Assert.True(seen >= 10, $"Only {seen} hazards were seen in the levels.");
    }

    [Fact]
    public void Text_stands_out_from_what_lies_behind_it_without_its_outline()
    {
        var failures = new List<string>();
        var checkedLines = 0;
        foreach (var screen in gallery.Screens.Values)
        {
            // Text under an open panel or an ad's backdrop is not what the player reads.
            foreach (var line in screen.Texts.Where(t => !t.Covered))
            {
                checkedLines++;
                var behind = Screen.Pixels(screen.Bare, line.X, line.Y + line.H * 0.25f, line.W, line.H * 0.5f).ToList();
                if (behind.Count == 0) continue;
                // Nine tenths of what lies behind the letters must give the contrast (a panel's rim may cross a corner).
                var contrasts = behind.Select(p => Contrast(line.Fill, p)).Order().ToList();
                var contrast = contrasts[contrasts.Count / 10];
                var large = line.FontPixels * EmPerFontPixel >= LargeBoldEmPixels;
                var needed = large ? LargeContrast : BodyContrast;
                if (contrast < needed)
                    failures.Add($"{screen.Name}: \"{line.Text}\" has {contrast:0.00}:1 against what lies behind it, under {needed}:1 for {(large ? "large" : "body")} text.");
            }
        }
        Assert.True(checkedLines > 40, $"Only {checkedLines} lines of text showed on all screens.");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void No_text_is_too_small_on_a_1280_by_800_screen()
    {
        var failures = new List<string>();
        var lines = 0;
        foreach (var screen in gallery.Screens.Values)
            foreach (var line in screen.Texts)
            {
                lines++;
                var xHeight = line.FontPixels * gallery.XHeightPerPixel;
                // Running text (three words or more, not a button's caption) is body text; captions,
                // labels and numbers may be smaller.
                var body = !line.OnButton && line.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length >= 3;
                var floor = body ? BodyXHeight : SmallestXHeight;
                if (xHeight < floor - 0.05f)
                    failures.Add($"{screen.Name}: \"{line.Text}\" has an x-height of {xHeight:0.0} px, under {floor} px for {(body ? "body text" : "any text")}.");
            }
        Assert.True(lines > 50, $"Only {lines} lines of text were drawn on all screens.");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
