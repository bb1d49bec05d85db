/*
 * Paints interface sprites from vector shapes and enters each one in an ArtBook under a name.
 * Register ties a name to a canvas size and a painter, and the painters that take colours or flags
 * serve several sprites each. They share no changing state: each lays its shapes on the Pen from
 * back to front, mostly ink outline, darker lip, face, then highlight, so the order of the calls
 * decides what stays visible.
 */
using System.Numerics;
using static Sniffpath.Game.Art.Shapes;
using Color = Sniffpath.Engine.Rendering.Color;

namespace Sniffpath.Game.Art;

/// <summary>
/// Panels, buttons, toast and cards. The stretchable ones keep every detail inside their nine-slice
/// border, so the middle is plain and stretches cleanly.
/// </summary>
public static class UiArt
{
    // Deeper than the palette's own green, blue and orange, so white labels on them keep a 3:1
    // contrast of their own (the ink outline is decoration, not what makes them readable).
    private static readonly Color ButtonGreen = Palette.Hex(0x3f9a2e);
    private static readonly Color ButtonBlue = Palette.Hex(0x2f80d8);
    private static readonly Color ButtonOrange = Palette.Hex(0xd9661c);

    // The ad card's violet keeps white body text at 4.5:1.
    private static readonly Color CardViolet = Palette.Hex(0x7444c4);

    /// <summary>
    /// The painters use fixed coordinates for the canvas given here, such as 2 to 238 on the 240
    /// wide panel, so a size and its painter have to change together. The names must match
    /// SpriteNames, letter case included.
    /// </summary>
    public static void Register(ArtBook book)
    {
        book.Add("panel", 240, 240, p => Panel(p, Palette.Cream, Palette.Hex(0xf1dcb8), Palette.White), 256, border: 56);
        book.Add("panelDark", 240, 240, p => Panel(p, Palette.Hex(0x453a6e), Palette.Hex(0x342b58), Palette.Hex(0x6a5c9e)), 256, border: 56);
        book.Add("buttonGreen", 240, 100, p => Button(p, ButtonGreen), 256, border: 44);
        book.Add("buttonBlue", 240, 100, p => Button(p, ButtonBlue), 256, border: 44);
        book.Add("buttonOrange", 240, 100, p => Button(p, ButtonOrange), 256, border: 44);
        book.Add("buttonRed", 240, 100, p => Button(p, Palette.Red), 256, border: 44);
        book.Add("toast", 300, 80, Toast, 256, border: 38);
        book.Add("adCard", 300, 400, AdCard, 320, border: 70);
        book.Add("closeX", 100, 100, CloseX);
        book.Add("levelUnlocked", 120, 120, p => LevelTile(p, ButtonBlue, current: false, locked: false));
        book.Add("levelLocked", 120, 120, p => LevelTile(p, Palette.Grey, current: false, locked: true));
        book.Add("levelCurrent", 120, 120, p => LevelTile(p, ButtonOrange, current: true, locked: false));
    }

    private static void Panel(Pen p, Color fill, Color lip, Color rim)
    {
        var outer = RoundRect(2, 2, 236, 236, 40);
        p.Fill(outer, Palette.Ink);
        p.Fill(RoundRect(8, 8, 224, 224, 34), lip);
        // The face ends at 220 and the lip beneath it at 232, so a 12 unit strip stays visible as
        // the panel's lower edge.
        p.Fill(RoundRect(8, 8, 224, 212, 34), fill);
        p.Fill(RoundRect(16, 14, 208, 10, 5), rim.Fade(0.65f));
    }

    private static void Button(Pen p, Color color)
    {
        p.Fill(RoundRect(2, 2, 236, 96, 34), Palette.Ink);
        p.Fill(RoundRect(7, 7, 226, 86, 29), color.Shade(0.72f));
        p.Fill(RoundRect(7, 7, 226, 74, 29), color);
        p.Fill(RoundRect(18, 12, 204, 16, 8), Palette.White.Fade(0.38f));
        p.Circle(V(26, 20), 4, Palette.White.Fade(0.7f));
    }

    private static void Toast(Pen p)
    {
        p.Fill(RoundRect(1, 1, 298, 78, 38), Palette.White.Fade(0.9f));
        p.Fill(RoundRect(5, 5, 290, 70, 34), Palette.Ink.Fade(0.92f));
        p.Fill(RoundRect(16, 9, 268, 8, 4), Palette.White.Fade(0.15f));
    }

    private static void AdCard(Pen p)
    {
        // Plain violet in the middle (it stretches), a bright header and sparkles in the corners.
        p.Fill(RoundRect(2, 2, 296, 396, 44), Palette.Ink);
        p.Fill(RoundRect(9, 9, 282, 382, 38), Palette.Hex(0x5a34a0));
        p.Fill(RoundRect(9, 9, 282, 376, 38), CardViolet);
        p.Fill(RoundRect(22, 16, 256, 12, 6), Palette.White.Fade(0.35f));
        // Sparkles must stay within the 70 unit border or they would distort when the card
        // stretches: the one at (36, 44) with r 10 reaches 46 across and 54 down.
        foreach (var (x, y, r) in new[] { (36f, 44f, 10f), (262f, 48f, 7f), (40f, 356f, 7f), (264f, 350f, 10f) })
            p.Fill(Star(V(x, y), r, r * 0.35f, 4, 0), Palette.White.Fade(0.85f));
    }

    private static void CloseX(Pen p)
    {
        var disc = Circle(V(50, 50), 40);
        p.Outline(disc, 5);
        p.Body(disc, Palette.Red, 0.75f);
        // Both ink strokes come before both white ones; otherwise the second ink arm would cut
        // through the first white arm where they cross. Widths of 20 and 12 leave 4 units of ink
        // on each side.
        p.Stroke(Palette.Ink, 20, V(34, 34), V(66, 66));
        p.Stroke(Palette.Ink, 20, V(66, 34), V(34, 66));
        p.Stroke(Palette.White, 12, V(34, 34), V(66, 66));
        p.Stroke(Palette.White, 12, V(66, 34), V(34, 66));
        p.Gloss(V(36, 24), 12, 5, 0.45f, -20);
    }

    /// <summary>
    /// The locked flag only dims the highlight; the grey look comes from the colour the caller
    /// passes.
    /// </summary>
    private static void LevelTile(Pen p, Color color, bool current, bool locked)
    {
        if (current)
        {
            p.Circle(V(60, 60), 59, Palette.Yellow.Fade(0.35f));
            p.Circle(V(60, 60), 56, Palette.Yellow.Fade(0.45f));
        }
        var tile = RoundRect(10, 10, 100, 100, 24);
        p.Fill(tile.Offset(5), Palette.Ink);
        p.Fill(tile, color.Shade(0.7f));
        p.Fill(RoundRect(10, 10, 100, 88, 24), color);
        p.Fill(RoundRect(20, 16, 80, 12, 6), Palette.White.Fade(locked ? 0.25f : 0.4f));
        if (current)
        {
            // The star is drawn last because it hangs over the tile's bottom edge: 100 plus its
            // radius of 12 gives 112, past the tile's 110.
            p.Fill(Star(V(60, 100), 12, 5.5f, 5).Offset(3), Palette.Ink);
            p.Fill(Star(V(60, 100), 12, 5.5f, 5), Palette.Yellow);
        }
    }
}
