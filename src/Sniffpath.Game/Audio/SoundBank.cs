using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Game.Audio.Effects;
using Sniffpath.Game.Audio.Music;
using Sniffpath.Game.Audio.Synthesis;

namespace Sniffpath.Game.Audio;

/// <summary>
/// Every sound of the game, synthesized from code at 44.1 kHz: the same clips, sample for sample,
/// on every run. <see cref="CreateAll"/> only names them with their lengths; a clip renders the
/// first time its samples are asked for, so a run in which nothing plays (headless, replays, the
/// level checks) renders nothing, and the desktop renders them in the background once the window
/// shows its first frame (<see cref="RenderInBackground"/>).
/// <para>
/// Clips are set by loudness, not by peak, for the gains the scenes play them at
/// (<see cref="SceneGains"/>): effects and jingles at <see cref="EffectLufs"/> as heard, the nose
/// a little under them, and the music <see cref="MusicUnderEffects"/> dB under the effects, every
/// track at the same loudness. One-shots whose peaks would pass full scale at that loudness go
/// through a limiter; the loops are quiet enough never to need it.
/// </para>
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
    public const string Break = "break";
    public const string Chime = "chime";
    public const string Locked = "locked";

    public const int SampleRate = 44100;

    /// <summary>Loudness of an effect as heard, in LUFS.</summary>
    public const double EffectLufs = -17;

    /// <summary>The button tick is a little softer than the game's effects.</summary>
    public const double ClickLufs = -20;

    /// <summary>The nose's steady sound, as heard.</summary>
    public const double NoseLufs = -20.2;

    /// <summary>How far the music sits under the effects, in dB.</summary>
    public const double MusicUnderEffects = 9.5;

    public const double MusicLufs = EffectLufs - MusicUnderEffects;

    /// <summary>How far the jingles lower the music while they play, in dB.</summary>
    public const float JingleDuckDecibels = -12f;

    /// <summary>Highest sample of a stored clip (a little under full scale).</summary>
    public const float PeakCeiling = 0.97f;

    /// <summary>The source volumes the scenes play the clips at (content/scenes): the loudness targets allow for them.</summary>
    public static class SceneGains
    {
        public const float Effects = 1f;
        public const float Nose = 0.5f;
        public const float Music = 0.6f;
    }

    /// <summary>The level tracks, one of which each level map plays.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = ["music1", "music2", "music3"];

    /// <summary>The clips made to loop: their ends run into their starts without a click.</summary>
    public static IReadOnlyList<string> LoopNames { get; } = [NoseMove, MenuMusic, .. MusicNames];

    /// <summary>The one-shots that duck the music while they sound.</summary>
    public static IReadOnlyList<string> JingleNames { get; } = [LevelComplete, GameOver];

    private sealed record Maker(string Name, int Frames, Func<float[]> Render, double HeardLufs, float SceneGain, bool Loop);

    // Longest first, so a parallel render is not left waiting on a song started last.
    private static readonly Maker[] Makers =
    [
        .. Songs.All.OrderByDescending(s => s.LengthSeconds)
            .Select(s => new Maker(s.Name, SongRenderer.Frames(s), () => SongRenderer.Render(s), MusicLufs, SceneGains.Music, Loop: true)),
        new(NoseMove, Frames(SoundEffects.NoseMoveSeconds), SoundEffects.NoseMove, NoseLufs, SceneGains.Nose, Loop: true),
        new(Eat, Frames(SoundEffects.EatSeconds), SoundEffects.Eat, EffectLufs, SceneGains.Effects, Loop: false),
        new(Trap, Frames(SoundEffects.TrapSeconds), SoundEffects.Trap, EffectLufs, SceneGains.Effects, Loop: false),
        new(LevelComplete, Frames(Jingles.LevelCompleteSeconds), Jingles.LevelComplete, EffectLufs, SceneGains.Effects, Loop: false),
        new(GameOver, Frames(Jingles.GameOverSeconds), Jingles.GameOver, EffectLufs, SceneGains.Effects, Loop: false),
        new(Click, Frames(SoundEffects.ClickSeconds), SoundEffects.Click, ClickLufs, SceneGains.Effects, Loop: false),
        new(Monster, Frames(SoundEffects.MonsterSeconds), SoundEffects.Monster, EffectLufs, SceneGains.Effects, Loop: false),
        new(Break, Frames(SoundEffects.BreakSeconds), SoundEffects.Break, EffectLufs, SceneGains.Effects, Loop: false),
        new(Chime, Frames(SoundEffects.ChimeSeconds), SoundEffects.Chime, EffectLufs, SceneGains.Effects, Loop: false),
        new(Locked, Frames(SoundEffects.LockedSeconds), SoundEffects.Locked, ClickLufs, SceneGains.Effects, Loop: false),
        new(Star, Frames(StarChime.Seconds), StarChime.Create, EffectLufs, SceneGains.Effects, Loop: false),
    ];

    /// <summary>The asset names of every clip <see cref="CreateAll"/> makes, in its order.</summary>
    public static IReadOnlyList<string> Names { get; } = Makers.Select(m => m.Name).ToArray();

    /// <summary>Every clip, not yet rendered: each renders on first use. Each call makes new clips.</summary>
    public static IReadOnlyList<AudioClip> CreateAll() => Makers.Select(Clip).ToArray();

    /// <summary>One clip by its asset name, not yet rendered.</summary>
    public static AudioClip Create(string name) =>
        Makers.FirstOrDefault(m => m.Name == name) is { } maker
            ? Clip(maker)
            : throw new ArgumentException($"The sound bank has no clip named '{name}'. It has: {string.Join(", ", Names)}.", nameof(name));

    /// <summary>
    /// Starts rendering the clips not yet rendered on a background thread and returns at once. They
    /// render one after another (each song spreads its bars over the cores), the menu's music and
    /// the short sounds first, so the first clips a player hears are ready soonest and only one
    /// song's working buffers exist at a time. A clip that fails is named in <paramref name="log"/>
    /// as it fails, since nobody waits for the returned task.
    /// </summary>
    public static Task RenderInBackground(IEnumerable<AudioClip> clips, Logger log)
    {
        var order = clips.Where(c => !c.IsRendered)
            .OrderBy(c => c.AssetName == MenuMusic ? 0 : MusicNames.Contains(c.AssetName) ? 2 : 1)
            .ToList();
        return Task.Factory.StartNew(() =>
        {
            var failures = new List<Exception>();
            foreach (var clip in order)
            {
                // A clip that fails to render stays silent (the output drops it); the others still render.
                try
                {
                    _ = clip.Pcm;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    log.Error($"The sound '{clip.AssetName}' could not be made; it stays silent ({e.Message}).");
                    failures.Add(e);
                }
                // A song's working buffers are large and short-lived: hand them back before the next
                // song takes its own, rather than let them pile up until the collector gets round to it.
                if (clip.Frames > SampleRate * 10) GC.Collect(2, GCCollectionMode.Forced, blocking: true);
            }
            if (failures.Count > 0) throw new AggregateException("Some sounds could not be made.", failures);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Renders every clip now, in parallel.</summary>
    public static void RenderAll(IReadOnlyList<AudioClip> clips) => Parallel.ForEach(clips, c => _ = c.Pcm);

    /// <summary>The loudness a clip is made to, as the scene plays it (LUFS).</summary>
    public static double HeardLufs(string name) => Makers.Single(m => m.Name == name).HeardLufs;

    /// <summary>The source volume the scenes play a clip at.</summary>
    public static float SceneGain(string name) => Makers.Single(m => m.Name == name).SceneGain;

    private static int Frames(float seconds) => Dsp.Samples(seconds, SampleRate);

    private static AudioClip Clip(Maker m)
    {
        var jingle = JingleNames.Contains(m.Name);
        return new AudioClip(m.Name, m.Frames, SampleRate, () => Finish(m))
        {
            DuckGroup = jingle ? "Music" : null,
            DuckDecibels = jingle ? JingleDuckDecibels : 0f,
        };
    }

    /// <summary>Sets the rendered clip to its loudness and stores it as 16 bits.</summary>
    private static short[] Finish(Maker m)
    {
        var samples = m.Render();
        var clipLufs = m.HeardLufs - 20 * Math.Log10(m.SceneGain);
        var measured = Loudness.Integrated(samples, SampleRate);
        var gain = double.IsFinite(measured) ? (float)Math.Pow(10, (clipLufs - measured) / 20) : 1f;
        var peak = Dsp.Peak(samples) * gain;
        if (peak > PeakCeiling && m.Loop) gain *= PeakCeiling / peak; // a limiter's lag would break the loop's seam
        else if (peak > PeakCeiling)
        {
            // Limiting lowers the loudness a little; another pass makes that up.
            var original = samples;
            for (var pass = 0; pass < 3; pass++)
            {
                samples = (float[])original.Clone();
                Scale(samples, gain);
                Dsp.Limit(samples, PeakCeiling, SampleRate);
                var after = Loudness.Integrated(samples, SampleRate);
                if (Math.Abs(after - clipLufs) < 0.1) break;
                gain *= (float)Math.Pow(10, (clipLufs - after) / 20);
            }
            return AudioClip.ToPcm(samples);
        }
        Scale(samples, gain);
        return AudioClip.ToPcm(samples);
    }

    private static void Scale(float[] samples, float gain)
    {
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
    }
}
