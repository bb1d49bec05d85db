using System.Buffers.Binary;
using System.Numerics;
using Sniffpath.Desktop;
using Sniffpath.Desktop.Art;
using Sniffpath.Desktop.Audio;
using Sniffpath.Game.Art;

namespace Sniffpath.Game.Tests.Window;

/// <summary>The desktop's pieces that need no window: letterbox mapping, WAV encoding, the art book's names.</summary>
public class DesktopPartsTests
{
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
        var topLeft = box.WindowToCanvas(new Vector2(ox, oy));
        Assert.Equal(-360f, topLeft.X, 2);
        Assert.Equal(640f, topLeft.Y, 2);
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
        Assert.True(h >= 0.5f * Math.Min(mh, mw * 16f / 9f), $"{w}x{h} is needlessly small on {mw}x{mh}");
    }

    [Fact]
    public void Clips_become_a_16_bit_mono_wav_with_clamped_samples()
    {
        var wav = WavEncoder.Encode([0f, 1f, -1f, 2f, -3f, 0.5f, float.NaN], 22050);
        Assert.Equal(WavEncoder.HeaderBytes + 7 * 2, wav.Length);
        Assert.Equal("RIFF"u8.ToArray(), wav[0..4]);
        Assert.Equal("WAVE"u8.ToArray(), wav[8..12]);
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(14, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        short Sample(int i) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(WavEncoder.HeaderBytes + 2 * i));
        Assert.Equal([0, 32767, -32767, 32767, -32767, 16384, 0], Enumerable.Range(0, 7).Select(i => (int)Sample(i)));
    }

    [Fact]
    public void The_art_book_draws_exactly_the_sprites_the_game_names()
    {
        var drawn = ArtBook.Create().Entries.Keys.Order(StringComparer.Ordinal).ToList();
        var named = SpriteNames.All.Order(StringComparer.Ordinal).ToList();
        Assert.Equal(named, drawn);
        Assert.Equal(named.Count, named.Distinct().Count());
        Assert.All(Enumerable.Range(0, SpriteNames.DogCount), i => Assert.Contains(SpriteNames.Dog(i), named));
    }

    [Fact]
    public void Stretchable_art_keeps_its_border_inside_its_box()
    {
        foreach (var art in ArtBook.Create().Entries.Values.Where(a => a.Border > 0))
            Assert.True(art.Border * 2 < Math.Min(art.Width, art.Height), $"{art.Name}: border {art.Border} in {art.Width}x{art.Height}");
    }
}
