/*
 * Drives the focus navigator with made-up input, one frame at a time, and checks which button has
 * the focus and which were pressed. Screen owns the world, the navigator and the four menu
 * buttons; tests add panels or buttons and then call Send, or Idle, Tap and Tab, which go through
 * it. Changes to the scene reach the focus only in such a frame, which is why an Idle follows most
 * of them. Results are read from the FocusState kept in the world's input and from each button's
 * click count.
 */
using System.Numerics;
using Sniffpath.Engine.Input;
using Sniffpath.Engine.UI;

namespace Sniffpath.Engine.Tests.UI;

/// <summary>
/// Keyboard and gamepad focus over a small menu built in code: the layout of the game's main menu
/// (a big button in the middle, two below it, a small one in the top right corner), a panel with a
/// backdrop that opens over it, and a scrolling grid.
/// </summary>
public class FocusNavigatorTests
{
    /// <summary>
    /// Y grows upwards, as in the button positions, so a lower button has the smaller Y.
    /// </summary>
    private static readonly Vector2 Up = new(0, 1), Down = new(0, -1), Left = new(-1, 0), Right = new(1, 0);

    private sealed class Screen : IDisposable
    {
        private readonly List<Canvas> canvases = new();

        public World World { get; } = new();
        public FocusNavigator Navigator { get; } = new();
        public Canvas Menu { get; }
        public Button Play { get; }
        public Button Levels { get; }
        public Button Dogs { get; }
        public Button Settings { get; }

        /// <summary>
        /// Play is the default and takes the focus on the first frame. The order in which the
        /// buttons are added is also the order Tab walks them.
        /// </summary>
        public Screen()
        {
            Menu = World.CreateObject("Canvas").AddComponent<Canvas>();
            Play = Add("Play", Menu.SceneObject, new(0, -120), new(380, 150));
            Play.isDefault = true;
            Levels = Add("Levels", Menu.SceneObject, new(-165, -330), new(270, 120));
            Dogs = Add("Dogs", Menu.SceneObject, new(165, -330), new(270, 120));
            Settings = Add("Settings", Menu.SceneObject, new(290, 575), new(100, 100));
        }

        public FocusState Focus => World.Input.Focus;

        /// <summary>
        /// Null while no button has the focus, as in a scene that steers.
        /// </summary>
        public string? Focused => Focus.Focused?.SceneObject.Name;

        public Button Add(string name, SceneObject parent, Vector2 at, Vector2 size)
        {
            var o = new SceneObject(name);
            o.Transform.LocalPosition = new Vector3(at, 0);
            o.AddComponent<UiRect>().size = size;
            var b = o.AddComponent<Button>();
            // The listener does nothing but gives the button something to call. The backdrop made
            // in AddPanel has none, and the focus does not visit it.
            b.onClick.AddListener(() => { });
            World.AddUnder(o, parent);
            return b;
        }

        /// <summary>A panel over everything: its backdrop stops the pointer, a frame holds its buttons.</summary>
        public SceneObject AddPanel(string name, int sortOrder = 1)
        {
            var canvas = World.CreateObject(name + "Canvas").AddComponent<Canvas>();
            // The menu's canvas keeps its default order, so a higher number places the panel above
            // it and lets it capture the focus.
            canvas.sortOrder = sortOrder;
            var panel = new SceneObject(name);
            panel.AddComponent<UiRect>().stretch = true;
            panel.AddComponent<Button>();
            World.AddUnder(panel, canvas.SceneObject);
            return panel;
        }

        /// <summary>
        /// Runs one whole frame: the navigator handles the input first, then the world steps by the
        /// same time. The canvases are looked up afresh each time, so one added since the last
        /// frame is included.
        /// </summary>
        public void Send(NavigationInput input, float dt = 1 / 60f)
        {
            canvases.Clear();
            canvases.AddRange(World.FindAll<Canvas>().OrderBy(c => c.sortOrder));
            // Sorted upwards and then reversed, the list starts with the topmost canvas, and among
            // equal orders with the one found last.
            canvases.Reverse();
            Navigator.Update(World, canvases, input, dt);
            World.Frame(dt);
        }

