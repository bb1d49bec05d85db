/*
 * Checks what a copy made by World.Spawn shares with its source and what it owns. MakeTemplate
 * builds a small tree outside any world whose Holder refers to objects inside the tree, objects
 * outside it, an asset, plain data and hook actions. Spawning must redirect the inside references
 * to the copy's own objects, keep the outside ones and duplicate the data. Further tests cover
 * placement, creation put off by an inactive parent, and spawning from an object that is already
 * live.
 */
using System.Numerics;

namespace Sniffpath.Engine.Tests.Core;

public class SpawnTests
{
    /// <summary>
    /// An asset is shared by reference: the copy holds this same object, unlike plain data.
    /// </summary>
    private sealed class Clip : IAsset
    {
        public string AssetName => "clip";
    }

    private sealed class Marker : Component
    {
        public int value;
        public void Bump() => value++;
    }

    /// <summary>Plain data held by a component; its values are set through an init-only property.</summary>
    private sealed class Settings
    {
        public string Label { get; init; } = "";
        public List<int> levels = new();
        /// <summary>
        /// A delegate inside plain data. The copy must still end up with one, though the tests do
        /// not say which.
        /// </summary>
        public Func<int, int> round = n => n;
    }

    private sealed class Holder : Component
    {
        public SceneObject? child;
        public Marker? childMarker;
        public Transform? childTransform;
        public List<SceneObject> children = new();
        public Marker[] markers = [];
        public EventHook hook = new();
        public Clip? clip;
        public SceneObject? otherTemplate;
        public SceneObject? outsider;
        public Settings settings = new();
        /// <summary>
        /// Private, but copied because of the attribute; runtimeCount below has none and starts
        /// again from 7.
        /// </summary>
        [Serialized] private int hidden;
        private int runtimeCount = 7;
        public int Created { get; private set; } // a property: spawning does not copy it

        public int Hidden { get => hidden; set => hidden = value; }
        public int RuntimeCount => runtimeCount;
        public void Touch() => runtimeCount++;
        protected override void OnCreate() => Created++;
    }

    private sealed record Template(SceneObject Root, SceneObject Child, SceneObject Second, Holder Holder, Marker Marker);

    /// <summary>Root (Holder) with children C1 (Marker) and C2; every kind of reference set.</summary>
    private static Template MakeTemplate(Clip clip, SceneObject otherTemplate, SceneObject? outsider)
    {
        var root = new SceneObject("T");
        root.Transform.LocalPosition = new Vector3(1, 2, 0);
        root.Transform.LocalRotation = 30;
        var c1 = new SceneObject("C1");
        var c2 = new SceneObject("C2");
        // Inactive in the template, so the tests can see both that the state is copied and that
        // the hook's SetActive turns on the copy's child alone.
        c2.SetActive(false);
        root.AddChild(c1);
        root.AddChild(c2);
        var marker = c1.AddComponent<Marker>();
        var h = root.AddComponent<Holder>();
        h.child = c1;
        h.childMarker = marker;
        h.childTransform = c2.Transform;
        h.children = [c1, c2];
        h.markers = [marker];
        // Both actions target objects inside the tree, so a copy has to retarget them as it does
        // its fields.
        h.hook.Add(HookAction.Create(marker, nameof(Marker.Bump)));
        h.hook.Add(HookAction.Create(c2, nameof(SceneObject.SetActive), true));
        h.clip = clip;
        h.otherTemplate = otherTemplate;
        h.outsider = outsider;
        h.settings = new Settings { Label = "hard", levels = [3, 4] };
        h.Hidden = 5;
        // Raises the private count from 7 to 8; a copy that reads 7 has therefore not taken it
        // over.
        h.Touch();
        return new Template(root, c1, c2, h, marker);
    }

