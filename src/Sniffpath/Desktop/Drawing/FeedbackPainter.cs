/*
 * Turns the state held in a Feedback object into draw calls, changing none of it: each effect's or
 * particle's look is recomputed every frame from its age and lifetime. DrawWorld maps world
 * positions to pixels with toPx and scales sizes by pxPerUnit, handing sprite effects to
 * DrawGhost, link effects to DrawLink and the guide path to DrawGuide. DrawScreen only multiplies
 * canvas positions by a scale. The Screen flag sends each particle to one pass or the other, and
 * both end in DrawParticle, which works purely in pixels.
 */
using System.Numerics;
using Sniffpath.Desktop.Art;
using Sniffpath.Engine.UI;
using Sniffpath.Game;
using RlColor = Raylib_cs.Color;

namespace Sniffpath.Desktop.Drawing;

/// <summary>
/// Draws the game's feedback effects: in the world pass (rings, sparks running along a link, ghosts of
/// what just vanished, particles) over the level, and in the screen pass (confetti, the flash) over the
/// canvas. It reads the effect pools and allocates nothing.
/// </summary>
public static class FeedbackPainter
{
    /// <summary>
    /// Draw order is depth order here: effects lie lowest, the guide covers them, and world
    /// particles come last.
    /// </summary>
    public static void DrawWorld(Feedback feedback, SpriteCatalog catalog, Matrix3x2 toPx, float pxPerUnit, float unitsPerArt)
    {
        foreach (ref readonly var e in feedback.Effects)
        {
            // An effect still waiting out its delay stays invisible. The Life test also protects
            // the division on the next line.
            if (!e.Live || e.Delay > 0f || e.Life <= 0f) continue;
            var t = Math.Clamp(e.Age / e.Life, 0f, 1f);
            // A sprite takes precedence over the kind, so an effect carrying one never reaches the
            // shape switch below.
            if (e.Sprite is not null)
            {
                DrawGhost(in e, t, catalog, toPx, unitsPerArt);
                continue;
            }
            var at = Vector2.Transform(e.From, toPx);
            var color = WorldPainter.ToRl(e.Color);
            switch (e.Kind)
            {
                case FeedbackKind.Impact or FeedbackKind.Glint or FeedbackKind.Shockwave:
                    // Ease-out: the ring grows fast, then slows. At t = 0.5, grow is 0.75 and the
                    // radius is about 0.79 of its final size.
                    var grow = 1f - (1f - t) * (1f - t);
                    var radius = e.Size * pxPerUnit * (0.15f + 0.85f * grow);
                    Painter.StrokeCircle(at, radius, MathF.Max(1.5f, 0.14f * pxPerUnit * (1f - t)), Painter.Fade(color, 1f - t));
                    break;
                case FeedbackKind.NoseFlash or FeedbackKind.BombFlash:
                    // The coloured disc swells from 0.5 to 1.1 times the size while the white core
                    // shrinks to nothing.
                    Painter.FillCircle(at, e.Size * pxPerUnit * (0.5f + 0.6f * t), Painter.Fade(color, 0.7f * (1f - t)));
                    Painter.FillCircle(at, e.Size * pxPerUnit * 0.35f * (1f - t), Painter.Fade(new RlColor(255, 255, 255, 255), 1f - t));
                    break;
                case FeedbackKind.Armed:
                    // The pulse runs on Age rather than t, so its speed does not depend on how
                    // long the effect lives.
                    var pulse = 1f + 0.15f * MathF.Sin(e.Age * 18f);
                    Painter.StrokeCircle(at, e.Size * pxPerUnit * pulse, MathF.Max(2f, 0.1f * pxPerUnit), Painter.Fade(color, 1f - t));
                    break;
                case FeedbackKind.Link:
                    DrawLink(in e, t, toPx, pxPerUnit, color);
                    break;
            }
        }
        if (feedback.Guide is { IsAlive: true, Hidden: false, r: { } guide } g && g.SceneObject.ActiveInHierarchy)
            DrawGuide(guide.Positions, feedback.Clock, toPx, pxPerUnit, WorldPainter.ToRl(guide.color));
        foreach (ref readonly var p in feedback.Particles)
            if (p.Live && !p.Screen && p.Delay <= 0f) DrawParticle(in p, Vector2.Transform(p.Position, toPx), p.Size * pxPerUnit);
    }

