namespace Sniffpath.Engine.Audio;

/// <summary>
/// A sound held in memory as mono 16-bit PCM at <see cref="SampleRate"/>. A clip may be made from
/// samples at once, or from a length and a renderer that runs the first time the samples are
/// needed (on any thread, once): a run in which nothing plays never renders it.
/// </summary>
public sealed class AudioClip : IAsset
{
    private readonly Lazy<short[]> pcm;
    private Task? rendering;

    /// <summary>A clip of these samples, converted to 16 bits now (full scale is ±1; out of range holds at full scale, NaN is silence).</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        AssetName = name;
        SampleRate = sampleRate;
        Frames = samples.Length;
        var converted = ToPcm(samples);
        pcm = new Lazy<short[]>(converted);
    }

    /// <summary>A clip of these 16-bit samples (kept, not copied).</summary>
    public AudioClip(string name, short[] pcm, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        AssetName = name;
        SampleRate = sampleRate;
        Frames = pcm.Length;
        this.pcm = new Lazy<short[]>(pcm);
    }

    /// <summary>
    /// A clip of <paramref name="frames"/> samples that <paramref name="render"/> makes when they are
    /// first asked for. The renderer must return exactly that many.
    /// </summary>
    public AudioClip(string name, int frames, int sampleRate, Func<short[]> render)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        AssetName = name;
        SampleRate = sampleRate;
        Frames = frames;
        pcm = new Lazy<short[]>(() =>
        {
            var made = render();
            if (made.Length != frames)
                throw new InvalidOperationException($"The clip '{name}' was to have {frames} samples, but its renderer made {made.Length}.");
            return made;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string AssetName { get; }

    public int SampleRate { get; }

    /// <summary>Length in samples, known without rendering.</summary>
    public int Frames { get; }

    public float LengthSeconds => Frames / (float)SampleRate;

    /// <summary>
    /// While this clip sounds, the voices of <see cref="DuckGroup"/> are lowered by
    /// <see cref="DuckDecibels"/> (a jingle over the music).
    /// </summary>
    public string? DuckGroup { get; init; }

    public float DuckDecibels { get; init; }

    /// <summary>The samples; renders them on first use (blocking until a render under way on another thread is done).</summary>
    public short[] Pcm => pcm.Value;

    /// <summary>True once the samples exist: reading <see cref="Pcm"/> will not block.</summary>
    public bool IsRendered => pcm.IsValueCreated;

    /// <summary>True when rendering threw: the clip has no samples and never will.</summary>
    public bool IsBroken => rendering is { IsFaulted: true };

    /// <summary>
    /// Renders the samples on the thread pool if nobody has yet; returns at once. Asking again while
    /// that render runs (or after it failed) starts nothing new.
    /// </summary>
    public Task RenderInBackground()
    {
        if (IsRendered) return Task.CompletedTask;
        lock (pcm)
            return rendering ??= Task.Run(() => _ = pcm.Value);
    }

    /// <summary>The samples as floats in [-1, 1] (a copy, for measuring).</summary>
    public float[] ToFloats()
    {
        var source = Pcm;
        var result = new float[source.Length];
        for (var i = 0; i < source.Length; i++) result[i] = source[i] / (float)short.MaxValue;
        return result;
    }

    /// <summary>One sample to 16 bits: ±1 is full scale, beyond holds at full scale, NaN is silence.</summary>
    public static short ToPcm(float sample) =>
        float.IsNaN(sample) ? (short)0 : (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);

    public static short[] ToPcm(ReadOnlySpan<float> samples)
    {
        var result = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) result[i] = ToPcm(samples[i]);
        return result;
    }

    public override string ToString() => $"AudioClip({AssetName}, {LengthSeconds:0.00}s)";
}
