using System.Reflection;

namespace Sniffpath.Engine;

/// <summary>
/// An ordered list of actions set in content: each calls a public operation of a component or a
/// scene object with at most one fixed argument. Invoking runs them in order; an empty hook does nothing.
/// Code may add listeners as well; they run after the content's actions, in the order added.
/// </summary>
public sealed class EventHook : ICloneWithMap
{
    private readonly List<HookAction> actions = new();
    private readonly List<Action> listeners = new();

    public IReadOnlyList<HookAction> Actions => actions;

    public int Count => actions.Count + listeners.Count;

    public void Add(HookAction action) => actions.Add(action);

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Runs every action in order. An action whose target has been destroyed is skipped.</summary>
    public void Invoke()
    {
        foreach (var a in actions.ToArray()) a.Run();
        foreach (var l in listeners.ToArray()) l();
    }

    public object CloneWithMap(Func<object?, object?> map)
    {
        var copy = new EventHook();
        foreach (var a in actions) copy.actions.Add(a.WithTarget(map(a.Target)!));
        return copy;
    }

    public override string ToString() => $"EventHook({string.Join(", ", actions)})";
}

/// <summary>One configured call: a target (component or scene object), its public operation and an optional argument.</summary>
public sealed class HookAction
{
    private HookAction(object target, MethodInfo method, object? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    public object Target { get; }

    public MethodInfo Method { get; }

    public object? Argument { get; }

    /// <summary>
    /// Resolves <paramref name="operation"/> on <paramref name="target"/> (a <see cref="Component"/> or a
    /// <see cref="SceneObject"/>): a public instance method taking nothing, or one parameter that
    /// <paramref name="argument"/> fits. Throws <see cref="ArgumentException"/> with the reason otherwise.
    /// </summary>
    public static HookAction Create(object target, string operation, object? argument = null)
    {
        // Content with a missing target must fail here with a reason, not with a null reference.
        if (target is null)
            throw new ArgumentNullException(nameof(target), $"The hook action calling '{operation}' has no target.");
        if (target is not (Component or SceneObject))
            throw new ArgumentException($"A hook can only call components and scene objects, not {target.GetType().Name}.");
        var candidates = target.GetType()
            .GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == operation && !m.IsGenericMethodDefinition)
            .ToList();
        if (candidates.Count == 0)
            throw new ArgumentException($"{target.GetType().Name} has no public operation '{operation}'.");
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (argument is null && ps.Length == 0) return new HookAction(target, m, null);
            if (argument is not null && ps.Length == 1 && TryConvert(argument, ps[0].ParameterType, out var converted))
                return new HookAction(target, m, converted);
        }
        throw new ArgumentException(argument is null
            ? $"{target.GetType().Name}.{operation} needs an argument."
            : $"{target.GetType().Name}.{operation} takes no argument of type {argument.GetType().Name}.");
    }

    private static bool TryConvert(object value, Type type, out object? converted)
    {
        converted = null;
        if (type.IsInstanceOfType(value)) { converted = value; return true; }
        // Numbers arrive from JSON as doubles (or longs). A whole double converts to an int only if it
        // fits: an unchecked cast would turn 1e10 or infinity into some unrelated int.
        try
        {
            if (type == typeof(int) && value is double d && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue) { converted = (int)d; return true; }
            if (type == typeof(int) && value is long l) { converted = checked((int)l); return true; }
            if (type == typeof(float) && value is double or long or int) { converted = Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture); return true; }
            if (type == typeof(double) && value is long or int) { converted = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture); return true; }
        }
        catch (OverflowException) { }
        return false;
    }

    internal HookAction WithTarget(object target) => new(target, Method, Argument);

    internal void Run()
    {
        switch (Target)
        {
            case Component { IsAlive: false }:
            case SceneObject { IsAlive: false }:
                return;
            case Component c when Component.StartsRoutine(Method):
                c.StartRoutine((System.Collections.IEnumerator)Call()!);
                return;
        }
        Call();
    }

    // Unwrapped, so an operation that fails shows its own exception rather than a reflection wrapper.
    private object? Call() =>
        Method.Invoke(Target, BindingFlags.DoNotWrapExceptions, null, Argument is null ? null : [Argument], null);

    public override string ToString()
    {
        var name = Target switch
        {
            Component c => $"{c.SceneObject.Name}:{c.GetType().Name}",
            SceneObject o => o.Name,
            _ => "?"
        };
        return Argument is null ? $"{name}.{Method.Name}()" : $"{name}.{Method.Name}({Argument})";
    }
}
