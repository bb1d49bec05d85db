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
        catch (IOException e)
        {
            log?.Error($"The store file {FilePath} could not be read ({e.Message}); starting without stored values.");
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
            QuarantinedPath = System.IO.Path.Combine(Folder, $"store.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}.json");
            File.Move(FilePath, QuarantinedPath, overwrite: true);
            log?.Error($"The store file could not be parsed ({e.Message}); it was kept as {QuarantinedPath} and the game starts from defaults.");
        }
    }

    private void Save()
    {
        var json = JsonSerializer.Serialize(values);
        WriteAtomically(FilePath, json);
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
