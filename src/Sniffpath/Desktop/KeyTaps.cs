using System.Numerics;
using Raylib_cs;

namespace Sniffpath.Desktop;

/// <summary>
/// The one-shot keys of a frame, read from raylib's queue of key presses rather than from the key
/// states: a tap shorter than a frame (down and up between two polls) leaves no "pressed" state
/// behind, but it is always in the queue.
/// </summary>
public readonly record struct KeyTaps(bool Fullscreen, bool Confirm, bool Cancel, bool PageUp, bool PageDown)
{
    /// <summary>Arrow and WASD keys pressed: each axis -1, 0 or 1, y up.</summary>
    public Vector2 Directions { get; init; }

    /// <summary>Tab presses (+1 each) and Shift+Tab presses (-1 each).</summary>
    public int TabSteps { get; init; }

    /// <summary>Ctrl+Q: quit the game.</summary>
    public bool Quit { get; init; }

    /// <summary>Any key at all was pressed.</summary>
    public bool Any { get; init; }

    /// <summary>
    /// The taps of one frame's queue, in the order pressed. Alt+Enter toggles fullscreen and presses
    /// no button: Alt counts when held (<paramref name="altHeld"/>) or tapped earlier in the same frame,
    /// and so do Shift for Shift+Tab and Ctrl for Ctrl+Q.
    /// </summary>
    public static KeyTaps From(ReadOnlySpan<KeyboardKey> pressed, bool altHeld, bool shiftHeld = false, bool ctrlHeld = false)
    {
        var alt = altHeld;
        var shift = shiftHeld;
        var ctrl = ctrlHeld;
        bool fullscreen = false, confirm = false, cancel = false, up = false, down = false, quit = false;
        var directions = Vector2.Zero;
        var tabs = 0;
        foreach (var key in pressed)
        {
            switch (key)
            {
                case KeyboardKey.LeftAlt or KeyboardKey.RightAlt: alt = true; break;
                case KeyboardKey.LeftShift or KeyboardKey.RightShift: shift = true; break;
                case KeyboardKey.LeftControl or KeyboardKey.RightControl: ctrl = true; break;
                case KeyboardKey.F11: fullscreen = true; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when alt: fullscreen = true; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space: confirm = true; break;
                case KeyboardKey.Escape: cancel = true; break;
                case KeyboardKey.PageUp: up = true; break;
                case KeyboardKey.PageDown: down = true; break;
                case KeyboardKey.Tab: tabs += shift ? -1 : 1; break;
                case KeyboardKey.Q when ctrl: quit = true; break;
                case KeyboardKey.Left or KeyboardKey.A: directions.X = -1; break;
                case KeyboardKey.Right or KeyboardKey.D: directions.X = 1; break;
                case KeyboardKey.Up or KeyboardKey.W: directions.Y = 1; break;
                case KeyboardKey.Down or KeyboardKey.S: directions.Y = -1; break;
            }
        }
        return new KeyTaps(fullscreen, confirm, cancel, up, down)
        {
            Directions = directions,
            TabSteps = tabs,
            Quit = quit,
            Any = pressed.Length > 0,
        };
    }
}
