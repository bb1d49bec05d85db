/*
 * Paints sprites as stacks of filled vector shapes, with one method per sprite that takes a Pen.
 * Register pairs those methods with names and box sizes in an ArtBook, while PawPrint and Smooth
 * are helpers for them. Shapes builds the point rings, Palette supplies colours, and the pen lays
 * both down. Later calls cover earlier ones, so statement order is depth order: ink silhouettes
 * normally come first, then bodies from back to front, then details. The class keeps no state, and
 * coordinates are art units with y growing downwards.
 */
using System.Numerics;
using static Sniffpath.Game.Art.Shapes;
using Color = Sniffpath.Engine.Rendering.Color;

namespace Sniffpath.Game.Art;

/// <summary>Level objects and pickups: noses, glove, cake, crates, hazards, mechanisms, walls, coins.</summary>
public static class ObjectArt
{
    /// <summary>
    /// The drawing methods are passed as delegates, so Register paints nothing itself. The two
    /// numbers are the box that a drawing's coordinates assume: Dumbbell, for instance, mirrors its
    /// parts about x = 60 in a box 120 wide, so changing a box means redrawing its contents.
    /// </summary>
    public static void Register(ArtBook book)
    {
        book.Add("noseTip", 100, 100, NoseTip);
        book.Add("noseRest", 100, 100, NoseRest);
        book.Add("fist", 100, 100, Fist);
        book.Add("cake", 100, 100, Cake, 320);
        book.Add("box", 100, 100, Box);
        book.Add("bomb", 100, 100, Bomb);
        book.Add("rock", 100, 100, Rock);
        book.Add("dumbbell", 120, 60, Dumbbell);
        book.Add("collapsed", 100, 100, Collapsed);
        // The shapes at both ends stay within 18 units of the edge: the rounded corners finish at
        // 4 + 12 = 16 and the rivets at 11 + 5.5 = 16.5.
        book.Add("pushBlade", 200, 40, PushBlade, 256, border: 18);
        book.Add("button", 100, 100, PushButton);
        book.Add("unlocker", 100, 100, Unlocker);
        book.Add("trap", 120, 80, Trap);
        book.Add("poisonWater", 200, 100, PoisonWater);
        book.Add("tile", 100, 100, Tile, 128);
        book.Add("coin", 100, 100, Coin);
        book.Add("lock", 100, 100, Lock);
        book.Add("star", 100, 100, DrawStar);
    }

    private static void NoseTip(Pen p)
    {
        // With the 5-unit outline the nose spans x 5 to 95 and y 11 to 93, which keeps the ink
        // inside the box.
        var nose = Ellipse(V(50, 52), 40, 36);
        p.Outline(nose, 5);
        p.Body(nose, Palette.Hex(0x3b3038), 0.7f);
        // The nostrils mirror each other about x = 50, so a change to one offset or angle needs
        // the opposite change in the other.
        p.Fill(Ellipse(V(36, 62), 7, 5, 20), Palette.Hex(0x151015));
        p.Fill(Ellipse(V(64, 62), 7, 5, -20), Palette.Hex(0x151015));
        p.Gloss(V(36, 34), 13, 7, 0.6f);
        p.Circle(V(60, 30), 4, Palette.Fade(Palette.White, 0.7f));
    }

    private static void NoseRest(Pen p)
    {
        // A dog's nose seen from the front: wide on top, narrowing to the lip.
        var nose = new List<Vector2>();
        for (var i = 0; i < 48; i++)
        {
            var a = i * MathF.Tau / 48;
            var x = MathF.Cos(a) * 42f;
            var y = MathF.Sin(a) * 30f;
            // Positive y is the lower half, where the width shrinks linearly to 55% at the lip. At
            // 45 degrees x is 29.7 and y is 21.2, so the factor is 0.68 and x becomes about 20.3.
            // The upper half stays a plain half ellipse.
            if (y > 0) x *= 1f - 0.45f * (y / 30f);
            nose.Add(V(50 + x, 46 + y));
        }
        var s = nose.ToArray();
        p.Outline(s, 5);
        p.Body(s, Palette.Hex(0x3b3038), 0.7f);
        p.Fill(Ellipse(V(35, 50), 7, 5, 25), Palette.Hex(0x151015));
        p.Fill(Ellipse(V(65, 50), 7, 5, -25), Palette.Hex(0x151015));
        p.Gloss(V(38, 30), 14, 6, 0.6f, -10);
    }

