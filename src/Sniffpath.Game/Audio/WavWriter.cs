using System.Buffers.Binary;
using Sniffpath.Engine.Audio;

namespace Sniffpath.Game.Audio;

/// <summary>Writes clips as 16-bit mono PCM WAV, so a person can open them to listen or measure.</summary>
public static class WavWriter
{
    private const int HeaderSize = 44;

    public static byte[] ToWavBytes(AudioClip clip)
    {
        var samples = clip.Pcm;
        var dataSize = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);              // size of the format chunk
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);               // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);               // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);               // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);              // bits per sample
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        var data = span[HeaderSize..];
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], samples[i]);
        return bytes;
    }

    /// <summary>Writes the clip to <paramref name="path"/>, replacing the file.</summary>
    public static void Write(AudioClip clip, string path) => File.WriteAllBytes(path, ToWavBytes(clip));

    /// <summary>Writes each clip as "&lt;asset name&gt;.wav" into <paramref name="directory"/> (made if missing); returns the paths.</summary>
    public static IReadOnlyList<string> WriteAll(IEnumerable<AudioClip> clips, string directory)
    {
        Directory.CreateDirectory(directory);
        var paths = new List<string>();
        foreach (var clip in clips)
        {
            var path = Path.Combine(directory, clip.AssetName + ".wav");
            Write(clip, path);
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>Reads a 16-bit mono PCM WAV as this writer makes it; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static AudioClip Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var b = bytes.AsSpan();
        if (b.Length < HeaderSize || !b[..4].SequenceEqual("RIFF"u8) || !b[8..16].SequenceEqual("WAVEfmt "u8)
            || BinaryPrimitives.ReadInt16LittleEndian(b[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(b[22..]) != 1
            || BinaryPrimitives.ReadInt16LittleEndian(b[34..]) != 16 || !b[36..40].SequenceEqual("data"u8))
            throw new InvalidDataException($"{path} is not a 16-bit mono PCM WAV file.");
        var rate = BinaryPrimitives.ReadInt32LittleEndian(b[24..]);
        var size = Math.Min(BinaryPrimitives.ReadInt32LittleEndian(b[40..]), b.Length - HeaderSize) / 2;
        var pcm = new short[size];
        for (var i = 0; i < size; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(HeaderSize + 2 * i)..]);
        return new AudioClip(Path.GetFileNameWithoutExtension(path), pcm, rate);
    }
}
