using System.Text.Json;

namespace Sniffpath.Engine.Storage;

/// <summary>
/// String values under string keys, kept as one JSON object in <c>store.json</c> of the data folder.
/// Every write replaces the file atomically: the new text goes to a temporary file that is flushed
/// to disk and then renamed over the old one, so a crash mid-write leaves the previous file intact.
/// A file that cannot be read is moved aside (never deleted), logged, and the store starts empty.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "store.json";

    // The file is for people too: quotes inside values stay readable instead of \u0022 escapes.
    private static readonly JsonSerializerOptions FileJson = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = true,
    };

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly Logger? log;

    public KeyValueStore(string folder, Logger? log = null)
    {
        Folder = folder;
        this.log = log;
        Directory.CreateDirectory(folder);
        Load();
    }

    public string Folder { get; }

    public string FilePath => System.IO.Path.Combine(Folder, FileName);

    /// <summary>Where the last unreadable file was moved, if one was found at start.</summary>
    public string? QuarantinedPath { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string? GetString(string key) => values.TryGetValue(key, out var v) ? v : null;

    public void SetString(string key, string value)
    {
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    private void Load()
    {
        // A temporary file left by an interrupted write is the unfinished new text: the old file stays authoritative.
        var temp = FilePath + ".tmp";
        if (File.Exists(temp)) File.Delete(temp);
        if (!File.Exists(FilePath)) return;
        string text;
        try
        {
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write would replace the file; moving it aside first keeps what it holds.
            SetAside($"could not be read ({e.Message})");
            return;
        }
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text)
                ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in parsed)
                values[k] = v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();
        }
        catch (JsonException e)
        {
            SetAside($"could not be parsed ({e.Message})");
        }
    }

    /// <summary>Moves the unreadable file to a name of its own (never over an earlier one) and logs where it went.</summary>
    private void SetAside(string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = System.IO.Path.Combine(Folder, $"store.unreadable-{stamp}.json");
        // Two broken files within one second must not share a name: the later would replace the earlier.
        for (var n = 2; File.Exists(aside); n++)
            aside = System.IO.Path.Combine(Folder, $"store.unreadable-{stamp}-{n}.json");
        try
        {
            File.Move(FilePath, aside);
            QuarantinedPath = aside;
            log?.Error($"The store file {FilePath} {reason}; it was kept as {aside} and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"The store file {FilePath} {reason} and could not be moved aside ({e.Message}); the game starts from defaults.");
        }
    }

    /// <summary>
    /// Writes every value. A failed write (full disk, read-only folder) is logged and leaves the previous
    /// file in place; the values stay in memory for this run, and the next write tries again.
    /// </summary>
    private void Save()
    {
        var json = JsonSerializer.Serialize(values, FileJson);
        try
        {
            WriteAtomically(FilePath, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(FilePath + ".tmp"); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            log?.Error($"The store file {FilePath} could not be written ({e.Message}); the values are kept until the next write.");
        }
    }

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> through a flushed temporary file and a rename.</summary>
    public static void WriteAtomically(string path, string text, Action? beforeRename = null)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        beforeRename?.Invoke();
        File.Move(temp, path, overwrite: true);
    }
}
