using Sniffpath.Engine.Rendering;

namespace Sniffpath.Engine.Content;

/// <summary>
/// The assets content may name: clips, sprites, mixers and data assets, each under a name.
/// Two assets may share a name when their types differ (a sprite and a clip both called "eat");
/// a field finds the one that fits its type. The game registers what its art and sound provide
/// before content loads; the loader adds the data assets of <c>config/</c>.
/// </summary>
public sealed class AssetCatalog
{
    private readonly Dictionary<string, List<IAsset>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<string>> namesByType = new();

    public AssetCatalog()
    {
    }

    private AssetCatalog(AssetCatalog source)
    {
        foreach (var (name, list) in source.byName) byName[name] = new List<IAsset>(list);
        Count = source.Count;
    }

    /// <summary>How many assets are registered.</summary>
    public int Count { get; private set; }

    /// <summary>Registers an asset under its own <see cref="IAsset.AssetName"/>.</summary>
    public void Register(IAsset asset) => Register(asset.AssetName, asset);

    /// <summary>
    /// Registers an asset under <paramref name="name"/>. Throws <see cref="ContentException"/> when
    /// an asset of the same type already has that name.
    /// </summary>
    public void Register(string name, IAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (string.IsNullOrEmpty(name)) throw new ContentException($"A {asset.GetType().Name} needs a name to be registered.");
        if (!byName.TryGetValue(name, out var list)) byName[name] = list = new List<IAsset>(1);
        foreach (var existing in list)
            if (existing.GetType() == asset.GetType())
                throw new ContentException($"two {asset.GetType().Name} assets are named '{name}'");
        list.Add(asset);
        Count++;
        namesByType.Clear();
    }

    /// <summary>Registers a sprite for every name of the game's art; returns the sprites in order.</summary>
    public IReadOnlyList<Sprite> RegisterSprites(IEnumerable<string> names)
    {
        var sprites = new List<Sprite>();
        foreach (var name in names)
        {
            var sprite = new Sprite(name);
            Register(name, sprite);
            sprites.Add(sprite);
        }
        return sprites;
    }

    /// <summary>The asset called <paramref name="name"/> whose type fits <paramref name="type"/>, or null.</summary>
    /// <exception cref="ContentException">Several assets of that name fit the type.</exception>
    public IAsset? Find(Type type, string name)
    {
        if (!byName.TryGetValue(name, out var list)) return null;
        IAsset? found = null;
        foreach (var a in list)
        {
            if (!type.IsInstanceOfType(a)) continue;
            if (found is not null)
                throw new ContentException($"several assets named '{name}' fit {type.Name}: {found.GetType().Name}, {a.GetType().Name}");
            found = a;
        }
        return found;
    }

    public T? Find<T>(string name) where T : class, IAsset => (T?)Find(typeof(T), name);

    /// <summary>The asset called <paramref name="name"/> of type <typeparamref name="T"/>; throws <see cref="KeyNotFoundException"/> if there is none.</summary>
    public T Get<T>(string name) where T : class, IAsset =>
        Find<T>(name) ?? throw new KeyNotFoundException($"No {typeof(T).Name} is named '{name}'.");

    /// <summary>The names of the assets whose type fits <paramref name="type"/>, in order of registration by name.</summary>
    public IReadOnlyList<string> NamesOf(Type type)
    {
        if (namesByType.TryGetValue(type, out var names)) return names;
        names = new List<string>();
        foreach (var (name, list) in byName)
            if (list.Exists(type.IsInstanceOfType)) names.Add(name);
        namesByType[type] = names;
        return names;
    }

    /// <summary>A separate catalog with the same assets (a loaded library adds its data assets to its own copy).</summary>
    public AssetCatalog Copy() => new(this);
}
