using System.Collections;

namespace Sniffpath.Engine;

/// <summary>
/// A behaviour attached to a scene object. The engine calls its steps at fixed moments:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the object first becomes active in a world
/// (at once for a component added to an active live object).</item>
/// <item><see cref="OnEnable"/>: after creation, and whenever the component is enabled while its
/// object is active in the hierarchy, or the object becomes active while the component is enabled.</item>
/// <item><see cref="OnStart"/>: once, in the first start pass after the component became active and
/// enabled (at the latest before the next physics step), before its first frame, fixed or contact step.</item>
/// <item>Frame, fixed and contact steps: only for components that implement
/// <see cref="IFrameStep"/>, <see cref="IFixedStep"/>, <see cref="IContactBegin"/>, and only while
/// active and enabled and started.</item>
/// <item><see cref="OnDisable"/>: when the component is disabled, its object deactivated, or
/// before it is destroyed while enabled.</item>
/// <item><see cref="OnDestroyed"/>: once, at the deferred destruction at the end of the frame,
/// for components that were created.</item>
/// </list>
/// Timed routines started on a component end when it is destroyed or its object deactivated.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal readonly List<Routine> Routines = new();

    /// <summary>The object this component sits on; set when it is added.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The world this component lives in. Throws for a component of a detached template.</summary>
    public World World => SceneObject.World ?? throw new InvalidOperationException(
        $"{GetType().Name} on '{SceneObject.Name}' is not in a world (it is part of a template).");

    /// <summary>False once the component or its object has been destroyed (or its world disposed).</summary>
    public bool IsAlive => !IsDestroyed && SceneObject.IsAlive;

    internal bool IsDestroyed { get; set; }
    internal bool IsCreated { get; set; }
    internal bool DestroyRequested { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsEnabledCalled { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject?.World?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, alive, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAlive && SceneObject.ActiveInHierarchy;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroyed() { }

    // The world calls the steps through these, so game components override plain protected methods.
    internal void RunCreate() => OnCreate();
    internal void RunEnable() => OnEnable();
    internal void RunStart() => OnStart();
    internal void RunDisable() => OnDisable();
    internal void RunDestroyed() => OnDestroyed();

    // ---- lookups on the own object -------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    // ---- routines --------------------------------------------------------------------------

    /// <summary>
    /// Starts a timed routine owned by this component. It runs at once up to its first wait,
    /// then the engine resumes it between frames. A routine is not started on an inactive object.
    /// </summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        foreach (var r in Routines.ToArray()) r.Stop();
    }

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> of this component (any visibility)
    /// once, after <paramref name="delaySeconds"/> of game time. Dropped if the component is destroyed first.
    /// </summary>
    public void InvokeLater(string methodName, float delaySeconds) =>
        World.Routines.Invoke(this, methodName, delaySeconds);

    /// <summary>A hook that calls a routine method starts it as a routine on its component.</summary>
    internal static bool StartsRoutine(System.Reflection.MethodInfo m) => m.ReturnType == typeof(IEnumerator);

    public override string ToString() => $"{GetType().Name}({SceneObject?.Name})";
}