    private static void Fist(Pen p)
    {
        var mitt = RoundRect(18, 10, 68, 62, 28);
        var thumb = Ellipse(V(22, 52), 14, 18, -20);
        var cuff = RoundRect(28, 66, 48, 26, 8);
        // All three silhouettes go down before any body. Outlining the mitt after the cuff was
        // filled would leave an ink band across the cuff.
        p.Outline(cuff);
        p.Outline(thumb);
        p.Outline(mitt);
        p.Body(cuff, Palette.Cream);
        p.Stroke(Palette.Fade(Palette.Ink, 0.5f), 2.5f, V(34, 78), V(70, 78));
        p.Body(mitt, Palette.Red);
        // The thumb's ink already lies under the mitt, so only the slightly different red
        // separates the two where they overlap.
        p.Body(thumb, Palette.Hex(0xd63b4c));
        p.Stroke(Palette.Fade(Palette.Ink, 0.55f), 3, V(40, 40), V(64, 36));
        p.Gloss(V(44, 24), 16, 8, 0.55f, -15);
    }

    private static void Cake(Pen p)
    {
        var plate = Ellipse(V(50, 88), 44, 8);
        var bottom = RoundRect(12, 52, 76, 36, 8);
        var top = RoundRect(22, 30, 56, 26, 8);
        p.Outline(plate);
        p.Outline(bottom);
        p.Outline(top);
        p.Outline(Circle(V(50, 18), 10));
        p.Body(plate, Palette.LightGrey);
        p.Body(bottom, Palette.Hex(0xc98a52));
        // The cream band covers y 66 to 72, between the corner curves that end at 60 and start
        // again at 80, so a plain rectangle meets the tier's straight sides exactly.
        p.Fill(Rect(12, 66, 76, 6), Palette.Cream);
        // The upper tier ends at y 56 and has to be painted before the lower icing, which spans y
        // 48 to 57 and hides that edge.
        p.Body(top, Palette.Hex(0xc98a52));
        p.Fill(Rect(22, 42, 56, 5), Palette.Cream);
        // Dripping pink icing on both tiers.
        p.Fill(RoundRect(10, 48, 80, 9, 4), Palette.Pink);
        // Each drip starts inside the icing band and ends at 60 + 3.5 = 63.5, just short of the
        // cream at 66.
        foreach (var x in new[] { 20f, 38f, 58f, 78f }) p.Fill(Capsule(V(x, 54), V(x, 60), 3.5f), Palette.Pink);
        p.Fill(RoundRect(20, 27, 60, 9, 4), Palette.Pink);
        // These drips end at 38 + 3.2 = 41.2, just above the upper cream band at 42.
        foreach (var x in new[] { 30f, 48f, 66f }) p.Fill(Capsule(V(x, 31), V(x, 38), 3.2f), Palette.Pink);
        // Sprinkles and the cherry.
        Color[] sprinkles = [Palette.Yellow, Palette.Blue, Palette.Green, Palette.White];
        // Counts sprinkles so that the colours repeat in turn: with six sprinkles and four
        // colours, the fifth is yellow again and the sixth blue.
        var k = 0;
        foreach (var (x, y) in new[] { (26f, 78f), (40f, 82f), (56f, 77f), (72f, 81f), (32f, 71f), (64f, 72f) })
            p.Fill(Capsule(V(x, y), V(x + 3, y - 2), 1.4f), sprinkles[k++ % sprinkles.Length]);
        // The cherry reaches down to y 28 and the icing starts at 27, so its body must follow the
        // icing to sit on top. Its outline was laid with the others and shows only where nothing
        // covers it.
        p.Body(Circle(V(50, 18), 10), Palette.Red);
        p.Stroke(Palette.DarkGreen, 2.5f, V(52, 9), V(58, 2));
        p.Gloss(V(46, 14), 3.5f, 2.2f, 0.8f);
        p.Gloss(V(30, 34), 8, 3, 0.4f, 0);
    }

