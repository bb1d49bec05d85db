using System.Numerics;
using static Sniffpath.Game.Art.Shapes;
using Color = Sniffpath.Engine.Rendering.Color;

namespace Sniffpath.Game.Art;

/// <summary>The six dog skins: one friendly body facing right, with the snout at the right edge.</summary>
public static class DogArt
{
    private enum Kind
    {
        Plain,
        Spotted,
        Husky,
        Poodle,
    }

    private sealed record Skin(Kind Kind, Color Coat, Color Ear, Color Belly, Color Collar, Color Eye);

    public static void Register(ArtBook book)
    {
        Skin[] skins =
        [
            new(Kind.Plain, Palette.Hex(0xc8844a), Palette.Hex(0x8a5430), Palette.Hex(0xf6dcb4), Palette.Red, Palette.Black),
            new(Kind.Spotted, Palette.Hex(0xfbf7f0), Palette.Hex(0x3a3238), Palette.Hex(0xffffff), Palette.Blue, Palette.Black),
            new(Kind.Plain, Palette.Hex(0x3f3844), Palette.Hex(0x2a242e), Palette.Hex(0x8a8090), Palette.Yellow, Palette.Black),
            new(Kind.Plain, Palette.Hex(0xf4bd4e), Palette.Hex(0xd18a2c), Palette.Hex(0xffe7ae), Palette.Green, Palette.Black),
            new(Kind.Husky, Palette.Hex(0x8e99a6), Palette.Hex(0x5d6773), Palette.Hex(0xf7f9fb), Palette.Red, Palette.Hex(0x49a6e8)),
            new(Kind.Poodle, Palette.Hex(0xff9ccb), Palette.Hex(0xf27fb5), Palette.Hex(0xffd1e6), Palette.Purple, Palette.Black),
        ];
        for (var i = 0; i < skins.Length; i++)
        {
            var skin = skins[i];
            book.Add(SpriteNames.Dog(i), Width, Height, p => DrawDog(p, skin, sad: false), 384);
            book.Add(SpriteNames.DogSad(i), Width, Height, p => DrawDog(p, skin, sad: true), 384);
        }
    }

    /// <summary>The art box of a dog sprite.</summary>
    public const float Width = 160, Height = 120;

    // The face, in art units. The nose sprite of the level's dog sits centred on NoseAt (the face
    // point of the dog template), at the end of the muzzle and clear of the eye.
    public static readonly Vector2 EyeCenter = V(106, 29);
    public const float EyeRadius = 6.2f;
    public const float EyeLine = 2.6f;
    public static readonly Vector2 SnoutCenter = V(127, 46);
    public const float SnoutRx = 18f, SnoutRy = 12.5f;
    public static readonly Vector2 NoseAt = V(136.7f, 42.5f);

