/*
 * Drives a bomb by calling its touch and contact handlers directly, then compares the scene's
 * trace line by line, so the order of hooks and effects is part of what is tested. A nose touch
 * runs the bomb's own hook before its own effect, while a hit by a monster or collapsing part does
 * the reverse; in both cases the targets go first. Each test runs a frame before the event to set
 * the scene up and one after it before checking who is still alive.
 */
using Sniffpath.Engine;

namespace Sniffpath.Game.Tests.LevelObjects;

/// <summary>The bomb's two ways of exploding and their order of hooks and effects.</summary>
public class BombTests
{
    [Fact]
    public void The_nose_touching_a_bomb_with_no_targets_runs_both_hooks_before_the_bombs_effect()
    {
        using var scene = new LevelObjectScene();
        var nose = scene.AddNose(-4, -6);
        var bomb = scene.AddTraced<Bomb>("Bomb", 1, 2);
        scene.Frame();

        bomb.OnTriggerEnterObject(nose.SceneObject);
        scene.Frame();

        // An effect line carries the place where it appeared, so 1,2 identifies the bomb, which
        // was added there.
        Assert.Equal(["Bomb.OnTriggerEnter", "Bomb.CustomEvent", "effect:destroy@1,2"], scene.Trace.Lines);
        Assert.False(bomb.IsAlive);
        Assert.True(nose.IsAlive);
    }

    [Fact]
    public void The_nose_touching_a_bomb_takes_its_targets_first_to_last_before_its_hook()
    {
        using var scene = new LevelObjectScene();
        var nose = scene.AddNose(-4, -6);
        var a = scene.Add<Cake>("A", -2, 0).SceneObject;
        var b = scene.Add<Monster>("B", 2, 1).SceneObject;
        // The targets stand at different places so that the trace shows which one went first.
        var bomb = scene.AddTraced<Bomb>("Bomb", 1, 2, x => x.destroyTargets = [a, b]);
        scene.Frame();

        bomb.OnTriggerEnterObject(nose.SceneObject);
        scene.Frame();

        Assert.Equal(["Bomb.OnTriggerEnter", "effect:destroy@-2,0", "effect:destroy@2,1", "Bomb.CustomEvent", "effect:destroy@1,2"], scene.Trace.Lines);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
    }

    [Theory]
    [InlineData("Monster")]
    [InlineData("Collapsed")]
    public void A_bomb_hitting_a_monster_or_a_collapsing_part_spawns_its_own_effect_before_its_hook(string kind)
    {
        using var scene = new LevelObjectScene();
        var a = scene.Add<Cake>("A", -2, 0).SceneObject;
        var b = scene.Add<TouchToUnlock>("B", 2, 1).SceneObject;
        var bomb = scene.AddTraced<Bomb>("Bomb", 1, 2, x => x.destroyTargets = [a, b]);
        var other = KindTests.AddByName(scene, kind, "Other", 4, 4);
        scene.Frame();
        // Drops whatever setting up the scene has traced, leaving only the lines caused by the
        // contact.
        scene.Trace.Lines.Clear();

        bomb.OnContactBegin(other.SceneObject);
        scene.Frame();

        Assert.Equal(["effect:destroy@-2,0", "effect:destroy@2,1", "effect:destroy@1,2", "Bomb.CustomEvent"], scene.Trace.Lines);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
        Assert.False(bomb.IsAlive);
        Assert.True(other.IsAlive);
        // An explosion alone neither wins nor loses the level, so the goal tracker stays open.
        Assert.True(scene.Tracker.IsOpen);
    }

    [Fact]
    public void A_bomb_that_hit_the_boy_is_untouched_and_explodes_later()
    {
        using var scene = new LevelObjectScene();
        var target = scene.Add<Cake>("Target", -2, 0).SceneObject;
        var bomb = scene.AddTraced<Bomb>("Bomb", 1, 2, x => x.destroyTargets = [target]);
        var boy = scene.Add<Boy>("Boy", 1, 0);
        var monster = scene.Add<Monster>("Monster", 3, 0);
        scene.Frame();
        scene.Trace.Lines.Clear();

        bomb.OnContactBegin(boy.SceneObject);
        scene.Frame();
        // The effect at 1,0 is the boy's: the loss is raised first, then he is destroyed, and the
        // bomb adds no line of its own.
        Assert.Equal(["LevelFaild", "effect:destroy@1,0"], scene.Trace.Lines);
        Assert.False(boy.IsAlive);
        Assert.True(bomb.IsAlive);
        Assert.True(target.IsAlive);

        // The same bomb is hit a second time to show that the boy did not use it up: its target
        // and its hook are still there.
        scene.Trace.Lines.Clear();
        bomb.OnContactBegin(monster.SceneObject);
        scene.Frame();
        Assert.Equal(["effect:destroy@-2,0", "effect:destroy@1,2", "Bomb.CustomEvent"], scene.Trace.Lines);
        Assert.False(bomb.IsAlive);
        Assert.False(target.IsAlive);
        Assert.True(monster.IsAlive);
    }

    [Fact]
    public void Empty_and_already_destroyed_targets_are_skipped_with_a_line_in_the_log()
    {
        using var scene = new LevelObjectScene();
        var gone = scene.Add<Cake>("Gone", -2, 0).SceneObject;
        var kept = scene.Add<Cake>("Kept", 2, 0).SceneObject;
        // The order matters for the log check below: entry 0 is empty, entry 1 is destroyed before
        // the hit, and entry 2 is the only one left to explode.
        var bomb = scene.AddTraced<Bomb>("Bomb", 1, 2, x => x.destroyTargets = [null!, gone, kept]);
        var monster = scene.Add<Monster>("Monster", 3, 0);
        scene.Frame();
        // The target is destroyed and a frame run before the trace is cleared, so its own removal
        // cannot be mistaken for work of the bomb.
        scene.World.Destroy(gone);
        scene.Frame();
        scene.Trace.Lines.Clear();

        bomb.OnContactBegin(monster.SceneObject);
        scene.Frame();

        Assert.Equal(["effect:destroy@2,0", "effect:destroy@1,2", "Bomb.CustomEvent"], scene.Trace.Lines);
        Assert.Contains(scene.InfoLines, l => l.Contains("entry 0 of destroyTargets is empty", StringComparison.Ordinal));
        Assert.Contains(scene.InfoLines, l => l.Contains("entry 1 of destroyTargets is already destroyed", StringComparison.Ordinal));
        Assert.False(kept.IsAlive);
        Assert.False(bomb.IsAlive);
    }
}
