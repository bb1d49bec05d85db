/*
 * Feeds hand-made frames of RawInput through InputRouter.Update and checks what the world then
 * holds: the stick, the drag origin, the focus and the buttons' click counts. A Screen owns the
 * world, the router and two stacked canvases; tests that need them make a fresh one, because the
 * router carries a press over from one frame to the next. For the same reason Press, Hold and
 * Release have to be called in the order a real pointer would produce them. Frame describes
 * several events that fall into one frame. The dead zone and key queue tests call GamepadStick and
 * KeyTaps.From directly and need no world.
 */
using System.Numerics;
using Sniffpath.Desktop;
using Sniffpath.Engine;
using Sniffpath.Engine.Host;
using Sniffpath.Engine.Input;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game.Tests.Window;

/// <summary>How device input becomes the stick and button clicks, on a small canvas built in code.</summary>
public class InputRouterTests
{
    private sealed class Screen : IDisposable
    {
        public World World { get; } = new();
        public InputRouter Router { get; } = new();
        public Canvas Lower { get; }
        public Canvas Upper { get; }

        public Screen()
        {
            Lower = World.CreateObject("Lower").AddComponent<Canvas>();
            Upper = World.CreateObject("Upper").AddComponent<Canvas>();
            // The tests of overlapping buttons rely on this order: what sits on Upper is reached
            // before what sits on Lower.
            Upper.sortOrder = 5;
            World.CreateObject("Joystick").AddComponent<Joystick>();
        }

        /// <summary>
        /// The object gets its place, its rect and its button before it joins the canvas, so the
        /// world receives it complete.
        /// </summary>
        public Button AddButton(Canvas canvas, string name, Vector2 at, Vector2 size)
        {
            var o = new SceneObject(name);
            o.Transform.LocalPosition = new Vector3(at, 0);
            o.AddComponent<UiRect>().size = size;
            var b = o.AddComponent<Button>();
            World.AddUnder(o, canvas.SceneObject);
            return b;
        }

        /// <summary>
        /// One frame of 1/60 s in which the pointer goes down: PointerPressed marks the change and
        /// PointerDown the state, and a real press sets both.
        /// </summary>
        public void Press(Vector2 p) => Router.Update(World, new RawInput { PointerDown = true, PointerPressed = true, Pointer = p }, 1 / 60f);

        /// <summary>
        /// The pointer is still down but PointerPressed is not set, so the router has to continue
        /// the press it remembers.
        /// </summary>
        public void Hold(Vector2 p) => Router.Update(World, new RawInput { PointerDown = true, Pointer = p }, 1 / 60f);

        /// <summary>
        /// PointerDown is already false in the frame of the release; the position given here
        /// decides whether a button is clicked.
        /// </summary>
        public void Release(Vector2 p) => Router.Update(World, new RawInput { PointerReleased = true, Pointer = p }, 1 / 60f);

        /// <summary>
        /// Without an argument this is a frame with the pointer up and no release reported, which
        /// is also how a missed release looks.
        /// </summary>
        public void Idle(RawInput input = default) => Router.Update(World, input, 1 / 60f);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_press_on_a_button_holds_it_and_the_release_inside_clicks_it_without_steering()
    {
        using var s = new Screen();
        var button = s.AddButton(s.Lower, "Play", new Vector2(0, -100), new Vector2(200, 80));
        s.Press(new Vector2(10, -90));
        Assert.True(button.IsPressed);
        // Leaving the button lifts it, but the press still belongs to it: the pointer does not
        // start to steer, and coming back presses the button again.
        s.Hold(new Vector2(300, 200));
        Assert.False(button.IsPressed);
        Assert.Equal(Vector2.Zero, s.World.Input.Stick);
        Assert.Null(s.World.Input.DragOrigin);
        s.Hold(new Vector2(20, -95));
        Assert.True(button.IsPressed);
        s.Release(new Vector2(20, -95));
        Assert.False(button.IsPressed);
        Assert.Equal(1, button.ClickCount);
    }

