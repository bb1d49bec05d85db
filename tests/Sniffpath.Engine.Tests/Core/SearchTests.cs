/*
 * Checks which components the searches find and in what order, from the whole world, down from an
 * object and up from it. Every test builds the same small tree, with one inactive branch and a
 * class derived from the one searched for. Results are compared by the name of the owning object,
 * which works because each object holds at most one match for a given search.
 */
namespace Sniffpath.Engine.Tests.Core;

public class SearchTests
{
    private interface IKind;

    private class Alpha : Component;

    private sealed class DerivedAlpha : Alpha;

    private sealed class Beta : Component, IKind;

    /// <summary>
    /// R1 [Alpha]                 R2 [DerivedAlpha, Beta]
    ///  +- Off (inactive) [Alpha, Beta]
    ///  |   +- UnderOff [Beta]
    ///  +- On [Beta]
    ///      +- Deep [Alpha]
    /// </summary>
    private static (World World, Dictionary<string, SceneObject> O) Build()
    {
        var world = new World();
        var o = new Dictionary<string, SceneObject>();
        // Attaches the components before the object joins the world, then records it by name.
        // Objects join in call order, which fixes the root and child order the tests expect, and a
        // parent must be made before its children.
        SceneObject Make(string name, SceneObject? parent, params Component[] components)
        {
            var x = new SceneObject(name);
            foreach (var c in components) x.AddComponent(c);
            if (parent is null) world.Add(x);
            else world.AddUnder(x, parent);
            return o[name] = x;
        }
        var r1 = Make("R1", null, new Alpha());
        var off = Make("Off", r1, new Alpha(), new Beta());
        Make("UnderOff", off, new Beta());
        var on = Make("On", r1, new Beta());
        Make("Deep", on, new Alpha());
        Make("R2", null, new DerivedAlpha(), new Beta());
        // Only Off is switched off. UnderOff stays active itself but counts as inactive through
        // its parent, which is the case several searches below depend on.
        off.SetActive(false);
        return (world, o);
    }

    /// <summary>
    /// Goes through object because T may be an interface such as IKind, and C# has no direct cast
    /// from a type parameter to an unrelated class.
    /// </summary>
    private static string[] Owners<T>(IEnumerable<T> found) where T : class =>
        found.Select(c => ((Component)(object)c).SceneObject.Name).ToArray();

    [Fact]
    public void World_searches_see_active_objects_in_root_order_depth_first()
    {
        var (world, o) = Build();

        Assert.Same(o["R1"], world.FindFirst<Alpha>()!.SceneObject);
        // Off has an Alpha too but is skipped. Deep comes before R2 because R1's whole branch is
        // walked before the next root.
        Assert.Equal(["R1", "Deep", "R2"], Owners(world.FindAll<Alpha>()));
        Assert.Equal(["On", "R2"], Owners(world.FindAll<IKind>()));
        Assert.Same(o["On"], ((Component)world.FindFirst<IKind>()!).SceneObject);
        Assert.Null(world.FindObject("UnderOff"));

        // A search by type takes derived classes; the exact class tells them apart.
        var exact = world.FindAll<Alpha>().Where(c => c.GetType() == typeof(Alpha));
        Assert.Equal(["R1", "Deep"], Owners(exact));

        world.Destroy(o["R1"]);
        // The frame lets the destruction take effect. Deep goes with its root R1, so the first
        // match left is the derived class on R2.
        world.Frame(GameTime.FixedDeltaTime);
        Assert.Same(o["R2"], world.FindFirst<Alpha>()!.SceneObject);
    }

    [Theory]
    [InlineData("Deep", false, "Deep")]
    [InlineData("R1", false, "R1")]
    [InlineData("On", false, "Deep")]
    [InlineData("Off", false, null)]
    [InlineData("Off", true, "Off")]
    public void GetComponentInChildren_skips_inactive_objects_unless_asked(string from, bool includeInactive, string? expected)
    {
        var (_, o) = Build();
        // The object itself is searched first. On has no Alpha, so the result comes from its child
        // Deep, while Off is inactive and gives null although it has one.
        var found = o[from].GetComponentInChildren<Alpha>(includeInactive);
        Assert.Equal(expected, found?.SceneObject.Name);
    }

    [Theory]
    [InlineData("R1", false, new[] { "On" })]
    [InlineData("R1", true, new[] { "Off", "UnderOff", "On" })]
    [InlineData("Off", false, new string[0])]
    [InlineData("UnderOff", false, new string[0])] // active itself, but under an inactive parent
    [InlineData("UnderOff", true, new[] { "UnderOff" })]
    public void GetComponentsInChildren_agrees_with_the_single_search(string from, bool includeInactive, string[] expected)
    {
        var (_, o) = Build();
        Assert.Equal(expected, Owners(o[from].GetComponentsInChildren<Beta>(includeInactive)));
    }

    [Theory]
    [InlineData("Deep", "On")]
    [InlineData("On", "On")]
    [InlineData("R1", null)]
    public void GetComponentInParent_looks_at_the_object_then_up_its_ancestors(string from, string? expected)
    {
        var (_, o) = Build();
        // R1 has Beta only below it, so the upward search ends with null.
        Assert.Equal(expected, o[from].GetComponentInParent<Beta>()?.SceneObject.Name);
    }
}
