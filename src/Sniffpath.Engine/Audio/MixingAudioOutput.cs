namespace Sniffpath.Engine.Audio;

/// <summary>
/// Mixes the world's sources in software into one mono stream, for a device to pull from.
/// Looping voices wrap sample for sample (no gap, whatever the clip's length); stops, pauses,
/// track changes, a source that goes with its scene and every volume change (the mixer's mute
/// included) are short gain ramps instead of cuts; a clip that ducks a group lowers that group
/// while it sounds; a peak limiter sits on the master, so overlaps never clip.
/// <para>
/// The <see cref="IAudioOutput"/> calls and <see cref="Update"/> come from the main thread;
/// <see cref="Render(Span{short})"/> may run on the device's thread. One lock keeps them apart;
/// nothing inside it waits on anything else.
/// </para>
/// </summary>
public sealed class MixingAudioOutput : IAudioOutput
{
    /// <summary>Fade-in of a source's clip started from its beginning: just enough to start without a click.</summary>
    public const float StartFadeSeconds = 0.01f;

    public const float ResumeFadeSeconds = 0.05f;

    public const float PauseFadeSeconds = 0.08f;

    /// <summary>Fade-out of a stopped voice: a stop, a track replaced by the next, a source gone with its scene.</summary>
    public const float StopFadeSeconds = 0.2f;

    /// <summary>Ramp of a change in volume as heard (a source's volume, the mixer's "Music" or "Sound" going to -80 dB and back).</summary>
    public const float VolumeFadeSeconds = 0.15f;

    public const float DuckInSeconds = 0.08f;

    public const float DuckOutSeconds = 0.4f;

    /// <summary>At most this many voices sound at once; a further one-shot replaces the oldest one-shot.</summary>
    public const int MaxVoices = 48;

    private readonly object gate = new();
    private readonly List<Voice> voices = new();
    private readonly Dictionary<AudioSource, Voice> sourceVoices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Duck> ducks = new(StringComparer.Ordinal);
    private readonly PeakLimiter limiter;
    private float[] mix = [];
    private long serial;

    public MixingAudioOutput(int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        limiter = new PeakLimiter(lookAhead: Math.Max(1, sampleRate / 700), releaseSamples: 0.1f * sampleRate);
    }

    public int SampleRate { get; }

    /// <summary>Samples by which the output lags what the voices play (the limiter's look-ahead).</summary>
    public int Latency => limiter.Latency;

    public float LimiterThreshold => limiter.Threshold;

