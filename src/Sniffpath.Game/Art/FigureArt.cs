/*
 * Draws the children, the two monsters, the tears and the heart as layered shapes. Register stores
 * closures and methods in the ArtBook, and the Kid closures fix the flags that select girl or boy
 * and calm or calling. The larger figures build their shapes first, outline the main parts
 * together, then paint the bodies and finally the faces, so the fills hide outlines that would
 * otherwise cross the figure. Parts painted later lie in front, which makes the order of calls
 * part of the drawing. Positions are in art units inside each sprite's box, with y growing
 * downwards.
 */
using System.Numerics;
using static Sniffpath.Game.Art.Shapes;
using Color = Sniffpath.Engine.Rendering.Color;

namespace Sniffpath.Game.Art;

/// <summary>The people and creatures: the boy (calm and calling for help), the girl, two monsters, tears and a heart.</summary>
public static class FigureArt
{
    public static void Register(ArtBook book)
    {
        book.Add("boy", 100, 140, p => Kid(p, girl: false, help: false), 320);
        book.Add("boyHelp", 100, 140, p => Kid(p, girl: false, help: true), 320);
        book.Add("girl", 100, 140, p => Kid(p, girl: true, help: false), 320);
        book.Add("monster1", 100, 100, Blob, 320);
        book.Add("monster2", 100, 100, Furry, 320);
        book.Add("tears", 100, 60, Tears);
        book.Add("heart", 100, 100, Heart);
    }

    /// <summary>
    /// One routine serves three sprites, so a change to shared parts such as the head or legs shows
    /// in each of them. The girl flag picks shapes and colours, while help picks the arms and the
    /// face.
    /// </summary>
    private static void Kid(Pen p, bool girl, bool help)
    {
        var skin = Palette.Skin;
        var hair = girl ? Palette.Hex(0xe0783a) : Palette.Hex(0x6b4226);
        var shirt = girl ? Palette.Pink : Palette.Blue;
        var trousers = girl ? Palette.Pink : Palette.Navy;
        var head = Circle(V(50, 44), 29);
        var torso = girl
            ? new[] { V(34, 76), V(66, 76), V(76, 116), V(24, 116) }
            : RoundRect(31, 74, 38, 36, 10);
        Vector2[] armL, armR;
        if (help)
        {
            // Calling for help raises the far arm ends to y 58, above the shoulders at 82; the
            // calm pose lowers them to 104.
            armL = Capsule(V(34, 82), V(14, 58), 6.5f);
            armR = Capsule(V(66, 82), V(86, 58), 6.5f);
        }
        else
        {
            armL = Capsule(V(34, 82), V(22, 104), 6.5f);
            armR = Capsule(V(66, 82), V(78, 104), 6.5f);
        }
        var legL = Capsule(V(41, 108), V(40, 128), 7);
        var legR = Capsule(V(59, 108), V(60, 128), 7);
        var shoeL = Ellipse(V(38, 131), 10, 6);
        var shoeR = Ellipse(V(62, 131), 10, 6);
        // The hand is centred on the vertex a quarter of the way through the arm's point array, so
        // it follows either pose. This relies on the point order Capsule returns: change that
        // order and the hands move.
        var handL = Circle(armL[armL.Length / 4], 6.5f);
        var handR = Circle(armR[armR.Length / 4], 6.5f);

        Vector2[] hairBack = girl ? Circle(V(50, 40), 32) : Circle(V(50, 38), 30);
        // Both tails are null for the boy and both set for the girl, which is why testing tailL
        // alone justifies tailR! below.
        Vector2[]? tailL = girl ? Circle(V(16, 40), 11) : null;
        Vector2[]? tailR = girl ? Circle(V(84, 40), 11) : null;

        // The outlines must be finished before the first body is painted; outlining part by part
        // would draw ink across neighbours already filled.
        foreach (var s in new[] { legL, legR, shoeL, shoeR, armL, armR, handL, handR, torso, hairBack, head }) p.Outline(s);
        if (tailL is not null) { p.Outline(tailL); p.Outline(tailR!); }

        p.Body(legL, girl ? skin : trousers);
        p.Body(legR, girl ? skin : trousers);
        p.Body(shoeL, Palette.Red);
        p.Body(shoeR, Palette.Red);
        p.Body(armL, shirt);
        p.Body(armR, shirt);
        p.Body(handL, skin);
        p.Body(handR, skin);
        // The torso follows the arms so that it covers their shoulder ends, which begin inside it.
        p.Body(torso, shirt);
        if (!girl)
        {
            p.Fill(Rect(32, 88, 36, 5), Palette.Fade(Palette.White, 0.5f));
            p.Fill(Rect(32, 98, 36, 5), Palette.Fade(Palette.White, 0.5f));
        }
        else
        {
            p.Circle(V(50, 88), 3.5f, Palette.White);
            p.Circle(V(50, 100), 3.5f, Palette.White);
        }
        if (tailL is not null)
        {
            p.Body(tailL, hair);
            p.Body(tailR!, hair);
            p.Circle(V(24, 36), 4.5f, Palette.Yellow);
            p.Circle(V(76, 36), 4.5f, Palette.Yellow);
        }
        p.Body(hairBack, hair);
        // The head covers most of the hair disc. For the boy the hair reaches up to y 8 and the
        // head to 15, leaving a 7 unit crescent on top.
        p.Body(head, skin);
        // Fringe of hair over the forehead.
        var fringe = girl
            ? new[] { V(22, 38), V(26, 22), V(40, 13), V(60, 13), V(74, 22), V(78, 38), V(64, 28), V(50, 32), V(36, 28) }
            : new[] { V(21, 40), V(24, 22), V(38, 12), V(58, 11), V(74, 20), V(79, 38), V(70, 30), V(60, 34), V(52, 26), V(42, 33), V(30, 30) };
        p.Fill(fringe, hair);
        p.Gloss(V(40, 20), 8, 4, 0.35f);

        // Face.
        if (help)
        {
            // A negative y in the look vector turns the gaze upwards, against the nearly level
            // look of the calm face.
            p.Eye(V(40, 50), 6.5f, V(0, -0.6f), 2.5f);
            p.Eye(V(60, 50), 6.5f, V(0, -0.6f), 2.5f);
            p.Stroke(Palette.Ink, 2.8f, V(32, 38), V(44, 40));
            p.Stroke(Palette.Ink, 2.8f, V(56, 40), V(68, 38));
            p.Fill(Ellipse(V(50, 64), 6, 7), Palette.Ink);
            // The tongue spans y 64 to 70, inside the open mouth's 57 to 71, so an ink edge stays
            // around it.
            p.Fill(Ellipse(V(50, 67), 3.5f, 3), Palette.Red);
            // A worried drop of sweat.
            var drop = new[] { V(80, 30), V(84, 40), V(82, 45), V(77, 45), V(75, 40) };
            p.Outline(drop, 2.5f);
            p.Fill(drop, Palette.Sky);
        }
        else
        {
            p.Eye(V(40, 50), 6f, V(0.2f, 0.1f), 2.5f);
            p.Eye(V(60, 50), 6f, V(0.2f, 0.1f), 2.5f);
            p.Curve(Palette.Ink, 2.8f, V(41, 62), V(50, 69), V(59, 62));
        }
        p.Fill(Ellipse(V(31, 60), 5, 3), Palette.Fade(Palette.Red, 0.35f));
        p.Fill(Ellipse(V(69, 60), 5, 3), Palette.Fade(Palette.Red, 0.35f));
    }

