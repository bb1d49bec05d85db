using Sniffpath.Engine;
using Sniffpath.Engine.Storage;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game.Tests.Menu;

/// <summary>Scenes made of code-built templates, by build index.</summary>
internal sealed class FixtureScenes(params SceneObject[][] scenes) : ISceneSource
{
    public int SceneCount => scenes.Length;

    public int IndexOf(string sceneName) => -1;

    public IReadOnlyList<SceneObject> GetSceneRoots(int buildIndex) => scenes[buildIndex];
}

/// <summary>Sits in a stand-in game scene and notes the level the record names when the scene arrives.</summary>
public sealed class GameSceneProbe : Component
{
    /// <summary>The levels noted in this world, as a world service (tests run worlds side by side).</summary>
    public sealed class Arrivals : List<int>;

    protected override void OnCreate() => World.GetService<Arrivals>()!.Add(Refer.instance!.currentData.currentLevel);
}
