/*
 * Pins down with worked numbers how window pixels map to a 720 x 1280 canvas, what window a
 * monitor gets at the start, how a clip is laid out as bytes, and how a polyline is thinned for
 * drawing. It also compares the art book's entries with the game's sprite names. The tests share
 * no state and build their own inputs, so their order does not matter. The thinning test leans on
 * DistanceToSegment to measure the original points against the reduced line.
 */
using System.Buffers.Binary;
using System.Numerics;
using Sniffpath.Desktop;
using Sniffpath.Desktop.Art;
using Sniffpath.Desktop.Audio;
using Sniffpath.Desktop.Drawing;
using Sniffpath.Engine.Host;
using Sniffpath.Game.Art;
using Sniffpath.Game.Audio;

namespace Sniffpath.Game.Tests.Window;

/// <summary>The desktop's pieces that need no window: letterbox mapping, WAV encoding, the art book's names.</summary>
public class DesktopPartsTests
{
    /// <summary>
    /// The scale is the smaller of w/720 and h/1280, and the space left over is split evenly. For
    /// 1280 x 720 that is 0.5625, so the picture is 405 wide and each side bar is (1280 - 405) / 2
    /// = 437.5.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1f, 0f, 0f)]
    [InlineData(1280, 720, 0.5625f, 437.5f, 0f)]
    [InlineData(500, 1000, 0.6944444f, 0f, 55.55556f)]
    [InlineData(1440, 2560, 2f, 0f, 0f)]
    public void The_canvas_is_scaled_to_fit_and_centred_with_bars(int w, int h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 2);
        Assert.Equal(oy, box.OffsetY, 2);
        // The window centre is the canvas origin; the canvas corners land on the picture's corners.
        var centre = box.WindowToCanvas(new Vector2(w / 2f, h / 2f));
        Assert.Equal(0f, centre.X, 2);
        Assert.Equal(0f, centre.Y, 2);
        // Canvas y grows upwards while window y grows downwards, so the picture's top left corner
        // is half the canvas away at (-360, +640).
        var topLeft = box.WindowToCanvas(new Vector2(ox, oy));
        Assert.Equal(-360f, topLeft.X, 2);
        Assert.Equal(640f, topLeft.Y, 2);
        // The round trip uses a point off both axes with unequal coordinates, so a swapped axis or
        // lost sign in one direction shows up.
        var back = box.CanvasToWindow(new Vector2(123, -456));
        var again = box.WindowToCanvas(back);
        Assert.Equal(123f, again.X, 2);
        Assert.Equal(-456f, again.Y, 2);
    }

    [Theory]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(400, 2000)]
    public void The_first_window_is_portrait_and_fits_the_monitor(int mw, int mh)
    {
        var (w, h) = Letterbox.StartSize(mw, mh);
        Assert.True(w <= mw && h <= mh, $"{w}x{h} on {mw}x{mh}");
        Assert.Equal(9f / 16f, w / (float)h, 2);
        // The height must reach half of the tallest 9:16 window that fits. On 400 x 2000 the width
        // is the limit: 400 * 16 / 9 is about 711, so at least 356 is expected.
        Assert.True(h >= 0.5f * Math.Min(mh, mw * 16f / 9f), $"{w}x{h} is needlessly small on {mw}x{mh}");
    }

    /// <summary>
    /// The limit of 800 is inclusive, a size the player chose overrules it, and a height of 0 does
    /// not count as a small screen.
    /// </summary>
    [Theory]
    [InlineData(800, false, true)]
    [InlineData(720, false, true)]
    [InlineData(801, false, false)]
    [InlineData(1080, false, false)]
    [InlineData(800, true, false)]
    [InlineData(0, false, false)]
    public void Small_screens_start_fullscreen_unless_the_player_chose_a_window_size(int monitorHeight, bool chosen, bool fullscreen) =>
        Assert.Equal(fullscreen, Letterbox.StartsFullscreen(monitorHeight, chosen));

    [Fact]
    public void Clips_become_a_16_bit_mono_wav_with_clamped_samples()
    {
        var wav = WavWriter.ToWavBytes(new Sniffpath.Engine.Audio.AudioClip("probe", [0f, 1f, -1f, 2f, -3f, 0.5f, float.NaN], 22050));
        Assert.Equal(44 + 7 * 2, wav.Length);
        Assert.Equal("RIFF"u8.ToArray(), wav[0..4]);
        Assert.Equal("WAVE"u8.ToArray(), wav[8..12]);
        // The RIFF size field leaves out the first 8 bytes, so this 58-byte file stores 50.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(14, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        short Sample(int i) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i));
        // Samples are clamped to -1..1 and scaled by 32767, so -3 gives -32767 and not -32768; 0.5
        // gives 16383.5, rounded to 16384, and NaN becomes silence.
        Assert.Equal([0, 32767, -32767, 32767, -32767, 16384, 0], Enumerable.Range(0, 7).Select(i => (int)Sample(i)));
    }

    [Fact]
    public void The_art_book_draws_exactly_the_sprites_the_game_names()
    {
        // Both lists are sorted the same way, so the comparison ignores order and fails on a
        // missing sprite as well as on an extra one.
        var drawn = ArtBook.Create().Entries.Keys.Order(StringComparer.Ordinal).ToList();
        var named = SpriteNames.All.Order(StringComparer.Ordinal).ToList();
        Assert.Equal(named, drawn);
        Assert.Equal(named.Count, named.Distinct().Count());
        Assert.All(Enumerable.Range(0, SpriteNames.DogCount), i => Assert.Contains(SpriteNames.Dog(i), named));
    }

    [Fact]
    public void Stretchable_art_keeps_its_border_inside_its_box()
    {
        // The border is taken from both sides, so twice its width must stay below the shorter side
        // to leave a middle that can stretch.
        foreach (var art in ArtBook.Create().Entries.Values.Where(a => a.Border > 0))
            Assert.True(art.Border * 2 < Math.Min(art.Width, art.Height), $"{art.Name}: border {art.Border} in {art.Width}x{art.Height}");
    }

    [Fact]
    public void A_long_line_keeps_only_the_points_that_shape_it()
    {
        var identity = Matrix3x2.Identity;
        Vector2[] Simplify(Vector3[] points)
        {
            // The buffer is as long as the input, enough even if no point is dropped; the returned
            // count says how much of it was filled.
            var output = new Vector2[points.Length];
            return output[..WorldPainter.Simplify(points, identity, output)];
        }

        var straight = Enumerable.Range(0, 5000).Select(i => new Vector3(i * 0.7f, i * 0.2f, 0)).ToArray();
        Assert.Equal([new Vector2(0, 0), new Vector2(4999 * 0.7f, 4999 * 0.2f)], Simplify(straight));

        // Point 99 is the corner at (198, 0): x climbs by 2 up to it, then y does, so only the
        // start, the corner and the end matter.
        var corner = Enumerable.Range(0, 200).Select(i => i < 100 ? new Vector3(i * 2f, 0, 0) : new Vector3(198, (i - 99) * 2f, 0)).ToArray();
        var kept = Simplify(corner);
        Assert.Equal(3, kept.Length);
        Assert.Equal(new Vector2(198, 0), kept[1]);

        // A spiral of 5,000 points a few pixels apart: far fewer points, none of the path lost.
        var spiral = Enumerable.Range(0, 5000).Select(i =>
        {
            // The angle reaches about 20 radians, a little over three turns, while the radius
            // grows from 50 to about 350.
            var a = i * 0.004f;
            var r = 50f + i * 0.06f;
            return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
        }).ToArray();
        var simple = Simplify(spiral);
        // The upper bound demands that at least half the points go; the lower one catches a curve
        // flattened into a few long chords.
        Assert.InRange(simple.Length, 50, 2500);
        Assert.Equal(new Vector2(spiral[0].X, spiral[0].Y), simple[0]);
        Assert.Equal(new Vector2(spiral[^1].X, spiral[^1].Y), simple[^1]);
        foreach (var p in spiral)
        {
            var q = new Vector2(p.X, p.Y);
            var nearest = float.MaxValue;
            for (var i = 0; i + 1 < simple.Length; i++) nearest = MathF.Min(nearest, DistanceToSegment(q, simple[i], simple[i + 1]));
            Assert.True(nearest <= 1.01f, $"{q} lies {nearest:0.00} px off the drawn line");
        }
    }

    /// <summary>
    /// Projects p onto the line through a and b and clamps t to 0..1, so a point beyond an end is
    /// measured to that end. When a equals b, t stays 0, which avoids dividing by zero and gives
    /// the distance to a.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
