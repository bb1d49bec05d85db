using System.Globalization;
using Sniffpath.Engine;

namespace Sniffpath.Game.Replay;

public enum LevelOutcome
{
    Won,
    Lost,
    Unfinished,
}

/// <summary>
/// The end of one replay: how the level ended and when, the stars the nose picked up before the end,
/// and whether every boy of the level was still alive when the run stopped.
/// </summary>
public readonly record struct LevelRunResult(LevelOutcome Outcome, double GameSeconds, int Stars = 0, bool BoyAlive = true)
{
    public string Word => Outcome switch
    {
        LevelOutcome.Won => "won",
        LevelOutcome.Lost => "lost",
        _ => "unfinished",
    };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Word} {GameSeconds:0.00}s stars {Stars}");
}

/// <summary>
/// Plays one level of the game scene headless on the fixed clock, with the stick driven by a
/// recorded input script, until the level's first end or a time limit.
/// </summary>
public static class LevelRunner
{
    public const int GameSceneIndex = 1;

    /// <summary>The registry template of the game scene (it holds the level list), or null.</summary>
    public static Refer? GameSceneRegistry(ISceneSource scenes)
    {
        foreach (var root in scenes.GetSceneRoots(GameSceneIndex))
            if (root.GetComponentInChildren<Refer>(includeInactive: true) is { } refer) return refer;
        return null;
    }

    /// <summary>
    /// Loads the game scene with level <paramref name="level"/> current. The stored record is loaded at
    /// once (coins, dogs and the chosen dog as the player has them) and only its current level is
    /// changed, in memory, as choosing a level in the menu does: nothing is written until the game saves.
    /// </summary>
    public static void StartAtLevel(World world, int level)
    {
        world.LoadSceneNow(GameSceneIndex);
        var refer = Refer.instance ?? throw new InvalidOperationException("The game scene holds no registry.");
        if (level < 0 || level >= refer.levels.Length)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"There are {refer.levels.Length} levels (0 to {refer.levels.Length - 1}).");
        var record = refer.GetData();
        record.currentLevel = level;
        if (record.unlockedLevels < level) record.unlockedLevels = level;
    }

    /// <summary>
    /// Runs level <paramref name="level"/> in <paramref name="world"/> (a fresh world whose scenes are the
    /// game's content). The save record in memory is pointed at the level before the scene starts.
    /// After a win the world runs on for <paramref name="settleSeconds"/> (the stick still as recorded),
    /// so a boy crushed in the very step of the win is seen dead in <see cref="LevelRunResult.BoyAlive"/>.
    /// </summary>
    /// <param name="afterFrame">Called after every frame from the level's spawn on, with the level time (the level tracer prints from it).</param>
    public static LevelRunResult Run(World world, int level, InputScript inputs, double maxSeconds = 60, double settleSeconds = 0,
                                     Action<SceneObject, double>? afterFrame = null)
    {
        StartAtLevel(world, level);
        // A replay leaves the player's files as they were, stars included.
        Refer.instance!.storeStars = false;

        LevelOutcome? outcome = null;
        double spawnedAt = -1;
        double endedAt = 0;
        var hooked = false;
        LevelController? tracker = null;
        IReadOnlyList<Boy> boys = [];
        var stick = inputs.Play();
        const float dt = GameTime.FixedDeltaTime;
        LevelRunResult Result(LevelOutcome o, double seconds) =>
            new(o, seconds, o == LevelOutcome.Won ? Game.instance?.StarsEarned ?? 0 : tracker?.StarsCollected ?? 0, boys.All(b => b.IsAlive));
        while (true)
        {
            var game = Game.instance;
            if (!hooked && game is { IsAlive: true } && game.currentlevelMap is not null)
            {
                hooked = true;
                tracker = game.currentlevelMap.GetComponent<LevelController>();
                boys = game.currentlevelMap.GetComponentsInChildren<Boy>(includeInactive: true);
                spawnedAt = world.Time.Time;
                game.LevelComplete += () => { if (outcome is null) { outcome = LevelOutcome.Won; endedAt = world.Time.Time; } };
                game.LevelFaild += () => { if (outcome is null) { outcome = LevelOutcome.Lost; endedAt = world.Time.Time; } };
            }
            var levelTime = spawnedAt < 0 ? -1 : world.Time.Time + dt - spawnedAt;
            if (outcome is not null && (outcome != LevelOutcome.Won || world.Time.Time - endedAt >= settleSeconds - 1e-9))
                return Result(outcome.Value, endedAt - spawnedAt);
            if (outcome is null && spawnedAt >= 0 && levelTime > maxSeconds + 1e-9) return Result(LevelOutcome.Unfinished, maxSeconds);
            world.Input.Stick = levelTime < 0 ? System.Numerics.Vector2.Zero : stick.At(levelTime);
            world.Frame(dt);
            if (afterFrame is not null && hooked && game?.currentlevelMap is { } map) afterFrame(map, world.Time.Time - spawnedAt);
            if (!hooked && world.Time.Time > 5) throw new InvalidOperationException("The game scene spawned no level map.");
        }
    }
}
