/*
 * Checks the boy's start, deaths and end animations, and the eating of the cake. AddBoy builds a
 * boy with an animator and a status child; tests then run one frame for his start step, call a
 * touch or contact handler or end the level through the tracker, and read the results from the
 * animator's triggers and the scene's trace. Where order matters, a listener records the state at
 * the moment the hook runs. A death or a meal needs one more frame before the object is really
 * gone.
 */
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Game.Tests.LevelObjects;

/// <summary>The boy (start, deaths, end animations) and the cake.</summary>
public class GoalCharacterTests
{
    /// <summary>
    /// Everything is wired inside the set-up callback, so the animator, status and start mode are
    /// in place before the boy enters the world and his start step reads them. Only CustomEvent is
    /// traced; a test that cares about the touch hook adds its own listener.
    /// </summary>
    private static (Boy boy, Animator animator, SceneObject status) AddBoy(LevelObjectScene scene, float x, startMode mode = startMode.cake)
    {
        var statusObject = new SceneObject("Status");
        Boy? made = null;
        scene.Add<Boy>("Boy", x, 0, setUp: b =>
        {
            made = b;
            b.SceneObject.AddComponent<Animator>();
            b.SceneObject.AddChild(statusObject);
            b.status = statusObject.Transform;
            b.startMode = mode;
            b.CustomEvent.AddListener(() => scene.Trace.Add("Boy.CustomEvent"));
        });
        return (made!, made!.GetComponent<Animator>()!, statusObject);
    }

    /// <summary>
    /// Zero is the boundary and counts as not left: -0.5 gives a scale of -1, while 0 and 2 keep 1.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, -1f)]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1f)]
    public void A_boy_left_of_the_middle_is_mirrored_with_his_status(float x, float expectedScaleX)
    {
        using var scene = new LevelObjectScene();
        var (boy, _, status) = AddBoy(scene, x);
        scene.Frame();

        Assert.Equal(new Vector3(expectedScaleX, 1, 1), boy.Transform.LocalScale);
        // The status is a child of the boy, so its own -1 cancels his: -1 times -1 leaves it
        // unmirrored in the world.
        Assert.Equal(new Vector3(expectedScaleX, 1, 1), status.Transform.LocalScale);
    }

    [Fact]
    public void A_boy_in_help_mode_runs_his_help_hook_before_the_help_animation()
    {
        using var scene = new LevelObjectScene();
        var (boy, animator, _) = AddBoy(scene, 1, startMode.help);
        // Stays at -1 if the hook never runs; 0 proves that it ran while no trigger had been set
        // yet.
        var triggersSeenByHook = -1;
        boy._evhelp.AddListener(() => triggersSeenByHook = animator.Triggers.Count);
        boy._evcake.AddListener(() => scene.Trace.Add("cake"));
        scene.Frame();

        Assert.Equal(0, triggersSeenByHook);
        Assert.Equal(["help"], animator.Triggers);
        Assert.DoesNotContain("cake", scene.Trace.Lines);
    }

    [Fact]
    public void A_boy_in_cake_mode_runs_only_his_cake_hook_and_sets_no_trigger()
    {
        using var scene = new LevelObjectScene();
        var (boy, animator, _) = AddBoy(scene, 1, startMode.cake);
        var ran = new List<string>();
        boy._evcake.AddListener(() => ran.Add("cake"));
        boy._evhelp.AddListener(() => ran.Add("help"));
        // Three frames instead of one show that the start hook is not repeated on later frames.
        scene.Frame(3);

        Assert.Equal(["cake"], ran);
        Assert.Empty(animator.Triggers);
    }

    [Theory]
    [InlineData(true, "dance")]
    [InlineData(false, "cry")]
    public void The_end_of_a_level_plays_the_boys_animation_then_his_one_end_hook(bool win, string trigger)
    {
        using var scene = new LevelObjectScene();
        var (boy, animator, _) = AddBoy(scene, 1);
        // The hook copies the triggers present when it runs. One entry therefore proves two
        // things: the animation was triggered before the hook, and the hook ran once. The same
        // _evwin hook serves a loss as well as a win.
        var seenByHook = new List<string>();
        boy._evwin.AddListener(() => seenByHook.AddRange(animator.Triggers));
        scene.Frame();

        if (win) scene.Tracker.LevelComplete();
        else scene.Tracker.Faild();
        // Only the first end counts: the other report changes nothing.
        if (win) scene.Tracker.Faild();
        else scene.Tracker.LevelComplete();

        Assert.Equal([trigger], animator.Triggers);
        Assert.Equal([trigger], seenByHook);
    }

