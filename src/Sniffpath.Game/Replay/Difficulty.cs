using System.Globalization;

namespace Sniffpath.Game.Replay;

/// <summary>
/// How hard the set of levels grows, from the recorded <c>stars</c> inputs: the median time of a
/// late range of levels against the first twenty, and the median number of strokes (stick held,
/// released, held again) over that late range.
/// </summary>
public sealed record Difficulty(int FirstFrom, int FirstTo, int LastFrom, int LastTo, double FirstMedianSeconds, double LastMedianSeconds, double LastMedianStrokes)
{
    /// <summary>The levels (1-based) compared: 1 to 20 against 41 to 60, or the last twenty shipped when fewer.</summary>
    public const int RangeLength = 20;

    /// <summary>The late range starts here (1-based) once that many levels ship.</summary>
    public const int LateFrom = 41;

    /// <summary>
    /// A stick this far from the centre counts as held: the on-screen joystick's own dead zone, inside
    /// which it reports rest.
    /// </summary>
    public const float HeldAbove = 0.12f;

    public double TimeRatio => FirstMedianSeconds > 0 ? LastMedianSeconds / FirstMedianSeconds : double.NaN;

    /// <summary>
    /// The separate strokes of a recorded input up to <paramref name="until"/> seconds: each time the
    /// stick goes from rest (or the start) to held counts one.
    /// A deflection inside <see cref="HeldAbove"/> is rest.
    /// </summary>
    public static int Strokes(InputScript script, double until = double.PositiveInfinity)
    {
        var strokes = 0;
        var held = false;
        var entries = script.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.T > until) break;
            // Of entries at one time only the last is ever held: a rest between them is no release.
            if (i + 1 < entries.Count && entries[i + 1].T == e.T) continue;
            var now = e.Stick.Length() > HeldAbove;
            if (now && !held) strokes++;
            held = now;
        }
        return strokes;
    }

    public static double Median(IReadOnlyCollection<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>
    /// The figures for <paramref name="levelCount"/> levels, from each level's (0-based) stars time and
    /// strokes; levels without a won stars run are left out of their range. Null without levels.
    /// </summary>
    public static Difficulty? Of(int levelCount, IReadOnlyDictionary<int, (double Seconds, int Strokes)> stars)
    {
        if (levelCount == 0) return null;
        var firstTo = Math.Min(RangeLength, levelCount);
        var lastTo = levelCount >= LateFrom + RangeLength - 1 ? LateFrom + RangeLength - 1 : levelCount;
        var lastFrom = Math.Max(1, lastTo - RangeLength + 1);
        List<(double Seconds, int Strokes)> In(int from, int to) =>
            Enumerable.Range(from - 1, to - from + 1).Where(stars.ContainsKey).Select(i => stars[i]).ToList();
        var first = In(1, firstTo);
        var last = In(lastFrom, lastTo);
        return new Difficulty(1, firstTo, lastFrom, lastTo,
            Median(first.Select(s => s.Seconds).ToList()),
            Median(last.Select(s => s.Seconds).ToList()),
            Median(last.Select(s => (double)s.Strokes).ToList()));
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"""
         stars time: median {LastMedianSeconds:0.00}s over levels {LastFrom}-{LastTo} against {FirstMedianSeconds:0.00}s over levels {FirstFrom}-{FirstTo}: ratio {TimeRatio:0.00}
         stars strokes: median {LastMedianStrokes:0.#} over levels {LastFrom}-{LastTo}
         """);
}
