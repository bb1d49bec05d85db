namespace Sniffpath.Game.Audio.Music;

/// <summary>A chord by name ("C", "Am", "G7", "Fmaj7", "Bb", "F#m7", "Csus4", "Bdim"): a root and intervals above it.</summary>
internal sealed class Chord
{
    private static readonly Dictionary<string, int[]> Qualities = new(StringComparer.Ordinal)
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["7"] = [0, 4, 7, 10],
        ["m7"] = [0, 3, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["6"] = [0, 4, 7, 9],
        ["sus4"] = [0, 5, 7],
        ["dim"] = [0, 3, 6],
    };

    private static readonly int[] LetterPitch = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    private Chord(string name, int root, int[] intervals)
    {
        Name = name;
        Root = root;
        Intervals = intervals;
    }

    public string Name { get; }

    /// <summary>Pitch class of the root, 0 = C.</summary>
    public int Root { get; }

    public int[] Intervals { get; }

    public int Third => Intervals[1];

    public int Fifth => Intervals[2];

    public static Chord Parse(string name)
    {
        if (name.Length == 0 || name[0] < 'A' || name[0] > 'G')
            throw new FormatException($"'{name}' is not a chord name.");
        var root = LetterPitch[name[0] - 'A'];
        var rest = name.AsSpan(1);
        if (rest.StartsWith("#")) { root++; rest = rest[1..]; }
        else if (rest.StartsWith("b")) { root--; rest = rest[1..]; }
        if (!Qualities.TryGetValue(rest.ToString(), out var intervals))
            throw new FormatException($"'{name}' has an unknown chord quality.");
        return new Chord(name, Mod12(root), intervals);
    }

    public bool HasPitchClass(int pitchClass) => Intervals.Any(i => Mod12(Root + i) == Mod12(pitchClass));

    /// <summary>The chord's notes in close position within the octave from <paramref name="low"/>; keeps voices near each other from chord to chord.</summary>
    public int[] Voicing(int low)
    {
        var notes = Intervals.Select(i => low + Mod12(Root + i - low)).ToArray();
        Array.Sort(notes);
        return notes;
    }

    /// <summary>The root placed within the octave from <paramref name="low"/>.</summary>
    public int RootFrom(int low) => low + Mod12(Root - low);

    public static int Mod12(int x) => ((x % 12) + 12) % 12;

    public override string ToString() => Name;
}

/// <summary>The key a song is in: tonic pitch class and scale steps.</summary>
internal sealed class Key(int tonic, int[] steps)
{
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] NaturalMinor = [0, 2, 3, 5, 7, 8, 10];

    public int Tonic { get; } = Chord.Mod12(tonic);

    public int[] Steps { get; } = steps;

    /// <summary>
    /// The pitch classes a melody may step through over <paramref name="chord"/>: the key's scale,
    /// with a scale note replaced where the chord borrows its neighbour a semitone away (the G#
    /// of an E7 in A minor), so passing notes never rub against the harmony.
    /// </summary>
    public int[] MelodicScale(Chord chord)
    {
        var pcs = Steps.Select(s => Chord.Mod12(Tonic + s)).ToList();
        foreach (var interval in chord.Intervals)
        {
            var pc = Chord.Mod12(chord.Root + interval);
            if (pcs.Contains(pc)) continue;
            var below = pcs.IndexOf(Chord.Mod12(pc - 1));
            var above = pcs.IndexOf(Chord.Mod12(pc + 1));
            if (below >= 0) pcs[below] = pc;
            else if (above >= 0) pcs[above] = pc;
            else pcs.Add(pc);
        }
        return pcs.Distinct().Order().ToArray();
    }
}
