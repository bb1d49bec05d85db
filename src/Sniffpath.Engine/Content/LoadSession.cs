/*
 * Loads a set of parsed content files and turns them into one content library. Run goes over the
 * files twice: first it creates the data assets and the empty template roots, then it fills
 * assets, builds templates and builds scenes through a FileBuild per file. That build calls back
 * into the session to copy a template, refer to one, or find assets and component types, which may
 * start the build of another template in the middle of the current one. An error ends the whole
 * load, so half-built state is never carried on.
 */
using System.Reflection;
using System.Text.Json;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Engine.Content;

/// <summary>
/// One load of a content root. Templates are built on demand (a template that places another
/// builds that one first), so the order of the files does not matter; a template that would
/// contain itself is a cycle error. The root objects of templates and the data asset objects are
/// made before anything is built, so any file can refer to them by asset name.
/// </summary>
internal sealed class LoadSession
{
    /// <summary>
    /// Goes forward only, from NotStarted through Building to Built. A failed build stays at
    /// Building, which does no harm because its exception ends the load.
    /// </summary>
    private enum BuildState
    {
        NotStarted,
        /// <summary>
        /// Meeting this state in Instantiate means the template is being placed, directly or
        /// through others, inside itself.
        /// </summary>
        Building,
        Built,
    }

    /// <summary>
    /// Root is the same object from creation to the finished library, so references taken early see
    /// the finished content. Its first name is the last part of the asset name: "templates/cake"
    /// gives "cake".
    /// </summary>
    private sealed class TemplateEntry(ContentFile file)
    {
        public ContentFile File { get; } = file;
        public BuildState State { get; set; }
        /// <summary>Made before the build; the build fills it (a copy of another template is copied into it).</summary>
        public SceneObject Root { get; } = new(Path.GetFileName(file.AssetName));
    }

    private readonly string root;
    private readonly List<ContentFile> files;
    /// <summary>
    /// Keyed by asset name, with case counting. Filled completely in the first loop of Run, before
    /// a lookup can happen.
    /// </summary>
    private readonly Dictionary<string, TemplateEntry> templates = new(StringComparer.Ordinal);
    /// <summary>
    /// The templates being built at the moment, outermost first. The entry's state detects a cycle;
    /// this list only supplies the names for the message.
    /// </summary>
    private readonly List<string> buildStack = new();
    /// <summary>
    /// Carries each asset from its creation in the first loop of Run to the filling of its fields
    /// in the second.
    /// </summary>
    private readonly Dictionary<ContentFile, object> dataAssets = new();
    /// <summary>
    /// Holds the scenes finished so far, in file order; BuildScene checks a new scene against it
    /// and OrderScenes sorts it.
    /// </summary>
    private readonly List<ContentScene> scenes = new();

    public LoadSession(string root, List<ContentFile> files, AssetCatalog assets, ContentTypes types)
    {
        this.root = root;
        this.files = files;
        Assets = assets;
        Types = types;
    }

    /// <summary>
    /// Filled by CreateDataAsset during the load and searched by the file builds when a field names
    /// an asset.
    /// </summary>
    public AssetCatalog Assets { get; }

    public ContentTypes Types { get; }

    public IReadOnlyCollection<string> TemplateNames => templates.Keys;

    /// <summary>
    /// Meant to run once per session, as it fills the session's own collections. The first loop
    /// must finish before the second starts: fields may name assets and templates from files that
    /// come later in the list.
    /// </summary>
    public ContentLibrary Run()
    {
        foreach (var f in files)
        {
            if (f.Kind == ContentKind.Config) InFile(f, () => CreateDataAsset(f));
            else if (f.Kind == ContentKind.Template) templates.Add(f.AssetName, new TemplateEntry(f));
        }
        foreach (var f in files)
        {
            switch (f.Kind)
            {
                case ContentKind.Config:
                    InFile(f, () => FillDataAsset(f));
                    break;
                case ContentKind.Template:
                    var entry = templates[f.AssetName];
                    // An earlier file that placed this template has already had it built, and
                    // building it again would add its content to the same root twice.
                    if (entry.State == BuildState.NotStarted) Build(entry);
                    break;
                case ContentKind.Scene:
                    InFile(f, () => BuildScene(f));
                    break;
            }
        }
        // Gaps in the build indexes can only be judged once the scenes are all known.
        var ordered = OrderScenes();
        // The library receives the prototype roots themselves, the same objects that fields refer
        // to.
        var built = templates.ToDictionary(t => t.Key, t => t.Value.Root, StringComparer.Ordinal);
        return new ContentLibrary(root, Assets, built, ordered, files.Select(f => f.Display).ToList());
    }

