using System.Runtime.CompilerServices;
using System.Buffers.Binary;
using Sniffpath.Engine.Audio;

namespace Sniffpath.Game.Audio;

/// <summary>Writes clips as 16-bit mono PCM WAV: what the desktop player loads, and what a person can open to listen.</summary>
public static class WavWriter
{
    private const int HeaderSize = 44;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] ToWavBytes(AudioClip clip)
    {
        var samples = clip.Samples;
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
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            var v = float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], v);
        }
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
}
