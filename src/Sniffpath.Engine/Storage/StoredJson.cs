using System.Text;
using System.Text.Json;

namespace Sniffpath.Engine.Storage;

/// <summary>
/// Reading JSON text that the game stored earlier and that may have been damaged since (by a
/// crash, a disk, a hand edit). Every reader of stored text goes through here, so that damage is
/// either repaired and reported or refused with a message, never thrown at the game.
/// </summary>
public static class StoredJson
{
    private const string Replacement = "\\uFFFD";

    /// <summary>
    /// Parses <paramref name="text"/> into an element that outlives the parse. A <c>\u</c> escape of
    /// half a surrogate pair (<c>"\uD800"</c>, <c>"\uD83DA"</c>) is valid JSON syntax that no string
    /// can hold, and makes every later look-up of a name or a string throw; such escapes are
    /// replaced by U+FFFD first and counted in <paramref name="brokenEscapes"/>. Returns false, with
    /// the parser's message in <paramref name="error"/>, when the text is not JSON.
    /// </summary>
    public static bool TryParse(string text, out JsonElement root, out string? error, out int brokenEscapes)
    {
        var repaired = RepairEscapes(text, out brokenEscapes);
        try
        {
            using var doc = JsonDocument.Parse(repaired);
            root = doc.RootElement.Clone();
            error = null;
            return true;
        }
        catch (JsonException e)
        {
            root = default;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Replaces every <c>\u</c> escape inside a JSON string that is half a surrogate pair by the
    /// escape of U+FFFD; everything else, well-formed pairs included, stays as it is.
    /// </summary>
    public static string RepairEscapes(string text, out int repaired)
    {
        repaired = 0;
        if (!text.Contains("\\u", StringComparison.Ordinal)) return text;
        StringBuilder? output = null;
        var copiedUpTo = 0;
        var inString = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!inString)
            {
                inString = c == '"';
                continue;
            }
            if (c == '"') { inString = false; continue; }
            if (c != '\\') continue;
            if (!TryEscapedUnit(text, i, out var unit))
            {
                i++; // a two-character escape such as \" or \\: its second character is no delimiter
                continue;
            }
            if (char.IsHighSurrogate(unit) && TryEscapedUnit(text, i + 6, out var low) && char.IsLowSurrogate(low))
            {
                i += 11;
                continue;
            }
            if (char.IsSurrogate(unit))
            {
                output ??= new StringBuilder(text.Length);
                output.Append(text, copiedUpTo, i - copiedUpTo).Append(Replacement);
                copiedUpTo = i + 6;
                repaired++;
            }
            i += 5;
        }
        if (output is null) return text;
        return output.Append(text, copiedUpTo, text.Length - copiedUpTo).ToString();
    }

    /// <summary>
    /// The value of a JSON number that is a whole number, however it is written: <c>2</c>,
    /// <c>2.0</c>, <c>2.5e2</c> and <c>-0</c> alike. A whole number beyond what an int holds is
    /// clamped to the nearest end, with <paramref name="outOfRange"/> set. Returns false for
    /// anything that is not a whole number (a fraction, a string, null).
    /// </summary>
    public static bool TryGetWholeNumber(JsonElement value, out int number, out bool outOfRange)
    {
        number = 0;
        outOfRange = false;
        if (value.ValueKind != JsonValueKind.Number) return false;
        if (value.TryGetInt32(out number)) return true;
        if (value.TryGetDecimal(out var d))
        {
            if (decimal.Truncate(d) != d) return false;
            if (d >= int.MinValue && d <= int.MaxValue)
            {
                number = (int)d;
                return true;
            }
            outOfRange = true;
            number = d > 0 ? int.MaxValue : int.MinValue;
            return true;
        }
        // Past what a decimal holds (1e30, 1e400): whole, and far out of range.
        if (value.TryGetDouble(out var big) && (double.IsInfinity(big) || Math.Floor(big) == big))
        {
            outOfRange = true;
            number = big > 0 ? int.MaxValue : int.MinValue;
            return true;
        }
        return false;
    }

    private static bool TryEscapedUnit(string text, int at, out char unit)
    {
        unit = '\0';
        if (at + 5 >= text.Length || text[at] != '\\' || text[at + 1] != 'u') return false;
        var value = 0;
        for (var k = at + 2; k < at + 6; k++)
        {
            var digit = HexValue(text[k]);
            if (digit < 0) return false;
            value = value * 16 + digit;
        }
        unit = (char)value;
        return true;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
