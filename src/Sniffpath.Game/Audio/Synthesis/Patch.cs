namespace Sniffpath.Game.Audio.Synthesis;

/// <summary>
/// An instrument: an oscillator (a wavetable, optionally phase-modulated by a sine for FM
/// timbres, optionally doubled a few cents sharp), an amplitude envelope, an optional key-tracked
/// two-pole low-pass whose cutoff falls from a bright attack, and delayed vibrato.
/// </summary>
internal sealed class Patch
{
    public Wavetable Wave { get; init; } = Wavetable.Sine;

    public float Gain { get; init; } = 1f;

    /// <summary>Seconds of the linear rise.</summary>
    public float Attack { get; init; } = 0.005f;

    /// <summary>Time constant of the fall from the peak to <see cref="Sustain"/>; 0 holds the peak.</summary>
    public float Decay { get; init; }

    public float Sustain { get; init; } = 1f;

    /// <summary>Seconds of the fade to silence after the note is let go.</summary>
    public float Release { get; init; } = 0.05f;

    /// <summary>Modulator frequency as a multiple of the note's; used when <see cref="FmIndex"/> is above 0.</summary>
    public float FmRatio { get; init; } = 1f;

    /// <summary>Phase modulation depth in cycles at the attack.</summary>
    public float FmIndex { get; init; }

    /// <summary>Time constant of the modulation depth's fall; 0 keeps it constant.</summary>
    public float FmDecay { get; init; }

    /// <summary>Detune of a second oscillator in cents; 0 plays one oscillator.</summary>
    public float Detune { get; init; }

    /// <summary>Low-pass cutoff as a multiple of the note's frequency; 0 leaves the tone unfiltered.</summary>
    public float Cutoff { get; init; }

    /// <summary>Extra cutoff (multiple of the note's frequency) at the attack, falling with <see cref="FilterDecay"/>.</summary>
    public float CutoffEnv { get; init; }

    public float FilterDecay { get; init; } = 0.1f;

    /// <summary>Vibrato depth in semitones, its rate in hertz and the seconds before it sets in.</summary>
    public float VibratoDepth { get; init; }

    public float VibratoRate { get; init; } = 5.5f;

    public float VibratoDelay { get; init; } = 0.2f;
}
