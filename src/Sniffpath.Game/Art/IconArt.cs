/*
 * Draws the button glyphs and the round on/off toggles for music, sound and vibration. A glyph
 * method receives a colour and a growth amount, and Glyph calls it three times to stack a faint
 * shadow, an ink rim and the white face. Toggle instead paints a disc, calls a plain symbol method
 * once, and adds either a strike or a tick. The shapes are laid out in a 100 by 100 box with y
 * growing downwards, and Rounded softens the corners of many of them.
 */
using System.Numerics;
using static Sniffpath.Game.Art.Shapes;
using Color = Sniffpath.Engine.Rendering.Color;

namespace Sniffpath.Game.Art;

/// <summary>White glyphs with an ink rim (they lie on buttons), and the round settings toggles.</summary>
public static class IconArt
{
    private const float Rim = 5f;

    public static void Register(ArtBook book)
    {
        book.Add("iconPlay", 100, 100, p => Glyph(p, Play));
        book.Add("iconNext", 100, 100, p => Glyph(p, Next));
        book.Add("iconReplay", 100, 100, p => Glyph(p, Replay));
        book.Add("iconHome", 100, 100, p => Glyph(p, Home));
        book.Add("iconBack", 100, 100, p => Glyph(p, Back));
        book.Add("iconShop", 100, 100, p => Glyph(p, Shop));
        book.Add("iconSettings", 100, 100, p => Glyph(p, Gear));
        book.Add("iconLevels", 100, 100, p => Glyph(p, Levels));
        book.Add("musicOn", 100, 100, p => Toggle(p, on: true, Note));
        book.Add("musicOff", 100, 100, p => Toggle(p, on: false, Note));
        book.Add("soundOn", 100, 100, p => Toggle(p, on: true, Speaker));
        book.Add("soundOff", 100, 100, p => Toggle(p, on: false, Speaker));
        book.Add("vibrationOn", 100, 100, p => Toggle(p, on: true, Phone));
        book.Add("vibrationOff", 100, 100, p => Toggle(p, on: false, Phone));
    }

    /// <summary>A glyph is drawn twice: first fattened in ink, then in its colour.</summary>
    private delegate void GlyphDraw(Pen p, Color color, float grow);

    /// <summary>
    /// Each pass draws the whole glyph, largest first, so where a glyph has several pieces their
    /// white faces merge without an ink line between them. A glyph method must apply g to each
    /// piece of its silhouette, or that piece gets no rim.
    /// </summary>
    private static void Glyph(Pen p, GlyphDraw draw)
    {
        // Grows 1.5 past the ink rim, so only that thin edge shows as a soft shadow.
        draw(p, Palette.Ink.Fade(0.35f), Rim + 1.5f);
        draw(p, Palette.Ink, Rim);
        draw(p, Palette.White, 0f);
    }

    private static void Play(Pen p, Color c, float g) =>
        p.Fill(Rounded([V(32, 18), V(82, 50), V(32, 82)], 6).Offset(g), c);

    private static void Next(Pen p, Color c, float g)
    {
        // The triangles overlap between x 50 and 56, so the pair reads as one joined shape.
        p.Fill(Rounded([V(18, 22), V(56, 50), V(18, 78)], 5).Offset(g), c);
        p.Fill(Rounded([V(50, 22), V(88, 50), V(50, 78)], 5).Offset(g), c);
    }

    private static void Replay(Pen p, Color c, float g)
    {
        var arc = new List<Vector2>();
        for (var i = 0; i <= 28; i++)
        {
            // Runs from -40 to 250 degrees in 28 steps, which is clockwise on screen and leaves a
            // 70 degree gap.
            var a = (-40f + 290f * i / 28f) * MathF.PI / 180f;
            arc.Add(V(50 + MathF.Cos(a) * 28, 52 + MathF.Sin(a) * 28));
        }
        // A stroke grows on both sides, hence 2 * g: the width is 13 for the face and 23 for the
        // rim.
        p.Stroke(c, 13 + 2 * g, arc.ToArray());
        var tip = arc[^1];
        // The arrowhead moves with the arc's last point, but its slant is fixed by these offsets,
        // so a different end angle needs new ones.
        p.Fill(Rounded([tip + V(-16, -4), tip + V(14, -14), tip + V(8, 16)], 3).Offset(g), c);
    }

    private static void Home(Pen p, Color c, float g)
    {
        p.Fill(Rounded([V(50, 12), V(90, 48), V(10, 48)], 5).Offset(g), c);
        p.Fill(RoundRect(22, 44, 56, 42, 6).Offset(g), c);
        // Details inside the face belong to the last pass only, since the white would cover them
        // in an earlier one. The exact comparison works because Glyph passes the literal 0f.
        if (g == 0f) p.Fill(RoundRect(42, 60, 16, 26, 4), Palette.Ink);
    }

    private static void Back(Pen p, Color c, float g)
    {
        p.Fill(Rounded([V(12, 50), V(50, 16), V(50, 84)], 5).Offset(g), c);
        p.Fill(RoundRect(40, 38, 48, 24, 8).Offset(g), c);
    }

