using System.Numerics;
using Sniffpath.Desktop.Art;
using Sniffpath.Engine;
using Sniffpath.Engine.Host;
using Sniffpath.Engine.Input;
using Sniffpath.Engine.UI;
using Sniffpath.Game.Settings;
using Sniffpath.Game.Art;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Sniffpath.Desktop.Drawing;

/// <summary>
/// Draws every active canvas over the world, lowest sort order first, each widget tree depth first:
/// image, slider, text, then the children. A held button and everything on it are drawn darker and a
/// little smaller, a button that cannot be pressed (yet) dimmed and see-through; a scroll grid clips
/// its children to its rectangle. Text too wide for a rectangle with room for several lines wraps at
/// the spaces. The focus ring goes over all canvases, and the floating joystick last.
/// </summary>
public sealed class CanvasPainter : IDisposable
{
    private const float PressedScale = 0.93f;
    private const float PressedShade = 0.8f;
    private const float DisabledShade = 0.6f;
    private const float DisabledAlpha = 0.55f;
    private const float LineSpacing = 1.12f;

    /// <summary>How much larger every text is drawn with the "large text" setting on.</summary>
    public const float LargeTextScale = 1.25f;

    private readonly SpriteCatalog catalog;
    private readonly TextPainter text;
    private readonly List<Canvas> canvases = new();
    private float scale;
    private float textScale = 1f;
    private float pixelsPerScreenPixel = 1f;
    private string[]? single;
    private int clipDepth;
    private int canvasOrder;
    private int buttonDepth;
    private readonly List<DrawnText> drawnLines = new();
    private readonly Dictionary<(string Text, float Size, float Width, float Height), (string[] Lines, float Size)> wrapped = new();
    private readonly List<string> wrapLines = new();

    // An opaque sprite image covering the whole canvas (a menu's background) is copied from a
    // canvas-sized texture once it has been drawn the same way twice: sampling the sprite with mipmaps
    // over every pixel is the most expensive thing a software renderer does in a frame.
    private readonly record struct Cover(string Sprite, uint Tint, ScreenRect Rect, float Scale)
    {
        // Packed: comparing raylib's colour struct would box it.
        public RlColor Color => new((byte)(Tint >> 24), (byte)(Tint >> 16), (byte)(Tint >> 8), (byte)Tint);
    }
    private Cover? coverBaked;
    private Cover? coverSeen;
    private Cover? coverWanted;
    private Raylib_cs.RenderTexture2D coverLayer;

    /// <summary>One line of text as drawn: pixels of the target, its fill colour (the outline is not part of it).</summary>
    public readonly record struct DrawnText(string Text, Vector2 TopLeft, Vector2 Size, float FontPixels, RlColor Fill, bool Outlined, int CanvasOrder, bool Covered, bool OnButton);

    /// <summary>
    /// Told of every line of text drawn, once the frame's canvases are drawn (tools that check sizes and
    /// contrast listen); a line is covered when a mostly opaque image was drawn over its middle later,
    /// and on a button when it is (part of) a button's caption.
    /// </summary>
    public Action<DrawnText>? TextDrawn { get; set; }

    /// <summary>Leaves the text out, so that what lies behind it can be seen alone.</summary>
    public bool HideText { get; set; }

    private readonly FocusPainter focusPainter;
    private readonly Func<Vector2, Vector2> toPixels;
    private FocusState? focus;
    private ScreenRect? focusedRect;
    private ScreenRect? backRect;

    public CanvasPainter(SpriteCatalog catalog, TextPainter text)
    {
        this.catalog = catalog;
        this.text = text;
        focusPainter = new FocusPainter(text);
        toPixels = ToPixels;
    }

    /// <summary>Between frames (no target bound): bakes a full-canvas background that stayed the same.</summary>
    public void Prepare()
    {
        if (coverWanted is not { } c) return;
        coverWanted = null;
        if (coverLayer.Id != 0) UnloadRenderTexture(coverLayer);
        coverLayer = BakeCover(c);
        coverBaked = c;
    }

