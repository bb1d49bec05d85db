using Sniffpath.Engine.Storage;

namespace Sniffpath.Engine;

public enum LogLevel
{
    Info,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>
/// The game's log, with an information and an error level. Safe to call from any thread (ad and
/// analytics callbacks arrive on worker threads). Entries go to every sink: console, a file in the
/// data folder, memory for tests. The log owns its sinks: disposing it disposes every sink that
/// holds something open (a file) and drops it; the others keep taking the late entries of worker threads.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly object gate = new();
    private readonly List<ILogSink> sinks = new();

    /// <summary>A log whose entries are stamped by <paramref name="clock"/> (a clock of its own when none is given).</summary>
    public Logger(WallClock? clock = null) => Clock = clock ?? new WallClock();

    /// <summary>The clock that stamps each entry; a world's log reads the world's clock.</summary>
    public WallClock Clock { get; }

    public void AddSink(ILogSink sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    public void Dispose()
    {
        IDisposable[] owned;
        lock (gate)
        {
            owned = sinks.OfType<IDisposable>().ToArray();
            sinks.RemoveAll(s => s is IDisposable);
        }
        foreach (var sink in owned) sink.Dispose();
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, Clock.LocalNow);
        lock (gate)
        {
            foreach (var s in sinks)
            {
                // A failing sink (full disk, closed file) loses its own entry and nothing else:
                // logging must never stop the game nor keep the entry from the other sinks.
                try { s.Write(entry); }
                catch (Exception) { }
            }
        }
    }
}

public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>Keeps entries in memory (tests read them).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = new();

    public void Write(LogEntry entry)
    {
        lock (gate) entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public IEnumerable<string> Lines(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}

/// <summary>Writes entries to standard output (information) and standard error (errors).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The console sink is the one place the engine writes to the console.")]
    public void Write(LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var line = $"[{(entry.Level == LogLevel.Error ? "error" : "info")}] {entry.Message}";
        if (entry.Level == LogLevel.Error) Console.Error.WriteLine(line);
        else Console.Out.WriteLine(line);
    }
}

/// <summary>
/// Appends entries to a text file; the file is restarted when it grows past a bound. The file is
/// opened with <see cref="SafeFile.OpenForAppend"/>: a symbolic link in its place is refused (the
/// constructor throws), never followed, and a line torn by a crash is ended before the first entry.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string path;
    private readonly long maxBytes;
    private StreamWriter? writer;

    public FileLogSink(string path, long maxBytes = 2 * 1024 * 1024)
    {
        this.path = path;
        this.maxBytes = maxBytes;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        Open();
    }

    private void Open()
    {
        if (File.Exists(path) && new FileInfo(path).Length > maxBytes)
            File.Move(path, path + ".old", overwrite: true);
        writer = new StreamWriter(SafeFile.OpenForAppend(path)) { AutoFlush = true };
    }

    public void Write(LogEntry entry)
    {
        if (writer is null) return;
        writer.WriteLine($"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} {(entry.Level == LogLevel.Error ? "ERROR" : "INFO ")} {entry.Message}");
        if (writer.BaseStream.Length > maxBytes)
        {
            writer.Dispose();
            // Cleared first: if reopening fails, later entries are dropped instead of hitting a closed writer.
            writer = null;
            Open();
        }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}
