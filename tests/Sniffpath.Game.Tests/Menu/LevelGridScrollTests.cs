using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Content;
using Sniffpath.Engine.Host;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game.Tests.Menu;

/// <summary>
/// The level list of a long game: the shipped menu with its registry lengthened to sixty levels (the
/// shipped ones again and again), a save on a late level, and the grid scrolled as a player scrolls it.
/// </summary>
public sealed class LevelGridScrollTests : IDisposable
{
    private const int Levels = 60;
    private const int Current = 45;

    /// <summary>The shipped content with every registry listing at least <see cref="Levels"/> levels.</summary>
    private static readonly Lazy<ContentLibrary> LongContent = new(() =>
    {
        var content = GameSession.LoadContent(Path.Combine(AppContext.BaseDirectory, "content"));
        var registries = new[] { 0, 1 }.SelectMany(content.GetSceneRoots).Select(r => r.GetComponentInChildren<Refer>(includeInactive: true))
            .Append(content.GetTemplate("templates/registry").GetComponent<Refer>());
        foreach (var refer in registries.OfType<Refer>())
            if (refer.levels.Length is > 0 and < Levels)
            {
                var shipped = refer.levels;
                refer.levels = Enumerable.Range(0, Levels).Select(i => shipped[i % shipped.Length]).ToArray();
            }
        return content;
    });

    private readonly MenuScene m = new(r => { r.currentLevel = Current; r.unlockedLevels = Current; }, content: LongContent.Value);

    public void Dispose() => m.Dispose();

    private ScrollGrid Grid => m["Panels/LevelPanel/Frame/Grid"].GetComponent<ScrollGrid>()!;

    private ScreenRect View => Canvas.RectOf(Grid.SceneObject);

    private SceneObject Tile(int level) => m.LevelButtons.Single(b => b.GetComponent<LevelChoiseItem>()!.levelndex == level);

    /// <summary>True when the whole tile lies inside the grid's view.</summary>
    private bool InView(int level)
    {
        var tile = Canvas.RectOf(Tile(level));
        var view = View;
        return tile.Center.Y + tile.Size.Y / 2 <= view.Center.Y + view.Size.Y / 2 + 0.5f
               && tile.Center.Y - tile.Size.Y / 2 >= view.Center.Y - view.Size.Y / 2 - 0.5f;
    }

    /// <summary>Opens the level panel with a click and runs, through the input router, until every button is there.</summary>
    private void Open()
    {
        m.Ready();
        Assert.Equal(Levels, m.Refer.levels.Length);
        m.Tap("Canvas/Levels");
        for (var k = 0; k < Stage.FramesIn(Levels * LevelPanel.SpawnInterval + 0.5f); k++) m.Send(default);
        Assert.Equal(Levels, m.LevelButtons.Count);
    }

    [Fact]
    public void The_grid_is_longer_than_its_view_and_opens_scrolled_to_the_current_level()
    {
        Open();
        Assert.True(Grid.ContentHeight > View.Size.Y * 1.5f, $"content {Grid.ContentHeight} in a view of {View.Size.Y}");
        Assert.True(Grid.Scroll > 0f, "the grid opened at its top");
        Assert.True(InView(Current), "the current level is not in view when the panel opens");
        Assert.False(InView(0), "the first level is still in view: the grid did not scroll");
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_the_grid_within_its_ends_and_a_drag_presses_no_button()
    {
        Open();
        var start = Grid.Scroll;
        var centre = View.Center;
        m.Send(new RawInput { Pointer = centre, Wheel = 1, PointerMoved = true });
        m.Send(default);
        Assert.Equal(start - InputRouter.WheelStep, Grid.Scroll, 2);
        m.Send(new RawInput { Pointer = centre, Wheel = -2 });
        m.Send(default);
        Assert.Equal(start + InputRouter.WheelStep, Grid.Scroll, 2);

        // A drag from a level button downwards pulls the grid down (towards its top), and opens nothing.
        var before = Grid.Scroll;
        var from = Canvas.RectOf(Tile(Current)).Center;
        m.Send(new RawInput { PointerDown = true, PointerPressed = true, Pointer = from });
        for (var k = 1; k <= 10; k++) m.Send(new RawInput { PointerDown = true, Pointer = from - new Vector2(0, 20 * k), PointerMoved = true });
        m.Send(new RawInput { PointerReleased = true, Pointer = from - new Vector2(0, 200) });
        m.Send(default);
        Assert.Equal(before - 200, Grid.Scroll, 1);
        Assert.True(m["Panels/LevelPanel"].ActiveSelf);
        Assert.Equal(0, m.World.ActiveSceneIndex);

        // Far past either end the grid stops there.
        for (var k = 0; k < 40; k++) m.Send(new RawInput { Pointer = centre, Wheel = 3 });
        m.Send(default);
        Assert.Equal(0f, Grid.Scroll);
        Assert.True(InView(0));
        for (var k = 0; k < 40; k++) m.Send(new RawInput { Pointer = centre, Wheel = -3 });
        m.Send(default);
        Assert.Equal(Grid.ContentHeight - View.Size.Y, Grid.Scroll, 1);
        Assert.True(InView(Levels - 1));
        // Page Up from the bottom goes back by most of a view.
        var bottom = Grid.Scroll;
        m.Send(new RawInput { PageUp = true, KeyboardUsed = true });
        m.Send(default);
        Assert.Equal(bottom - 0.8f * Grid.GetComponent<UiRect>()!.size.Y, Grid.Scroll, 1);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("dpad")]
    [InlineData("stick")]
    public void Keys_and_the_gamepad_walk_the_focus_to_the_first_level_and_the_grid_follows(string device)
    {
        Open();
        RawInput Up() => device switch
        {
            "keys" => new RawInput { KeyTaps = new Vector2(0, 1), Keys = new Vector2(0, 1), KeyboardUsed = true },
            "dpad" => new RawInput { DPad = new Vector2(0, 1), GamepadUsed = true },
            _ => new RawInput { Gamepad = new Vector2(0, 1), GamepadUsed = true },
        };
        var rows = Current / Grid.columns + 2;
        for (var k = 0; k < rows * 3 && !InView(0); k++)
        {
            m.Send(Up());
            // Released between steps, as a player lets go of a key or the pad between presses.
            m.Send(new RawInput());
            for (var f = 0; f < 12; f++) m.Send(default);
        }
        Assert.True(InView(0), $"after walking up by {device} the first level is not in view (scroll {Grid.Scroll})");
        Assert.Equal(0f, Grid.Scroll, 1);
        // The focused tile is always the one in view: the grid scrolled with it.
        var focused = m.World.Input.Focus.Focused!;
        Assert.Same(Tile(focused.GetComponent<LevelChoiseItem>()!.levelndex).GetComponent<Button>(), focused);
        Assert.True(InView(focused.GetComponent<LevelChoiseItem>()!.levelndex));
    }
}