    public static void DrawScreen(Feedback feedback, float scale)
    {
        foreach (ref readonly var p in feedback.Particles)
            if (p.Live && p.Screen && p.Delay <= 0f) DrawParticle(in p, p.Position * scale, p.Size * scale);
        var flash = feedback.FlashColor;
        // Drawn after the confetti so that the flash tints it too. Rounding up keeps a fractional
        // canvas size from leaving an uncovered strip at the right or bottom edge.
        if (flash.A > 0)
            Raylib_cs.Raylib.DrawRectangle(0, 0, (int)MathF.Ceiling(Canvas.Width * scale), (int)MathF.Ceiling(Canvas.Height * scale), WorldPainter.ToRl(flash));
    }

    /// <summary>
    /// Each kind only adjusts scale, offset, alpha and spin. A kind with no case keeps the neutral
    /// values and shows its sprite unchanged until its life ends.
    /// </summary>
    private static void DrawGhost(in Feedback.Effect e, float t, SpriteCatalog catalog, Matrix3x2 toPx, float unitsPerArt)
    {
        var scale = Vector2.One;
        var offset = Vector2.Zero;
        var alpha = 1f;
        var spin = 0f;
        switch (e.Kind)
        {
            // Here To is a launch velocity, not a position. With To.Y = 7 the tip peaks at Age
            // 0.5, 1.75 units up, and is back at its starting height at Age 1.
            case FeedbackKind.SnappedTip:
                // The cut tip flies off and falls, turning.
                offset = new Vector2(e.To.X * e.Age, e.To.Y * e.Age - 7f * e.Age * e.Age);
                // The small bias gives a tip with no sideways speed a spin direction, since the
                // sign of zero would stop it turning.
                spin = e.Age * 9f * MathF.Sign(e.To.X + 0.01f);
                alpha = 1f - t * t;
                break;
            case FeedbackKind.Squash:
                scale = new Vector2(1f + 0.45f * t, MathF.Max(0.1f, 1f - 0.85f * t));
                offset = new Vector2(0, -0.3f * e.SpriteSize.Y * t);
                alpha = 1f - t * t;
                break;
            case FeedbackKind.PressDown:
                // The press completes at t = 0.4 and is held. Fading starts only at t = 0.5, so
                // the flattened shape is seen at full strength first.
                var down = MathF.Min(1f, t * 2.5f);
                scale = new Vector2(1f + 0.1f * down, 1f - 0.65f * down);
                offset = new Vector2(0, -0.3f * e.SpriteSize.Y * down);
                alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
                break;
            case FeedbackKind.GateFade:
                offset = new Vector2(0, 0.8f * t);
                alpha = 1f - t;
                break;
        }
        var local = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(spin);
        // Order matters: scale and spin act in the sprite's own space before its placement, while
        // the offset comes last and so stays along the world axes however the sprite is turned.
        var world = local * e.At * Matrix3x2.CreateTranslation(offset);
        catalog.Draw(e.Sprite, world * toPx, e.SpriteSize, unitsPerArt, Painter.Fade(WorldPainter.ToRl(e.Color), alpha));
    }

    private static void DrawLink(in Feedback.Effect e, float t, Matrix3x2 toPx, float pxPerUnit, RlColor color)
    {
        var head = Vector2.Lerp(e.From, e.To, t);
        // The tail trails the head by 0.35 of the link and waits at the start until t passes 0.35,
        // so the streak first lengthens and then travels.
        var tail = Vector2.Lerp(e.From, e.To, MathF.Max(0f, t - 0.35f));
        Span<Vector2> line = [Vector2.Transform(tail, toPx), Vector2.Transform(head, toPx)];
        var width = MathF.Max(2f, e.Size * pxPerUnit);
        Painter.StrokePolyline(line, width, Painter.Fade(color, 0.2f), color, 0f);
        var h = line[1];
        Painter.FillCircle(h, width * 1.3f, Painter.Fade(new RlColor(255, 160, 60, 255), 0.8f));
        Painter.FillCircle(h, width * 0.7f, new RlColor(255, 255, 255, 255));
    }

    /// <summary>World units of one dash and the gap after it; the dashes flow this many units a second.</summary>
    private const float Dash = 0.32f, Gap = 0.22f, Flow = 0.9f;

