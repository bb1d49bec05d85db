using System.Globalization;
using Sniffpath.Engine;

namespace Sniffpath.Game.Replay;

public enum LevelOutcome
{
    Won,
    Lost,
    Unfinished,
}

public readonly record struct LevelRunResult(LevelOutcome Outcome, double GameSeconds)
{
    public string Word => Outcome switch
    {
        LevelOutcome.Won => "won",
        LevelOutcome.Lost => "lost",
        _ => "unfinished",
    };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Word} {GameSeconds:0.00}s");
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
    /// </summary>
    public static LevelRunResult Run(World world, int level, InputScript inputs, double maxSeconds = 60)
    {
        StartAtLevel(world, level);

        LevelOutcome? outcome = null;
        double spawnedAt = -1;
        double endedAt = 0;
        var hooked = false;
        var stick = inputs.Play();
        const float dt = GameTime.FixedDeltaTime;
        while (true)
        {
            var game = Game.instance;
            if (!hooked && game is { IsAlive: true } && game.currentlevelMap is not null)
            {
                hooked = true;
                spawnedAt = world.Time.Time;
                game.LevelComplete += () => { if (outcome is null) { outcome = LevelOutcome.Won; endedAt = world.Time.Time; } };
                game.LevelFaild += () => { if (outcome is null) { outcome = LevelOutcome.Lost; endedAt = world.Time.Time; } };
            }
            var levelTime = spawnedAt < 0 ? -1 : world.Time.Time + dt - spawnedAt;
            if (outcome is not null) return new LevelRunResult(outcome.Value, endedAt - spawnedAt);
            if (spawnedAt >= 0 && levelTime > maxSeconds + 1e-9) return new LevelRunResult(LevelOutcome.Unfinished, maxSeconds);
            world.Input.Stick = levelTime < 0 ? System.Numerics.Vector2.Zero : stick.At(levelTime);
            world.Frame(dt);
            if (!hooked && world.Time.Time > 5) throw new InvalidOperationException("The game scene spawned no level map.");
        }
    }
}
