using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Input;
using Sniffpath.Engine.UI;

namespace Sniffpath.Engine.Host;

/// <summary>
/// Turns one frame of device input into the world's input state and widget actions. Runs before the
/// world's frame, so components read this frame's stick in their steps.
/// <list type="bullet">
/// <item>A press on an interactable button (topmost canvas first) holds it pressed; the release clicks
/// it when the pointer is still inside. Such a press never steers. A press and release within one
/// frame (<see cref="RawInput.PointerTaps"/>) is a click like any other.</item>
/// <item>A press inside a scroll grid (and not on a button) drags the grid; a press on a button inside a
/// grid turns into a drag once the pointer has moved <see cref="DragSlop"/> pixels.</item>
/// <item>Any other press starts a floating joystick at the press point: the offset divided by the
/// joystick's radius is the stick, clamped to length 1; the release sets it back to zero.</item>
/// <item>Without a pointer drag the keyboard steers: each held direction is full deflection and a
/// diagonal is normalised to length 1, so the nose moves equally fast in all eight directions. Without
/// keys a gamepad's left stick steers, with its own radial dead zone. Keys and stick steer only where
/// the focus says they do (a joystick and no panel over it); elsewhere they move the focus.</item>
/// <item>Tab, the arrows, the D-pad, Enter, Space, Escape and the gamepad's A and B go to the
/// <see cref="FocusNavigator"/>. The wheel and Page Up/Down scroll the grid under the pointer (or the
/// topmost one).</item>
/// </list>
/// </summary>
public sealed class InputRouter
{
    /// <summary>Radius used when the scene has no joystick component (canvas pixels).</summary>
    public const float DefaultRadius = 110f;

    /// <summary>How far a press on a button inside a scroll grid may move before it becomes a scroll.</summary>
    public const float DragSlop = 14f;

    public const float GamepadDeadZone = 0.2f;

    public const float WheelStep = 90f;

    private enum Mode
    {
        None,
        Button,
        Scroll,
        Stick,
    }

    private readonly List<Canvas> canvases = new();
    private readonly FocusNavigator focus = new();
    private Mode mode;
    private Button? pressed;
    private ScrollGrid? grid;
    private Vector2 origin;
    private Vector2 last;

    /// <summary>The button held down by the pointer, if any.</summary>
    public Button? PressedButton => mode == Mode.Button ? pressed : null;

    public bool IsSteering => mode == Mode.Stick;

    public void Update(World world, in RawInput input, float deltaSeconds)
    {
        using var scope = world.Enter();
        CollectCanvases(world);
        var p = input.Pointer;
        var input0 = world.Input;

        // In the order they happened: the end of an earlier press, whole clicks, then a new press.
        if (mode != Mode.None && !input.PointerDown && !input.PointerReleased) Reset();
        if (input.PointerReleased) EndPress(world, p);
        for (var i = 0; i < input.PointerTaps; i++)
        {
            BeginPress(p);
            EndPress(world, p);
        }
        if (input.PointerPressed) BeginPress(p);
        if (mode != Mode.None && input.PointerDown) Hold(p);

        // A panel waiting for a key to bind gets the key: it neither moves the focus nor presses a button.
        var navigation = input0.CapturingKey ? new NavigationInput { PointerUsed = Navigation(input).PointerUsed } : Navigation(input);
        focus.Update(world, canvases, navigation, deltaSeconds);
        var steer = world.Input.Focus.ArrowsSteer;

        Vector2 stick;
        if (mode == Mode.Stick)
            stick = ClampLength((p - origin) / RadiusOf(world), 1f);
        else if (!steer)
            stick = Vector2.Zero;
        else if (input.Keys != Vector2.Zero)
            stick = KeyboardStick(input.Keys);
        else
            stick = GamepadStick(input.Gamepad);
        input0.Stick = stick;
        input0.DragOrigin = mode == Mode.Stick ? origin : null;
        input0.PointerPosition = p;
        input0.KeyTapped = input.KeyName;

        Scroll(input);
    }

    private static NavigationInput Navigation(in RawInput input) => new()
    {
        KeyTaps = input.KeyTaps,
        KeysHeld = input.Keys,
        Pad = input.DPad,
        Stick = input.Gamepad,
        TabSteps = input.TabSteps,
        Press = input.Confirm,
        Back = input.Cancel,
        KeyboardUsed = input.KeyboardUsed,
        GamepadUsed = input.GamepadUsed,
        PointerUsed = input.PointerMoved || input.PointerPressed || input.PointerTaps > 0 || input.Wheel != 0,
    };

