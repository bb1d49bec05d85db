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

    public int CompletedSteps => currentCompleteStep;

    public bool IsOpen => active;

    public void AddCompleteStep()
    {
        currentCompleteStep++;
        if (currentCompleteStep == totalStepToComplete) LevelComplete();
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