    [Fact]
    public void A_copy_points_at_its_own_objects_and_keeps_outside_references()
    {
        var world = new World();
        var clip = new Clip();
        var other = new SceneObject("OtherTemplate");
        var outsider = world.CreateObject("Outsider");
        var t = MakeTemplate(clip, other, outsider);

        var copy = world.Spawn(t.Root);
        var h = copy.GetComponent<Holder>()!;
        var c1 = copy.Find("C1")!;
        var c2 = copy.Find("C2")!;

        Assert.NotSame(t.Holder, h);
        Assert.Same(c1, h.child);
        Assert.Same(c1.GetComponent<Marker>(), h.childMarker);
        Assert.Same(c2.Transform, h.childTransform);
        // The list is a new one and its elements are the copy's children, in the same order.
        Assert.Equal([c1, c2], h.children);
        Assert.NotSame(t.Holder.children, h.children);
        Assert.Equal([c1.GetComponent<Marker>()!], h.markers);
        Assert.NotSame(t.Holder.markers, h.markers);
        Assert.Same(clip, h.clip);
        // The other template lies outside the copied tree, so it stays the same object and is not
        // spawned along.
        Assert.Same(other, h.otherTemplate);
        Assert.Same(outsider, h.outsider);
        Assert.False(c2.ActiveSelf);

        // Plain data is copied, init-only values included, and not shared.
        Assert.Equal("hard", h.settings.Label);
        Assert.Equal([3, 4], h.settings.levels);
        Assert.NotSame(t.Holder.settings, h.settings);
        Assert.NotSame(t.Holder.settings.levels, h.settings.levels);
        Assert.NotNull(h.settings.round);

        // Marked private fields are copied; other private fields start from their initial values.
        Assert.Equal(5, h.Hidden);
        Assert.Equal(7, h.RuntimeCount);
        // OnCreate ran once on the copy. The template belongs to no world, so its own count stays
        // 0.
        Assert.Equal(1, h.Created);
        Assert.True(t.Root.IsTemplate);
        Assert.Equal(0, t.Holder.Created);

        // The hook acts on the copy, never on the template.
        h.hook.Invoke();
        Assert.Equal(1, c1.GetComponent<Marker>()!.value);
        Assert.True(c2.ActiveSelf);
        Assert.Equal(0, t.Marker.value);
        Assert.False(t.Second.ActiveSelf);
    }

    [Fact]
    public void Spawning_places_the_copy_at_a_position_or_under_a_parent()
    {
        var world = new World();
        var t = MakeTemplate(new Clip(), new SceneObject("X"), null);

        // The given position and rotation replace the template root's own (1, 2, 0) and 30
        // degrees.
        var placed = world.Spawn(t.Root, new Vector3(4, -3, 0), 90);
        Assert.Null(placed.Parent);
        Assert.Contains(placed, world.Roots);
        Assert.Equal(new Vector3(4, -3, 0), placed.Transform.Position);
        Assert.Equal(90, placed.Transform.Rotation);
        // Children keep their place relative to the copy.
        Assert.Equal(new Vector3(4, -3, 0), placed.Find("C1")!.Transform.Position);

        var parent = world.CreateObject("Parent", new Vector3(10, 0, 0));
        parent.Transform.LocalRotation = 90;
        // With only a parent given, the template's local position and rotation are kept and now
        // count relative to that parent.
        var under = world.Spawn(t.Root, parent.Transform);
        Assert.Same(parent, under.Parent);
        Assert.DoesNotContain(under, world.Roots);
        Assert.Equal(new Vector3(1, 2, 0), under.Transform.LocalPosition);
        Assert.Equal(30, under.Transform.LocalRotation);
        var world_ = under.Transform.Position;
        Assert.Equal(8, world_.X, 4); // (1, 2) turned by 90 degrees is (-2, 1), plus the parent's (10, 0)
        Assert.Equal(1, world_.Y, 4);
        // The parent's 90 degrees plus the copy's own 30.
        Assert.Equal(120, under.Transform.Rotation, 4);
    }

    [Fact]
    public void Spawning_under_an_inactive_parent_defers_creation_until_it_is_activated()
    {
        var world = new World();
        var t = MakeTemplate(new Clip(), new SceneObject("X"), null);
        var parent = world.CreateObject("Parent");
        // Must come before the spawn, as a copy placed under an active parent is created at once.
        parent.SetActive(false);

        var h = world.Spawn(t.Root, parent.Transform).GetComponent<Holder>()!;
        Assert.Equal(0, h.Created);

        // Activating the parent runs the creation step that was held back, once.
        parent.SetActive(true);
        Assert.Equal(1, h.Created);
    }

    [Fact]
    public void A_live_object_can_be_spawned_too()
    {
        var world = new World();
        var outsider = world.CreateObject("Outsider");
        var t = MakeTemplate(new Clip(), new SceneObject("X"), outsider);
        var live = world.Spawn(t.Root);
        var liveHolder = live.GetComponent<Holder>()!;
        // Brings the live object's count to 8, so the 7 read from its copy is an initial value and
        // not a copied one.
        liveHolder.Touch();

        var copy = world.Spawn(live);
        var h = copy.GetComponent<Holder>()!;

        Assert.NotSame(live, copy);
        Assert.Same(copy.Find("C1"), h.child);
        // The source's action pointed at the live object's marker and must be redirected again, to
        // the new copy's.
        Assert.Same(copy.Find("C1")!.GetComponent<Marker>(), h.hook.Actions[0].Target);
        Assert.Same(outsider, h.outsider);
        Assert.Equal(7, h.RuntimeCount);
        // The source already counts 1. A copied count would make this 2 after the new object's own
        // creation step.
        Assert.Equal(1, h.Created);
        // The live object and its copy. The template's Holder is not found, since it was never
        // added to the world.
        Assert.Equal(2, world.FindAll<Holder>().Count);
    }
}
