/*
 * Draws the meadow, room and menu backdrops, plus a window, a picture and a lamp for the room.
 * Register only stores the drawing methods in the ArtBook; painting happens when an entry's Draw
 * is invoked with a Pen. Each picture is painted back to front, so later shapes cover earlier ones
 * and the order of statements matters. Large areas are split into simple pieces: Gradient lays
 * flat bands, and FillHill cuts the outline built by Hill into strips. Coordinates are art units
 * with y growing downwards.
 */
using System.Numerics;
using static Sniffpath.Game.Art.Shapes;
using Color = Sniffpath.Engine.Rendering.Color;

namespace Sniffpath.Game.Art;

/// <summary>Full 9:16 pictures behind the levels and the menu: soft, low in contrast, no heavy outlines.</summary>
public static class BackgroundArt
{
    public static void Register(ArtBook book)
    {
        book.Add("bg0", 720, 1280, Meadow, 1280);
        book.Add("bg1", 720, 1280, Room, 1280);
        // The room's furniture is drawn apart from the wall, so the game can hang it where no level object is.
        book.Add("bgWindow", 340, 350, Window, 512);
        book.Add("bgPicture", 170, 130, Picture, 256);
        book.Add("bgLamp", 140, 440, Lamp, 512);
        book.Add("menuBg", 720, 1280, Menu, 1280);
    }

    /// <summary>
    /// Approximates a vertical blend with flat bands; over 0 to 1280 each is 20 units tall.
    /// </summary>
    private static void Gradient(Pen p, float y0, float y1, Color top, Color bottom, float x0 = 0, float width = 720)
    {
        const int bands = 64;
        for (var i = 0; i < bands; i++)
        {
            var a = y0 + (y1 - y0) * i / bands;
            var b = y0 + (y1 - y0) * (i + 1) / bands;
            // The extra 0.8 overlaps the next band so no seam shows, and lets the last band run
            // 0.8 past y1. Dividing by bands - 1 makes the first band exactly top and the last
            // exactly bottom.
            p.Fill(Rect(x0, a, width, b - a + 0.8f), Color.Lerp(top, bottom, i / (float)(bands - 1)));
        }
    }

    /// <summary>
    /// Samples two sine waves at 37 points, 20 units apart across the 720 width. The crest stays
    /// between 1.3 amplitudes above baseY and 0.1 below it: baseY 880 with amplitude 120 gives y
    /// from 724 to 892.
    /// </summary>
    private static Vector2[] Hill(float baseY, float amplitude, float phase, float wavelength, float bottom = 1280)
    {
        var pts = new List<Vector2>();
        for (var x = 0; x <= 36; x++)
        {
            var px = x * 20f;
            pts.Add(V(px, baseY - amplitude * (0.6f + 0.4f * MathF.Sin(px / wavelength + phase)) - amplitude * 0.3f * MathF.Sin(px / (wavelength * 0.43f) + phase * 2)));
        }
        // The two bottom corners must come last, right then left, because FillHill strips off
        // exactly two points and reads the bottom from the final one.
        pts.Add(V(720, bottom));
        pts.Add(V(0, bottom));
        return pts.ToArray();
    }

    /// <summary>Fills a hill as vertical strips, since its top is not star-shaped from any one point.</summary>
    private static void FillHill(Pen p, Vector2[] hill, Color color)
    {
        var top = hill.AsSpan(0, hill.Length - 2);
        var bottom = hill[^1].Y;
        for (var i = 0; i < top.Length - 1; i++)
            p.Fill([top[i], top[i + 1] + V(0.6f, 0), V(top[i + 1].X + 0.6f, bottom), V(top[i].X, bottom)], color);
    }

    /// <summary>
    /// Both offsets and radii scale with k. The shadow goes first and reaches 32k below c while the
    /// white reaches 24k in the middle, so a thin blue rim remains underneath.
    /// </summary>
    private static void Cloud(Pen p, Vector2 c, float k, float alpha)
    {
        var white = Palette.White.Fade(alpha);
        var shadow = Palette.Hex(0xcfe9f7).Fade(alpha);
        p.Fill(Ellipse(c + V(0, 10) * k, 70 * k, 22 * k), shadow);
        p.Circle(c + V(-38, 0) * k, 26 * k, white);
        p.Circle(c + V(0, -14) * k, 36 * k, white);
        p.Circle(c + V(38, 0) * k, 24 * k, white);
        p.Fill(Ellipse(c + V(0, 6) * k, 64 * k, 18 * k), white);
    }

