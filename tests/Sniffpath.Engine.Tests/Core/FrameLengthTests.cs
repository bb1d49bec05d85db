/*
 * Checks how one frame's host time becomes three clock readings. Pausing zeroes game time alone,
 * and a stall of 0.5 s counts as 0.1 s for game and unscaled time but stays 0.5 s in real time.
 * NaN and negative input give zero throughout, while infinity gives 0.1 s, 0.1 s and a real length
 * of 0.
 */
namespace Sniffpath.Engine.Tests.Core;

/// <summary>The clock's three lengths of a frame: game time, unscaled (overlays) and real (what a meter reads).</summary>
public class FrameLengthTests
{
    [Theory]
    [InlineData(1f / 60f, false, 1f / 60f, 1f / 60f, 1f / 60f)]
    [InlineData(1f / 60f, true, 0f, 1f / 60f, 1f / 60f)]
    [InlineData(0.5f, false, 0.1f, 0.1f, 0.5f)]
    [InlineData(0.5f, true, 0f, 0.1f, 0.5f)]
    [InlineData(float.NaN, false, 0f, 0f, 0f)]
    [InlineData(-1f, false, 0f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, false, 0.1f, 0.1f, 0f)]
    public void A_frame_counts_as_game_unscaled_and_real_seconds(float hostSeconds, bool paused, float game, float unscaled, float real)
    {
        using var world = new World();
        if (paused) world.Time.Pause(this);

        world.Frame(hostSeconds);

        Assert.Equal((game, unscaled, real), (world.Time.DeltaTime, world.Time.UnscaledDeltaTime, world.Time.RealDeltaTime));
    }
}
