using System.Collections;
using System.Globalization;
using Sniffpath.Engine;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game;

/// <summary>
/// The main menu's controller: the loading screen of the first two seconds, the coin display and
/// the switch to the game scene (build index 1) for play and for the level buttons.
/// </summary>
public class MainSceneUI : Component
{
    public const int GameSceneIndex = 1;

    public Text? currentCointText;
    /// <summary>Shows the stars won over all levels (the sum of each level's best).</summary>
    public Text? currentStarText;
    /// <summary>The MainSceneUI of the current world (see <see cref="World.Current"/>).</summary>
    public static MainSceneUI? instance
    {
        get => World.CurrentSingle<MainSceneUI>();
        set => World.SetCurrentSingle(value);
    }
    public SceneObject? loadingScreenObject;
    public Slider? loadingSlider;
    private bool playClicked;

    /// <summary>True when the menu controller of a still-loaded scene is registered.</summary>
    public static bool IsLive => instance is { IsAlive: true };

    // The menu created last wins: there is no duplicate check.
    protected override void OnCreate()
    {
        instance = this;
    }

    protected override void OnEnable()
    {
        if (Refer.IsLive) playClicked = false;
    }

    protected override void OnStart()
    {
        StartRoutine(Loading());
        playClicked = false;
        if (!Refer.IsLive)
        {
            World.Log.Error("The main menu found no registry (Refer): coins cannot be shown and play has no level to start.");
            return;
        }
        Refer.instance!.OnDataUpdated += OnDataUpdated;
        OnDataUpdated(Refer.instance.currentData);
    }

    // The registry outlives this scene; unsubscribing keeps it from calling a destroyed menu.
    protected override void OnDestroyed()
    {
        if (Refer.instance is { } refer) refer.OnDataUpdated -= OnDataUpdated;
    }

    public void OnDataUpdated(DataSaved data)
    {
        if (currentCointText is not null) currentCointText.text = data.currentCoin.ToString(CultureInfo.InvariantCulture);
        if (currentStarText is not null && Refer.IsLive) currentStarText.text = Refer.instance!.stars.Total.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Continues with the record's current level; a second press before the switch is ignored.</summary>
    public void PlayClick()
    {
        if (playClicked) return;
        if (!Refer.IsLive)
        {
            World.Log.Error("Play was pressed, but there is no registry (Refer) to say which level to start.");
            return;
        }
        playClicked = true;
        StartRoutine(LoadScene(Refer.instance!.currentData.currentLevel));
    }

    public void LoadGame(int targetLevel)
    {
        StartRoutine(LoadScene(targetLevel));
    }

    /// <summary>
    /// Makes <paramref name="targetLevel"/> current (in memory only; the next save stores it) at the
    /// end of this frame and begins loading the game scene, which replaces the menu next frame.
    /// </summary>
    public IEnumerator LoadScene(int targetLevel)
    {
        yield return Wait.EndOfFrame;
        if (Refer.IsLive) Refer.instance!.currentData.currentLevel = targetLevel;
        World.LoadScene(GameSceneIndex);
    }

    /// <summary>
    /// Fills the bar by half the frame time each frame (about two seconds), then starts the menu
    /// music, removes the loading screen and lets the ads controller show its banner.
    /// </summary>
    public IEnumerator Loading()
    {
        loadingScreenObject?.SetActive(true);
        if (loadingSlider is not null) loadingSlider.value = 0f;
        var processing = 0f;
        do
        {
            processing += World.Time.DeltaTime * 0.5f;
            if (loadingSlider is not null) loadingSlider.value = processing;
            yield return Wait.EndOfFrame;
        }
        while (processing < 1f);
        if (SoundManager.instance is { IsAlive: true } sound) sound.PlayEnvironmentSound();
        loadingScreenObject?.SetActive(false);
        if (AdsController.instance is { IsAlive: true } ads) ads.BeginShow();
    }
}
