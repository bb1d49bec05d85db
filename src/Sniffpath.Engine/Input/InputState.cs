using System.Numerics;

namespace Sniffpath.Engine.Input;

/// <summary>
/// What the player's hands do this frame, as the platform reports it: the stick deflection
/// (pointer drag, keyboard or gamepad, each already in [-1, 1] per axis) and, for drawing the
/// floating stick, where a pointer drag began and where the pointer is (virtual canvas pixels).
/// Tests set <see cref="Stick"/> directly.
/// </summary>
public sealed class InputState
{
    private Vector2 stick;

    public Vector2 Stick
    {
        get => stick;
        set => stick = new Vector2(Math.Clamp(value.X, -1f, 1f), Math.Clamp(value.Y, -1f, 1f));
    }

    /// <summary>Where the current pointer drag began; null while no drag steers the stick.</summary>
    public Vector2? DragOrigin { get; set; }

    public Vector2 PointerPosition { get; set; }

    /// <summary>The keyboard and gamepad focus over the buttons (see <see cref="UI.FocusNavigator"/>).</summary>
    public UI.FocusState Focus { get; } = new();

    /// <summary>The name of the first key tapped this frame that an action can be put on (the platform's key name); null when none.</summary>
    public string? KeyTapped { get; set; }

    /// <summary>
    /// Set by a panel that waits for a key to bind: while it is set, the platform takes no key as a
    /// button press or as going back, so the key only lands where it was asked for.
    /// </summary>
    public bool CapturingKey { get; set; }
}
