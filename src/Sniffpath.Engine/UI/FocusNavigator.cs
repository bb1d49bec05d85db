using System.Numerics;
using Sniffpath.Engine.Input;

namespace Sniffpath.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus over the canvases' buttons. Runs once a frame before the world's
/// frame, after the backend has read its devices, and leaves its result in
/// <see cref="InputState.Focus"/>.
/// <list type="bullet">
/// <item>The focus stops are the active, enabled buttons of the active canvases, in drawing order
/// (canvas sort order, then the hierarchy depth first). A backdrop (a button stretched over its
/// parent with no actions: it only stops the pointer) covers everything drawn before it, so an open
/// panel keeps the focus among its own buttons and those drawn over it. Buttons that cannot be
/// pressed yet stay stops; pressing them does nothing, as with the pointer.</item>
/// <item>Focus starts on the main button: the default button (<see cref="Button.isDefault"/>) of the
/// topmost canvas that has one, else the first stop that is not a back button. While the player has
/// not moved the focus it follows the main button, so a default that appears late (a level button
/// spawned by a routine) still gets it. In a scene that steers (a joystick and no backdrop) nothing
/// has the focus until Tab or the D-pad gives it.</item>
/// <item>Arrows, the D-pad and the left stick move the focus to the nearest stop in that direction;
/// held, they repeat. Where the scene steers, the arrows and the left stick steer instead and only
/// Tab and the D-pad move the focus. Tab and Shift+Tab walk the stops in order and wrap.</item>
/// <item>Enter, Space or A press the focused button; Escape or B press the back button
/// (<see cref="Button.isCancel"/>) of the topmost canvas that has one.</item>
/// <item>Using the pointer hides the ring; the next arrow or Tab only shows it again where it was.</item>
/// <item>Leaving a panel brings the focus back to where it was before the panel opened.</item>
/// <item>A focused button inside a scroll grid is scrolled into view.</item>
/// </list>
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>How long a held direction waits before it repeats, then how often it repeats (seconds).</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.1f;

    /// <summary>How far the left stick must lean for it to count as a direction.</summary>
    public const float StickThreshold = 0.5f;

    private readonly record struct Stop(Button Button, ScreenRect Rect, ScrollGrid? Grid, int Canvas, Canvas Owner);

    private readonly record struct Memory(Button? Focused, bool Chosen);

    private readonly List<Stop> stops = new();
    private readonly Dictionary<SceneObject, Memory> remembered = new();
    private readonly List<SceneObject> forgotten = new();
    private SceneObject? backdrop;
    private SceneObject? scope;
    private bool scopeKnown;
    private Memory rootMemory;
    private Button? focused;
    private bool chosen;
    private Vector2 lastCenter;
    private Canvas? lastCanvas;
    private Vector2 repeatDirection;
    private float repeatTimer;
    private Vector2 lastPad;
    private Vector2 lastStick;

    /// <summary>
    /// One frame: finds the stops of <paramref name="canvasesTopmostFirst"/> (the active canvases,
    /// topmost first), keeps the focus valid, applies this frame's moves and presses, and publishes
    /// the result in the world's <see cref="InputState.Focus"/>.
    /// </summary>
    public void Update(World world, IReadOnlyList<Canvas> canvasesTopmostFirst, in NavigationInput input, float deltaSeconds)
    {
        var state = world.Input.Focus;
        Collect(canvasesTopmostFirst);
        var steer = backdrop is null && world.FindFirst<Joystick>() is { Enabled: true };
        state.ArrowsSteer = steer;
        if (!scopeKnown || !ReferenceEquals(backdrop, scope)) SwitchScope();

        // A focused button that went away hands the focus to the nearest one, unless its whole canvas
        // went with it (a new scene): then the new screen starts on its main button.
        if (focused is not null && IndexOf(focused) < 0)
            focused = chosen && lastCanvas is { IsAlive: true } ? Nearest(lastCenter) : null;
        if (focused is null) chosen = false;
        if (!chosen) focused = Main(steer);

        var hidden = state.Device == InputDevice.Mouse;
        if (input.PointerUsed) state.Device = InputDevice.Mouse;
        if (input.KeyboardUsed || input.KeyTaps != Vector2.Zero || input.TabSteps != 0) state.Device = InputDevice.Keyboard;
        if (input.GamepadUsed || input.Pad != Vector2.Zero || input.Stick.Length() > StickThreshold) state.Device = InputDevice.Gamepad;

        var direction = Direction(input, steer, deltaSeconds);
        if ((direction != Vector2.Zero || input.TabSteps != 0) && stops.Count > 0)
        {
            // While the ring was hidden (the mouse was used last) the press only shows it again.
            if (focused is null)
                focused = input.TabSteps < 0 ? stops[^1].Button : stops[0].Button;
            else if (!hidden)
                focused = input.TabSteps != 0 ? Step(focused, input.TabSteps) : Move(focused, direction) ?? focused;
            chosen = true;
        }
        var index = focused is null ? -1 : IndexOf(focused);
        if (index >= 0)
        {
            if (!ReferenceEquals(state.Focused, focused)) ScrollIntoView(stops[index]);
            lastCenter = stops[index].Rect.Center;
            lastCanvas = stops[index].Owner;
        }
        state.Focused = focused;
        state.Back = BackButton();

        if (input.Press && focused is not null) Press(world, state, focused);
        if (input.Back && state.Back is { } back) Press(world, state, back);
    }

    private static void Press(World world, FocusState state, Button button)
    {
        state.Presses++;
        state.LastPressed = button;
        world.RunBetweenFrames(button.Click);
    }

    private void Collect(IReadOnlyList<Canvas> canvasesTopmostFirst)
    {
        stops.Clear();
        backdrop = null;
        var order = 0;
        for (var i = canvasesTopmostFirst.Count - 1; i >= 0; i--)
        {
            var canvas = canvasesTopmostFirst[i];
            if (canvas.IsAlive) Visit(canvas, canvas.SceneObject, order++, null);
        }
    }

    private void Visit(Canvas owner, SceneObject o, int canvas, ScrollGrid? grid)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        var ownGrid = o.GetComponent<ScrollGrid>();
        if (o.GetComponent<Button>() is { Enabled: true, IsAlive: true } button && ownGrid is null)
        {
            if (IsBackdrop(o, button))
            {
                stops.Clear();
                backdrop = o;
            }
            else
            {
                var rect = Canvas.RectOf(o);
                // A button that pops in (scaled from nothing) inside a grid is placed by its cell.
                if (grid is not null) rect = rect with { Size = grid.cellSize };
                stops.Add(new Stop(button, rect, grid, canvas, owner));
            }
        }
        var inner = ownGrid is { Enabled: true } ? ownGrid : grid;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Visit(owner, children[i], canvas, inner);
    }

    /// <summary>A button stretched over its parent that does nothing when pressed: a panel's backdrop.</summary>
    public static bool IsBackdrop(SceneObject o, Button button) =>
        o.GetComponent<UiRect>() is { stretch: true } && button.onClick.Count == 0;

    private void SwitchScope()
    {
        // A panel that is still open (covered by another) is remembered for when the focus comes back
        // to it; one that closed starts over on its main button when it opens again.
        var memory = new Memory(focused, chosen);
        if (scopeKnown && scope is null) rootMemory = memory;
        else if (scopeKnown && scope is { IsAlive: true, ActiveInHierarchy: true }) remembered[scope] = memory;
        else if (scope is not null) remembered.Remove(scope);

        forgotten.Clear();
        foreach (var key in remembered.Keys)
            if (!key.IsAlive) forgotten.Add(key);
        foreach (var key in forgotten) remembered.Remove(key);

        scope = backdrop;
        scopeKnown = true;
        var restored = scope is null ? rootMemory : remembered.GetValueOrDefault(scope);
        focused = restored.Focused is { IsAlive: true } b && IndexOf(b) >= 0 ? b : null;
        chosen = focused is not null && restored.Chosen;
    }

    private int IndexOf(Button button)
    {
        for (var i = 0; i < stops.Count; i++)
            if (ReferenceEquals(stops[i].Button, button)) return i;
        return -1;
    }

    private Button? Main(bool steer)
    {
        var topCanvas = -1;
        Button? main = null;
        foreach (var s in stops)
            if (s.Button.isDefault && s.Canvas > topCanvas)
            {
                topCanvas = s.Canvas;
                main = s.Button;
            }
        if (main is not null || steer) return main;
        foreach (var s in stops)
            if (!s.Button.isCancel) return s.Button;
        return stops.Count > 0 ? stops[0].Button : null;
    }

    private Button? BackButton()
    {
        var topCanvas = -1;
        Button? back = null;
        foreach (var s in stops)
            if (s.Button.isCancel && s.Canvas > topCanvas)
            {
                topCanvas = s.Canvas;
                back = s.Button;
            }
        return back;
    }

    private Button? Nearest(Vector2 point)
    {
        Button? best = null;
        var bestDistance = float.MaxValue;
        foreach (var s in stops)
        {
            var d = Vector2.DistanceSquared(s.Rect.Center, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = s.Button;
            }
        }
        return best;
    }

    private Button Step(Button from, int steps)
    {
        var index = IndexOf(from);
        var count = stops.Count;
        index = ((index + steps) % count + count) % count;
        return stops[index].Button;
    }

    /// <summary>
    /// The nearest stop in <paramref name="direction"/>: the smallest gap along the direction, with a
    /// gap across it weighing double, so a button in line wins over a closer one off to the side.
    /// </summary>
    private Button? Move(Button from, Vector2 direction)
    {
        var source = stops[IndexOf(from)];
        var across = new Vector2(-direction.Y, direction.X);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in stops)
        {
            if (ReferenceEquals(s.Button, from) || !Reachable(s, source)) continue;
            var d = s.Rect.Center - source.Rect.Center;
            var along = Vector2.Dot(d, direction);
            if (along < 1f) continue;
            var side = MathF.Abs(Vector2.Dot(d, across));
            var alongGap = MathF.Max(0f, along - (Extent(source.Rect, direction) + Extent(s.Rect, direction)) / 2f);
            var sideGap = MathF.Max(0f, side - (Extent(source.Rect, across) + Extent(s.Rect, across)) / 2f);
            var score = alongGap + 2f * sideGap + 0.05f * side;
            if (score < bestScore - 0.001f)
            {
                bestScore = score;
                best = s.Button;
            }
        }
        return best;
    }

    private static float Extent(ScreenRect r, Vector2 axis) =>
        MathF.Abs(r.Size.X * axis.X) + MathF.Abs(r.Size.Y * axis.Y);

    /// <summary>Buttons scrolled out of a grid's view are reached from inside that grid only.</summary>
    private static bool Reachable(in Stop target, in Stop from) =>
        target.Grid is null || ReferenceEquals(target.Grid, from.Grid)
        || Canvas.RectOf(target.Grid.SceneObject).Contains(target.Rect.Center);

    private static void ScrollIntoView(in Stop stop)
    {
        if (stop.Grid is not { IsAlive: true } grid) return;
        // A button spawned into the grid this frame has not been given its cell yet: the grid lays
        // its children out first, so the place measured is the one the button is drawn at.
        grid.Layout();
        var center = Canvas.RectOf(stop.Button.SceneObject).Center;
        var view = Canvas.RectOf(grid.SceneObject);
        var margin = MathF.Min(grid.padding, MathF.Abs(view.Size.Y) / 4f);
        var top = view.Center.Y + MathF.Abs(view.Size.Y) / 2f - margin;
        var bottom = view.Center.Y - MathF.Abs(view.Size.Y) / 2f + margin;
        var half = grid.cellSize.Y / 2f;
        // Content lies higher as the scroll grows.
        if (center.Y + half > top) grid.ScrollBy(-(center.Y + half - top));
        else if (center.Y - half < bottom) grid.ScrollBy(bottom - (center.Y - half));
        grid.Layout();
    }

    /// <summary>This frame's direction to move the focus in: a new press, or a held one repeating.</summary>
    private Vector2 Direction(in NavigationInput input, bool steer, float dt)
    {
        var pad = Dominant(input.Pad, 0.5f);
        var stick = Dominant(input.Stick, StickThreshold);
        var keys = steer ? Vector2.Zero : Dominant(input.KeysHeld, 0.5f);
        var tap = steer ? Vector2.Zero : Dominant(input.KeyTaps, 0.5f);
        if (tap == Vector2.Zero && pad != Vector2.Zero && pad != lastPad) tap = pad;
        // The stick counts from its own movement only: one held while it steered does not move the
        // focus when a panel opens over the game.
        if (tap == Vector2.Zero && !steer && stick != Vector2.Zero && stick != lastStick) tap = stick;
        lastPad = pad;
        lastStick = stick;
        if (tap != Vector2.Zero)
        {
            repeatDirection = tap;
            repeatTimer = RepeatDelay;
            return tap;
        }
        var held = keys != Vector2.Zero ? keys : pad != Vector2.Zero ? pad : steer ? Vector2.Zero : stick;
        if (held == Vector2.Zero || held != repeatDirection)
        {
            repeatDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        repeatTimer -= dt;
        if (repeatTimer > 0f) return Vector2.Zero;
        repeatTimer = MathF.Max(repeatTimer + RepeatInterval, RepeatInterval / 2f);
        return held;
    }

    /// <summary>The one axis direction <paramref name="v"/> leans most (x on a tie), or zero below <paramref name="threshold"/>.</summary>
    private static Vector2 Dominant(Vector2 v, float threshold)
    {
        if (MathF.Abs(v.X) < threshold && MathF.Abs(v.Y) < threshold) return Vector2.Zero;
        return MathF.Abs(v.X) >= MathF.Abs(v.Y) ? new Vector2(MathF.Sign(v.X), 0) : new Vector2(0, MathF.Sign(v.Y));
    }
}
