using System.Collections;

namespace Sniffpath.Engine.Tests.Core;

/// <summary>Lines of "frame tag.step", shared by every recorder of one test.</summary>
public sealed class StepLog(World world)
{
    public List<string> Lines { get; } = new();

    public void Add(string text) => Lines.Add($"{world.Time.FrameCount} {text}");
}

/// <summary>
/// Logs each of its steps (those named in <see cref="Steps"/>) and runs scripted actions after them:
/// a script keyed "Update@3" runs after the frame step of frame 3, one keyed "Start" after every start step.
/// Everything it keeps is in properties, so spawning does not copy it.
/// </summary>
public sealed class Recorder : Component, IFrameStep, IFixedStep
{
    public const string AllSteps = "Create Enable Start Fixed Update Disable Destroyed";

    public string Tag { get; set; } = "?";
    public StepLog? Log { get; set; }
    public HashSet<string> Steps { get; set; } = new(AllSteps.Split(' '));
    public Dictionary<string, Action<Recorder>> Script { get; } = new();

    public void Note(string text) => Log?.Add($"{Tag}.{text}");

    private void Step(string step)
    {
        if (Steps.Contains(step)) Note(step);
        var frame = SceneObject.World?.Time.FrameCount ?? 0;
        if (Script.TryGetValue(step, out var any)) any(this);
        if (Script.TryGetValue($"{step}@{frame}", out var now)) now(this);
    }

    protected override void OnCreate() => Step("Create");
    protected override void OnEnable() => Step("Enable");
    protected override void OnStart() => Step("Start");
    protected override void OnDisable() => Step("Disable");
    protected override void OnDestroyed() => Step("Destroyed");
    public void Update() => Step("Update");
    public void FixedUpdate() => Step("Fixed");

    // Called by name through InvokeLater; private on purpose (any visibility must work).
    private void First() => Note("First");
    private void Second() => Note("Second");

    /// <summary>A routine that notes its name, then each wait as it resumes past it.</summary>
    public IEnumerator Notes(string name, params object?[] waits)
    {
        Note($"{name}0");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            Note($"{name}{i + 1}");
        }
    }
}

/// <summary>A world with helpers that put recorders into it.</summary>
public sealed class RecorderStage
{
    public RecorderStage()
    {
        World = new World(new WorldOptions { Seed = 1 });
        Log = new StepLog(World);
    }

    public World World { get; }
    public StepLog Log { get; }
    public Dictionary<string, Recorder> R { get; } = new();

    /// <summary>A new object named <paramref name="tag"/> carrying a recorder, as a root or under <paramref name="parent"/>.</summary>
    public Recorder Add(string tag, Recorder? parent = null, bool active = true, string steps = Recorder.AllSteps, bool enabled = true)
    {
        var o = new SceneObject(tag);
        var r = o.AddComponent<Recorder>();
        r.Tag = tag;
        r.Log = Log;
        r.Steps = new HashSet<string>(steps.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        r.Enabled = enabled;
        if (!active) o.SetActive(false);
        if (parent is null) World.Add(o);
        else World.AddUnder(o, parent.SceneObject);
        R[tag] = r;
        return r;
    }

    public void Run(params float[] frames)
    {
        foreach (var dt in frames) World.Frame(dt, () => Log.Add("draw"));
    }

    public void RunFrames(int count) => Run(Enumerable.Repeat(GameTime.FixedDeltaTime, count).ToArray());
}

