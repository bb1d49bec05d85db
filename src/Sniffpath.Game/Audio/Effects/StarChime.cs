/*
 * Builds the star pickup sound by mixing four overlapping bell notes into one buffer, then fading
 * its ends.
 */
using Sniffpath.Game.Audio.Synthesis;

namespace Sniffpath.Game.Audio.Effects;

/// <summary>A star picked up: three quick bell notes climbing a major arpeggio, with a shimmer on the last.</summary>
internal static class StarChime
{
    /// <summary>
    /// The last notes start at 0.14 seconds, are held for 0.2 and release for 0.2, ending at 0.54,
    /// which leaves a little room.
    /// </summary>
    public const float Seconds = 0.6f;

    public static float[] Create()
    {
        const int sr = SoundBank.SampleRate;
        var s = new float[Dsp.Samples(Seconds, sr)];
        var bell = new Patch { FmRatio = 3.5f, FmIndex = 1.2f, FmDecay = 0.12f, Attack = 0.002f, Decay = 0.25f, Sustain = 0.1f, Release = 0.2f, Gain = 0.5f };
        Voice.Note(s, sr, 0, Dsp.Samples(0.07f, sr), Dsp.MidiToHz(88), 1f, bell, wrap: false);
        Voice.Note(s, sr, Dsp.Samples(0.07f, sr), Dsp.Samples(0.07f, sr), Dsp.MidiToHz(92), 1f, bell, wrap: false);
        Voice.Note(s, sr, Dsp.Samples(0.14f, sr), Dsp.Samples(0.2f, sr), Dsp.MidiToHz(95), 1f, bell, wrap: false);
        // The shimmer is the last note doubled an octave up, 95 + 12 = 107, at lower strength.
        Voice.Note(s, sr, Dsp.Samples(0.14f, sr), Dsp.Samples(0.2f, sr), Dsp.MidiToHz(107), 0.4f, bell, wrap: false);
        return Dsp.FadeEnds(s, sr);
    }
}