    // ---- templates -------------------------------------------------------------------------

    /// <summary>
    /// A fresh copy of a built template, for placing it in another file; copied into
    /// <paramref name="into"/> when that is given (the root of a template that starts from another).
    /// </summary>
    public SceneObject Instantiate(string name, ContentFile from, string jsonPath, SceneObject? into)
    {
        var entry = Lookup(name, from, jsonPath);
        if (entry.State == BuildState.Building)
        {
            // Cuts off templates that lead to the circle but are not part of it. With a, b and c
            // on the stack and c placing b, start is 1 and the message shows "b -> c -> b".
            var start = buildStack.IndexOf(name);
            var chain = string.Join(" -> ", buildStack.Skip(start).Append(name));
            throw from.Error(jsonPath, $"templates place each other in a circle: {chain}");
        }
        // Build also applies the pending fields, so the copy made next has its component values
        // and not just the bare tree.
        if (entry.State == BuildState.NotStarted) Build(entry);
        if (into is null) return Cloner.Clone(entry.Root);
        // Copies into the root that other files may already refer to; returning a new object
        // instead would leave those references on an empty one.
        Cloner.CloneInto(entry.Root, into);
        return into;
    }

    /// <summary>The prototype a scene-object field refers to by asset name (what spawning copies); it may still be in the making.</summary>
    public SceneObject Reference(string name, ContentFile from, string jsonPath) => Lookup(name, from, jsonPath).Root;

    /// <summary>
    /// Only finds the entry. It does not build it, so a caller that needs the content must look at
    /// the state.
    /// </summary>
    private TemplateEntry Lookup(string name, ContentFile from, string jsonPath)
    {
        if (templates.TryGetValue(name, out var entry)) return entry;
        throw from.Error(jsonPath, $"no template '{name}'; {Suggestions.Describe(name, templates.Keys, "templates")}");
    }

    /// <summary>
    /// May be entered again from within BuildTop, when this template places one that has not been
    /// built yet.
    /// </summary>
    private void Build(TemplateEntry entry) => InFile(entry.File, () =>
    {
        // Must be set before BuildTop, or a template that places itself would recurse without end
        // and not reach the cycle error.
        entry.State = BuildState.Building;
        buildStack.Add(entry.File.AssetName);
        var build = new FileBuild(this, entry.File, sceneTops: null);
        build.BuildTop(entry.Root);
        build.ApplyPending();
        // Nested builds have removed their own names by now, so the last entry is this template's.
        buildStack.RemoveAt(buildStack.Count - 1);
        entry.State = BuildState.Built;
    });

    /// <summary>
    /// Anything but a content error escaping a file's build is still reported as one, naming the file,
    /// so a mistake the checks did not foresee never reaches the player as a bare exception.
    /// </summary>
    private static void InFile(ContentFile f, Action build)
    {
        try
        {
            build();
        }
        catch (Exception e) when (e is not ContentException)
        {
            // Content errors pass the filter untouched, so when builds are nested the error keeps
            // the file where it arose and not the one that placed it. The first exception is kept
            // as the inner one.
            throw f.Error("", $"could not be loaded ({e.GetType().Name}: {e.Message})", e);
        }
    }

    // ---- scenes ----------------------------------------------------------------------------

    private static readonly string[] SceneKeys = ["scene", "buildIndex", "objects"];

