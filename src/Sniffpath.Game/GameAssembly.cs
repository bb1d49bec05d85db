namespace Sniffpath.Game;

/// <summary>Marker for the game's assembly (content looks component types up in it).</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
