using System.Globalization;
using Sniffpath.Engine;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game.Platform;

/// <summary>
/// Runs one full-screen house overlay (an ad, a banner's landing card or the inspector): counts
/// real time (the game behind it is paused), grants a reward when it is due, unlocks the close button after its countdown, and
/// on close takes the overlay down and tells the network. Built by <see cref="HouseAdWidgets"/>.
/// </summary>
public sealed class HouseAdOverlay : Component, IFrameStep
{
    private bool rewardGiven;
    private bool closed;

    internal float CloseAfterSeconds { get; set; }

    /// <summary>Seconds on screen that earn the reward; null for formats without a reward.</summary>
    internal float? RewardAfterSeconds { get; set; }

    internal Button? CloseButton { get; set; }

    internal Text? Countdown { get; set; }

    /// <summary>Told when the player clicks the card (main thread).</summary>
    internal Action? Clicked { get; set; }

    /// <summary>Told once when the reward has been earned (main thread).</summary>
    internal Action? RewardDue { get; set; }

    /// <summary>Told once when the overlay closes (main thread).</summary>
    internal Action? Closed { get; set; }

    /// <summary>Seconds the overlay has been on screen.</summary>
    public float Elapsed { get; private set; }

    public bool CanClose => CloseButton is { interactable: true };

    public bool RewardGiven => rewardGiven;

    // The game behind a full-screen card stands still, as an app does under a real ad; the card
    // itself counts real time.
    protected override void OnEnable() => World.Time.Pause(this);

    protected override void OnDisable() => World.Time.Resume(this);

    protected override void OnDestroyed() => World.Time.Resume(this);

    public void Update()
    {
        Elapsed += World.Time.UnscaledDeltaTime;
        if (RewardAfterSeconds is { } due && !rewardGiven && Elapsed >= due)
        {
            rewardGiven = true;
            RewardDue?.Invoke();
        }
        if (CloseButton is not null && Elapsed >= CloseAfterSeconds) CloseButton.interactable = true;
        RefreshCountdown();
    }

    internal void RefreshCountdown()
    {
        if (Countdown is null) return;
        if (RewardAfterSeconds is { } due)
            Countdown.text = rewardGiven ? "Reward earned!" : $"Reward in {SecondsLeft(due)} s";
        else
            Countdown.text = Elapsed >= CloseAfterSeconds ? "" : $"You can close this in {SecondsLeft(CloseAfterSeconds)} s";
    }

    private string SecondsLeft(float until) =>
        ((int)MathF.Ceiling(MathF.Max(0f, until - Elapsed))).ToString(CultureInfo.InvariantCulture);

    internal void OnCardClicked() => Clicked?.Invoke();

    /// <summary>The close button's action: the overlay goes at the end of the frame and the network hears of it now.</summary>
    internal void Close()
    {
        if (closed) return;
        closed = true;
        World.Destroy(SceneObject);
        Closed?.Invoke();
    }
}
