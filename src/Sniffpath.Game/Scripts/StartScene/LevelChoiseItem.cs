using System.Globalization;
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game;

/// <summary>
/// One button of the level selection. It takes its look once, when the panel spawns it, and does
/// not follow later changes of the save record (the panel is rebuilt at every opening).
/// </summary>
public class LevelChoiseItem : Component, IFrameStep
{
    public const float GrowSeconds = 0.1f;

    /// <summary>How long a locked button shakes when it is pressed, and how far (canvas units).</summary>
    public const float ShakeSeconds = 0.35f, ShakeDistance = 10f;

    public int levelndex;
    public Text? lvText;
    public Sprite? unlocked;
    public Sprite? locked;
    public Sprite? current;
    public SceneObject? lockedd;
    /// <summary>The row of the level's best stars, shown on levels that can be played.</summary>
    public SceneObject? starRow;
    public Image[] starImages = [];
    public Color starOn = new(255, 213, 79);
    public Color starOff = new(0, 0, 0, 102);
    private bool avaiable;
    private float shaking;
    private Vector3 rest;

    /// <summary>True while a locked button answers a press with a shake.</summary>
    public bool IsShaking => shaking > 0f;

    /// <summary>The best stars this button shows (0 for a locked level).</summary>
    public int BestStars { get; private set; }

    public void InitButton(int _levelndex)
    {
        var data = Refer.IsLive ? Refer.instance!.currentData : new DataSaved();
        var image = GetComponent<Image>();
        if (data.unlockedLevels < _levelndex)
        {
            if (image is not null) image.sprite = locked;
            lvText?.SceneObject.SetActive(false);
            lockedd?.SetActive(true);
        }
        else
        {
            if (image is not null) image.sprite = unlocked;
            avaiable = true;
        }
        if (_levelndex == data.currentLevel && image is not null) image.sprite = current;
        // The keyboard and gamepad focus opens the panel on the current level.
        if (GetComponent<Button>() is { } button) button.isDefault = _levelndex == data.currentLevel;
        ShowStars(avaiable ? BestOf(_levelndex) : 0, avaiable);
        levelndex = _levelndex;
        Transform.LocalScale = Vector3.Zero;
        World.Tweens.ScaleTo(Transform, Vector3.One, GrowSeconds);
        if (lvText is not null) lvText.text = (_levelndex + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void Update()
    {
        if (shaking <= 0f) return;
        // Real seconds: the menu's answer does not wait for game time.
        shaking = MathF.Max(0f, shaking - World.Time.UnscaledDeltaTime);
        var u = 1f - shaking / ShakeSeconds;
        Transform.LocalPosition = rest + new Vector3(MathF.Sin(u * MathF.PI * 6f) * ShakeDistance * (1f - u), 0, 0);
        if (shaking <= 0f) Transform.LocalPosition = rest;
    }

    private static int BestOf(int index)
    {
        if (!Refer.IsLive) return 0;
        var refer = Refer.instance!;
        return index >= 0 && index < refer.levels.Length && refer.levels[index] is { } level ? refer.stars.BestOf(level.Name) : 0;
    }

    private void ShowStars(int best, bool visible)
    {
        BestStars = best;
        starRow?.SetActive(visible);
        for (var i = 0; i < starImages.Length; i++)
            if (starImages[i] is { } star) star.color = i < best ? starOn : starOff;
    }

    /// <summary>
    /// Closes the panel at once (which destroys this button too) and lets the menu controller, which
    /// outlives the buttons, switch to the game scene with this level current.
    /// </summary>
    public void Click()
    {
        if (!avaiable)
        {
            // A locked level says no: a shake and a lock sound.
            if (shaking <= 0f) rest = Transform.LocalPosition;
            shaking = ShakeSeconds;
            if (Refer.IsLive) Refer.instance!.PlayLockedSound();
            return;
        }
        World.FindFirst<LevelPanel>()?.SceneObject.SetActive(false);
        if (MainSceneUI.instance is { IsAlive: true } menu) menu.StartRoutine(menu.LoadScene(levelndex));
        else World.Log.Error("A level button was pressed, but the menu has no MainSceneUI to load the game.");
    }
}
