using Sniffpath.Engine;
using Sniffpath.Engine.Storage;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game.Tests.Menu;

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sniffpath-menu-" + Guid.NewGuid().ToString("N"));

    public KeyValueStore NewStore() => new(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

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
    public static readonly List<int> Arrivals = new();

    protected override void OnCreate() => Arrivals.Add(Refer.instance!.currentData.currentLevel);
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