        /// <summary>
        /// A frame without input. It lets the navigator notice buttons that came or went, and it
        /// also counts as letting go of held keys and sticks.
        /// </summary>
        public void Idle(float dt = 1 / 60f) => Send(default, dt);

        /// <summary>Direction keys tapped, one frame each (down and up within the frame, as a script types them).</summary>
        public void Tap(params Vector2[] directions)
        {
            // Each direction gets a frame of its own, so the next one starts from the button the
            // last one reached.
            foreach (var d in directions) Send(new NavigationInput { KeyTaps = d });
        }

        /// <summary>
        /// Negative steps walk backwards. Several steps are handled within a single frame.
        /// </summary>
        public void Tab(int steps = 1) => Send(new NavigationInput { TabSteps = steps });

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Play is at (0, -120), with Levels and Dogs equally far below it on either side; going down
    /// picks Levels, which was added first. Nothing lies straight to the right, so Dogs is reached
    /// diagonally, being much nearer than Settings in the corner. Where no button lies in the
    /// direction, as with a second down, the focus stays where it is.
    /// </summary>
    [Theory]
    [InlineData("", "Play")]
    [InlineData("down", "Levels")]
    [InlineData("down right", "Dogs")]
    [InlineData("down right up", "Play")]
    [InlineData("right", "Dogs")]
    [InlineData("left", "Levels")]
    [InlineData("up", "Settings")]
    // From the corner button down, the big button in line wins over the nearer one off to the side.
    [InlineData("up down", "Play")]
    [InlineData("down down", "Levels")]
    [InlineData("up up right", "Settings")]
    public void Arrows_move_the_focus_to_the_nearest_button_in_their_direction(string moves, string expected)
    {
        using var s = new Screen();
        // The first frame puts the focus on Play, the starting point of these moves.
        s.Idle();
        var map = new Dictionary<string, Vector2> { ["up"] = Up, ["down"] = Down, ["left"] = Left, ["right"] = Right };
        // Removing empty entries turns the empty case into no taps at all, which checks the
        // starting focus and that the ring shows from the start.
        s.Tap(moves.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(m => map[m]).ToArray());
        Assert.Equal(expected, s.Focused);
        Assert.True(s.Focus.RingVisible);
    }

