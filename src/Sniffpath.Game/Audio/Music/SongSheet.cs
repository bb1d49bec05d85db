using Sniffpath.Game.Audio.Synthesis;

namespace Sniffpath.Game.Audio.Music;

/// <summary>
/// A song written as data: key, tempo, instruments, and a form of eight-bar parts ("ABAC").
/// Patterns are sixteen characters per bar, one per sixteenth note.
/// </summary>
internal sealed class SongSheet
{
    public required string Name { get; init; }

    public required Key Key { get; init; }

    public required double Bpm { get; init; }

    /// <summary>Where the off-beat eighth falls within the beat: 0.5 is straight, about 0.6 swings.</summary>
    public double Swing { get; init; } = 0.5;

    public required ulong Seed { get; init; }

    public int SampleRate { get; init; } = 44100;

    /// <summary>Lowest and highest melody note (MIDI numbers).</summary>
    public required int MelodyLow { get; init; }

    public required int MelodyHigh { get; init; }

    /// <summary>Bottom of the octave the chords are voiced in, and of the octave the bass roots sit in.</summary>
    public int CompLow { get; init; } = 55;

    public int BassLow { get; init; } = 38;

    public required Patch Lead { get; init; }

    /// <summary>The voice that doubles the melody a third below in parts that ask for it.</summary>
    public Patch? Counter { get; init; }

    public Patch? Comp { get; init; }

    public Patch? Pad { get; init; }

    public Patch? Arp { get; init; }

    public required Patch Bass { get; init; }

    /// <summary>One-bar melody rhythms ('x' a new note, '-' held, '.' rest) the phrases are built from.</summary>
    public required string[] Rhythms { get; init; }

    /// <summary>The rhythm of the bar that closes a part, ending on a long note.</summary>
    public required string Cadence { get; init; }

    public required IReadOnlyDictionary<char, SongPart> Parts { get; init; }

    public required string Form { get; init; }

    /// <summary>Echo on the melody voices: delay in sixteenths, and feedback.</summary>
    public int EchoSteps { get; init; } = 3;

    public float EchoFeedback { get; init; } = 0.25f;

    public float KickGain { get; init; } = 0.4f;

    public float SnareGain { get; init; } = 0.3f;

    public float HatGain { get; init; } = 0.1f;

    public int Bars => Form.Length * SongPart.Bars;

    public double SecondsPerStep => 60.0 / Bpm / 4;

    public double LengthSeconds => Bars * 16 * SecondsPerStep;
}

/// <summary>
/// Eight bars of a song: the chords (one per bar, "Dm7,G7" for two in a bar) and which
/// instruments play which pattern. A part that repeats in the form repeats its melody.
/// </summary>
internal sealed class SongPart
{
    public const int Bars = 8;

    public required string Chords { get; init; }

    public bool Melody { get; init; } = true;

    /// <summary>Adds the counter voice a third below the melody.</summary>
    public bool Thirds { get; init; }

    /// <summary>Transposes this part's melody (semitones), e.g. up an octave for a lift.</summary>
    public int MelodyShift { get; init; }

    /// <summary>Bass: 'R' root, 'O' root an octave up, '5' fifth, '3' third, 'a' a semitone below the next bar's root, '-' held, '.' rest.</summary>
    public string? Bass { get; init; }

    /// <summary>Chord strikes of the comping instrument: 'x' strike, '-' held, '.' rest.</summary>
    public string? Comp { get; init; }

    /// <summary>Chord strikes of the pad.</summary>
    public string? Pad { get; init; }

    /// <summary>Arpeggio: a digit picks a chord note counted upwards across octaves (0 root, 1 next...), '-' held, '.' rest.</summary>
    public string? Arp { get; init; }

    public required DrumBar Groove { get; init; }

    /// <summary>The drums of the part's last bar, leading into the next part.</summary>
    public DrumBar? Fill { get; init; }

    /// <summary>A cymbal crash on the part's first beat.</summary>
    public bool Crash { get; init; }
}

/// <summary>
/// One bar of drums. Kick: 'x' full, 'o' soft. Snare: 'x' snare, 'o' ghost note, 'c' clap.
/// Hat: 'x' closed, 'o' soft closed, 'O' open. Shaker: 'x', 'o'. An empty pattern is silent.
/// </summary>
internal sealed record DrumBar(string Kick = "", string Snare = "", string Hat = "", string Shaker = "");
