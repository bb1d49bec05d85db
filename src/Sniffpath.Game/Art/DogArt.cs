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
            book.Add("dog" + i, 160, 120, p => DrawDog(p, skin), 384);
        }
    }

    private static void DrawDog(Pen p, Skin s)
    {
        var fluffy = s.Kind == Kind.Poodle;
        var body = fluffy ? Cloud(V(68, 70), 40, 27, 9) : Ellipse(V(68, 72), 46, 28);
        var head = Circle(V(116, 48), 29);
        var snout = Ellipse(V(139, 60), 17, 12.5f);
        var tail = s.Kind == Kind.Husky
            ? Capsule(V(28, 62), V(14, 34), 9)
            : Capsule(V(28, 64), V(12, 40), 6.5f);
        var tailPuff = Circle(V(12, 36), 11);
        Vector2[][] legs =
        [
            Capsule(V(42, 86), V(40, 106), 8),
            Capsule(V(60, 90), V(60, 108), 8),
            Capsule(V(86, 90), V(86, 108), 8),
            Capsule(V(100, 86), V(102, 106), 8),
        ];
        var ear = s.Kind switch
        {
            Kind.Husky => Poly3(V(96, 32), V(104, 4), V(118, 24)),
            Kind.Poodle => Cloud(V(100, 52), 12, 18, 7),
            _ => Ellipse(V(100, 44), 10, 20, 22),
        };
        var ear2 = s.Kind == Kind.Husky ? Poly3(V(116, 22), V(132, 2), V(136, 28)) : null;

        // One shared outline behind every part.
        foreach (var leg in legs) p.Outline(leg);
        p.Outline(fluffy ? tail.Offset(0) : tail);
        if (fluffy) p.Outline(tailPuff);
        p.Outline(body);
        p.Outline(head);
        p.Outline(snout);
        p.Outline(ear);
        if (ear2 is not null) p.Outline(ear2);
        if (fluffy) p.Outline(Cloud(V(112, 20), 14, 9, 6));

        // Far legs darker, then tail, body, near legs.
        p.Body(legs[1], s.Coat.Brightness(-0.18f));
        p.Body(legs[2], s.Coat.Brightness(-0.18f));
        p.Body(tail, s.Kind == Kind.Husky ? s.Coat : s.Coat);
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
            p.Fill(Ellipse(V(82, 56), 7, 6), s.Ear);
            p.Fill(Ellipse(V(38, 76), 6, 5), s.Ear);
            p.Fill(Ellipse(V(94, 76), 5, 4), s.Ear);
        }

        // Collar between head and body.
        p.Fill(Capsule(V(92, 58), V(100, 80), 6.5f).Offset(2.5f), Palette.Ink);
        p.Fill(Capsule(V(92, 58), V(100, 80), 6.5f), s.Collar);
        p.Circle(V(98, 86), 6.5f, Palette.Ink);
        p.Circle(V(98, 86), 4.5f, Palette.Gold);

        p.Body(head, s.Coat);
        if (s.Kind == Kind.Husky)
        {
            p.Fill(Ellipse(V(126, 60), 18, 14), s.Belly);
            p.Fill(Poly3(V(112, 36), V(120, 26), V(128, 36)), s.Belly);
        }
        if (s.Kind == Kind.Spotted) p.Fill(Ellipse(V(106, 34), 9, 7, 30), s.Ear);
        p.Body(snout, s.Kind is Kind.Husky or Kind.Spotted ? s.Belly : s.Belly.Brightness(-0.02f));
        if (fluffy)
        {
            p.Body(Cloud(V(112, 20), 14, 9, 6), s.Ear);
        }
        p.Body(ear, s.Ear);
        if (ear2 is not null)
        {
            p.Body(ear2, s.Ear);
            p.Fill(Poly3(V(100, 30), V(104, 12), V(113, 26)), Palette.Rose);
            p.Fill(Poly3(V(120, 22), V(130, 8), V(132, 26)), Palette.Rose);
        }

        // Face: eye looking ahead, brow, cheek, smile.
        p.Eye(V(123, 42), 6.2f, V(0.8f, 0.1f), 2.6f);
        p.Stroke(Palette.Ink, 2.6f, V(116, 31), V(122, 29.5f), V(128, 31));
        p.Fill(Ellipse(V(126, 58), 5, 3), Painter(Palette.Pink, 0.55f));
        p.Curve(Palette.Ink, 2.6f, V(132, 68), V(140, 72), V(148, 67));
        p.Fill(Ellipse(V(141, 73), 4, 3.2f), Palette.Red);
        // Gloss on head and body.
        p.Gloss(V(106, 32), 9, 5, 0.45f);
        p.Gloss(V(50, 56), 13, 5, 0.35f, -10);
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
