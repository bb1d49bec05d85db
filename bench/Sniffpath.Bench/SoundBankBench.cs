using BenchmarkDotNet.Attributes;
using Sniffpath.Engine.Audio;
using Sniffpath.Game.Audio;
using Sniffpath.Game.Audio.Music;

namespace Sniffpath.Bench;

/// <summary>
/// Start-up cost of the synthesized sounds: the whole bank (songs render in parallel stretches
/// of bars, effects alongside), one song on its own, and turning every clip into the WAV bytes
/// the desktop loads. These are warm figures: the first call in a fresh process also pays for
/// compiling the synthesis code, about a tenth of a second more on a 15-core machine.
/// </summary>
[MemoryDiagnoser]
public class SoundBankBench
{
    private IReadOnlyList<AudioClip> clips = [];

    [GlobalSetup]
    public void Setup() => clips = SoundBank.CreateAll();

    [Benchmark]
    public int CreateAll() => SoundBank.CreateAll().Count;

    [Benchmark]
    public int LongestSong() => SongRenderer.Render(Songs.All.MaxBy(s => s.LengthSeconds)!).Length;

    [Benchmark]
    public long AllToWav()
    {
        long bytes = 0;
        foreach (var clip in clips) bytes += WavWriter.ToWavBytes(clip).Length;
        return bytes;
    }
}
