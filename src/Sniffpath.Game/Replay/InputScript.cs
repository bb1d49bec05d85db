using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Sniffpath.Game.Replay;

/// <summary>
/// Recorded stick input: a JSON array of <c>{"t": seconds, "x": number, "y": number}</c> in rising
/// <c>t</c> (game seconds since the level map spawned). From each entry's t the stick is held at
/// (x, y) until the next entry; before the first entry (and for <c>[]</c>) the stick rests; the last
/// entry holds to the end.
/// </summary>
public sealed class InputScript
{
    public readonly record struct Entry(double T, Vector2 Stick);

    private readonly Entry[] entries;

    public InputScript(IEnumerable<Entry> entries) => this.entries = entries.ToArray();

    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>The stick at <paramref name="t"/> seconds after the level spawned.</summary>
    public Vector2 At(double t)
    {
        var result = Vector2.Zero;
        // Entries are few (a recorded solution holds tens); a linear scan keeps the rule obvious.
        foreach (var e in entries)
        {
            if (e.T > t) break;
            result = e.Stick;
        }
        return result;
    }

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot be read ({e.Message})");
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string source = "input")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new InputScriptException($"{source}: not valid JSON (line {e.LineNumber + 1}: {e.Message})");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new InputScriptException($"{source}: expected a JSON array of {{\"t\", \"x\", \"y\"}} entries");
            var list = new List<Entry>();
            var index = 0;
            var previous = double.NegativeInfinity;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object)
                    throw new InputScriptException($"{source}: entry {index} is not an object");
                var t = Number(e, "t", source, index);
                var x = Number(e, "x", source, index);
                var y = Number(e, "y", source, index);
                foreach (var p in e.EnumerateObject())
                    if (p.Name is not ("t" or "x" or "y"))
                        throw new InputScriptException($"{source}: entry {index} has an unknown key \"{p.Name}\"");
                if (t < 0) throw new InputScriptException($"{source}: entry {index}: t must not be negative");
                if (t < previous) throw new InputScriptException($"{source}: entry {index}: t {t.ToString(CultureInfo.InvariantCulture)} is before the previous entry's");
                if (Math.Abs(x) > 1 || Math.Abs(y) > 1) throw new InputScriptException($"{source}: entry {index}: x and y must lie in [-1, 1]");
                previous = t;
                list.Add(new Entry(t, new Vector2((float)x, (float)y)));
                index++;
            }
            return new InputScript(list);
        }
    }

    private static double Number(JsonElement e, string key, string source, int index)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new InputScriptException($"{source}: entry {index} needs a number \"{key}\"");
        return d;
    }

    public string ToJson()
    {
        var items = entries.Select(e => string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {e.T:0.###}, \"x\": {e.Stick.X:0.###}, \"y\": {e.Stick.Y:0.###}}}"));
        return "[\n  " + string.Join(",\n  ", items) + "\n]\n";
    }
}

public sealed class InputScriptException(string message) : Exception(message);
