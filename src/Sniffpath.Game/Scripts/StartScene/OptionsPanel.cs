using Sniffpath.Engine;
using Sniffpath.Engine.UI;
using Sniffpath.Game.Settings;

namespace Sniffpath.Game;

/// <summary>
/// The menu's panel of further settings: reduced motion, large text and the keys for steering and
/// for the main and back actions. A key row, once chosen, waits for the next key tapped and puts
/// its action on it; choosing the row again stops waiting. Every change is stored at once.
/// </summary>
public class OptionsPanel : Component, IFrameStep
{
    public Text? reducedMotionLabel;
    public Text? largeTextLabel;
    public Text? hint;
    /// <summary>One label per key action, in the order left, right, up, down, main, back.</summary>
    public Text[] keyLabels = [];

    public const string IdleHint = "Choose a row, then press a key for it.";

    private KeyAction? waiting;

    /// <summary>The action waiting for its key, if any.</summary>
    public KeyAction? Waiting => waiting;

    private GameSettings Settings => GameSettings.Of(World);

    protected override void OnEnable()
    {
        StopWaiting();
        Refresh();
    }

    protected override void OnDisable() => StopWaiting();

    // A scene load that takes the panel away while a row waits must not leave the keys captured.
    protected override void OnDestroyed() => StopWaiting();

    public void Update()
    {
        if (waiting is not { } action || World.Input.KeyTapped is not { } key) return;
        if (Settings.Record.Keys.Bind(action, key))
        {
            Settings.Save();
            StopWaiting();
        }
        else if (hint is not null) hint.text = $"{key} is kept for the window. Press another key.";
        Refresh();
    }

    public void ReducedMotionClick()
    {
        Settings.Preference.reducedMotion = !Settings.Preference.reducedMotion;
        Settings.Save();
        Refresh();
    }

    public void LargeTextClick()
    {
        Settings.Preference.largeText = !Settings.Preference.largeText;
        Settings.Save();
        Refresh();
    }

    /// <summary>Waits for a key for the action at <paramref name="index"/> (a <see cref="KeyAction"/>); the same row again stops waiting.</summary>
    public void RebindClick(int index)
    {
        if (!Enum.IsDefined((KeyAction)index)) return;
        var action = (KeyAction)index;
        if (waiting == action) StopWaiting();
        else
        {
            waiting = action;
            World.Input.CapturingKey = true;
        }
        Refresh();
    }

    public void ResetKeysClick()
    {
        StopWaiting();
        Settings.Record.Keys.ResetToDefaults();
        Settings.Save();
        Refresh();
    }

    private void StopWaiting()
    {
        waiting = null;
        World.Input.CapturingKey = false;
    }

    /// <summary>Shows every setting's state and every action's keys.</summary>
    public void Refresh()
    {
        var p = Settings.Preference;
        if (reducedMotionLabel is not null) reducedMotionLabel.text = "Reduced motion: " + (p.reducedMotion ? "On" : "Off");
        if (largeTextLabel is not null) largeTextLabel.text = "Large text: " + (p.largeText ? "On" : "Off");
        var keys = Settings.Record.Keys;
        for (var i = 0; i < keyLabels.Length && i < Enum.GetValues<KeyAction>().Length; i++)
        {
            var action = (KeyAction)i;
            keyLabels[i].text = waiting == action ? $"{Describe(action)}: press a key" : $"{Describe(action)}: {string.Join(", ", keys[action])}";
        }
        if (hint is not null) hint.text = waiting is { } w ? $"Press a key for {Describe(w).ToLowerInvariant()}, or choose the row again." : IdleHint;
    }

    public static string Describe(KeyAction action) => action switch
    {
        KeyAction.Left => "Steer left",
        KeyAction.Right => "Steer right",
        KeyAction.Up => "Steer up",
        KeyAction.Down => "Steer down",
        KeyAction.Main => "Main button",
        _ => "Back",
    };
}
