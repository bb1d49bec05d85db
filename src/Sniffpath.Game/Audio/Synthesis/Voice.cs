/*
 * Synthesizes one note sample by sample and mixes it into audio already in the caller's buffer.
 * The array overload turns a start position into two spans, and the span overload fills the first
 * and then carries on into the second. Each sample passes from the wavetable oscillators, bent by
 * vibrato and frequency modulation, through two low-pass filters to the envelope and gain. All
 * running state is local to the call, so notes share nothing but the buffer they add to.
 */
using System.Runtime.CompilerServices;

namespace Sniffpath.Game.Audio.Synthesis;

/// <summary>Renders single notes of a <see cref="Patch"/> into a buffer.</summary>
internal static class Voice
{
    /// <summary>
    /// Adds one note, held for <paramref name="gate"/> samples and then released, starting at
    /// <paramref name="start"/>. With <paramref name="wrap"/> the tail continues at the buffer's
    /// start (music loops); without, it is cut at the end (one-shots).
    /// </summary>
    public static void Note(float[] buffer, int sampleRate, int start, int gate, float frequency,
        float velocity, Patch p, bool wrap = true)
    {
        // A start past the end folds back even when wrap is false; the buffer must not be empty,
        // nor start negative.
        start %= buffer.Length;
        Note(buffer.AsSpan(start), wrap ? buffer.AsSpan(0, start) : default, sampleRate, gate, frequency, velocity, p);
    }

    /// <summary>Adds one note into <paramref name="head"/> from its start and, once that is full, on into <paramref name="rest"/>; what is left over is dropped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Note(Span<float> head, Span<float> rest, int sampleRate, int gate, float frequency,
        float velocity, Patch p)
    {
        var attack = Math.Max(1, (int)(p.Attack * sampleRate));
        var release = Math.Max(1, (int)(p.Release * sampleRate));
        // The loop writes before it tests for a full span, so an empty head has to be swapped out
        // first.
        if (head.IsEmpty)
        {
            head = rest;
            rest = default;
        }
        // This cap keeps writes inside the two spans: a note longer than both together is cut, not
        // wrapped twice.
        var total = Math.Min(gate + release, head.Length + rest.Length);
        if (total <= 0) return;

        // Multiplied in once per sample, this brings the level to 1/e after Decay seconds; a Decay
        // of zero holds it at full.
        var decayMul = p.Decay > 0 ? MathF.Exp(-1f / (p.Decay * sampleRate)) : 1f;
        var fmMul = p.FmDecay > 0 ? MathF.Exp(-1f / (p.FmDecay * sampleRate)) : 1f;
        // The exponent is 16 samples' worth because the filter envelope advances only on every
        // sixteenth sample.
        var filterMul16 = MathF.Exp(-16f / (Math.Max(p.FilterDecay, 0.001f) * sampleRate));
        var inc = frequency / sampleRate;
        var detuneRatio = MathF.Pow(2f, p.Detune / 1200f);
        var vibInc = p.VibratoRate / sampleRate;
        var vibDelay = (int)(p.VibratoDelay * sampleRate);
        var vibRamp = Math.Max(1, (int)(0.25f * sampleRate));
        var vibAmount = p.VibratoDepth * MathF.Log(2f) / 12f; // semitones to a relative frequency change
        var gain = p.Gain * velocity;
        var sustain = p.Sustain;
        var fmOn = p.FmIndex > 0;
        var detuneOn = p.Detune != 0;
        var filterOn = p.Cutoff > 0;
        var wave = p.Wave;
        var sine = Wavetable.Sine;

        float phase = 0, phase2 = 0.37f, modPhase = 0, vibPhase = 0;
        float decayLevel = 1f, index = p.FmIndex, filterEnv = 1f, envAtGate = 0f;
        var lp1 = new OnePole();
        var lp2 = new OnePole();
        var target = head;
        var w = 0;
        for (var t = 0; t < total; t++)
        {
            float env;
            if (t < gate)
            {
                var rise = t < attack ? (float)t / attack : 1f;
                // Decay already runs during the attack. With sustain 0.6 and decayLevel 0.5, a
                // finished attack gives 0.6 + 0.4 * 0.5 = 0.8.
                env = rise * (sustain + (1f - sustain) * decayLevel);
                decayLevel *= decayMul;
                if (decayLevel < 1e-6f) decayLevel = 0f; // long notes: keep the decay from going denormal (very slow arithmetic)
                envAtGate = env;
            }
            else
            {
                // Release starts from the last held level, so a gate shorter than the attack does
                // not jump; halfway through, a quarter of that level is left.
                var r = 1f - (float)(t - gate) / release;
                env = envAtGate * r * r;
            }

            var freqScale = 1f;
            if (vibAmount > 0 && t > vibDelay)
            {
                var depth = Math.Min(1f, (float)(t - vibDelay) / vibRamp) * vibAmount;
                freqScale += depth * sine.At(vibPhase);
                vibPhase += vibInc;
                if (vibPhase >= 1f) vibPhase -= 1f;
            }

            var mod = 0f;
            if (fmOn)
            {
                mod = index * sine.At(modPhase);
                modPhase += inc * p.FmRatio * freqScale;
                // FmRatio can make one step longer than a cycle, so all whole cycles are removed,
                // not just one.
                if (modPhase >= 1f) modPhase -= MathF.Floor(modPhase);
                index *= fmMul;
                if (index < 1e-6f) index = 0f;
            }

            var s = wave.At(phase + mod);
            if (detuneOn)
            {
                s = 0.5f * (s + wave.At(phase2 + mod));
                phase2 += inc * detuneRatio * freqScale;
                if (phase2 >= 1f) phase2 -= 1f;
            }
            if (filterOn)
            {
                // True at t = 0 too, so both filters have a cutoff before their first sample.
                if ((t & 15) == 0)
                {
                    var cutoff = frequency * (p.Cutoff + p.CutoffEnv * filterEnv);
                    lp1.SetCutoff(cutoff, sampleRate);
                    lp2.SetCutoff(cutoff, sampleRate);
                    filterEnv *= filterMul16;
                    if (filterEnv < 1e-6f) filterEnv = 0f;
                }
                s = lp2.Low(lp1.Low(s));
            }

            target[w] += s * env * gain;
            if (++w == target.Length)
            {
                target = rest;
                w = 0;
            }
            phase += inc * freqScale;
            if (phase >= 1f) phase -= 1f;
        }
    }
}
