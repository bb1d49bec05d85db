using System.Runtime.InteropServices;
using Raylib_cs;
using Sniffpath.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Sniffpath.Desktop.Audio;

/// <summary>
/// Plays the world's audio sources on raylib's device. Each clip becomes a raylib sound once (through a
/// 16-bit WAV in memory), with a few aliases so one-shots overlap; clips longer than
/// <see cref="StreamAboveSeconds"/> are streamed as music instead. Only constructed once the device is
/// ready (<see cref="Open"/>): raylib crashes when an alias is made of an invalid sound.
/// <see cref="Update"/> runs once per frame on the main thread: it applies every source's volume as
/// heard (so mixer changes act at once), restarts looping sounds that ran out and frees finished voices.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Clips longer than this stream from memory rather than being expanded into the device format.</summary>
    public const float StreamAboveSeconds = 10f;

    /// <summary>At most this many copies of one short clip sound at once; a further one-shot cuts the oldest.</summary>
    public const int VoicesPerClip = 6;

    private readonly Dictionary<AudioClip, ClipVoices> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> sourceVoices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> active = new();
    private readonly Action<string> log;
    private long serial;
    private bool disposed;

    private RaylibAudioOutput(Action<string> log) => this.log = log;

    /// <summary>
    /// Opens the default sound device. Without one, logs a single line and returns an output that stays
    /// silent and never touches raylib's audio.
    /// </summary>
    public static IAudioOutput Open(Action<string> log)
    {
        InitAudioDevice();
        if (IsAudioDeviceReady()) return new RaylibAudioOutput(log);
        log("No sound device is available: the game runs silently.");
        return new SilentAudioOutput();
    }

    public int ActiveVoices => active.Count;

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        if (disposed) return;
        ReleaseSourceVoice(source);
        var voice = Acquire(clip, oneShot: false);
        if (voice is null) return;
        voice.Owner = source;
        voice.Loop = loop;
        voice.VolumeScale = 1f;
        sourceVoices[source] = voice;
        voice.Start(Volume(voice));
    }

    public void Pause(AudioSource source)
    {
        if (!disposed && sourceVoices.TryGetValue(source, out var v)) v.Pause();
    }

    public void Resume(AudioSource source)
    {
        if (!disposed && sourceVoices.TryGetValue(source, out var v)) v.Resume();
    }

    public void Stop(AudioSource source)
    {
        if (!disposed) ReleaseSourceVoice(source);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (disposed) return;
        var voice = Acquire(clip, oneShot: true);
        if (voice is null) return;
        voice.Owner = source;
        voice.Loop = false;
        voice.VolumeScale = volumeScale;
        voice.Start(Volume(voice));
    }

    /// <summary>Once per frame: volumes, loops, music buffers, finished voices.</summary>
    public void Update()
    {
        if (disposed) return;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var v = active[i];
            var owner = v.Owner;
            if (!v.OneShot && owner is not null && !owner.IsAlive)
            {
                ReleaseSourceVoice(owner);
                continue;
            }
            v.Pump();
            if (!v.Paused && !v.IsPlaying)
            {
                if (v.Loop) v.Restart();
                else
                {
                    if (!v.OneShot && owner is not null) sourceVoices.Remove(owner);
                    Release(v);
                    continue;
                }
            }
            v.SetVolume(Volume(v));
        }
    }

    private static float Volume(Voice v)
    {
        if (v.Owner is { IsAlive: true } o) v.LastVolume = Math.Clamp(o.EffectiveVolume * v.VolumeScale, 0f, 1f);
        return v.LastVolume;
    }

    private void ReleaseSourceVoice(AudioSource source)
    {
        if (!sourceVoices.Remove(source, out var v)) return;
        v.Halt();
        Release(v);
    }

    private void Release(Voice v)
    {
        v.InUse = false;
        v.Owner = null;
        v.Paused = false;
        active.Remove(v);
    }

    private Voice? Acquire(AudioClip clip, bool oneShot)
    {
        if (!clips.TryGetValue(clip, out var entry))
        {
            entry = Load(clip);
            clips[clip] = entry;
        }
        if (entry.Broken) return null;
        var voice = entry.Voices.Find(v => !v.InUse);
        if (voice is null)
        {
            if (entry.Voices.Count < VoicesPerClip) voice = entry.AddVoice();
            if (voice is null)
            {
                // Every copy sounds: a one-shot cuts the oldest one-shot; a source steals nothing.
                voice = entry.Voices.Where(v => v.OneShot).MinBy(v => v.Serial);
                if (voice is null || !oneShot) return null;
                voice.Halt();
                Release(voice);
            }
        }
        voice.InUse = true;
        voice.OneShot = oneShot;
        voice.Paused = false;
        voice.Serial = ++serial;
        active.Add(voice);
        return voice;
    }

    private ClipVoices Load(AudioClip clip)
    {
        var wav = Sniffpath.Game.Audio.WavWriter.ToWavBytes(clip);
        var entry = clip.LengthSeconds > StreamAboveSeconds ? ClipVoices.Streamed(wav) : ClipVoices.Loaded(wav);
        if (entry.Broken) log($"The sound '{clip.AssetName}' could not be loaded; it stays silent.");
        return entry;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var v in active) v.Halt();
        active.Clear();
        sourceVoices.Clear();
        foreach (var entry in clips.Values) entry.Unload();
        clips.Clear();
        CloseAudioDevice();
    }

    /// <summary>The voices of one clip: the sound and its aliases, or music streams over one WAV in native memory.</summary>
    private sealed unsafe class ClipVoices
    {
        private Sound sound;
        private byte* data;
        private int dataLength;
        private bool streamed;

        public List<Voice> Voices { get; } = new();

        public bool Broken { get; private set; }

        public static ClipVoices Loaded(byte[] wav)
        {
            var e = new ClipVoices();
            var w = LoadWaveFromMemory(".wav", wav);
            if (!IsWaveValid(w))
            {
                e.Broken = true;
                return e;
            }
            e.sound = LoadSoundFromWave(w);
            UnloadWave(w);
            if (!IsSoundValid(e.sound)) e.Broken = true;
            else e.Voices.Add(new Voice(e.sound, alias: false));
            return e;
        }

        public static ClipVoices Streamed(byte[] wav)
        {
            // raylib's WAV stream reads from the buffer while it plays, so the bytes live in native memory until unload.
            var e = new ClipVoices { streamed = true, dataLength = wav.Length };
            e.data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(e.data, wav.Length));
            var v = e.AddVoice();
            if (v is null) e.Broken = true;
            return e;
        }

        public Voice? AddVoice()
        {
            Voice v;
            if (streamed)
            {
                var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
                var m = LoadMusicStreamFromMemory(ext, data, dataLength);
                if (!IsMusicValid(m) || !IsAudioStreamValid(m.Stream)) return null;
                v = new Voice(m);
            }
            else
            {
                if (!IsSoundValid(sound)) return null;
                v = new Voice(LoadSoundAlias(sound), alias: true);
            }
            Voices.Add(v);
            return v;
        }

        public void Unload()
        {
            foreach (var v in Voices) if (v.IsAlias) v.Unload();
            foreach (var v in Voices) if (!v.IsAlias) v.Unload();
            Voices.Clear();
            if (data != null) NativeMemory.Free(data);
            data = null;
        }
    }

    /// <summary>One thing that can sound: a raylib sound, a sound alias or a music stream.</summary>
    private sealed class Voice
    {
        private readonly Sound sound;
        private Music music;
        private readonly bool isMusic;

        public Voice(Sound sound, bool alias)
        {
            this.sound = sound;
            IsAlias = alias;
        }

        public Voice(Music music)
        {
            this.music = music;
            isMusic = true;
        }

        public bool IsAlias { get; }
        public bool InUse;
        public bool OneShot;
        public bool Loop;
        public bool Paused;
        public long Serial;
        public float VolumeScale = 1f;
        public float LastVolume = 1f;
        public AudioSource? Owner;

        public bool IsPlaying => isMusic ? IsMusicStreamPlaying(music) : IsSoundPlaying(sound);

        public void Start(float volume)
        {
            Paused = false;
            SetVolume(volume);
            if (isMusic)
            {
                music.Looping = Loop;
                StopMusicStream(music);
                PlayMusicStream(music);
            }
            else
            {
                StopSound(sound);
                PlaySound(sound);
            }
        }

        public void Restart()
        {
            if (isMusic) PlayMusicStream(music);
            else PlaySound(sound);
        }

        public void Pause()
        {
            if (Paused) return;
            Paused = true;
            if (isMusic) PauseMusicStream(music);
            else PauseSound(sound);
        }

        public void Resume()
        {
            if (!Paused) return;
            Paused = false;
            if (isMusic) ResumeMusicStream(music);
            else ResumeSound(sound);
        }

        public void Halt()
        {
            Paused = false;
            if (isMusic) StopMusicStream(music);
            else StopSound(sound);
        }

        /// <summary>Music streams need their buffers refilled every frame.</summary>
        public void Pump()
        {
            if (isMusic && !Paused) UpdateMusicStream(music);
        }

        public void SetVolume(float volume)
        {
            if (isMusic) SetMusicVolume(music, volume);
            else SetSoundVolume(sound, volume);
        }

        public void Unload()
        {
            if (isMusic) UnloadMusicStream(music);
            else if (IsAlias) UnloadSoundAlias(sound);
            else UnloadSound(sound);
        }
    }
}