    /// <summary>Drops a held press without clicking (the window lost focus, a scene replaced the canvas).</summary>
    public void Reset()
    {
        if (pressed is not null) pressed.IsPressed = false;
        pressed = null;
        grid = null;
        mode = Mode.None;
    }

    public static Vector2 KeyboardStick(Vector2 keys)
    {
        var k = new Vector2(Math.Clamp(keys.X, -1f, 1f), Math.Clamp(keys.Y, -1f, 1f));
        var length = k.Length();
        return length > 1f ? k / length : k;
    }

    public static Vector2 GamepadStick(Vector2 raw)
    {
        var length = raw.Length();
        if (length <= GamepadDeadZone || float.IsNaN(length)) return Vector2.Zero;
        var scaled = MathF.Min(1f, (length - GamepadDeadZone) / (1f - GamepadDeadZone));
        return raw / length * scaled;
    }

    public static Vector2 ClampLength(Vector2 v, float max)
    {
        var length = v.Length();
        return length > max ? v / length * max : v;
    }

    private static float RadiusOf(World world)
    {
        var r = world.FindFirst<Joystick>()?.radius ?? DefaultRadius;
        return r > 1f ? r : DefaultRadius;
    }

    private void CollectCanvases(World world)
    {
        // Topmost first: the reverse of the drawing order.
        CanvasOrder.Collect(world, canvases);
        canvases.Reverse();
    }

    private void BeginPress(Vector2 p)
    {
        Reset();
        origin = p;
        last = p;
        foreach (var canvas in canvases)
        {
            if (canvas.HitTest(p) is not { } button) continue;
            pressed = button;
            button.IsPressed = true;
            grid = button.SceneObject.GetComponentInParent<ScrollGrid>();
            mode = Mode.Button;
            return;
        }
        grid = GridAt(p);
        mode = grid is not null ? Mode.Scroll : Mode.Stick;
    }

    private void Hold(Vector2 p)
    {
        switch (mode)
        {
            case Mode.Button when pressed is not null:
                if (!pressed.IsActiveAndEnabled || !pressed.interactable)
                {
                    Reset();
                    break;
                }
                if (grid is { IsAlive: true } && Vector2.Distance(p, origin) > DragSlop)
                {
                    pressed.IsPressed = false;
                    pressed = null;
                    mode = Mode.Scroll;
                    grid.ScrollBy(p.Y - last.Y);
                    break;
                }
                pressed.IsPressed = Canvas.RectOf(pressed.SceneObject).Contains(p);
                break;
            case Mode.Scroll when grid is not null:
                if (grid.IsAlive) grid.ScrollBy(p.Y - last.Y);
                break;
        }
        last = p;
    }

    private void EndPress(World world, Vector2 p)
    {
        if (mode != Mode.None) Hold(p);
        var button = mode == Mode.Button ? pressed : null;
        var click = button is { IsPressed: true, IsAlive: true };
        Reset();
        if (click) world.RunBetweenFrames(button!.Click);
    }

    private void Scroll(in RawInput input)
    {
        var amount = -input.Wheel * WheelStep;
        if (amount == 0 && !input.PageDown && !input.PageUp) return;
        var target = GridAt(input.Pointer) ?? TopmostGrid();
        if (target is null) return;
        var page = 0.8f * (target.GetComponent<UiRect>()?.size.Y ?? 600f);
        if (input.PageDown) amount += page;
        if (input.PageUp) amount -= page;
        target.ScrollBy(amount);
    }

    private ScrollGrid? GridAt(Vector2 p)
    {
        foreach (var canvas in canvases)
            foreach (var g in canvas.SceneObject.GetComponentsInChildren<ScrollGrid>())
                if (g.IsActiveAndEnabled && Canvas.RectOf(g.SceneObject).Contains(p)) return g;
        return null;
    }

    private ScrollGrid? TopmostGrid()
    {
        foreach (var canvas in canvases)
            foreach (var g in canvas.SceneObject.GetComponentsInChildren<ScrollGrid>())
                if (g.IsActiveAndEnabled) return g;
        return null;
    }
}