    [Fact]
    public void Tab_walks_the_buttons_in_order_and_wraps_and_shift_tab_walks_back()
    {
        using var s = new Screen();
        s.Idle();
        var seen = new List<string?>();
        for (var i = 0; i < 5; i++)
        {
            s.Tab();
            seen.Add(s.Focused);
        }
        // The walk starts after Play, which already has the focus, and wraps from Settings back to
        // it on the fourth step.
        Assert.Equal(["Levels", "Dogs", "Settings", "Play", "Levels"], seen);
        // Two steps back from Levels pass Play and wrap round to Settings.
        s.Tab(-2);
        Assert.Equal("Settings", s.Focused);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_escape_the_back_button_and_a_locked_button_stays_focused()
    {
        using var s = new Screen();
        var back = s.Add("Back", s.Menu.SceneObject, new(-290, 575), new(100, 100));
        back.isCancel = true;
        s.Idle();
        s.Send(new NavigationInput { Press = true });
        Assert.Equal((1, 0), (s.Play.ClickCount, back.ClickCount));

        s.Tap(Down);
        s.Send(new NavigationInput { Press = true });
        // Back clicks the cancel button directly, without moving the focus away from Levels.
        s.Send(new NavigationInput { Back = true });
        Assert.Equal((1, 1, 1), (s.Play.ClickCount, s.Levels.ClickCount, back.ClickCount));
        Assert.Equal(back, s.Focus.Back);
        // Counts presses of either sort: Play and Levels through the focus, and the back button.
        Assert.Equal(3, s.Focus.Presses);
        Assert.Equal(back, s.Focus.LastPressed);

        // One that cannot be pressed yet keeps the focus; pressing it does nothing, as with the pointer.
        s.Levels.interactable = false;
        s.Send(new NavigationInput { Press = true });
        Assert.Equal(("Levels", 1), (s.Focused, s.Levels.ClickCount));
    }

    [Fact]
    public void A_panel_keeps_the_focus_among_its_own_buttons_and_closing_it_gives_the_focus_back()
    {
        using var s = new Screen();
        s.Idle();
        // Leaves the focus on a button that is not the menu's default, so that returning to it
        // later proves it was remembered.
        s.Tap(Down, Right);
        Assert.Equal("Dogs", s.Focused);

        var panel = s.AddPanel("Shop");
        var buy = s.Add("Buy", panel, new(160, 270), new(220, 72));
        var use = s.Add("Use", panel, new(-160, 0), new(200, 72));
        var close = s.Add("Close", panel, new(0, -455), new(240, 90));
        close.isCancel = true;
        s.Idle();
        // The main button of a panel without a default is its first one that is not a back button.
        Assert.Equal("Buy", s.Focused);

        var seen = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            s.Tab();
            seen.Add(s.Focused);
        }
        // The walk stays inside the panel: neither the menu's buttons nor the backdrop turn up.
        Assert.Equal(["Use", "Close", "Buy", "Use"], seen);
        // From Use at (-160, 0), the menu's Levels at (-165, -330) would be both nearer and more
        // in line than Close. Reaching Close shows that the menu under the panel is left out.
        s.Tap(Down);
        Assert.Equal("Close", s.Focused);
        // Close is the lowest button in the panel, and arrows do not wrap as Tab does.
        s.Tap(Down);
        Assert.Equal("Close", s.Focused);

        s.Send(new NavigationInput { Back = true });
        Assert.Equal(1, close.ClickCount);
        Assert.Equal(0, s.Dogs.ClickCount);
        // The listener on Close does nothing, so the test hides the panel itself, as a real
        // handler would.
        panel.SetActive(false);
        s.Idle();
        Assert.Equal("Dogs", s.Focused);

        // Opened again, the panel starts over on its main button.
        panel.SetActive(true);
        s.Idle();
        Assert.Equal("Buy", s.Focused);
        Assert.Equal(0, buy.ClickCount + use.ClickCount);
    }

    [Fact]
    public void A_focused_button_that_goes_away_hands_the_focus_to_the_nearest_one()
    {
        using var s = new Screen();
        var buy = s.Add("Buy", s.Menu.SceneObject, new(160, 300), new(220, 72));
        s.Idle();
        // Buy was added fifth, so four steps from Play reach it.
        s.Tab(4);
        Assert.Equal("Buy", s.Focused);
        buy.SceneObject.SetActive(false);
        // The one that takes its place (a dog bought: its use button shows where the buy button was).
        var use = s.Add("Use", s.Menu.SceneObject, new(160, 300), new(200, 72));
        s.Idle();
        Assert.Equal("Use", s.Focused);
        use.SceneObject.SetActive(false);
        s.Idle();
        // Distance from the lost button decides, not the default: from (160, 300) Settings is
        // about 304 away and Play about 449.
        Assert.Equal("Settings", s.Focused);
    }

    [Fact]
    public void A_default_button_that_appears_late_takes_the_focus_until_the_player_moves_it()
    {
        using var s = new Screen();
        var panel = s.AddPanel("Levels");
        var first = s.Add("Level1", panel, new(-100, 0), new(130, 130));
        s.Idle();
        // With no default in the panel, its only button takes the focus for now. That choice is
        // provisional, so the default added next may still take over.
        Assert.Equal("Level1", s.Focused);
        var current = s.Add("Level2", panel, new(100, 0), new(130, 130));
        current.isDefault = true;
        s.Idle();
        Assert.Equal("Level2", s.Focused);

        // Once the player has moved the focus, a later default must not pull it away, which the
        // Level3 step checks.
        s.Tap(Left);
        var late = s.Add("Level3", panel, new(300, 0), new(130, 130));
        late.isDefault = true;
        s.Idle();
        Assert.Equal("Level1", s.Focused);
        Assert.Equal(0, first.ClickCount);
    }

