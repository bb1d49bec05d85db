using System.Numerics;

namespace Sniffpath.Engine.Host;

/// <summary>
/// What the devices reported for one frame, already in canvas pixels (y up, origin at the centre).
/// Filled by the desktop backend's input reader each frame; tests fill it by hand.
/// </summary>
public struct RawInput
{
    /// <summary>The main pointer (left mouse button or first touch) is held.</summary>
    public bool PointerDown;

    /// <summary>
    /// It went down this frame and is still held / a press held since an earlier frame came up this
    /// frame. Within one frame the release comes first, then <see cref="PointerTaps"/>, then the press.
    /// </summary>
    public bool PointerPressed;
    public bool PointerReleased;

    /// <summary>Presses that went down and came up again within this frame (a tap, a quick click), each a whole click.</summary>
    public int PointerTaps;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The pointer is the mouse or touch position, the input's own word.")]
    public Vector2 Pointer;

    /// <summary>Wheel notches this frame; positive is away from the user (scroll up).</summary>
    public float Wheel;

    /// <summary>Held direction keys (arrows, WASD): each axis -1, 0 or 1, y up.</summary>
    public Vector2 Keys;

    /// <summary>Direction keys that went down this frame, taps shorter than a frame included: each axis -1, 0 or 1, y up.</summary>
    public Vector2 KeyTaps;

    /// <summary>Tab (+1) and Shift+Tab (-1) presses this frame.</summary>
    public int TabSteps;

    /// <summary>Enter, Space (or a gamepad's bottom face button) went down this frame.</summary>
    public bool Confirm;

    /// <summary>Escape (or a gamepad's right face button) went down this frame.</summary>
    public bool Cancel;

    /// <summary>The first key tapped this frame that an action can be put on (the desktop keyboard's key name, "Left", "A", "Enter"); null when none.</summary>
    public string? KeyName;

    public bool PageUp;
    public bool PageDown;

    /// <summary>The first gamepad's left stick as read, y up; zero without a gamepad.</summary>
    public Vector2 Gamepad;

    /// <summary>The first gamepad's D-pad held: each axis -1, 0 or 1, y up.</summary>
    public Vector2 DPad;

    /// <summary>The mouse moved this frame.</summary>
    public bool PointerMoved;

    /// <summary>Some key went down this frame / some gamepad button went down this frame.</summary>
    public bool KeyboardUsed;
    public bool GamepadUsed;
}
