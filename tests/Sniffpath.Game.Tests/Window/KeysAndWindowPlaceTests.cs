using Raylib_cs;
using Sniffpath.Desktop;
using Sniffpath.Game.Settings;

namespace Sniffpath.Game.Tests.Window;

/// <summary>Key bindings as the player changes them, and where a remembered window opens again.</summary>
public class KeysAndWindowPlaceTests
{
    public static TheoryData<KeyAction, string, string> Bindings => new()
    {
        // action, key, keys of every action afterwards (left|right|up|down|main|back)
        { KeyAction.Left, "J", "J,Left|Right,D|Up,W|Down,S|Enter|Escape" },
        { KeyAction.Right, "A", "Left|A,Right|Up,W|Down,S|Enter|Escape" },
        { KeyAction.Left, "Left", "Left,A|Right,D|Up,W|Down,S|Enter|Escape" },
        { KeyAction.Left, "A", "A,Left|Right,D|Up,W|Down,S|Enter|Escape" },
        // Taking the only key of another action swaps: that action gets the key let go of.
        { KeyAction.Main, "Escape", "Left,A|Right,D|Up,W|Down,S|Escape|Enter" },
        { KeyAction.Back, "Up", "Left,A|Right,D|W|Down,S|Enter|Up,Escape" },
        { KeyAction.Main, "F11", "Left,A|Right,D|Up,W|Down,S|Enter|Escape" },
        { KeyAction.Main, "Shift+A", "Left,A|Right,D|Up,W|Down,S|Enter|Escape" },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void A_key_put_on_an_action_leaves_every_action_with_keys_of_its_own(KeyAction action, string key, string expected)
    {
        var keys = new KeyBindings();
        var bound = keys.Bind(action, key);
        Assert.Equal(key is not ("F11" or "Shift+A"), bound);
        Assert.Equal(expected, string.Join("|", Enum.GetValues<KeyAction>().Select(a => string.Join(",", keys[a]))));
        Assert.True(keys.KeysAreDistinct());
    }

    [Fact]
    public void Remapped_main_and_back_keys_press_and_the_old_ones_do_not()
    {
        KeyboardKey[] main = [KeyboardKey.Space];
        KeyboardKey[] back = [KeyboardKey.Backspace];
        Assert.Equal((true, false), Taps([KeyboardKey.Space], main, back));
        Assert.Equal((false, true), Taps([KeyboardKey.Backspace], main, back));
        Assert.Equal((false, false), Taps([KeyboardKey.Enter, KeyboardKey.Escape], main, back));
        // F11 stays the window's.
        var f11 = KeyTaps.From([KeyboardKey.F11], false, [KeyboardKey.F11], back);
        Assert.Equal((true, false), (f11.Fullscreen, f11.Confirm));

        static (bool, bool) Taps(KeyboardKey[] pressed, KeyboardKey[] main, KeyboardKey[] back)
        {
            var t = KeyTaps.From(pressed, false, main, back);
            return (t.Confirm, t.Cancel);
        }
    }

    [Theory]
    [InlineData("Left", true)]
    [InlineData("Space", true)]
    [InlineData("Kp5", true)]
    [InlineData("LeftShift", false)]
    [InlineData("KpEnter", false)]
    [InlineData("F11", false)]
    [InlineData("left", false)]
    [InlineData("65", false)]
    [InlineData("NoSuchKey", false)]
    public void Stored_key_names_are_the_keyboard_names_of_keys_an_action_can_have(string name, bool known)
    {
        Assert.Equal(known, KeyNames.TryParse(name, out _));
    }

    private static readonly MonitorArea Main = new(0, 0, 1280, 800);
    private static readonly MonitorArea Right = new(1280, 0, 1920, 1080);

    public static TheoryData<string, int[]?, MonitorArea[], int[]> Places => new()
    {
        // a remembered place on the screen is used as it was
        { "on screen", [100, 50, 400, 700], [Main], [100, 50, 400, 700] },
        // mostly off the screen, but the top edge can still be grabbed
        { "grabbable", [1100, 300, 400, 700], [Main], [1100, 300, 400, 700] },
        // off every monitor: right of it, above it, far away
        { "right of the screen", [1400, 50, 400, 700], [Main], [440, 50, 400, 700] },
        { "title bar above", [100, -700, 400, 700], [Main], [440, 50, 400, 700] },
        { "far away", [-30000, 40000, 400, 700], [Main], [440, 50, 400, 700] },
        // on a second monitor that is still there, and after it was unplugged
        { "second monitor", [2000, 100, 600, 1000], [Main, Right], [2000, 100, 600, 1000] },
        { "monitor gone", [2000, 100, 600, 1000], [Main], [340, 0, 600, 800] },
        // larger than the screen it lands on
        { "too large", [0, 0, 3000, 3000], [Main], [0, 0, 1280, 800] },
        // nothing remembered: the start size, centred
        { "first run", null, [Main], [442, 48, 396, 704] },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_remembered_window_comes_back_onto_a_screen(string why, int[]? remembered, MonitorArea[] monitors, int[] expected)
    {
        var saved = remembered is null ? (WindowPlacement?)null : new WindowPlacement(remembered[0], remembered[1], remembered[2], remembered[3]);
        var place = WindowPlacer.Place(saved, monitors, 0);
        Assert.True(new WindowPlacement(expected[0], expected[1], expected[2], expected[3]) == place, $"{why}: {place}");
    }
}
