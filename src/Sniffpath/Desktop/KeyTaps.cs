using Raylib_cs;

namespace Sniffpath.Desktop;

/// <summary>
/// The one-shot keys of a frame, read from raylib's queue of key presses rather than from the key
/// states: a tap shorter than a frame (down and up between two polls) leaves no "pressed" state
/// behind, but it is always in the queue.
/// </summary>
public readonly record struct KeyTaps(bool Fullscreen, bool Confirm, bool Cancel, bool PageUp, bool PageDown)
{
    /// <summary>
    /// The taps of one frame's queue, in the order pressed. Alt+Enter toggles fullscreen and presses
    /// no button: Alt counts when held (<paramref name="altHeld"/>) or tapped earlier in the same frame.
    /// </summary>
    public static KeyTaps From(ReadOnlySpan<KeyboardKey> pressed, bool altHeld) =>
        From(pressed, altHeld, DefaultConfirm, DefaultCancel);

    private static readonly KeyboardKey[] DefaultConfirm = [KeyboardKey.Enter, KeyboardKey.KpEnter];
    private static readonly KeyboardKey[] DefaultCancel = [KeyboardKey.Escape];

    /// <summary>The taps with the main and back actions on keys of the player's choice.</summary>
    public static KeyTaps From(ReadOnlySpan<KeyboardKey> pressed, bool altHeld, ReadOnlySpan<KeyboardKey> confirmKeys, ReadOnlySpan<KeyboardKey> cancelKeys)
    {
        var alt = altHeld;
        bool fullscreen = false, confirm = false, cancel = false, up = false, down = false;
        foreach (var key in pressed)
        {
            switch (key)
            {
                case KeyboardKey.LeftAlt or KeyboardKey.RightAlt: alt = true; break;
                case KeyboardKey.F11: fullscreen = true; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when alt: fullscreen = true; break;
                case KeyboardKey.PageUp: up = true; break;
                case KeyboardKey.PageDown: down = true; break;
                default:
                    if (confirmKeys.Contains(key)) confirm = true;
                    else if (cancelKeys.Contains(key)) cancel = true;
                    break;
            }
        }
        return new KeyTaps(fullscreen, confirm, cancel, up, down);
    }
}
