namespace Sniffpath.Engine.Audio;

/// <summary>
/// A look-ahead peak limiter for the master output: no sample leaves it above
/// <see cref="Threshold"/>. The gain each sample needs is held at its minimum over the look-ahead
/// window, released slowly, and then averaged over the same window; the signal is delayed by the
/// window, so every gain that reaches a sample was already low enough for it and the gain moves in
/// ramps, not steps (no clicks).
/// </summary>
public sealed class PeakLimiter
{
    private readonly float[] delay;
    private readonly float[] needs;
    private readonly float[] held;
    private readonly float release;
    private int at;
    private float releasing = 1f;
    private double heldSum;

    /// <param name="threshold">Highest magnitude let through (full scale is 1).</param>
    /// <param name="lookAhead">Samples of look-ahead, which is also the delay it adds.</param>
    /// <param name="releaseSamples">Time constant, in samples, of the gain's return to 1.</param>
    public PeakLimiter(float threshold = 0.891f, int lookAhead = 64, float releaseSamples = 4410f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(lookAhead);
        Threshold = threshold;
        delay = new float[lookAhead];
        needs = new float[lookAhead];
        held = new float[lookAhead];
        Array.Fill(needs, 1f);
        Array.Fill(held, 1f);
        heldSum = lookAhead;
        release = 1f - MathF.Exp(-1f / releaseSamples);
    }

    public float Threshold { get; }

    /// <summary>Samples by which the output lags the input.</summary>
    public int Latency => delay.Length - 1;

    /// <summary>The gain applied to the last sample out (1 when nothing is being limited).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Limits the samples in place.</summary>
    public void Process(Span<float> samples)
    {
        var n = delay.Length;
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            var magnitude = MathF.Abs(x);
            needs[at] = magnitude > Threshold ? Threshold / magnitude : 1f;
            var lowest = 1f;
            for (var k = 0; k < n; k++) lowest = MathF.Min(lowest, needs[k]);
            releasing = MathF.Min(lowest, releasing + (1f - releasing) * release);
            heldSum += releasing - held[at];
            held[at] = releasing;
            delay[at] = x;
            if (++at == n) at = 0;
            // The oldest sample in the delay line leaves now: it lies inside the window of every
            // gain in the average, so each of them was held low enough for it.
            var gain = (float)(heldSum / n);
            var output = delay[at] * gain;
            Gain = gain;
            samples[i] = Math.Clamp(output, -Threshold, Threshold);
        }
    }
}