    private static void Box(Pen p)
    {
        var crate = RoundRect(8, 8, 84, 84, 7);
        p.Outline(crate);
        p.Body(crate, Palette.Wood);
        var dark = Palette.Hex(0xa8672c);
        // Frame and a diagonal brace.
        p.Fill(Rect(8, 8, 84, 12), Palette.Hex(0xc07a36));
        p.Fill(Rect(8, 80, 84, 12), Palette.Hex(0xb06e30));
        // The brace fits between the two frame boards, touching the upper one at y 20 and the
        // lower one at y 80.
        p.Fill(new[] { V(18, 72), V(28, 80), V(82, 28), V(72, 20) }, Palette.Hex(0xc98540));
        p.Stroke(dark, 2.2f, V(8, 20), V(92, 20));
        p.Stroke(dark, 2.2f, V(8, 80), V(92, 80));
        // This stroke and the next retrace the long edges of the brace, both running by (54, -52),
        // so they must move together with its corners.
        p.Stroke(dark, 1.8f, V(18, 72), V(72, 20));
        p.Stroke(dark, 1.8f, V(28, 80), V(82, 28));
        p.Stroke(Palette.Fade(dark, 0.5f), 1.5f, V(12, 40), V(40, 40));
        p.Stroke(Palette.Fade(dark, 0.5f), 1.5f, V(60, 60), V(88, 60));
        // The nails sit on the centre lines of the 12-unit boards: 8 + 6 = 14 at the top and 80 +
        // 6 = 86 at the bottom.
        foreach (var (x, y) in new[] { (14f, 14f), (86f, 14f), (14f, 86f), (86f, 86f) })
            p.Circle(V(x, y), 2.8f, Palette.DarkBrown);
        p.Gloss(V(26, 13), 12, 2.5f, 0.35f, 0);
    }

    private static void Bomb(Pen p)
    {
        var ball = Circle(V(46, 58), 36);
        // The pivot is the centre of the unrotated cap, so the turn tilts it clockwise on screen
        // without shifting it.
        var cap = RoundRect(56, 14, 20, 16, 4).Rotate(V(66, 22), 40);
        p.Outline(cap);
        p.Outline(ball);
        // The cap's body is painted over the ball's ink and the ball's body over the cap, so no
        // ink line is left where they join.
        p.Body(cap, Palette.DarkGrey);
        p.Body(ball, Palette.Hex(0x3a3542), 0.7f);
        p.Gloss(V(32, 42), 12, 7, 0.5f, -35);
        p.Circle(V(26, 56), 3, Palette.Fade(Palette.White, 0.5f));
        // The same curve is stroked twice, wide ink and then narrower sand, which leaves a rim of
        // (7 - 3.5) / 2 = 1.75 on each side. With three control points it starts and ends on the
        // outer two and only bends towards the middle one.
        p.Curve(Palette.Ink, 7, V(70, 16), V(80, 6), V(90, 12));
        p.Curve(Palette.Sand, 3.5f, V(70, 16), V(80, 6), V(90, 12));
        p.Fill(Star(V(90, 12), 11, 5, 8, 0), Palette.Orange);
        // Tips are 45 degrees apart, so turning the inner star by 20 places its tips almost midway
        // between those of the orange one.
        p.Fill(Star(V(90, 12), 6, 3, 8, 20), Palette.Yellow);
    }

    private static void Rock(Pen p)
    {
        Vector2[] rock = [V(18, 40), V(34, 16), V(62, 12), V(84, 28), V(92, 58), V(80, 84), V(48, 92), V(16, 80), V(8, 58)];
        // Three passes turn the 9 corners into 72 points. The cuts go inwards at the corners, so
        // the finished rock is a little smaller than the listed points.
        var smooth = Smooth(rock, 3);
        p.Outline(smooth);
        p.Body(smooth, Palette.Stone, 0.75f);
        p.Fill(new[] { V(30, 22), V(60, 18), V(74, 30), V(44, 34) }, Palette.Fade(Palette.White, 0.25f));
        p.Stroke(Palette.Hex(0x7b736a), 2.5f, V(56, 50), V(66, 62), V(64, 74));
        p.Stroke(Palette.Hex(0x7b736a), 2.2f, V(28, 58), V(36, 66));
        p.Circle(V(74, 46), 3, Palette.Hex(0x8c847a));
        p.Circle(V(36, 80), 2.5f, Palette.Hex(0x8c847a));
        p.Gloss(V(40, 24), 12, 5, 0.35f, -15);
    }