    [Fact]
    public void Using_the_pointer_hides_the_ring_and_the_next_arrow_only_shows_it_again()
    {
        using var s = new Screen();
        s.Idle();
        Assert.True(s.Focus.RingVisible);
        s.Send(new NavigationInput { PointerUsed = true });
        Assert.False(s.Focus.RingVisible);
        // The pointer hides only the ring; the focus itself stays where it was.
        Assert.Equal("Play", s.Focused);

        s.Tap(Down);
        // The first arrow after the pointer is spent on showing the ring. Only the next one moves,
        // so the player sees where the focus is before it goes anywhere.
        Assert.Equal(("Play", true), (s.Focused, s.Focus.RingVisible));
        s.Tap(Down);
        Assert.Equal("Levels", s.Focused);

        // Enter presses the focused button even while the ring is hidden.
        s.Send(new NavigationInput { PointerUsed = true });
        s.Send(new NavigationInput { Press = true });
        Assert.Equal(1, s.Levels.ClickCount);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_pause_and_one_held_before_it_counted_does_not()
    {
        using var s = new Screen();
        var panel = s.AddPanel("List");
        for (var i = 0; i < 6; i++) s.Add("Item" + i, panel, new(0, 400 - i * 150), new(300, 100));
        s.Idle();
        Assert.Equal("Item0", s.Focused);

        // A key held from before (steering) does not move the focus; only a press does, then it repeats.
        s.Send(new NavigationInput { KeysHeld = Down }, 0.25f);
        Assert.Equal("Item0", s.Focused);
        var names = new List<string?>();
        // KeyTaps marks the press itself and KeysHeld that the key stays down. The repeat needs a
        // counted press to begin from.
        s.Send(new NavigationInput { KeyTaps = Down, KeysHeld = Down }, 0.25f);
        names.Add(s.Focused);
        for (var i = 0; i < 3; i++)
        {
            s.Send(new NavigationInput { KeysHeld = Down }, 0.25f);
            names.Add(s.Focused);
        }
        // The tap moves at once. The first held frame of 0.25 s still falls within the pause, and
        // the next two each bring one repeat.
        Assert.Equal(["Item1", "Item1", "Item2", "Item3"], names);
        // Letting go ends the repeat, so the key held in the next frame, with no tap of its own,
        // moves nothing.
        s.Idle(0.25f);
        s.Send(new NavigationInput { KeysHeld = Down }, 0.25f);
        Assert.Equal("Item3", s.Focused);

        // The D-pad and the stick count their own presses: going from rest to a direction.
        s.Send(new NavigationInput { Pad = Up }, 0.25f);
        // Only 0.05 s later, too soon for a repeat, so the pad has moved the focus by a single
        // step.
        s.Send(new NavigationInput { Pad = Up }, 0.05f);
        Assert.Equal("Item2", s.Focused);
        s.Send(new NavigationInput { Stick = new Vector2(0.1f, -0.9f) });
        s.Send(new NavigationInput { Stick = new Vector2(0.1f, -0.9f) });
        Assert.Equal("Item3", s.Focused);
        // A small tilt counts as rest without being exactly zero. The push to -0.7 that follows is
        // therefore a new press and moves on to Item4.
        s.Send(new NavigationInput { Stick = new Vector2(0.3f, -0.2f) });
        s.Send(new NavigationInput { Stick = new Vector2(0.2f, -0.7f) });
        Assert.Equal("Item4", s.Focused);
        Assert.Equal(InputDevice.Gamepad, s.Focus.Device);
        Assert.True(s.Focus.GamepadHints);
    }

    [Fact]
    public void Where_the_scene_steers_arrows_and_stick_leave_the_focus_alone_and_tab_or_the_d_pad_reach_the_buttons()
    {
        using var s = new Screen();
        // A joystick in the scene means that arrows and stick belong to steering, which
        // ArrowsSteer reports.
        s.World.CreateObject("Joystick").AddComponent<Joystick>();
        // Without a default, nothing takes the focus in a scene that steers, so a press there
        // cannot click a button by accident.
        s.Play.isDefault = false;
        s.Idle();
        Assert.True(s.Focus.ArrowsSteer);
        Assert.Null(s.Focused);
        s.Send(new NavigationInput { KeyTaps = Down, KeysHeld = Down });
        s.Send(new NavigationInput { Stick = new Vector2(0, -1) });
        s.Send(new NavigationInput { Press = true });
        Assert.Null(s.Focused);
        Assert.Equal(0, s.Play.ClickCount + s.Levels.ClickCount);

        // With no focus yet, the first Tab lands on the first button and does not step past it.
        s.Tab();
        Assert.Equal("Play", s.Focused);
        s.Send(new NavigationInput { Pad = Down });
        Assert.Equal("Levels", s.Focused);
        // Besides checking that the stick is ignored, this begins the hold that is carried on
        // under the panel below.
        s.Send(new NavigationInput { Stick = new Vector2(0, -1) });
        Assert.Equal("Levels", s.Focused);

        // A panel over the game: now the arrows move the focus, but a stick still held from steering does not.
        var panel = s.AddPanel("Won");
        s.Add("Next", panel, new(0, -40), new(420, 120)).isDefault = true;
        s.Add("Replay", panel, new(-105, -190), new(190, 110));
        s.Send(new NavigationInput { Stick = new Vector2(0, -1) });
        Assert.False(s.Focus.ArrowsSteer);
        Assert.Equal("Next", s.Focused);
        // Replay lies below Next, so a stick that counted here would have moved the focus. It has
        // not been back to rest since it was used for steering.
        s.Send(new NavigationInput { Stick = new Vector2(0, -1) });
        Assert.Equal("Next", s.Focused);
        s.Tap(Down);
        Assert.Equal("Replay", s.Focused);
    }

    [Fact]
    public void The_focus_scrolls_a_grid_to_keep_its_button_in_view_and_hidden_buttons_are_reached_only_from_inside()
    {
        using var s = new Screen();
        var panel = s.AddPanel("LevelPanel");
        var gridObject = new SceneObject("Grid");
        gridObject.Transform.LocalPosition = new Vector3(0, 100, 0);
        gridObject.AddComponent<UiRect>().size = new Vector2(640, 500);
        var grid = gridObject.AddComponent<ScrollGrid>();
        s.World.AddUnder(gridObject, panel);
        var tiles = new List<Button>();
        // The tiles are given no position of their own, because the grid lays out its children,
        // four to a row.
        for (var i = 0; i < 20; i++) tiles.Add(s.Add("Tile" + (i + 1), gridObject, Vector2.Zero, new(130, 130)));
        var close = s.Add("Close", panel, new(0, -300), new(240, 90));
        close.isCancel = true;
        s.Idle();
        Assert.Equal("Tile1", s.Focused);
        Assert.Equal(0f, grid.Scroll);

        // Right goes from Tile1 to Tile2, and each down adds a row of four: 6, 10, 14.
        s.Tap(Right, Down, Down, Down);
        Assert.Equal("Tile14", s.Focused);
        // One more frame before measuring, so that the rectangles are read after the scroll has
        // been applied.
        s.Idle();
        var view = Canvas.RectOf(gridObject);
        var tile = Canvas.RectOf(tiles[13].SceneObject);
        Assert.True(grid.Scroll > 0f, "the grid did not scroll");
        // Half of the 130 tile is 65, so the left side is the tile's lower edge. It may lie at
        // most 0.5 below the lower edge of the view.
        Assert.True(tile.Center.Y - 65 >= view.Center.Y - view.Size.Y / 2 - 0.5f, $"Tile14 at {tile.Center.Y} is below the view");

        s.Tap(Down);
        Assert.Equal("Tile18", s.Focused);
        // Tile18 is in the last row of the twenty, so the next button down is outside the grid.
        s.Tap(Down);
        Assert.Equal("Close", s.Focused);
        // Up from outside the grid lands on a tile in view, not on one scrolled out of it.
        s.Tap(Up);
        Assert.Equal("Tile18", s.Focused);
        // Seventeen steps back from Tile18 reach Tile1. Tab goes through tiles that are scrolled
        // out of view, and the grid scrolls back to the top to show the one it reaches.
        s.Tab(-17);
        Assert.Equal("Tile1", s.Focused);
        s.Idle();
        Assert.Equal(0f, grid.Scroll);
    }
}
