namespace Sniffpath.Engine.Audio;

/// <summary>The world's audio: where sources send their sound. Headless worlds record; the desktop plays.</summary>
public sealed class AudioSystem : IDisposable
{
    public AudioSystem(IAudioOutput output) => Output = output;

    public IAudioOutput Output { get; set; }

    public void Dispose() => (Output as IDisposable)?.Dispose();
}

/// <summary>What plays the sound of the sources. Called on the main thread only.</summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> on the source from its beginning, replacing what the source played.</summary>
    void Play(AudioSource source, AudioClip clip, bool loop);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Plays <paramref name="clip"/> once over what sounds on the source.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);
}

public enum AudioEventKind
{
    Play,
    Pause,
    Resume,
    Stop,
    OneShot,
}

public readonly record struct AudioEvent(AudioEventKind Kind, string SourceObject, string? Clip, float Volume);

/// <summary>Records what would have sounded, in order, so tests can assert on it.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<AudioEvent> events = new();

    public IReadOnlyList<AudioEvent> Events => events;

    public void Clear() => events.Clear();

    public IEnumerable<AudioEvent> OfClip(string clipName) => events.Where(e => e.Clip == clipName);

    public void Play(AudioSource source, AudioClip clip, bool loop) =>
        events.Add(new AudioEvent(AudioEventKind.Play, source.SceneObject.Name, clip.AssetName, source.EffectiveVolume));

    public void Pause(AudioSource source) =>
        events.Add(new AudioEvent(AudioEventKind.Pause, source.SceneObject.Name, source.clip?.AssetName, source.EffectiveVolume));

    public void Resume(AudioSource source) =>
        events.Add(new AudioEvent(AudioEventKind.Resume, source.SceneObject.Name, source.clip?.AssetName, source.EffectiveVolume));

    public void Stop(AudioSource source) =>
        events.Add(new AudioEvent(AudioEventKind.Stop, source.SceneObject.Name, source.clip?.AssetName, source.EffectiveVolume));

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) =>
        events.Add(new AudioEvent(AudioEventKind.OneShot, source.SceneObject.Name, clip.AssetName, source.EffectiveVolume * volumeScale));
}
