using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Sniffpath.Engine;

/// <summary>
/// Copies a template tree. Copied are the objects, their transforms and active flags, and the
/// serialized fields of their components (public instance fields, and fields marked
/// <see cref="SerializedAttribute"/>). A reference to an object, transform or component inside the
/// template points at the copy's own counterpart; references to anything outside (assets, other
/// templates, live objects) are kept. Lists, arrays and plain data records are copied deeply;
/// delegates and run-time state are not copied (the copy starts with its own initial values).
/// </summary>
public static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject template, Func<IRunStateAsset, IRunStateAsset>? runCopy = null) =>
        CloneAll([template], runCopy)[0];

    /// <summary>
    /// Copies several trees as one (the roots of a scene): a reference from one tree into another
    /// points at the other tree's copy. A reference to an asset with run state points at
    /// <paramref name="runCopy"/>'s answer (the world's own copy) when one is given.
    /// </summary>
    public static List<SceneObject> CloneAll(IReadOnlyList<SceneObject> templates, Func<IRunStateAsset, IRunStateAsset>? runCopy = null)
    {
        var map = new CloneMap(runCopy);
        var copies = new List<SceneObject>(templates.Count);
        foreach (var template in templates) copies.Add(CopyStructure(template, map));
        foreach (var (original, clone) in map)
            if (original is Component oc) CopyFields(oc, (Component)clone, map);
        return copies;
    }

    /// <summary>
    /// Copies <paramref name="template"/> into <paramref name="target"/>, an empty detached object made
    /// beforehand: content loading makes every template's root first, so that any file can name a
    /// template before it is built, also one that starts from another template.
    /// </summary>
    internal static void CloneInto(SceneObject template, SceneObject target)
    {
        if (target.World is not null || target.Parent is not null || target.Components.Count > 0 || target.Children.Count > 0)
            throw new InvalidOperationException($"'{target.Name}' is not an empty detached object.");
        var map = new CloneMap(null);
        CopyStructure(template, map, target);
        foreach (var (original, clone) in map)
            if (original is Component oc) CopyFields(oc, (Component)clone, map);
    }

    private static SceneObject CopyStructure(SceneObject source, CloneMap map, SceneObject? into = null)
    {
        var copy = into ?? new SceneObject(source.Name);
        copy.Name = source.Name;
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Enabled = c.Enabled;
            copy.AddComponent(cc);
            map[c] = cc;
        }
        foreach (var child in source.Children)
        {
            if (child.IsDestroyed) continue;
            copy.AttachChild(CopyStructure(child, map));
        }
        return copy;
    }

    private static void CopyFields(Component source, Component target, CloneMap map)
    {
        foreach (var f in SerializedFields(source.GetType()))
            f.SetValue(target, CopyValue(f.GetValue(source), f.FieldType, map));
    }

    /// <summary>The fields that content sets and spawning copies, base class fields first.</summary>
    public static FieldInfo[] SerializedFields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType) chain.Insert(0, x);
        var list = new List<FieldInfo>();
        foreach (var x in chain)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.Name.Contains('<')) continue; // compiler-made backing fields
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NotSerializedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute))) list.Add(f);
            }
        return list.ToArray();
    });

    private static object? CopyValue(object? value, Type declared, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case IRunStateAsset shared when map.RunCopy is { } runCopy:
                return runCopy(shared);
            case IAsset:
                return value;
            case ICloneWithMap cloneable:
                return cloneable.CloneWithMap(v => v is not null && map.TryGetValue(v, out var m) ? m : v);
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            var element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), element, map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) copy.Add(CopyValue(item, element, map));
            return copy;
        }
        if (value is Delegate) return null;
        // A plain data record: copied field by field if it can be made; otherwise shared.
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            return value;
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        // Read-only fields are copied too: init-only properties keep their values in them, and
        // skipping them would hand the copy the constructor's defaults instead of the content's values.
        // Delegates are run-time wiring: the copy keeps what its constructor made, as components do.
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
            f.SetValue(record, CopyValue(f.GetValue(value), f.FieldType, map));
        }
        _ = declared;
        return record;
    }
}

/// <summary>Originals to their copies during one clone, and the world's own copies of run-state assets.</summary>
internal sealed class CloneMap(Func<IRunStateAsset, IRunStateAsset>? runCopy) : Dictionary<object, object>(ReferenceEqualityComparer.Instance)
{
    public Func<IRunStateAsset, IRunStateAsset>? RunCopy { get; } = runCopy;
}

/// <summary>A value that spawning copies itself, with references mapped onto the copy.</summary>
public interface ICloneWithMap
{
    object CloneWithMap(Func<object?, object?> map);
}
