using System.Numerics;

namespace Sniffpath.Game.Tests.Audio;

/// <summary>Measurements on sample buffers that tell music from noise: loudness envelope, spectrum, pitch classes.</summary>
internal static class SignalAnalysis
{
    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }

    /// <summary>Loudness (RMS) in consecutive windows of <paramref name="window"/> samples.</summary>
    public static double[] Envelope(float[] s, int window)
    {
        var e = new double[s.Length / window];
        for (var i = 0; i < e.Length; i++) e[i] = Rms(s.AsSpan(i * window, window));
        return e;
    }

    /// <summary>Onset strength: how much the loudness rises from one window to the next (falls count as zero).</summary>
    public static double[] Onsets(double[] envelope)
    {
        var o = new double[envelope.Length];
        for (var i = 1; i < o.Length; i++) o[i] = Math.Max(0, envelope[i] - envelope[i - 1]);
        return o;
    }

    /// <summary>Normalized autocorrelation of a sequence (mean removed) at <paramref name="lag"/>, treating it as periodic.</summary>
    public static double Autocorrelation(double[] x, int lag)
    {
        var mean = x.Average();
        double num = 0, den = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var a = x[i] - mean;
            num += a * (x[(i + lag) % x.Length] - mean);
            den += a * a;
        }
        return den == 0 ? 0 : num / den;
    }

    /// <summary>Power spectrum averaged over Hann-windowed frames of <paramref name="size"/> samples (a power of two).</summary>
    public static double[] AverageSpectrum(float[] s, int size)
    {
        var power = new double[size / 2];
        var frame = new Complex[size];
        var frames = 0;
        for (var start = 0; start + size <= s.Length; start += size)
        {
            for (var i = 0; i < size; i++)
                frame[i] = s[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size));
            Fft(frame);
            for (var k = 0; k < power.Length; k++) power[k] += frame[k].Magnitude * frame[k].Magnitude;
            frames++;
        }
        for (var k = 0; k < power.Length; k++) power[k] /= Math.Max(1, frames);
        return power;
    }

    /// <summary>Geometric over arithmetic mean of the power between two frequencies: near 1 for white noise, near 0 for tones.</summary>
    public static double SpectralFlatness(double[] power, int sampleRate, double fromHz, double toHz)
    {
        var size = power.Length * 2;
        var lo = (int)(fromHz * size / sampleRate);
        var hi = Math.Min(power.Length - 1, (int)(toHz * size / sampleRate));
        double logSum = 0, sum = 0;
        for (var k = lo; k <= hi; k++)
        {
            logSum += Math.Log(power[k] + 1e-20);
            sum += power[k];
        }
        var n = hi - lo + 1;
        return Math.Exp(logSum / n) / (sum / n);
    }

    /// <summary>Share of the spectral power between two frequencies that falls on each of the twelve pitch classes (0 = C).</summary>
    public static double[] Chroma(double[] power, int sampleRate, double fromHz, double toHz)
    {
        var size = power.Length * 2;
        var chroma = new double[12];
        for (var k = 1; k < power.Length; k++)
        {
            var hz = (double)k * sampleRate / size;
            if (hz < fromHz || hz > toHz) continue;
            var midi = 69 + 12 * Math.Log2(hz / 440);
            chroma[((int)Math.Round(midi) % 12 + 12) % 12] += power[k];
        }
        var total = chroma.Sum();
        for (var i = 0; i < 12; i++) chroma[i] /= total;
        return chroma;
    }

    public static double SpectralCentroid(double[] power, int sampleRate)
    {
        var size = power.Length * 2;
        double weighted = 0, total = 0;
        for (var k = 0; k < power.Length; k++)
        {
            weighted += power[k] * k * sampleRate / size;
            total += power[k];
        }
        return weighted / total;
    }

    /// <summary>
    /// For each bar of a loop (bars of <paramref name="barSamples"/>, which may be fractional), the
    /// smallest energy of its difference from any earlier bar, relative to its own energy: near 0
    /// for a bar that is a verbatim repeat, about 1 or more for new material.
    /// </summary>
    public static double[] BarNovelty(float[] s, double barSamples)
    {
        var bars = (int)Math.Round(s.Length / barSamples);
        var starts = Enumerable.Range(0, bars + 1).Select(b => (int)Math.Round(b * barSamples)).ToArray();
        var length = starts.Zip(starts.Skip(1), (a, b) => b - a).Min();
        var novelty = new double[bars];
        for (var b = 0; b < bars; b++)
        {
            var x = s.AsSpan(starts[b], length);
            double own = 0;
            foreach (var v in x) own += v * v;
            var best = double.PositiveInfinity;
            for (var a = 0; a < b; a++)
            {
                var y = s.AsSpan(starts[a], length);
                double diff = 0;
                for (var i = 0; i < length; i++)
                {
                    var d = x[i] - y[i];
                    diff += d * d;
                }
                best = Math.Min(best, diff / Math.Max(own, 1e-12));
            }
            novelty[b] = best;
        }
        return novelty;
    }

    private static void Fft(Complex[] a)
    {
        var n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (var i = 0; i < n; i += len)
            {
                var wk = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }
}