    private static void Blob(Pen p)
    {
        var body = new List<Vector2>();
        for (var i = 0; i < 64; i++)
        {
            var a = i * MathF.Tau / 64;
            // With y downwards, a positive sine means the lower half, so only the underside
            // ripples, with a radius from 38 to 42. The wave is zero at both ends of that half
            // (the sine of 0 and of 7 pi), so it joins the smooth upper half without a step.
            var r = 40f + (MathF.Sin(a) > 0 ? 2f * MathF.Sin(a * 7) : 0f);
            body.Add(V(50 + MathF.Cos(a) * r, 56 + MathF.Sin(a) * r * 0.9f));
        }
        var shape = body.ToArray();
        var hornL = new[] { V(26, 30), V(16, 6), V(38, 22) };
        var hornR = new[] { V(62, 22), V(84, 6), V(74, 30) };
        var feetL = Ellipse(V(32, 94), 11, 6);
        var feetR = Ellipse(V(68, 94), 11, 6);
        foreach (var s in new[] { hornL, hornR, feetL, feetR, shape }) p.Outline(s);
        p.Body(hornL, Palette.Sand);
        p.Body(hornR, Palette.Sand);
        p.Body(feetL, Palette.DarkGreen);
        p.Body(feetR, Palette.DarkGreen);
        // Comes after the horns and feet, so the body hides where they are attached.
        p.Body(shape, Palette.Hex(0x7ccf4a));
        p.Fill(Ellipse(V(50, 72), 26, 16), Palette.Hex(0xb7ea7c));
        // Spots.
        p.Circle(V(22, 58), 4, Palette.Hex(0x5aa83a));
        p.Circle(V(80, 50), 5, Palette.Hex(0x5aa83a));
        p.Circle(V(76, 70), 3, Palette.Hex(0x5aa83a));
        // One big eye with a cross brow.
        p.Eye(V(50, 42), 15, V(0.15f, 0.3f), 3.5f);
        // The lid overlaps the eye on purpose: the eye's top is at 27 and the lid reaches 32,
        // cutting it flat. The ink line dips from 27 to 32 in the middle for the scowl.
        p.Fill(new[] { V(30, 24), V(70, 24), V(66, 32), V(34, 32) }, Palette.Hex(0x4f9a30));
        p.Stroke(Palette.Ink, 3.5f, V(32, 27), V(50, 32), V(68, 27));
        // Grinning mouth with teeth.
        var mouth = new[] { V(30, 66), V(70, 66), V(64, 80), V(50, 84), V(36, 80) };
        // A copy grown by 2.5 in ink, painted first, leaves a rim round the mouth. The teeth then
        // hang from its upper edge at 66.
        p.Fill(mouth.Offset(2.5f), Palette.Ink);
        p.Fill(mouth, Palette.Hex(0x8a1f35));
        p.Fill(new[] { V(34, 66), V(42, 66), V(38, 74) }, Palette.White);
        p.Fill(new[] { V(46, 66), V(54, 66), V(50, 75) }, Palette.White);
        p.Fill(new[] { V(58, 66), V(66, 66), V(62, 74) }, Palette.White);
        p.Gloss(V(30, 34), 8, 4, 0.4f);
    }

