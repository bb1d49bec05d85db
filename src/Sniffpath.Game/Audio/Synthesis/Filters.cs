using System.Runtime.CompilerServices;

namespace Sniffpath.Game.Audio.Synthesis;

/// <summary>One-pole low-pass (6 dB per octave); high-pass is the input minus it.</summary>
internal struct OnePole
{
    private float a;
    private float y;

    public void SetCutoff(float hz, int sampleRate)
    {
        var w = 2f * MathF.PI * Math.Min(hz, 0.45f * sampleRate) / sampleRate;
        a = 1f - MathF.Exp(-w);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) => y += a * (x - y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x) => x - Low(x);
}

/// <summary>
/// State-variable filter in the trapezoidal form: stays stable at any cutoff below Nyquist, which
/// matters for the sweeping formants of the growl and the noise bands of the drums.
/// </summary>
internal struct Svf
{
    private float k, a1, a2, a3;
    private float ic1, ic2;

    public Svf(float hz, float q, int sampleRate) : this() => Set(hz, q, sampleRate);

    public void Set(float hz, float q, int sampleRate)
    {
        var g = MathF.Tan(MathF.PI * Math.Min(hz, 0.45f * sampleRate) / sampleRate);
        k = 1f / q;
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>Filters one sample; returns the band-pass output and gives low- and high-pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x, out float low, out float high)
    {
        var v3 = x - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        low = v2;
        high = x - k * v1 - v2;
        return v1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Band(float x) => Process(x, out _, out _);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x)
    {
        Process(x, out var low, out _);
        return low;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x)
    {
        Process(x, out _, out var high);
        return high;
    }
}
