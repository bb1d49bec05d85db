using System.Collections;
using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>
/// The level selection. Each time the panel opens it spawns one button per level template under
/// <see cref="contextTransform"/>, one every 0.05 s, from the save record as it is at that moment;
/// closing it stops the spawning and destroys the buttons, so the next opening starts afresh.
/// </summary>
public class LevelPanel : Component
{
    public const float SpawnInterval = 0.05f;

    public SceneObject? levelItems;
    public Transform? contextTransform;
    private Routine? spawneLevel;
    [NotSerialized] public List<SceneObject> spawnedObjects = new();

    protected override void OnEnable()
    {
        spawneLevel = StartRoutine(SpawnItem());
    }

    protected override void OnDisable()
    {
        if (spawneLevel is not null) StopRoutine(spawneLevel);
        foreach (var spawned in spawnedObjects) World.Destroy(spawned);
        spawnedObjects.Clear();
    }

    /// <summary>Spawns the buttons one by one; the number of levels is read again at every pass.</summary>
    public IEnumerator SpawnItem()
    {
        if (levelItems is null || contextTransform is null)
        {
            World.Log.Error($"LevelPanel on '{SceneObject.Name}' needs levelItems and contextTransform to list the levels.");
            yield break;
        }
        for (var i = 0; i < LevelCount(); i++)
        {
            var item = World.Spawn(levelItems, contextTransform);
            spawnedObjects.Add(item);
            if (item.GetComponent<LevelChoiseItem>() is { } button) button.InitButton(i);
            else World.Log.Error($"The level button template '{levelItems.Name}' has no LevelChoiseItem.");
            yield return Wait.Seconds(SpawnInterval);
        }
    }

    private static int LevelCount() => Refer.IsLive ? Refer.instance!.levels.Length : 0;
}
