using System.Text;
using System.Text.Json;

namespace Sniffpath.Engine.Storage;

/// <summary>
/// String values under string keys, kept as one JSON object in <c>store.json</c> of the data folder.
/// Every write replaces the file atomically (<see cref="SafeFile.Replace"/>): the new text goes to
/// a temporary file that is flushed to disk and then renamed over the old one, so a crash mid-write
/// leaves the previous file intact. A file that cannot be read is moved aside (never deleted),
/// logged, and the store starts empty; a file that could be read only with substitutions (bytes
/// that are not UTF-8, broken <c>\u</c> escapes) is copied aside as it was before anything is
/// written, and the store goes on with what it could read. When the data folder cannot be used,
/// or an unreadable file could not be moved aside, the store keeps its values in memory for the
/// run and writes nothing, so the file on disk stays as it is.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "store.json";

    /// <summary>A store file is a few hundred bytes; anything past this is not one, and is not read into memory.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    // The file is for people too: quotes inside values stay readable instead of \u0022 escapes.
    private static readonly JsonSerializerOptions FileJson = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = true,
    };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> substituted = new(StringComparer.Ordinal);
    private readonly Logger? log;
    private readonly WallClock clock;
    private bool writesHeld;
    private bool writeFailing;

    /// <summary>A store in <paramref name="folder"/>; set-aside files are named by <paramref name="clock"/>, else by the log's clock.</summary>
    public KeyValueStore(string folder, Logger? log = null, WallClock? clock = null)
    {
        Folder = folder;
        this.log = log;
        this.clock = clock ?? log?.Clock ?? new WallClock();
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            writesHeld = true;
            var why = File.Exists(folder) ? "it is a file, not a folder" : e.Message;
            log?.Error($"The data folder {folder} cannot be used ({why}); the game runs without saving.");
            return;
        }
        Load();
    }

    public string Folder { get; }

    public string FilePath => System.IO.Path.Combine(Folder, FileName);

    /// <summary>Where the store file was kept aside at start (moved when unreadable, copied when read with substitutions); null when it was read as it stood.</summary>
    public string? QuarantinedPath { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string? GetString(string key) => values.TryGetValue(key, out var v) ? v : null;

    /// <summary>
    /// Where the original bytes of <paramref name="key"/>'s value are kept, when the value could only
    /// be read with substitutions; null when it reads as it was stored. A reader that must keep a
    /// damaged value aside points there instead of keeping the substituted text as if it were the original.
    /// </summary>
    public string? OriginalKeptIn(string key) => substituted.Contains(key) ? QuarantinedPath : null;

    public void SetString(string key, string value)
    {
        values[key] = value;
        substituted.Remove(key);
        Save();
    }

    public void DeleteKey(string key)
    {
        substituted.Remove(key);
        if (values.Remove(key)) Save();
    }

    private void Load()
    {
        // A temporary file left by an interrupted write is the unfinished new text: the old file stays authoritative.
        try { File.Delete(FilePath + ".tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        byte[] bytes;
        try
        {
            bytes = ReadBounded(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // nothing stored yet
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write would replace the file; moving it aside first keeps what it holds.
            SetAside($"could not be read ({e.Message})");
            return;
        }
        var damage = new List<string>();
        var text = Decode(bytes, damage);
        if (!StoredJson.TryParse(text, out var root, out var error, out var brokenEscapes))
        {
            SetAside($"could not be parsed ({error})");
            return;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            SetAside(root.ValueKind == JsonValueKind.Null ? "could not be parsed (the file holds null)" : "could not be parsed (it is not a JSON object)");
            return;
        }
        if (brokenEscapes > 0) damage.Add($"holds {brokenEscapes} \\u escape(s) of half a character");
        foreach (var p in root.EnumerateObject())
        {
            var value = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            values[p.Name] = value;
            // A substitution shows as U+FFFD; a value without one reads exactly as it was stored.
            if (damage.Count > 0 && (value.Contains('\uFFFD', StringComparison.Ordinal) || p.Name.Contains('\uFFFD', StringComparison.Ordinal)))
                substituted.Add(p.Name);
        }
        if (damage.Count > 0) CopyAside(bytes, string.Join(" and ", damage));
    }

    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > MaxFileBytes)
            throw new IOException($"it is {stream.Length} bytes, more than a store file can be ({MaxFileBytes})");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The file's text; bytes that are not UTF-8 become U+FFFD and are named in <paramref name="damage"/>.</summary>
    private static string Decode(byte[] bytes, List<string> damage)
    {
        try
        {
            return ReadText(bytes, StrictUtf8);
        }
        catch (DecoderFallbackException)
        {
            damage.Add("is not valid UTF-8 text");
            return ReadText(bytes, Encoding.UTF8);
        }
    }

    // A byte order mark is honoured (an editor may have written one), as reading the file as text always did.
    private static string ReadText(byte[] bytes, Encoding utf8)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), utf8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Moves the unreadable file to a name of its own (never over an earlier one) and logs where it went.</summary>
    private void SetAside(string reason)
    {
        var aside = FreeAsideName();
        try
        {
            File.Move(FilePath, aside);
            QuarantinedPath = aside;
            log?.Error($"The store file {FilePath} {reason}; it was kept as {aside} and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing now would replace the only copy of what the file holds.
            writesHeld = true;
            log?.Error($"The store file {FilePath} {reason} and could not be moved aside ({e.Message}); the game starts from defaults and saves nothing in this run, so the file stays as it is.");
        }
    }

    /// <summary>Keeps the file's original bytes under a name of their own before a write can replace them.</summary>
    private void CopyAside(byte[] bytes, string reason)
    {
        var aside = FreeAsideName();
        try
        {
            SafeFile.WriteNew(aside, bytes);
            QuarantinedPath = aside;
            log?.Error($"The store file {FilePath} {reason}; its original bytes were kept as {aside} and the game goes on with what could be read.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            substituted.Clear();
            writesHeld = true;
            log?.Error($"The store file {FilePath} {reason}, and its original bytes could not be kept aside ({e.Message}); the game goes on with what could be read and saves nothing in this run, so the file stays as it is.");
        }
    }

    private string FreeAsideName()
    {
        var stamp = clock.LocalNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = System.IO.Path.Combine(Folder, $"store.unreadable-{stamp}.json");
        // Two broken files within one second must not share a name: the later would replace the earlier.
        for (var n = 2; File.Exists(aside) || new FileInfo(aside).LinkTarget is not null; n++)
            aside = System.IO.Path.Combine(Folder, $"store.unreadable-{stamp}-{n}.json");
        return aside;
    }

    /// <summary>
    /// Writes every value. A failed write (full disk, read-only folder) leaves the previous file in
    /// place and is logged once: the values stay in memory for this run, every later write tries
    /// again, and only a write that succeeds makes the next failure worth a line of its own.
    /// </summary>
    private void Save()
    {
        if (writesHeld) return;
        var json = JsonSerializer.Serialize(values, FileJson);
        try
        {
            WriteAtomically(FilePath, json);
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(FilePath + ".tmp"); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            if (!writeFailing)
                log?.Error($"The store file {FilePath} could not be written ({e.Message}); the values are kept until a later write succeeds.");
            writeFailing = true;
        }
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 to <paramref name="path"/> through <see cref="SafeFile.Replace"/>.</summary>
    public static void WriteAtomically(string path, string text, Action? beforeRename = null) =>
        SafeFile.Replace(path, new UTF8Encoding(false).GetBytes(text), beforeRename);
}
