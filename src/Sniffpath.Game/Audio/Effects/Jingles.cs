/*
 * Renders the two end-of-level tunes into new mono sample buffers. Each method sizes its buffer
 * from its length constant, mixes notes into it through Voice.Note at offsets worked out in
 * seconds, and fades the ends last, once all notes are in. The Patch objects hold the timbres, and
 * no state is kept between calls.
 */
using System.Runtime.CompilerServices;
using Sniffpath.Game.Audio.Synthesis;

namespace Sniffpath.Game.Audio.Effects;

/// <summary>The win and lose jingles.</summary>
internal static class Jingles
{
    private const int SampleRate = SoundEffects.SampleRate;

    /// <summary>
    /// These lengths must cover the last note's start, gate and release, so check them whenever the
    /// timing below changes.
    /// </summary>
    public const float LevelCompleteSeconds = 1.6f;
    public const float GameOverSeconds = 2.3f;

    /// <summary>A quick rising C major arpeggio into a ringing chord with a few sparkles: about 1.6 seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LevelComplete()
    {
        const int sr = SampleRate;
        var s = new float[Dsp.Samples(LevelCompleteSeconds, sr)];
        // The fixed seed makes the sparkles come out the same on each render.
        var rng = new Rng(0x5EED_0006);
        var reed = new Patch { Wave = Wavetable.SoftSquare, Attack = 0.003f, Decay = 0.2f, Sustain = 0.6f, Release = 0.06f, Cutoff = 4, CutoffEnv = 6, FilterDecay = 0.08f, Gain = 0.35f };
        var bell = new Patch { FmRatio = 2, FmIndex = 0.25f, FmDecay = 0.3f, Attack = 0.003f, Decay = 0.5f, Sustain = 0.2f, Release = 0.4f, Gain = 0.3f };
        var bass = new Patch { Wave = Wavetable.Saw, Attack = 0.005f, Decay = 0.4f, Sustain = 0.5f, Release = 0.3f, Cutoff = 2, CutoffEnv = 4, Gain = 0.35f };
        int[] run = [72, 76, 79, 84];
        for (var k = 0; k < run.Length; k++)
        {
            // Notes start every 0.1 seconds and are held for 0.09, so each release tail runs into
            // the next note.
            var start = Dsp.Samples(k * 0.1f, sr);
            Voice.Note(s, sr, start, Dsp.Samples(0.09f, sr), Dsp.MidiToHz(run[k]), 0.9f, reed, wrap: false);
            Voice.Note(s, sr, start, Dsp.Samples(0.09f, sr), Dsp.MidiToHz(run[k] + 12), 0.5f, bell, wrap: false);
        }
        var chordAt = Dsp.Samples(0.42f, sr);
        // The chord is held until 0.42 + 0.7 = 1.12 seconds, and the bell's 0.4 release ends at
        // 1.52, just as the closing 0.08 second fade begins.
        var hold = Dsp.Samples(0.7f, sr);
        foreach (var midi in new[] { 84, 88, 91, 96 })
            Voice.Note(s, sr, chordAt, hold, Dsp.MidiToHz(midi), 0.8f, bell, wrap: false);
        Voice.Note(s, sr, chordAt, hold, Dsp.MidiToHz(76), 0.6f, reed, wrap: false);
        Voice.Note(s, sr, chordAt, hold, Dsp.MidiToHz(48), 1f, bass, wrap: false);
        Voice.Note(s, sr, chordAt, hold, Dsp.MidiToHz(55), 0.7f, bass, wrap: false);
        // These are notes of the C major pentatonic scale, so whichever one is picked, repeats
        // included, fits the C major chord ringing below.
        int[] sparkle = [96, 98, 100, 103, 105, 108];
        for (var k = 0; k < 6; k++)
        {
            var at = Dsp.Samples(0.5f + k * 0.11f, sr);
            Voice.Note(s, sr, at, Dsp.Samples(0.05f, sr), Dsp.MidiToHz(rng.Pick(sparkle)), 0.35f, bell, wrap: false);
        }
        return Dsp.FadeEnds(s, sr, 0.001f, 0.08f);
    }

    /// <summary>A sad, sliding "wah wah wah waah": four falling semitones in two soft brass voices, the last one wavering.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GameOver()
    {
        const int sr = SampleRate;
        var s = new float[Dsp.Samples(GameOverSeconds, sr)];
        var brass = new Patch { Wave = Wavetable.Saw, Attack = 0.03f, Release = 0.12f, Cutoff = 2.5f, CutoffEnv = 4, FilterDecay = 0.15f, Gain = 0.4f };
        var last = new Patch { Wave = Wavetable.Saw, Attack = 0.03f, Decay = 0.9f, Sustain = 0.5f, Release = 0.2f, Cutoff = 2.5f, CutoffEnv = 4, FilterDecay = 0.25f, VibratoDepth = 0.45f, VibratoRate = 5f, VibratoDelay = 0.15f, Gain = 0.4f };
        int[] notes = [67, 66, 65, 64];
        for (var k = 0; k < notes.Length; k++)
        {
            var start = Dsp.Samples(k * 0.38f, sr);
            var isLast = k == notes.Length - 1;
            // The last note starts at 3 * 0.38 = 1.14 seconds, is held to 2.04 and releases until
            // 2.24, inside the 2.3 second buffer.
            var gate = Dsp.Samples(isLast ? 0.9f : 0.3f, sr);
            var patch = isLast ? last : brass;
            Voice.Note(s, sr, start, gate, Dsp.MidiToHz(notes[k]), 1f, patch, wrap: false);
            // The second voice follows four semitones lower, a major third, and quieter, so both
            // slide down in parallel.
            Voice.Note(s, sr, start, gate, Dsp.MidiToHz(notes[k] - 4), 0.6f, patch, wrap: false);
        }
        return Dsp.FadeEnds(s, sr, 0.001f, 0.05f);
    }
}
