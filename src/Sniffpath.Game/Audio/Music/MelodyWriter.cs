using Sniffpath.Game.Audio.Synthesis;

namespace Sniffpath.Game.Audio.Music;

internal enum Pitching
{
    /// <summary>Moves roughly <see cref="MotifNote.Move"/> scale steps, then lands on the nearest chord note.</summary>
    ChordTone,

    /// <summary>Moves exactly <see cref="MotifNote.Move"/> steps along the scale (a passing note).</summary>
    Step,

    /// <summary>Lands on the chord's root: the end of a phrase.</summary>
    Root,
}

/// <summary>A note of a motif: when it starts and how long it lasts (sixteenths from the phrase start), and how it moves.</summary>
internal readonly record struct MotifNote(int Step, int Length, Pitching Kind, int Move);

/// <summary>A melody note placed in a song: start and length in sixteenths from the part's start.</summary>
internal readonly record struct MelodyNote(int Step, int Length, int Midi, bool Strong);

/// <summary>
/// Writes melodies the way a tune is usually built: two-bar motifs described by rhythm and
/// contour rather than fixed pitches, arranged as statement, answer, statement, cadence. A motif
/// is realized against whatever chord lies under it, so its repeat over new chords becomes a
/// sequence that still fits the harmony.
/// </summary>
internal static class MelodyWriter
{
    private static readonly int[] Leaps = [-3, -2, -2, -1, 0, 1, 1, 2, 2, 3];

    /// <summary>
    /// The motifs of one eight-bar part: four two-bar phrases, the last one a cadence. The
    /// statement comes back as the third phrase with its opening bar and a new second bar, so it
    /// is heard as the same idea, not as a copy.
    /// </summary>
    public static MotifNote[][] PartMotifs(SongSheet song, Rng rng)
    {
        var opening = rng.Pick(song.Rhythms);
        var second = rng.Pick(song.Rhythms);
        var statementSeed = rng.Next();
        var statement = Motif(new Rng(statementSeed), opening, second, cadence: false);
        var answer = Motif(rng, rng.Pick(song.Rhythms), rng.Pick(song.Rhythms), cadence: false);
        var others = song.Rhythms.Where(r => r != second).ToArray();
        var varied = Motif(new Rng(statementSeed), opening, others.Length > 0 ? rng.Pick(others) : second, cadence: false);
        var close = Motif(rng, rng.Pick(song.Rhythms), song.Cadence, cadence: true);
        return [statement, answer, varied, close];
    }

    public static MotifNote[] Motif(Rng rng, string bar1, string bar2, bool cadence)
    {
        var onsets = Onsets(bar1 + bar2);
        var notes = new MotifNote[onsets.Count];
        var direction = rng.Chance(0.5f) ? 1 : -1;
        for (var i = 0; i < onsets.Count; i++)
        {
            var (step, length) = onsets[i];
            var strong = step % 8 == 0;
            if (cadence && i == onsets.Count - 1)
                notes[i] = new MotifNote(step, length, Pitching.Root, 0);
            else if (strong || rng.Chance(0.2f))
                notes[i] = new MotifNote(step, length, Pitching.ChordTone, rng.Pick(Leaps));
            else
            {
                notes[i] = new MotifNote(step, length, Pitching.Step, direction * (rng.Chance(0.8f) ? 1 : 2));
                if (rng.Chance(0.3f)) direction = -direction;
            }
        }
        return notes;
    }

    /// <summary>Note starts and lengths of a rhythm string ('x' starts a note, '-' holds it, '.' rests).</summary>
    public static List<(int Step, int Length)> Onsets(string rhythm)
    {
        var list = new List<(int, int)>();
        for (var i = 0; i < rhythm.Length; i++)
        {
            if (rhythm[i] != 'x') continue;
            var end = i + 1;
            while (end < rhythm.Length && rhythm[end] == '-') end++;
            list.Add((i, end - i));
        }
        return list;
    }

    /// <summary>Turns a part's motifs into notes over its chords, starting from the fifth of the key.</summary>
    public static List<MelodyNote> Realize(SongSheet song, MotifNote[][] phrases, Func<int, Chord> chordAt)
    {
        var low = song.MelodyLow;
        var high = song.MelodyHigh;
        var center = low + (high - low) / 2;
        var pitch = Nearest(center, 1, pc => pc == Chord.Mod12(song.Key.Tonic + 7));
        var notes = new List<MelodyNote>();
        for (var p = 0; p < phrases.Length; p++)
        {
            foreach (var m in phrases[p])
            {
                var step = p * 32 + m.Step;
                var chord = chordAt(step);
                var scale = song.Key.MelodicScale(chord);
                pitch = m.Kind switch
                {
                    Pitching.Step => Clamp(StepAlong(pitch, m.Move, scale), pitch, -m.Move, scale, low, high),
                    Pitching.ChordTone => Leap(pitch, m.Move, center, chord, scale, low, high),
                    _ => Nearest(pitch, -1, pc => pc == chord.Root),
                };
                if (pitch > high + 2) pitch -= 12;
                if (pitch < low - 2) pitch += 12;
                notes.Add(new MelodyNote(step, m.Length, pitch, m.Step % 8 == 0));
            }
        }
        return notes;
    }

    /// <summary>
    /// A leap onto a chord note, in the motif's direction unless the melody has wandered far from
    /// the middle of its range (then it turns back, as singers do); a move never lands where it started.
    /// </summary>
    private static int Leap(int pitch, int move, int center, Chord chord, int[] scale, int low, int high)
    {
        if ((pitch < center - 5 && move < 0) || (pitch > center + 5 && move > 0)) move = -move;
        var direction = Math.Sign(move);
        var target = Clamp(StepAlong(pitch, move, scale), pitch, -move, scale, low, high);
        var next = Nearest(target, direction, chord.HasPitchClass);
        if (direction != 0 && next == pitch) next = Nearest(pitch + direction, direction, chord.HasPitchClass);
        return next;
    }

    /// <summary>The note <paramref name="steps"/> scale steps from <paramref name="pitch"/> (from the nearest scale note if it is off the scale).</summary>
    public static int StepAlong(int pitch, int steps, int[] scale)
    {
        var p = pitch;
        while (!scale.Contains(Chord.Mod12(p))) p--;
        var dir = Math.Sign(steps);
        for (var k = 0; k < Math.Abs(steps); k++)
        {
            do p += dir; while (!scale.Contains(Chord.Mod12(p)));
        }
        return p;
    }

    /// <summary>Keeps a move inside the melody's range by taking it the other way when it would leave.</summary>
    private static int Clamp(int candidate, int from, int reverse, int[] scale, int low, int high) =>
        candidate < low || candidate > high ? StepAlong(from, reverse, scale) : candidate;

    /// <summary>The note nearest to <paramref name="pitch"/> whose pitch class passes the test; a tie goes the way of <paramref name="direction"/> (down for 0).</summary>
    private static int Nearest(int pitch, int direction, Func<int, bool> pitchClassOk)
    {
        var first = direction > 0 ? 1 : -1;
        for (var d = 0; d < 12; d++)
        {
            if (pitchClassOk(Chord.Mod12(pitch + first * d))) return pitch + first * d;
            if (pitchClassOk(Chord.Mod12(pitch - first * d))) return pitch - first * d;
        }
        return pitch;
    }
}