    private static void Dumbbell(Pen p)
    {
        var bar = RoundRect(20, 25, 80, 10, 5);
        // Order matters because the plates are painted by index: 0 and 2 are the large outer ones,
        // 1 and 3 the small inner ones.
        var plates = new[]
        {
            RoundRect(6, 8, 18, 44, 6), RoundRect(20, 14, 10, 32, 4),
            RoundRect(96, 8, 18, 44, 6), RoundRect(90, 14, 10, 32, 4),
        };
        p.Outline(bar);
        foreach (var pl in plates) p.Outline(pl);
        p.Body(bar, Palette.LightGrey);
        // Inner plates go first because the outer ones overlap them, on the left between x 20 and
        // 24.
        p.Body(plates[1], Palette.DarkGrey);
        p.Body(plates[3], Palette.DarkGrey);
        p.Body(plates[0], Palette.Hex(0x4a4f5a), 0.7f);
        p.Body(plates[2], Palette.Hex(0x4a4f5a), 0.7f);
        p.Gloss(V(12, 16), 3, 8, 0.4f, 0);
        p.Gloss(V(102, 16), 3, 8, 0.4f, 0);
        p.Fill(Rect(34, 27, 52, 2.5f), Palette.Fade(Palette.White, 0.7f));
    }

    private static void Collapsed(Pen p)
    {
        var block = RoundRect(6, 6, 88, 88, 8);
        p.Outline(block);
        p.Body(block, Palette.Hex(0xb3aa9c), 0.78f);
        // Masonry joints.
        var joint = Palette.Hex(0x8a8174);
        // Two level joints make three courses, and the upright joints are staggered between them
        // at x 48, then 28 and 70, then 52, so none continues into the next course.
        p.Stroke(joint, 2f, V(6, 36), V(94, 36));
        p.Stroke(joint, 2f, V(6, 66), V(94, 66));
        p.Stroke(joint, 2f, V(48, 6), V(48, 36));
        p.Stroke(joint, 2f, V(28, 36), V(28, 66));
        p.Stroke(joint, 2f, V(70, 36), V(70, 66));
        p.Stroke(joint, 2f, V(52, 66), V(52, 94));
        // A big crack across the block.
        p.Stroke(Palette.Ink, 4f, V(22, 10), V(36, 30), V(30, 46), V(52, 58), V(48, 76), V(66, 92));
        // The branch starts at (52, 58), a point of the main crack. Move both together or the
        // branch comes loose.
        p.Stroke(Palette.Ink, 3f, V(52, 58), V(74, 52), V(88, 60));
        // Follows the top of the crack about 2 units to its right, which gives the gap a lit edge.
        p.Stroke(Palette.Fade(Palette.White, 0.4f), 1.5f, V(24, 12), V(38, 31), V(32, 46));
        p.Fill(new[] { V(78, 80), V(88, 74), V(90, 88) }, Palette.Hex(0x8a8174));
        p.Gloss(V(26, 16), 14, 4, 0.3f, 0);
    }

    private static void PushBlade(Pen p)
    {
        var blade = RoundRect(4, 4, 192, 32, 12);
        // The blade is inset by 4 units on all sides, so an outline of 4 reaches the box edge
        // exactly. A thicker one would go past it.
        p.Outline(blade, 4);
        p.Body(blade, Palette.Hex(0xb9c3cf), 0.72f);
        p.Fill(RoundRect(16, 9, 168, 6, 3), Palette.Fade(Palette.White, 0.6f));
        p.Fill(Rect(16, 26, 168, 3), Palette.Fade(Palette.DarkGrey, 0.35f));
        foreach (var x in new[] { 11f, 189f })
        {
            // Circles of radius 5.5 and 4 leave a 1.5-unit ink rim around the rivet, and the white
            // dot is shifted up and left as a shine.
            p.Circle(V(x, 20), 5.5f, Palette.Ink);
            p.Circle(V(x, 20), 4, Palette.Hex(0xe4e9ef));
            p.Circle(V(x - 1, 19), 1.5f, Palette.White);
        }
    }

