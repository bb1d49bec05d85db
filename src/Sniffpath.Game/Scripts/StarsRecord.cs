using System.Text.Json;
using Sniffpath.Engine;
using Sniffpath.Engine.Storage;

namespace Sniffpath.Game;

/// <summary>
/// The best number of stars won in each level, by the level's name (so a reordered or a new level
/// shifts nothing), stored as one compact JSON object under the key "stars", for example
/// <c>{"Level01":3,"Level04":1}</c>. A level that is not listed has 0. Bests only ever rise.
/// </summary>
public sealed class StarsRecord
{
    public const string Key = "stars";

    private readonly SortedDictionary<string, int> best = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> Best => best;

    public int BestOf(string levelName) => best.TryGetValue(levelName, out var n) ? n : 0;

    public int Total => best.Values.Sum();

    /// <summary>Raises the best of a level to <paramref name="stars"/>; true if it rose (and must be stored).</summary>
    public bool Raise(string levelName, int stars)
    {
        stars = Math.Clamp(stars, 0, LevelController.StarsPerLevel);
        if (stars <= BestOf(levelName)) return false;
        best[levelName] = stars;
        return true;
    }

    public string ToJson() => JsonSerializer.Serialize(best);

    /// <summary>
    /// Reads stored text defensively: text that is not a JSON object gives an empty record; entries
    /// that are not whole numbers from 0 to 3 are dropped (a number above 3 keeps 3). Whenever
    /// anything had to be dropped or changed, the original text is kept beside the store first and
    /// the repair is logged; <paramref name="repaired"/> tells the caller to store the repaired record.
    /// </summary>
    public static StarsRecord Read(string text, Logger log, string? folder, out bool repaired, string? originalKeptIn = null)
    {
        var record = new StarsRecord();
        var problems = new List<string>();
        if (!StoredJson.TryParse(text, out var root, out var error, out _))
        {
            repaired = true;
            StoredOriginal.Keep(Key, text, folder, originalKeptIn, log, $"the stored stars record could not be parsed ({error}); every level starts from 0 stars");
            return record;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            repaired = true;
            StoredOriginal.Keep(Key, text, folder, originalKeptIn, log, "the stored stars record is not a JSON object; every level starts from 0 stars");
            return record;
        }
        foreach (var entry in root.EnumerateObject())
        {
            // The parser turned an escape of half a character into U+FFFD; no level is named so.
            if (entry.Name.Contains('\uFFFD', StringComparison.Ordinal))
            {
                problems.Add($"a level name holds an escape of half a character");
                continue;
            }
            var v = entry.Value;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDecimal(out var d) || decimal.Truncate(d) != d || d < 0)
            {
                problems.Add($"\"{entry.Name}\" holds {v.GetRawText()}, not a number of stars");
                continue;
            }
            var stars = (int)Math.Min(d, LevelController.StarsPerLevel);
            if (d > LevelController.StarsPerLevel) problems.Add($"\"{entry.Name}\" holds {v.GetRawText()}, more than {LevelController.StarsPerLevel} stars");
            if (record.best.ContainsKey(entry.Name)) problems.Add($"\"{entry.Name}\" is listed twice");
            record.best[entry.Name] = Math.Max(stars, record.BestOf(entry.Name));
        }
        repaired = problems.Count > 0;
        if (repaired) StoredOriginal.Keep(Key, text, folder, originalKeptIn, log, "the stored stars record was repaired: " + string.Join("; ", problems));
        return record;
    }
}
