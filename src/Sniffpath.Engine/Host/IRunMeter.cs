namespace Sniffpath.Engine.Host;

/// <summary>
/// Listens to a window run for measuring (benchmarks keep timings and memory figures); the game
/// itself never sets one. Called on the main thread.
/// </summary>
public interface IRunMeter
{
    /// <summary>The art has been baked into textures, taking <paramref name="seconds"/>.</summary>
    void ArtBaked(double seconds);

    /// <summary>
    /// Frame <paramref name="frame"/> (the first is 1) has been presented. It took
    /// <paramref name="milliseconds"/> since the previous one (the first: since its own start),
    /// <paramref name="secondsSinceOpen"/> after the window began to open.
    /// </summary>
    void FramePresented(int frame, double milliseconds, double secondsSinceOpen);

    /// <summary>The run is ending, before anything is closed.</summary>
    void Closing();
}
