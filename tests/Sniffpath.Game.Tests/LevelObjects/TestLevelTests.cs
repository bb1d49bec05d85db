/*
 * Plays a prepared level per test through TestLevel: run briefly so that the starting state can be
 * checked, steer the stick or switch an object, wait with RunUntil for an event, then check what
 * is left. The level's indexer gives null for an object that is missing or no longer alive, so a
 * null check after a successful first look means the object was removed. Outcome holds the first
 * end raised, and the counted effects and sounds tell apart ways of reaching the same end. Objects
 * needed after their removal or switching off are fetched beforehand.
 */
using Sniffpath.Engine.Physics;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Game.Tests.LevelObjects;

/// <summary>
/// The level objects' main reactions in real levels (content/testlevels), through the physics:
/// bodies falling, sliding and touching, the nose steered by the stick, hooks wired in content.
/// </summary>
public class TestLevelTests
{
    [Fact]
    public void A_button_takes_the_gate_away_and_the_rock_falls_on_the_monster_to_win()
    {
        using var level = new TestLevel("gate_rock_monster");
        // Fetched up front so that its ActiveSelf can still be read after the button has switched
        // it off.
        var gate = level["Gate"]!;
        // The rock rests on the gate until the nose presses the button.
        level.Run(1.0f);
        Assert.NotNull(level["Button"]);
        Assert.NotNull(level["Rock"]);
        Assert.NotNull(level["Monster"]);
        Assert.True(gate.ActiveSelf);

        level.Stick(1, 0);
        level.RunUntil(() => level["Button"] is null, 1f, "the nose presses the button");
        level.Stick(0, 0);
        Assert.False(gate.ActiveSelf);

        level.RunUntil(() => level.Outcome is not null, 3f, "the level ends");
        Assert.Equal("won", level.Outcome);
        Assert.Null(level["Monster"]);
        // The rock goes as well, yet adds no destroy effect to the two counted next.
        Assert.Null(level["Rock"]);
        Assert.Equal(2, level.EffectsOf("destroy")); // the button, then the monster
    }

    [Fact]
    public void A_collapsing_part_falls_on_the_bomb_which_takes_its_crates_with_it()
    {
        using var level = new TestLevel("collapse_bomb");
        Assert.NotNull(level["Crate1"]);

        level.RunUntil(() => level["Bomb"] is null, 3f, "the bomb explodes");
        // A little more time after the bomb is gone, so that what it sets off has happened before
        // the crates are checked.
        level.Run(0.1f);

        Assert.Null(level["Crate1"]);
        Assert.Null(level["Crate2"]);
        Assert.NotNull(level["Part"]);
        Assert.Equal("won", level.Outcome);
        // Place and order are pinned for the first two effects only; the third is merely counted.
        Assert.Equal(["effect:destroy@2.9,-7", "effect:destroy@2.9,-6"], level.Trace.Effects.Take(2));
        Assert.Equal(3, level.EffectsOf("destroy"));
    }

    [Fact]
    public void A_blade_shoved_by_a_buttons_hook_moves_a_second_later_and_kills_the_boy()
    {
        using var level = new TestLevel("blade_into_boy");
        var blade = level["Blade"]!.GetComponent<RigidBody2D>()!;
        level.Run(0.3f);
        Assert.NotNull(level["Button"]);

        level.Stick(1, 0);
        level.RunUntil(() => level["Button"] is null, 1f, "the nose presses the button");
        level.Stick(0, 0);
        var pressedAt = level.World.Time.Time;

        // 0.9 s after the press is still inside the one-second delay; the next 0.2 s brings it to
        // 1.1 s, just past it.
        level.Run(0.9f);
        Assert.True(MathF.Abs(blade.LinearVelocity.X) < 0.01f, $"the blade waits a second, but moves at {blade.LinearVelocity}");
        level.Run(0.2f);
        Assert.True(blade.LinearVelocity.X > 4f, $"the blade is shoved right, but moves at {blade.LinearVelocity}");

        level.RunUntil(() => level.Outcome is not null, 2f, "the blade reaches the boy");
        Assert.Equal("lost", level.Outcome);
        Assert.Null(level["Boy"]);
        Assert.NotNull(level["Blade"]);
        // The waits alone would let about 3.1 s pass since the press (0.9 + 0.2 + 2); this narrows
        // the limit to 2 s.
        Assert.InRange(level.World.Time.Time - pressedAt, 1.0, 2.0);
    }

