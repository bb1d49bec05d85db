/*
 * Resolves the references that content writes as text: paths to objects in the file's own tree,
 * and hook entries that name a method to call on such an object. ReadHook passes each array item
 * to ReadAction, which walks the target path with ResolvePath, finds the component and its method
 * by reflection, reads the argument and binds them with HookAction.Create. Path steps go through
 * Child and Pick, which demand exactly one match. The objects and components a path names must
 * therefore exist in the tree before it is resolved. Mistakes are thrown as errors carrying the
 * JSON place, so callers get a usable result or an exception.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Sniffpath.Engine.Content;

internal sealed partial class FileBuild
{
    /// <summary>
    /// ReadAction requires "target" and "call"; "arg" may be absent or null.
    /// </summary>
    private static readonly string[] ActionKeys = ["target", "call", "arg"];

    /// <summary>Paths start with '/' or '.'; anything else in a scene-object field is a template's asset name.</summary>
    private static bool IsPath(string text) => text.StartsWith('/') || text.StartsWith('.');

    /// <summary>
    /// "/" is the file's top object ("/Name" a top object of a scene), "/A/B" goes down by names,
    /// "." is <paramref name="holder"/>, "./A" its child, ".." its parent; steps combine ("../B/C").
    /// </summary>
    private SceneObject ResolvePath(string text, SceneObject? holder, string path)
    {
        if (!HasTree)
            throw Error(path, $"\"{text}\": a data asset has no objects to point at; name a template (\"templates/cake\") instead");
        // The leading slash yields an empty first part: "/A/B" becomes "", "A", "B", while "./A"
        // becomes ".", "A". This is why the starting index below differs by case.
        var parts = text.Split('/');
        SceneObject current;
        int next;
        if (text.StartsWith('/'))
        {
            if (sceneTops is null)
            {
                // The top object itself is not named in a template's path, so "/A" looks for A
                // among its children, and "/" has just an empty last part and stays at the top.
                current = templateTop!;
                next = 1;
            }
            else
            {
                if (parts.Length < 2 || parts[1].Length == 0)
                    throw Error(path, $"\"{text}\": in a scene a path starts with the top object's name (\"/Name/Child\")");
                // A scene has several tops, so the first name selects one of them and the walk
                // goes on from the part after it; "/" alone names no object here and was rejected
                // above.
                current = Pick(sceneTops, parts[1], null, path, text);
                next = 2;
            }
        }
        else
        {
            if (holder is null) throw Error(path, $"\"{text}\": a relative path needs an object to start from");
            // IsPath tests just the first character, so text such as ".cake" gets this far and is
            // refused here.
            if (parts[0] is not ("." or ".."))
                throw Error(path, $"\"{text}\": a path starts with \"/\", \".\" or \"..\"");
            current = holder;
            next = 0;
        }
        for (var i = next; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.Length == 0)
            {
                // "/A/" ends in an empty part and means the same as "/A"; in "/A//B" the empty
                // part is in the middle and is an error.
                if (i == parts.Length - 1 && i > 0) break; // a trailing slash
                throw Error(path, $"\"{text}\": empty name in the path");
            }
            if (part == ".") continue;
            if (part == "..")
            {
                // A top object has no parent, so the walk cannot leave the file's tree.
                current = current.Parent ?? throw Error(path, $"\"{text}\": '..' goes above '{current.Name}', the top of this file");
                continue;
            }
            current = Child(current, part, path, text);
        }
        return current;
    }

    /// <summary>
    /// The text is the whole path, quoted in the error message; without it the message leaves the
    /// quote out.
    /// </summary>
    private SceneObject Child(SceneObject parent, string name, string path, string? text = null) =>
        Pick(parent.Children, name, parent, path, text);

    /// <summary>The one object called <paramref name="name"/> among <paramref name="candidates"/> (children of <paramref name="owner"/>, or a scene's tops).</summary>
    private SceneObject Pick(IReadOnlyList<SceneObject> candidates, string name, SceneObject? owner, string path, string? text)
    {
        SceneObject? found = null;
        // Counting goes on after the first match so that a duplicate name is detected and the
        // message can give the total, rather than the first of them being taken silently.
        var count = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!string.Equals(c.Name, name, StringComparison.Ordinal)) continue;
            found ??= c;
            count++;
        }
        if (count == 1) return found!;
        return PickFailed(candidates, name, owner, count, path, text);
    }

    /// <summary>
    /// Never returns: it throws for duplicates (count above 1) or for no match. The declared return
    /// type lets Pick end in a return statement.
    /// </summary>
    private SceneObject PickFailed(IReadOnlyList<SceneObject> candidates, string name, SceneObject? ownerObject, int count, string path, string? text)
    {
        var owner = ownerObject is null ? "the scene has" : $"'{ownerObject.Path}' has";
        var quoted = text is null ? "" : $"\"{text}\": ";
        if (count > 1) throw Error(path, $"{quoted}{owner} {count} objects named '{name}'; rename one so the path names one object");
        var names = candidates.Select(c => c.Name).Distinct().ToList();
        throw Error(path, $"{quoted}{owner} no object named '{name}'; {Suggestions.Describe(name, names, "objects")}");
    }

    // ---- hooks -------------------------------------------------------------------------------

    private EventHook ReadHook(JsonElement json, string path, SceneObject? holder)
    {
        var hook = new EventHook();
        // An explicit null gives an empty hook, the same as an empty array.
        if (json.ValueKind == JsonValueKind.Null) return hook;
        if (json.ValueKind != JsonValueKind.Array)
            throw Expected(path, "an array of actions ([{ \"target\": \"/\", \"call\": \"Type.Operation\" }])", json);
        var i = 0;
        foreach (var action in json.EnumerateArray()) hook.Add(ReadAction(action, JsonText.Index(path, i++), holder));
        return hook;
    }

    private HookAction ReadAction(JsonElement json, string path, SceneObject? holder)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw Expected(path, "an action { \"target\": ..., \"call\": ..., \"arg\": ... }", json);
        CheckKeys(file, json, path, ActionKeys, "action field");
        var targetPath = JsonText.Property(path, "target");
        var callPath = JsonText.Property(path, "call");
        if (!json.TryGetProperty("target", out var targetJson)) throw Error(path, "an action needs a \"target\": a path to an object");
        if (!json.TryGetProperty("call", out var callJson)) throw Error(path, "an action needs a \"call\": \"Type.Operation\" or \"SetActive\"");
        if (targetJson.ValueKind != JsonValueKind.String || !IsPath(targetJson.GetString()!))
            throw Expected(targetPath, "a path to an object (\"/\", \"/A/B\", \".\", \"./A\", \"..\")", targetJson);
        if (callJson.ValueKind != JsonValueKind.String || callJson.GetString()!.Length == 0)
            throw Expected(callPath, "\"Type.Operation\" or \"SetActive\"", callJson);

        var o = ResolvePath(targetJson.GetString()!, holder, targetPath);
        var call = callJson.GetString()!;
        // The split is at the first dot. "SetActive" has none, so it is called on the scene object
        // itself; "Door.Open" calls Open on the target's Door component.
        var dot = call.IndexOf('.');
        var typeName = dot < 0 ? nameof(SceneObject) : call[..dot];
        var operation = dot < 0 ? call : call[(dot + 1)..];
        object target;
        if (typeName == nameof(SceneObject)) target = o;
        else
        {
            var type = ComponentType(typeName, callPath);
            target = o.GetComponent(type) ?? throw Error(targetPath, $"'{o.Path}' has no {type.Name} to call; {ComponentsOf(o)}");
        }

        // Methods are looked up on the class of the instance found, which can be more derived than
        // the class named in the call, so a call may name an abstract base.
        var targetType = target.GetType();
        // A method with several parameters also counts as found here, with a null parameter type;
        // the argument loop skips it and HookAction.Create has the final say.
        var methods = Operations(targetType, operation);
        if (methods.Length == 0)
        {
            var names = targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .Where(m => !m.IsSpecialName && m.DeclaringType != typeof(object) && m.GetParameters().Length <= 1)
                .Select(m => m.Name).Distinct().ToList();
            throw Error(callPath, $"{targetType.Name} has no public operation '{operation}'; {Suggestions.Describe(operation, names, "operations")}");
        }

        // A null "arg" is treated as no argument, and a binding error is then placed at the action
        // instead of at "arg".
        var hasArg = json.TryGetProperty("arg", out var argJson) && argJson.ValueKind != JsonValueKind.Null;
        var argPath = JsonText.Property(path, "arg");
        object? argument = null;
        if (hasArg)
        {
            // Read the argument as the operation's parameter wants it (a number as an int or a float,
            // a name as an enumeration value, a path as an object), trying each overload in turn.
            var read = false;
            foreach (var (_, parameter) in methods)
            {
                if (parameter is null) continue;
                try
                {
                    argument = Read(argJson, parameter, argPath, holder);
                    read = argument is not null;
                }
                catch (ContentException)
                {
                    // Failing to fit one overload is not yet a mistake, as a later one may accept
                    // the value. The first that reads to a non-null value wins, so the order of
                    // the overloads matters.
                    continue;
                }
                if (read) break;
            }
            // No overload could read the value, so it is passed on in plain form, for example 3 as
            // a long and 1.5 as a double, for HookAction.Create to accept or refuse.
            if (!read) argument = Plain(argJson);
        }
        try
        {
            return HookAction.Create(target, operation, argument);
        }
        catch (ArgumentException e)
        {
            // Create knows nothing of the file, so its complaint is rethrown with the JSON place
            // added.
            throw Error(hasArg ? argPath : path, e.Message);
        }
    }

    /// <summary>
    /// Shared by all builds, hence the concurrent dictionary. The result depends on the type and
    /// name alone, so entries never go stale; a name with no match is cached as an empty array.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), (MethodInfo Method, Type? Parameter)[]> OperationCache = new();

    /// <summary>The public operations of that name, each with its one parameter's type (null for none, or for several).</summary>
    private static (MethodInfo Method, Type? Parameter)[] Operations(Type type, string name) =>
        OperationCache.GetOrAdd((type, name), static key => key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == key.Item2 && !m.IsGenericMethodDefinition && !m.IsSpecialName)
            .Select(m => (m, m.GetParameters() is [var p] ? p.ParameterType : null))
            .ToArray());

    /// <summary>A JSON value as the plain object hook argument checks understand.</summary>
    private static object? Plain(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String => json.GetString(),
        JsonValueKind.Number when json.TryGetInt64(out var l) => l,
        JsonValueKind.Number => json.GetDouble(),
        _ => json.GetRawText(),
    };
}
