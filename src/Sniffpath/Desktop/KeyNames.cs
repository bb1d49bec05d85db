using Raylib_cs;
using Sniffpath.Game.Settings;

namespace Sniffpath.Desktop;

/// <summary>The names stored key bindings use for keyboard keys: raylib's key names ("Left", "A", "Enter", "Kp5").</summary>
public static class KeyNames
{
    public static string Name(KeyboardKey key) => key.ToString();

    public static bool TryParse(string name, out KeyboardKey key) =>
        Enum.TryParse(name, ignoreCase: false, out key) && Enum.IsDefined(key) && IsBindable(key) && Name(key) == name;

    public static KeyboardKey Parse(string name) =>
        TryParse(name, out var key) ? key : throw new ArgumentException($"'{name}' is not a key name", nameof(name));

    /// <summary>
    /// Keys a player can put an action on: not a modifier (Shift, Control, Alt, Super: they combine
    /// with others), not the keypad's Enter (it goes with Enter), not a key the desktop keeps.
    /// </summary>
    public static bool IsBindable(KeyboardKey key) => key switch
    {
        KeyboardKey.Null or KeyboardKey.LeftShift or KeyboardKey.RightShift or KeyboardKey.LeftControl or KeyboardKey.RightControl
            or KeyboardKey.LeftAlt or KeyboardKey.RightAlt or KeyboardKey.LeftSuper or KeyboardKey.RightSuper
            or KeyboardKey.KeyboardMenu or KeyboardKey.KpEnter => false,
        _ => !KeyBindings.Reserved.Contains(key.ToString()),
    };
}