    private static void DrawDog(Pen p, Skin s, bool sad)
    {
        var fluffy = s.Kind == Kind.Poodle;
        var body = fluffy ? Cloud(V(68, 70), 40, 27, 9) : Ellipse(V(68, 72), 46, 28);
        var head = Circle(V(106, 38), 26);
        var snout = Ellipse(SnoutCenter, SnoutRx, SnoutRy);
        var tail = s.Kind == Kind.Husky
            ? Capsule(V(32, 62), V(26, 34), 9)
            : Capsule(V(30, 64), V(24, 38), 6.5f);
        // The tail stays within the body's width, so a dog standing by a wall keeps it off the wall.
        if (sad) tail = Capsule(V(30, 68), V(22, 90), s.Kind == Kind.Husky ? 9 : 6.5f);
        var tailPuff = Circle(sad ? V(22, 92) : V(24, 34), 9);
        Vector2[][] legs =
        [
            Capsule(V(42, 86), V(40, 106), 8),
            Capsule(V(60, 90), V(60, 108), 8),
            Capsule(V(86, 90), V(86, 108), 8),
            Capsule(V(100, 86), V(102, 106), 8),
        ];
        var ear = s.Kind switch
        {
            Kind.Husky => sad ? Poly3(V(84, 28), V(74, 10), V(100, 18)) : Poly3(V(86, 24), V(93, 2), V(106, 16)),
            Kind.Poodle => Cloud(V(88, sad ? 46 : 42), 12, 18, 7),
            _ => Ellipse(V(90, sad ? 40 : 36), 10, 20, sad ? 8 : 22),
        };
        var ear2 = s.Kind != Kind.Husky ? null : sad ? Poly3(V(100, 14), V(96, 0), V(118, 12)) : Poly3(V(106, 14), V(120, 0), V(126, 20));
        var topknot = Cloud(V(100, 12), 14, 9, 6);

        // One shared outline behind every part.
        foreach (var leg in legs) p.Outline(leg);
        p.Outline(tail);
        if (fluffy) p.Outline(tailPuff);
        p.Outline(body);
        p.Outline(head);
        p.Outline(snout);
        p.Outline(ear);
        if (ear2 is not null) p.Outline(ear2);
        if (fluffy) p.Outline(topknot);

        // Far legs darker, then tail, body, near legs.
        p.Body(legs[1], s.Coat.Brightness(-0.18f));
        p.Body(legs[2], s.Coat.Brightness(-0.18f));
        p.Body(tail, s.Coat);
        if (fluffy) p.Body(tailPuff, s.Coat);
        p.Body(body, s.Coat);
        p.Fill(Ellipse(V(70, 86), 30, 11), s.Belly);
        p.Body(legs[0], s.Coat);
        p.Body(legs[3], s.Coat);
        foreach (var leg in legs)
        {
            var foot = leg[leg.Length / 4];
            p.Fill(Ellipse(foot + V(0, 0), 8, 4), s.Belly.Brightness(-0.05f));
        }
        if (fluffy)
        {
            foreach (var leg in new[] { legs[0], legs[3] })
            {
                var c = leg.Centroid() + V(0, 8);
                p.Outline(Circle(c, 9), 3);
                p.Body(Circle(c, 9), s.Coat);
            }
        }

        if (s.Kind == Kind.Spotted)
        {
            p.Fill(Ellipse(V(54, 62), 11, 8, 20), s.Ear);
            p.Fill(Ellipse(V(78, 58), 7, 6), s.Ear);
            p.Fill(Ellipse(V(38, 76), 6, 5), s.Ear);
            p.Fill(Ellipse(V(94, 76), 5, 4), s.Ear);
        }

        // Collar between head and body.
        p.Fill(Capsule(V(86, 58), V(94, 80), 6.5f).Offset(2.5f), Palette.Ink);
        p.Fill(Capsule(V(86, 58), V(94, 80), 6.5f), s.Collar);
        p.Circle(V(93, 86), 6.5f, Palette.Ink);
        p.Circle(V(93, 86), 4.5f, Palette.Gold);

        p.Body(head, s.Coat);
        if (s.Kind == Kind.Husky)
        {
            p.Fill(Ellipse(V(116, 50), 18, 14), s.Belly);
            p.Fill(Poly3(V(110, 34), V(116, 22), V(122, 34)), s.Belly);
        }
        if (s.Kind == Kind.Spotted) p.Fill(Ellipse(V(100, 26), 11, 9, 30), s.Ear);
        p.Body(snout, s.Kind is Kind.Husky or Kind.Spotted ? s.Belly : s.Belly.Brightness(-0.02f));
        if (fluffy) p.Body(topknot, s.Ear);
        p.Body(ear, s.Ear);
        if (ear2 is not null)
        {
            p.Body(ear2, s.Ear);
            if (!sad)
            {
                p.Fill(Poly3(V(89, 21), V(93, 7), V(102, 16)), Palette.Rose);
                p.Fill(Poly3(V(110, 14), V(119, 5), V(122, 18)), Palette.Rose);
            }
        }

        // Face: the eye up on the head, clear of the nose at the muzzle's end.
        if (sad)
        {
            // Looking down under a heavy lid, the brow raised at its front, a frown and a tear.
            p.Eye(EyeCenter, EyeRadius, V(0.3f, 0.9f), EyeLine);
            p.Fill(Lid(EyeCenter, EyeRadius + EyeLine), s.Kind == Kind.Spotted ? s.Ear : s.Coat);
            p.Stroke(Palette.Ink, EyeLine, EyeCenter + V(-EyeRadius - 1, -1), EyeCenter + V(EyeRadius + 1, -1));
            p.Stroke(Palette.Ink, 2.6f, V(99, 20), V(105, 18), V(112, 14.5f));
            p.Curve(Palette.Ink, 2.6f, V(121, 59), V(129, 55), V(137, 59));
            p.Fill(Tear(EyeCenter + V(3, EyeRadius + 5)), Palette.Hex(0x6cc4f2));
        }
        else
        {
            p.Eye(EyeCenter, EyeRadius, V(0.8f, 0.1f), EyeLine);
            p.Stroke(Palette.Ink, 2.6f, V(99, 18), V(105, 16.5f), V(111, 18));
            p.Curve(Palette.Ink, 2.6f, V(121, 55), V(129, 59.5f), V(137, 55));
            p.Fill(Ellipse(V(130, 60.5f), 4, 3.2f), Palette.Red);
        }
        p.Fill(Ellipse(V(116, 44), 5, 3), Painter(Palette.Pink, 0.55f));
        // Gloss on head and body.
        p.Gloss(V(92, 22), 8, 4, 0.45f);
        p.Gloss(V(50, 56), 13, 5, 0.35f, -10);
    }

    /// <summary>The upper half of a disc: a lid closed half over an eye.</summary>
    private static Vector2[] Lid(Vector2 c, float r)
    {
        const int n = 16;
        var pts = new Vector2[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var a = MathF.PI + i * MathF.PI / n;
            pts[i] = c + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 1);
        }
        return pts;
    }

    /// <summary>A drop hanging from <paramref name="top"/>.</summary>
    private static Vector2[] Tear(Vector2 top)
    {
        var round = Circle(top + V(0, 6), 3.6f);
        return [top, .. round.Where(v => v.Y > top.Y + 5)];
    }

    private static Color Painter(Color c, float alpha) => c.Fade(alpha);

    private static Vector2[] Poly3(Vector2 a, Vector2 b, Vector2 c) => [a, b, c];

    /// <summary>A fluffy outline: an ellipse with a scalloped rim.</summary>
    private static Vector2[] Cloud(Vector2 c, float rx, float ry, int bumps)
    {
        var n = bumps * 8;
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            var bump = 1f + 0.12f * MathF.Abs(MathF.Sin(a * bumps / 2f));
            pts[i] = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry) * bump;
        }
        return pts;
    }
}
