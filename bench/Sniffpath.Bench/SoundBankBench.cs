using BenchmarkDotNet.Attributes;
using Sniffpath.Engine.Audio;
using Sniffpath.Game.Audio;
using Sniffpath.Game.Audio.Music;

namespace Sniffpath.Bench;

/// <summary>
/// Cost of the synthesized sounds: the whole bank (songs render in parallel stretches of bars,
/// effects alongside; the desktop does this in the background while the window opens), one song
/// on its own, and writing every clip as WAV bytes (the export command). These are warm figures:
/// the first call in a fresh process also pays for compiling the synthesis code.
/// </summary>
[MemoryDiagnoser]
public class SoundBankBench
{
    private IReadOnlyList<AudioClip> clips = [];

    [GlobalSetup]
    public void Setup()
    {
        clips = SoundBank.CreateAll();
        SoundBank.RenderAll(clips);
    }

    [Benchmark]
    public int RenderAll()
    {
        var fresh = SoundBank.CreateAll();
        SoundBank.RenderAll(fresh);
        return fresh.Count;
    }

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
