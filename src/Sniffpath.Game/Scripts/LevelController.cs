using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>
/// The goal tracker of one level map: counts success steps and turns the reports of the level's
/// objects into at most one end of the level, raised on the level flow.
/// </summary>
public class LevelController : Component
{
    private bool active = true;
    public int totalStepToComplete;
    private int currentCompleteStep;
    private int starsCollected;

    /// <summary>Stars a level holds; the win panel and the level list show this many places.</summary>
    public const int StarsPerLevel = 3;

    public int CompletedSteps => currentCompleteStep;

    /// <summary>Stars the nose picked up while the level was open; the count is final once the level ends.</summary>
    public int StarsCollected => starsCollected;

    public bool IsOpen => active;

    public void AddCompleteStep()
    {
        currentCompleteStep++;
        if (currentCompleteStep == totalStepToComplete) LevelComplete();
    }

    /// <summary>Counts one picked-up star; a star touched after the level ended (the nose drawing back) does not count.</summary>
    public void AddStar()
    {
        if (active) starsCollected++;
    }

    public void LevelComplete()
    {
        if (!active) return;
        active = false;
        Game.instance?.LevelComplete?.Invoke();
    }

    public void Faild()
    {
        if (!active) return;
        active = false;
        Game.instance?.LevelFaild?.Invoke();
    }

    public void KillDog()
    {
        World.FindFirst<NoiseController>()?.Death();
    }
}
