namespace Sniffpath.Engine.Audio;

/// <summary>
/// Plays clips on the object it sits on. <see cref="Play"/> restarts the source's clip;
/// <see cref="PlayOneShot"/> plays another clip over whatever sounds, so one-shots overlap.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    /// <summary>The mixer whose group this source is routed to, and the group's name ("Music", "Sound").</summary>
    public AudioMixer? mixer;
    public string? group;
    /// <summary>Starts the clip as soon as the source is enabled for the first time.</summary>
    public bool playOnAwake;

    private bool playing;
    private bool paused;
    private double startedAt;

    public bool IsPlaying => playing && !paused && (loop || clip is null || World.Time.Time - startedAt < clip.LengthSeconds);

    public bool IsPaused => paused;

    /// <summary>Volume as heard: own volume times the mixer group's gain.</summary>
    public float EffectiveVolume => volume * (mixer?.Gain(group) ?? 1f);

    protected override void OnEnable()
    {
        if (playOnAwake && !playing) Play();
    }

    /// <summary>Plays the source's clip from its start (restarting it if it sounds already).</summary>
    public void Play()
    {
        if (clip is null) return;
        playing = true;
        paused = false;
        startedAt = World.Time.Time;
        World.Audio.Output.Play(this, clip, loop);
    }

    /// <summary>Holds the source where it is; <see cref="Play"/> restarts, <see cref="UnPause"/> continues.</summary>
    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        World.Audio.Output.Pause(this);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        World.Audio.Output.Resume(this);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        paused = false;
        World.Audio.Output.Stop(this);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        World.Audio.Output.PlayOneShot(this, oneShot, volumeScale);
    }

    protected override void OnDisable()
    {
        if (playing) World.Audio.Output.Stop(this);
        playing = false;
        paused = false;
    }
}
