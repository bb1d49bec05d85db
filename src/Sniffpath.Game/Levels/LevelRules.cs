using Sniffpath.Engine;
using Sniffpath.Engine.Content;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Game.Levels;

/// <summary>One broken rule of a level: the level's file, the object in it (a path from its top object) and what is wrong.</summary>
public sealed record LevelProblem(string File, string Place, string Problem)
{
    public override string ToString() => $"{File}: {Place}: {Problem}";
}

/// <summary>
/// The game's rules for level maps, which the content loader cannot know: one goal tracker on the
/// top object (every object below reports to it), one active tile layer (the level flow makes the
/// first one it finds solid, so a second would stay a picture), and one dog with its nose.
/// Checked for every level the registries list and every template under levels/ and testlevels/,
/// after the content has loaded.
/// </summary>
public static class LevelRules
{
    public static IReadOnlyList<LevelProblem> Check(ContentLibrary content)
    {
        var problems = new List<LevelProblem>();
        foreach (var (name, level) in LevelTemplates(content))
            problems.AddRange(CheckLevel(level, FileOf(content, name)));
        return problems;
    }

    /// <summary>Throws a <see cref="ContentException"/> for the first broken rule, for start-up.</summary>
    public static void Require(ContentLibrary content)
    {
        var problems = Check(content);
        if (problems.Count == 0) return;
        var first = problems[0];
        var more = problems.Count > 1 ? $" (and {problems.Count - 1} more level problem{(problems.Count > 2 ? "s" : "")})" : "";
        throw new ContentException(first.File, first.Place, first.Problem + more);
    }

    public static IReadOnlyList<LevelProblem> CheckLevel(SceneObject level, string file)
    {
        var problems = new List<LevelProblem>();
        void Add(SceneObject at, string problem) => problems.Add(new LevelProblem(file, PlaceOf(level, at), problem));

        var trackers = level.GetComponentsInChildren<LevelController>(includeInactive: true);
        if (trackers.Count == 0)
            Add(level, "no LevelController: the level's top object needs the goal tracker its objects report to");
        foreach (var tracker in trackers)
        {
            if (tracker.SceneObject != level)
                Add(tracker.SceneObject, "a LevelController belongs on the level's top object, above all the objects that report to it");
            else if (tracker != trackers[0])
                Add(tracker.SceneObject, "a second LevelController: a level has one goal tracker");
        }

        var layers = level.GetComponentsInChildren<TileLayer>();
        if (layers.Count == 0)
            Add(level, "no active TileLayer: the level's walls and floor come from one");
        foreach (var extra in layers.Skip(1))
            Add(extra.SceneObject, $"a second active TileLayer: only the first one ({PlaceOf(level, layers[0].SceneObject)}) becomes solid");

        var dogs = level.GetComponentsInChildren<DogController>(includeInactive: true);
        if (dogs.Count == 0)
            Add(level, "no dog: the level needs one DogController with its NoiseController (templates/dog)");
        foreach (var extra in dogs.Skip(1))
            Add(extra.SceneObject, "a second dog: a level has one DogController");
        if (dogs.Count > 0)
        {
            var dog = dogs[0].SceneObject;
            if (!ActiveInLevel(level, dog))
                Add(dog, "the dog is inactive: it would never start");
            else if (dog.GetComponentInChildren<NoiseController>() is null)
                Add(dog, "the dog has no active NoiseController (its nose) below it");
        }
        var noses = level.GetComponentsInChildren<NoiseController>(includeInactive: true);
        foreach (var nose in noses.Skip(1))
            Add(nose.SceneObject, "a second NoiseController: the level's objects talk to the first nose they find");

        return problems;
    }

    /// <summary>Asset names and prototypes of the levels: those the registries list, then the rest of levels/ and testlevels/.</summary>
    private static IEnumerable<(string Name, SceneObject Level)> LevelTemplates(ContentLibrary content)
    {
        var byObject = content.Templates.ToDictionary(kv => (object)kv.Value, kv => kv.Key, ReferenceEqualityComparer.Instance);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var scene in content.Scenes)
            foreach (var root in scene.Roots)
                foreach (var refer in root.GetComponentsInChildren<Refer>(includeInactive: true))
                    foreach (var level in refer.levels)
                        if (level is not null && seen.Add(level))
                            yield return (byObject.TryGetValue(level, out var n) ? (string)n : level.Name, level);
        foreach (var (name, level) in content.Templates.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            if ((name.StartsWith("levels/", StringComparison.Ordinal) || name.StartsWith("testlevels/", StringComparison.Ordinal)) && seen.Add(level))
                yield return (name, level);
    }

    private static string FileOf(ContentLibrary content, string assetName)
    {
        var file = Path.GetFileName(content.Root.TrimEnd('/', '\\')) + "/" + assetName + ".json";
        return content.Files.Contains(file) ? file : assetName;
    }

    /// <summary>The object's path from the level's top object, as content paths write it: "/" or "/Dog/Nose".</summary>
    private static string PlaceOf(SceneObject level, SceneObject at)
    {
        var names = new List<string>();
        for (var o = at; o is not null && o != level; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return "/" + string.Join("/", names);
    }

    private static bool ActiveInLevel(SceneObject level, SceneObject o)
    {
        for (var x = o; x is not null; x = x == level ? null : x.Parent)
            if (!x.ActiveSelf) return false;
        return true;
    }
}