    /// <summary>
    /// Poison water puts the effect at the boy's own place (1,0); a trap or push blade puts it at
    /// the thing he touched (4,-2).
    /// </summary>
    public static TheoryData<string, string> Deaths => new()
    {
        // what touches the boy, where the effect appears
        { "PosionWater", "effect:destroy@1,0" },
        { "Trap", "effect:destroy@4,-2" },
        { "PushBlade", "effect:destroy@4,-2" },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void The_boy_dies_in_poison_water_traps_and_under_push_blades(string kind, string effect)
    {
        using var scene = new LevelObjectScene();
        var (boy, _, _) = AddBoy(scene, 1);
        // This object is traced as "Other", so a hook of its own would show up as an extra line
        // and fail the comparison.
        var other = KindTests.AddByName(scene, kind, "Other", 4, -2);
        scene.Frame();
        scene.Trace.Lines.Clear();

        boy.OnContactBegin(other.SceneObject);
        scene.Frame();

        // The effect comes before the boy's hook, and he is removed only after both.
        Assert.Equal([effect, "Boy.CustomEvent"], scene.Trace.Lines);
        Assert.False(boy.IsAlive);
        Assert.True(other.IsAlive);
        // The boy reports nothing himself: failing the level is what content binds to his hook.
        Assert.True(scene.Tracker.IsOpen);
    }

    [Fact]
    public void A_boy_bound_to_fail_the_level_when_he_dies_does_so_and_takes_no_part_in_a_later_broadcast()
    {
        using var scene = new LevelObjectScene();
        var (boy, animator, _) = AddBoy(scene, 1);
        // Binds the loss to his death: contact runs CustomEvent, which calls Faild on the tracker,
        // which broadcasts the end that makes him cry.
        boy.CustomEvent.Add(HookAction.Create(scene.Tracker, nameof(LevelController.Faild)));
        var trap = scene.Add<Trap>("Trap", 1, -1);
        scene.Frame();

        boy.OnContactBegin(trap.SceneObject);
        scene.Frame();

        Assert.False(scene.Game.isPlaying);
        Assert.Contains("LevelFaild", scene.Trace.Lines);
        // He was still there during the broadcast of his own death.
        Assert.Equal(["cry"], animator.Triggers);
        Assert.False(boy.IsAlive);
    }

    [Fact]
    public void The_nose_touching_the_boy_runs_only_his_touch_hook()
    {
        using var scene = new LevelObjectScene();
        var nose = scene.AddNose(-4, -6);
        var (boy, animator, _) = AddBoy(scene, 1);
        boy.OnTriggerEnter.AddListener(() => scene.Trace.Add("Boy.OnTriggerEnter"));
        scene.Frame();
        scene.Trace.Lines.Clear();

        boy.OnTriggerEnterObject(nose.SceneObject);
        scene.Frame();

        // A touch is not a death: no effect, no CustomEvent line and no animation may follow it.
        Assert.Equal(["Boy.OnTriggerEnter"], scene.Trace.Lines);
        Assert.True(boy.IsAlive);
        Assert.Empty(animator.Triggers);
    }

    [Fact]
    public void The_nose_eats_the_cake_hook_first_then_effect_and_sound_once()
    {
        using var scene = new LevelObjectScene();
        var nose = scene.AddNose(-4, -6);
        var cake = scene.AddTraced<Cake>("Cake", 2, 3);
        var soundsWhenHookRan = -1;
        // Runs beside the tracing listener that AddTraced added, and counts the eating sounds
        // played so far.
        cake.OnTriggerEnter.AddListener(() => soundsWhenHookRan = scene.OneShots("eat"));
        scene.Frame();

        cake.OnTriggerEnterObject(nose.SceneObject);
        scene.Frame();

        Assert.Equal(["Cake.OnTriggerEnter", "effect:eat@2,3"], scene.Trace.Lines);
        // Zero, not the initial -1, shows that the hook ran and that the sound had not been played
        // by then.
        Assert.Equal(0, soundsWhenHookRan);
        Assert.Equal(1, scene.OneShots("eat"));
        Assert.False(cake.IsAlive);
    }

    [Fact]
    public void Cakes_bound_to_goal_steps_win_the_level_with_the_last_one()
    {
        using var scene = new LevelObjectScene(totalSteps: 2);
        var nose = scene.AddNose(-4, -6);
        var cakes = new[] { scene.Add<Cake>("A", -1, 3), scene.Add<Cake>("B", 1, 3) };
        // Each cake adds one step when touched, so the first leaves 1 of 2 and the level stays
        // open.
        foreach (var c in cakes) c.OnTriggerEnter.Add(HookAction.Create(scene.Tracker, nameof(LevelController.AddCompleteStep)));
        scene.Frame();

        cakes[0].OnTriggerEnterObject(nose.SceneObject);
        scene.Frame();
        Assert.True(scene.Game.isPlaying);

        cakes[1].OnTriggerEnterObject(nose.SceneObject);
        scene.Frame();
        Assert.False(scene.Game.isPlaying);
        // Filtering on "Level" drops the eating effects from the trace and leaves the level ends,
        // of which there must be exactly one.
        Assert.Equal(["LevelComplete"], scene.Trace.Lines.Where(l => l.StartsWith("Level", StringComparison.Ordinal)));
    }
}
