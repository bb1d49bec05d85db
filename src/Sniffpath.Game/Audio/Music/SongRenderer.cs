using Sniffpath.Game.Audio.Synthesis;

namespace Sniffpath.Game.Audio.Music;

/// <summary>
/// Plays a <see cref="SongSheet"/> into a looping clip. Stretches of a few bars render in
/// parallel, each into its own buffer with room for the tails that ring past its end; they are
/// then added into one circular buffer, so the tails of the last bars sound at the start and the
/// loop point is seamless. The melody voices go through an echo computed the same circular way.
/// </summary>
internal static class SongRenderer
{
    /// <summary>Bars rendered by one task: small enough to keep every core busy, large enough that the tail room stays a small overhead.</summary>
    private const int BarsPerChunk = 2;

    /// <summary>Samples in one pass of the song's loop, known without rendering it.</summary>
    public static int Frames(SongSheet song) => new SongTiming(song).Length;

    /// <summary>The song's loop at full level (the caller sets its loudness).</summary>
    public static float[] Render(SongSheet song)
    {
        var timing = new SongTiming(song);
        var kit = new DrumKit(song.SampleRate, song.Seed * 31 + 7);
        var tail = TailSamples(song, kit);
        // Each part letter gets its own melody, the same wherever the letter recurs in the form.
        var motifs = song.Form.Distinct().ToDictionary(
            letter => letter,
            letter => MelodyWriter.PartMotifs(song, new Rng(song.Seed ^ ((ulong)letter * 0x9E37UL))));
        var melodies = song.Form.Select(letter => MelodyWriter.Realize(song, motifs[letter],
            step => PartRenderer.ChordAt(PartRenderer.ParseChords(song.Parts[letter].Chords), step))).ToArray();

        const int chunksPerPart = SongPart.Bars / BarsPerChunk;
        var dry = new float[timing.Length];
        var wet = new float[timing.Length];
        var tails = new (int Start, PartBuffers Buffers)[song.Form.Length * chunksPerPart];
        Parallel.For(0, tails.Length, i =>
        {
            var k = i / chunksPerPart;
            var fromBar = i % chunksPerPart * BarsPerChunk;
            var part = song.Parts[song.Form[k]];
            var next = song.Parts[song.Form[(k + 1) % song.Form.Length]];
            var renderer = new PartRenderer(song, timing, kit, part, next, k * SongPart.Bars * 16,
                fromBar, fromBar + BarsPerChunk, dry, wet, tail, new Rng(song.Seed * 1000 + (ulong)i + 1));
            tails[i] = (renderer.TailStart, renderer.Render(melodies[k]));
        });

        // Added in song order, so the sum is the same however the stretches were scheduled.
        foreach (var (start, buffers) in tails)
        {
            Dsp.MixWrapped(dry, buffers.Dry, start, 1f);
            Dsp.MixWrapped(wet, buffers.Wet, start, 1f);
        }
        Dsp.LoopEcho(wet, (int)Math.Round(song.EchoSteps * timing.SamplesPerStep), song.EchoFeedback, 0.45f);
        for (var i = 0; i < dry.Length; i++) dry[i] += wet[i];
        return dry;
    }

    /// <summary>Room after a chunk for what rings on past its last bar: the longest release or drum hit.</summary>
    private static int TailSamples(SongSheet song, DrumKit kit)
    {
        Patch?[] patches = [song.Lead, song.Counter, song.Comp, song.Pad, song.Arp, song.Bass];
        var release = patches.Max(p => p?.Release ?? 0f);
        var drums = new[] { kit.Kick, kit.Snare, kit.Clap, kit.ClosedHat, kit.OpenHat, kit.Shaker }.Max(h => h.Length);
        return Math.Max(Dsp.Samples(release, song.SampleRate), drums) + 16;
    }
}

/// <summary>Where the sixteenth notes of a song fall, in samples, with its swing.</summary>
internal sealed class SongTiming
{
    private readonly double swing;

    public SongTiming(SongSheet song)
    {
        swing = song.Swing;
        SamplesPerStep = song.SampleRate * song.SecondsPerStep;
        Length = (int)Position(song.Bars * 16);
    }

    public double SamplesPerStep { get; }

    /// <summary>Samples in the whole song, one pass of the loop.</summary>
    public int Length { get; }

    /// <summary>The sample at which a sixteenth starts; swing delays the off-beat eighth and stretches the sixteenths around it.</summary>
    public long Position(int step)
    {
        var beat = step / 4;
        var f = (step % 4) / 4.0;
        var swung = f < 0.5 ? f * (swing / 0.5) : swing + (f - 0.5) * ((1 - swing) / 0.5);
        return (long)Math.Round((beat + swung) * 4 * SamplesPerStep);
    }
}

/// <summary>What a stretch of bars left ringing past its end, in its dry and echoed buffers.</summary>
internal sealed record PartBuffers(float[] Dry, float[] Wet);
