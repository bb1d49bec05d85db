using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sniffpath.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Sniffpath.Desktop.Audio;

/// <summary>
/// Plays the world's audio on raylib's device through one audio stream that the device pulls from:
/// the <see cref="MixingAudioOutput"/> mixes every voice into it on the device's thread, so loops
/// wrap sample for sample and a slow frame never starves the sound. Only constructed once the
/// device is ready (<see cref="Open"/>). <see cref="Update"/> runs once per frame on the main thread
/// and hands the sources' volumes as heard to the mixer.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>Frames the device asks for at a time (about 23 ms): the lag from a call to its sound.</summary>
    private const int BufferFrames = 1024;

    // The device's callback is a plain function pointer, so it reaches the mixer through this field.
    private static MixingAudioOutput? current;

    private readonly MixingAudioOutput mixer = new(SampleRate);
    private AudioStream stream;
    private bool disposed;

    private RaylibAudioOutput()
    {
        SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = LoadAudioStream(SampleRate, 16, 1);
        current = mixer;
        SetAudioStreamCallback(stream, &Fill);
        PlayAudioStream(stream);
    }

    /// <summary>
    /// Opens the default sound device. Without one, logs a single line and returns an output that stays
    /// silent and never touches raylib's audio.
    /// </summary>
    public static IAudioOutput Open(Action<string> log)
    {
        InitAudioDevice();
        if (IsAudioDeviceReady())
        {
            var output = new RaylibAudioOutput();
            if (IsAudioStreamValid(output.stream))
            {
                log($"Sound: one {SampleRate} Hz stream on the default device, mixed by the game.");
                return output;
            }
            output.Dispose();
            log("The sound device gave no audio stream: the game runs silently.");
            return new SilentAudioOutput();
        }
        log("No sound device is available: the game runs silently.");
        return new SilentAudioOutput();
    }

    public int ActiveVoices => mixer.ActiveVoices;

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        if (!disposed) mixer.Play(source, clip, loop);
    }

    public void Pause(AudioSource source)
    {
        if (!disposed) mixer.Pause(source);
    }

    public void Resume(AudioSource source)
    {
        if (!disposed) mixer.Resume(source);
    }

    public void Stop(AudioSource source)
    {
        if (!disposed) mixer.Stop(source);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!disposed) mixer.PlayOneShot(source, clip, volumeScale);
    }

    /// <summary>Once per frame: volumes as heard, and voices of sources that are gone.</summary>
    public void Update()
    {
        if (!disposed) mixer.Update();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<short>(buffer, (int)frames);
        try
        {
            if (current is { } m) m.Render(samples);
            else samples.Clear();
        }
        catch (Exception)
        {
            // Nothing may escape into the device's thread: a failed block is silence.
            samples.Clear();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (IsAudioStreamValid(stream))
        {
            StopAudioStream(stream);
            UnloadAudioStream(stream);
        }
        stream = default;
        if (ReferenceEquals(current, mixer)) current = null;
        CloseAudioDevice();
    }
}
