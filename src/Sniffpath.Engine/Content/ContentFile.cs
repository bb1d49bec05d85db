using System.Text.Json;

namespace Sniffpath.Engine.Content;

internal enum ContentKind
{
    Scene,
    Template,
    Config,
}

/// <summary>One parsed content file: where it lies, what it holds and its asset name.</summary>
internal sealed class ContentFile : IDisposable
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 128 };

    private readonly JsonDocument document;

    private ContentFile(string display, ContentKind kind, string assetName, JsonDocument document)
    {
        Display = display;
        Kind = kind;
        AssetName = assetName;
        this.document = document;
    }

    /// <summary>The name messages use: the root folder's name and the path below it, with '/'.</summary>
    public string Display { get; }

    public ContentKind Kind { get; }

    /// <summary><c>templates/cake</c>, <c>levels/level01</c>, <c>config/ads</c>; for a scene its path below scenes/.</summary>
    public string AssetName { get; }

    public JsonElement Root => document.RootElement;

    public ContentException Error(string jsonPath, string problem, Exception? inner = null) => new(Display, jsonPath, problem, inner);

    /// <summary>Reads and parses every content file once, in ordinal order of their paths.</summary>
    public static List<ContentFile> ReadAll(string root, string rootName)
    {
        var relative = new List<string>();
        foreach (var full in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, full).Replace('\\', '/');
            if (rel.StartsWith("inputs/", StringComparison.Ordinal)) continue;
            relative.Add(rel);
        }
        relative.Sort(StringComparer.Ordinal);

        // Files are read and parsed side by side; a failure is reported for the first file in order,
        // as if they had been read one after the other.
        var parsed = new ContentFile?[relative.Count];
        var failures = new Exception?[relative.Count];
        Parallel.For(0, relative.Count, i =>
        {
            try
            {
                parsed[i] = Read(root, rootName, relative[i]);
            }
            catch (Exception e)
            {
                failures[i] = e;
            }
        });
        var first = Array.Find(failures, e => e is not null);
        if (first is not null)
        {
            foreach (var f in parsed) f?.Dispose();
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(first);
        }
        return parsed.Select(f => f!).ToList();
    }

    private static ContentFile Read(string root, string rootName, string rel)
    {
        var display = rootName + "/" + rel;
        var slash = rel.IndexOf('/');
        var folder = slash < 0 ? "" : rel[..slash];
        var kind = folder switch
        {
            "scenes" => ContentKind.Scene,
            "templates" or "levels" or "testlevels" => ContentKind.Template,
            "config" => ContentKind.Config,
            _ => throw new ContentException(display, "",
                "not in a content folder: scenes, templates, levels, testlevels and config are loaded (inputs holds replays)"),
        };
        var assetName = rel[..^".json".Length];

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path.Combine(root, rel));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, "", $"cannot be read: {e.Message}", e);
        }
        var text = bytes.AsMemory();
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        // The JSON reader lets broken UTF-8 inside strings through and fails only when the string is read.
        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
        {
            var (line, position) = FirstInvalidUtf8(text.Span);
            throw new ContentException(display, $"line {line}, position {position}", "not UTF-8 text (save the file as UTF-8)");
        }
        try
        {
            return new ContentFile(display, kind, assetName, JsonDocument.Parse(text, Options));
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var position = (e.BytePositionInLine ?? 0) + 1;
            var reason = e.Message;
            var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0) reason = reason[..cut];
            throw new ContentException(display, $"line {line}, position {position}", $"not valid JSON: {reason}", e);
        }
    }

    private static (int Line, int Position) FirstInvalidUtf8(ReadOnlySpan<byte> text)
    {
        int line = 1, lineStart = 0, i = 0;
        while (i < text.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(text[i..], out _, out var used) != System.Buffers.OperationStatus.Done) break;
            if (text[i] == (byte)'\n')
            {
                line++;
                lineStart = i + 1;
            }
            i += used;
        }
        return (line, i - lineStart + 1);
    }

    public void Dispose() => document.Dispose();
}
