using System.Numerics;
using Raylib_cs;
using Sniffpath.Game.Settings;
using Sniffpath.Engine.Host;
using static Raylib_cs.Raylib;

namespace Sniffpath.Desktop;

/// <summary>
/// Reads raylib's devices once per frame into a <see cref="RawInput"/>. The pointer is mapped through
/// the letterbox here (raylib's own mouse offset and scale stay untouched, so touch points, which
/// raylib does not scale, map the same way). Raylib keeps only the button's state, so where the
/// display reports the button's presses and releases themselves (<see cref="X11PointerEvents"/>)
/// they are counted too: a click within one frame is not lost.
/// </summary>
internal sealed class RaylibInputReader : IDisposable
{
    private bool mouseKnown;
    private Vector2 lastMouse;
    private Vector4 lastWindow;
    private readonly PointerSampler pointer = new();
    private readonly List<bool> buttonEvents = new();
    private X11PointerEvents? x11Events;
    private readonly Func<bool> cursorOverWindow = () => IsCursorOnScreen();

    /// <summary>Starts reading the button's own events where the platform has them (after the window is open).</summary>
    public void OpenButtonEvents(Action<string> log) => x11Events ??= X11PointerEvents.TryOpen(log);

    public void Dispose()
    {
        x11Events?.Dispose();
        x11Events = null;
    }

    private readonly KeyboardKey[] queue = new KeyboardKey[32];
    private KeyboardKey[] leftKeys = [KeyboardKey.Left, KeyboardKey.A];
    private KeyboardKey[] rightKeys = [KeyboardKey.Right, KeyboardKey.D];
    private KeyboardKey[] upKeys = [KeyboardKey.Up, KeyboardKey.W];
    private KeyboardKey[] downKeys = [KeyboardKey.Down, KeyboardKey.S];
    private KeyboardKey[] confirm = [KeyboardKey.Enter, KeyboardKey.KpEnter];
    private KeyboardKey[] cancel = [KeyboardKey.Escape];
    private SteeringKeys steering = SteeringKeys.Default;

    /// <summary>
    /// Puts steering and the main and back actions on the player's keys. A name this keyboard does not
    /// know leaves its action on the default keys; the names not known are returned.
    /// </summary>
    public List<string> Bind(KeyBindings bindings)
    {
        var unknown = new List<string>();
        KeyboardKey[] Resolve(KeyAction action)
        {
            var keys = new List<KeyboardKey>();
            foreach (var name in bindings[action])
            {
                if (KeyNames.TryParse(name, out var key)) keys.Add(key);
                else unknown.Add(name);
            }
            if (keys.Count < bindings[action].Count)
            {
                keys.Clear();
                foreach (var name in KeyBindings.Defaults(action)) keys.Add(KeyNames.Parse(name));
            }
            // The keypad's Enter goes with Enter, as it always did.
            if (keys.Contains(KeyboardKey.Enter)) keys.Add(KeyboardKey.KpEnter);
            return keys.ToArray();
        }
        leftKeys = Resolve(KeyAction.Left);
        rightKeys = Resolve(KeyAction.Right);
        upKeys = Resolve(KeyAction.Up);
        downKeys = Resolve(KeyAction.Down);
        steering = new SteeringKeys(leftKeys, rightKeys, upKeys, downKeys);
        confirm = Resolve(KeyAction.Main);
        cancel = Resolve(KeyAction.Back);
        return unknown;
    }

    /// <summary>
    /// Drains raylib's key queue (once a frame: reading it consumes it). Raylib keeps at most 16
    /// presses a frame, so the buffer never fills; a key past it would only be dropped.
    /// </summary>
    public KeyTaps ReadTaps()
    {
        var count = 0;
        for (var key = GetKeyPressed(); key != 0; key = GetKeyPressed())
            if (count < queue.Length) queue[count++] = (KeyboardKey)key;
        // A modifier counts when held now or let go this frame: a quick Ctrl+Q can bring the Q and
        // the Ctrl's release in the frame after the Ctrl went down.
        var alt = Held(KeyboardKey.LeftAlt) || Held(KeyboardKey.RightAlt);
        var shift = Held(KeyboardKey.LeftShift) || Held(KeyboardKey.RightShift);
        var ctrl = Held(KeyboardKey.LeftControl) || Held(KeyboardKey.RightControl);
        LastKeyName = count > 0 ? FirstNamedKey(queue.AsSpan(0, count)) : null;
        return KeyTaps.From(queue.AsSpan(0, count), alt, confirm, cancel, steering, shift, ctrl);
    }