    private static void Furry(Pen p)
    {
        var fur = new Vector2[72];
        for (var i = 0; i < fur.Length; i++)
        {
            var a = i * MathF.Tau / fur.Length;
            // Even points lie at radius 43 and odd ones at 38, giving 36 tufts from 72 points. The
            // count must stay even, or two outer points would meet where the outline closes.
            var r = 38f + ((i & 1) == 0 ? 5f : 0f);
            fur[i] = V(50 + MathF.Cos(a) * r, 54 + MathF.Sin(a) * r);
        }
        var armL = Capsule(V(18, 60), V(6, 80), 7);
        var armR = Capsule(V(82, 60), V(94, 80), 7);
        var earL = new[] { V(20, 30), V(18, 6), V(38, 20) };
        var earR = new[] { V(62, 20), V(82, 6), V(80, 30) };
        foreach (var s in new[] { armL, armR, earL, earR, fur }) p.Outline(s);
        var purple = Palette.Purple;
        p.Body(armL, purple);
        p.Body(armR, purple);
        p.Body(earL, purple);
        p.Body(earR, purple);
        p.Fill(new[] { V(24, 26), V(23, 13), V(33, 21) }, Palette.Pink);
        p.Fill(new[] { V(67, 21), V(77, 13), V(76, 26) }, Palette.Pink);
        // Painted after the ears and arms to cover their inner ends; the face has to follow it.
        p.Body(fur, purple);
        p.Fill(Ellipse(V(50, 68), 24, 18), Palette.Hex(0xc9a8f5));
        // The pupils lean towards each other, 0.3 right and 0.1 left, for a slightly cross-eyed
        // stare.
        p.Eye(V(37, 44), 10, V(0.3f, 0.2f), 3);
        p.Eye(V(63, 44), 10, V(-0.1f, 0.2f), 3);
        p.Stroke(Palette.Ink, 3.5f, V(26, 30), V(42, 36));
        p.Stroke(Palette.Ink, 3.5f, V(58, 36), V(74, 30));
        var mouth = Ellipse(V(50, 70), 16, 9);
        p.Fill(mouth.Offset(2.5f), Palette.Ink);
        p.Fill(mouth, Palette.Hex(0x7a1c3a));
        p.Fill(new[] { V(38, 63), V(45, 63), V(41, 74) }, Palette.White);
        p.Fill(new[] { V(55, 63), V(62, 63), V(59, 74) }, Palette.White);
        p.Gloss(V(30, 30), 7, 4, 0.4f);
    }

    /// <summary>
    /// Returns the tip followed by an arc round a centre 1.6 r below it, so the drop is 2.6 r tall.
    /// For r = 14 and a tip at y 6, the centre is at 28.4 and the bottom at 42.4.
    /// </summary>
    private static Vector2[] Drop(Vector2 top, float r)
    {
        var pts = new List<Vector2> { top };
        var c = top + V(0, r * 1.6f);
        for (var i = 0; i <= 20; i++)
        {
            // Sweeps from -27 to 207 degrees, through the bottom. The open part faces the tip, and
            // closing the polygon there forms the tapered sides.
            var a = -MathF.PI * 0.15f + MathF.PI * 1.3f * i / 20f;
            pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return pts.ToArray();
    }

    private static void Tears(Pen p)
    {
        foreach (var x in new[] { 22f, 78f })
        {
            var d = Drop(V(x, 6), 14);
            p.Outline(d, 3.5f);
            p.Body(d, Palette.Sky);
            p.Gloss(V(x - 5, 32), 3.5f, 6, 0.7f, 0);
        }
    }

    private static void Heart(Pen p) => HeartShape(p, V(50, 52), 1f, Palette.Red);

    internal static void HeartShape(Pen p, Vector2 c, float k, Color color)
    {
        var pts = new Vector2[64];
        for (var i = 0; i < pts.Length; i++)
        {
            var t = i * MathF.Tau / pts.Length;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            // The curve is defined with y upwards, hence the -y below. At t = 0 it gives 5, the
            // notch; at t = pi it gives -17, the point. With k = 1 the heart is 80 wide and its
            // point lies 42.5 below c.
            var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = c + new Vector2(x, -y) * 2.5f * k;
        }
        p.Part(pts, color);
        p.Gloss(c + new Vector2(-18, -14) * k, 8 * k, 5 * k, 0.6f, -35);
    }
}
