using Sniffpath.Engine.Audio;
using Sniffpath.Game.Audio.Effects;
using Sniffpath.Game.Audio.Music;

namespace Sniffpath.Game.Audio;

/// <summary>
/// Every sound of the game, synthesized from code: the effects at 44.1 kHz, the music at
/// 22.05 kHz. The same clips, sample for sample, on every run. Call <see cref="CreateAll"/> once
/// at start-up; it renders the clips in parallel and takes a fraction of a second.
/// </summary>
public static class SoundBank
{
    public const string NoseMove = "noseMove";
    public const string Eat = "eat";
    public const string Trap = "trap";
    public const string LevelComplete = "levelComplete";
    public const string GameOver = "gameOver";
    public const string Click = "click";
    public const string Monster = "monster";
    public const string Star = "star";
    public const string MenuMusic = "menuMusic";

    /// <summary>The level tracks, one of which each level map plays.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = ["music1", "music2", "music3"];

    /// <summary>The clips made to loop: their ends run into their starts without a click.</summary>
    public static IReadOnlyList<string> LoopNames { get; } = [NoseMove, MenuMusic, .. MusicNames];

    // Longest first, so the parallel render is not left waiting on a song started last.
    private static readonly (string Name, Func<AudioClip> Make)[] Makers =
    [
        .. Songs.All.OrderByDescending(s => s.LengthSeconds).Select(s => (s.Name, (Func<AudioClip>)(() => SongRenderer.Render(s)))),
        (NoseMove, SoundEffects.NoseMove),
        (Eat, SoundEffects.Eat),
        (Trap, SoundEffects.Trap),
        (LevelComplete, Jingles.LevelComplete),
        (GameOver, Jingles.GameOver),
        (Click, SoundEffects.Click),
        (Monster, SoundEffects.Monster),
        (Star, StarChime.Create),
    ];

    /// <summary>The asset names of every clip <see cref="CreateAll"/> makes, in its order.</summary>
    public static IReadOnlyList<string> Names { get; } = Makers.Select(m => m.Name).ToArray();

    /// <summary>Synthesizes every clip. Safe to call from any thread; each call makes new clips.</summary>
    public static IReadOnlyList<AudioClip> CreateAll()
    {
        var clips = new AudioClip[Makers.Length];
        Parallel.For(0, Makers.Length, i => clips[i] = Makers[i].Make());
        return clips;
    }

    /// <summary>Synthesizes one clip by its asset name.</summary>
    public static AudioClip Create(string name)
    {
        foreach (var (n, make) in Makers)
            if (n == name) return make();
        throw new ArgumentException($"The sound bank has no clip named '{name}'. It has: {string.Join(", ", Names)}.", nameof(name));
    }
}
