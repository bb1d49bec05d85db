/*
 * Checks templates, JSON objects that can be placed in a level, extended by another template or
 * spawned into a world. The tests write files, load them and follow the references held by Lever
 * components to see which copy they reach. A path written inside a template stays within the copy
 * it came with, while an override is resolved from the place where the template is used. The
 * library's prototype must stay as its own file describes it.
 */
using System.Numerics;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Engine.Tests.Content;

public sealed class ContentTemplateTests : IDisposable
{
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Points into itself in several ways: "/" is the template's root, "./Lid" starts at the object
    /// holding the component and "/Lid" starts at the root. The lever sits on the root, so the last
    /// two lead to the same Lid, one taken as a Transform and the other as a SpriteRenderer.
    /// </summary>
    private const string Crate = """
        {
          "name": "Crate",
          "position": [5, 5],
          "components": [
            { "type": "Lever", "count": 1, "door": "/", "pivot": "./Lid", "face": "/Lid",
              "onPull": [ { "target": "./Lid", "call": "SetActive", "arg": false }, { "target": "/", "call": "Lever.Pull" } ] }
          ],
          "children": [ { "name": "Lid", "components": [ { "type": "SpriteRenderer", "sprite": "box", "order": 1 } ] } ]
        }
        """;

    [Fact]
    public void A_placed_template_takes_overrides_and_extra_parts_and_points_at_its_own_copy()
    {
        // In "set", a bare key such as "Lever" picks a component on the placed object, while
        // "./Lid:SpriteRenderer" names a child before the colon and its component after it.
        var library = folder.WriteAll(
            "templates/crate.json", Crate,
            "levels/level01.json", """
            {
              "name": "Level01",
              "children": [
                { "template": "templates/crate", "name": "A", "position": [1, 2],
                  "set": { "Lever": { "count": 5, "door": ".." }, "./Lid:SpriteRenderer": { "order": 9 } },
                  "components": [ { "type": "PressPlate" } ],
                  "children": [ { "name": "Extra" } ] },
                { "template": "templates/crate", "active": false }
              ]
            }
            """).Load();

        var level = library.GetTemplate("levels/level01");
        var a = level.Children[0];
        var b = level.Children[1];
        var prototype = library.GetTemplate("templates/crate");

        // The second placement gives neither name nor position, so it keeps the template's own:
        // Crate at (5, 5).
        Assert.Equal(("A", "Crate"), (a.Name, b.Name));
        Assert.Equal(new Vector3(1, 2, 0), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(5, 5, 0), b.Transform.LocalPosition);
        Assert.False(b.ActiveSelf);
        Assert.True(a.ActiveSelf);
        Assert.NotNull(a.GetComponent<PressPlate>());
        Assert.Null(b.GetComponent<PressPlate>());
        // Children added at the place of use come after those of the template.
        Assert.Equal(["Lid", "Extra"], a.Children.Select(c => c.Name));

        var leverA = a.GetComponent<Lever>()!;
        var leverB = b.GetComponent<Lever>()!;
        Assert.Equal((5, 1), (leverA.count, leverB.count));
        // The override ".." is read from A's place in the level, so it gives Level01. B keeps the
        // template's "/", which must mean B itself and not the root of the level around it.
        Assert.Same(level, leverA.door);
        Assert.Same(b, leverB.door);
        Assert.Same(a.Find("Lid")!.Transform, leverA.pivot);
        Assert.Same(b.Find("Lid")!.Transform, leverB.pivot);
        Assert.Same(a.Find("Lid")!.GetComponent<SpriteRenderer>(), leverA.face);
        Assert.Equal((9, 1), (a.Find("Lid")!.GetComponent<SpriteRenderer>()!.order, b.Find("Lid")!.GetComponent<SpriteRenderer>()!.order));
        // The stored target depends on the call: the object for "SetActive", but the component
        // itself for "Lever.Pull".
        Assert.Same(a.Find("Lid"), leverA.onPull.Actions[0].Target);
        Assert.Same(leverB, leverB.onPull.Actions[1].Target);

        // The template itself is untouched by what its copies were given.
        var protoLever = prototype.GetComponent<Lever>()!;
        Assert.Equal(1, protoLever.count);
        Assert.Same(prototype, protoLever.door);
        Assert.Equal(1, prototype.Find("Lid")!.GetComponent<SpriteRenderer>()!.order);
        // Extra was added to copy A alone, so Lid is still the only child here.
        Assert.Single(prototype.Children);
    }

