namespace Sniffpath.Desktop.Art;

/// <summary>
/// Mipmap levels of texels (RGBA, or any number of byte channels) made on the processor: each level halves the one above (rounding
/// down, at least one texel) and averages 2 x 2 texels, as the GL driver's own generation does; the
/// levels follow each other in one buffer, the layout a texture upload with mipmaps expects.
/// </summary>
public static class Mipmaps
{
    public static int LevelCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    public static int TotalBytes(int width, int height, int channels = 4)
    {
        var total = 0;
        for (int level = 0, w = width, h = height; level < LevelCount(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * channels;
        return total;
    }

    /// <summary>Level 0 (copied from <paramref name="texels"/>) and every smaller level.</summary>
    public static byte[] Build(ReadOnlySpan<byte> texels, int width, int height, int channels = 4)
    {
        var result = new byte[TotalBytes(width, height, channels)];
        texels[..(width * height * channels)].CopyTo(result);
        var source = 0;
        int w = width, h = height;
        for (var level = 1; level < LevelCount(width, height); level++)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            var target = source + w * h * channels;
            Halve(result.AsSpan(source, w * h * channels), w, h, result.AsSpan(target, nw * nh * channels), nw, nh, channels);
            source = target;
            w = nw;
            h = nh;
        }
        return result;
    }

    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh, int channels)
    {
        for (var y = 0; y < nh; y++)
        {
            var y0 = Math.Min(h - 1, y * 2);
            var y1 = Math.Min(h - 1, y * 2 + 1);
            for (var x = 0; x < nw; x++)
            {
                var x0 = Math.Min(w - 1, x * 2);
                var x1 = Math.Min(w - 1, x * 2 + 1);
                var a = (y0 * w + x0) * channels;
                var b = (y0 * w + x1) * channels;
                var c = (y1 * w + x0) * channels;
                var d = (y1 * w + x1) * channels;
                var o = (y * nw + x) * channels;
                for (var k = 0; k < channels; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }
}
