namespace Sniffpath.Engine.UI;

/// <summary>The kind of device the player used last; decides whether the focus ring and which button hints show.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
    /// <summary>The mouse, or a touch.</summary>
    Mouse,
}

/// <summary>
/// Where the keyboard and gamepad focus is, as the <see cref="FocusNavigator"/> left it before the
/// world's frame. The desktop draws the ring and the hints from it; tests read it.
/// </summary>
public sealed class FocusState
{
    /// <summary>The button that Enter, Space or the gamepad's A presses; null when nothing has the focus.</summary>
    public Button? Focused { get; internal set; }

    /// <summary>The button that Escape or the gamepad's B presses (the panel's back or close button), if any.</summary>
    public Button? Back { get; internal set; }

    public InputDevice Device { get; internal set; } = InputDevice.Keyboard;

    /// <summary>The ring shows while something has the focus and the last device used was not the pointer.</summary>
    public bool RingVisible => Focused is not null && Device != InputDevice.Mouse;

    /// <summary>The gamepad's button hints show while the gamepad was the last device used.</summary>
    public bool GamepadHints => Device == InputDevice.Gamepad;

    /// <summary>
    /// True while the direction keys and the gamepad's left stick steer (a scene with a joystick and no
    /// panel over it); then only Tab and the D-pad move the focus. False while they move the focus.
    /// </summary>
    public bool ArrowsSteer { get; internal set; }

    /// <summary>How many buttons a key or gamepad press has clicked (or tried to click), and the last one.</summary>
    public int Presses { get; internal set; }

    public Button? LastPressed { get; internal set; }
}
