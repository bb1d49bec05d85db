using System.Globalization;
using Sniffpath.Game.Audio;

namespace Sniffpath;

/// <summary>
/// The export-sounds command: renders every clip of the sound bank and writes it as
/// "&lt;name&gt;.wav" (16-bit mono PCM), with one line per clip of its length, its loudness as the
/// scene plays it and its peak.
/// </summary>
public static class SoundExport
{
    public static int Run(string directory, TextWriter stdout, TextWriter stderr)
    {
        var clips = SoundBank.CreateAll();
        SoundBank.RenderAll(clips);
        IReadOnlyList<string> paths;
        try
        {
            paths = WavWriter.WriteAll(clips, directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"sniffpath: cannot write the sounds into '{directory}': {e.Message}");
            return Cli.Failure;
        }
        var inv = CultureInfo.InvariantCulture;
        stdout.WriteLine(string.Create(inv, $"{"clip",-14} {"seconds",8} {"gain",5} {"LUFS heard",10} {"peak dBFS",9}"));
        foreach (var clip in clips)
        {
            var samples = clip.ToFloats();
            var gain = SoundBank.SceneGain(clip.AssetName);
            var heard = Loudness.Integrated(samples, clip.SampleRate) + 20 * Math.Log10(gain);
            var peak = 20 * Math.Log10(Math.Max(1e-9, samples.Max(MathF.Abs)));
            stdout.WriteLine(string.Create(inv, $"{clip.AssetName,-14} {clip.LengthSeconds,8:0.000} {gain,5:0.00} {heard,10:0.0} {peak,9:0.0}"));
        }
        stdout.WriteLine($"wrote {paths.Count} files into {Path.GetFullPath(directory)}");
        return Cli.Ok;
    }
}
