using System.Runtime.CompilerServices;

namespace Sniffpath.Game.Audio.Synthesis;

/// <summary>
/// One cycle of a waveform built from a few harmonics (band-limited, so high notes do not alias),
/// read with linear interpolation. Phase is in cycles; any real phase works.
/// </summary>
internal sealed class Wavetable
{
    private const int Size = 2048;
    private readonly float[] table = new float[Size + 1];

    public static readonly Wavetable Sine = FromHarmonics([1f]);

    /// <summary>Odd harmonics falling off a little faster than a square: hollow, clarinet-like.</summary>
    public static readonly Wavetable SoftSquare = FromHarmonics([1f, 0, 0.30f, 0, 0.16f, 0, 0.09f, 0, 0.05f]);

    /// <summary>Ten harmonics at 1/n: a mellow saw for bass and pads.</summary>
    public static readonly Wavetable Saw = FromHarmonics(Enumerable.Range(1, 10).Select(n => 1f / n).ToArray());

    /// <summary>Forty harmonics at 1/n: a buzzy saw for low growls (only used well below 300 Hz).</summary>
    public static readonly Wavetable RichSaw = FromHarmonics(Enumerable.Range(1, 40).Select(n => 1f / n).ToArray());

    /// <summary>Drawbar-like mix of the first harmonics: a soft organ.</summary>
    public static readonly Wavetable Organ = FromHarmonics([1f, 0.5f, 0.3f, 0.22f, 0, 0.1f]);

    /// <summary>Mostly fundamental with a breath of overtones: a flute or whistle.</summary>
    public static readonly Wavetable Flute = FromHarmonics([1f, 0.3f, 0.14f, 0.07f, 0.04f, 0.025f]);

    public static Wavetable FromHarmonics(float[] amplitudes)
    {
        var w = new Wavetable();
        for (var i = 0; i <= Size; i++)
        {
            double sum = 0;
            for (var h = 0; h < amplitudes.Length; h++)
                if (amplitudes[h] != 0) sum += amplitudes[h] * Math.Sin(2 * Math.PI * (h + 1) * i / Size);
            w.table[i] = (float)sum;
        }
        var peak = w.table.Max(MathF.Abs);
        for (var i = 0; i <= Size; i++) w.table[i] /= peak;
        return w;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float At(float phase)
    {
        var p = phase * Size;
        var floor = MathF.Floor(p);
        var frac = p - floor;
        var i = (int)floor & (Size - 1);
        var a = table[i];
        return a + (table[i + 1] - a) * frac;
    }
}
