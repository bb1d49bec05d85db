namespace Sniffpath.Game.Audio.Synthesis;

/// <summary>
/// SplitMix64: a tiny seeded generator for noise and musical choices, so every clip comes out
/// bit for bit the same on every run (System.Random's sequence is not promised across versions).
/// </summary>
internal sealed class Rng(ulong seed)
{
    private ulong state = seed;

    public ulong Next()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Float() => (Next() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public float Signed() => Float() * 2f - 1f;

    /// <summary>Uniform in [0, n).</summary>
    public int Int(int n) => (int)((Next() >> 33) % (ulong)n);

    public bool Chance(float p) => Float() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(items.Count)];
}
