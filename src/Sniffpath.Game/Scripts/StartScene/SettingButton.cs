using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;
using Sniffpath.Engine.UI;
using Sniffpath.Game.Settings;

namespace Sniffpath.Game;

/// <summary>
/// The settings button: folds its three toggles (music, sound, vibration) out to the places they
/// were designed at and back in to its own origin, and switches the settings the toggles stand for.
/// The music and sound toggles are the only writers of the mixer's "Music" and "Sound" values.
/// </summary>
public class SettingButton : Component
{
    public const float FoldSeconds = 0.5f;
    public const float VolumeOn = 0f;
    public const float VolumeOff = -80f;

    public Image? soundButton;
    public Image? musicButton;
    public Image? vibrationButton;
    public Sprite? soundOn;
    public Sprite? soundOff;
    public Sprite? musicOn;
    public Sprite? musicOff;
    public Sprite? vibrationOn;
    public Sprite? vibrationOff;
    public Vector3[] targetPosition = new Vector3[3];
    public SceneObject[] settingButton = [];
    public bool isShowing;

    // The fold tween of each toggle that is still running, so a reversed fold can end it.
    private Tween?[] folds = [];

    protected override void OnStart()
    {
        if (targetPosition.Length < settingButton.Length) Array.Resize(ref targetPosition, settingButton.Length);
        folds = new Tween?[settingButton.Length];
        for (var i = 0; i < settingButton.Length; i++)
        {
            var toggle = settingButton[i];
            targetPosition[i] = toggle.Transform.LocalPosition;
            toggle.Transform.LocalPosition = Vector3.Zero;
            toggle.SetActive(false);
        }
        UpdateSetting();
        isShowing = false;
    }

    /// <summary>
    /// Folds the toggles in (each is deactivated when its own tween ends) or out. A click during a
    /// fold reverses it from wherever the toggles are: the earlier tween is ended without its
    /// completion, so a reversed fold-in never hides a toggle that is folding out again.
    /// </summary>
    public void SettingClick()
    {
        if (folds.Length < settingButton.Length) Array.Resize(ref folds, settingButton.Length);
        if (targetPosition.Length < settingButton.Length) Array.Resize(ref targetPosition, settingButton.Length);
        for (var i = 0; i < settingButton.Length; i++)
        {
            var toggle = settingButton[i];
            folds[i]?.Kill();
            if (isShowing)
            {
                folds[i] = World.Tweens.MoveLocalTo(toggle.Transform, Vector3.Zero, FoldSeconds)
                    .OnComplete(() => toggle.SetActive(false));
            }
            else
            {
                toggle.SetActive(true);
                folds[i] = World.Tweens.MoveLocalTo(toggle.Transform, targetPosition[i], FoldSeconds);
            }
        }
        isShowing = !isShowing;
    }

    public void MusicChangeClick()
    {
        if (Settings() is not { } settings) return;
        settings.music = !settings.music;
        Refer.instance!.audioMixer?.SetFloat("Music", settings.music ? VolumeOn : VolumeOff);
        UpdateSetting();
        Remember();
    }

    public void SoundChangeClick()
    {
        if (Settings() is not { } settings) return;
        settings.sounds = !settings.sounds;
        Refer.instance!.audioMixer?.SetFloat("Sound", settings.sounds ? VolumeOn : VolumeOff);
        UpdateSetting();
        Remember();
    }

    public void VibrationChangeClick()
    {
        if (Settings() is not { } settings) return;
        settings.vibration = !settings.vibration;
        UpdateSetting();
        Remember();
    }

    public void UpdateSetting()
    {
        if (Settings() is not { } settings) return;
        if (musicButton is not null) musicButton.sprite = settings.music ? musicOn : musicOff;
        if (soundButton is not null) soundButton.sprite = settings.sounds ? soundOn : soundOff;
        if (vibrationButton is not null) vibrationButton.sprite = settings.vibration ? vibrationOn : vibrationOff;
    }

    /// <summary>Stores the toggles, so the next run starts with them as they are now.</summary>
    private void Remember()
    {
        var settings = GameSettings.Of(World);
        if (ReferenceEquals(settings.Preference, Refer.instance!.currentSettings)) settings.Save();
    }

    private static Preference? Settings() => Refer.IsLive ? Refer.instance!.currentSettings : null;
}