    [Fact]
    public void Templates_build_on_templates_in_any_file_order()
    {
        // levels/ sorts before templates/, so each template is built when first needed.
        var library = folder.WriteAll(
            "levels/level01.json", """
            { "name": "Level01",
              "components": [ { "type": "Lever", "spawn": "templates/bigcrate", "doors": ["./Big/Crate/Lid", "templates/crate"] } ],
              "children": [ { "template": "templates/bigcrate", "name": "Big" } ] }
            """,
            "templates/bigcrate.json", """
            { "template": "templates/wrapper", "name": "BigCrate", "scale": [2, 3],
              "set": { "Crate:Lever": { "label": "big" } } }
            """,
            "templates/wrapper.json", """
            { "name": "Wrapper", "children": [ { "template": "templates/crate" } ],
              "components": [ { "type": "Lever", "door": "./Crate", "face": "./Crate/Lid" } ] }
            """,
            "templates/crate.json", Crate).Load();

        // bigcrate starts from wrapper, which holds a crate. The key "Crate:Lever" reaches into
        // that nested crate, and its label must change in bigcrate without changing wrapper's.
        var big = library.GetTemplate("templates/bigcrate");
        Assert.Equal("BigCrate", big.Name);
        Assert.Equal(new Vector3(2, 3, 1), big.Transform.LocalScale);
        Assert.Same(big.Find("Crate"), big.GetComponent<Lever>()!.door);
        Assert.Equal("big", big.Find("Crate")!.GetComponent<Lever>()!.label);
        Assert.Equal("", library.GetTemplate("templates/wrapper").Find("Crate")!.GetComponent<Lever>()!.label);

        var level = library.GetTemplate("levels/level01");
        var placed = level.Find("Big")!;
        Assert.NotSame(big, placed);
        var wrapperLever = placed.GetComponent<Lever>()!;
        // Placing bigcrate copies what was already a copy, so references must follow at each step:
        // wrapper's "./Crate" ends at the crate under Big, and the crate's own "/" at that crate,
        // not at Big or Level01.
        Assert.Same(placed.Find("Crate"), wrapperLever.door);
        Assert.Same(placed.Find("Crate/Lid")!.GetComponent<SpriteRenderer>(), wrapperLever.face);
        Assert.Same(placed.Find("Crate"), placed.Find("Crate")!.GetComponent<Lever>()!.door);
        Assert.Equal("big", placed.Find("Crate")!.GetComponent<Lever>()!.label);

        var levelLever = level.GetComponent<Lever>()!;
        // A template name gives the prototype, even though the level also holds a placed copy of
        // it under Big.
        Assert.Same(big, levelLever.spawn);
        // The first path runs through the placed Big to the Lid of its nested crate; the second
        // entry is again a prototype.
        Assert.Equal([placed.Find("Crate/Lid")!, library.GetTemplate("templates/crate")], levelLever.doors);
    }

    [Fact]
    public void A_template_may_name_a_variant_of_itself_before_that_variant_is_built()
    {
        // rock names small_rock, which starts from rock: rock must be complete before small_rock copies it,
        // yet rock's field already needs small_rock's root.
        var library = folder.WriteAll(
            "templates/rock.json", """{ "name": "Rock", "components": [ { "type": "Lever", "spawn": "templates/small_rock", "door": "." } ] }""",
            "templates/small_rock.json", """{ "template": "templates/rock", "name": "SmallRock", "scale": 0.5, "set": { "Lever": { "spawn": null } } }""")
            .Load();
        var rock = library.GetTemplate("templates/rock");
        var small = library.GetTemplate("templates/small_rock");
        // The reference must be the very object GetTemplate returns, although it was needed before
        // that object's contents could be copied from rock.
        Assert.Same(small, rock.GetComponent<Lever>()!.spawn);
        Assert.Equal("SmallRock", small.Name);
        // SmallRock copies Rock's lever, whose spawn names SmallRock; the null override clears it,
        // so the variant does not refer to itself.
        Assert.Null(small.GetComponent<Lever>()!.spawn);
        Assert.Same(small, small.GetComponent<Lever>()!.door);
        Assert.Same(rock, rock.GetComponent<Lever>()!.door);
    }

    [Fact]
    public void Spawning_a_loaded_template_copies_its_references_onto_the_copy()
    {
        var library = folder.Write("templates/fx/crate.json", Crate).Load();
        // The key is the path below the content root without ".json", subfolders included.
        Assert.Equal(["templates/fx/crate"], library.Templates.Keys);
        using var world = new World();
        var copy = world.Spawn(library.GetTemplate("templates/fx/crate"));
        var lever = copy.GetComponent<Lever>()!;
        // Runs both actions directly, without a button: the first switches Lid off and the second
        // pulls the lever.
        lever.onPull.Invoke();
        Assert.False(copy.Find("Lid")!.ActiveSelf);
        Assert.Equal(1, lever.Pulls);
        // Had the copy kept the prototype's targets, this Lid would be off and the copy's still
        // on.
        Assert.True(library.GetTemplate("templates/fx/crate").Find("Lid")!.ActiveSelf);
    }
}
