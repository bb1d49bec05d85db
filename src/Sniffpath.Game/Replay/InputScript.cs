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
        // The last entry whose t is at or before the given time (a binary search: files can be long).
        int lo = 0, hi = entries.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (entries[mid].T <= t) lo = mid + 1;
            else hi = mid;
        }
        return lo == 0 ? Vector2.Zero : entries[lo - 1].Stick;
    }

    /// <summary>A reader that walks the entries forward as the time rises, for a replay frame by frame.</summary>
    public Cursor Play() => new(entries);

    /// <summary>
    /// Reads the stick at rising times by keeping its place in the entries, so each frame costs the
    /// same however long the file is. A time earlier than the last one asked starts the walk again.
    /// </summary>
    public sealed class Cursor
    {
        private readonly Entry[] entries;
        private int next;
        private double last = double.NegativeInfinity;

        internal Cursor(Entry[] entries) => this.entries = entries;

        public Vector2 At(double t)
        {
            if (t < last) next = 0;
            last = t;
            while (next < entries.Length && entries[next].T <= t) next++;
            return next == 0 ? Vector2.Zero : entries[next - 1].Stick;
        }
    }

    /// <summary>
    /// The largest inputs file read: an entry every frame of the longest replay (an hour at 60 frames
    /// a second, about 40 bytes an entry) fits with room to spare.
    /// </summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>Reads an inputs file; only a regular file up to <see cref="MaxFileBytes"/> is read.</summary>
    public static InputScript Load(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new InputScriptException("the inputs file name is empty");
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAll(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"{path}: cannot be read ({e.Message})");
        }
        // The text is parsed as the bytes it is, without a UTF-16 copy; a leading byte order mark is skipped.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string source = "input") => Parse(System.Text.Encoding.UTF8.GetBytes(text), source);

    /// <summary>
    /// Reads the entries straight from the bytes, one token at a time: memory grows with the entries
    /// kept (16 bytes each), not with a document tree of the whole file.
    /// </summary>
    private static InputScript Parse(ReadOnlyMemory<byte> text, string source)
    {
        var reader = new Utf8JsonReader(text.Span);
        var list = new List<Entry>();
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
                throw new InputScriptException($"{source}: expected a JSON array of {{\"t\", \"x\", \"y\"}} entries");
            var previous = double.NegativeInfinity;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                var index = list.Count;
                if (reader.TokenType != JsonTokenType.StartObject)
                    throw new InputScriptException($"{source}: entry {index} is not an object");
                double? t = null, x = null, y = null;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = reader.GetString()!;
                    if (key is not ("t" or "x" or "y"))
                        throw new InputScriptException($"{source}: entry {index} has an unknown key \"{key}\"");
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var d) || !double.IsFinite(d))
                        throw new InputScriptException($"{source}: entry {index} needs a number \"{key}\"");
                    ref var slot = ref key == "t" ? ref t : ref key == "x" ? ref x : ref y;
                    if (slot is not null) throw new InputScriptException($"{source}: entry {index} has \"{key}\" twice");
                    slot = d;
                }
                var time = t ?? throw new InputScriptException($"{source}: entry {index} needs a number \"t\"");
                var sx = x ?? throw new InputScriptException($"{source}: entry {index} needs a number \"x\"");
                var sy = y ?? throw new InputScriptException($"{source}: entry {index} needs a number \"y\"");
                if (time < 0) throw new InputScriptException($"{source}: entry {index}: t must not be negative");
                if (time < previous) throw new InputScriptException($"{source}: entry {index}: t {time.ToString(CultureInfo.InvariantCulture)} is before the previous entry's");
                if (Math.Abs(sx) > 1 || Math.Abs(sy) > 1) throw new InputScriptException($"{source}: entry {index}: x and y must lie in [-1, 1]");
                previous = time;
                list.Add(new Entry(time, new Vector2((float)sx, (float)sy)));
            }
            // Nothing but white space may follow the array (the reader throws on anything else).
            if (reader.Read()) throw new InputScriptException($"{source}: not valid JSON (text after the array)");
        }
        catch (JsonException e)
        {
            throw new InputScriptException($"{source}: not valid JSON (line {e.LineNumber + 1}: {e.Message})");
        }
        return new InputScript(list);
    }

    public string ToJson()
    {
        var items = entries.Select(e => string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {e.T:0.###}, \"x\": {e.Stick.X:0.###}, \"y\": {e.Stick.Y:0.###}}}"));
        return "[\n  " + string.Join(",\n  ", items) + "\n]\n";
    }
}

public sealed class InputScriptException(string message) : Exception(message);
