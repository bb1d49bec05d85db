namespace Sniffpath.Game;

/// <summary>Told once per level map, at its first end: won or lost.</summary>
public interface IGameEvents
{
    void OnWin();

    void OnLose();
}
