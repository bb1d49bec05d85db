using System.Numerics;

namespace Sniffpath.Desktop;

/// <summary>
/// What the devices reported for one frame, already in canvas pixels (y up, origin at the centre).
/// Filled from raylib by <see cref="RaylibInputReader"/>; tests fill it by hand.
/// </summary>
public struct RawInput
{
    /// <summary>The main pointer (left mouse button or first touch) is held.</summary>
    public bool PointerDown;

    /// <summary>It went down this frame / came up this frame.</summary>
    public bool PointerPressed;
    public bool PointerReleased;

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
