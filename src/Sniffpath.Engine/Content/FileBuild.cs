/*
 * Builds the object tree of one content file and then sets the fields of its components; for a
 * data asset, which has no tree, it only sets fields. BuildObject goes down the JSON recursively,
 * creates or copies objects, attaches components and queues their fields in a pending list. The
 * caller must then call ApplyPending once the whole tree stands, because field values may point at
 * objects that come later in the file. Problems are thrown as content errors carrying the file and
 * JSON path, so a failed build is abandoned and not resumed.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Sniffpath.Engine.Content;

/// <summary>
/// Builds the objects of one file in two passes: first the whole tree (objects, template copies,
/// components), then every field in the order written, so a path may point anywhere in the file.
/// </summary>
internal sealed partial class FileBuild
{
    /// <summary>
    /// The keys are looked up by name, so the order in which they are written in an object does not
    /// change the order in which BuildObject handles them.
    /// </summary>
    private static readonly string[] ObjectKeys =
        ["name", "template", "active", "position", "rotation", "scale", "components", "set", "children"];

    private readonly LoadSession session;
    private readonly ContentFile file;
    /// <summary>
    /// This is the caller's own list, not a copy. BuildScene adds each root to it after BuildObject
    /// returns, so it is complete only when ApplyPending runs.
    /// </summary>
    private readonly List<SceneObject>? sceneTops;
    /// <summary>
    /// Order matters: when two entries set the same field of one target, the later one wins. That
    /// is how overrides beat the values they override.
    /// </summary>
    private readonly List<PendingFields> pending = new();
    /// <summary>
    /// Set by BuildObject for the parentless object of a file that is not a scene; it stays null
    /// for a data asset.
    /// </summary>
    private SceneObject? templateTop;

    /// <summary>
    /// Holder is the object relative paths in the fields start from, null for a data asset. Json is
    /// a view into the parsed document, which must therefore stay undisposed until ApplyPending has
    /// run.
    /// </summary>
    private readonly record struct PendingFields(object Target, JsonElement Json, string Path, SceneObject? Holder, bool SkipType);

    /// <param name="sceneTops">The root objects of a scene file (filled as they are built); null for other files.</param>
    public FileBuild(LoadSession session, ContentFile file, List<SceneObject>? sceneTops)
    {
        this.session = session;
        this.file = file;
        this.sceneTops = sceneTops;
    }

    /// <summary>
    /// False for a data asset, whose fields are set without a single object being built.
    /// </summary>
    private bool HasTree => sceneTops is not null || templateTop is not null;

    /// <summary>Builds the file's single top object, into <paramref name="into"/> when that was made beforehand.</summary>
    public SceneObject BuildTop(SceneObject? into) => BuildObject(file.Root, "", parent: null, into);

    /// <summary>
    /// The object is given its parent before its children are built, and its overrides are queued
    /// last. Properties that are absent leave what the template copy or the new object already has.
    /// </summary>
    public SceneObject BuildObject(JsonElement json, string path, SceneObject? parent, SceneObject? into)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw Error(path, $"expected an object {{ \"name\": ..., ... }}, got {JsonText.Describe(json)}");
        // Besides unknown keys this refuses repeated ones; TryGetProperty below would otherwise
        // quietly take the last of them.
        CheckKeys(file, json, path, ObjectKeys, "object field");

        SceneObject o;
        if (json.TryGetProperty("template", out var templateJson))
        {
            var templatePath = JsonText.Property(path, "template");
            if (templateJson.ValueKind != JsonValueKind.String)
                throw Error(templatePath, $"expected a template's asset name (\"templates/cake\"), got {JsonText.Describe(templateJson)}");
            // The copy brings the template's components and children, and the keys below are laid
            // over it. When this object is itself a template root, the copy goes into the root
            // made beforehand, so references already handed out to it stay valid.
            o = session.Instantiate(templateJson.GetString()!, file, templatePath, into);
        }
        else
        {
            // Asked for even when a prepared root is passed in, although that root already has a
            // name taken from its file.
            if (!json.TryGetProperty("name", out _))
                throw Error(path, "an object needs a \"name\" (or a \"template\" that gives it one)");
            o = into ?? new SceneObject();
        }
        // Recorded before the children are built, so the root is known for the rest of the build.
        if (parent is null && sceneTops is null) templateTop = o;
        parent?.AddChild(o);

        // Without "name", a template copy keeps the name it came with.
        if (json.TryGetProperty("name", out var nameJson)) o.Name = ReadName(nameJson, JsonText.Property(path, "name"));
        if (json.TryGetProperty("active", out var activeJson))
        {
            if (activeJson.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw Error(JsonText.Property(path, "active"), $"expected true or false, got {JsonText.Describe(activeJson)}");
            o.SetActive(activeJson.GetBoolean());
        }
        if (json.TryGetProperty("position", out var positionJson))
            o.Transform.LocalPosition = ReadVector3(positionJson, JsonText.Property(path, "position"), 0f);
        if (json.TryGetProperty("rotation", out var rotationJson))
            o.Transform.LocalRotation = (float)ReadNumber(rotationJson, JsonText.Property(path, "rotation"), "a number of degrees");
        if (json.TryGetProperty("scale", out var scaleJson))
        {
            var scalePath = JsonText.Property(path, "scale");
            if (scaleJson.ValueKind == JsonValueKind.Number)
            {
                // A single number scales x and y and leaves z at 1: 2 gives (2, 2, 1). An array
                // without z also gets 1, where a position would get 0.
                var s = (float)ReadNumber(scaleJson, scalePath, "a number");
                o.Transform.LocalScale = new Vector3(s, s, 1f);
            }
            else o.Transform.LocalScale = ReadVector3(scaleJson, scalePath, 1f);
        }
        // These come on top of the components a template copy already has; to change those,
        // content uses "set".
        if (json.TryGetProperty("components", out var componentsJson))
            AddComponents(o, componentsJson, JsonText.Property(path, "components"));
        if (json.TryGetProperty("children", out var childrenJson))
        {
            var childrenPath = JsonText.Property(path, "children");
            if (childrenJson.ValueKind != JsonValueKind.Array)
                throw Error(childrenPath, $"expected an array of objects, got {JsonText.Describe(childrenJson)}");
            var i = 0;
            foreach (var child in childrenJson.EnumerateArray())
                BuildObject(child, JsonText.Index(childrenPath, i++), o, into: null);
        }
        // Comes last for two reasons. The targets are looked up right away, so components and
        // children must exist, and the entries must queue behind the fields they override. As
        // children queue theirs earlier, an outer object's override also wins over an inner one.
        if (json.TryGetProperty("set", out var setJson))
            QueueOverrides(o, setJson, JsonText.Property(path, "set"));
        return o;
    }

    private string ReadName(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.String || json.GetString()!.Length == 0)
            throw Error(path, $"expected a name (a non-empty string), got {JsonText.Describe(json)}");
        var name = json.GetString()!;
        if (name.Contains('/')) throw Error(path, $"a name cannot contain '/' (paths use it): \"{name}\"");
        return name;
    }

    private void AddComponents(SceneObject o, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Array)
            throw Error(path, $"expected an array of components, got {JsonText.Describe(json)}");
        var i = 0;
        foreach (var entry in json.EnumerateArray())
        {
            var entryPath = JsonText.Index(path, i++);
            if (entry.ValueKind != JsonValueKind.Object)
                throw Error(entryPath, $"expected a component {{ \"type\": \"ClassName\", ... }}, got {JsonText.Describe(entry)}");
            if (!entry.TryGetProperty("type", out var typeJson))
                throw Error(entryPath, "a component needs \"type\": the name of its class");
            var typePath = JsonText.Property(entryPath, "type");
            if (typeJson.ValueKind != JsonValueKind.String)
                throw Error(typePath, $"expected a class name, got {JsonText.Describe(typeJson)}");
            var type = ComponentType(typeJson.GetString()!, typePath);
            // Checked ahead of creation, so the author is told to name a derived class and does
            // not get a bare reflection failure.
            if (type.IsAbstract)
                throw Error(typePath, $"{type.Name} is abstract; name one of the classes built on it");
            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception e) when (e is TargetInvocationException or MissingMethodException or MemberAccessException)
            {
                // An exception thrown in the constructor arrives wrapped, and its inner message is
                // the useful one. A missing constructor has no inner exception, so its own message
                // is used.
                throw Error(typePath, $"making a {type.Name} failed: {(e.InnerException ?? e).Message}");
            }
            o.AddComponent(component);
            // The component is attached now, but its fields wait, since they may refer to objects
            // not built yet. "type" has been used above to choose the class and is not a field to
            // set.
            QueueFields(component, entry, entryPath, o, skipType: true);
        }
    }

    /// <summary><c>"set": { "Type": {...}, "Child/Path:Type": {...} }</c>: fields of components already on the object or below it.</summary>
    private void QueueOverrides(SceneObject o, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw Error(path, $"expected an object of overrides ({{ \"Type\": {{ ... }}, \"Child/Path:Type\": {{ ... }} }}), got {JsonText.Describe(json)}");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in json.EnumerateObject())
        {
            var entryPath = JsonText.Property(path, p.Name);
            if (!seen.Add(p.Name)) throw Error(entryPath, "this override is written twice");
            // Splits the key at its last colon. "Legs/Left:Motor" gives the child path "Legs/Left"
            // and the type "Motor"; plain "Motor" gives an empty path and so means the object
            // itself.
            var colon = p.Name.LastIndexOf(':');
            var childPath = colon < 0 ? "" : p.Name[..colon];
            var typeName = colon < 0 ? p.Name : p.Name[(colon + 1)..];
            var target = o;
            // Goes down one name at a time. Empty parts and "." are passed over, so "./Legs" and
            // "Legs" reach the same child.
            foreach (var part in childPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
                if (part != ".") target = Child(target, part, entryPath);
            var type = ComponentType(typeName, entryPath);
            var component = target.GetComponent(type)
                ?? throw Error(entryPath, $"'{target.Path}' has no {type.Name}; {ComponentsOf(target)}");
            if (p.Value.ValueKind != JsonValueKind.Object)
                throw Error(entryPath, $"expected an object of fields, got {JsonText.Describe(p.Value)}");
            // The holder is the object that owns the component, not the one the override is
            // written on, so relative paths in the override start from the child.
            QueueFields(component, p.Value, entryPath, target, skipType: false);
        }
    }

    /// <summary>Notes the fields of <paramref name="json"/> to be set on <paramref name="target"/> once the tree is built.</summary>
    public void QueueFields(object target, JsonElement json, string path, SceneObject? holder, bool skipType) =>
        pending.Add(new PendingFields(target, json, path, holder, skipType));

    /// <summary>The second pass: every field, in the order written.</summary>
    public void ApplyPending()
    {
        // Nothing may be queued while this loop runs, as changing the list would break the
        // enumeration. Nested records therefore go straight through SetFields.
        foreach (var p in pending) SetFields(p.Target, p.Json, p.Path, p.Holder, p.SkipType);
        // Checked after every field of the file is in, so a check sees overrides and references too.
        var checkedTargets = new HashSet<object>(ReferenceEqualityComparer.Instance);
        // A component with its own fields and an override has two entries but is asked once, and
        // its problem is reported at the first entry's path. Only queued targets are asked:
        // records inside fields are not, nor are template components this file does not touch.
        foreach (var p in pending)
            if (p.Target is IContentCheck check && checkedTargets.Add(check) && check.CheckContent() is { } problem)
                throw Error(p.Path, $"{p.Target.GetType().Name} {problem}");
        pending.Clear();
    }

    /// <summary>
    /// Fields the JSON does not mention keep the value from the constructor or the template copy.
    /// </summary>
    private void SetFields(object target, JsonElement json, string path, SceneObject? holder, bool skipType)
    {
        var type = target.GetType();
        var fields = ContentFields.Of(type);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in json.EnumerateObject())
        {
            var fieldPath = JsonText.Property(path, p.Name);
            if (!seen.Add(p.Name)) throw Error(fieldPath, "this field is written twice");
            // Skipped only after the duplicate test, so "type" written twice is still an error.
            if (skipType && p.Name == "type") continue;
            if (!fields.TryGetValue(p.Name, out var field))
                throw Error(fieldPath, $"{type.Name} has no field '{p.Name}'; {Suggestions.Describe(p.Name, fields.Keys, "fields")}");
            field.SetValue(target, Read(p.Value, field.FieldType, fieldPath, holder, ContentFields.NullabilityOf(field)));
        }
    }

    /// <summary>Throws on a key that is not one of <paramref name="allowed"/> or that appears twice.</summary>
    public static void CheckKeys(ContentFile file, JsonElement json, string path, string[] allowed, string kind)
    {
        // Static and given the file, because LoadSession also uses it for scenes and mixers, where
        // no object is being built.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in json.EnumerateObject())
        {
            var keyPath = JsonText.Property(path, p.Name);
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw file.Error(keyPath, $"unknown {kind} '{p.Name}'; {Suggestions.Describe(p.Name, allowed, kind + "s")}");
            if (!seen.Add(p.Name)) throw file.Error(keyPath, "this field is written twice");
        }
    }

    /// <summary>
    /// The type lookup knows neither file nor place, so its error is caught here and thrown again
    /// with both.
    /// </summary>
    private Type ComponentType(string name, string path)
    {
        try
        {
            return session.Types.Component(name);
        }
        catch (ContentLoadError e)
        {
            throw Error(path, e.Message);
        }
    }

    /// <summary>
    /// The second half of a "has no such component" message, so the author sees what could have
    /// been named.
    /// </summary>
    private static string ComponentsOf(SceneObject o) =>
        o.Components.Count == 0
            ? "it has no components"
            : "its components: " + string.Join(", ", o.Components.Select(c => c.GetType().Name));

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, which lets it stand in throw
    /// expressions after ??.
    /// </summary>
    private ContentException Error(string path, string problem) => file.Error(path, problem);
}
