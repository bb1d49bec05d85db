namespace Sniffpath.Engine;

/// <summary>Whether the app is in front of the player. The names are what the ad status lines print.</summary>
public enum AppState
{
    Background,
    Foreground,
}

public sealed partial class World
{
    private readonly object appStateGate = new();
    private AppState appState = AppState.Foreground;

    /// <summary>Raised when the app goes to the background or comes back, on the thread that reported it; only on a change.</summary>
    /// <remarks>The game's pause and every ad service listen here; nothing else needs to know how the host tells.</remarks>
    public event Action<AppState>? AppStateChanged;

    /// <summary>Where the app is now, as the host last reported; a world starts in the foreground.</summary>
    public AppState AppState
    {
        get { lock (appStateGate) return appState; }
    }

    /// <summary>
    /// The host tells that the app went to the background or came back (on the desktop, the window
    /// lost or got focus). A report of the state the app is already in changes nothing. Any thread:
    /// reports are taken one at a time, so listeners hear the changes in the order they were made.
    /// </summary>
    public void ReportAppState(AppState state)
    {
        lock (appStateGate)
        {
            if (state == appState) return;
            appState = state;
            AppStateChanged?.Invoke(state);
        }
    }
}