    /// <summary>Frames of raw pointer input, one per string: "P" pressed, "D" held, "R" released, "tN" N whole taps, "-" idle.</summary>
    private static RawInput Frame(string frame, Vector2 at)
    {
        var input = new RawInput { Pointer = at };
        // The parts only set flags on one RawInput, so their order in the string is lost: "R P"
        // and "P R" give the same input. The router has to work out from its own remembered press
        // that the release came first.
        foreach (var part in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == "P") input.PointerPressed = input.PointerDown = true;
            else if (part == "D") input.PointerDown = true;
            else if (part == "R") input.PointerReleased = true;
            else if (part[0] == 't') input.PointerTaps = int.Parse(part[1..], System.Globalization.CultureInfo.InvariantCulture);
        }
        return input;
    }

    /// <summary>
    /// Clicks are whole taps plus releases of a held press. In "P", "R t1 P", "D", "R" the first
    /// release makes one, the tap a second, and the press begun in the second frame a third when it
    /// is let go at the end.
    /// </summary>
    [Theory]
    [InlineData(new[] { "t1" }, 1)]
    [InlineData(new[] { "t2" }, 2)]
    [InlineData(new[] { "t1", "t1", "-", "t1" }, 3)]
    [InlineData(new[] { "P", "R t1" }, 2)] // a release, then a whole tap in the same frame
    [InlineData(new[] { "P", "R P", "R" }, 2)] // released and pressed again within one frame
    [InlineData(new[] { "P", "R t1 P", "D", "R" }, 3)]
    [InlineData(new[] { "t1 P", "R" }, 2)]
    public void Every_click_counts_however_short(string[] frames, int clicks)
    {
        using var s = new Screen();
        var button = s.AddButton(s.Lower, "Settings", Vector2.Zero, new Vector2(200, 80));
        // The pointer stays at (10, 5), inside the button, in all frames, so no click can be lost
        // to a release outside.
        foreach (var f in frames) s.Router.Update(s.World, Frame(f, new Vector2(10, 5)), 1 / 60f);
        Assert.Equal(clicks, button.ClickCount);
        Assert.False(button.IsPressed);
        Assert.Equal(Vector2.Zero, s.World.Input.Stick);
    }

    [Fact]
    public void A_tap_beside_the_buttons_steers_nothing_and_leaves_no_press_behind()
    {
        using var s = new Screen();
        var button = s.AddButton(s.Lower, "Settings", Vector2.Zero, new Vector2(200, 80));
        s.Router.Update(s.World, Frame("t1", new Vector2(0, 400)), 1 / 60f);
        Assert.Equal((0, false, Vector2.Zero), (button.ClickCount, s.Router.IsSteering, s.World.Input.Stick));
        Assert.Null(s.World.Input.DragOrigin);
        // A press that starts as the tap's frame ends is a drag of its own.
        s.Router.Update(s.World, Frame("t1 P", new Vector2(0, 400)), 1 / 60f);
        // The new press set the drag origin at (0, 400), so moving 55 to the right is half of the
        // stick's radius of 110.
        s.Hold(new Vector2(55, 400));
        Assert.Equal(0.5f, s.World.Input.Stick.X, 3);
    }

    [Fact]
    public void A_click_that_replaces_something_has_replaced_it_before_the_next_frame()
    {
        using var s = new Screen();
        var old = s.World.CreateObject("OldMap");
        var button = s.AddButton(s.Lower, "Replay", Vector2.Zero, new Vector2(200, 80));
        // The listener runs inside Router.Update, and IsAlive is read without running a world
        // frame in between, so the destruction has to be complete when Update returns.
        button.onClick.AddListener(() => s.World.Destroy(old));
        s.Router.Update(s.World, Frame("t1", Vector2.Zero), 1 / 60f);
        Assert.False(old.IsAlive);
    }