    public int ActiveVoices
    {
        get { lock (gate) return voices.Count; }
    }

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        lock (gate)
        {
            FadeOutSourceVoice(source, StopFadeSeconds);
            var v = Add(clip, source, oneShot: false, loop: loop, scale: 1f);
            if (v is null) return;
            v.Gain = 0f;
            v.FadeTo(v.Held ? 0f : Heard(source, 1f), StartFadeSeconds, SampleRate);
            sourceVoices[source] = v;
        }
    }

    public void Pause(AudioSource source)
    {
        lock (gate)
        {
            if (!sourceVoices.TryGetValue(source, out var v) || v.State != VoiceState.Playing) return;
            v.State = VoiceState.Pausing;
            v.FadeTo(0f, PauseFadeSeconds, SampleRate);
        }
    }

    public void Resume(AudioSource source)
    {
        lock (gate)
        {
            if (!sourceVoices.TryGetValue(source, out var v) || v.State is not (VoiceState.Pausing or VoiceState.Paused)) return;
            v.State = VoiceState.Playing;
            v.FadeTo(v.Held ? 0f : Heard(source, 1f), ResumeFadeSeconds, SampleRate);
        }
    }

    public void Stop(AudioSource source)
    {
        lock (gate) FadeOutSourceVoice(source, StopFadeSeconds);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        lock (gate)
        {
            var v = Add(clip, source, oneShot: true, loop: false, scale: volumeScale);
            if (v is not null) v.Gain = v.Target = v.Held ? 0f : Heard(source, volumeScale);
        }
    }

    /// <summary>
    /// Once per frame on the main thread: every voice follows its source's volume as heard (own
    /// volume times its mixer group), the voices of sources that are gone fade out, and while a
    /// source's world is paused its voices fade out and hold where they are.
    /// </summary>
    public void Update()
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.Owner is not { } owner || v.State is VoiceState.Stopping) continue;
                if (!owner.IsAlive)
                {
                    if (v.OneShot) v.Owner = null; // a one-shot sounds out at its last volume
                    else
                    {
                        sourceVoices.Remove(owner);
                        v.Stop(StopFadeSeconds, SampleRate);
                    }
                    continue;
                }
                // A game that waits (the window in the background, a full-screen ad) holds its sounds.
                var held = owner.World.Time.IsPaused;
                if (held != v.Held)
                {
                    v.Held = held;
                    if (v.State == VoiceState.Playing)
                        v.FadeTo(held ? 0f : Heard(owner, v.Scale), held ? PauseFadeSeconds : ResumeFadeSeconds, SampleRate);
                }
                else if (v.State == VoiceState.Playing && !held) v.FadeTo(Heard(owner, v.Scale), VolumeFadeSeconds, SampleRate);
            }
        }
    }

    /// <summary>Mixes the next <paramref name="output"/>.Length samples as 16-bit PCM.</summary>
    public void Render(Span<short> output)
    {
        lock (gate)
        {
            var buffer = Mix(output.Length);
            for (var i = 0; i < output.Length; i++) output[i] = (short)MathF.Round(buffer[i] * short.MaxValue);
        }
    }

    /// <summary>Mixes the next <paramref name="output"/>.Length samples as floats (full scale 1).</summary>
    public void Render(Span<float> output)
    {
        lock (gate) Mix(output.Length).CopyTo(output);
    }

    private Span<float> Mix(int count)
    {
        if (mix.Length < count) mix = new float[count];
        var buffer = mix.AsSpan(0, count);
        buffer.Clear();
        UpdateDucks(count);
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            var duck = v.Group is { } g && ducks.TryGetValue(g, out var d) ? d.Curve.AsSpan(0, count) : default;
            if (!v.MixInto(buffer, duck, SampleRate)) Remove(i);
        }
        limiter.Process(buffer);
        return buffer;
    }

    /// <summary>Each ducked group's gain over the block: down while a ducking clip sounds, back up after.</summary>
    private void UpdateDucks(int count)
    {
        foreach (var d in ducks.Values) d.Depth = 1f;
        foreach (var v in voices)
        {
            if (v.Clip.DuckGroup is not { } group || v.State is not VoiceState.Playing) continue;
            if (!ducks.TryGetValue(group, out var d)) ducks[group] = d = new Duck();
            d.Depth = MathF.Min(d.Depth, MathF.Pow(10f, v.Clip.DuckDecibels / 20f));
        }
        foreach (var d in ducks.Values)
        {
            if (d.Curve.Length < count) d.Curve = new float[count];
            var down = 1f / (DuckInSeconds * SampleRate);
            var up = 1f / (DuckOutSeconds * SampleRate);
            for (var i = 0; i < count; i++)
            {
                d.Gain = d.Gain > d.Depth ? MathF.Max(d.Depth, d.Gain - down) : MathF.Min(d.Depth, d.Gain + up);
                d.Curve[i] = d.Gain;
            }
        }
    }

    private static float Heard(AudioSource source, float scale) => Math.Max(0f, source.EffectiveVolume * scale);

    private void FadeOutSourceVoice(AudioSource source, float seconds)
    {
        if (sourceVoices.Remove(source, out var old)) old.Stop(seconds, SampleRate);
    }

    private Voice? Add(AudioClip clip, AudioSource source, bool oneShot, bool loop, float scale)
    {
        if (clip.Frames == 0) return null;
        if (voices.Count >= MaxVoices)
        {
            var oldest = -1;
            for (var i = 0; i < voices.Count; i++)
                if (voices[i].OneShot && (oldest < 0 || voices[i].Serial < voices[oldest].Serial)) oldest = i;
            if (oldest < 0 || !oneShot) return null;
            Remove(oldest);
        }
        var v = new Voice(clip, source, oneShot, loop, scale, source.group, ++serial) { Held = source.World.Time.IsPaused };
        voices.Add(v);
        return v;
    }

    private void Remove(int index)
    {
        var v = voices[index];
        voices.RemoveAt(index);
        if (v.Owner is { } owner && sourceVoices.TryGetValue(owner, out var current) && ReferenceEquals(current, v))
            sourceVoices.Remove(owner);
    }

    private enum VoiceState
    {
        Playing,
        Pausing,
        Paused,
        Stopping,
    }

    private sealed class Duck
    {
        public float Gain = 1f;
        public float Depth = 1f;
        public float[] Curve = [];
    }

    /// <summary>One clip sounding: where it is, how loud, and where its gain is heading.</summary>
    private sealed class Voice(AudioClip clip, AudioSource owner, bool oneShot, bool loop, float scale, string? group, long serial)
    {
        private double position;
        private float step;

        public AudioClip Clip { get; } = clip;
        public AudioSource? Owner = owner;
        public bool OneShot { get; } = oneShot;
        public bool Loop { get; } = loop;
        public float Scale { get; } = scale;
        public string? Group { get; } = group;
        public long Serial { get; } = serial;
        public VoiceState State = VoiceState.Playing;
        /// <summary>Held by a paused game: silent and not moving once its fade is done.</summary>
        public bool Held;
        public float Gain;
        public float Target;

        /// <summary>Ramps the gain linearly from where it is to <paramref name="target"/> in <paramref name="seconds"/>, from any level.</summary>
        public void FadeTo(float target, float seconds, int sampleRate)
        {
            if (target == Target && step > 0f) return;
            Target = target;
            step = Math.Max(Math.Abs(target - Gain), 1e-6f) / Math.Max(1f, seconds * sampleRate);
        }

        public void Stop(float seconds, int sampleRate)
        {
            State = VoiceState.Stopping;
            Target = float.NaN; // so the fade below is taken whatever the target was
            FadeTo(0f, seconds, sampleRate);
        }

        /// <summary>One sample's step of the gain towards its target; true when a fade to silence has just ended the voice (stopped) or held it (paused, or its game paused).</summary>
        private bool Ramp()
        {
            Gain = Gain < Target ? MathF.Min(Target, Gain + step) : MathF.Max(Target, Gain - step);
            if (Gain != 0f || Target != 0f) return false;
            if (State == VoiceState.Stopping || Held) return true;
            if (State != VoiceState.Pausing) return false;
            State = VoiceState.Paused;
            return true;
        }

        /// <summary>Adds the next samples into <paramref name="mix"/>; false once the voice is done.</summary>
        public bool MixInto(Span<float> mix, ReadOnlySpan<float> duck, int outputRate)
        {
            if (Gain == 0f && Target == 0f)
            {
                if (State == VoiceState.Stopping) return false;
                if (State == VoiceState.Pausing) State = VoiceState.Paused;
            }
            if (State == VoiceState.Paused || (Held && Gain == 0f && Target == 0f)) return true;
            if (!Clip.IsRendered)
            {
                // Still being made on another thread: the device must never wait for it. A one-shot
                // that is late is better dropped than heard late; a source's clip starts when ready.
                if (OneShot || Clip.IsBroken) return false;
                Clip.RenderInBackground();
                return true;
            }
            var pcm = Clip.Pcm;
            var length = pcm.Length;
            const float scale = 1f / short.MaxValue;
            if (Clip.SampleRate == outputRate)
            {
                // The usual case: one clip sample per output sample.
                var at = (int)position;
                for (var i = 0; i < mix.Length; i++)
                {
                    if (Gain != Target && Ramp())
                    {
                        position = at;
                        return State != VoiceState.Stopping;
                    }
                    var gain = duck.IsEmpty ? Gain : Gain * duck[i];
                    mix[i] += pcm[at] * scale * gain;
                    if (++at == length)
                    {
                        if (!Loop) return false;
                        at = 0;
                    }
                }
                position = at;
                return true;
            }
            var increment = (double)Clip.SampleRate / outputRate;
            for (var i = 0; i < mix.Length; i++)
            {
                if (Gain != Target && Ramp()) return State != VoiceState.Stopping;
                var index = (int)position;
                var frac = (float)(position - index);
                var a = pcm[index];
                var next = index + 1 < length ? pcm[index + 1] : Loop ? pcm[0] : (short)0;
                var gain = duck.IsEmpty ? Gain : Gain * duck[i];
                mix[i] += (a + (next - a) * frac) * scale * gain;
                position += increment;
                if (position >= length)
                {
                    if (!Loop) return false;
                    position -= length;
                }
            }
            return true;
        }
    }
}