    /// <summary>The guide path as dashes flowing from its start toward its end, with an arrow head at the end.</summary>
    private static void DrawGuide(ReadOnlySpan<Vector3> path, float clock, Matrix3x2 toPx, float pxPerUnit, RlColor color)
    {
        // A direction needs two points, and the arrow head below reads the last two.
        if (path.Length < 2) return;
        var width = MathF.Max(3f, 0.12f * pxPerUnit);
        var ink = new RlColor(58, 36, 48, 90);
        var phase = clock * Flow % (Dash + Gap);
        Span<Vector2> dash = stackalloc Vector2[2];
        var walked = 0f;
        for (var i = 1; i < path.Length; i++)
        {
            var a = new Vector2(path[i - 1].X, path[i - 1].Y);
            var b = new Vector2(path[i].X, path[i].Y);
            var length = Vector2.Distance(a, b);
            // Repeated points have no direction, and dividing by their distance would give invalid
            // coordinates.
            if (length <= 1e-4f) continue;
            var dir = (b - a) / length;
            // The first dash of this segment starts where the pattern, running along the whole path, puts it.
            var start = phase - (walked % (Dash + Gap)) - (Dash + Gap);
            // Start is negative, so a dash already under way at the corner is continued. With
            // clock 1 and walked 1.0, phase is 0.36 and start is -0.64: the first dash is skipped,
            // the second is clipped to 0 to 0.22, and the third begins at 0.44.
            for (var s = start; s < length; s += Dash + Gap)
            {
                var from = MathF.Max(0f, s);
                var to = MathF.Min(length, s + Dash);
                if (to <= from) continue;
                dash[0] = Vector2.Transform(a + dir * from, toPx);
                dash[1] = Vector2.Transform(a + dir * to, toPx);
                Painter.StrokePolyline(dash, width + 3f, ink, ink, 0f);
                Painter.StrokePolyline(dash, width, color, color, 0f);
            }
            walked += length;
        }
        // The arrow head points along the last segment, at the end of the path.
        var end = new Vector2(path[^1].X, path[^1].Y);
        var before = new Vector2(path[^2].X, path[^2].Y);
        // Taken between pixel positions, so the head points correctly even when toPx flips an
        // axis.
        var along = Vector2.Normalize(Vector2.Transform(end, toPx) - Vector2.Transform(before, toPx));
        var side = new Vector2(-along.Y, along.X);
        var tip = Vector2.Transform(end, toPx);
        var size = width * 2.6f * (1f + 0.12f * MathF.Sin(clock * 6f));
        Span<Vector2> head = [tip + along * size * 0.6f, tip - along * size * 0.6f + side * size * 0.7f, tip - along * size * 0.6f - side * size * 0.7f];
        // The same triangle pushed outwards by a few pixels, filled first so that it shows as a
        // dark edge.
        Span<Vector2> rim = [tip + along * (size * 0.6f + 2.5f), tip - along * (size * 0.6f + 1.5f) + side * (size * 0.7f + 2.5f), tip - along * (size * 0.6f + 1.5f) - side * (size * 0.7f + 2.5f)];
        Painter.FillConvex(rim, ink);
        Painter.FillConvex(head, color);
    }

    private static void DrawParticle(in Feedback.Particle p, Vector2 center, float size)
    {
        // A particle without a lifetime counts as finished, which makes its fade zero.
        var t = p.Life <= 0f ? 1f : p.Age / p.Life;
        var fade = 1f - t * t;
        var color = Painter.Fade(WorldPainter.ToRl(p.Color), fade);
        var radius = size * 0.5f * (1f - 0.3f * t);
        var angle = p.Spin * p.Age;
        switch (p.Look)
        {
            case ParticleLook.Round:
                Painter.FillCircle(center, radius, color);
                break;
            case ParticleLook.Star:
                Span<Vector2> star = stackalloc Vector2[10];
                for (var i = 0; i < 10; i++)
                {
                    // Points sit 36 degrees apart, alternating between the outer and inner radius
                    // to make five arms.
                    var a = angle + i * MathF.PI / 5f;
                    var r = (i & 1) == 0 ? radius * 1.3f : radius * 0.5f;
                    star[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                }
                Painter.FillConvex(star, color);
                break;
            case ParticleLook.Shard:
                var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
                var across = new Vector2(-along.Y, along.X) * 0.4f;
                Span<Vector2> quad = [center - along - across, center + along - across, center + along + across, center - along + across];
                Painter.FillConvex(quad, color);
                break;
            case ParticleLook.Heart:
                // The heart ignores the spin angle and stays upright. Pixel Y grows downwards, so
                // the lobes sit above the centre and the point below.
                var lobe = radius * 0.55f;
                Painter.FillCircle(center + new Vector2(-lobe * 0.8f, -lobe * 0.4f), lobe, color);
                Painter.FillCircle(center + new Vector2(lobe * 0.8f, -lobe * 0.4f), lobe, color);
                Span<Vector2> point = [center + new Vector2(-lobe * 1.7f, -lobe * 0.1f), center + new Vector2(lobe * 1.7f, -lobe * 0.1f), center + new Vector2(0, lobe * 1.9f)];
                Painter.FillConvex(point, color);
                break;
        }
    }
}
