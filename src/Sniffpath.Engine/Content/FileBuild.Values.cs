/*
 * Turns one JSON value into an object that fits a field of a given type, or throws a load error
 * naming the place in the file. Read asks KindOf what sort of type it has, then parses the value
 * itself or hands it to the helper for that kind. Arrays, lists and records come back to Read for
 * their parts, records by way of SetFields, with the JSON path made longer at each level. Read
 * runs in the second pass of a file build, because paths to objects and components are resolved on
 * the spot and need the finished tree.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Engine.Content;

internal sealed partial class FileBuild
{
    /// <summary>
    /// A new kind needs both a test in KindOf and a case in Read; without the case it falls to
    /// Read's default branch and is refused there.
    /// </summary>
    private enum ValueKind
    {
        /// <summary>
        /// Not an error by itself: a class may have fields of such types, and the load fails only
        /// when the content names one of them.
        /// </summary>
        Unsupported,
        Bool,
        Integer,
        Real,
        Char,
        String,
        Enum,
        Vector2,
        Vector3,
        Color,
        SceneObject,
        Transform,
        ComponentOrInterface,
        Asset,
        Array,
        List,
        Hook,
        Record,
        Nullable,
    }

    /// <summary>
    /// Shared by all loads in the process. A kind depends on nothing but the type, so entries never
    /// go stale; if two threads race on one type, both work out the same answer.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ValueKind> Kinds = new();

    /// <summary>
    /// The tests run from special to general and their order matters. Nullable, the vectors and
    /// List live in System namespaces, so they must be recognised before the framework test further
    /// down refuses what is left of those namespaces.
    /// </summary>
    private static ValueKind KindOf(Type t) => Kinds.GetOrAdd(t, static t =>
    {
        if (t == typeof(bool)) return ValueKind.Bool;
        // Other numeric types, such as uint or decimal, match nothing here and end as Unsupported
        // through the framework test.
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)) return ValueKind.Integer;
        if (t == typeof(float) || t == typeof(double)) return ValueKind.Real;
        if (t == typeof(char)) return ValueKind.Char;
        if (t == typeof(string)) return ValueKind.String;
        if (t.IsEnum) return ValueKind.Enum;
        if (Nullable.GetUnderlyingType(t) is not null) return ValueKind.Nullable;
        if (t == typeof(Vector2)) return ValueKind.Vector2;
        if (t == typeof(Vector3)) return ValueKind.Vector3;
        if (t == typeof(Color)) return ValueKind.Color;
        if (t == typeof(SceneObject)) return ValueKind.SceneObject;
        if (t == typeof(Transform)) return ValueKind.Transform;
        if (t == typeof(EventHook)) return ValueKind.Hook;
        // Stands before the component and interface test, so an interface that extends IAsset is
        // looked up by asset name and not as a path.
        if (typeof(IAsset).IsAssignableFrom(t)) return ValueKind.Asset;
        // Read fills an array with a single index, so int[] and int[][] work while int[,] is
        // refused.
        if (t.IsArray) return t.GetArrayRank() == 1 ? ValueKind.Array : ValueKind.Unsupported;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        // Framework types (dictionaries, other collections, their interfaces) are not content records.
        var framework = t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));
        // Abstract component classes pass here, ahead of the abstract test below, because such a
        // field only points at an existing component and nothing is created for it.
        if (typeof(Component).IsAssignableFrom(t) || (t.IsInterface && !framework)) return ValueKind.ComponentOrInterface;
        if (framework || typeof(Delegate).IsAssignableFrom(t) || t.IsAbstract || t.IsPointer) return ValueKind.Unsupported;
        // Read creates records with no arguments. A struct can always be made that way; a class
        // needs a parameterless constructor, which may be non-public.
        if (t.IsValueType || t.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            return ValueKind.Record;
        return ValueKind.Unsupported;
    });

    /// <summary>
    /// Reads a JSON value as <paramref name="type"/>; <paramref name="holder"/> is the object relative
    /// paths start from. <paramref name="nullability"/> is what the field's declaration says of null
    /// (for arrays and lists, of their items too): a null where the code declares a value is a load
    /// error here, not a crash at the first frame that reads it.
    /// </summary>
    private object? Read(JsonElement json, Type type, string path, SceneObject? holder, NullabilityInfo? nullability = null)
    {
        // Handles null for reference types declared non-null, before the branches below that would
        // return null. Value types are left out because their own branches refuse null or, for
        // Nullable, accept it. Hooks go on to ReadHook, and unsupported types to the default
        // error. When nullability is missing or unknown, null passes on to the branch.
        var kind = KindOf(type);
        if (json.ValueKind == JsonValueKind.Null && nullability?.ReadState == NullabilityState.NotNull
            && !type.IsValueType && kind is not (ValueKind.Hook or ValueKind.Unsupported))
            throw Expected(path, kind switch
            {
                ValueKind.String => "a string",
                ValueKind.Array or ValueKind.List => "an array",
                ValueKind.Record => $"an object with the fields of {type.Name}",
                _ => $"a {Readable(type)}",
            }, json);
        switch (kind)
        {
            case ValueKind.Bool:
                if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) return json.GetBoolean();
                throw Expected(path, "true or false", json);
            case ValueKind.Integer:
                return ReadInteger(json, type, path);
            case ValueKind.Real:
                var d = ReadNumber(json, path, "a number");
                if (type == typeof(double)) return d;
                // ReadNumber only promises a finite double. A value such as 1e39 is finite as a
                // double but would become infinity in the cast, so it is refused first; Math.Abs
                // covers the negative side.
                if (Math.Abs(d) > float.MaxValue) throw Error(path, $"{json.GetRawText()} is too large for a float");
                return (float)d;
            case ValueKind.Char:
                // Length counts UTF-16 units, so a character that needs a surrogate pair, as most
                // emoji do, has length 2 and is refused.
                if (json.ValueKind == JsonValueKind.String && json.GetString()!.Length == 1) return json.GetString()![0];
                throw Expected(path, "a one-character string", json);
            case ValueKind.String:
                if (json.ValueKind == JsonValueKind.Null) return null;
                if (json.ValueKind == JsonValueKind.String) return json.GetString();
                throw Expected(path, "a string", json);
            case ValueKind.Enum:
                return ReadEnum(json, type, path);
            case ValueKind.Nullable:
                // The underlying type is a value type, so there is no null annotation to hand
                // down. A struct record inside still gets the annotations of its own fields in
                // SetFields.
                return json.ValueKind == JsonValueKind.Null ? null : Read(json, Nullable.GetUnderlyingType(type)!, path, holder);
            case ValueKind.Vector2:
                return ReadVector2(json, path);
            case ValueKind.Vector3:
                return ReadVector3(json, path, 0f);
            case ValueKind.Color:
                // The '#' is demanded separately, so the text must have it whatever other forms
                // Color.TryParse may take.
                if (json.ValueKind == JsonValueKind.String && json.GetString() is { } text && text.StartsWith('#')
                    && Color.TryParse(text, out var color))
                    return color;
                throw Expected(path, "a colour \"#rrggbb\" or \"#rrggbbaa\"", json);
            case ValueKind.SceneObject:
                return ReadSceneObject(json, path, holder);
            case ValueKind.Transform:
                if (json.ValueKind == JsonValueKind.Null) return null;
                // Only paths are taken here; a template's asset name is refused, unlike for a
                // SceneObject field.
                if (json.ValueKind == JsonValueKind.String && IsPath(json.GetString()!))
                    return ResolvePath(json.GetString()!, holder, path).Transform;
                throw Expected(path, "a path to an object (\"/A/B\", \".\", \"./A\", \"..\")", json);
            case ValueKind.ComponentOrInterface:
                return ReadComponent(json, type, path, holder);
            case ValueKind.Asset:
                return ReadAsset(json, type, path);
            case ValueKind.Array:
                {
                    if (json.ValueKind == JsonValueKind.Null) return null;
                    if (json.ValueKind != JsonValueKind.Array) throw Expected(path, "an array", json);
                    var element = type.GetElementType()!;
                    var array = Array.CreateInstance(element, json.GetArrayLength());
                    var i = 0;
                    foreach (var item in json.EnumerateArray())
                    {
                        // Read gives back a boxed value of the element type, as SetValue needs.
                        // The third item of "points" is reported as "points[2]", and ElementType
                        // carries the null rule on into nested arrays.
                        array.SetValue(Read(item, element, JsonText.Index(path, i), holder, nullability?.ElementType), i);
                        i++;
                    }
                    return array;
                }
            case ValueKind.List:
                {
                    if (json.ValueKind == JsonValueKind.Null) return null;
                    if (json.ValueKind != JsonValueKind.Array) throw Expected(path, "an array", json);
                    var element = type.GetGenericArguments()[0];
                    // The argument picks the List constructor that takes a capacity. The list
                    // still starts with Count 0, so items are added and not assigned by index.
                    var list = (IList)Activator.CreateInstance(type, json.GetArrayLength())!;
                    var i = 0;
                    // A list has one type argument, whose annotation applies to its items; without
                    // annotations on the field, null items are not refused on that ground.
                    var items = nullability?.GenericTypeArguments is [var itemNullability] ? itemNullability : null;
                    foreach (var item in json.EnumerateArray()) list.Add(Read(item, element, JsonText.Index(path, i++), holder, items));
                    return list;
                }
            case ValueKind.Hook:
                return ReadHook(json, path, holder);
            case ValueKind.Record:
                {
                    // A class record may be null here, since a forbidden null has already been
                    // thrown above. A struct record cannot be null and fails on the next check.
                    if (json.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
                    if (json.ValueKind != JsonValueKind.Object) throw Expected(path, $"an object with the fields of {type.Name}", json);
                    // For a struct this is a box. SetFields writes into that same box by
                    // reflection, so the returned object has the values; unboxing it in between
                    // would lose them.
                    var record = Activator.CreateInstance(type, nonPublic: true)!;
                    // Set at once and not queued, as the tree already exists by now. In a record
                    // "type" is an ordinary field name, so it is not skipped.
                    SetFields(record, json, path, holder, skipType: false);
                    return record;
                }
            default:
                throw Error(path, $"a field of type {Readable(type)} cannot be set from content");
        }
    }

    private object ReadInteger(JsonElement json, Type type, string path)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            // TryGetInt64 refuses numbers written with a fraction or exponent even when they are
            // whole. The double route takes those: 1e3 gives 1000 and 3.0 gives 3, while 2.5
            // differs from its floor and is refused.
            long value;
            if (!json.TryGetInt64(out value))
            {
                var d = json.GetDouble();
                if (d != Math.Floor(d)) throw Expected(path, "an integer", json);
                if (d < long.MinValue || d > long.MaxValue) throw Error(path, $"{json.GetRawText()} does not fit an {type.Name}");
                value = (long)d;
            }
            try
            {
                // Converts with a range check and boxes as the exact field type, which reflection
                // needs. For a byte field 200 passes, while 300 or -1 raises OverflowException and
                // becomes a load error.
                return Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                throw Error(path, $"{json.GetRawText()} does not fit an {type.Name}");
            }
        }
        throw Expected(path, "an integer", json);
    }

    private double ReadNumber(JsonElement json, string path, string what)
    {
        // A number too large for a double, such as 1e999, can parse to infinity; the finite test
        // turns it into a load error.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out var d) && double.IsFinite(d)) return d;
        throw Expected(path, what, json);
    }

    private object ReadEnum(JsonElement json, Type type, string path)
    {
        var names = Enum.GetNames(type);
        if (json.ValueKind == JsonValueKind.String)
        {
            var name = json.GetString()!;
            // The exact, case-sensitive match comes first because Enum.Parse alone would also take
            // numeric text such as "3" and comma-separated lists.
            if (Array.IndexOf(names, name) >= 0) return Enum.Parse(type, name);
            throw Error(path, $"{type.Name} has no value \"{name}\"; {Suggestions.Describe(name, names, "values")}");
        }
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var n))
        {
            // Enum.ToObject does not care whether a number has a name, so IsDefined decides. With
            // members 1 and 2 only, 3 is refused, even for a flags enum.
            var value = Enum.ToObject(type, n);
            if (Enum.IsDefined(type, value)) return value;
            throw Error(path, $"{type.Name} has no value numbered {n}");
        }
        // Also reached by a number that is not a whole long, such as 1.5. At most six names are
        // listed to keep the message short.
        throw Expected(path, $"a {type.Name} value by name ({string.Join(", ", names.Take(6))}{(names.Length > 6 ? ", ..." : "")}) or number", json);
    }

    private Vector2 ReadVector2(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != 2) throw Expected(path, "[x, y]", json);
        return new Vector2((float)ReadNumber(json[0], JsonText.Index(path, 0), "a number"),
            (float)ReadNumber(json[1], JsonText.Index(path, 1), "a number"));
    }

    /// <summary><c>[x, y]</c> or <c>[x, y, z]</c>; a missing z is <paramref name="z"/>.</summary>
    private Vector3 ReadVector3(JsonElement json, string path, float z)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() is not (2 or 3)) throw Expected(path, "[x, y] or [x, y, z]", json);
        var x = (float)ReadNumber(json[0], JsonText.Index(path, 0), "a number");
        var y = (float)ReadNumber(json[1], JsonText.Index(path, 1), "a number");
        // The parameter doubles as the default. For a position (z 0) [3, 4] gives (3, 4, 0); for a
        // scale (z 1) [2, 2] gives (2, 2, 1).
        if (json.GetArrayLength() == 3) z = (float)ReadNumber(json[2], JsonText.Index(path, 2), "a number");
        return new Vector3(x, y, z);
    }

    private SceneObject? ReadSceneObject(JsonElement json, string path, SceneObject? holder)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.String)
            throw Expected(path, "a path (\"/A/B\", \"./A\", \"..\") or a template's asset name (\"templates/cake\")", json);
        var text = json.GetString()!;
        // A path gives an object of this file's tree. Any other text gives the template's own
        // root, not a copy of it.
        return IsPath(text) ? ResolvePath(text, holder, path) : session.Reference(text, file, path);
    }

    /// <summary>
    /// A path is followed to an object and the component is taken from it. Other text is tried as
    /// an asset name only for interface types; for a component class it is an error.
    /// </summary>
    private object? ReadComponent(JsonElement json, Type type, string path, SceneObject? holder)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            if (IsPath(text))
            {
                var o = ResolvePath(text, holder, path);
                return o.GetComponent(type) ?? throw Error(path, $"'{o.Path}' has no {type.Name}; {ComponentsOf(o)}");
            }
            // An interface may be implemented by a data asset as well as by components.
            if (type.IsInterface) return ReadAsset(json, type, path);
        }
        throw Expected(path, $"a path to an object with a {type.Name} (\"/A/B\", \".\", \"./A\", \"..\")", json);
    }

    private IAsset? ReadAsset(JsonElement json, Type type, string path)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.String) throw Expected(path, $"the name of a {type.Name}", json);
        var name = json.GetString()!;
        IAsset? asset;
        try
        {
            // Two failures are told apart: Find throwing, whose problem text is reported again at
            // this file and path, and Find returning null, which means an unknown name and brings
            // suggestions.
            asset = session.Assets.Find(type, name);
        }
        catch (ContentException e)
        {
            throw Error(path, e.Problem);
        }
        return asset ?? throw Error(path,
            $"no {type.Name} named '{name}'; {Suggestions.Describe(name, session.Assets.NamesOf(type), KindPlural(type))}");
    }

    private static string KindPlural(Type type) => type.Name switch
    {
        "Sprite" => "sprites",
        "AudioClip" => "clips",
        "AudioMixer" => "mixers",
        _ => type.Name + " assets",
    };

    /// <summary>
    /// Reflection names a generic type like "List`1", so the part from the backtick on is cut and
    /// the arguments are added by recursion: a list of integer lists reads
    /// "List&lt;List&lt;Int32&gt;&gt;".
    /// </summary>
    private static string Readable(Type type) => type.IsGenericType
        ? $"{type.Name[..type.Name.IndexOf('`')]}<{string.Join(", ", type.GetGenericArguments().Select(Readable))}>"
        : type.Name;

    private ContentException Expected(string path, string what, JsonElement got) =>
        Error(path, $"expected {what}, got {JsonText.Describe(got)}");
}