    private Raylib_cs.RenderTexture2D BakeCover(Cover c)
    {
        var width = (int)MathF.Round(Canvas.Width * c.Scale);
        var height = (int)MathF.Round(Canvas.Height * c.Scale);
        var m = RectToPixels(c.Rect, c.Scale);
        return Layers.Bake(width, height, () => catalog.Draw(c.Sprite, m, c.Rect.Size, 1f, c.Color));
    }

    public void Dispose()
    {
        if (coverLayer.Id != 0) UnloadRenderTexture(coverLayer);
        coverLayer = default;
        coverBaked = null;
    }

    /// <summary>
    /// When set, every text drawn is noted here with the smallest and the largest size it was drawn
    /// at, in screen pixels, leaving out the shrink of a held button. The largest is the size a text
    /// settles at once it has grown into place; the smallest includes the moments it was squeezed.
    /// </summary>
    public Dictionary<string, (float Min, float Max)>? TextSizes { get; set; }

    /// <summary>Draws the canvases; <paramref name="renderScale"/> is render pixels per screen pixel (above 1 on HiDPI screens).</summary>
    public void Draw(World world, float pixelsPerCanvasPixel, float renderScale = 1f)
    {
        scale = pixelsPerCanvasPixel;
        focus = world.Input.Focus;
        focusedRect = backRect = null;
        pixelsPerScreenPixel = renderScale > 0f ? renderScale : 1f;
        textScale = GameSettings.Of(world).Preference.largeText ? LargeTextScale : 1f;
        CanvasOrder.Collect(world, canvases);
        for (var i = 0; i < canvases.Count; i++)
        {
            canvasOrder = canvases[i].sortOrder;
            DrawNode(canvases[i].SceneObject, Press.None);
        }
        focusPainter.Draw(focus, focusedRect, backRect, scale, toPixels);
        if (TextDrawn is { } told)
        {
            foreach (var line in drawnLines) told(line);
            drawnLines.Clear();
        }
        DrawJoystick(world);
    }

    /// <summary>The look of a held or disabled button, applied to its whole subtree.</summary>
    private readonly record struct Press(Vector2 Center, float Scale, float Shade, float Alpha)
    {
        public static readonly Press None = new(Vector2.Zero, 1f, 1f, 1f);

        public RlColor Tint(RlColor c) => Painter.Fade(Painter.Shade(c, Shade), Alpha);

        public ScreenRect Apply(ScreenRect r) =>
            Scale == 1f ? r : new ScreenRect(Center + (r.Center - Center) * Scale, r.Size * Scale);
    }

