/*
 * Checks that shape components become the right solid outlines: boxes, circles, polygons and
 * merged tile rectangles, mirrored or placed on child objects. Tests add shapes to a live World
 * and look at the outcome in three ways: by letting bodies land on them, by counting fixtures and
 * bodies, and by probing with OverlapPoint or RaycastFirst. Adding a shape takes effect at once
 * and may throw on bad data, whereas edits to an existing shape, its layer or its transform are
 * followed by a frame before they are probed.
 */
using System.Numerics;
using Sniffpath.Engine.Physics;
using Sniffpath.Engine.Rendering;
using static Sniffpath.Engine.Tests.Physics.PhysicsKit;

namespace Sniffpath.Engine.Tests.Physics;

public class ShapeTests
{
    [Fact]
    public void A_static_box_stops_a_falling_box()
    {
        using var w = new World();
        StaticBox(w, "floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var box = DynamicBox(w, "box", new Vector2(0, 3), new Vector2(1, 1));
        w.RunFrames(120);
        Assert.Equal(0.5f, Pos(box).Y, 0.02f);
        // At rest and not merely passing through 0.5: the velocity must have died down too.
        Assert.Equal(Vector2.Zero, box.GetComponent<RigidBody2D>()!.LinearVelocity, new ToleranceComparer(0.01f));
    }

    [Fact]
    public void Tile_walls_are_merged_rectangles_and_stop_a_falling_box()
    {
        using var w = new World();
        // 6 x 5 cells of 0.5 m, centred on the object: the floor's top is at y = -0.75.
        var tiles = Tiles(w, "tiles", 0.5f,
            "#....#",
            "#....#",
            "#....#",
            "#....#",
            "######");
        var shape = tiles.GetComponent<TileShape>()!;
        // The shape must use the layer's own merging, so the two counts have to agree whatever the
        // rows are.
        Assert.Equal(tiles.GetComponent<TileLayer>()!.SolidRectangles().Count, shape.FixtureCount);
        Assert.Equal(3, shape.FixtureCount); // two side columns and the floor, not 14 cells
        // With no rigid body above it, the tile object is itself the owner of the static body.
        Assert.Same(tiles, shape.BodyObject);

        var box = DynamicBox(w, "box", new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        w.RunFrames(120);
        // The floor's top at -0.75 plus half the box's height, 0.25.
        Assert.Equal(-0.5f, Pos(box).Y, 0.02f);
    }

    [Fact]
    public void A_tile_shape_added_to_a_live_layer_is_solid_at_once()
    {
        using var w = new World();
        var level = w.CreateObject("level", new Vector3(10, 0, 0));
        var layerObject = new SceneObject("Tiles");
        layerObject.AddComponent(new TileLayer { cell = 1f, rows = ["###", "#.#", "###"] });
        w.AddUnder(layerObject, level);
        // Puts the layer through some frames first, so the shape is added to an object that is
        // already running.
        w.RunFrames(3);

        var shape = layerObject.AddComponent<TileShape>();
        // The ring around the hole cannot be one rectangle: it splits into four. No frame is run
        // before this check or the probes, so the fixtures must exist as soon as AddComponent
        // returns.
        Assert.Equal(4, shape.FixtureCount);
        // The layer is centred on x = 10, so with cells of 1 the top-left cell's centre is at (9,
        // 1).
        Assert.NotNull(w.Physics.OverlapPoint(new Vector2(9f, 1f)));  // top-left cell
        Assert.Null(w.Physics.OverlapPoint(new Vector2(10f, 0f)));    // the hole
    }

    [Fact]
    public void Changing_the_tile_rows_rebuilds_the_walls()
    {
        using var w = new World();
        var tiles = Tiles(w, "tiles", 1f, "###", "...", "###");
        Assert.Equal(2, tiles.GetComponent<TileShape>()!.FixtureCount);
        // Filling the middle row lets all nine cells merge into one rectangle. The origin, a gap
        // until now, becomes solid after the next frame.
        tiles.GetComponent<TileLayer>()!.rows = ["###", "###", "###"];
        w.RunFrames(1);
        Assert.Equal(1, tiles.GetComponent<TileShape>()!.FixtureCount);
        Assert.NotNull(w.Physics.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_mirrored_object_has_a_mirrored_shape()
    {
        using var w = new World();
        var o = w.CreateObject("flipped");
        o.Transform.LocalScale = new Vector3(-1, 1, 1);
        o.AddComponent(new BoxShape { size = new Vector2(0.5f, 0.5f), offset = new Vector2(1, 0) });
        // Mirroring x reverses the order in which the points wind, so the outline must stay valid
        // in the opposite winding as well as move to the other side.
        o.AddComponent(new PolygonShape { points = [new(2, 2), new(3, 2), new(2, 3)] });
        Assert.NotNull(w.Physics.OverlapPoint(new Vector2(-1, 0)));
        Assert.Null(w.Physics.OverlapPoint(new Vector2(1, 0)));
        Assert.NotNull(w.Physics.OverlapPoint(new Vector2(-2.2f, 2.2f)));
        Assert.Null(w.Physics.OverlapPoint(new Vector2(2.2f, 2.2f)));

        // Flipping back at run time moves the outline with it.
        o.Transform.LocalScale = Vector3.One;
        // The scale change reaches the fixtures during a frame, so the probes come after one.
        w.RunFrames(1);
        Assert.NotNull(w.Physics.OverlapPoint(new Vector2(1, 0)));
        Assert.Null(w.Physics.OverlapPoint(new Vector2(-1, 0)));
    }

    [Fact]
    public void Shapes_on_children_belong_to_the_body_above_and_move_with_it()
    {
        using var w = new World();
        StaticBox(w, "floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var body = w.CreateObject("dumbbell", new Vector3(0, 3, 0));
        body.AddComponent(new RigidBody2D { fixedRotation = true });
        var left = new SceneObject("left");
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        var leftShape = left.Attach(new CircleShape { radius = 0.5f });
        var right = new SceneObject("right");
        right.Transform.LocalPosition = new Vector3(1, 0, 0);
        right.AddComponent(new CircleShape { radius = 0.5f });
        w.AddUnder(left, body);
        w.AddUnder(right, body);

        // Neither child has a rigid body, so both circles join the one above them and do not get
        // static bodies of their own.
        Assert.Equal(2, w.Physics.BodyCount); // floor + one compound body
        Assert.Same(body, leftShape.BodyObject);
        // Each disc has area pi * 0.5 * 0.5 = 0.785 and the default density counts as 1, so the
        // mass is about 1.571.
        Assert.Equal(2 * MathF.PI * 0.25f, body.GetComponent<RigidBody2D>()!.BodyMass, 0.001f); // two discs

        w.RunFrames(120);
        Assert.Equal(0.5f, Pos(body).Y, 0.02f);
        // The children's positions follow the body down, keeping their local offset of one unit to
        // the side.
        Assert.Equal(new Vector2(-1, 0.5f), Pos(left), new ToleranceComparer(0.02f));
    }

    [Fact]
    public void Removing_the_rigid_body_leaves_its_shapes_static()
    {
        using var w = new World();
        var ball = Ball(w, "ball", new Vector2(0, 5));
        w.RunFrames(10);
        w.Destroy(ball.GetComponent<RigidBody2D>());
        // The component is removed during this frame, so the reference position is read after it.
        w.RunFrames(1);
        var held = Pos(ball);
        w.RunFrames(30);
        Assert.Equal(held, Pos(ball));
        // The count stays at 1: the circle still has a body, now a static one that holds it in
        // place and can be found by a probe.
        Assert.Equal(1, w.Physics.BodyCount);
        Assert.NotNull(w.Physics.OverlapPoint(held));
    }

    /// <summary>
    /// Pairs a fragment of the expected message with points that break one rule. The nine points,
    /// for instance, are 0.7 radians apart and span 5.6, less than a full circle, so they are
    /// distinct and convex and only their number is wrong.
    /// </summary>
    public static TheoryData<string, Vector2[]> BadPolygons => new()
    {
        { "at least 3 points", [new(0, 0), new(1, 0)] },
        { "at most 8", Enumerable.Range(0, 9).Select(i => new Vector2(MathF.Cos(i * 0.7f), MathF.Sin(i * 0.7f))).ToArray() },
        { "not convex", [new(0, 0), new(2, 0), new(1, 0.5f), new(2, 2), new(0, 2)] },
        { "no area", [new(0, 0), new(1, 1), new(2, 2)] },
        { "two equal points", [new(0, 0), new(1, 0), new(1, 0), new(0, 1)] },
    };

    [Theory]
    [MemberData(nameof(BadPolygons))]
    public void A_bad_polygon_fails_with_a_clear_message(string expected, Vector2[] points)
    {
        using var w = new World();
        var o = w.CreateObject("crate");
        // The object is already in the world, so the fixture is built inside AddComponent and the
        // error surfaces there, naming the object at fault.
        var e = Assert.Throws<InvalidOperationException>(() => o.AddComponent(new PolygonShape { points = points }));
        Assert.Contains("PolygonShape on 'crate'", e.Message);
        Assert.Contains(expected, e.Message);
        // The same rule must be reported without any object or world, as returned text and not as
        // an exception.
        Assert.Contains(expected, new PolygonShape { points = points }.CheckContent()); // what the loader asks
        w.RunFrames(2); // and the world keeps running
    }

    [Fact]
    public void A_good_polygon_in_either_winding_and_bad_box_and_circle_sizes()
    {
        using var w = new World();
        // These points run clockwise. They must still give one solid fixture, and CheckContent
        // returns null for them, meaning no complaint.
        var cw = w.CreateObject("cw").Attach(new PolygonShape { points = [new(0, 0), new(0, 1), new(1, 0)] });
        Assert.Equal(1, cw.FixtureCount);
        Assert.NotNull(w.Physics.OverlapPoint(new Vector2(0.2f, 0.2f)));
        Assert.Null(cw.CheckContent());
        Assert.NotNull(new BoxShape { size = new Vector2(0, 1) }.CheckContent());
        Assert.NotNull(new CircleShape { radius = 0 }.CheckContent());
        // Sizes of zero or less cannot form a shape, and like bad polygons they throw as soon as
        // they are added to a live object.
        Assert.Throws<InvalidOperationException>(() => w.CreateObject("b").AddComponent(new BoxShape { size = new Vector2(0, 1) }));
        Assert.Throws<InvalidOperationException>(() => w.CreateObject("c").AddComponent(new CircleShape { radius = -1 }));
        var noLayer = Assert.Throws<InvalidOperationException>(() => w.CreateObject("t").AddComponent<TileShape>());
        Assert.Contains("needs a TileLayer", noLayer.Message);
    }

    [Fact]
    public void Raycast_finds_the_nearest_shape_and_its_body_object()
    {
        using var w = new World();
        StaticBox(w, "near", new Vector2(3, 0), new Vector2(1, 4));
        StaticBox(w, "far", new Vector2(6, 0), new Vector2(1, 4));
        var sensor = w.CreateObject("sensor", new Vector3(1.5f, 0, 0));
        // The sensor spans x from 1.2 to 1.8, in front of the near box, so a ray that did not skip
        // sensors by default would report it first.
        sensor.AddComponent(new CircleShape { radius = 0.3f, isSensor = true });

        Assert.True(w.Physics.RaycastFirst(Vector2.Zero, new Vector2(10, 0), out var hit));
        Assert.Equal("near", hit.SceneObject.Name);
        // The near box is 1 wide around x = 3, so its face is at 2.5. The ray starts at the
        // origin, which makes the distance the same number, and the normal points back at it.
        Assert.Equal(2.5f, hit.Point.X, 0.02f);
        Assert.Equal(new Vector2(-1, 0), hit.Normal, new ToleranceComparer(1e-3f));
        Assert.Equal(2.5f, hit.Distance, 0.02f);

        Assert.True(w.Physics.RaycastFirst(Vector2.Zero, new Vector2(10, 0), out var withSensor, includeSensors: true));
        Assert.Equal("sensor", withSensor.SceneObject.Name);
        // At y = 5 the ray passes above both boxes, whose tops are at 2, and reports no hit.
        Assert.False(w.Physics.RaycastFirst(new Vector2(0, 5), new Vector2(10, 5), out _));
    }
}

/// <summary>
/// Compares vectors axis by axis, so the allowed error is a square around the expected point and
/// not a circle.
/// </summary>
internal sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;

    /// <summary>
    /// Vectors within tolerance count as equal and equal values must share a hash code, which a
    /// hash of the coordinates could not ensure; a constant does.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
