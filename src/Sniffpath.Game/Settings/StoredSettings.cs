using System.Text;
using System.Text.Json;
using Sniffpath.Engine;
using Sniffpath.Engine.Storage;

namespace Sniffpath.Game.Settings;

/// <summary>Where the window was and how large, in screen coordinates.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>The largest window side a record may hold; anything past it is not a real window.</summary>
    public const int MaxSide = 16384;
}

/// <summary>
/// What the game remembers of the player's settings between runs, under the store key "settings",
/// apart from the save record: the audio and vibration toggles and the two reading aids (in
/// <see cref="Preference"/>, the very object the registry hands out), fullscreen, the window's
/// place and the key bindings.
/// </summary>
public sealed class StoredSettings
{
    public const string Key = "settings";

    public Preference Preference { get; } = new();

    public bool Fullscreen { get; set; }

    /// <summary>The last windowed place; null until a window closed once.</summary>
    public WindowPlacement? Window { get; set; }

    public KeyBindings Keys { get; } = new();

    /// <summary>The record as stored: one compact JSON object.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteBoolean("music", Preference.music);
            w.WriteBoolean("sounds", Preference.sounds);
            w.WriteBoolean("vibration", Preference.vibration);
            w.WriteBoolean("reducedMotion", Preference.reducedMotion);
            w.WriteBoolean("largeText", Preference.largeText);
            w.WriteBoolean("fullscreen", Fullscreen);
            if (Window is { } p)
            {
                w.WriteStartObject("window");
                w.WriteNumber("x", p.X);
                w.WriteNumber("y", p.Y);
                w.WriteNumber("width", p.Width);
                w.WriteNumber("height", p.Height);
                w.WriteEndObject();
            }
            w.WriteStartObject("keys");
            foreach (var action in Enum.GetValues<KeyAction>())
            {
                w.WriteStartArray(KeyBindings.StoredName(action));
                foreach (var k in Keys[action]) w.WriteStringValue(k);
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Reads stored settings defensively. Text that does not parse, or is not an object, gives the
    /// defaults; a value of the wrong kind gives that setting's default, and the others stay. Keys
    /// the record does not know are ignored. Whatever had to be replaced is said in one log line,
    /// with the original text kept in a file of its own (or where the store already kept it).
    /// </summary>
    public static StoredSettings Read(string text, Logger log, string? folder, out bool repaired, string? originalKeptIn = null)
    {
        var settings = new StoredSettings();
        repaired = true;
        if (!StoredJson.TryParse(text, out var root, out var error, out var brokenEscapes))
        {
            StoredOriginal.Keep(Key, text, folder, originalKeptIn, log, $"The stored settings could not be parsed ({error}); the default settings are used");
            return settings;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            StoredOriginal.Keep(Key, text, folder, originalKeptIn, log, "The stored settings are not a JSON object; the default settings are used");
            return settings;
        }
        var problems = new List<string>();
        if (brokenEscapes > 0) problems.Add($"they hold {brokenEscapes} \\u escape(s) of half a character");
        var p = settings.Preference;
        p.music = ReadBool(root, "music", p.music, problems);
        p.sounds = ReadBool(root, "sounds", p.sounds, problems);
        p.vibration = ReadBool(root, "vibration", p.vibration, problems);
        p.reducedMotion = ReadBool(root, "reducedMotion", p.reducedMotion, problems);
        p.largeText = ReadBool(root, "largeText", p.largeText, problems);
        settings.Fullscreen = ReadBool(root, "fullscreen", false, problems);
        settings.Window = ReadWindow(root, problems);
        ReadKeys(root, settings.Keys, problems);
        repaired = problems.Count > 0;
        if (repaired) StoredOriginal.Keep(Key, text, folder, originalKeptIn, log, "The stored settings were repaired (" + string.Join("; ", problems) + "); the others are kept");
        return settings;
    }

    private static bool ReadBool(JsonElement root, string name, bool fallback, List<string> problems)
    {
        // A record from an earlier version lacks the newer settings: their defaults apply, quietly.
        if (!root.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        problems.Add($"{name} is not true or false");
        return fallback;
    }

    private static WindowPlacement? ReadWindow(JsonElement root, List<string> problems)
    {
        if (!root.TryGetProperty("window", out var v) || v.ValueKind == JsonValueKind.Null) return null;
        int x = 0, y = 0, width = 0, height = 0;
        var ok = v.ValueKind == JsonValueKind.Object
            && Whole(v, "x", out x) && Whole(v, "y", out y) && Whole(v, "width", out width) && Whole(v, "height", out height)
            && width is > 0 and <= WindowPlacement.MaxSide && height is > 0 and <= WindowPlacement.MaxSide
            && Math.Abs(x) <= 4 * WindowPlacement.MaxSide && Math.Abs(y) <= 4 * WindowPlacement.MaxSide;
        if (ok) return new WindowPlacement(x, y, width, height);
        problems.Add("window is not a place and size on the screen");
        return null;
    }

    private static bool Whole(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out var v) && StoredJson.TryGetWholeNumber(v, out value, out var outOfRange) && !outOfRange;
    }

    private static void ReadKeys(JsonElement root, KeyBindings keys, List<string> problems)
    {
        if (!root.TryGetProperty("keys", out var v)) return;
        if (v.ValueKind != JsonValueKind.Object)
        {
            problems.Add("keys is not an object");
            return;
        }
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            var name = KeyBindings.StoredName(action);
            if (!v.TryGetProperty(name, out var list)) continue;
            var names = list.ValueKind == JsonValueKind.Array && list.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String)
                ? list.EnumerateArray().Select(e => e.GetString()!).ToList()
                : null;
            if (names is null || !keys.TrySet(action, names)) problems.Add($"keys.{name} is not a list of one or two key names");
        }
        if (!keys.KeysAreDistinct())
        {
            problems.Add("a key is bound to two actions");
            keys.ResetToDefaults();
        }
    }
}
