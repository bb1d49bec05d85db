using Sniffpath.Engine;
using Sniffpath.Engine.Physics;
using Sniffpath.Engine.Rendering;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game;

/// <summary>
/// The level flow of the game scene: spawns the current level map, gives it a background and a
/// music track, and handles the first end of each level (win or loss) for everyone who listens.
/// </summary>
public class Game : Component
{
    public Action? LevelComplete;
    public Action? LevelFaild;
    /// <summary>The Game of the current world (see <see cref="World.Current"/>).</summary>
    public static Game? instance
    {
        get => World.CurrentSingle<Game>();
        set => World.SetCurrentSingle(value);
    }
    public bool isPlaying;
    public SceneObject[] bg = [];
    /// <summary>The tint of the level's walls in front of each background, so the frame matches it (stone outdoors, brick in the room).</summary>
    public Color[] bgFrameTint = [];
    public SceneObject? currentlevelMap;

    /// <summary>Levels in the registry's list; 0 without a registry.</summary>
    private static int LevelCount => Refer.IsLive ? Refer.instance!.levels.Length : 0;

    protected override void OnCreate()
    {
        if (instance is not { IsAlive: true })
            instance = this;
        else if (!ReferenceEquals(instance, this))
            World.Destroy(SceneObject);
    }

    protected override void OnStart()
    {
        if (!ReferenceEquals(instance, this)) return;
        LevelComplete += OnLevelComplete;
        LevelFaild += OnLevelFaild;
        var data = Refer.instance!.currentData;
        // A record from an older version with more levels (or a hand-edited one) may point past
        // the last level: play the last one rather than fail to start the scene.
        var level = data.currentLevel;
        if (level >= LevelCount || level < 0)
        {
            var safe = Math.Clamp(level, 0, Math.Max(0, LevelCount - 1));
            World.Log.Info($"The save record names level index {level}, but there are {LevelCount} levels; playing level index {safe}.");
            level = safe;
            // The record follows, so the level number shown and the next level agree with what is played.
            data.currentLevel = safe;
        }
        if (LevelCount == 0)
        {
            World.Log.Error("The registry holds no levels; nothing to play.");
            return;
        }
        SpawnMap(level);
    }

    /// <summary>The game scene goes: whatever level was in play is no longer.</summary>
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) LevelPlayState.Of(World).LevelEnded();
    }

    public void SpawnMap(int level)
    {
        StarsEarned = 0;
        if (currentlevelMap is { IsAlive: true }) World.Destroy(currentlevelMap);
        currentlevelMap = World.Spawn(Refer.instance!.levels[level]);
        var tiles = currentlevelMap.GetComponentInChildren<TileLayer>();
        tiles?.SceneObject.AddComponent<TileShape>();
        ActiveBacground(World.Random.Range(0, 2));
        SoundManager.instance?.RandomBackgroundMusic();
        isPlaying = true;
        LevelPlayState.Of(World).LevelSpawned();
    }

    public void ActiveBacground(int index)
    {
        foreach (var b in bg) b?.SetActive(false);
        if (index >= 0 && index < bg.Length) bg[index]?.SetActive(true);
        if (index >= 0 && index < bg.Length && bg[index]?.GetComponent<RoomFurniture>() is { } room) room.FitSoon(currentlevelMap);
        if (index >= 0 && index < bgFrameTint.Length && currentlevelMap?.GetComponentInChildren<TileLayer>() is { } walls) walls.tint = bgFrameTint[index];
    }

    public void NextMap()
    {
        var data = Refer.instance!.currentData;
        data.currentLevel = data.currentLevel + 1;
        if (data.unlockedLevels < data.currentLevel) data.unlockedLevels = data.currentLevel;
        // A balance at the top of the range stays there rather than wrapping to a negative one.
        data.currentCoin = data.currentCoin > int.MaxValue - 100 ? int.MaxValue : data.currentCoin + 100;
        Refer.instance.SaveData();
        if (data.currentLevel <= LevelCount - 1) SpawnMap(data.currentLevel);
    }

    public void Replay()
    {
        var data = Refer.instance!.currentData;
        if (data.currentLevel <= LevelCount - 1) SpawnMap(data.currentLevel);
    }

    public void OnLevelComplete() => EndLevel(won: true);

    public void OnLevelFaild() => EndLevel(won: false);

    /// <summary>Stars picked up in the level map that was won last (0 until a win), for the win panel.</summary>
    public int StarsEarned { get; private set; }

    private void EndLevel(bool won)
    {
        if (!isPlaying) return;
        isPlaying = false;
        LevelPlayState.Of(World).LevelEnded();
        if (won) RecordStars();
        foreach (var listener in World.FindAll<IGameEvents>())
        {
            if (won) listener.OnWin();
            else listener.OnLose();
        }
        var canvas = World.FindFirst<CanvasManager>();
        if (canvas is not null) canvas.StartRoutine(won ? canvas.ShowWinPanel() : canvas.ShowFaildPanel());
        World.FindFirst<NoiseController>()?.ForeceStop();
    }

    /// <summary>Stores the stars of a won level at once, by the level's name, before anything else reacts to the win.</summary>
    private void RecordStars()
    {
        if (currentlevelMap is not { IsAlive: true } map) return;
        StarsEarned = map.GetComponent<LevelController>()?.StarsCollected ?? 0;
        if (Refer.IsLive) Refer.instance!.RecordStars(map.Name, StarsEarned);
    }
}