    [Fact]
    public void Poison_falling_on_the_dog_removes_the_body_part_and_its_hook_kills_the_dog()
    {
        using var level = new TestLevel("poison_on_dog");
        // Seen alive here, so that its absence at the end shows the dog's death and not a level
        // without a nose.
        Assert.NotNull(level.Nose);
        var skin = level["Dog/Body/Skin0"];
        Assert.NotNull(skin);
        Assert.True(skin.ActiveSelf);

        level.RunUntil(() => level.Outcome is not null, 3f, "the poison reaches the dog");
        level.Run(0.1f);

        Assert.Equal("lost", level.Outcome);
        Assert.Null(level["Dog/Body/Skin0"]);
        Assert.Null(level.Nose);
        // The skin and the nose are both gone, but only one destroy effect appears.
        Assert.Equal(1, level.EffectsOf("destroy"));
    }

    [Fact]
    public void A_pool_bound_to_kill_the_dog_does_so_when_the_nose_dips_into_it()
    {
        using var level = new TestLevel("pool_kills_nose");
        level.Run(0.2f);

        level.Stick(1, -0.6f);
        level.RunUntil(() => level.Outcome is not null, 2f, "the nose reaches the pool");

        Assert.Equal("lost", level.Outcome);
        level.Run(0.1f);
        Assert.Null(level.Nose);
        Assert.NotNull(level["Pool"]);
        // The cake is still there, so the nose met the pool without eating on the way.
        Assert.NotNull(level["Cake"]);
    }

    [Fact]
    public void The_armed_nose_punches_the_monster_and_eats_the_cake_behind_it()
    {
        using var level = new TestLevel("monster_fist");
        var monster = level["Monster"]!;
        Assert.Equal([false, true], new[] { monster.Find("Look1")!.ActiveSelf, monster.Find("Look2")!.ActiveSelf });
        level.Run(0.2f);

        level.Stick(1, -0.25f);
        level.RunUntil(() => level["FistPickup"] is null, 1f, "the nose takes the fist");
        Assert.True(level.Nose!.fistIsActive);
        level.RunUntil(() => level["Monster"] is null, 2f, "the nose punches the monster");
        // Punching the monster does not end this level by itself; the win comes only with the
        // cake.
        Assert.Null(level.Outcome);
        level.RunUntil(() => level.Outcome is not null, 2f, "the nose eats the cake");

        Assert.Equal("won", level.Outcome);
        Assert.Equal(1, level.EffectsOf("unlock"));
        Assert.Equal(1, level.EffectsOf("destroy"));
        Assert.Equal(1, level.EffectsOf("eat"));
        Assert.Single(level.Audio.OfClip("eat"));
        // The trap clip plays when the monster catches a bare nose, so silence here shows that the
        // fist prevented the catch.
        Assert.Empty(level.Audio.OfClip("trap"));
    }

    [Fact]
    public void The_bare_nose_is_caught_by_the_monster_and_the_boy_cries()
    {
        using var level = new TestLevel("monster_bare");
        var boy = level["Boy"]!;
        level.Run(0.2f);

        level.Stick(1, -0.25f);
        level.RunUntil(() => level.Outcome is not null, 2f, "the nose reaches the monster");
        // Being caught loses the level but leaves the nose alive, unlike the dog's death by poison
        // or pool, so its state can be examined.
        var nose = level.Nose!;
        level.Run(1.5f);

        Assert.Equal("lost", level.Outcome);
        Assert.NotNull(level["Monster"]);
        Assert.Null(nose.joy);
        Assert.True(nose.isAvaiable, "the stopped nose is drawn back to the face and stays there");
        Assert.Single(level.Audio.OfClip("trap"));
        Assert.Equal(["cry"], boy.GetComponent<Animator>()!.Triggers);
        Assert.True(boy.Find("Figure/Tears")!.ActiveSelf);
    }