    private static bool Held(KeyboardKey key) => IsKeyDown(key) || IsKeyReleased(key);

    public RawInput Read(Letterbox box, KeyTaps taps)
    {
        var input = new RawInput();
        var touches = GetTouchPointCount();
        bool down;
        Vector2 windowPoint;
        if (touches > 0)
        {
            windowPoint = GetTouchPosition(0);
            down = true;
        }
        else
        {
            windowPoint = GetMousePosition();
            down = IsMouseButtonDown(MouseButton.Left);
        }
        // Window points are in screen coordinates; the letterbox is in render pixels (they differ on HiDPI).
        var dpi = RenderScale();
        input.Pointer = box.WindowToCanvas(windowPoint * dpi);

        buttonEvents.Clear();
        x11Events?.Drain(buttonEvents, cursorOverWindow);
        var edges = pointer.Sample(down, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(buttonEvents));
        input.PointerDown = edges.Down;
        input.PointerPressed = edges.Pressed;
        input.PointerReleased = edges.Released;
        input.PointerTaps = edges.Taps;

        // Only a move of the player's own counts: not the first position the window learns (the
        // pointer entering it), nor the pointer seen from a window that moved or changed size.
        var mouse = GetMousePosition();
        var window = new Vector4(GetWindowPosition(), GetScreenWidth(), GetScreenHeight());
        var changed = mouse != lastMouse;
        input.PointerMoved = changed && mouseKnown && window == lastWindow;
        mouseKnown |= changed;
        lastMouse = mouse;
        lastWindow = window;

        input.Wheel = GetMouseWheelMove();
        var x = 0f;
        var y = 0f;
        if (AnyDown(leftKeys)) x -= 1;
        if (AnyDown(rightKeys)) x += 1;
        if (AnyDown(upKeys)) y += 1;
        if (AnyDown(downKeys)) y -= 1;
        input.Keys = new Vector2(x, y);

        input.KeyTaps = taps.Directions;
        input.TabSteps = taps.TabSteps;
        input.KeyboardUsed = taps.Any;

        var pad = IsGamepadAvailable(0);
        input.Confirm = taps.Confirm || pad && IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
        input.Cancel = taps.Cancel || pad && IsGamepadButtonPressed(0, GamepadButton.RightFaceRight);
        input.KeyName = LastKeyName;
        input.PageUp = taps.PageUp;
        input.PageDown = taps.PageDown;
        if (pad)
        {
            input.Gamepad = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            var dx = (IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) ? 1 : 0) - (IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) ? 1 : 0);
            var dy = (IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) ? 1 : 0) - (IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) ? 1 : 0);
            input.DPad = new Vector2(dx, dy);
            for (var b = GamepadButton.LeftFaceUp; b <= GamepadButton.RightThumb && !input.GamepadUsed; b++)
                input.GamepadUsed = IsGamepadButtonPressed(0, b);
        }
        return input;
    }

    /// <summary>The name of the first key tapped in the last <see cref="ReadTaps"/> that can be bound (not a modifier); null when none.</summary>
    public string? LastKeyName { get; private set; }

    private static string? FirstNamedKey(ReadOnlySpan<KeyboardKey> keys)
    {
        foreach (var key in keys)
            if (KeyNames.IsBindable(key)) return KeyNames.Name(key);
        return null;
    }

    private static bool AnyDown(KeyboardKey[] keys)
    {
        foreach (var key in keys)
            if (IsKeyDown(key)) return true;
        return false;
    }

    /// <summary>Render pixels per screen coordinate (1 except on HiDPI displays).</summary>
    internal static float RenderScale()
    {
        var sw = GetScreenWidth();
        return sw > 0 ? GetRenderWidth() / (float)sw : 1f;
    }
}
