/*
 * Checks what a hazard does to the monster or boy it hits, by calling its contact handler directly
 * instead of simulating a fall. Each test builds a LevelObjectScene, adds the bodies and runs a
 * frame so that their start steps are over, then reports the contact and runs another frame so
 * that the deferred destruction takes effect before survival is asserted. Effects, hooks and level
 * ends all write to the scene's one trace, which is how their order is compared. AddHazard turns
 * the names used in the Hits table into traced objects.
 */
using Sniffpath.Engine;

namespace Sniffpath.Game.Tests.LevelObjects;

/// <summary>The rock, the dumbbell, the collapsing part and the bomb against the monster and the boy.</summary>
public class FallingHazardTests
{
    /// <summary>
    /// The effect belongs where the victim stands, (3,-1) for the monster, and not at the hazard's
    /// (0,3), so matching this text checks the position as well as the effect.
    /// </summary>
    private const string AtMonster = "effect:destroy@3,-1";
    private const string AtBoy = "effect:destroy@-3,-1";

    /// <summary>
    /// The order inside each list is part of the expectation: a rock or dumbbell reports the loss
    /// before the boy's effect appears, while a collapsing part shows the effect first.
    /// </summary>
    public static TheoryData<string, string, string[], bool, bool> Hits => new()
    {
        // hazard, victim, what happens in order, hazard survives, level state afterwards
        { "Rock", "Monster", [AtMonster, "Hazard.CustomEvent"], false, true },
        { "RockKept", "Monster", [AtMonster, "Hazard.CustomEvent"], true, true },
        { "Dumbbell", "Monster", ["Hazard.CustomEvent", AtMonster], true, true },
        { "Collapsed", "Monster", [AtMonster, "LevelComplete"], true, false },
        { "Rock", "Boy", ["LevelFaild", AtBoy], false, false },
        { "RockKept", "Boy", ["LevelFaild", AtBoy], false, false },
        { "Dumbbell", "Boy", ["LevelFaild", AtBoy], true, false },
        { "Collapsed", "Boy", [AtBoy, "LevelFaild"], true, false },
        { "Bomb", "Boy", ["LevelFaild", AtBoy], true, false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hazard_hitting_a_victim(string hazard, string victim, string[] expected, bool hazardSurvives, bool levelOpen)
    {
        using var scene = new LevelObjectScene();
        var self = AddHazard(scene, hazard);
        // The victim is traced too, so a "Victim.CustomEvent" line would break the comparison: a
        // hazard must kill without running the victim's own hooks.
        var other = victim == "Monster"
            ? scene.AddTraced<Monster>("Victim", 3, -1).SceneObject
            : scene.AddTraced<Boy>("Victim", -3, -1).SceneObject;
        scene.Frame();
        // Clearing after the start frame keeps whatever start steps wrote out of the exact
        // comparison below.
        scene.Trace.Lines.Clear();

        ((IContactBegin)self).OnContactBegin(other);
        // Destruction waits for the end of a frame, so the survival checks below mean nothing
        // until this has run.
        scene.Frame();

        Assert.Equal(expected, scene.Trace.Lines);
        Assert.False(other.IsAlive);
        Assert.Equal(hazardSurvives, self.IsAlive);
        // Tracker and game flow must agree: both still open, or both ended by the same report.
        Assert.Equal(levelOpen, scene.Tracker.IsOpen);
        Assert.Equal(levelOpen, scene.Game.isPlaying);
        // Only the rock says anything when it hits the boy, and says it as an error.
        var rockOnBoy = hazard.StartsWith("Rock", StringComparison.Ordinal) && victim == "Boy";
        // The filter keeps only error lines starting with a question mark, so other errors do not
        // affect this check. A rock on the boy must give exactly one such line, and every other
        // row none.
        Assert.Equal(rockOnBoy ? ["??????????"] : Array.Empty<string>(), scene.ErrorLines.Where(l => l.StartsWith('?')));
    }

    [Fact]
    public void A_boy_killed_by_a_hazard_cries_with_the_loss_and_is_gone_afterwards()
    {
        using var scene = new LevelObjectScene();
        var dumbbell = scene.Add<Dumbbell>("Dumbbell", -3, 2);
        var boy = scene.Add<Boy>("Boy", -3, -1);
        // The animator has to be on the boy before the loss is broadcast, as its trigger list is
        // the evidence that he cried.
        var animator = boy.SceneObject.AddComponent<Engine.Rendering.Animator>();
        scene.Frame();

        dumbbell.OnContactBegin(boy.SceneObject);
        // The loss is broadcast during the report, while the boy is still there.
        Assert.Equal(["cry"], animator.Triggers);
        scene.Frame();
        Assert.False(boy.IsAlive);
        // The world's lookup must have dropped the boy as well, not only the reference held here.
        Assert.Empty(scene.World.FindAll<Boy>());
    }

    [Fact]
    public void A_rock_kept_after_crushing_crushes_the_next_monster_too()
    {
        using var scene = new LevelObjectScene();
        // keepIt is set in the set-up callback, which runs before the rock joins the world.
        var rock = scene.AddTraced<Rock>("Rock", 0, 3, r => r.keepIt = true);
        var first = scene.Add<Monster>("First", -1, 0);
        var second = scene.Add<Monster>("Second", 2, 0);
        scene.Frame();
        scene.Trace.Lines.Clear();

        rock.OnContactBegin(first.SceneObject);
        // This frame removes the first monster, so the second contact meets a rock that has
        // already been through a full crush.
        scene.Frame();
        rock.OnContactBegin(second.SceneObject);
        scene.Frame();

        Assert.Equal(["effect:destroy@-1,0", "Rock.CustomEvent", "effect:destroy@2,0", "Rock.CustomEvent"], scene.Trace.Lines);
        Assert.False(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.True(rock.IsAlive);
        Assert.True(scene.Tracker.IsOpen);
    }

    [Fact]
    public void A_rock_not_kept_breaks_with_the_first_monster_and_the_second_is_spared()
    {
        using var scene = new LevelObjectScene();
        var rock = scene.AddTraced<Rock>("Rock", 0, 3);
        var first = scene.Add<Monster>("First", -1, 0);
        var second = scene.Add<Monster>("Second", 2, 0);
        scene.Frame();

        rock.OnContactBegin(first.SceneObject);
        scene.Frame();

        Assert.False(first.IsAlive);
        Assert.False(rock.IsAlive);
        // No contact with the second monster is reported, so its survival shows that the rock's
        // hit reaches only the body it touched.
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void A_kept_rock_hitting_the_boy_breaks_all_the_same_after_the_error_line()
    {
        using var scene = new LevelObjectScene();
        var rock = scene.Add<Rock>("Rock", 1, 3, setUp: r => r.keepIt = true);
        var boy = scene.Add<Boy>("Boy", 1, 0);
        // Minus one means the failure event never came, and zero would mean it came before the
        // error line; only 1 passes.
        var linesAtFailure = -1;
        scene.Game.LevelFaild += () => linesAtFailure = scene.ErrorLines.Count(l => l == "??????????");
        scene.Frame();

        rock.OnContactBegin(boy.SceneObject);
        scene.Frame();

        Assert.Equal(1, linesAtFailure);
        // keepIt spares the rock when it crushes a monster, but not when it hits the boy.
        Assert.False(rock.IsAlive);
        Assert.False(boy.IsAlive);
    }

    [Fact]
    public void A_collapsing_part_crushing_a_monster_after_a_loss_leaves_the_level_lost()
    {
        using var scene = new LevelObjectScene();
        var part = scene.AddTraced<Collapsed>("Part", 0, 3);
        var monster = scene.Add<Monster>("Monster", 3, -1);
        scene.Frame();
        // The loss closes the tracker first. Its own "LevelFaild" line is then cleared, so the
        // trace holds only what the crush causes.
        scene.Tracker.Faild();
        scene.Trace.Lines.Clear();

        part.OnContactBegin(monster.SceneObject);
        scene.Frame();

        // With an open level "LevelComplete" would follow the effect; a closed tracker raises no
        // second end.
        Assert.Equal([AtMonster], scene.Trace.Lines);
        Assert.False(monster.IsAlive);
        Assert.False(scene.Tracker.IsOpen);
        Assert.False(scene.Game.isPlaying);
    }

    [Fact]
    public void A_dumbbell_crushing_a_monster_does_not_complete_the_level_but_a_bound_hook_can()
    {
        // Two steps are needed, so the first crush brings the count to 1 and leaves the level
        // open, and the second brings it to 2 and completes it.
        using var scene = new LevelObjectScene(totalSteps: 2);
        var dumbbell = scene.Add<Dumbbell>("Dumbbell", 0, 3);
        dumbbell.CustomEvent.Add(HookAction.Create(scene.Tracker, nameof(LevelController.AddCompleteStep)));
        var monsters = new[] { scene.Add<Monster>("A", -2, 0), scene.Add<Monster>("B", 2, 0) };
        scene.Frame();

        dumbbell.OnContactBegin(monsters[0].SceneObject);
        scene.Frame();
        Assert.True(scene.Tracker.IsOpen);

        dumbbell.OnContactBegin(monsters[1].SceneObject);
        scene.Frame();
        Assert.False(scene.Tracker.IsOpen);
        Assert.Contains("LevelComplete", scene.Trace.Lines);
        Assert.True(dumbbell.IsAlive);
    }

    [Fact]
    public void A_hazard_with_no_goal_tracker_above_it_still_kills_and_says_why_nothing_was_reported()
    {
        using var scene = new LevelObjectScene();
        // This object goes to the root of the world instead of under the level, so no
        // LevelController is found above it.
        var loose = new SceneObject("LooseDumbbell");
        var dumbbell = loose.AddComponent<Dumbbell>();
        scene.World.Add(loose);
        var boy = scene.Add<Boy>("Boy", 1, 0);
        scene.Frame();

        dumbbell.OnContactBegin(boy.SceneObject);
        scene.Frame();

        Assert.False(boy.IsAlive);
        // The boy dies, yet play goes on, because the loss had no tracker to go to.
        Assert.True(scene.Game.isPlaying);
        Assert.Contains(scene.InfoLines, l => l.Contains("LooseDumbbell", StringComparison.Ordinal) && l.Contains("goal tracker", StringComparison.Ordinal));
    }

    /// <summary>
    /// All hazards share the name "Hazard", so one expected hook line fits every type. An unknown
    /// name throws, which makes a typing error in the table fail loudly.
    /// </summary>
    internal static Component AddHazard(LevelObjectScene scene, string hazard) => hazard switch
    {
        "Rock" => scene.AddTraced<Rock>("Hazard", 0, 3),
        "RockKept" => scene.AddTraced<Rock>("Hazard", 0, 3, r => r.keepIt = true),
        "Dumbbell" => scene.AddTraced<Dumbbell>("Hazard", 0, 3),
        "Collapsed" => scene.AddTraced<Collapsed>("Hazard", 0, 3),
        "Bomb" => scene.AddTraced<Bomb>("Hazard", 0, 3),
        _ => throw new ArgumentException(hazard),
    };
}
