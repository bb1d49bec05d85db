namespace Sniffpath.Engine.Content;

/// <summary>
/// Everything one load read: templates and levels by asset name (detached prototypes that spawning
/// copies), scenes by build index and name, and the assets content may name (the game's own plus the
/// data assets of <c>config/</c>). Give it to a world as its scene source.
/// </summary>
public sealed class ContentLibrary : ISceneSource
{
    private readonly Dictionary<string, SceneObject> templates;
    private readonly List<ContentScene> scenes;

    internal ContentLibrary(string root, AssetCatalog assets, Dictionary<string, SceneObject> templates,
        List<ContentScene> scenes, IReadOnlyList<string> files)
    {
        Root = root;
        Assets = assets;
        this.templates = templates;
        this.scenes = scenes;
        Files = files;
    }

    /// <summary>The full path of the content root that was loaded.</summary>
    public string Root { get; }

    /// <summary>The game's assets and the data assets read from config/.</summary>
    public AssetCatalog Assets { get; }

    /// <summary>Every template and level by asset name (<c>templates/cake</c>, <c>levels/level01</c>).</summary>
    public IReadOnlyDictionary<string, SceneObject> Templates => templates;

    /// <summary>The scenes in build index order.</summary>
    public IReadOnlyList<ContentScene> Scenes => scenes;

    /// <summary>Every file that was loaded, as messages name them (<c>content/levels/level01.json</c>).</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>The template or level with this asset name; throws <see cref="KeyNotFoundException"/> naming close names.</summary>
    public SceneObject GetTemplate(string name) =>
        templates.TryGetValue(name, out var t)
            ? t
            : throw new KeyNotFoundException($"No template '{name}'; {Suggestions.Describe(name, templates.Keys, "templates")}");

    public bool TryGetTemplate(string name, out SceneObject template) => templates.TryGetValue(name, out template!);

    /// <summary>A data asset or registered asset by name and type; throws <see cref="KeyNotFoundException"/> if none.</summary>
    public T GetAsset<T>(string name) where T : class, IAsset => Assets.Get<T>(name);

    public int SceneCount => scenes.Count;

    public int IndexOf(string sceneName)
    {
        foreach (var s in scenes)
            if (s.Name == sceneName) return s.BuildIndex;
        return -1;
    }

    public IReadOnlyList<SceneObject> GetSceneRoots(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"There are {scenes.Count} scenes.");
        return scenes[buildIndex].Roots;
    }
}

/// <summary>One scene as content describes it: name, build index, its file and the prototypes of its root objects.</summary>
public sealed record ContentScene(string Name, int BuildIndex, string File, IReadOnlyList<SceneObject> Roots);
