using Sniffpath.Engine;

namespace Sniffpath.Game.Platform;

/// <summary>Runs actions on the engine's main thread. <see cref="ExecuteInUpdate"/> may be called from any thread.</summary>
public interface IMainThreadExecutor
{
    /// <summary>Queues <paramref name="action"/> to run on the main thread during the next frame update.</summary>
    void ExecuteInUpdate(Action action);
}

/// <summary>
/// The main-thread executor an ad service hands out: the world's own queue, which the world runs
/// every frame, so callbacks reach the main thread whichever ad components are placed.
/// </summary>
public sealed class WorldMainThread(World world) : IMainThreadExecutor
{
    public void ExecuteInUpdate(Action action) => world.MainThread.Post(action);
}
