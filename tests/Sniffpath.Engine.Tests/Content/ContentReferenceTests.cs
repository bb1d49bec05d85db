/*
 * Checks how values in content JSON become typed fields: plain values, paths to scene objects or
 * their components, template names and asset names. Two tests share the folder built by
 * LoadWorkshop: one inspects the library's prototype roots, the other loads the scene into a world
 * and checks that references moved to the live copies. The third covers an asset name used twice.
 * References are compared by identity, because a copy with equal contents would still be the wrong
 * object.
 */
using System.Numerics;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Content;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Engine.Tests.Content;

public sealed class ContentReferenceTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one writes to its own folder and Dispose
    /// deletes it.
    /// </summary>
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A path starting with "/" is looked up from the scene's roots, "./" starts at the object
    /// holding the component, and ".." is that object's parent. Names without such a start, like
    /// "templates/crate" or "cake", mean templates or assets. Door comes after Bench, so Bench's
    /// fields refer forward to objects further down the file.
    /// </summary>
    private const string Scene = """
        {
          "scene": "Workshop",
          "buildIndex": 0,
          "objects": [
            {
              "name": "Bench",
              "position": [1, 2],
              "rotation": 90,
              "scale": 2,
              "components": [
                {
                  "type": "Lever",
                  "count": 3, "weight": 1.5, "locked": true, "label": "big",
                  "mode": "fast", "tint": "#ff000080", "offset": [4, 5], "anchor": [1, 2],
                  "steps": [1, 2, 3], "points": [[0, 1], [2, 3]],
                  "door": "/Door", "doors": ["/Door", "/Door/Panel", "templates/crate"],
                  "pivot": "./Handle", "face": "/Door/Panel", "pressable": "/Door/Panel",
                  "spawn": "templates/crate",
                  "sprite": "cake", "clip": "eat", "mixer": "config/mixer", "settings": "config/settings",
                  "notches": [ { "name": "low", "angle": -30, "show": ["./Handle"] }, { "name": "high", "angle": 30 } ],
                  "secret": 7
                }
              ],
              "children": [
                { "name": "Handle", "position": [0, 1, 2], "active": false,
                  "components": [ { "type": "Lever", "door": "..", "pivot": ".", "mode": 1 } ] }
              ]
            },
            {
              "name": "Door",
              "children": [
                { "name": "Panel", "components": [ { "type": "SpriteRenderer", "sprite": "box", "order": 2 }, { "type": "PressPlate" } ] }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// The settings file names itself as its fallback, so this load also covers an asset that
    /// refers to itself.
    /// </summary>
    private ContentLibrary LoadWorkshop() => folder.WriteAll(
        "scenes/workshop.json", Scene,
        "templates/crate.json", """{ "name": "Crate", "components": [ { "type": "PressPlate" } ] }""",
        "config/mixer.json", """{ "type": "AudioMixer", "parameters": { "Music": 0, "Sound": -80 } }""",
        "config/settings.json", """{ "type": "TestSettings", "unit": "ca-app-1", "level": 4, "prefab": "templates/crate", "fallback": "config/settings" }""")
        .Load();

    [Fact]
    public void Scene_fields_resolve_to_the_objects_components_and_assets_they_name()
    {
        var library = LoadWorkshop();
        // The list is sorted by path, with the root folder's name in front, and does not follow
        // the order in which the files were written.
        Assert.Equal(["content/config/mixer.json", "content/config/settings.json", "content/scenes/workshop.json", "content/templates/crate.json"],
            library.Files);
        var roots = library.GetSceneRoots(0);
        Assert.Equal(0, library.IndexOf("Workshop"));
        var bench = roots[0];
        var door = roots[1];
        var handle = bench.Find("Handle")!;
        var panel = door.Find("Panel")!;
        // Roots held by the library are prototypes and belong to no world.
        Assert.Null(bench.World);

        // Two numbers leave z at 0. The single scale of 2 below applies to x and y only, giving
        // (2, 2, 1).
        Assert.Equal(new Vector3(1, 2, 0), bench.Transform.LocalPosition);
        Assert.Equal(90f, bench.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 1), bench.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 1, 2), handle.Transform.LocalPosition);
        Assert.False(handle.ActiveSelf);

        var lever = bench.GetComponent<Lever>()!;
        Assert.Equal((3, 1.5f, true, "big", LeverMode.fast), (lever.count, lever.weight, lever.locked, lever.label, lever.mode));
        // The last hex pair is alpha: 80 in hex is 128.
        Assert.Equal(new Color(255, 0, 0, 128), lever.tint);
        Assert.Equal(new Vector2(4, 5), lever.offset);
        Assert.Equal(new Vector3(1, 2, 0), lever.anchor);
        Assert.Equal([1, 2, 3], lever.steps);
        Assert.Equal([new Vector2(0, 1), new Vector2(2, 3)], lever.points);
        Assert.Same(door, lever.door);
        Assert.Same(handle.Transform, lever.pivot);
        // face and pressable both name /Door/Panel; the field decides which of the panel's
        // components it gets, here the SpriteRenderer and next the PressPlate.
        Assert.Same(panel.GetComponent<SpriteRenderer>(), lever.face);
        Assert.Same(panel.GetComponent<PressPlate>(), lever.pressable);
        Assert.Equal(7, lever.Secret);

        var crate = library.GetTemplate("templates/crate");
        Assert.Same(crate, lever.spawn);
        // One list may mix scene objects with a template, and keeps the order given in the JSON.
        Assert.Equal([door, panel, crate], lever.doors);
        Assert.Same(library.Assets.Find<Sprite>("cake"), lever.sprite);
        Assert.Equal("eat", lever.clip!.AssetName);
        Assert.Equal(-80f, lever.mixer!.Parameters["Sound"]);
        Assert.Equal("config/mixer", lever.mixer.AssetName);

        var settings = library.GetAsset<TestSettings>("config/settings");
        Assert.Same(settings, lever.settings);
        Assert.Equal(("config/settings", "ca-app-1", 4), (settings.AssetName, settings.unit, settings.level));
        Assert.Same(crate, settings.prefab);
        Assert.Same(settings, settings.fallback);

        Assert.Equal(2, lever.notches.Length);
        Assert.Equal(("low", -30f), (lever.notches[0].name, lever.notches[0].angle));
        Assert.Equal([handle], lever.notches[0].show);
        // The second notch has no "show" key, which must give an empty list and not null.
        Assert.Empty(lever.notches[1].show);

        // This lever sits on Handle, so ".." is Bench and "." is Handle itself. Its mode is
        // written as the number 1, which selects the enum member slow.
        var inner = handle.GetComponent<Lever>()!;
        Assert.Same(bench, inner.door);
        Assert.Same(handle.Transform, inner.pivot);
        Assert.Equal(LeverMode.slow, inner.mode);
    }

    [Fact]
    public void A_loaded_scene_points_at_its_own_live_objects_even_across_roots()
    {
        var library = LoadWorkshop();
        using var world = new World(new WorldOptions { Scenes = library });
        world.LoadSceneNow(0);

        var bench = world.Roots[0];
        var door = world.Roots[1];
        var lever = bench.GetComponent<Lever>()!;
        Assert.Same(world, bench.World);
        Assert.Same(door, lever.door);
        // Door is a separate root from Bench, so the copies of all roots must be known before
        // references between them can be moved over.
        Assert.Same(door.Find("Panel")!.GetComponent<SpriteRenderer>(), lever.face);
        // References nested inside notch entries have to move to the live copies too, not just the
        // component's direct fields.
        Assert.Same(bench.Find("Handle")!, lever.notches[0].show[0]);
        Assert.Same(bench, bench.Find("Handle")!.GetComponent<Lever>()!.door);
        // Templates stay templates: spawning copies them later.
        Assert.Same(library.GetTemplate("templates/crate"), lever.spawn);
        Assert.Null(lever.spawn!.World);
    }

    [Fact]
    public void Assets_with_one_name_but_different_types_are_told_apart_by_the_field()
    {
        var catalog = ContentFolder.TestCatalog();
        // TestCatalog already holds a clip called "eat", so the name alone no longer identifies
        // one asset.
        catalog.Register(new Sprite("eat"));
        var library = folder.WriteAll("scenes/s.json", """
            { "scene": "S", "buildIndex": 0, "objects": [ { "name": "A", "components": [ { "type": "Lever", "clip": "eat", "sprite": "eat" } ] } ] }
            """).Load(catalog);
        var lever = library.GetSceneRoots(0)[0].GetComponent<Lever>()!;
        Assert.IsType<AudioClip>(lever.clip);
        Assert.IsType<Sprite>(lever.sprite);
        Assert.Equal("eat", lever.sprite!.AssetName);
    }
}
