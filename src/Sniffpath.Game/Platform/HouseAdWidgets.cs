using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game.Platform;

/// <summary>
/// Builds the house network's screens out of ordinary canvas widgets, so the desktop draws them
/// like any other user interface. Main thread only. Overlays survive scene loads: a real ad
/// covers the app whatever the app does underneath.
/// </summary>
internal static class HouseAdWidgets
{
    public const int FullScreenSortOrder = 1000;
    public const int BannerSortOrder = 900;

    // Banner sizes are density-independent pixels of a 320-wide phone screen.
    private const float DpToCanvas = Canvas.Width / 320f;

    private static readonly Color Backdrop = new(0, 0, 0, 217);
    private static readonly Color TagColor = new(255, 196, 40);
    private static readonly Color Ink = new(40, 28, 20);

    public static HouseAdOverlay BuildFullScreen(World world, HouseAdCard card, string tag, float closeAfterSeconds, float? rewardAfterSeconds)
    {
        var root = new SceneObject("HouseAd");
        root.AddComponent<Canvas>().sortOrder = FullScreenSortOrder;
        var overlay = root.AddComponent<HouseAdOverlay>();
        overlay.CloseAfterSeconds = closeAfterSeconds;
        overlay.RewardAfterSeconds = rewardAfterSeconds;

        AddBackdrop(root);
        var panel = Widget("Card", root, new(0.5f, 0.5f), Vector2.Zero, new(600, 900));
        panel.AddComponent<Image>().sprite = new Sprite("adCard");
        panel.AddComponent<Button>().onClick.AddListener(overlay.OnCardClicked);

        // Sizes hold on the smallest screens (a 1280 x 800 one draws the canvas at 0.625): the tag's
        // x-height stays at 9 px or more, the body and the countdown at 12 px.
        var label = Widget("Tag", panel, new(0f, 1f), new(90, -44), new(tag.Length * 22f + 48f, 56));
        label.AddComponent<Image>().color = TagColor;
        AddText(label, tag, 32f, Ink, outline: false);

        Widget("Picture", panel, new(0.5f, 0.5f), new(0, 200), new(300, 300)).AddComponent<Image>().sprite = new Sprite(card.Sprite);
        AddText(Widget("Title", panel, new(0.5f, 0.5f), new(0, -10), new(540, 70)), card.Title, 44f, Color.White, outline: true);
        AddText(Widget("Body", panel, new(0.5f, 0.5f), new(0, -170), new(540, 220)), card.Body, 42f, Color.White, outline: true);
        overlay.Countdown = AddText(Widget("Countdown", panel, new(0.5f, 0f), new(0, 64), new(570, 60)), "", 42f, Color.White, outline: true);

        overlay.CloseButton = AddCloseButton(panel, overlay, closeAfterSeconds <= 0f);
        overlay.RefreshCountdown();
        Put(world, root);
        return overlay;
    }

    public static SceneObject BuildBanner(World world, HouseAdCard card, AdSize size, AdPosition position, Action onClick)
    {
        var root = new SceneObject("HouseBanner");
        root.AddComponent<Canvas>().sortOrder = BannerSortOrder;
        var width = MathF.Min(Canvas.Width, size.Width * DpToCanvas);
        var height = size.Height * DpToCanvas;
        var top = position == AdPosition.Top;
        var strip = Widget("Strip", root, new(0.5f, top ? 1f : 0f), new(0, top ? -height / 2f : height / 2f), new(width, height));
        strip.AddComponent<Image>().sprite = new Sprite("panel");
        strip.AddComponent<Button>().onClick.AddListener(onClick);
        Widget("Icon", strip, new(0f, 0.5f), new(height / 2f + 8f, 0), new(height - 16f, height - 16f))
            .AddComponent<Image>().sprite = new Sprite(card.Sprite);
        AddText(Widget("Title", strip, new(0.5f, 0.5f), new(20, 0), new(width - 2 * height, height)), card.Title, 30f, Color.White, outline: true);
        // The tag's text is the smallest the game draws: 24 keeps it over 12 screen pixels on a 1280 x 800 screen.
        var label = Widget("Tag", strip, new(1f, 1f), new(-38, -20), new(64, 36));
        label.AddComponent<Image>().color = TagColor;
        AddText(label, "Ad", 24f, Ink, outline: false);
        Put(world, root);
        return root;
    }

    public static HouseAdOverlay BuildInspector(World world, string report)
    {
        var root = new SceneObject("HouseAdInspector");
        root.AddComponent<Canvas>().sortOrder = FullScreenSortOrder + 100;
        var overlay = root.AddComponent<HouseAdOverlay>();
        AddBackdrop(root);
        var panel = Widget("Panel", root, new(0.5f, 0.5f), Vector2.Zero, new(660, 1000));
        panel.AddComponent<Image>().sprite = new Sprite("panelDark");
        AddText(Widget("Title", panel, new(0.5f, 1f), new(0, -70), new(560, 70)), "Ad inspector", 44f, Color.White, outline: true);
        var text = AddText(Widget("Report", panel, new(0.5f, 0.5f), new(0, -40), new(580, 800)), report, 26f, Color.White, outline: false);
        text.align = TextAlign.Left;
        overlay.CloseButton = AddCloseButton(panel, overlay, interactable: true);
        Put(world, root);
        return overlay;
    }

    private static void AddBackdrop(SceneObject root)
    {
        var backdrop = new SceneObject("Backdrop");
        backdrop.AddComponent<UiRect>().stretch = true;
        var image = backdrop.AddComponent<Image>();
        image.color = Backdrop;
        image.roundness = 0f;
        // A button without actions: the pointer stops here instead of reaching the game below.
        backdrop.AddComponent<Button>();
        root.AddChild(backdrop);
    }

    private static Button AddCloseButton(SceneObject panel, HouseAdOverlay overlay, bool interactable)
    {
        var close = Widget("Close", panel, new(1f, 1f), new(-56, -56), new(88, 88));
        close.AddComponent<Image>().sprite = new Sprite("closeX");
        var button = close.AddComponent<Button>();
        button.interactable = interactable;
        button.isCancel = true;
        // The keyboard and gamepad focus starts on the close button, never on the ad itself.
        button.isDefault = true;
        button.onClick.AddListener(overlay.Close);
        return button;
    }

    private static SceneObject Widget(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        var rect = o.AddComponent<UiRect>();
        rect.anchor = anchor;
        rect.size = size;
        o.Transform.LocalPosition = new Vector3(position, 0f);
        parent.AddChild(o);
        return o;
    }

    private static Text AddText(SceneObject o, string value, float fontSize, Color color, bool outline)
    {
        var text = o.AddComponent<Text>();
        text.text = value;
        text.fontSize = fontSize;
        text.color = color;
        text.outline = outline;
        return text;
    }

    private static void Put(World world, SceneObject root)
    {
        world.Add(root);
        world.KeepAcrossSceneLoads(root);
    }
}
