using Sniffpath.Engine.Rendering;

namespace Sniffpath.Engine.UI;

public enum TextAlign
{
    Center,
    Left,
    Right,
}

/// <summary>A line (or lines) of text centred in its rectangle.</summary>
public sealed class Text : Component
{
    public string text = "";
    public float fontSize = 40f;
    public Color color = Color.White;
    public TextAlign align = TextAlign.Center;
    /// <summary>A dark rim around the letters, for text over busy art.</summary>
    public bool outline;
}

/// <summary>A sprite (or a rounded panel of <see cref="color"/> when it has none) filling its rectangle.</summary>
public sealed class Image : Component
{
    public Sprite? sprite;
    public Color color = Color.White;
    /// <summary>Corner radius of a plain panel, as a fraction of the shorter side.</summary>
    public float roundness = 0.25f;
}

/// <summary>A progress bar: <see cref="value"/> from <see cref="minValue"/> to <see cref="maxValue"/>.</summary>
public sealed class Slider : Component
{
    public float value;
    public float minValue;
    public float maxValue = 1f;
    public Color background = new(60, 40, 30);
    public Color fill = new(255, 196, 40);

    public float Normalized => maxValue <= minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
}

/// <summary>
/// A clickable widget. <see cref="onClick"/> holds the content's actions; code adds listeners to it.
/// The desktop routes pointer clicks here, and <see cref="FocusNavigator"/> the keys and the gamepad;
/// tests call <see cref="Click"/>.
/// </summary>
public sealed class Button : Component
{
    public EventHook onClick = new();
    public bool interactable = true;
    /// <summary>The panel's main button: the keyboard and gamepad focus starts on it.</summary>
    public bool isDefault;
    /// <summary>Escape (or the gamepad's B) presses this button: a back or close button.</summary>
    public bool isCancel;

    /// <summary>True while the pointer holds the button down (drawn pressed).</summary>
    public bool IsPressed { get; set; }

    public int ClickCount { get; private set; }

    /// <summary>A click: runs the actions and listeners if the button can be pressed now.</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        ClickCount++;
        // A click comes from outside the frame (the host's input, a test): its listeners run in this button's world.
        using var scope = World.Enter();
        onClick.Invoke();
    }
}

/// <summary>
/// Lays its active children out as a grid, top to bottom, and scrolls them vertically inside its own
/// rectangle (children outside are clipped). The pointer wheel, a drag and the keyboard scroll it.
/// </summary>
public sealed class ScrollGrid : Component, IFrameStep
{
    public int columns = 4;
    public System.Numerics.Vector2 cellSize = new(140, 140);
    public System.Numerics.Vector2 spacing = new(24, 24);
    public float padding = 24f;

    /// <summary>How far the content is scrolled down, in pixels; kept within the content's height.</summary>
    public float Scroll { get; private set; }

    public float ContentHeight { get; private set; }

    public void ScrollBy(float pixels) => Scroll += pixels;

    public void Update() => Layout();

    /// <summary>Places the children; run every frame, so spawned buttons find their cell at once.</summary>
    public void Layout()
    {
        var rect = GetComponent<UiRect>();
        var size = rect?.size ?? new System.Numerics.Vector2(Canvas.Width, Canvas.Height);
        var index = 0;
        var width = columns * cellSize.X + (columns - 1) * spacing.X;
        foreach (var child in SceneObject.Children)
        {
            if (!child.ActiveSelf) continue;
            var col = index % columns;
            var row = index / columns;
            var x = -width / 2f + cellSize.X / 2f + col * (cellSize.X + spacing.X);
            var y = size.Y / 2f - padding - cellSize.Y / 2f - row * (cellSize.Y + spacing.Y) + Scroll;
            var z = child.Transform.LocalPosition.Z;
            child.Transform.LocalPosition = new System.Numerics.Vector3(x, y, z);
            index++;
        }
        var rowsCount = (index + columns - 1) / Math.Max(1, columns);
        ContentHeight = rowsCount == 0 ? 0 : padding * 2 + rowsCount * cellSize.Y + (rowsCount - 1) * spacing.Y;
        Scroll = Math.Clamp(Scroll, 0f, Math.Max(0f, ContentHeight - size.Y));
    }
}
