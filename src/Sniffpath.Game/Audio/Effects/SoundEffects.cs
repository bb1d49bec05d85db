using System.Runtime.CompilerServices;
using Sniffpath.Game.Audio.Synthesis;

namespace Sniffpath.Game.Audio.Effects;

/// <summary>The game's short sounds, synthesized at 44.1 kHz.</summary>
internal static class SoundEffects
{
    public const int SampleRate = 44100;

    // Lengths are known before anything renders: a clip's length is part of its asset.
    public const float NoseMoveSeconds = 1f;
    public const float EatSeconds = 0.7f;
    public const float TrapSeconds = 0.8f;
    public const float ClickSeconds = 0.05f;
    public const float MonsterSeconds = 1.4f;
    public const float BreakSeconds = 0.45f;
    public const float ChimeSeconds = 0.5f;
    public const float LockedSeconds = 0.3f;

    /// <summary>
    /// The stretching nose: a soft motor-like whirr under two groups of three quick sniffs, one
    /// second long. Every tone completes whole cycles and the noise is filtered round the loop,
    /// so the end runs into the start without a seam.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] NoseMove()
    {
        const int sr = SampleRate;
        var n = Dsp.Samples(NoseMoveSeconds, sr); // one second: whole cycles for every integer frequency below
        var rng = new Rng(0x5EED_0001);
        var noise = new float[n];
        for (var i = 0; i < n; i++) noise[i] = rng.Signed();
        var band = new Svf(2300f, 1.1f, sr);
        var soft = new OnePole();
        soft.SetCutoff(4500f, sr);
        var breath = new float[n];
        for (var pass = 0; pass < 2; pass++) // the first pass only settles the filters for the wrap
            for (var i = 0; i < n; i++) breath[i] = soft.Low(band.Band(noise[i]));

        float[] sniffStarts = [0.04f, 0.19f, 0.34f, 0.58f, 0.73f, 0.88f];
        const float sniffLength = 0.1f;
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / sr;
            var sniff = 0f;
            foreach (var start in sniffStarts)
            {
                var u = (t - start) / sniffLength;
                if (u is >= 0f and < 1f) sniff = MathF.Max(sniff, MathF.Pow(MathF.Sin(MathF.PI * u), 2));
            }
            var flutter = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 12f * t);
            var whirr = (MathF.Sin(2f * MathF.PI * 150f * t + 0.6f * MathF.Sin(2f * MathF.PI * 4f * t))
                        + 0.35f * MathF.Sin(2f * MathF.PI * 300f * t)) * flutter;
            s[i] = 0.3f * whirr + 1.6f * breath[i] * (0.15f + 0.85f * sniff);
        }
        return s;
    }

    /// <summary>Two munching chomps (a thud with a crunch of grainy noise) and a pleased little two-note "yum".</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Eat()
    {
        const int sr = SampleRate;
        var s = new float[Dsp.Samples(EatSeconds, sr)];
        var rng = new Rng(0x5EED_0002);
        foreach (var (at, pitch) in new[] { (0f, 1f), (0.16f, 1.12f) })
        {
            var start = Dsp.Samples(at, sr);
            var band = new Svf(1900f * pitch, 0.9f, sr);
            var grain = 1f;
            for (var i = 0; i < Dsp.Samples(0.14f, sr) && start + i < s.Length; i++)
            {
                var t = (float)i / sr;
                if (i % 120 == 0) grain = rng.Chance(0.55f) ? 1f : 0.15f;
                var thudPhase = 2f * MathF.PI * pitch * (90f * t + 150f * 0.02f * (1f - MathF.Exp(-t / 0.02f)));
                var thud = MathF.Sin(thudPhase) * MathF.Exp(-t / 0.045f);
                var crunch = band.Band(rng.Signed()) * grain * MathF.Exp(-t / 0.035f);
                s[start + i] += 0.8f * thud + 1.4f * crunch;
            }
        }
        var yum = new Patch { FmRatio = 1, FmIndex = 0.2f, FmDecay = 0.08f, Attack = 0.004f, Decay = 0.15f, Sustain = 0.4f, Release = 0.12f, Gain = 0.5f };
        Voice.Note(s, sr, Dsp.Samples(0.36f, sr), Dsp.Samples(0.07f, sr), Dsp.MidiToHz(88), 1f, yum, wrap: false);
        Voice.Note(s, sr, Dsp.Samples(0.45f, sr), Dsp.Samples(0.1f, sr), Dsp.MidiToHz(93), 1f, yum, wrap: false);
        return Dsp.FadeEnds(s, sr);
    }

    /// <summary>
    /// Caught: a metallic snap and a falling, stuttering buzz. The stutter is a gate at 28 Hz whose
    /// edges are rounded by two 3 ms low-passes: a hard on/off there clicks at every edge.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Trap()
    {
        const int sr = SampleRate;
        var s = new float[Dsp.Samples(TrapSeconds, sr)];
        var rng = new Rng(0x5EED_0003);
        var clang = new Patch { FmRatio = 1.41f, FmIndex = 0.8f, FmDecay = 0.05f, Attack = 0.001f, Decay = 0.12f, Sustain = 0, Release = 0.05f, Gain = 0.6f };
        Voice.Note(s, sr, 0, Dsp.Samples(0.3f, sr), 620f, 1f, clang, wrap: false);
        for (var i = 0; i < Dsp.Samples(0.006f, sr); i++) s[i] += rng.Signed() * (1f - i / (0.006f * sr));

        var lp = new OnePole();
        lp.SetCutoff(2500f, sr);
        var edge1 = new OnePole();
        var edge2 = new OnePole();
        edge1.SetCutoff(53f, sr);
        edge2.SetCutoff(53f, sr);
        var phase = 0f;
        var start = Dsp.Samples(0.03f, sr);
        var length = s.Length - start;
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / sr;
            var u = (float)i / length;
            phase += (95f - 35f * u) / sr;
            var stutter = edge2.Low(edge1.Low(MathF.Sin(2f * MathF.PI * 28f * t) > -0.2f ? 1f : 0.25f));
            var env = MathF.Min(1f, t / 0.01f) * (1f - u) * (1f - u);
            s[start + i] += 0.55f * lp.Low(Wavetable.Saw.At(phase)) * stutter * env;
        }
        return Dsp.FadeEnds(s, sr);
    }

    /// <summary>A short, dry button tick.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Click()
    {
        const int sr = SampleRate;
        var s = new float[Dsp.Samples(ClickSeconds, sr)];
        var rng = new Rng(0x5EED_0004);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / sr;
            s[i] = MathF.Sin(2f * MathF.PI * 1800f * t) * MathF.Exp(-t / 0.004f)
                 + 0.6f * MathF.Sin(2f * MathF.PI * 700f * t) * MathF.Exp(-t / 0.012f)
                 + 0.3f * rng.Signed() * MathF.Exp(-t / 0.0008f);
        }
        return Dsp.FadeEnds(s, sr, 0.0003f, 0.005f);
    }

    /// <summary>
    /// The monster's growl: a rough, wavering buzz at about 70 Hz shaped by two vowel-like
    /// resonances that open and close ("grrroaar").
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Monster()
    {
        const int sr = SampleRate;
        var s = new float[Dsp.Samples(MonsterSeconds, sr)];
        var rng = new Rng(0x5EED_0005);
        var wobble = new OnePole();
        wobble.SetCutoff(6f, sr);
        var rough = new OnePole();
        rough.SetCutoff(35f, sr);
        var f1 = new Svf(400f, 3f, sr);
        var f2 = new Svf(1100f, 4f, sr);
        var breathBand = new Svf(650f, 1.5f, sr);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / sr;
            var u = t / 1.4f;
            // lightly filtered noise has an RMS of only about 0.02 here, hence the large factors
            var pitch = 72f * (1f + 2f * wobble.Low(rng.Signed())) * (1f + 0.12f * MathF.Sin(MathF.PI * u));
            phase += pitch / sr;
            var grit = 0.5f + 6f * MathF.Abs(rough.Low(rng.Signed()));
            var source = Wavetable.RichSaw.At(phase) * grit;
            if ((i & 31) == 0)
            {
                var open = MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.3f));
                f1.Set(350f + 350f * open, 3f, sr);
                f2.Set(950f + 350f * open, 4f, sr);
            }
            var voice = f1.Band(source) + 0.5f * f2.Band(source) + 0.3f * breathBand.Band(rng.Signed());
            var env = MathF.Min(1f, t / 0.12f) * MathF.Min(1f, (1.4f - t) / 0.35f);
            s[i] = voice * env;
        }
        return Dsp.FadeEnds(s, sr);
    }

    /// <summary>Something breaks: a low thump under a burst of crackling noise that falls away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Break()
    {
        const int sr = SampleRate;
        var s = new float[Dsp.Samples(BreakSeconds, sr)];
        var rng = new Rng(0x5EED_0006);
        var band = new Svf(1400f, 0.8f, sr);
        var crackle = 1f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / sr;
            if (i % 90 == 0) crackle = rng.Chance(0.4f) ? 1f : 0.2f;
            var thud = MathF.Sin(2f * MathF.PI * (70f * t + 60f * 0.03f * (1f - MathF.Exp(-t / 0.03f)))) * MathF.Exp(-t / 0.07f);
            var crack = band.Band(rng.Signed()) * crackle * MathF.Exp(-t / 0.09f);
            s[i] = 0.9f * thud + 1.5f * crack;
        }
        return Dsp.FadeEnds(s, sr);
    }

    /// <summary>A locked door: two dull, falling clunks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Locked()
    {
        const int sr = SampleRate;
        var s = new float[Dsp.Samples(LockedSeconds, sr)];
        var rng = new Rng(0x5EED_0007);
        foreach (var (at, pitch) in new[] { (0f, 240f), (0.11f, 190f) })
        {
            var start = Dsp.Samples(at, sr);
            var band = new Svf(900f, 1.2f, sr);
            for (var i = 0; start + i < s.Length && i < Dsp.Samples(0.15f, sr); i++)
            {
                var t = (float)i / sr;
                var knock = MathF.Sin(2f * MathF.PI * pitch * t) * MathF.Exp(-t / 0.03f);
                var rattle = band.Band(rng.Signed()) * MathF.Exp(-t / 0.012f);
                s[start + i] += 0.8f * knock + 1.2f * rattle;
            }
        }
        return Dsp.FadeEnds(s, sr);
    }

    /// <summary>A click and a bright rising two-note chime: a button, a key, the fist picked up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Chime()
    {
        const int sr = SampleRate;
        var s = new float[Dsp.Samples(ChimeSeconds, sr)];
        var bell = new Patch { FmRatio = 3.5f, FmIndex = 0.6f, FmDecay = 0.1f, Attack = 0.002f, Decay = 0.2f, Sustain = 0.2f, Release = 0.15f, Gain = 0.5f };
        Voice.Note(s, sr, 0, Dsp.Samples(0.12f, sr), Dsp.MidiToHz(84), 1f, bell, wrap: false);
        Voice.Note(s, sr, Dsp.Samples(0.09f, sr), Dsp.Samples(0.22f, sr), Dsp.MidiToHz(91), 1f, bell, wrap: false);
        for (var i = 0; i < Dsp.Samples(0.01f, sr); i++)
        {
            var t = (float)i / sr;
            s[i] += 0.5f * MathF.Sin(2f * MathF.PI * 2400f * t) * MathF.Exp(-t / 0.002f);
        }
        return Dsp.FadeEnds(s, sr);
    }
}
