namespace Sniffpath.Game.Replay;

/// <summary>
/// The recorded inputs shipped with each level, in <c>content/inputs/</c>, named after the level's
/// file: <c>levelNN.win.json</c> (wins it), <c>levelNN.stars.json</c> (wins it with every star),
/// <c>levelNN.lose.json</c> (loses it, where it can be lost) and <c>levelNN.shortcut*.json</c>
/// (tries to get round the level's mechanism and must not win).
/// </summary>
public static class LevelInputs
{
    public const string Win = "win";
    public const string Stars = "stars";
    public const string Lose = "lose";
    public const string Shortcut = "shortcut";

    /// <summary>The file name's stem of a level asset: "levels/level03" gives "level03".</summary>
    public static string BaseName(string levelAsset) => levelAsset.StartsWith("levels/", StringComparison.Ordinal) ? levelAsset["levels/".Length..] : levelAsset;

    public static string PathOf(string contentRoot, string levelAsset, string kind) =>
        Path.Combine(contentRoot, "inputs", BaseName(levelAsset) + "." + kind + ".json");

    /// <summary>The shortcut inputs of a level, in name order.</summary>
    public static IReadOnlyList<string> ShortcutsOf(string contentRoot, string levelAsset)
    {
        var folder = Path.Combine(contentRoot, "inputs");
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder, BaseName(levelAsset) + "." + Shortcut + "*.json").OrderBy(p => p, StringComparer.Ordinal).ToArray();
    }
}
