namespace Sniffpath.Game.Art;

/// <summary>
/// Every sprite the desktop's art catalogue draws. The game registers exactly these as sprite assets,
/// so content can only name pictures that exist. Notes on how each group is meant to be used:
/// <list type="bullet">
/// <item>Figures and level objects (dogs to tile) are drawn square unless noted; dogs face right, with the
/// face at the right edge, and are a little wider than tall (4:3).</item>
/// <item>"pushBlade", "tile", "panel", "panelDark", the four "button*" sprites, "toast" and "adCard" stretch
/// to any size without distorting their corners (nine-slice).</item>
/// <item>Icons ("icon*", "closeX", "lock", "star", "coin", "heart", the four "mark*" symbols of button and gate pairs) are glyphs with a transparent background,
/// to lie on a button or a panel; "musicOn" to "vibrationOff" and the three "level*" looks are whole
/// round or square buttons.</item>
/// <item>"bg0", "bg1" and "menuBg" are full 9:16 pictures.</item>
/// </list>
/// </summary>
public static class SpriteNames
{
    /// <summary>Number of dog skins: "dog0" to "dog5" (brown, white-spotted, black, golden, grey husky, pink poodle).</summary>
    public const int DogCount = 6;

    public static string Dog(int id) => "dog" + id;

    /// <summary>The same dog, sad: the fail panel and a lost level show it.</summary>
    public static string DogSad(int id) => "dog" + id + "Sad";

    public static IReadOnlyList<string> All { get; } =
    [
        "dog0", "dog1", "dog2", "dog3", "dog4", "dog5",
        "dog0Sad", "dog1Sad", "dog2Sad", "dog3Sad", "dog4Sad", "dog5Sad",
        "noseTip", "noseRest", "fist",
        "boy", "boyHelp", "girl", "cake",
        "box", "bomb", "rock", "dumbbell", "collapsed", "pushBlade", "button", "unlocker",
        "monster1", "monster2", "trap", "poisonWater", "tile",
        "bg0", "bg1", "menuBg", "bgWindow", "bgPicture", "bgLamp",
        "panel", "panelDark", "coin", "lock", "star",
        "iconPlay", "iconNext", "iconReplay", "iconHome", "iconBack", "iconShop", "iconSettings", "iconLevels",
        "musicOn", "musicOff", "soundOn", "soundOff", "vibrationOn", "vibrationOff",
        "levelUnlocked", "levelLocked", "levelCurrent",
        "buttonGreen", "buttonBlue", "buttonOrange", "buttonRed",
        "toast", "tears", "heart", "adCard", "closeX",
        "markCircle", "markTriangle", "markSquare", "markDiamond",
    ];

    public static bool Exists(string name) => All.Contains(name, StringComparer.Ordinal);
}
