using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.UI;

namespace Sniffpath.Testing;

/// <summary>
/// Drives one world the way a scene test does: frames at 60 fps, "run until", presses on buttons
/// found by path, the stick held for a time, and the log read from a mark on. Each area's fixture
/// builds its world and hands it to a stage.
/// </summary>
public sealed class Stage
{
    public const float Fps60 = 1f / 60f;

    /// <param name="log">A memory sink already on the world's log; without one the stage adds its own.</param>
    public Stage(World world, MemoryLogSink? log = null)
    {
        World = world;
        Log = log ?? new MemoryLogSink();
        if (log is null) world.Log.AddSink(Log);
    }

    public World World { get; }

    /// <summary>Everything the world logged since the stage was made.</summary>
    public MemoryLogSink Log { get; }

    /// <summary>Frames in <paramref name="seconds"/> at 60 fps, rounded up (0.25 s is 15 frames).</summary>
    public static int FramesIn(float seconds) => (int)MathF.Ceiling(seconds * 60f - 1e-3f);

    public void RunFrames(int frames) => World.RunFrames(frames, Fps60);

    public void RunSeconds(float seconds) => RunFrames(FramesIn(seconds));

    /// <summary>Runs until <paramref name="condition"/> holds; fails the test, naming <paramref name="what"/>, if it does not within <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string what) =>
        Assert.True(World.RunUntil(condition, maxSeconds, Fps60), $"within {maxSeconds} s: {what}");

    /// <summary>The live object at "Root/child/grandchild" (a bare name is a root).</summary>
    public SceneObject Find(string path) => World.FindPath(path);

    /// <summary>Presses the button at <paramref name="path"/> as the pointer does; it must be visible and pressable.</summary>
    public void Press(string path) => Find(path).Press();

    /// <summary>Presses, then runs <paramref name="seconds"/> (an animated button acts 0.2 s after the press).</summary>
    public void PressAndWait(string path, float seconds = 0.25f)
    {
        Press(path);
        RunSeconds(seconds);
    }

    /// <summary>Holds the stick in <paramref name="direction"/> for <paramref name="seconds"/>, then lets it go.</summary>
    public void HoldStick(Vector2 direction, float seconds)
    {
        World.Input.Stick = direction;
        RunSeconds(seconds);
        World.Input.Stick = Vector2.Zero;
    }

    /// <summary>Where the log stands now; <see cref="LogSince"/> reads what came after.</summary>
    public int LogMark() => Log.Entries.Count;

    public IReadOnlyList<string> LogSince(int mark, LogLevel? level = null) =>
        Log.Entries.Skip(mark).Where(e => level is null || e.Level == level).Select(e => e.Message).ToList();
}

/// <summary>The stage's steps for code that holds a world or an object rather than a stage.</summary>
public static class StageSteps
{
    /// <summary>The live object at "Root/child/grandchild" below the first live root of that name.</summary>
    public static SceneObject FindPath(this World world, string path)
    {
        var slash = path.IndexOf('/');
        return slash < 0 ? world.Find(path, "") : world.Find(path[..slash], path[(slash + 1)..]);
    }

    /// <summary>The object at a path of names below the first live root called <paramref name="root"/>.</summary>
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
    public static void RunSeconds(this World world, float seconds) => world.RunFrames(Stage.FramesIn(seconds), Stage.Fps60);
}
