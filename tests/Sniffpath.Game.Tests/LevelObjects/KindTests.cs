/*
 * Checks that contact handlers match the exact class of the first level object on a body. One
 * table-driven test gives handlers bodies they must ignore and asserts that nothing was traced,
 * destroyed or ended. The other two pin down how TriggerObjectAction.KindOf answers when a body
 * holds two level objects, and when it has been destroyed but the frame is not over. AddByName
 * builds objects from the names in the table and also serves the boy's death tests.
 */
using Sniffpath.Engine;

namespace Sniffpath.Game.Tests.LevelObjects;

/// <summary>
/// Every contact handler reacts only to the exact class it names: bodies of derived classes,
/// bodies without a level object, and level objects of other kinds leave everything as it was.
/// </summary>
public class KindTests
{
    /// <summary>
    /// Handlers are paired with classes derived from the kinds they react to, with a bare wall, and
    /// with real kinds they do not handle. The boy dies from Trap, for example, so DerivedTrap is
    /// the near miss that an inheritance-based check would wrongly accept.
    /// </summary>
    public static TheoryData<string, string> IgnoredPairs => new()
    {
        // handler, other body
        { "Boy", "DerivedPoison" }, { "Boy", "DerivedTrap" }, { "Boy", "DerivedBlade" },
        { "Boy", "Wall" }, { "Boy", "Cake" }, { "Boy", "Monster" }, { "Boy", "Nose" },
        { "Monster", "DerivedTrap" }, { "Monster", "DerivedPoison" }, { "Monster", "DerivedBlade" },
        { "Monster", "Wall" }, { "Monster", "Boy" }, { "Monster", "Rock" },
        { "Bomb", "DerivedMonster" }, { "Bomb", "DerivedCollapsed" }, { "Bomb", "DerivedBoy" },
        { "Bomb", "Wall" }, { "Bomb", "Trap" }, { "Bomb", "Nose" }, { "Bomb", "Bomb" },
        { "Rock", "DerivedMonster" }, { "Rock", "DerivedBoy" }, { "Rock", "Wall" }, { "Rock", "Cake" }, { "Rock", "Trap" },
        { "Dumbbell", "DerivedMonster" }, { "Dumbbell", "DerivedBoy" }, { "Dumbbell", "Wall" }, { "Dumbbell", "PosionWater" },
        { "Collapsed", "DerivedMonster" }, { "Collapsed", "DerivedBoy" }, { "Collapsed", "Wall" }, { "Collapsed", "Bomb" },
    };

    [Theory]
    [MemberData(nameof(IgnoredPairs))]
    public void A_handler_ignores_bodies_that_are_not_exactly_its_kinds(string handler, string otherKind)
    {
        using var scene = new LevelObjectScene();
        var nose = scene.AddNose(-4, -6);
        var self = (IContactBegin)AddByName(scene, handler, "Self", 1, 1);
        var other = otherKind == "Nose" ? nose.SceneObject : AddByName(scene, otherKind, "Other", 2, 1).SceneObject;
        // A bomb acts on its listed targets, so it gets a cake to destroy; a wrong reaction would
        // then show as a lost target. Other handlers have none.
        var target = handler == "Bomb" ? scene.Add<Cake>("Target", 3, 3).SceneObject : null;
        if (target is not null) ((Bomb)self).destroyTargets = [target];
        scene.Frame();
        scene.Trace.Lines.Clear();

        self.OnContactBegin(other);
        scene.Frame();

        // Both objects trace their hooks, except the wall and the nose, so an empty trace rules
        // out hooks, effects and level ends together.
        Assert.Empty(scene.Trace.Lines);
        Assert.True(((Component)self).IsAlive);
        Assert.True(other.IsAlive);
        // Without a target there is nothing to lose, so null counts as a pass.
        Assert.True(target?.IsAlive ?? true);
        Assert.True(scene.Tracker.IsOpen);
        Assert.True(scene.Game.isPlaying);
    }

    [Fact]
    public void Only_the_first_level_object_on_a_body_is_its_kind()
    {
        using var scene = new LevelObjectScene();
        var rock = scene.AddTraced<Rock>("Rock", 0, 2);
        // A trap first, a monster second: the rock sees a trap and crushes nothing.
        var both = scene.Add<Trap>("TrapThenMonster", 0, 0);
        // Added to the same object after the trap, so the order of components alone decides the
        // kind.
        var monster = both.SceneObject.AddComponent<Monster>();
        scene.Frame();

        Assert.Equal(typeof(Trap), TriggerObjectAction.KindOf(both.SceneObject));
        rock.OnContactBegin(both.SceneObject);
        scene.Frame();

        Assert.Empty(scene.Trace.Lines);
        Assert.True(monster.IsAlive);
    }

    [Fact]
    public void A_destroyed_body_keeps_its_kind_until_the_end_of_the_frame()
    {
        using var scene = new LevelObjectScene();
        // The rock must be kept, as it has to take a second contact after its first crush.
        var rock = scene.AddTraced<Rock>("Rock", 0, 2, r => r.keepIt = true);
        var monster = scene.Add<Monster>("Monster", 1, 0);
        scene.Frame();

        rock.OnContactBegin(monster.SceneObject);
        Assert.Equal(typeof(Monster), TriggerObjectAction.KindOf(monster.SceneObject));
        // A second contact in the same frame still sees a monster and crushes it again.
        rock.OnContactBegin(monster.SceneObject);
        // Each contact spawns its own effect, even though the monster's destruction was already
        // requested by the first.
        Assert.Equal(2, scene.Trace.Effects.Count());
        scene.Frame();

        Assert.False(monster.IsAlive);
        // Once the destruction is carried out, the body has no kind left and the lookup answers
        // null.
        Assert.Null(TriggerObjectAction.KindOf(monster.SceneObject));
    }

    /// <summary>
    /// The wall goes through plain Add because it is no TriggerObjectAction, which AddTraced
    /// requires. "Nose" is not a name here: the calling test handles it, and an unknown name
    /// throws.
    /// </summary>
    internal static Component AddByName(LevelObjectScene scene, string kind, string name, float x, float y) => kind switch
    {
        "Boy" => scene.AddTraced<Boy>(name, x, y),
        "Monster" => scene.AddTraced<Monster>(name, x, y),
        "Bomb" => scene.AddTraced<Bomb>(name, x, y),
        "Rock" => scene.AddTraced<Rock>(name, x, y),
        "Dumbbell" => scene.AddTraced<Dumbbell>(name, x, y),
        "Collapsed" => scene.AddTraced<Collapsed>(name, x, y),
        "Cake" => scene.AddTraced<Cake>(name, x, y),
        "Trap" => scene.AddTraced<Trap>(name, x, y),
        "PosionWater" => scene.AddTraced<PosionWater>(name, x, y),
        "PushBlade" => scene.AddTraced<PushBlade>(name, x, y),
        "DerivedBoy" => scene.AddTraced<DerivedBoy>(name, x, y),
        "DerivedMonster" => scene.AddTraced<DerivedMonster>(name, x, y),
        "DerivedTrap" => scene.AddTraced<DerivedTrap>(name, x, y),
        "DerivedPoison" => scene.AddTraced<DerivedPoison>(name, x, y),
        "DerivedBlade" => scene.AddTraced<DerivedBlade>(name, x, y),
        "DerivedCollapsed" => scene.AddTraced<DerivedCollapsed>(name, x, y),
        "Wall" => scene.Add<Wall>(name, x, y),
        _ => throw new ArgumentException(kind),
    };
}