    /// <summary>
    /// Checks the scene's header before building its objects, and records the scene only when the
    /// build has succeeded.
    /// </summary>
    private void BuildScene(ContentFile f)
    {
        var json = f.Root;
        if (json.ValueKind != JsonValueKind.Object)
            throw f.Error("", $"expected a scene object {{ \"scene\": ..., \"buildIndex\": ..., \"objects\": [...] }}, got {JsonText.Describe(json)}");
        FileBuild.CheckKeys(f, json, "", SceneKeys, "scene field");
        if (!json.TryGetProperty("scene", out var nameJson))
            throw f.Error("", "a scene needs \"scene\": its name");
        if (nameJson.ValueKind != JsonValueKind.String || nameJson.GetString()!.Length == 0)
            throw f.Error("scene", $"expected the scene's name (a string), got {JsonText.Describe(nameJson)}");
        var name = nameJson.GetString()!;
        if (!json.TryGetProperty("buildIndex", out var indexJson))
            throw f.Error("", "a scene needs \"buildIndex\": its number (0 is loaded first)");
        // TryGetInt32 also refuses fractions such as 1.5. Negative values are turned away here,
        // which OrderScenes relies on.
        if (indexJson.ValueKind != JsonValueKind.Number || !indexJson.TryGetInt32(out var index) || index < 0)
            throw f.Error("buildIndex", $"expected a whole number of 0 or more, got {JsonText.Describe(indexJson)}");
        // Only scenes built earlier are in the list, so of two that clash the later file gets the
        // error, and its text names the earlier one.
        foreach (var other in scenes)
        {
            if (other.BuildIndex == index)
                throw f.Error("buildIndex", $"build index {index} is taken by {other.File}");
            if (other.Name == name)
                throw f.Error("scene", $"the scene name '{name}' is taken by {other.File}");
        }

        // Shared with the FileBuild, which therefore sees each root added below.
        var tops = new List<SceneObject>();
        var build = new FileBuild(this, f, tops);
        // A scene without "objects" is allowed and simply has no roots.
        if (json.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array)
                throw f.Error("objects", $"expected an array of objects, got {JsonText.Describe(objects)}");
            var i = 0;
            foreach (var o in objects.EnumerateArray())
                tops.Add(build.BuildObject(o, JsonText.Index("objects", i++), parent: null, into: null));
        }
        // Waits for the last root, so a field in the first object can point at a later one.
        build.ApplyPending();
        scenes.Add(new ContentScene(name, index, f.Display, tops));
    }

    /// <summary>
    /// Indexes are distinct and not negative here, so after sorting, a mismatch can only be a gap.
    /// With 0, 1 and 3, position 2 holds 3, and the error says that no scene has index 2, at the
    /// file with 3. With no scenes the result is empty.
    /// </summary>
    private List<ContentScene> OrderScenes()
    {
        var ordered = scenes.OrderBy(s => s.BuildIndex).ToList();
        for (var i = 0; i < ordered.Count; i++)
            if (ordered[i].BuildIndex != i)
                throw new ContentException(ordered[i].File, "buildIndex",
                    $"build indexes must run from 0 without gaps, and no scene has index {i}");
        return ordered;
    }

    // ---- data assets -----------------------------------------------------------------------

    private static readonly string[] MixerKeys = ["type", "parameters"];

    /// <summary>
    /// Creates and registers the asset without setting its fields, so that assets can refer to each
    /// other in either direction. FillDataAsset does the rest in the second loop.
    /// </summary>
    private void CreateDataAsset(ContentFile f)
    {
        var json = f.Root;
        if (json.ValueKind != JsonValueKind.Object)
            throw f.Error("", $"expected a data asset {{ \"type\": \"ClassName\", ... }}, got {JsonText.Describe(json)}");
        if (!json.TryGetProperty("type", out var typeJson))
            throw f.Error("", "a data asset needs \"type\": the name of its class");
        if (typeJson.ValueKind != JsonValueKind.String)
            throw f.Error("type", $"expected a class name, got {JsonText.Describe(typeJson)}");
        Type type;
        try
        {
            type = Types.Asset(typeJson.GetString()!);
        }
        catch (ContentLoadError e)
        {
            throw f.Error("type", e.Message);
        }

        IAsset asset;
        // A mixer takes its parameters through its constructor and not through fields. It is
        // complete at this point, and FillDataAsset leaves it alone.
        if (type == typeof(AudioMixer))
        {
            FileBuild.CheckKeys(f, json, "", MixerKeys, "mixer field");
            asset = new AudioMixer(f.AssetName, ReadMixerParameters(f, json));
        }
        else if (type == typeof(Sprite) || type == typeof(AudioClip))
            throw f.Error("type", $"a {type.Name} comes from the game's art and sound, not from a config file");
        else
            asset = CreateAsset(f, type);
        try
        {
            // A refusal by the catalogue is reported again under this file, keeping the problem
            // text.
            Assets.Register(f.AssetName, asset);
        }
        catch (ContentException e)
        {
            throw f.Error("", e.Problem);
        }
        dataAssets[f] = asset;
    }

    /// <summary>
    /// Keeps the parameters in the order written. A missing "parameters" gives an empty list and is
    /// not an error.
    /// </summary>
    private static List<KeyValuePair<string, float>> ReadMixerParameters(ContentFile f, JsonElement json)
    {
        var list = new List<KeyValuePair<string, float>>();
        if (!json.TryGetProperty("parameters", out var ps)) return list;
        if (ps.ValueKind != JsonValueKind.Object)
            throw f.Error("parameters", $"expected an object of decibel values ({{ \"Music\": 0 }}), got {JsonText.Describe(ps)}");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in ps.EnumerateObject())
        {
            var path = JsonText.Property("parameters", p.Name);
            if (!seen.Add(p.Name)) throw f.Error(path, "this parameter is written twice");
            // The finite test runs on the float, so 1e39, which is too large for one, is refused
            // as well.
            if (p.Value.ValueKind != JsonValueKind.Number || !float.IsFinite(p.Value.GetSingle()))
                throw f.Error(path, $"expected a number of decibels, got {JsonText.Describe(p.Value)}");
            list.Add(new(p.Name, p.Value.GetSingle()));
        }
        return list;
    }

    private static IAsset CreateAsset(ContentFile f, Type type)
    {
        const BindingFlags any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        object? made;
        try
        {
            // A public constructor taking a string wins and receives the asset name. Otherwise a
            // parameterless one of any visibility is used. The error thrown when neither exists is
            // not a TargetInvocationException, so the catch below lets it through.
            if (type.GetConstructor([typeof(string)]) is { } named) made = named.Invoke([f.AssetName]);
            else if (type.GetConstructor(any, Type.EmptyTypes) is { } plain) made = plain.Invoke(null);
            else throw f.Error("type", $"{type.Name} needs a public constructor taking its asset name, or one taking nothing");
        }
        catch (TargetInvocationException e)
        {
            throw f.Error("type", $"making a {type.Name} failed: {e.InnerException?.Message ?? e.Message}");
        }
        var asset = (IAsset)made;
        // Name the asset after its file when the class lets the name be set.
        var property = type.GetProperty(nameof(IAsset.AssetName), any);
        // The setter may be non-public and is called only when the constructor has not already
        // given the right name. A property with no setter is named through the field behind it, if
        // the class has one of type string.
        if (property?.SetMethod is { } setter && property.PropertyType == typeof(string) && asset.AssetName != f.AssetName)
            setter.Invoke(asset, [f.AssetName]);
        else if (type.GetField($"<{nameof(IAsset.AssetName)}>k__BackingField", any) is { } backing && backing.FieldType == typeof(string))
            backing.SetValue(asset, f.AssetName);
        return asset;
    }

    /// <summary>
    /// Runs when all assets are registered and all template roots exist, so fields can name either,
    /// whatever the file order.
    /// </summary>
    private void FillDataAsset(ContentFile f)
    {
        var asset = dataAssets[f];
        if (asset is AudioMixer) return;
        var build = new FileBuild(this, f, sceneTops: null);
        // With no holder there is no object for relative paths to start from. "type" was used to
        // choose the class in CreateDataAsset and is skipped here.
        build.QueueFields(asset, f.Root, "", holder: null, skipType: true);
        build.ApplyPending();
    }
}
