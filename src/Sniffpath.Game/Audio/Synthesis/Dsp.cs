using System.Runtime.CompilerServices;

namespace Sniffpath.Game.Audio.Synthesis;

/// <summary>Small helpers on float sample buffers.</summary>
internal static class Dsp
{
    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static int Samples(float seconds, int sampleRate) => (int)MathF.Round(seconds * sampleRate);

    /// <summary>
    /// Adds <paramref name="sound"/> into <paramref name="buffer"/> from <paramref name="start"/>,
    /// wrapping past the end to the start: on a loop, a tail that rings over the loop point
    /// sounds at the loop's beginning, so the loop joins without a click.
    /// </summary>
    public static void MixWrapped(float[] buffer, ReadOnlySpan<float> sound, int start, float gain)
    {
        start %= buffer.Length;
        Mix(buffer.AsSpan(start), buffer.AsSpan(0, start), sound, gain);
    }

    /// <summary>Adds a sound into a one-shot buffer; whatever would fall past its end is dropped.</summary>
    public static void Mix(float[] buffer, ReadOnlySpan<float> sound, int start, float gain) =>
        Mix(buffer.AsSpan(start), default, sound, gain);

    /// <summary>Adds a sound into <paramref name="head"/> and, where it runs on past it, into <paramref name="rest"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(Span<float> head, Span<float> rest, ReadOnlySpan<float> sound, float gain)
    {
        var first = Math.Min(sound.Length, head.Length);
        for (var i = 0; i < first; i++) head[i] += sound[i] * gain;
        var second = Math.Min(sound.Length - first, rest.Length);
        for (var i = 0; i < second; i++) rest[i] += sound[first + i] * gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(float[] buffer)
    {
        var peak = 0f;
        foreach (var s in buffer) peak = Math.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Normalize(float[] buffer, float peak)
    {
        var current = Peak(buffer);
        if (current <= 0f) return buffer;
        var scale = peak / current;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= scale;
        return buffer;
    }

    /// <summary>Short linear fades at both ends of a one-shot so it neither starts nor stops with a click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FadeEnds(float[] buffer, int sampleRate, float fadeIn = 0.001f, float fadeOut = 0.01f)
    {
        var inCount = Math.Min(buffer.Length, Samples(fadeIn, sampleRate));
        for (var i = 0; i < inCount; i++) buffer[i] *= (float)i / inCount;
        var outCount = Math.Min(buffer.Length, Samples(fadeOut, sampleRate));
        for (var i = 0; i < outCount; i++) buffer[buffer.Length - 1 - i] *= (float)i / outCount;
        return buffer;
    }

    /// <summary>
    /// Feedback echo on a loop, in place, as the loop's steady state: the echoes of its last notes
    /// sound again at its start. The loop is run once through a delay line; then the delay line
    /// rings on with no input, round the loop from its start, until it has died away. The echo is
    /// linear, so that ringing is exactly what the previous passes of the loop add.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LoopEcho(float[] buffer, int delay, float feedback, float damping)
    {
        var n = buffer.Length;
        if (delay <= 0 || delay >= n) return;
        var line = new float[delay];
        var lp = 0f;
        var r = 0;
        for (var i = 0; i < n; i++)
        {
            lp += damping * (line[r] - lp);
            var y = buffer[i] + feedback * lp;
            line[r] = y;
            buffer[i] = y;
            if (++r == delay) r = 0;
        }
        var w = 0;
        var loud = 1f;
        while (loud > 1e-7f)
        {
            loud = 0f;
            for (var k = 0; k < delay; k++)
            {
                lp += damping * (line[r] - lp);
                var y = feedback * lp;
                line[r] = y;
                buffer[w] += y;
                loud = Math.Max(loud, MathF.Abs(y));
                if (++r == delay) r = 0;
                if (++w == n) w = 0;
            }
        }
    }

    /// <summary>
    /// Holds a one-shot's peaks at <paramref name="ceiling"/> with the master limiter's kind of
    /// look-ahead gain, in place and in time (the limiter's lag is taken out).
    /// </summary>
    public static void Limit(float[] buffer, float ceiling, int sampleRate)
    {
        var limiter = new Sniffpath.Engine.Audio.PeakLimiter(ceiling, Math.Max(1, sampleRate / 700), 0.05f * sampleRate);
        var padded = new float[buffer.Length + limiter.Latency];
        buffer.CopyTo(padded, 0);
        limiter.Process(padded);
        padded.AsSpan(limiter.Latency).CopyTo(buffer);
    }

    /// <summary>Gentle saturation for drum bodies: roughly linear near zero, never above 1.</summary>
    public static float SoftClip(float x) => MathF.Tanh(x);
}
