using System.Collections;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game;

/// <summary>
/// The game scene's canvas: the level number, the end-of-level presentation (a pause, the end
/// sound, the figures' animations, then the win or fail panel) and the panel buttons.
/// Every routine runs on this component, so a scene switch ends it with the canvas.
/// </summary>
public class CanvasManager : Component
{
    /// <summary>Seconds between the end of a level and its panel.</summary>
    public const float EndPause = 3f;

    public EventHook activeEndScene = new();
    public EventHook disableEndScene = new();
    public SceneObject? WinPanel;
    public SceneObject? faild;
    public SceneObject? levelSample;
    public SceneObject? endLevels;
    public Text? currentLevelText;
    public SceneObject[] dogs = [];
    public Animator? girlAnimator;
    public Animator? dogAnimator;
    public SceneObject? UiCamera;

    private static DataSaved Data => Refer.instance!.currentData;

    private static int LevelCount => Refer.instance!.levels.Length;

    protected override void OnStart()
    {
        levelSample?.SetActive(false);
        UpdateLevelText(Data.currentLevel + 1);
        var id = Data.dogSelectedId;
        if (id < 0 || id >= dogs.Length)
        {
            // A record naming a dog this version does not have shows the first dog instead of failing.
            World.Log.Info($"The chosen dog {id} has no end figure; showing dog 0.");
            id = 0;
        }
        if (dogs.Length == 0) return;
        dogs[id]?.SetActive(true);
        dogAnimator = dogs[id]?.GetComponent<Animator>();
    }

    public void UpdateLevelText(int current)
    {
        if (currentLevelText is not null) currentLevelText.text = "level " + current.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Next and replay act on a level that has ended. A second press that arrives after the first
    /// already spawned a level (the animated buttons act 0.2 s after each press) is ignored, so two
    /// quick presses cannot skip a level or pay its reward twice.
    /// </summary>
    private static bool LevelInPlay => Game.instance is { IsAlive: true, isPlaying: true };

    public void nextClick()
    {
        if (LevelInPlay)
        {
            World.Log.Info("Next was pressed while a level is in play; ignored.");
            return;
        }
        if (Data.currentLevel < LevelCount - 1) Game.instance?.NextMap();
        else StartRoutine(LoadScene(0));
        UpdateLevelText(Data.currentLevel + 1);
        disableEndScene.Invoke();
        AdsController.instance?.ShowInterstitialAd();
    }

    /// <summary>
    /// Replays the current level, the last one included: a player who presses replay expects to
    /// play the level again, not to be sent to the menu.
    /// </summary>
    public void replayClick()
    {
        if (LevelInPlay)
        {
            World.Log.Info("Replay was pressed while a level is in play; ignored.");
            return;
        }
        UpdateLevelText(Data.currentLevel + 1);
        Game.instance?.Replay();
        disableEndScene.Invoke();
        AdsController.instance?.ShowInterstitialAd();
    }

    public void BackClick() => StartRoutine(LoadScene(0));

    public void ResetGame() => StartRoutine(LoadScene(1));

    public void LoadGame(int targetLevel) => StartRoutine(LoadScene(targetLevel));

    public IEnumerator LoadScene(int targetLevel)
    {
        yield return Wait.EndOfFrame;
        World.LoadScene(targetLevel);
    }

    public void ShowWin() => StartRoutine(ShowWinPanel());

    public IEnumerator ShowWinPanel()
    {
        SoundManager.instance?.PlayWin();
        yield return Wait.Seconds(EndPause);
        SoundManager.instance?.PlayWin();
        activeEndScene.Invoke();
        dogAnimator?.SetTrigger("dance");
        girlAnimator?.SetTrigger("dance");
        UiCamera?.SetActive(true);
        WinPanel?.SetActive(true);
        Feedback.instance?.Win(WinPanel);
    }

    public void Faid() => StartRoutine(ShowFaildPanel());

    public IEnumerator ShowFaildPanel()
    {
        yield return Wait.Seconds(EndPause);
        SoundManager.instance?.PlayLose();
        activeEndScene.Invoke();
        dogAnimator?.SetTrigger("sad");
        girlAnimator?.SetTrigger("cry");
        UiCamera?.SetActive(true);
        faild?.SetActive(true);
    }
}