    private static void Meadow(Pen p)
    {
        // The sky runs to 900 because the farthest hill's crest can dip to 892; a shorter sky
        // could leave a bare gap between them.
        Gradient(p, 0, 900, Palette.Hex(0x7cc8f2), Palette.Hex(0xd8f1fb));
        // Sun with a soft halo.
        for (var i = 5; i >= 1; i--) p.Circle(V(560, 190), 60 + i * 22, Palette.Hex(0xfff4c2).Fade(0.09f));
        p.Circle(V(560, 190), 62, Palette.Hex(0xffe27a));
        p.Circle(V(560, 190), 52, Palette.Hex(0xfff0a8));
        Cloud(p, V(170, 200), 1.1f, 0.9f);
        Cloud(p, V(430, 360), 0.8f, 0.75f);
        Cloud(p, V(120, 520), 0.6f, 0.6f);
        Cloud(p, V(620, 560), 0.7f, 0.6f);
        FillHill(p, Hill(880, 120, 0.3f, 130), Palette.Hex(0xb6e3a6));
        FillHill(p, Hill(980, 110, 2.1f, 110), Palette.Hex(0x93d37c));
        // Round trees on the middle hill.
        foreach (var (x, y, r) in new[] { (110f, 880f, 44f), (610f, 860f, 52f), (470f, 905f, 34f) })
        {
            // The trunk starts at the crown's centre, so the crown painted next hides its top.
            p.Fill(Rect(x - 7, y, 14, 70), Palette.Hex(0x9c6b43));
            p.Circle(V(x, y), r, Palette.Hex(0x6fbf5b));
            p.Circle(V(x - r * 0.3f, y - r * 0.3f), r * 0.55f, Palette.Hex(0x86cf6c));
        }
        FillHill(p, Hill(1090, 80, 4.0f, 90), Palette.Hex(0x77c45f));
        // Starts below the front hill's lowest possible crest, 1098, so the straight top edge of
        // this band never cuts the hill line.
        Gradient(p, 1140, 1280, Palette.Hex(0x66b552), Palette.Hex(0x57a346));
        // Flowers.
        var rnd = new Sniffpath.Engine.GameRandom(7);
        for (var i = 0; i < 26; i++)
        {
            // Petals reach 9 units from the centre (5 out plus radius 4), so these ranges keep
            // whole flowers inside the 720 by 1280 box.
            var x = rnd.Range(10, 710);
            var y = rnd.Range(1080, 1270);
            var petal = i % 3 == 0 ? Palette.White : i % 3 == 1 ? Palette.Yellow : Palette.Rose;
            for (var k = 0; k < 5; k++)
            {
                var a = k * MathF.Tau / 5;
                p.Circle(V(x + MathF.Cos(a) * 5, y + MathF.Sin(a) * 5), 4, petal);
            }
            p.Circle(V(x, y), 3, Palette.Orange);
        }
    }

    private static void Room(Pen p)
    {
        Gradient(p, 0, 1040, Palette.Hex(0xf7e3c4), Palette.Hex(0xf0d2a8));
        // Wallpaper stripes and little dots.
        for (var x = 0; x < 720; x += 80) p.Fill(Rect(x, 0, 36, 1040), Palette.White.Fade(0.18f));
        // Stripes fill 0 to 36 of each 80, so x = 58 centres the dots in the gaps. The integer
        // division x / 80 gives the column, and odd columns drop by 45, half a row.
        for (var y = 40; y < 1000; y += 90)
            for (var x = 58; x < 720; x += 80)
                p.Circle(V(x, y + (x / 80 % 2) * 45), 5, Palette.Hex(0xe2a96e).Fade(0.4f));
        // Skirting board and wooden floor.
        p.Fill(Rect(0, 1030, 720, 22), Palette.Hex(0xfff4e2));
        Gradient(p, 1052, 1280, Palette.Hex(0xc98b55), Palette.Hex(0xad7142));
        for (var y = 1052; y < 1280; y += 46) p.Fill(Rect(0, y, 720, 3), Palette.Hex(0x7a4a26).Fade(0.4f));
        // Five rows of 46 match the plank lines above, from 1052 to just past 1280. Odd rows shift
        // their joints by 90, half a plank length.
        for (var row = 0; row < 5; row++)
            for (var x = (row % 2) * 90; x < 720; x += 180)
                p.Fill(Rect(x, 1052 + row * 46, 3, 46), Palette.Hex(0x7a4a26).Fade(0.3f));
        // Rug.
        p.Fill(Ellipse(V(360, 1190), 250, 52), Palette.Hex(0x5aa7c9));
        p.Fill(Ellipse(V(360, 1190), 220, 40), Palette.Hex(0x7cc0dc));
        p.Fill(Ellipse(V(360, 1190), 150, 24), Palette.Hex(0x5aa7c9));
    }

