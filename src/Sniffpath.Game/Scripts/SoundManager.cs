using Sniffpath.Engine;
using Sniffpath.Engine.Audio;

namespace Sniffpath.Game;

/// <summary>
/// The one audio component of a scene: background music, effects and the nose's sound, each on
/// its own source. Game code plays through <see cref="instance"/>. It belongs to its scene: the
/// menu and the game scene each carry one, and the one created with a scene registers itself
/// once the previous scene's manager is gone.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>
    /// The registered manager of the current scene. Cleared when that manager is destroyed; a
    /// manager left over from a world that was disposed is never counted as live either.
    /// </summary>
    /// <summary>The SoundManager of the current world (see <see cref="World.Current"/>).</summary>
    public static SoundManager? instance
    {
        get => World.CurrentSingle<SoundManager>();
        set => World.SetCurrentSingle(value);
    }

    public AudioClip[] bgClips = [];
    public AudioClip? noseMove;
    public AudioClip? levelComplete;
    public AudioClip? gameOver;
    public AudioClip? eat;
    public AudioClip? trap;
    /// <summary>Something breaks (a box, a bomb, a crushed monster, a blow); a button, a key or the fist picked up.</summary>
    public AudioClip? breaks;
    public AudioClip? chime;
    public AudioClip? star;

    /// <summary>Effects: every effect is a one-shot here, so effects overlap instead of cutting each other.</summary>
    public AudioSource? source0;

    public AudioSource? sourceNose;

    /// <summary>Background music; in the main menu it plays the clip preset on it.</summary>
    public AudioSource? bgSOund;

    // Content faults are reported once per missing field, not on every sound.
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>Registers as <see cref="instance"/> unless a live manager already is; a second one removes only itself.</summary>
    protected override void OnCreate()
    {
        if (instance is not { IsAlive: true })
            instance = this;
        else if (!ReferenceEquals(instance, this))
            World.Destroy(this);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Starts a track picked at random from <see cref="bgClips"/>, from its beginning, even if it was playing already.</summary>
    public void RandomBackgroundMusic()
    {
        if (Source(bgSOund, nameof(bgSOund)) is not { } source) return;
        if (bgClips.Length == 0)
        {
            Report(nameof(bgClips), "has no background music tracks");
            return;
        }
        var index = World.Random.Range(0, bgClips.Length);
        source.clip = bgClips[index];
        source.Play();
    }

    /// <summary>Starts the background source's preset clip (the menu's music).</summary>
    public void PlayEnvironmentSound() => Source(bgSOund, nameof(bgSOund))?.Play();

    public void PlayWin() => Effect(levelComplete, nameof(levelComplete));

    public void PlayLose() => Effect(gameOver, nameof(gameOver));

    public void Eat() => Effect(eat, nameof(eat));

    public void Trap() => Effect(trap, nameof(trap));

    public void Break() => Effect(breaks, nameof(breaks));

    public void Chime() => Effect(chime, nameof(chime));

    public void Star() => Effect(star, nameof(star));

    /// <summary>The nose begins to move: its sound starts again from the beginning.</summary>
    public void StartNose()
    {
        if (Source(sourceNose, nameof(sourceNose)) is not { } source) return;
        source.clip = noseMove;
        source.Play();
    }

    /// <summary>The nose rests or is stopped: its sound holds.</summary>
    public void EndNose() => Source(sourceNose, nameof(sourceNose))?.Pause();

    private void Effect(AudioClip? clip, string field)
    {
        if (Source(source0, nameof(source0)) is not { } source) return;
        if (clip is null)
        {
            Report(field, "has no clip");
            return;
        }
        source.PlayOneShot(clip);
    }

    private AudioSource? Source(AudioSource? source, string field)
    {
        if (!IsAlive) return null; // a manager of a scene that is gone plays nothing
        if (source is { IsAlive: true }) return source;
        Report(field, source is null ? "has no audio source" : "refers to an audio source that was destroyed");
        return null;
    }

    private void Report(string field, string problem)
    {
        if (reported.Add(field))
            World.Log.Error($"SoundManager on '{SceneObject.Path}': {field} {problem}; that sound is skipped.");
    }
}
