namespace Sniffpath.Game.Platform;

/// <summary>Runs actions on the engine's main thread. <see cref="ExecuteInUpdate"/> may be called from any thread.</summary>
public interface IMainThreadExecutor
{
    /// <summary>Queues <paramref name="action"/> to run on the main thread during the next frame update.</summary>
    void ExecuteInUpdate(Action action);
}
