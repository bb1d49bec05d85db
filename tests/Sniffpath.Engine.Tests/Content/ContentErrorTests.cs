/*
 * Checks that broken content stops a load with a ContentException that tells the file, the JSON
 * path and the problem, and that a few unusual but legal inputs still load. Small builders wrap a
 * JSON fragment in a level, a lever or a scene, so the path at which a fault must be reported is
 * known beforehand. The tests write files into a content folder, load it, and compare the message
 * or the loaded objects. A large table feeds one test that looks for fragments of messages; the
 * tests after it cover exact messages, the exception's separate parts, null handling, raw bytes
 * and name clashes in the catalog.
 */
using Sniffpath.Engine.Content;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Engine.Tests.Content;

public sealed class ContentErrorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each row of the table, so cases
    /// get a folder object of their own and cannot see each other's files.
    /// </summary>
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A template with a Lever on its top object and a bare child, Lid. That shape serves the
    /// override rows: "Lever" addresses the top object, "Lid:PressPlate" reaches a child that lacks
    /// the component, and "Lud:Lever" misses the child by one letter. Written as
    /// templates/crate.json, it is referred to without the extension.
    /// </summary>
    private const string Crate = """
        { "name": "Crate", "components": [ { "type": "Lever" } ], "children": [ { "name": "Lid" } ] }
        """;

    /// <summary>A level whose only child is <paramref name="child"/>, so paths read children[0]...</summary>
    private static string Level(string child) => $$"""{ "name": "Level", "children": [ {{child}} ] }""";

    /// <summary>
    /// Puts the fields on a Lever whose reported path is children[0].components[0], on the object
    /// Level/Door. The text is pasted as raw JSON members after a comma, so it must hold at least
    /// one. The child Panel is there for object paths: "./Panel" finds it, "./Panell" is a near
    /// miss that earns a suggestion, and "../.." climbs from Door past the top object.
    /// </summary>
    private static string LeverOn(string fields) =>
        Level($$"""{ "name": "Door", "children": [ { "name": "Panel" } ], "components": [ { "type": "Lever", {{fields}} } ] }""");

    /// <summary>
    /// The defaults give a single scene index 0, which meets the rule that build indexes run from 0
    /// without gaps, so the fault under test is the one reported. The rows about clashes pass both
    /// values: indexes 0 and 0 with names A and B break the index rule alone, 0 and 1 with A twice
    /// the name rule alone.
    /// </summary>
    private static string SceneWith(string objects, int index = 0, string name = "S") =>
        $$"""{ "scene": "{{name}}", "buildIndex": {{index}}, "objects": [ {{objects}} ] }""";

    /// <summary>
    /// Each row is a label for the failure text, a flat list alternating file path and file text,
    /// and the fragments the message must contain. Fragments may leave out the head of the message,
    /// so many begin at components[0]. In the wrong-integer row the third child's first component
    /// holds the bad value, hence children[2].components[0].count. A second fragment is often the
    /// suggestion or the list of known names. Keep one fault to a row: the load stops at the first,
    /// so a second fault could hide the one meant.
    /// </summary>
    public static TheoryData<string, string[], string[]> BrokenContent => new()
    {
        {
            "malformed JSON names line and position",
            ["levels/l.json", "{\n  \"name\": \"A\",\n  \"children\": [ }\n}"],
            ["content/levels/l.json: line 3, position", "not valid JSON"]
        },
        {
            "an empty file",
            ["levels/l.json", ""],
            ["content/levels/l.json: line 1, position 1: not valid JSON"]
        },
        {
            "a top value that is not an object",
            ["levels/l.json", "[1, 2]"],
            ["content/levels/l.json: expected an object", "got an array"]
        },
        {
            "wrong JSON type for an integer",
            ["levels/level03.json", """
                { "name": "L", "children": [ { "name": "a" }, { "name": "b" },
                  { "name": "c", "components": [ { "type": "Lever", "count": "two" } ] } ] }
                """],
            ["content/levels/level03.json: children[2].components[0].count: expected an integer, got \"two\""]
        },
        {
            "a fraction for an integer",
            ["levels/l.json", LeverOn("\"count\": 1.5")],
            ["children[0].components[0].count: expected an integer, got 1.5"]
        },
        {
            "a whole number too large for any integer",
            ["levels/l.json", LeverOn("\"count\": 1e30")],
            ["children[0].components[0].count: 1e30 does not fit an Int32"]
        },
        {
            "a misspelt field",
            ["levels/l.json", LeverOn("\"cuont\": 1")],
            ["content/levels/l.json: children[0].components[0].cuont: Lever has no field 'cuont'", "count"]
        },
        {
            "a field content never sets",
            ["levels/l.json", LeverOn("\"runtime\": 1")],
            ["components[0].runtime: Lever has no field 'runtime'"]
        },
        {
            "a field written twice",
            ["levels/l.json", LeverOn("\"count\": 1, \"count\": 2")],
            ["components[0].count: this field is written twice"]
        },
        {
            "an unknown component type",
            ["levels/l.json", Level("""{ "name": "a", "components": [ { "type": "Levr" } ] }""")],
            ["children[0].components[0].type: unknown component type 'Levr'", "Lever"]
        },
        {
            "an ambiguous component type",
            ["levels/l.json", Level("""{ "name": "a", "components": [ { "type": "Dup" } ] }""")],
            ["components[0].type: component type 'Dup' is ambiguous", "Content.First.Dup", "Content.Second.Dup"]
        },
        {
            "an abstract component type",
            ["levels/l.json", Level("""{ "name": "a", "components": [ { "type": "PlateBase" } ] }""")],
            ["components[0].type: PlateBase is abstract"]
        },
        {
            "a component without a type",
            ["levels/l.json", Level("""{ "name": "a", "components": [ { "count": 1 } ] }""")],
            ["children[0].components[0]: a component needs \"type\""]
        },
        {
            "an object without a name",
            ["levels/l.json", Level("""{ "components": [] }""")],
            ["content/levels/l.json: children[0]: an object needs a \"name\""]
        },
        {
            "a misspelt object field",
            ["levels/l.json", Level("""{ "name": "a", "postion": [1, 2] }""")],
            ["children[0].postion: unknown object field 'postion'", "position"]
        },
        {
            "a name with a slash",
            ["levels/l.json", Level("""{ "name": "a/b" }""")],
            ["children[0].name: a name cannot contain '/'"]
        },
        {
            "an unknown template",
            ["templates/crate.json", Crate, "levels/l.json", Level("""{ "template": "templates/crat" }""")],
            ["content/levels/l.json: children[0].template: no template 'templates/crat'", "templates/crate"]
        },
        {
            "templates that place each other",
            ["templates/a.json", """{ "name": "A", "children": [ { "template": "templates/b" } ] }""",
             "templates/b.json", """{ "name": "B", "children": [ { "template": "templates/a" } ] }"""],
            ["content/templates/b.json: children[0].template", "templates/a -> templates/b -> templates/a"]
        },
        {
            "a template that places itself",
            ["templates/a.json", """{ "template": "templates/a" }"""],
            ["content/templates/a.json: template", "templates/a -> templates/a"]
        },
        {
            "an unknown sprite with close names",
            ["levels/l.json", LeverOn("\"sprite\": \"caek\"")],
            ["components[0].sprite: no Sprite named 'caek'; did you mean cake", "(4 sprites known)"]
        },
        {
            "an unknown sprite far from every name",
            ["levels/l.json", LeverOn("\"sprite\": \"zebra\"")],
            ["components[0].sprite: no Sprite named 'zebra'; known sprites: box, cake, cakes, candle"]
        },
        {
            "an unknown data asset",
            ["levels/l.json", LeverOn("\"settings\": \"config/setings\"")],
            ["components[0].settings: no TestSettings named 'config/setings'"]
        },
        {
            "an unknown enumeration value",
            ["levels/l.json", LeverOn("\"mode\": \"medium\"")],
            ["components[0].mode: LeverMode has no value \"medium\"", "known values: off, slow, fast"]
        },
        {
            "an enumeration number out of range",
            ["levels/l.json", LeverOn("\"mode\": 7")],
            ["components[0].mode: LeverMode has no value numbered 7"]
        },
        {
            "a broken colour",
            ["levels/l.json", LeverOn("\"tint\": \"#12345\"")],
            ["components[0].tint: expected a colour \"#rrggbb\" or \"#rrggbbaa\", got \"#12345\""]
        },
        {
            "a vector of the wrong length",
            ["levels/l.json", LeverOn("\"offset\": [1]")],
            ["components[0].offset: expected [x, y], got an array"]
        },
        {
            "a vector with a text in it",
            ["levels/l.json", Level("""{ "name": "a", "position": [1, "2"] }""")],
            ["children[0].position[1]: expected a number, got \"2\""]
        },
        {
            "a null in a tile layer's rows",
            ["levels/l.json", Level("""{ "name": "Tiles", "components": [ { "type": "TileLayer", "rows": [ "##", null, "##" ] } ] }""")],
            ["content/levels/l.json: children[0].components[0].rows[1]: expected a string, got null"]
        },
        {
            "a tile cell of no size",
            ["levels/l.json", Level("""{ "name": "Tiles", "components": [ { "type": "TileLayer", "cell": 0, "rows": [ "#" ] } ] }""")],
            ["content/levels/l.json: children[0].components[0]: TileLayer cell must be a positive size, got 0"]
        },
        {
            "a negative tile cell",
            ["levels/l.json", Level("""{ "name": "Tiles", "components": [ { "type": "TileLayer", "cell": -0.5 } ] }""")],
            ["children[0].components[0]: TileLayer cell must be a positive size, got -0.5"]
        },
        {
            "null for the whole of a tile layer's rows",
            ["levels/l.json", Level("""{ "name": "Tiles", "components": [ { "type": "TileLayer", "rows": null } ] }""")],
            ["children[0].components[0].rows: expected an array, got null"]
        },
        {
            "a particle count no frame can hold",
            ["levels/l.json", Level("""{ "name": "Puff", "components": [ { "type": "ParticleBurst", "count": 2000000000 } ] }""")],
            ["children[0].components[0]: ParticleBurst count must lie in [0, 4096], got 2000000000"]
        },
        {
            "null for a text the code always reads",
            ["levels/l.json", LeverOn("\"label\": null")],
            ["children[0].components[0].label: expected a string, got null"]
        },
        {
            "a null among objects the code walks",
            ["levels/l.json", LeverOn("\"doors\": [ \".\", null ]")],
            ["children[0].components[0].doors[1]: expected a SceneObject, got null"]
        },
        {
            "a null record in an array",
            ["levels/l.json", LeverOn("\"notches\": [ null ]")],
            ["children[0].components[0].notches[0]: expected an object with the fields of Notch, got null"]
        },
        {
            "a null inside a record",
            ["levels/l.json", LeverOn("\"notches\": [ { \"name\": null } ]")],
            ["children[0].components[0].notches[0].name: expected a string, got null"]
        },
        {
            "a null list",
            ["levels/l.json", LeverOn("\"steps\": null")],
            ["children[0].components[0].steps: expected an array, got null"]
        },
        {
            "a list element of the wrong type",
            ["levels/l.json", LeverOn("\"steps\": [1, true]")],
            ["components[0].steps[1]: expected an integer, got true"]
        },
        {
            "a record field misspelt",
            ["levels/l.json", LeverOn("\"notches\": [ { \"angel\": 3 } ]")],
            ["components[0].notches[0].angel: Notch has no field 'angel'", "angle"]
        },
        {
            "a field of a type content cannot write",
            ["levels/l.json", LeverOn("\"table\": { \"a\": 1 }")],
            ["components[0].table: a field of type Dictionary<String, Int32> cannot be set from content"]
        },
        {
            "a path to a missing child",
            ["levels/l.json", LeverOn("\"door\": \"./Panell\"")],
            ["components[0].door: \"./Panell\": 'Level/Door' has no object named 'Panell'; did you mean Panel"]
        },
        {
            "a path above the top object",
            ["levels/l.json", LeverOn("\"door\": \"../..\"")],
            ["components[0].door: \"../..\": '..' goes above 'Level'"]
        },
        {
            "a path to an object without the component",
            ["levels/l.json", LeverOn("\"face\": \"./Panel\"")],
            ["components[0].face: 'Level/Door/Panel' has no SpriteRenderer; it has no components"]
        },
        {
            "a path through two objects of one name",
            ["levels/l.json", """{ "name": "L", "components": [ { "type": "Lever", "door": "/Twin" } ], "children": [ { "name": "Twin" }, { "name": "Twin" } ] }"""],
            ["components[0].door: \"/Twin\": 'L' has 2 objects named 'Twin'"]
        },
        {
            "a transform that is not a path",
            ["levels/l.json", LeverOn("\"pivot\": \"templates/crate\"")],
            ["components[0].pivot: expected a path to an object"]
        },
        {
            "a bare slash in a scene",
            ["scenes/s.json", SceneWith("""{ "name": "A", "components": [ { "type": "Lever", "door": "/" } ] }""")],
            ["content/scenes/s.json: objects[0].components[0].door: \"/\": in a scene a path starts with the top object's name"]
        },
        {
            "an unknown top object in a scene",
            ["scenes/s.json", SceneWith("""{ "name": "Gate" }, { "name": "A", "components": [ { "type": "Lever", "door": "/Gates" } ] }""")],
            ["objects[1].components[0].door: \"/Gates\": the scene has no object named 'Gates'; did you mean Gate"]
        },
        {
            "a hook target that does not exist",
            ["levels/l.json", LeverOn("\"onPull\": [ { \"target\": \"/Nope\", \"call\": \"SetActive\", \"arg\": true } ]")],
            ["components[0].onPull[0].target: \"/Nope\": 'Level' has no object named 'Nope'"]
        },
        {
            "a hook calling a misspelt operation",
            ["levels/l.json", LeverOn("\"onPull\": [ { \"target\": \".\", \"call\": \"Lever.Pul\" } ]")],
            ["components[0].onPull[0].call: Lever has no public operation 'Pul'", "Pull"]
        },
        {
            "a hook calling an unknown component type",
            ["levels/l.json", LeverOn("\"onPull\": [ { \"target\": \".\", \"call\": \"Levr.Pull\" } ]")],
            ["components[0].onPull[0].call: unknown component type 'Levr'"]
        },
        {
            "a hook calling a component the target lacks",
            ["levels/l.json", LeverOn("\"onPull\": [ { \"target\": \"./Panel\", \"call\": \"PressPlate.Press\" } ]")],
            ["components[0].onPull[0].target: 'Level/Door/Panel' has no PressPlate to call"]
        },
        {
            "a hook argument of the wrong type",
            ["levels/l.json", LeverOn("\"onPull\": [ { \"target\": \".\", \"call\": \"Lever.Add\", \"arg\": \"x\" } ]")],
            ["components[0].onPull[0].arg: Lever.Add takes no argument of type String"]
        },
        {
            "a hook without the argument its operation needs",
            ["levels/l.json", LeverOn("\"onPull\": [ { \"target\": \".\", \"call\": \"Lever.Add\" } ]")],
            ["components[0].onPull[0]: Lever.Add needs an argument"]
        },
        {
            "a hook action with a misspelt key",
            ["levels/l.json", LeverOn("\"onPull\": [ { \"target\": \".\", \"cal\": \"Lever.Pull\" } ]")],
            ["components[0].onPull[0].cal: unknown action field 'cal'", "call"]
        },
        {
            "an override of a component the copy lacks",
            ["templates/crate.json", Crate, "levels/l.json", Level("""{ "template": "templates/crate", "set": { "Lid:PressPlate": { "presses": 1 } } }""")],
            ["children[0].set[\"Lid:PressPlate\"]: 'Level/Crate/Lid' has no PressPlate"]
        },
        {
            "an override below a missing child",
            ["templates/crate.json", Crate, "levels/l.json", Level("""{ "template": "templates/crate", "set": { "Lud:Lever": { "count": 1 } } }""")],
            ["children[0].set[\"Lud:Lever\"]: 'Level/Crate' has no object named 'Lud'; did you mean Lid"]
        },
        {
            "an override with a wrong field type",
            ["templates/crate.json", Crate, "levels/l.json", Level("""{ "template": "templates/crate", "set": { "Lever": { "locked": 1 } } }""")],
            ["children[0].set.Lever.locked: expected true or false, got 1"]
        },
        {
            "fields that disagree, found by the component's own check",
            ["levels/l.json", Level("""{ "name": "a", "components": [ { "type": "PressPlate", "minimum": 20 } ] }""")],
            ["children[0].components[0]: PressPlate needs minimum (20) at most maximum (10)"]
        },
        {
            "fields that disagree after an override",
            ["templates/plate.json", """{ "name": "Plate", "components": [ { "type": "PressPlate", "minimum": 5 } ] }""",
             "levels/l.json", Level("""{ "template": "templates/plate", "set": { "PressPlate": { "maximum": 1 } } }""")],
            ["content/levels/l.json: children[0].set.PressPlate: PressPlate needs minimum (5) at most maximum (1)"]
        },
        {
            "two scenes with one build index",
            ["scenes/a.json", SceneWith("", 0, "A"), "scenes/b.json", SceneWith("", 0, "B")],
            ["content/scenes/b.json: buildIndex: build index 0 is taken by content/scenes/a.json"]
        },
        {
            "two scenes with one name",
            ["scenes/a.json", SceneWith("", 0, "A"), "scenes/b.json", SceneWith("", 1, "A")],
            ["content/scenes/b.json: scene: the scene name 'A' is taken by content/scenes/a.json"]
        },
        {
            "a gap in the build indexes",
            ["scenes/a.json", SceneWith("", 1, "A")],
            ["content/scenes/a.json: buildIndex: build indexes must run from 0 without gaps, and no scene has index 0"]
        },
        {
            "a scene without a name",
            ["scenes/a.json", """{ "buildIndex": 0, "objects": [] }"""],
            ["content/scenes/a.json: a scene needs \"scene\""]
        },
        {
            "a file outside the content folders",
            ["stuff/x.json", "{}"],
            ["content/stuff/x.json: not in a content folder"]
        },
        {
            "an unknown data asset type",
            ["config/s.json", """{ "type": "TestSetings" }"""],
            ["content/config/s.json: type: unknown data asset type 'TestSetings'; did you mean TestSettings"]
        },
        {
            "a data asset without a type",
            ["config/s.json", """{ "unit": "x" }"""],
            ["content/config/s.json: a data asset needs \"type\""]
        },
        {
            "a misspelt data asset field",
            ["config/s.json", """{ "type": "TestSettings", "levle": 2 }"""],
            ["content/config/s.json: levle: TestSettings has no field 'levle'", "level"]
        },
        {
            "a data asset pointing at an object by path",
            ["config/s.json", """{ "type": "TestSettings", "prefab": "/Crate" }"""],
            ["content/config/s.json: prefab: \"/Crate\": a data asset has no objects"]
        },
        {
            "a mixer with a text for decibels",
            ["config/mixer.json", """{ "type": "AudioMixer", "parameters": { "Music": "loud" } }"""],
            ["content/config/mixer.json: parameters.Music: expected a number of decibels, got \"loud\""]
        },
        {
            "a sprite made in a config file",
            ["config/s.json", """{ "type": "Sprite" }"""],
            ["content/config/s.json: type: a Sprite comes from the game's art"]
        },
    };

    /// <summary>
    /// Runs once for each row of the table. The label takes no part in the check; it names the row
    /// when an assertion fails, which the bare JSON would not make clear.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Broken_content_stops_the_load_with_one_message_naming_file_and_place(string what, string[] files, string[] expected)
    {
        // Takes the row's list as pairs, path then text, so a list of four strings makes two
        // files.
        folder.WriteAll(files);
        // Throws demands exactly this exception type. A JSON or cast exception that escaped the
        // loader unwrapped would fail the row, even with a helpful text.
        var e = Assert.Throws<ContentException>(() => folder.Load());
        // The fragments are looked for one by one in the whole message, by ordinal comparison, so
        // letter case and punctuation count but the order of the fragments does not.
        foreach (var fragment in expected)
            Assert.True(e.Message.Contains(fragment, StringComparison.Ordinal), $"{what}: expected \"{fragment}\" in: {e.Message}");
    }

    /// <summary>
    /// The counterpart to the null rows of the table. There, null for a label, a list or a record
    /// is refused; here the fields are references that may be absent, plus a hook, and the same
    /// word loads.
    /// </summary>
    [Fact]
    public void Null_loads_where_the_code_declares_it_may_be_missing()
    {
        // Seven fields of one lever are null in a single file, so one that was wrongly refused
        // would make the load throw before any assertion runs.
        var library = folder.Write("levels/l.json", LeverOn(
            "\"door\": null, \"pivot\": null, \"face\": null, \"pressable\": null, \"sprite\": null, \"settings\": null, \"onPull\": null")).Load();
        // Templates are looked up by path without the extension. The lever sits on the child Door,
        // because the builder nests it one level down.
        var lever = library.GetTemplate("levels/l").Find("Door")!.GetComponent<Lever>()!;
        Assert.Null(lever.door);
        Assert.Null(lever.pivot);
        Assert.Null(lever.face);
        Assert.Null(lever.pressable);
        Assert.Null(lever.sprite);
        Assert.Null(lever.settings);
        // Unlike the references, a null hook does not leave the field null: the hook object is
        // there with no actions, so code can use it without a null check.
        Assert.Empty(lever.onPull.Actions);
    }

    [Fact]
    public void Broken_UTF8_inside_a_string_is_reported_with_its_line()
    {
        // Built from bytes because a C# string could not carry the fault. 0xC3 opens a two-byte
        // UTF-8 sequence, but 0x28 is a plain "(" and not a continuation byte, so the pair is
        // invalid. It sits inside a JSON string whose quotes and brackets are otherwise well
        // formed, so the encoding is the one thing wrong.
        var text = "{\n  \"name\": \"A\",\n  \"children\": [ { \"name\": \"B"u8.ToArray()
            .Concat(new byte[] { 0xC3, 0x28 })
            .Concat("\" } ]\n}"u8.ToArray()).ToArray();
        folder.WriteBytes("levels/l.json", text);
        var e = Assert.Throws<ContentException>(() => folder.Load());
        // Position counts from 1. On the third line, the text up to and including the letter B is
        // 28 bytes long, so the bad 0xC3 is the 29th. The message carries no JSON path, just the
        // line and position.
        Assert.Equal("content/levels/l.json: line 3, position 29: not UTF-8 text (save the file as UTF-8)", e.Message);
    }

    /// <summary>
    /// Some editors put this mark at the start of UTF-8 files. It is not JSON, so the loader has to
    /// step over it before parsing, or such a file would fail at its first character.
    /// </summary>
    [Fact]
    public void A_byte_order_mark_is_fine()
    {
        // 0xEF, 0xBB, 0xBF is the byte order mark in UTF-8, spread in front of an ordinary
        // one-object template.
        folder.WriteBytes("templates/a.json", [0xEF, 0xBB, 0xBF, .. "{ \"name\": \"A\" }"u8.ToArray()]);
        Assert.Equal("A", folder.Load().GetTemplate("templates/a").Name);
    }

    /// <summary>
    /// The type is known and the JSON is valid, so the failure comes while the object is being
    /// made. It must still arrive as a content error with a place, not as the bare exception of a
    /// constructor or of reflection.
    /// </summary>
    [Fact]
    public void A_component_whose_constructor_fails_is_reported_at_its_type()
    {
        folder.Write("templates/a.json", """{ "name": "A", "components": [ { "type": "Fragile" } ] }""");
        var e = Assert.Throws<ContentException>(() => folder.Load());
        // The path ends in .type, since that value chose the class to make. The whole message is
        // compared, so the type's name and the reason "no glue" must both come through.
        Assert.Equal("content/templates/a.json: components[0].type: making a Fragile failed: no glue", e.Message);
    }

    /// <summary>
    /// An asset made in code and one read from a file share a single set of names for their type.
    /// The file is refused; it does not quietly replace the registered asset.
    /// </summary>
    [Fact]
    public void A_data_asset_named_like_a_registered_one_is_a_duplicate()
    {
        // The test builds the catalog itself so that it can register an asset before the load,
        // then passes that same catalog to the loader.
        var catalog = ContentFolder.TestCatalog();
        catalog.Register(new TestSettings { AssetName = "config/ads" });
        // A file's asset name is its path in the content folder without the extension, so
        // config/ads.json becomes config/ads and meets the one registered above.
        folder.Write("config/ads.json", """{ "type": "TestSettings" }""");
        var e = Assert.Throws<ContentException>(() => folder.Load(catalog));
        Assert.Equal("content/config/ads.json: two TestSettings assets are named 'config/ads'", e.Message);
    }

    /// <summary>
    /// Names are unique within a type, not over the whole catalog. The first half shows the clash
    /// between two sprites, the second that a sprite and a settings asset can share a name.
    /// </summary>
    [Fact]
    public void Registering_one_name_twice_for_one_type_is_refused()
    {
        var catalog = new AssetCatalog();
        catalog.RegisterSprites(["cake"]);
        // The list mixes a new name with a taken one, so the check has to look at each name and
        // not just at the first.
        var e = Assert.Throws<ContentException>(() => catalog.RegisterSprites(["box", "cake"]));
        Assert.Contains("two Sprite assets are named 'cake'", e.Message);
        // This call must not throw, although the name cake is in use, because the asset is of
        // another type.
        catalog.Register("cake", new TestSettings());
        // The sprite is still found after the settings asset took the same name, so the later
        // registration did not overwrite it and the type asked for is part of the lookup.
        Assert.IsType<Sprite>(catalog.Find<Sprite>("cake"));
    }

    /// <summary>
    /// With several broken files the report must be the same on each run, so that a person can mend
    /// one fault, load again and move on to the next.
    /// </summary>
    [Fact]
    public void The_first_error_is_the_one_reported()
    {
        // Both files break the same rule at the same path and differ in the word alone, "one" or
        // "two", so the file and the quoted value tell which fault was reported.
        folder.WriteAll(
            "levels/a.json", LeverOn("\"count\": \"one\""),
            "levels/b.json", LeverOn("\"count\": \"two\""));
        var e = Assert.Throws<ContentException>(() => folder.Load());
        // The three parts are checked apart. In the message they are joined by colons, as in the
        // table's rows: file, then JSON path, then problem.
        Assert.Equal("content/levels/a.json", e.File);
        Assert.Equal("children[0].components[0].count", e.JsonPath);
        Assert.Equal("expected an integer, got \"one\"", e.Problem);
    }

    /// <summary>
    /// A wrong folder is reported in the same way as wrong content, so a caller that handles
    /// ContentException covers both and needs no separate case for a file system exception.
    /// </summary>
    [Fact]
    public void A_missing_content_folder_is_a_content_error()
    {
        // Calls the loader directly because the folder helper loads its own root. The path lies
        // below that root and nothing creates it; the empty catalog does not matter, as no file is
        // reached.
        var e = Assert.Throws<ContentException>(() =>
            new ContentLoader(new AssetCatalog()).Load(Path.Combine(folder.Root, "nothing-here")));
        Assert.Contains("does not exist", e.Message);
    }
}
