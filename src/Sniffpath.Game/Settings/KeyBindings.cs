namespace Sniffpath.Game.Settings;

/// <summary>The keyboard actions a player can put on keys of their own.</summary>
public enum KeyAction
{
    Left,
    Right,
    Up,
    Down,
    Main,
    Back,
}

/// <summary>
/// Which keys do what: steering in four directions, the main action (presses the panel's main
/// button) and back. Keys are named as the desktop's keyboard names them ("Left", "A", "Enter",
/// "Escape"); each action holds one to <see cref="MaxKeysPerAction"/> keys, and no key does two things.
/// </summary>
public sealed class KeyBindings
{
    public const int MaxKeysPerAction = 2;

    /// <summary>Keys the desktop keeps for itself (fullscreen) and never hands to an action.</summary>
    public static readonly IReadOnlySet<string> Reserved = new HashSet<string>(StringComparer.Ordinal) { "F11" };

    private readonly Dictionary<KeyAction, List<string>> keys = new();

    public KeyBindings()
    {
        foreach (var action in Enum.GetValues<KeyAction>()) keys[action] = new List<string>(Defaults(action));
    }

    /// <summary>The keys an action starts with: arrows or WASD to steer, Enter for the main action, Escape for back.</summary>
    public static IReadOnlyList<string> Defaults(KeyAction action) => action switch
    {
        KeyAction.Left => ["Left", "A"],
        KeyAction.Right => ["Right", "D"],
        KeyAction.Up => ["Up", "W"],
        KeyAction.Down => ["Down", "S"],
        KeyAction.Main => ["Enter"],
        _ => ["Escape"],
    };

    /// <summary>The name a stored record uses for an action ("left", "main", ...).</summary>
    public static string StoredName(KeyAction action) => action.ToString().ToLowerInvariant();

    public IReadOnlyList<string> this[KeyAction action] => keys[action];

    /// <summary>The action <paramref name="key"/> is bound to, if any.</summary>
    public KeyAction? ActionOf(string key)
    {
        foreach (var (action, list) in keys)
            if (list.Contains(key, StringComparer.Ordinal)) return action;
        return null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> first on <paramref name="action"/>, keeping the action's previous
    /// first key as its second. The key leaves any other action it was on; an action left with no key
    /// gets the key this one let go of, or its own default where free, or else this action's second
    /// key (the two swap), so every action keeps a key. A reserved key is refused (false).
    /// </summary>
    public bool Bind(KeyAction action, string key)
    {
        if (!IsKeyName(key) || Reserved.Contains(key)) return false;
        foreach (var (other, list) in keys)
            if (other != action) list.Remove(key);
        var mine = keys[action];
        mine.Remove(key);
        mine.Insert(0, key);
        var dropped = mine.Skip(MaxKeysPerAction).ToList();
        if (mine.Count > MaxKeysPerAction) mine.RemoveRange(MaxKeysPerAction, mine.Count - MaxKeysPerAction);
        foreach (var (other, list) in keys)
        {
            if (list.Count > 0) continue;
            var free = dropped.Concat(Defaults(other)).FirstOrDefault(k => ActionOf(k) is null);
            if (free is not null) list.Add(free);
            else if (mine.Count > 1)
            {
                list.Add(mine[^1]);
                mine.RemoveAt(mine.Count - 1);
            }
        }
        return true;
    }

    /// <summary>Sets an action's keys as read from a store; false (nothing changed) when they break the rules.</summary>
    public bool TrySet(KeyAction action, IReadOnlyList<string> names)
    {
        if (names.Count == 0 || names.Count > MaxKeysPerAction) return false;
        if (names.Any(n => !IsKeyName(n) || Reserved.Contains(n))) return false;
        if (names.Distinct(StringComparer.Ordinal).Count() != names.Count) return false;
        keys[action] = names.ToList();
        return true;
    }

    /// <summary>True when no key is on two actions.</summary>
    public bool KeysAreDistinct()
    {
        var all = keys.Values.SelectMany(k => k).ToList();
        return all.Distinct(StringComparer.Ordinal).Count() == all.Count;
    }

    public void ResetToDefaults()
    {
        foreach (var action in Enum.GetValues<KeyAction>()) keys[action] = new List<string>(Defaults(action));
    }

    /// <summary>A key's name: letters and digits, at most 24 of them (the desktop's keyboard names are such).</summary>
    public static bool IsKeyName(string name) =>
        name.Length is > 0 and <= 24 && name.All(char.IsAsciiLetterOrDigit);
}