    private static void PushButton(Pen p)
    {
        var basePlate = RoundRect(8, 62, 84, 28, 10);
        var dome = new List<Vector2>();
        // With y downwards, angles from 180 to 360 degrees trace the upper half: (18, 66) at i =
        // 0, (50, 36) at 12 and (82, 66) at 24. Both ends are included, so the ring's closing edge
        // is the dome's flat bottom.
        for (var i = 0; i <= 24; i++)
        {
            var a = MathF.PI + MathF.PI * i / 24f;
            dome.Add(V(50 + MathF.Cos(a) * 32, 66 + MathF.Sin(a) * 30));
        }
        var d = dome.ToArray();
        p.Outline(basePlate);
        p.Outline(d);
        p.Body(basePlate, Palette.DarkGrey);
        p.Fill(Rect(14, 66, 72, 4), Palette.Fade(Palette.White, 0.3f));
        // Painted after the base so that the dome covers the plate's top 4 units and appears to
        // rise out of it.
        p.Body(d, Palette.Red);
        p.Gloss(V(38, 46), 10, 6, 0.6f, -25);
    }

    private static void Unlocker(Pen p)
    {
        var plate = RoundRect(6, 6, 88, 88, 18);
        p.Outline(plate);
        p.Body(plate, Palette.Teal);
        p.Fill(RoundRect(16, 42, 68, 16, 8), Palette.Fade(Palette.Ink, 0.35f));
        // A golden key lying along the slot.
        var bow = Circle(V(28, 50), 15);
        var shaft = RoundRect(36, 45, 46, 10, 4);
        var bit1 = Rect(66, 53, 7, 12);
        var bit2 = Rect(76, 53, 6, 9);
        // The shaft overlaps the bow and both bits, so outlining the four parts before filling any
        // gives the key one continuous rim.
        foreach (var s in new[] { shaft, bit1, bit2, bow }) p.Outline(s, 3.5f);
        p.Body(shaft, Palette.Gold);
        p.Body(bit1, Palette.Gold);
        p.Body(bit2, Palette.Gold);
        p.Body(bow, Palette.Yellow);
        p.Circle(V(28, 50), 6, Palette.Ink);
        // Uses the plate's teal inside an ink ring, so the bow looks pierced.
        p.Circle(V(28, 50), 4, Palette.Teal);
        p.Gloss(V(22, 42), 5, 3, 0.7f);
        p.Gloss(V(28, 16), 14, 4, 0.35f, 0);
    }

    private static void Trap(Pen p)
    {
        var basePlate = RoundRect(8, 58, 104, 16, 7);
        // The jaws are the upper left and upper right quarters of one disc, since 270 degrees
        // points up on screen.
        var jawL = Pie(V(60, 60), 46, 180, 270, 24);
        var jawR = Pie(V(60, 60), 46, 270, 360, 24);
        p.Outline(basePlate);
        p.Outline(jawL);
        p.Outline(jawR);
        p.Body(jawL, Palette.DarkGrey, 0.7f);
        p.Body(jawR, Palette.DarkGrey, 0.7f);
        // This half disc of radius 30 covers the inside of both jaws and leaves a band 16 units
        // wide up to radius 46.
        p.Fill(Pie(V(60, 60), 30, 180, 360, 24), Palette.Hex(0x2e2a33));
        // Teeth pointing inwards along the jaws.
        for (var i = 0; i < 9; i++)
        {
            // The half step centres nine teeth in equal slices of 20 degrees, from 190 to 350. For
            // i = 4 the angle is 270, the base runs from (55, 28) to (65, 28) and the tip is at
            // (60, 42).
            var a = MathF.PI + MathF.PI * (i + 0.5f) / 9f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var tangent = new Vector2(-dir.Y, dir.X);
            // The base sits at radius 32, 2 units inside the jaw band that begins at 30, so no gap
            // shows at the middle of a tooth's root.
            var b = V(60, 60) + dir * 32;
            var tooth = new[] { b + tangent * 5, b - tangent * 5, V(60, 60) + dir * 18 };
            p.Fill(tooth.Offset(1.5f), Palette.Ink);
            p.Fill(tooth, Palette.LightGrey);
        }
        // Filled after the jaws and teeth so that the plate hides the jaws' straight lower edges
        // at y 60.
        p.Body(basePlate, Palette.Hex(0x7a828d));
        p.Circle(V(60, 66), 7, Palette.Ink);
        p.Circle(V(60, 66), 5, Palette.Red);
        p.Gloss(V(30, 30), 8, 4, 0.35f, -40);
    }

