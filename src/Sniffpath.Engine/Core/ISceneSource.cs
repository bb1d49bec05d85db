namespace Sniffpath.Engine;

/// <summary>Supplies the content of a scene: its root templates, by build index or by name.</summary>
public interface ISceneSource
{
    int SceneCount { get; }

    /// <summary>The build index of the scene with this name, or -1.</summary>
    int IndexOf(string sceneName);

    /// <summary>The templates of the scene's root objects, in order; each load spawns copies of them.</summary>
    IReadOnlyList<SceneObject> GetSceneRoots(int buildIndex);
}