    private static void Window(Pen p)
    {
        p.Fill(RoundRect(32, 28, 250, 300, 16), Palette.Hex(0xb98352));
        // The pane lies 18 units inside the frame on each side. The cloud must follow it and
        // precede the bars, since it spans x 103 to 173 and the upright bar at 152 crosses it.
        Gradient(p, 46, 310, Palette.Hex(0x8fd3f5), Palette.Hex(0xd9f2fc), 50, 214);
        Cloud(p, V(138, 138), 0.5f, 0.9f);
        p.Fill(Rect(152, 46, 10, 264), Palette.Hex(0xb98352));
        p.Fill(Rect(50, 173, 214, 10), Palette.Hex(0xb98352));
        p.Fill(Rect(18, 318, 278, 22), Palette.Hex(0xa5703f));
        // Curtains.
        p.Fill(RoundRect(0, 8, 56, 340, 24), Palette.Hex(0xe86f6f));
        p.Fill(RoundRect(258, 8, 56, 340, 24), Palette.Hex(0xe86f6f));
        p.Fill(Rect(0, 0, 340, 16), Palette.Hex(0x8a5a35));
    }

    private static void Picture(Pen p)
    {
        p.Fill(RoundRect(0, 0, 170, 130, 10), Palette.Hex(0xc9954f));
        p.Fill(Rect(14, 14, 142, 102), Palette.Hex(0xbfe6f5));
        // Bone shape: a bar with two overlapping discs at each end, set 9 above and below its
        // axis.
        p.Fill(Capsule(V(50, 65), V(120, 65), 9), Palette.White);
        foreach (var (x, y) in new[] { (46f, 56f), (46f, 74f), (124f, 56f), (124f, 74f) }) p.Circle(V(x, y), 10, Palette.White);
    }

    private static void Lamp(Pen p)
    {
        p.Fill(Rect(65, 80, 10, 330), Palette.Hex(0x8a5a35));
        // Painted after the pole, which starts at y 80, so the shade down to 90 hides the joint.
        p.Fill([V(25, 0), V(115, 0), V(140, 90), V(0, 90)], Palette.Hex(0xffd37a));
        p.Circle(V(70, 430), 6, Palette.Hex(0x8a5a35));
        p.Fill(Ellipse(V(70, 415), 46, 12), Palette.Hex(0x8a5a35));
    }

    private static void Menu(Pen p)
    {
        Gradient(p, 0, 1280, Palette.Hex(0x59c1e8), Palette.Hex(0x3a7fd6));
        // Sun-burst rays from above the middle.
        var c = V(360, 430);
        for (var i = 0; i < 18; i++)
        {
            // Rays start every 20 degrees and are 10 wide, leaving equal gaps. Their length of
            // 1500 passes the farthest corner, about 923 away.
            var a0 = i * MathF.Tau / 18;
            var a1 = a0 + MathF.Tau / 36;
            p.Fill([c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 1500, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 1500], Palette.White.Fade(0.07f));
        }
        for (var i = 4; i >= 1; i--) p.Circle(c, 120 + i * 40, Palette.White.Fade(0.05f));
        // Scattered paw prints.
        var rnd = new Sniffpath.Engine.GameRandom(3);
        for (var i = 0; i < 22; i++)
        {
            var at = V(rnd.Range(30, 690), rnd.Range(40, 1240));
            ObjectArt.PawPrint(p, at, 1.3f + rnd.Range(0f, 0.8f), Palette.White.Fade(0.12f));
        }
        // Green ground with grass at the bottom.
        FillHill(p, Hill(1150, 60, 1.2f, 100), Palette.Hex(0x7fd064));
        // The hill's crest stays above 1156, so this darker ground leaves its curve visible.
        Gradient(p, 1190, 1280, Palette.Hex(0x67bb50), Palette.Hex(0x58a845));
    }
}
