using System.Collections.Concurrent;
using System.Reflection;

namespace Sniffpath.Engine.Content;

/// <summary>
/// The classes content may name by simple class name: components (abstract ones too, for hook
/// calls and overrides) and data assets, found once in the assemblies the caller gives.
/// </summary>
internal sealed class ContentTypes
{
    private readonly Dictionary<string, List<Type>> components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> assets = new(StringComparer.Ordinal);

    public ContentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies.Distinct())
            foreach (var t in LoadableTypes(assembly))
            {
                if (t.IsGenericTypeDefinition || t.IsInterface) continue;
                if (t.IsSubclassOf(typeof(Component))) Add(components, t);
                else if (typeof(IAsset).IsAssignableFrom(t) && !t.IsAbstract) Add(assets, t);
            }
    }

    public IReadOnlyCollection<string> ComponentNames => components.Keys;

    public IReadOnlyCollection<string> AssetTypeNames => assets.Keys;

    /// <summary>The component class of that simple name; throws <see cref="ContentLoadError"/> naming close names or the candidates.</summary>
    public Type Component(string name) => Resolve(components, name, "component type");

    public Type Asset(string name) => Resolve(assets, name, "data asset type");

    private static Type Resolve(Dictionary<string, List<Type>> map, string name, string kind)
    {
        if (map.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            throw new ContentLoadError(
                $"{kind} '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName).Order(StringComparer.Ordinal))}");
        }
        throw new ContentLoadError($"unknown {kind} '{name}'; {Suggestions.Describe(name, map.Keys, kind + "s")}");
    }

    private static void Add(Dictionary<string, List<Type>> map, Type t)
    {
        if (!map.TryGetValue(t.Name, out var list)) map[t.Name] = list = new List<Type>(1);
        list.Add(t);
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}

/// <summary>The fields content sets on a type, by name (cached per type for the whole run).</summary>
internal static class ContentFields
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> Cache = new();

    public static Dictionary<string, FieldInfo> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // A derived class's field hides a base field of the same name: the later one wins.
        foreach (var f in Cloner.SerializedFields(t)) map[f.Name] = f;
        return map;
    });

    private static readonly ConcurrentDictionary<FieldInfo, NullabilityInfo> Nullability = new();

    /// <summary>Whether the field's declaration allows null (and its items', for arrays and lists).</summary>
    public static NullabilityInfo NullabilityOf(FieldInfo field) =>
        // A context is not safe to share between threads; each field is read once.
        Nullability.GetOrAdd(field, static f => new NullabilityInfoContext().Create(f));
}