    [Fact]
    public void A_release_outside_the_button_clicks_nothing()
    {
        using var s = new Screen();
        var button = s.AddButton(s.Lower, "Play", Vector2.Zero, new Vector2(200, 80));
        s.Press(Vector2.Zero);
        // The press began on the button, yet a click also needs the release to be inside; here the
        // press just ends.
        s.Release(new Vector2(0, 300));
        Assert.Equal(0, button.ClickCount);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void The_topmost_canvas_takes_the_press_a_locked_button_absorbs_it_and_inactive_or_disabled_ones_take_none()
    {
        using var s = new Screen();
        var below = s.AddButton(s.Lower, "Below", Vector2.Zero, new Vector2(200, 200));
        var above = s.AddButton(s.Upper, "Above", Vector2.Zero, new Vector2(100, 100));
        // The two buttons overlap at the origin, so the canvas order alone decides which one is
        // clicked.
        s.Press(Vector2.Zero);
        s.Release(Vector2.Zero);
        Assert.Equal((0, 1), (below.ClickCount, above.ClickCount));

        // A button that cannot be pressed yet (an ad's close button during its countdown) covers
        // what lies behind it: the press lands on it and does nothing.
        above.interactable = false;
        s.Press(Vector2.Zero);
        Assert.Null(s.World.Input.DragOrigin);
        s.Release(Vector2.Zero);
        Assert.Equal((0, 1), (below.ClickCount, above.ClickCount));

        // Disabling the component differs from making it not interactable: the button no longer
        // covers anything, and the press reaches the one below.
        above.Enabled = false;
        s.Press(Vector2.Zero);
        s.Release(Vector2.Zero);
        Assert.Equal((1, 1), (below.ClickCount, above.ClickCount));

        // With both buttons out of the way the same press lands on free canvas and starts a drag,
        // which the drag origin shows.
        below.SceneObject.SetActive(false);
        s.Press(Vector2.Zero);
        Assert.NotNull(s.World.Input.DragOrigin);
        s.Release(Vector2.Zero);
        Assert.Equal((1, 1), (below.ClickCount, above.ClickCount));
    }

    /// <summary>
    /// The offset from the press is divided by a radius of 110 and cut to length 1 with its
    /// direction kept. So 55 gives 0.5, 330 would give 3 and becomes 1, and (300, 400) with length
    /// 500 becomes (0.6, 0.8).
    /// </summary>
    [Theory]
    [InlineData(55, 0, 0.5f, 0f)]
    [InlineData(0, -110, 0f, -1f)]
    [InlineData(330, 0, 1f, 0f)]
    [InlineData(300, 400, 0.6f, 0.8f)]
    public void A_drag_elsewhere_is_a_floating_stick_of_offset_over_radius_clamped_to_one(float dx, float dy, float x, float y)
    {
        using var s = new Screen();
        var origin = new Vector2(-100, -300);
        s.Press(origin);
        Assert.Equal(origin, s.World.Input.DragOrigin);
        s.Hold(origin + new Vector2(dx, dy));
        Assert.Equal(x, s.World.Input.Stick.X, 3);
        Assert.Equal(y, s.World.Input.Stick.Y, 3);
        // The pointer position is reported as it is, even where the stick has been clamped.
        Assert.Equal(origin + new Vector2(dx, dy), s.World.Input.PointerPosition);
        s.Release(origin + new Vector2(dx, dy));
        Assert.Equal(Vector2.Zero, s.World.Input.Stick);
        Assert.Null(s.World.Input.DragOrigin);
    }

    [Fact]
    public void A_release_missed_while_away_ends_the_drag()
    {
        using var s = new Screen();
        s.Press(Vector2.Zero);
        s.Hold(new Vector2(100, 0));
        // The pointer is up although no release was reported; the router must go by that state, or
        // the stick would stay deflected.
        s.Idle();
        Assert.Equal(Vector2.Zero, s.World.Input.Stick);
        Assert.Null(s.World.Input.DragOrigin);
    }

    /// <summary>
    /// Two keys together would give a length of about 1.41, so the vector is scaled back to 1 and
    /// diagonals are no faster than straight lines.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, 0)]
    [InlineData(-1, 1, -0.70710677f, 0.70710677f)]
    [InlineData(0, -1, 0, -1)]
    [InlineData(1, -1, 0.70710677f, -0.70710677f)]
    public void Keys_give_full_deflection_with_diagonals_normalised(float kx, float ky, float x, float y)
    {
        using var s = new Screen();
        s.Idle(new RawInput { Keys = new Vector2(kx, ky) });
        Assert.Equal(x, s.World.Input.Stick.X, 5);
        Assert.Equal(y, s.World.Input.Stick.Y, 5);
    }

    [Fact]
    public void A_pointer_drag_wins_over_keys_and_keys_over_the_gamepad()
    {
        using var s = new Screen();
        s.Idle(new RawInput { Keys = new Vector2(1, 0), Gamepad = new Vector2(0, -1) });
        Assert.Equal(new Vector2(1, 0), s.World.Input.Stick);
        // The drag starts at the default pointer position (0, 0), so moving up by 55 in the next
        // frame gives 0.5 upwards, and the key still held adds nothing to it.
        s.Router.Update(s.World, new RawInput { PointerDown = true, PointerPressed = true, Keys = new Vector2(1, 0) }, 1 / 60f);
        s.Router.Update(s.World, new RawInput { PointerDown = true, Pointer = new Vector2(0, 55), Keys = new Vector2(1, 0) }, 1 / 60f);
        Assert.Equal(new Vector2(0, 0.5f), s.World.Input.Stick);
    }

    [Fact]
    public void Under_a_panel_the_keys_and_the_gamepad_stick_move_the_focus_instead_of_steering()
    {
        using var s = new Screen();
        // The panel is itself a stretched rect with a button, yet the focus is expected to settle
        // on Next, the upper of the two buttons beside it.
        var panel = new SceneObject("Panel");
        panel.AddComponent<UiRect>().stretch = true;
        panel.AddComponent<Button>();
        s.World.AddUnder(panel, s.Upper.SceneObject);
        var next = s.AddButton(s.Upper, "Next", new Vector2(0, 100), new Vector2(300, 100));
        var replay = s.AddButton(s.Upper, "Replay", new Vector2(0, -100), new Vector2(300, 100));
        // A frame without input lets the focus settle first, so that the key tap below has a place
        // to move from.
        s.Idle();
        Assert.Equal(next, s.World.Input.Focus.Focused);

        // Keys is the held state that would steer, KeyTaps the single tap that moves the focus:
        // one step down leads from Next at y 100 to Replay at y -100. The gamepad is pushed as
        // well, to show that it does not steer either.
        s.Idle(new RawInput { Keys = new Vector2(0, -1), KeyTaps = new Vector2(0, -1), Gamepad = new Vector2(1, 0) });
        Assert.Equal(Vector2.Zero, s.World.Input.Stick);
        Assert.Equal(replay, s.World.Input.Focus.Focused);
        s.Idle(new RawInput { Confirm = true });
        Assert.Equal((0, 1), (next.ClickCount, replay.ClickCount));

        // The panel gone, the keys steer again and the buttons below it keep the focus to themselves.
        panel.SetActive(false);
        // Next and Replay are children of the canvas and not of the panel, so hiding the panel
        // does not hide them.
        next.SceneObject.SetActive(false);
        replay.SceneObject.SetActive(false);
        s.Idle(new RawInput { Keys = new Vector2(0, -1), KeyTaps = new Vector2(0, -1) });
        Assert.Equal(new Vector2(0, -1), s.World.Input.Stick);
        Assert.Null(s.World.Input.Focus.Focused);
    }

    /// <summary>
    /// The rows fit a dead zone of 0.2 with the rest stretched over 0..1: 0.6 gives (0.6 - 0.2) /
    /// 0.8 = 0.5, and 0.15 gives nothing. A diagonal of (1, 1) is longer than 1 and is cut back to
    /// that length.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)]
    public void The_gamepad_stick_has_a_dead_zone_and_reaches_full_deflection(float rx, float ry, float x, float y)
    {
        var v = InputRouter.GamepadStick(new Vector2(rx, ry));
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    [Fact]
    public void Enter_clicks_the_visible_default_button_of_the_topmost_canvas_and_escape_the_cancel_button()
    {
        using var s = new Screen();
        var play = s.AddButton(s.Lower, "Play", Vector2.Zero, new Vector2(100, 100));
        play.isDefault = true;
        var back = s.AddButton(s.Lower, "Back", new Vector2(0, 300), new Vector2(100, 100));
        back.isCancel = true;
        var panelOk = s.AddButton(s.Upper, "Ok", Vector2.Zero, new Vector2(100, 100));
        panelOk.isDefault = true;
        // While this button is inactive its canvas has no default to offer, so Enter passes on to
        // Play on the canvas below.
        panelOk.SceneObject.SetActive(false);

        s.Idle(new RawInput { Confirm = true });
        s.Idle(new RawInput { Cancel = true });
        Assert.Equal((1, 1), (play.ClickCount, back.ClickCount));

        // Play's count staying at 1 shows that Enter goes to one default button and not to both.
        panelOk.SceneObject.SetActive(true);
        s.Idle(new RawInput { Confirm = true });
        Assert.Equal((1, 1), (play.ClickCount, panelOk.ClickCount));
    }

    /// <summary>
    /// The queue is read in order, so a modifier affects only the keys after it: "LeftAlt,Enter"
    /// toggles fullscreen, while "Enter,LeftAlt" is a plain confirm.
    /// </summary>
    [Theory]
    [InlineData("", false, false, false, false)]
    [InlineData("F11", false, true, false, false)]
    [InlineData("Enter", false, false, true, false)]
    [InlineData("KpEnter", false, false, true, false)]
    [InlineData("Escape", false, false, false, true)]
    [InlineData("Escape,Enter", false, false, true, true)]
    // Alt+Enter is fullscreen and never a button press, with Alt held or tapped within the same frame.
    [InlineData("Enter", true, true, false, false)]
    [InlineData("KpEnter", true, true, false, false)]
    [InlineData("LeftAlt,Enter", false, true, false, false)]
    [InlineData("RightAlt,KpEnter", false, true, false, false)]
    [InlineData("Enter,LeftAlt", false, false, true, false)]
    [InlineData("Space", false, false, true, false)]
    [InlineData("A,Tab,Q", false, false, false, false)]
    public void Taps_in_the_key_queue_are_fullscreen_default_and_cancel(string keys, bool altHeld, bool fullscreen, bool confirm, bool cancel)
    {
        var pressed = keys.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Raylib_cs.KeyboardKey>).ToArray();
        var taps = KeyTaps.From(pressed, altHeld);
        Assert.Equal((fullscreen, confirm, cancel), (taps.Fullscreen, taps.Confirm, taps.Cancel));
    }

    /// <summary>
    /// Steps add up over the queue: "Tab,RightShift,Tab" is +1 and then -1, which makes 0, and
    /// "Up,A" combines to (-1, 1). Q quits only if Ctrl is held or came before it.
    /// </summary>
    [Theory]
    [InlineData("Tab", false, false, 1, 0, 0, false)]
    [InlineData("Tab,Tab", false, false, 2, 0, 0, false)]
    // Shift and Ctrl count when held or tapped earlier in the same frame, like Alt.
    [InlineData("Tab", true, false, -1, 0, 0, false)]
    [InlineData("LeftShift,Tab", false, false, -1, 0, 0, false)]
    [InlineData("Tab,RightShift,Tab", false, false, 0, 0, 0, false)]
    [InlineData("Q", false, true, 0, 0, 0, true)]
    [InlineData("LeftControl,Q", false, false, 0, 0, 0, true)]
    [InlineData("Q,LeftControl", false, false, 0, 0, 0, false)]
    [InlineData("Left", false, false, 0, -1, 0, false)]
    [InlineData("D", false, false, 0, 1, 0, false)]
    [InlineData("Up,A", false, false, 0, -1, 1, false)]
    [InlineData("S", false, false, 0, 0, -1, false)]
    public void Taps_in_the_key_queue_move_the_focus_and_ctrl_q_quits(string keys, bool shiftHeld, bool ctrlHeld, int tabs, float x, float y, bool quit)
    {
        var pressed = keys.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Raylib_cs.KeyboardKey>).ToArray();
        var taps = KeyTaps.From(pressed, altHeld: false, shiftHeld, ctrlHeld);
        // Any is expected to be true in all rows, even where the steps cancel out or Q comes
        // without Ctrl, so it reports that keys were tapped and not that they had an effect.
        Assert.Equal((tabs, new Vector2(x, y), quit, true), (taps.TabSteps, taps.Directions, taps.Quit, taps.Any));
    }