    private void DrawNode(SceneObject o, Press press)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        var rect = Canvas.RectOf(o);
        var onButton = false;
        if (o.GetComponent<Button>() is { } button && button.IsActiveAndEnabled && !IsBackdrop(o, rect))
        {
            onButton = true;
            if (!button.interactable)
                press = press with { Shade = press.Shade * DisabledShade, Alpha = press.Alpha * DisabledAlpha };
            else if (button.IsPressed)
            {
                var r = press.Apply(rect);
                press = new Press(r.Center, press.Scale * PressedScale, press.Shade * PressedShade, press.Alpha);
            }
        }
        var shown = press.Apply(rect);
        if (onButton) buttonDepth++;
        if (focus is not null && o.GetComponent<Button>() is { } b)
        {
            if (ReferenceEquals(b, focus.Focused)) focusedRect = shown;
            if (ReferenceEquals(b, focus.Back)) backRect = shown;
        }
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || !c.IsAlive) continue;
            switch (c)
            {
                case Image image: DrawImage(image, shown, press); break;
                case Slider slider: DrawSlider(slider, shown, press); break;
            }
        }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Text t && t.Enabled && t.IsAlive) DrawText(t, shown, press, o.GetComponent<UiRect>() is not null);

        var grid = o.GetComponent<ScrollGrid>();
        // Buttons spawned into the grid by a routine (after the frame steps, before drawing) have not
        // been placed yet: laying out here (idempotent) keeps them from showing a frame at the centre.
        if (grid is { Enabled: true, IsAlive: true }) grid.Layout();
        var clipped = grid is { Enabled: true } && clipDepth == 0;
        if (clipped)
        {
            var tl = ToPixels(shown.Center + new Vector2(-MathF.Abs(shown.Size.X), MathF.Abs(shown.Size.Y)) / 2f);
            BeginScissorMode((int)MathF.Floor(tl.X), (int)MathF.Floor(tl.Y),
                (int)MathF.Ceiling(MathF.Abs(shown.Size.X) * scale), (int)MathF.Ceiling(MathF.Abs(shown.Size.Y) * scale));
            clipDepth++;
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (clipped && !Overlaps(Canvas.RectOf(child), rect)) continue;
            DrawNode(child, press);
        }
        if (clipped)
        {
            clipDepth--;
            EndScissorMode();
        }
        if (onButton) buttonDepth--;
    }

    /// <summary>
    /// A full-screen button (a panel's backdrop that catches clicks, closing it or blocking what lies
    /// below) is not a push button: holding it must not shrink and darken the whole panel.
    /// </summary>
    private static bool IsBackdrop(SceneObject o, ScreenRect rect) =>
        o.GetComponent<UiRect>() is { stretch: true }
        || MathF.Abs(rect.Size.X * rect.Size.Y) > 0.4f * Canvas.Width * Canvas.Height;

    private static bool Overlaps(ScreenRect a, ScreenRect b) =>
        MathF.Abs(a.Center.X - b.Center.X) * 2 <= MathF.Abs(a.Size.X) + MathF.Abs(b.Size.X)
        && MathF.Abs(a.Center.Y - b.Center.Y) * 2 <= MathF.Abs(a.Size.Y) + MathF.Abs(b.Size.Y);

    private Vector2 ToPixels(Vector2 canvas) =>
        new((canvas.X + Canvas.Width / 2f) * scale, (Canvas.Height / 2f - canvas.Y) * scale);

    private Matrix3x2 RectToPixels(ScreenRect r) => RectToPixels(r, scale);

    private static Matrix3x2 RectToPixels(ScreenRect r, float scale) =>
        Matrix3x2.CreateTranslation(r.Center)
        * Matrix3x2.CreateScale(scale, -scale)
        * Matrix3x2.CreateTranslation(Canvas.Width / 2f * scale, Canvas.Height / 2f * scale);

    /// <summary>True when the image was drawn from (or queued for) the full-canvas cache.</summary>
    private bool DrawCover(Image image, ScreenRect r, RlColor color)
    {
        if (image.sprite is null || color.A != 255 || clipDepth > 0) return false;
        var covers = MathF.Abs(r.Center.X) < 0.01f && MathF.Abs(r.Center.Y) < 0.01f
            && MathF.Abs(r.Size.X - Canvas.Width) < 0.01f && MathF.Abs(r.Size.Y - Canvas.Height) < 0.01f;
        if (!covers) return false;
        var sprite = catalog.Get(image.sprite.AssetName);
        if (!sprite.Opaque || sprite.Art.Border > 0f) return false;
        var cover = new Cover(image.sprite.AssetName, (uint)(color.R << 24 | color.G << 16 | color.B << 8 | color.A), r, scale);
        var seenBefore = coverSeen == cover;
        coverSeen = cover;
        if (coverBaked == cover && coverLayer.Id != 0)
        {
            Layers.DrawOpaque(coverLayer);
            return true;
        }
        if (seenBefore) coverWanted = cover;
        return false;
    }

    private void DrawImage(Image image, ScreenRect r, Press press)
    {
        var color = press.Tint(WorldPainter.ToRl(image.color));
        if (TextDrawn is not null && color.A >= 128) CoverLines(r);
        if (DrawCover(image, r, color)) return;
        if (image.sprite is not null)
        {
            catalog.Draw(image.sprite.AssetName, RectToPixels(r), r.Size, 1f, color);
            return;
        }
        var size = new Vector2(MathF.Abs(r.Size.X), MathF.Abs(r.Size.Y)) * scale;
        var tl = ToPixels(r.Center) - size / 2f;
        Painter.FillRoundedRect(tl, size, Math.Clamp(image.roundness, 0f, 0.5f) * MathF.Min(size.X, size.Y), color);
    }

    private void CoverLines(ScreenRect r)
    {
        var size = new Vector2(MathF.Abs(r.Size.X), MathF.Abs(r.Size.Y)) * scale;
        var tl = ToPixels(r.Center) - size / 2f;
        for (var i = 0; i < drawnLines.Count; i++)
        {
            var line = drawnLines[i];
            var middle = line.TopLeft + line.Size / 2f;
            if (middle.X >= tl.X && middle.X <= tl.X + size.X && middle.Y >= tl.Y && middle.Y <= tl.Y + size.Y)
                drawnLines[i] = line with { Covered = true };
        }
    }

    private void DrawSlider(Slider slider, ScreenRect r, Press press)
    {
        var size = new Vector2(MathF.Abs(r.Size.X), MathF.Abs(r.Size.Y)) * scale;
        if (size.X < 2 || size.Y < 2) return;
        var tl = ToPixels(r.Center) - size / 2f;
        var radius = size.Y / 2f;
        var rim = MathF.Max(2f, size.Y * 0.12f);
        Painter.FillRoundedRect(tl - new Vector2(rim), size + new Vector2(rim * 2), radius + rim, press.Tint(WorldPainter.ToRl(Palette.Ink)));
        Painter.FillRoundedRect(tl, size, radius, press.Tint(WorldPainter.ToRl(slider.background)));
        var t = slider.Normalized;
        if (t > 0f)
        {
            var inset = size.Y * 0.14f;
            var fillSize = new Vector2(MathF.Max(size.Y - 2 * inset, (size.X - 2 * inset) * t), size.Y - 2 * inset);
            var fill = press.Tint(WorldPainter.ToRl(slider.fill));
            Painter.FillRoundedRect(tl + new Vector2(inset), fillSize, fillSize.Y / 2f, Painter.Shade(fill, 0.82f));
            Painter.FillRoundedRect(tl + new Vector2(inset), fillSize with { Y = fillSize.Y * 0.82f }, fillSize.Y * 0.41f, fill);
            Painter.FillRoundedRect(tl + new Vector2(inset + fillSize.Y * 0.35f, inset + fillSize.Y * 0.15f),
                new Vector2(MathF.Max(0, fillSize.X - fillSize.Y * 0.7f), fillSize.Y * 0.22f), fillSize.Y * 0.11f,
                press.Tint(Painter.Fade(new RlColor(255, 255, 255, 255), 0.45f)));
        }
    }

    private void DrawText(Text t, ScreenRect r, Press press, bool ownRect)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        var size = t.fontSize * textScale * press.Scale;
        var lines = t.text.Contains('\n') ? t.text.Split('\n') : single ??= new string[1];
        if (lines.Length == 1) lines[0] = t.text;
        var width = MathF.Abs(r.Size.X);
        // Text that would overflow its own rectangle wraps when the rectangle has room for more
        // lines, and otherwise shrinks, rather than spill over its neighbours.
        if (ownRect && width > 4f)
        {
            var widest = Widest(lines, size);
            if (widest > width)
            {
                // Whichever is larger: shrunk onto its lines, or wrapped onto more of them where the
                // rectangle has the height for that.
                var height = MathF.Abs(r.Size.Y);
                var shrunk = size * width / widest;
                if (height >= (lines.Length + 1) * shrunk * LineSpacing && Wrapped(t.text, size, width, height) is var w && w.Size > shrunk)
                    (lines, size) = w;
                else size = shrunk;
            }
        }
        if (TextSizes is { } sizes)
        {
            var seen = size / press.Scale * scale / pixelsPerScreenPixel;
            sizes[t.text] = sizes.TryGetValue(t.text, out var before) ? (MathF.Min(before.Min, seen), MathF.Max(before.Max, seen)) : (seen, seen);
        }
        var lineHeight = size * LineSpacing;
        var color = press.Tint(WorldPainter.ToRl(t.color));
        RlColor? outline = t.outline ? Painter.Fade(Painter.Shade(WorldPainter.ToRl(Palette.Ink), press.Shade), color.A / 255f) : null;
        var top = r.Center.Y + lines.Length * lineHeight / 2f;
        for (var i = 0; i < lines.Length; i++)
        {
            var measured = text.Measure(lines[i], size);
            var x = t.align switch
            {
                TextAlign.Left => r.Center.X - width / 2f,
                TextAlign.Right => r.Center.X + width / 2f - measured.X,
                _ => r.Center.X - measured.X / 2f,
            };
            var y = top - i * lineHeight - (lineHeight - size) / 2f;
            var at = ToPixels(new Vector2(x, y));
            if (TextDrawn is not null) drawnLines.Add(new DrawnText(lines[i], at, measured * scale, size * scale, color, outline is not null, canvasOrder, false, buttonDepth > 0));
            if (!HideText) text.Draw(lines[i], at, size * scale, color, outline);
        }
    }

    private float Widest(string[] lines, float size)
    {
        var widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, text.Measure(line, size).X);
        return widest;
    }

    /// <summary>
    /// The lines and size for <paramref name="value"/> wrapped into a width and height: the largest size
    /// up to <paramref name="size"/> (in steps) whose wrapped lines fit. Cached, since it runs every frame.
    /// </summary>
    private (string[] Lines, float Size) Wrapped(string value, float size, float width, float height)
    {
        var key = (value, size, width, height);
        if (wrapped.TryGetValue(key, out var done)) return done;
        if (wrapped.Count > 256) wrapped.Clear();
        string[] lines = [];
        var s = size;
        for (var attempt = 0; attempt < 32; attempt++, s *= 0.97f)
        {
            lines = WrapLines(value, s, width);
            if (lines.Length * s * LineSpacing <= height && Widest(lines, s) <= width) break;
        }
        // A single word longer than the width still has to fit.
        var widest = Widest(lines, s);
        if (widest > width) s *= width / widest;
        return wrapped[key] = (lines, s);
    }

    /// <summary>Wrapping at spaces into lines of even length (see <see cref="TextWrap"/>); the text's own line breaks stay.</summary>
    private string[] WrapLines(string value, float size, float width)
    {
        wrapLines.Clear();
        TextWrap.Balanced(value, line => text.Measure(line, size).X, width, wrapLines);
        return wrapLines.ToArray();
    }

    private void DrawJoystick(World world)
    {
        if (world.Input.DragOrigin is not { } origin) return;
        if (world.FindFirst<Joystick>() is not { } stick || !stick.Enabled) return;
        var radius = (stick.radius > 1f ? stick.radius : InputRouter.DefaultRadius) * scale;
        var c = ToPixels(origin);
        var knobOffset = world.Input.Stick * radius;
        var knob = c + new Vector2(knobOffset.X, -knobOffset.Y);
        var white = new RlColor(255, 255, 255, 255);
        Painter.FillCircle(c, radius, Painter.Fade(WorldPainter.ToRl(Palette.Ink), 0.22f));
        Painter.StrokeCircle(c, radius, MathF.Max(3f, 7f * scale), Painter.Fade(white, 0.75f));
        Painter.FillCircle(c, radius * 0.18f, Painter.Fade(white, 0.3f));
        var k = radius * 0.42f;
        Painter.FillCircle(knob + new Vector2(0, k * 0.12f), k + 4f * scale, Painter.Fade(WorldPainter.ToRl(Palette.Ink), 0.5f));
        Painter.FillCircle(knob, k, Painter.Fade(white, 0.92f));
        Painter.FillCircle(knob, k * 0.78f, Painter.Fade(WorldPainter.ToRl(Palette.LightGrey), 0.9f));
        Painter.FillCircle(knob - new Vector2(k * 0.28f, k * 0.3f), k * 0.3f, Painter.Fade(white, 0.8f));
    }
}
