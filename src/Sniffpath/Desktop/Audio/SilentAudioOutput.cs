using Sniffpath.Engine.Audio;

namespace Sniffpath.Desktop.Audio;

/// <summary>Used when there is no sound device: plays nothing and never calls into raylib's audio.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void Play(AudioSource source, AudioClip clip, bool loop) { }

    public void Pause(AudioSource source) { }

    public void Resume(AudioSource source) { }

    public void Stop(AudioSource source) { }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }
}
