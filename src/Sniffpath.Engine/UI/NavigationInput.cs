using System.Numerics;

namespace Sniffpath.Engine.UI;

/// <summary>
/// One frame of the keys and gamepad controls that move and use the focus, as a backend reads them.
/// Directions are y up, each axis -1, 0 or 1 (the stick as read, in [-1, 1]).
/// </summary>
public struct NavigationInput
{
    /// <summary>Direction keys that went down this frame (taps shorter than a frame included).</summary>
    public Vector2 KeyTaps;

    /// <summary>Direction keys held now.</summary>
    public Vector2 KeysHeld;

    /// <summary>The gamepad's D-pad held now.</summary>
    public Vector2 Pad;

    /// <summary>The gamepad's left stick as read.</summary>
    public Vector2 Stick;

    /// <summary>Tab (+1 a press) and Shift+Tab (-1 a press) this frame.</summary>
    public int TabSteps;

    /// <summary>Enter, Space or the gamepad's A went down this frame.</summary>
    public bool Press;

    /// <summary>Escape or the gamepad's B went down this frame.</summary>
    public bool Back;

    /// <summary>Some key went down this frame / some gamepad button or the stick moved this frame.</summary>
    public bool KeyboardUsed;
    public bool GamepadUsed;

    /// <summary>The mouse moved or the pointer went down this frame.</summary>
    public bool PointerUsed;
}
