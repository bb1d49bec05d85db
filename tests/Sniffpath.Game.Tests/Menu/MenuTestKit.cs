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

internal static class MenuSteps
{
    public const float Fps60 = 1f / 60f;

    /// <summary>The object at a path of names below the first root called <paramref name="root"/>.</summary>
    public static SceneObject Find(this World world, string root, string path)
    {
        var top = world.Roots.FirstOrDefault(r => r.Name == root && r.IsAlive)
            ?? throw new InvalidOperationException($"No root object '{root}'.");
        return path.Length == 0 ? top : top.Find(path) ?? throw new InvalidOperationException($"No object '{root}/{path}'.");
    }

    /// <summary>Presses the button on <paramref name="o"/> the way the pointer does.</summary>
    public static void Press(this SceneObject o)
    {
        var button = o.GetComponent<Button>() ?? throw new InvalidOperationException($"'{o.Path}' has no Button.");
        Assert.True(o.ActiveInHierarchy, $"'{o.Path}' is not visible, so it cannot be pressed.");
        Assert.True(button.interactable, $"'{o.Path}' cannot be pressed now.");
        button.Click();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time at 60 fps.</summary>
    public static void RunSeconds(this World world, float seconds) =>
        world.RunFrames((int)MathF.Ceiling(seconds * 60f - 1e-3f), Fps60);
}
