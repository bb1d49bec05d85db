namespace Sniffpath.Game.Platform;

/// <summary>How the house network hands its callbacks back: after a delay, on some thread.</summary>
public interface IAdCallbackDelivery
{
    void Post(Action callback, TimeSpan delay);
}

/// <summary>Runs every callback at once on the calling thread, ignoring the delay (tests that want no threads).</summary>
public sealed class ImmediateDelivery : IAdCallbackDelivery
{
    public void Post(Action callback, TimeSpan delay) => callback();
}