    /// <summary>
    /// Once J steers left, A no longer moves the focus, while the arrow keys do so under any
    /// steering keys. An arrow that is also the main key only confirms: its direction stays zero,
    /// so one tap cannot both move the focus and press.
    /// </summary>
    [Theory]
    // Steering on other keys: those keys move the focus, and so do the arrows still.
    [InlineData("J", "Enter", "Escape", -1, 0, false, false)]
    [InlineData("I", "Enter", "Escape", 0, 1, false, false)]
    [InlineData("Left", "Enter", "Escape", -1, 0, false, false)]
    [InlineData("A", "Enter", "Escape", 0, 0, false, false)]
    // Space presses besides the main key, unless it is the back key; a key on an action does that action only.
    [InlineData("Space", "Enter", "Escape", 0, 0, true, false)]
    [InlineData("Space", "Enter", "Space", 0, 0, false, true)]
    [InlineData("Left", "Left", "Escape", 0, 0, true, false)]
    public void With_the_keys_remapped_the_focus_moves_on_the_steering_keys_and_the_arrows(string key, string main, string back, float x, float y, bool confirm, bool cancel)
    {
        var steering = new SteeringKeys([Raylib_cs.KeyboardKey.J], [Raylib_cs.KeyboardKey.L], [Raylib_cs.KeyboardKey.I], [Raylib_cs.KeyboardKey.K]);
        var taps = KeyTaps.From([Enum.Parse<Raylib_cs.KeyboardKey>(key)], false, [Enum.Parse<Raylib_cs.KeyboardKey>(main)], [Enum.Parse<Raylib_cs.KeyboardKey>(back)], steering);
        Assert.Equal((new Vector2(x, y), confirm, cancel), (taps.Directions, taps.Confirm, taps.Cancel));
    }