    private static void PoisonWater(Pen p)
    {
        var top = new List<Vector2>();
        // Gives 21 surface points from x = 4 to 4 + 20 * 9.6 = 196, with y between 18 and 26.
        for (var x = 0; x <= 20; x++) top.Add(V(4 + x * 9.6f, 22 + MathF.Sin(x * 1.1f) * 4));
        // Copies the surface and closes it through the bottom right and then the bottom left
        // corner. That order keeps the ring from crossing itself, and top stays unchanged for the
        // highlight below.
        var pool = new List<Vector2>(top) { V(196, 96), V(4, 96) };
        var body = pool.ToArray();
        p.Fill(body.Offset(7), Palette.Ink);
        p.Fill(body, Palette.Hex(0x49b83a));
        p.Fill(Rect(4, 60, 192, 36), Palette.Hex(0x37982d));
        // Shifted down by 4, the 4-unit stroke stays roughly 2 to 6 units under the edge, inside
        // the liquid.
        p.Stroke(Palette.Hex(0xa7f06a), 4, top.Select(v => v + V(0, 4)).ToArray());
        foreach (var (x, y, r) in new[] { (30f, 50f, 7f), (62f, 72f, 5f), (110f, 46f, 9f), (150f, 70f, 6f), (176f, 44f, 5f), (86f, 34f, 4f) })
        {
            p.Circle(V(x, y), r + 2, Palette.Hex(0x2f7f28));
            p.Circle(V(x, y), r, Palette.Hex(0x8ee35a));
            // Shine offset and size scale with the bubble: for r = 9 the dot is 3.15 up and left,
            // with radius 2.7.
            p.Circle(V(x - r * 0.35f, y - r * 0.35f), r * 0.3f, Palette.Fade(Palette.White, 0.8f));
        }
        // A bubble popping out of the surface.
        p.Circle(V(130, 12), 6.5f, Palette.Ink);
        p.Circle(V(130, 12), 5, Palette.Hex(0x8ee35a));
        p.Circle(V(128, 10), 1.6f, Palette.White);
    }

    private static void Tile(Pen p)
    {
        var tile = Rect(0, 0, 100, 100);
        p.Fill(tile, Palette.Hex(0x8a6a58));
        p.Fill(RoundRect(4, 4, 92, 92, 10), Palette.Hex(0xb08a6e));
        // Four bevel quads run between the squares 4 to 96 and 14 to 86, lighter at the top and
        // left, darker at the right and bottom. Neighbours share corners, so moving one corner
        // means editing two quads.
        p.Fill(new[] { V(4, 4), V(96, 4), V(86, 14), V(14, 14) }, Palette.Hex(0xcfac8e));
        p.Fill(new[] { V(4, 4), V(14, 14), V(14, 86), V(4, 96) }, Palette.Hex(0xc29e80));
        p.Fill(new[] { V(96, 4), V(96, 96), V(86, 86), V(86, 14) }, Palette.Hex(0x947059));
        p.Fill(new[] { V(4, 96), V(14, 86), V(86, 86), V(96, 96) }, Palette.Hex(0x7f5f4c));
        p.Circle(V(34, 40), 4, Palette.Hex(0x9c785e));
        p.Circle(V(64, 62), 5, Palette.Hex(0x9c785e));
        p.Circle(V(58, 32), 2.5f, Palette.Hex(0xc29e80));
    }

