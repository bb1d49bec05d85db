using System.Text.Json.Nodes;
using Sniffpath.Engine.Content;
using Sniffpath.Game.Levels;
using Sniffpath.Game.Replay;

namespace Sniffpath.Game.Tests.Levels;

/// <summary>
/// A copy of the shipped content with one level file damaged: the mistake is reported with the
/// level's file and the place in it, by the loader for what the format forbids and by the level
/// rules (in the verifier too) for what the game needs.
/// </summary>
public sealed class BrokenLevelTests : IDisposable
{
    private const string LevelFile = "content/levels/level03.json";

    private readonly TempFolder temp = new("brokenlevel");
    private string folder => temp.Path;

    private string Root => Path.Combine(folder, "content");

    public BrokenLevelTests()
    {
        TempFolder.CopyTree(GameSessionOptions.DefaultContentRoot, Root);
    }

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("unknown component", "children[2].components[0].type: unknown component type 'Trampoline'")]
    [InlineData("unknown template", "children[2].template: ")]
    [InlineData("hooks call a missing goal tracker", "children[1].set[\"Body/Skin0:DogBody\"].CustomEvent[0].target: 'Level03' has no LevelController to call")]
    public void A_mistake_the_loader_sees_stops_the_load_naming_the_level_file_and_the_place(string damage, string expected)
    {
        Damage(level =>
        {
            var cake = Child(level, "CakeHigh");
            if (damage == "unknown component") cake["components"] = new JsonArray(new JsonObject { ["type"] = "Trampoline" });
            else if (damage == "unknown template") cake["template"] = "templates/trampolin";
            else level.Remove("components");
        });

        var e = Assert.Throws<ContentException>(() => GameSession.LoadContent(Root));
        Assert.StartsWith($"{LevelFile}: {expected}", e.Message);
    }

    public static TheoryData<string, string> RuleBreaks => new()
    {
        { "no goal tracker", "/: no LevelController" },
        { "goal tracker on a child", "/Tiles: a LevelController belongs on the level's top object" },
        { "no dog", "/: no dog" },
        { "two tile layers", "/Tiles2: a second active TileLayer" },
        { "inactive dog", "/Dog: the dog is inactive" },
    };

    [Theory]
    [MemberData(nameof(RuleBreaks))]
    public void A_level_that_breaks_a_game_rule_is_named_with_its_place(string damage, string expected)
    {
        Damage(level =>
        {
            var children = (JsonArray)level["children"]!;
            switch (damage)
            {
                case "no goal tracker":
                    // A level whose hooks do not call the tracker either: only the game knows it needs one.
                    level.Remove("components");
                    ForEachTrackerCall(level, (hook, action) => hook.Remove(action));
                    break;
                case "goal tracker on a child":
                    var tracker = level["components"]![0]!.DeepClone();
                    level.Remove("components");
                    ((JsonArray)Child(level, "Tiles")["components"]!).Add(tracker);
                    ForEachTrackerCall(level, (_, action) => action["target"] = "/Tiles");
                    break;
                case "no dog":
                    children.Remove(Child(level, "Dog"));
                    break;
                case "two tile layers":
                    var tiles = Child(level, "Tiles").DeepClone().AsObject();
                    tiles["name"] = "Tiles2";
                    children.Add(tiles);
                    break;
                case "inactive dog":
                    Child(level, "Dog")["active"] = false;
                    break;
            }
        });

        var content = GameSession.LoadContent(Root);
        var problem = Assert.Single(LevelRules.Check(content));
        Assert.StartsWith($"{LevelFile}: {expected}", problem.ToString());

        var start = Assert.Throws<ContentException>(() => LevelRules.Require(content));
        Assert.Equal(problem.ToString(), start.Message);

        // The verifier names it before its replays (those of the damaged level are enough to show it).
        var report = LevelVerifier.Run(Root, content, only: level => level == 2);
        Assert.Equal(problem.ToString(), report.Problems[0]);
    }

    private void Damage(Action<JsonObject> edit)
    {
        var path = Path.Combine(Root, "levels", "level03.json");
        var level = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(level);
        File.WriteAllText(path, level.ToJsonString());
    }

    /// <summary>Visits every hook action that calls the goal tracker (a copy of the list, so the visitor may remove it).</summary>
    private static void ForEachTrackerCall(JsonNode? node, Action<JsonArray, JsonObject> visit)
    {
        switch (node)
        {
            case JsonArray array:
                foreach (var item in array.ToList())
                {
                    if (item is JsonObject a && ((string?)a["call"])?.StartsWith("LevelController.", StringComparison.Ordinal) == true) visit(array, a);
                    else ForEachTrackerCall(item, visit);
                }
                break;
            case JsonObject o:
                foreach (var (_, value) in o.ToList()) ForEachTrackerCall(value, visit);
                break;
        }
    }

    private static JsonObject Child(JsonObject level, string name) =>
        ((JsonArray)level["children"]!).Select(c => c!.AsObject()).Single(c => (string?)c["name"] == name);
}