    [Fact]
    public void A_drag_in_a_scroll_grid_scrolls_it_even_when_it_starts_on_a_button_inside()
    {
        using var s = new Screen();
        var gridObject = new SceneObject("Grid");
        gridObject.AddComponent<UiRect>().size = new Vector2(600, 400);
        var grid = gridObject.AddComponent<ScrollGrid>();
        // Eight cells of 150 in one column take 1200 before any spacing, three times the grid's
        // height of 400, which leaves room to scroll.
        grid.columns = 1;
        grid.cellSize = new Vector2(200, 150);
        s.World.AddUnder(gridObject, s.Lower.SceneObject);
        var items = new List<Button>();
        for (var i = 0; i < 8; i++)
        {
            var item = new SceneObject("Item" + i);
            item.AddComponent<UiRect>().size = new Vector2(200, 150);
            items.Add(item.AddComponent<Button>());
            s.World.AddUnder(item, gridObject);
        }
        // The grid needs a world frame to lay out its items; the rect read next is meaningful only
        // after that.
        s.World.RunFrames(1);
        var first = Canvas.RectOf(items[0].SceneObject).Center;

        s.Press(first);
        // A move of 5 is still too small to count as scrolling, so the button keeps the press.
        s.Hold(first + new Vector2(0, 5));
        Assert.True(items[0].IsPressed);
        // This move is large enough to turn the press into a scroll: the button lets go, and the
        // release that follows clicks nothing.
        s.Hold(first + new Vector2(0, 120));
        Assert.False(items[0].IsPressed);
        s.Release(first + new Vector2(0, 120));
        s.World.RunFrames(1);
        Assert.Equal(0, items[0].ClickCount);
        // Scrolling counts from the last position before it began, so the first 5 are not
        // included: 120 - 5 = 115.
        Assert.Equal(115f, grid.Scroll, 2);
        Assert.Equal(Vector2.Zero, s.World.Input.Stick);

        // One positive wheel step scrolls back towards the start by WheelStep; the pointer is put
        // over the grid for it.
        s.Idle(new RawInput { Pointer = Vector2.Zero, Wheel = 1 });
        s.World.RunFrames(1);
        Assert.Equal(115f - InputRouter.WheelStep, grid.Scroll, 2);
    }
}
