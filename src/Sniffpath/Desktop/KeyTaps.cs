using System.Numerics;
using Raylib_cs;

namespace Sniffpath.Desktop;

/// <summary>The keys that steer, each direction on one or more keys (the player's bindings).</summary>
public sealed record SteeringKeys(KeyboardKey[] Left, KeyboardKey[] Right, KeyboardKey[] Up, KeyboardKey[] Down)
{
    public static readonly SteeringKeys Default = new(
        [KeyboardKey.Left, KeyboardKey.A], [KeyboardKey.Right, KeyboardKey.D], [KeyboardKey.Up, KeyboardKey.W], [KeyboardKey.Down, KeyboardKey.S]);

    /// <summary>The direction <paramref name="key"/> steers in (y up), or zero.</summary>
    public Vector2 DirectionOf(KeyboardKey key) =>
        Left.Contains(key) ? new(-1, 0) : Right.Contains(key) ? new(1, 0) : Up.Contains(key) ? new(0, 1) : Down.Contains(key) ? new(0, -1) : Vector2.Zero;
}

/// <summary>
/// The one-shot keys of a frame, read from raylib's queue of key presses rather than from the key
/// states: a tap shorter than a frame (down and up between two polls) leaves no "pressed" state
/// behind, but it is always in the queue.
/// </summary>
public readonly record struct KeyTaps(bool Fullscreen, bool Confirm, bool Cancel, bool PageUp, bool PageDown)
{
    private static readonly KeyboardKey[] DefaultConfirm = [KeyboardKey.Enter, KeyboardKey.KpEnter];
    private static readonly KeyboardKey[] DefaultCancel = [KeyboardKey.Escape];

    /// <summary>Direction keys pressed, for the focus: the steering keys and the arrow keys; each axis -1, 0 or 1, y up.</summary>
    public Vector2 Directions { get; init; }

    /// <summary>Tab presses (+1 each) and Shift+Tab presses (-1 each).</summary>
    public int TabSteps { get; init; }

    /// <summary>Ctrl+Q: quit the game.</summary>
    public bool Quit { get; init; }

    /// <summary>Any key at all was pressed.</summary>
    public bool Any { get; init; }

    /// <summary>The taps with the default keys: Enter presses, Escape goes back, arrows and WASD steer.</summary>
    public static KeyTaps From(ReadOnlySpan<KeyboardKey> pressed, bool altHeld, bool shiftHeld = false, bool ctrlHeld = false) =>
        From(pressed, altHeld, DefaultConfirm, DefaultCancel, shiftHeld: shiftHeld, ctrlHeld: ctrlHeld);

    /// <summary>
    /// The taps of one frame's queue, in the order pressed, with the main and back actions and the
    /// steering on keys of the player's choice. Alt+Enter toggles fullscreen and presses no button:
    /// Alt counts when held (<paramref name="altHeld"/>) or tapped earlier in the same frame, and so do
    /// Shift for Shift+Tab and Ctrl for Ctrl+Q. Space presses as well, and the arrow keys move the focus
    /// as well, unless they are bound to another action.
    /// </summary>
    public static KeyTaps From(ReadOnlySpan<KeyboardKey> pressed, bool altHeld, ReadOnlySpan<KeyboardKey> confirmKeys, ReadOnlySpan<KeyboardKey> cancelKeys,
        SteeringKeys? steering = null, bool shiftHeld = false, bool ctrlHeld = false)
    {
        steering ??= SteeringKeys.Default;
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
                case KeyboardKey.PageUp: up = true; break;
                case KeyboardKey.PageDown: down = true; break;
                case KeyboardKey.Tab: tabs += shift ? -1 : 1; break;
                case KeyboardKey.Q when ctrl: quit = true; break;
                default:
                    if (confirmKeys.Contains(key)) confirm = true;
                    else if (cancelKeys.Contains(key)) cancel = true;
                    else if (steering.DirectionOf(key) is var d && d != Vector2.Zero) directions = Merge(directions, d);
                    else if (ArrowOf(key) is var a && a != Vector2.Zero) directions = Merge(directions, a);
                    else if (key == KeyboardKey.Space) confirm = true;
                    break;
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

    private static Vector2 Merge(Vector2 so, Vector2 d) => new(d.X != 0 ? d.X : so.X, d.Y != 0 ? d.Y : so.Y);

    private static Vector2 ArrowOf(KeyboardKey key) => key switch
    {
        KeyboardKey.Left => new(-1, 0),
        KeyboardKey.Right => new(1, 0),
        KeyboardKey.Up => new(0, 1),
        KeyboardKey.Down => new(0, -1),
        _ => Vector2.Zero,
    };
}