    private static void Shop(Pen p, Color c, float g)
    {
        p.Stroke(c, 8 + 2 * g, V(34, 40), V(36, 24), V(50, 16), V(64, 24), V(66, 40));
        // Follows the handle so that the bag, whose top is at 36, covers the handle's ends at 40.
        p.Fill(Rounded([V(18, 36), V(82, 36), V(76, 88), V(24, 88)], 7).Offset(g), c);
        if (g == 0f) ObjectArt.PawPrint(p, V(50, 64), 0.8f, Palette.Ink);
    }

    private static void Gear(Pen p, Color c, float g)
    {
        var gear = new Vector2[96];
        for (var i = 0; i < gear.Length; i++)
        {
            var a = i * MathF.Tau / gear.Length;
            // Eight teeth over 96 points leave 12 points each, whose cosines step through 1, 0.87,
            // 0.5, 0 and so on. Five of them exceed 0.2 and lie at radius 38, the other seven at
            // 29.
            var tooth = MathF.Cos(a * 8) > 0.2f ? 38f : 29f;
            gear[i] = V(50 + MathF.Cos(a) * tooth, 50 + MathF.Sin(a) * tooth);
        }
        p.Fill(ObjectArt.Smooth(gear, 1).Offset(g), c);
        if (g == 0f) p.Circle(V(50, 50), 12, Palette.Ink);
    }

    private static void Levels(Pen p, Color c, float g)
    {
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 2; x++)
                p.Fill(RoundRect(16 + x * 38, 16 + y * 38, 30, 30, 8).Offset(g), c);
    }

    private static void Toggle(Pen p, bool on, Action<Pen, Color> symbol)
    {
        var disc = Circle(V(50, 50), 42);
        p.Outline(disc, 5);
        p.Body(disc, on ? Palette.Teal : Palette.Grey, 0.72f);
        p.Gloss(V(34, 26), 14, 6, 0.45f, -20);
        symbol(p, on ? Palette.White : Palette.LightGrey);
        if (!on)
        {
            // The wider ink line leaves a 3.5 edge on each side of the red one. Both come after
            // the symbol in order to cross it out.
            p.Stroke(Palette.Ink, 15, V(24, 24), V(76, 76));
            p.Stroke(Palette.Red, 8, V(24, 24), V(76, 76));
            return;
        }
        // "On" carries a tick as well as its colour, so the two states differ in shape for every eye.
        var badge = Circle(V(76, 76), 17);
        p.Outline(badge, 4);
        p.Fill(badge, Palette.White);
        p.Stroke(Palette.Ink, 7, V(68, 76), V(74, 83), V(85, 69));
    }

    private static void Note(Pen p, Color c)
    {
        p.Fill(Ellipse(V(36, 68), 11, 8, -20), c);
        p.Fill(Ellipse(V(66, 62), 11, 8, -20), c);
        p.Stroke(c, 6, V(45, 66), V(45, 26));
        p.Stroke(c, 6, V(75, 60), V(75, 20));
        // The beam spans x 42 to 78, the outer edges of the two 6 wide stems.
        p.Fill(new[] { V(42, 23), V(78, 15), V(78, 28), V(42, 36) }, c);
    }

    private static void Speaker(Pen p, Color c)
    {
        p.Fill(RoundRect(20, 38, 18, 24, 3), c);
        p.Fill(new[] { V(30, 40), V(54, 22), V(54, 78), V(30, 60) }, c);
        p.Curve(c, 6, V(64, 38), V(72, 50), V(64, 62));
        p.Curve(c, 6, V(72, 28), V(86, 50), V(72, 72));
    }

    private static void Phone(Pen p, Color c)
    {
        p.Fill(RoundRect(34, 18, 32, 64, 8), c);
        // Uses the same palette colour as the lit disc, so the screen looks cut out of the phone
        // when the toggle is on.
        p.Fill(RoundRect(39, 26, 22, 42, 3), Palette.Teal);
        p.Circle(V(50, 75), 3, Palette.Teal);
        p.Stroke(c, 5, V(24, 36), V(18, 44), V(24, 52), V(18, 60));
        p.Stroke(c, 5, V(76, 36), V(82, 44), V(76, 52), V(82, 60));
    }

    /// <summary>A triangle (or polygon) with rounded corners.</summary>
    private static Vector2[] Rounded(Vector2[] polygon, float radius)
    {
        var result = new List<Vector2>();
        var n = polygon.Length;
        for (var i = 0; i < n; i++)
        {
            // Adding n before the remainder keeps the index from going negative at the first
            // corner.
            var prev = polygon[(i + n - 1) % n];
            var cur = polygon[i];
            var next = polygon[(i + 1) % n];
            // The cut starts 1.5 radii from the corner, so radius 6 trims 9 units off each edge.
            // Edges should be longer than 3 radii or neighbouring cuts cross, and repeated points
            // would make Normalize return NaN.
            var a = cur + Vector2.Normalize(prev - cur) * radius * 1.5f;
            var b = cur + Vector2.Normalize(next - cur) * radius * 1.5f;
            for (var k = 0; k <= 6; k++)
            {
                var t = k / 6f;
                var u = 1 - t;
                // A quadratic Bezier curve from a to b, pulled towards the corner. Each corner
                // yields 7 points, so a triangle becomes 21.
                result.Add(a * u * u + cur * 2 * u * t + b * t * t);
            }
        }
        return result.ToArray();
    }
}
