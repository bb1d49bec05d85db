namespace Sniffpath.Game.Audio;

/// <summary>
/// Programme loudness of a mono signal in LUFS, measured the broadcast way: K-weighting (a high
/// shelf for the head's effect and a low cut), mean square over 400 ms blocks every 100 ms, an
/// absolute gate at -70 LUFS and a relative gate 10 LU under the ungated mean. A sound shorter
/// than one block is measured as one block of its own length.
/// </summary>
public static class Loudness
{
    public const double AbsoluteGate = -70;
    public const double RelativeGate = -10;

    /// <summary>Integrated loudness in LUFS; <see cref="double.NegativeInfinity"/> for silence.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (samples.Length == 0) return double.NegativeInfinity;
        // The weighted signal is summed in 100 ms hops as it is made; a block is four hops.
        var shelf = Shelf(sampleRate);
        var lowCut = LowCut(sampleRate);
        var hop = (int)(0.1 * sampleRate);
        var hops = new double[(samples.Length + hop - 1) / hop];
        for (var i = 0; i < samples.Length; i++)
        {
            var y = lowCut.Next(shelf.Next(samples[i]));
            hops[i / hop] += y * y;
        }
        var powers = new List<double>();
        const int hopsPerBlock = 4;
        if (samples.Length <= hopsPerBlock * hop) powers.Add(hops.Sum() / samples.Length);
        else
            for (var start = 0; (start + hopsPerBlock) * hop <= samples.Length; start++)
            {
                double sum = 0;
                for (var k = 0; k < hopsPerBlock; k++) sum += hops[start + k];
                powers.Add(sum / (hopsPerBlock * hop));
            }

        var loud = powers.Where(p => ToLufs(p) > AbsoluteGate).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        var relative = ToLufs(loud.Average()) + RelativeGate;
        var gated = loud.Where(p => ToLufs(p) > relative).ToList();
        return ToLufs(gated.Average());
    }

    public static double Integrated(float[] samples, int sampleRate) => Integrated(samples.AsSpan(), sampleRate);

    private static double ToLufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);

    private static Biquad Shelf(int sampleRate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        var k = Math.Tan(Math.PI * f0 / sampleRate);
        var vh = Math.Pow(10, gainDb / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private static Biquad LowCut(int sampleRate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        var k = Math.Tan(Math.PI * f0 / sampleRate);
        var a0 = 1 + k / q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double x1, x2, y1, y2;

        public double Next(double x)
        {
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
