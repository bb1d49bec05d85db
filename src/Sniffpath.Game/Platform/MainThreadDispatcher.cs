using Sniffpath.Engine;

namespace Sniffpath.Game.Platform;

/// <summary>
/// Runs the ad service's main-thread queue once per frame, in the frame steps. Sits on the ads
/// controller's object, so it survives scene loads with it.
/// </summary>
public sealed class MainThreadDispatcher : Component, IFrameStep
{
    public void Update()
    {
        if (World.GetService<IAdService>()?.MainThread is MainThreadQueue queue) queue.RunPending();
    }
}
