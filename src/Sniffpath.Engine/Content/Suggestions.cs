/*
 * Builds the tail of an error message about an unknown name. Describe asks Close for a ranked list
 * and, when that is empty, falls back to the full list or just a count. Close ignores case and
 * scores each name, lower being nearer, using Distance where neither an exact nor a substring
 * match settles it.
 */
namespace Sniffpath.Engine.Content;

/// <summary>Close names for a misspelt one, so a load error can say what was probably meant.</summary>
internal static class Suggestions
{
    private const int MaxShown = 6;
    private const int ListAllUpTo = 12;

    /// <summary>
    /// A clause to append to "no X named 'y'": the close names, or every name when there are few,
    /// or how many there are.
    /// </summary>
    public static string Describe(string wanted, IReadOnlyCollection<string> known, string kindPlural)
    {
        if (known.Count == 0) return $"there are no {kindPlural}";
        var close = Close(wanted, known);
        if (close.Count > 0)
        {
            var more = known.Count > close.Count ? $" ({known.Count} {kindPlural} known)" : "";
            return $"did you mean {string.Join(", ", close)}?{more}";
        }
        if (known.Count <= ListAllUpTo) return $"known {kindPlural}: {string.Join(", ", known)}";
        return $"none of the {known.Count} known {kindPlural} is close";
    }

    public static List<string> Close(string wanted, IEnumerable<string> known)
    {
        var w = wanted.ToLowerInvariant();
        // Longer names tolerate more typos: 5 letters allow 2 edits, 12 allow 4.
        var limit = Math.Max(2, w.Length / 3);
        var scored = new List<(string Name, int Score)>();
        foreach (var name in known)
        {
            var n = name.ToLowerInvariant();
            int score;
            // Both substring directions count, ranking level with one edit. Under three letters,
            // containment would match too many names, so those go by distance.
            if (n == w) score = 0;
            else if (w.Length >= 3 && n.Length >= 3 && (n.Contains(w, StringComparison.Ordinal) || w.Contains(n, StringComparison.Ordinal))) score = 1;
            else
            {
                var d = Distance(w, n, limit);
                if (d > limit) continue;
                score = d;
            }
            scored.Add((name, score));
        }
        // Ordinal name order breaks ties, so the result doesn't depend on the order of the input.
        return scored
            .OrderBy(s => s.Score).ThenBy(s => s.Name, StringComparer.Ordinal)
            .Take(MaxShown).Select(s => s.Name).ToList();
    }

    /// <summary>Edit distance (insert, delete, replace, swap of neighbours), giving up past <paramref name="limit"/>.</summary>
    private static int Distance(string a, string b, int limit)
    {
        // Each edit changes the length by at most one, so a larger gap already exceeds the limit.
        if (Math.Abs(a.Length - b.Length) > limit) return limit + 1;
        var prev2 = new int[b.Length + 1];
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) prev[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            var rowMin = cur[0];
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                var v = Math.Min(Math.Min(prev[j] + 1, cur[j - 1] + 1), prev[j - 1] + cost);
                // Neighbour swap: "ab" to "ba" costs prev2[0] + 1 = 1, not two replacements.
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) v = Math.Min(v, prev2[j - 2] + 1);
                cur[j] = v;
                rowMin = Math.Min(rowMin, v);
            }
            // Later rows can't drop below this minimum, even through a swap.
            if (rowMin > limit) return limit + 1;
            (prev2, prev, cur) = (prev, cur, prev2);
        }
        // The rotation has moved the last filled row into prev.
        return prev[b.Length];
    }
}