    [Fact]
    public void The_boy_falls_on_the_trap_once_the_nose_breaks_the_box_under_him()
    {
        using var level = new TestLevel("boy_falls_on_trap");
        var boy = level["Boy"]!;
        level.Run(0.5f);
        Assert.NotNull(level["Box"]);
        // A scale of -1 on x mirrors the boy; half a second of physics must leave that as it is.
        Assert.Equal(new System.Numerics.Vector3(-1, 1, 1), boy.Transform.LocalScale);

        level.Stick(1, 0);
        level.RunUntil(() => level["Box"] is null, 1f, "the nose breaks the box");
        // Read as soon as the box breaks, before the wait for the end, which ties the cleared joy
        // to the box and not to the boy's death.
        Assert.Null(level.Nose!.joy);

        level.RunUntil(() => level.Outcome is not null, 2f, "the boy lands on the trap");
        level.Run(0.1f);
        Assert.Equal("lost", level.Outcome);
        Assert.Null(level["Boy"]);
        Assert.NotNull(level["Trap"]);
        // The whole list is compared, so nothing else may burst: first the box, then the boy about
        // one unit lower, where he lands.
        Assert.Equal(["effect:destroy@-1.2,-6.25", "effect:destroy@-1.2,-7.26"], level.Trace.Effects);
    }

    [Fact]
    public void A_boy_calling_for_help_falls_when_his_ledge_goes_and_is_seen_to_fall_onto_the_trap()
    {
        using var level = new TestLevel("boy_help_on_ledge");
        var boy = level["Boy"]!;
        var body = boy.GetComponent<RigidBody2D>()!;
        // The figure is a separate object from the boy's own, so the two heights can differ; the
        // loop below measures that gap.
        var figure = boy.GetComponent<Animator>()!.figure!;
        level.Run(0.5f);
        Assert.Equal(["help"], boy.GetComponent<Animator>()!.Triggers);
        var standingY = boy.Transform.Position.Y;

        // The test removes the ledge itself, so neither the nose nor a button plays a part in the
        // fall.
        level["Ledge"]!.SetActive(false);
        var hops = new List<float>();
        // Starting with the standing height makes the first comparison cover the step in which the
        // ledge goes.
        var heights = new List<float> { standingY };
        // At most 45 steps of 1/60 s, or 0.75 s, ending early if the boy is already gone.
        for (var i = 0; i < 45 && level["Boy"] is not null; i++)
        {
            level.Run(1 / 60f);
            // The figure hops above the falling body; the body's object goes wherever the body goes.
            hops.Add(figure.Transform.Position.Y - boy.Transform.Position.Y);
            heights.Add(boy.Transform.Position.Y);
        }
        // Zipping the list with itself shifted by one pairs each height with the next. Equal
        // heights pass, so a step without movement is allowed, but a rise is not.
        Assert.All(heights.Zip(heights.Skip(1)), h => Assert.True(h.Second <= h.First, $"the boy rose from {h.First} to {h.Second}"));
        Assert.True(body.LinearVelocity.Y < -3f, $"the body falls at {body.LinearVelocity.Y} m/s");
        Assert.True(boy.Transform.Position.Y < standingY - 2f, $"the boy hangs at {boy.Transform.Position.Y} above his old ledge at {standingY}");
        // At least one hop must be visible, while every gap stays between 0 and 0.26: the figure
        // never sinks below the body, and it comes down with it instead of staying behind at the
        // ledge.
        Assert.Contains(hops, h => h > 0.05f);
        Assert.All(hops, h => Assert.InRange(h, 0f, 0.26f));

        level.RunUntil(() => level["Boy"] is null, 2f, "the boy lands on the trap");
        Assert.Equal("lost", level.Outcome);
    }
}
