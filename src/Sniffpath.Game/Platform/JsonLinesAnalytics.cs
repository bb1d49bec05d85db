using System.Text;
using System.Text.Json;
using Sniffpath.Engine;
using Sniffpath.Engine.Storage;

namespace Sniffpath.Game.Platform;

/// <summary>
/// Keeps analytics on this machine: each event is appended as one JSON line
/// (<c>{"time":"...","event":"ads_revenue","parameters":{"Banner_click":"OnAdClicked"}}</c>) to a
/// file in the data folder. When the file would grow past its bound, it is moved aside to
/// <c>.old</c> (replacing the previous one) and a new file starts, so at most about twice the bound
/// is kept. The file is opened with <see cref="SafeFile.OpenForAppend"/>: a symbolic link in its
/// place is refused, never followed, and an event after a line torn by a crash or a full disk
/// starts on a line of its own. Safe to call from several threads; a write that fails throws
/// (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>).
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    public const string DefaultFileName = "analytics.jsonl";
    public const long DefaultMaxBytes = 512 * 1024;

    private readonly object gate = new();
    private readonly WallClock clock;

    public JsonLinesAnalytics(string path, long maxBytes = DefaultMaxBytes, WallClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        this.clock = clock ?? new WallClock();
    }

    /// <summary>The analytics file of a data folder.</summary>
    public static JsonLinesAnalytics InDataFolder(string dataFolder, WallClock? clock = null) =>
        new(System.IO.Path.Combine(dataFolder, DefaultFileName), clock: clock);

    public string Path { get; }

    /// <summary>The file that a full file is moved to.</summary>
    public string OldPath => Path + ".old";

    public long MaxBytes { get; }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(parameters);
        var line = Line(name, parameters);
        lock (gate)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            var info = new FileInfo(Path);
            if (info.Exists && info.Length > 0 && info.Length + line.Length > MaxBytes)
                File.Move(Path, OldPath, overwrite: true);
            using var stream = SafeFile.OpenForAppend(Path);
            stream.Write(line);
            stream.Flush(flushToDisk: true);
        }
    }

    private byte[] Line(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", clock.Now);
            json.WriteString("event", name);
            if (parameters.Count > 0)
            {
                json.WriteStartObject("parameters");
                foreach (var p in parameters) json.WriteString(p.Name ?? "", p.Value ?? "");
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
