namespace Sniffpath.Engine;

public sealed partial class World
{
    private int? pendingScene;

    /// <summary>The build index of the scene loaded last, or -1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Raised after a scene has replaced the loaded scenes (with its build index).</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>
    /// Begins loading the scene with this build index. At the start of the next frame it replaces
    /// every loaded scene, keeping only the objects marked to survive loads. A later request in the
    /// same frame wins.
    /// </summary>
    public void LoadScene(int buildIndex)
    {
        if (Scenes is null) throw new InvalidOperationException("This world has no scene source.");
        if (buildIndex < 0 || buildIndex >= Scenes.SceneCount)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex,
                $"No scene has build index {buildIndex}: there are {Scenes.SceneCount} scenes.");
        pendingScene = buildIndex;
    }

    public void LoadScene(string sceneName)
    {
        var index = Scenes?.IndexOf(sceneName) ?? -1;
        if (index < 0) throw new ArgumentException($"No scene is named '{sceneName}'.", nameof(sceneName));
        LoadScene(index);
    }

    /// <summary>Loads a scene at once, without waiting for the next frame (start-up and tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        LoadScene(buildIndex);
        using var scope = Enter();
        ApplyPendingSceneSwitch();
    }

    private void ApplyPendingSceneSwitch()
    {
        if (pendingScene is not { } index) return;
        pendingScene = null;
        foreach (var root in roots.ToArray())
            if (!root.SurvivesSceneLoads) DestroyNow(root);
        CompactLists();
        ActiveSceneIndex = index;
        // One copy of all roots together, so references between the scene's roots point at the copies.
        foreach (var copy in Cloner.CloneAll(Scenes!.GetSceneRoots(index), RunCopyOf))
        {
            Attach(copy, index);
            roots.Add(copy);
        }
        // Create after the whole scene is in, so creation steps can find each other.
        foreach (var root in roots.ToArray())
            if (root.SceneIndex == index && !root.IsDestroyed) Activate(root);
        SceneLoaded?.Invoke(index);
    }
}
