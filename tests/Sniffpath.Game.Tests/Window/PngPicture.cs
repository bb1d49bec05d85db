/*
 * Turns a PNG file into an array of packed pixels in one call to Read. It walks the chunks to
 * collect the header and the compressed data, inflates that data as a whole, then restores the
 * rows from top to bottom. Unfilter needs the restored row above, so rows cannot be handled out of
 * order. Input it cannot read ends in an exception rather than a partial picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Sniffpath.Game.Tests.Window;

/// <summary>
/// A minimal PNG reader for the screenshots: 8-bit RGB or RGBA, not interlaced (what raylib writes).
/// Decoding it here, rather than trusting the file's size, shows the picture really holds pixels.
/// </summary>
public sealed class PngPicture
{
    private PngPicture(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>0xRRGGBBAA per pixel, rows top to bottom.</summary>
    public uint[] Pixels { get; }

    /// <summary>
    /// Callers keep x below Width: x equal to Width would land on the first pixel of the next row.
    /// </summary>
    public uint At(int x, int y) => Pixels[y * Width + x];

    public static PngPicture Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var at = 8;
        // A chunk starts with 8 bytes, length and type, so the loop stops when fewer remain.
        while (at + 8 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                var depth = data[8];
                var colorType = data[9];
                if (depth != 8 || data[12] != 0 || colorType is not (2 or 6))
                    throw new InvalidDataException($"{path}: only 8-bit RGB/RGBA non-interlaced PNGs are read here (depth {depth}, type {colorType}).");
                channels = colorType == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Besides its data a chunk takes 12 bytes: 4 for length, 4 for type and 4 for the
            // checksum, which is stepped over.
            at += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{path} has no image header.");
        // Writing left the position at the end; without the rewind the inflater would find nothing
        // to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // One filter byte precedes each row: 2 x 3 RGB pixels need (6 + 1) * 3 = 21 bytes.
        var raw = new byte[(stride + 1) * height];
        // Throws when the stream holds less than the header's size promises.
        z.ReadExactly(raw);
        var pixels = new uint[width * height];
        // Starts as zeros, which the format prescribes as the row above the first. The two buffers
        // swap after each row, so this one holds restored bytes, not filtered ones.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, row, 0, stride);
            Unfilter(filter, row, previous, channels);
            for (var x = 0; x < width; x++)
            {
                var i = x * channels;
                var a = channels == 4 ? row[i + 3] : (byte)255;
                pixels[y * width + x] = (uint)(row[i] << 24 | row[i + 1] << 16 | row[i + 2] << 8 | a);
            }
            (previous, row) = (row, previous);
        }
        return new PngPicture(width, height, pixels);
    }

    /// <summary>
    /// Works in place from left to right, so row[i - bpp] is already restored when it is read. bpp
    /// is bytes per pixel, which pairs a byte with the same channel of its neighbour.
    /// </summary>
    private static void Unfilter(byte filter, byte[] row, byte[] up, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            // Kept as int so the average in filter 3 does not wrap: (200 + 100) / 2 is 150.
            int left = i >= bpp ? row[i - bpp] : 0;
            int above = up[i];
            int corner = i >= bpp ? up[i - bpp] : 0;
            // The byte casts wrap modulo 256 as the filters require: 250 + 10 gives 4.
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + left),
                2 => (byte)(row[i] + above),
                3 => (byte)(row[i] + (left + above) / 2),
                4 => (byte)(row[i] + Paeth(left, above, corner)),
                _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. With 100, 50 and 60 the estimate is 90, the
    /// distances are 10, 40 and 30, and the result is 100.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // Ties must go to a, then b, then c, or the decoded bytes would differ from the encoder's.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
