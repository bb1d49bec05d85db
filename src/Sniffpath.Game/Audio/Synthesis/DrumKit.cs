/*
 * Synthesizes seven drum hits as mono float buffers, all in the constructor, so playing one later
 * is only a matter of mixing its array. Each maker sizes a buffer from a length in seconds, fills
 * it sample by sample with seeded noise, sine tones or both under decaying envelopes, then fades
 * its ends. Except for the kick, the result is then scaled to a peak of 1, so callers set the
 * balance between drums by gain.
 */
using System.Runtime.CompilerServices;

namespace Sniffpath.Game.Audio.Synthesis;

/// <summary>
/// Drum hits made once per song and mixed in wherever the pattern strikes: a kick from a sine
/// falling in pitch, snare and clap from filtered noise over a short tone, hats and cymbal from
/// high-passed noise.
/// </summary>
internal sealed class DrumKit
{
    public DrumKit(int sampleRate, ulong seed)
    {
        var rng = new Rng(seed);
        Kick = MakeKick(sampleRate, rng);
        Snare = MakeSnare(sampleRate, rng);
        Clap = MakeClap(sampleRate, rng);
        ClosedHat = MakeHat(sampleRate, rng, 0.06f, 0.014f);
        OpenHat = MakeHat(sampleRate, rng, 0.35f, 0.11f);
        Crash = MakeCrash(sampleRate, rng);
        Shaker = MakeShaker(sampleRate, rng);
    }

    /// <summary>
    /// The getters hand out the arrays themselves, so writing into one would change every later
    /// hit.
    /// </summary>
    public float[] Kick { get; }
    public float[] Snare { get; }
    public float[] Clap { get; }
    public float[] ClosedHat { get; }
    public float[] OpenHat { get; }
    public float[] Crash { get; }
    public float[] Shaker { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MakeKick(int sr, Rng rng)
    {
        var s = new float[Dsp.Samples(0.32f, sr)];
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / sr;
            var freq = 54f + 120f * MathF.Exp(-t / 0.03f);
            // Phase is summed step by step because the pitch moves, from 174 Hz at the start
            // through about 98 Hz at 30 ms towards 54 Hz; sine of frequency times time would bend
            // the sweep.
            phase += freq / sr;
            var body = MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t / 0.12f);
            var click = rng.Signed() * MathF.Exp(-t / 0.0025f) * 0.25f;
            // Dividing by the clipper's value at 1.6 maps an input of 1 back to 1; louder sums can
            // reach about 1.08, as no normalizing follows.
            s[i] = Dsp.SoftClip(1.6f * (body + click)) / Dsp.SoftClip(1.6f);
        }
        return Dsp.FadeEnds(s, sr, 0.0005f, 0.02f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MakeSnare(int sr, Rng rng)
    {
        var s = new float[Dsp.Samples(0.24f, sr)];
        var hp = new OnePole();
        hp.SetCutoff(1400f, sr);
        var lp = new OnePole();
        lp.SetCutoff(7500f, sr);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / sr;
            var tone = MathF.Sin(2f * MathF.PI * 185f * t) * MathF.Exp(-t / 0.045f) * 0.55f
                     + MathF.Sin(2f * MathF.PI * 330f * t) * MathF.Exp(-t / 0.03f) * 0.25f;
            var noise = lp.Low(hp.High(rng.Signed())) * MathF.Exp(-t / 0.075f) * 1.1f;
            s[i] = tone + noise;
        }
        // Normalizing comes after the fades, which could otherwise lower the peak again.
        return Dsp.Normalize(Dsp.FadeEnds(s, sr, 0.0005f, 0.02f), 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MakeClap(int sr, Rng rng)
    {
        var s = new float[Dsp.Samples(0.28f, sr)];
        var band = new Svf(1300f, 1.2f, sr);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / sr;
            // three hands a few milliseconds apart, then the room
            var env = 0f;
            for (var k = 0; k < 3; k++)
            {
                var tk = t - k * 0.011f;
                if (tk >= 0) env = Math.Max(env, MathF.Exp(-tk / 0.004f));
            }
            // The tail starts with the third hand at 22 ms and overtakes its faster decay about
            // 1.5 ms later. Taking the maximum, not the sum, keeps the envelope at or below 1.
            if (t > 0.022f) env = Math.Max(env, 0.7f * MathF.Exp(-(t - 0.022f) / 0.07f));
            s[i] = band.Band(rng.Signed()) * env;
        }
        return Dsp.Normalize(Dsp.FadeEnds(s, sr, 0.0005f, 0.02f), 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MakeHat(int sr, Rng rng, float length, float decay)
    {
        var s = new float[Dsp.Samples(length, sr)];
        // The cutoff stays at 7000 Hz until the sample rate drops below about 19.4 kHz, then
        // follows the rate.
        var hp = new Svf(Math.Min(7000f, 0.36f * sr), 0.8f, sr);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / sr;
            s[i] = hp.High(rng.Signed()) * MathF.Exp(-t / decay);
        }
        // The fade-out is at most a third of the hit: 20 ms for the closed hat, 30 ms for the open
        // one.
        return Dsp.Normalize(Dsp.FadeEnds(s, sr, 0.0005f, Math.Min(0.03f, length / 3)), 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MakeCrash(int sr, Rng rng)
    {
        var s = new float[Dsp.Samples(1.6f, sr)];
        var hp = new Svf(Math.Min(4500f, 0.3f * sr), 0.7f, sr);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / sr;
            // A sine modulating another's phase by up to 2 radians adds metallic overtones.
            var shimmer = 0.3f * MathF.Sin(2f * MathF.PI * 3210f * t + 2f * MathF.Sin(2f * MathF.PI * 1177f * t));
            s[i] = (hp.High(rng.Signed()) + shimmer * 0.5f) * MathF.Exp(-t / 0.45f);
        }
        return Dsp.Normalize(Dsp.FadeEnds(s, sr, 0.001f, 0.2f), 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MakeShaker(int sr, Rng rng)
    {
        var s = new float[Dsp.Samples(0.09f, sr)];
        var band = new Svf(Math.Min(5200f, 0.3f * sr), 1.5f, sr);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / sr;
            // Both branches meet at 1 at 12 ms, so the envelope has no jump.
            var env = t < 0.012f ? t / 0.012f : MathF.Exp(-(t - 0.012f) / 0.025f);
            s[i] = band.Band(rng.Signed()) * env;
        }
        return Dsp.Normalize(Dsp.FadeEnds(s, sr, 0.0005f, 0.02f), 1f);
    }
}