    private static void Coin(Pen p)
    {
        var coin = Circle(V(50, 50), 42);
        p.Outline(coin, 5);
        p.Body(coin, Palette.Gold, 0.78f);
        // A darker disc of radius 32 under the yellow one of 30 leaves a 2-unit edge around the
        // coin's face.
        p.Fill(Circle(V(50, 50), 30).Offset(2), Palette.Hex(0xd9962a));
        p.Fill(Circle(V(50, 50), 30), Palette.Yellow);
        PawPrint(p, V(50, 52), 0.9f, Palette.Hex(0xe0a22e));
        p.Gloss(V(34, 30), 12, 6, 0.6f, -35);
    }

    /// <summary>
    /// The factor k scales offsets and radii alike, so the print keeps its proportions around c. On
    /// the coin, k = 0.9 puts the large pad at 52 + 5.4 = 57.4. The four toes fan outwards through
    /// their angles.
    /// </summary>
    internal static void PawPrint(Pen p, Vector2 c, float k, Color color)
    {
        p.Fill(Ellipse(c + V(0, 6) * k, 11 * k, 9 * k), color);
        p.Fill(Ellipse(c + V(-12, -6) * k, 4.5f * k, 5.5f * k, -20), color);
        p.Fill(Ellipse(c + V(-4, -12) * k, 4.5f * k, 5.5f * k, -5), color);
        p.Fill(Ellipse(c + V(5, -12) * k, 4.5f * k, 5.5f * k, 5), color);
        p.Fill(Ellipse(c + V(13, -6) * k, 4.5f * k, 5.5f * k, 20), color);
    }

    private static void Lock(Pen p)
    {
        var body = RoundRect(18, 42, 64, 50, 12);
        // Both shackle strokes need the same points: widths 22 and 12 leave a 5-unit rim on each
        // side. The ends at y 48 lie below the body's top at 42, so the body, painted later, hides
        // them.
        p.Stroke(Palette.Ink, 22, V(32, 48), V(32, 30), V(38, 18), V(50, 13), V(62, 18), V(68, 30), V(68, 48));
        p.Stroke(Palette.LightGrey, 12, V(32, 48), V(32, 30), V(38, 18), V(50, 13), V(62, 18), V(68, 30), V(68, 48));
        p.Stroke(Palette.Fade(Palette.White, 0.6f), 3, V(30, 36), V(34, 22));
        p.Outline(body);
        p.Body(body, Palette.Gold);
        p.Circle(V(50, 62), 7, Palette.Ink);
        p.Fill(new[] { V(46, 64), V(54, 64), V(56, 80), V(44, 80) }, Palette.Ink);
        p.Gloss(V(32, 50), 9, 4, 0.5f, 0);
    }

    private static void DrawStar(Pen p)
    {
        // The centre at y 54 places the raw star between about y 8 and 91, since two lower tips
        // reach less far than the single upper one. One smoothing pass then blunts the tips,
        // bringing the top down to about 15.
        var star = Smooth(Star(V(50, 54), 46, 21, 5), 1);
        p.Outline(star, 5);
        p.Body(star, Palette.Yellow, 0.8f);
        p.Gloss(V(38, 36), 9, 5, 0.6f, -30);
    }

    /// <summary>Rounds a polygon's corners by corner cutting (Chaikin), <paramref name="passes"/> times.</summary>
    internal static Vector2[] Smooth(Vector2[] ring, int passes)
    {
        // With zero passes the caller's own array is returned, not a copy. Otherwise the input is
        // only read.
        var pts = ring;
        for (var k = 0; k < passes; k++)
        {
            var next = new Vector2[pts.Length * 2];
            for (var i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                // The modulo joins the last point to the first, so the closing edge is cut too.
                var b = pts[(i + 1) % pts.Length];
                // Each edge keeps only its quarter points and the old corners vanish: (0, 0) to
                // (8, 0) yields (2, 0) and (6, 0). The point count therefore doubles with every
                // pass.
                next[2 * i] = Vector2.Lerp(a, b, 0.25f);
                next[2 * i + 1] = Vector2.Lerp(a, b, 0.75f);
            }
            pts = next;
        }
        return pts;
    }
}
