using System.Text.Json;

namespace Sniffpath.Engine.Content;

/// <summary>Small helpers for walking parsed content: JSON paths for messages and what a value looked like.</summary>
internal static class JsonText
{
    public static string Property(string path, string name)
    {
        if (IsPlainName(name)) return path.Length == 0 ? name : path + "." + name;
        return path + "[" + JsonSerializer.Serialize(name) + "]";
    }

    public static string Index(string path, int index) => path + "[" + index + "]";

    /// <summary>How a value reads in a message: a short JSON text, or its kind for objects and arrays.</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => Shorten(value.GetRawText()),
        JsonValueKind.Undefined => "nothing",
        _ => Shorten(value.GetRawText()),
    };

    private static string Shorten(string text) => text.Length <= 48 ? text : text[..45] + "...";

    private static bool IsPlainName(string name)
    {
        if (name.Length == 0 || char.IsDigit(name[0])) return false;
        foreach (var c in name)
            if (!(char.IsLetterOrDigit(c) || c == '_')) return false;
        return true;
    }
}

/// <summary>A problem found by a helper that does not know the file or place; the caller adds them.</summary>
internal sealed class ContentLoadError(string problem) : Exception(problem);
