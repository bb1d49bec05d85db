/*
 * Tests the creatures and hazards of a level by calling their touch, contact and laser handlers
 * directly in a small scene. What happened is read back from several records: the trace for hooks
 * and effects in order, the info log for messages, the audio output for sounds, and the boy's
 * animator for his reaction. Most tests run one frame to start the objects, raise the event, and
 * run another frame before checking who is alive. AddMonster builds the monster they share, with
 * its looks as child objects.
 */
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;

namespace Sniffpath.Game.Tests.LevelObjects;

/// <summary>The monster (looks, nose touch with and without the fist, deaths), its sound, the trap and poison water.</summary>
public class CreatureTests
{
    /// <summary>
    /// Builds a traced monster at 2,1 whose looks are its children, and returns them so that a test
    /// can see which one is active. The looks are assigned in the set-up callback, ahead of the
    /// first frame, when the monster picks the one to show.
    /// </summary>
    private static (Monster monster, SceneObject[] looks) AddMonster(LevelObjectScene scene, monstar look, int lookCount = 2)
    {
        var looks = Enumerable.Range(0, lookCount).Select(i => new SceneObject("Look" + i)).ToArray();
        var monster = scene.AddTraced<Monster>("Monster", 2, 1, m =>
        {
            foreach (var l in looks) m.SceneObject.AddChild(l);
            m.monstar = looks;
            m.currentMonstar = look;
        });
        return (monster, looks);
    }

    [Theory]
    [InlineData(monstar.monster1, new[] { true, false })]
    [InlineData(monstar.monstar2, new[] { false, true })]
    public void A_monster_shows_only_the_look_it_names(monstar look, bool[] shown)
    {
        using var scene = new LevelObjectScene();
        var (_, looks) = AddMonster(scene, look);
        scene.Frame();

        Assert.Equal(shown, looks.Select(l => l.ActiveSelf));
    }

    [Fact]
    public void A_look_past_the_end_leaves_every_look_hidden_and_says_so()
    {
        using var scene = new LevelObjectScene();
        // The look monstar2 has the value 1, while a single look leaves only index 0 valid. The
        // monster must report this rather than index past the array.
        var (_, looks) = AddMonster(scene, monstar.monstar2, lookCount: 1);
        scene.Frame();

        Assert.False(looks[0].ActiveSelf);
        Assert.Contains(scene.InfoLines, l => l.Contains("look monstar2 (1) is past the end of its 1 looks", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_look_is_skipped_and_the_chosen_one_still_shows()
    {
        using var scene = new LevelObjectScene();
        var shown = new SceneObject("Shown");
        scene.Add<Monster>("Monster", 2, 1, setUp: m =>
        {
            m.SceneObject.AddChild(shown);
            // The empty entry comes before the chosen one, so the monster has to step over it to
            // reach index 1.
            m.monstar = [null!, shown];
            m.currentMonstar = monstar.monstar2;
        });
        scene.Frame();

        Assert.True(shown.ActiveSelf);
        Assert.Contains(scene.InfoLines, l => l.Contains("entry 0 of monstar is empty", StringComparison.Ordinal));
    }

    [Fact]
    public void The_armed_nose_kills_the_monster_and_stays_armed_and_free()
    {
        using var scene = new LevelObjectScene();
        var nose = scene.AddNose(-4, -6);
        var (monster, _) = AddMonster(scene, monstar.monster1);
        scene.Frame();
        nose.ActiveFist();
        // The nose stands away from the monster at 2,1, so the effect's position tells which of
        // them it was placed at: it appears at the nose.
        nose.Transform.Position = new System.Numerics.Vector3(1.5f, 0.5f, 0);
        scene.Log.Clear();
        // Copies the log at the moment the touch hook runs, which shows what was written before
        // the hook and what only after it.
        var logWhenHookRan = new List<string>();
        monster.OnTriggerEnter.AddListener(() => logWhenHookRan.AddRange(scene.InfoLines));

        monster.OnTriggerEnterObject(nose.SceneObject);
        scene.Frame();

        Assert.Equal(["?Nose"], logWhenHookRan);
        // The second line is missing from the copy above, so it was written after the touch hook
        // had run.
        Assert.Equal(["?Nose", "?"], scene.InfoLines.Where(l => l.StartsWith('?')));
        Assert.Equal(["Monster.OnTriggerEnter", "effect:destroy@1.5,0.5", "Monster.CustomEvent"], scene.Trace.Lines);
        Assert.False(monster.IsAlive);
        // The fist is not used up by the kill, and the nose keeps its joystick, so play goes on.
        Assert.True(nose.fistIsActive);
        Assert.NotNull(nose.joy);
        Assert.True(scene.Game.isPlaying);
        Assert.Equal(0, scene.OneShots("trap"));
    }

    [Fact]
    public void The_bare_nose_is_stopped_and_the_level_lost_while_the_monster_stays()
    {
        using var scene = new LevelObjectScene();
        var nose = scene.AddNose(-4, -6);
        var (monster, _) = AddMonster(scene, monstar.monster1);
        var boy = scene.Add<Boy>("Boy", 3, 0);
        var animator = boy.SceneObject.AddComponent<Engine.Rendering.Animator>();
        scene.Frame();
        // Nullable, so that a handler that never runs leaves null, which fails the assertion just
        // as false does.
        bool? stoppedBeforeTheLoss = null;
        // Ahead of the level flow's own handler, which stops the nose as well.
        scene.Game.LevelFaild = (Action)(() => stoppedBeforeTheLoss = nose.joy is null) + scene.Game.LevelFaild;

        monster.OnTriggerEnterObject(nose.SceneObject);
        scene.Frame();

        Assert.Equal(["Monster.OnTriggerEnter", "LevelFaild"], scene.Trace.Lines);
        Assert.True(stoppedBeforeTheLoss);
        Assert.False(scene.Game.isPlaying);
        // The loss goes to the level flow directly; the goal tracker is not asked.
        Assert.True(scene.Tracker.IsOpen);
        // The boy's animator gets exactly one trigger, so the loss reaches him once.
        Assert.Equal(["cry"], animator.Triggers);
        Assert.Equal(1, scene.OneShots("trap"));
        Assert.True(monster.IsAlive);
        Assert.Equal(["?Nose"], scene.InfoLines.Where(l => l.StartsWith('?')));
    }

    [Fact]
    public void The_bare_nose_touching_a_monster_after_a_win_is_stopped_but_the_level_stays_won()
    {
        using var scene = new LevelObjectScene();
        var nose = scene.AddNose(-4, -6);
        var (monster, _) = AddMonster(scene, monstar.monster1);
        var boy = scene.Add<Boy>("Boy", 3, 0);
        var animator = boy.SceneObject.AddComponent<Engine.Rendering.Animator>();
        scene.Frame();
        // The win comes before the touch, and its trace lines are cleared so that only the touch
        // is compared.
        scene.Tracker.LevelComplete();
        scene.Trace.Lines.Clear();

        monster.OnTriggerEnterObject(nose.SceneObject);
        scene.Frame();

        // The loss is still raised after a win, but it changes nothing for the boy: his only
        // trigger is the dance from the win, with no cry after it.
        Assert.Equal(["Monster.OnTriggerEnter", "LevelFaild"], scene.Trace.Lines);
        Assert.Equal(["dance"], animator.Triggers);
        Assert.Null(nose.joy);
        Assert.Equal(1, scene.OneShots("trap"));
        Assert.True(monster.IsAlive);
    }

    /// <summary>
    /// The monster stands at 2,1 and the other object at -1,-2, so the second column tells whose
    /// position the effect takes: the monster's own in poison water, the other object's for the
    /// trap and the blade.
    /// </summary>
    public static TheoryData<string, string> Deaths => new()
    {
        // what the monster's body meets, where the effect appears
        { "Trap", "effect:destroy@-1,-2" },
        { "PosionWater", "effect:destroy@2,1" },
        { "PushBlade", "effect:destroy@-1,-2" },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void The_monster_dies_in_traps_poison_water_and_under_push_blades(string kind, string effect)
    {
        using var scene = new LevelObjectScene();
        var (monster, _) = AddMonster(scene, monstar.monster1);
        var other = KindTests.AddByName(scene, kind, "Other", -1, -2);
        scene.Frame();
        scene.Trace.Lines.Clear();

        monster.OnContactBegin(other.SceneObject);
        scene.Frame();

        // The effect comes before the monster's hook, and the other object leaves no line and
        // survives.
        Assert.Equal([effect, "Monster.CustomEvent"], scene.Trace.Lines);
        Assert.False(monster.IsAlive);
        Assert.True(other.IsAlive);
        Assert.True(scene.Tracker.IsOpen);
        Assert.True(scene.Game.isPlaying);
    }

    [Fact]
    public void TriggerLaser_kills_the_monster_where_it_stands()
    {
        using var scene = new LevelObjectScene();
        var (monster, _) = AddMonster(scene, monstar.monster1);
        scene.Frame();
        scene.Trace.Lines.Clear();

        // No other object is passed in, so the effect can only take the monster's own position.
        monster.TriggerLaser();
        scene.Frame();

        Assert.Equal(["effect:destroy@2,1", "Monster.CustomEvent"], scene.Trace.Lines);
        Assert.False(monster.IsAlive);
    }

    [Fact]
    public void The_nose_touching_a_trap_dies_with_one_trap_sound_and_the_trap_stays()
    {
        using var scene = new LevelObjectScene();
        var nose = scene.AddNose(-4, -6);
        var trap = scene.AddTraced<Trap>("Trap", 1, -3);
        // Starts false and is set only inside the hook, so the test also fails if the hook never
        // runs.
        var noseUntouchedWhenHookRan = false;
        // Death shows the fake nose; the hook runs before it and before the sound.
        trap.OnTriggerEnter.AddListener(() => noseUntouchedWhenHookRan = !nose.fakeNose!.ActiveSelf && scene.OneShots("trap") == 0);
        scene.Frame();

        trap.OnTriggerEnterObject(nose.SceneObject);
        scene.Frame();

        Assert.True(noseUntouchedWhenHookRan);
        Assert.False(nose.IsAlive);
        Assert.Equal(1, scene.OneShots("trap"));
        // The trace holds the touch hook alone: the nose's death adds no destroy effect, and no
        // loss is raised unless the trap is bound to one, as in the next test.
        Assert.Equal(["Trap.OnTriggerEnter"], scene.Trace.Lines);
        Assert.True(trap.IsAlive);
        Assert.True(scene.Tracker.IsOpen);
    }

    [Fact]
    public void A_trap_bound_to_fail_the_level_loses_it_when_the_nose_dies()
    {
        using var scene = new LevelObjectScene();
        var nose = scene.AddNose(-4, -6);
        var trap = scene.Add<Trap>("Trap", 1, -3);
        // Binds the hook to the tracker by method name. Losing the level is thus a matter of how
        // the trap is wired, not of the trap itself.
        trap.OnTriggerEnter.Add(HookAction.Create(scene.Tracker, nameof(LevelController.Faild)));
        scene.Frame();

        trap.OnTriggerEnterObject(nose.SceneObject);
        scene.Frame();

        Assert.False(scene.Game.isPlaying);
        Assert.False(nose.IsAlive);
    }

    [Fact]
    public void The_nose_touching_poison_water_runs_only_its_touch_hook()
    {
        using var scene = new LevelObjectScene();
        var nose = scene.AddNose(-4, -6);
        var water = scene.AddTraced<PosionWater>("Water", 0, -5);
        scene.Frame();

        water.OnTriggerEnterObject(nose.SceneObject);
        scene.Frame();

        // Poison water kills a monster that meets it, but the nose passes with no effect, no loss
        // and no death.
        Assert.Equal(["Water.OnTriggerEnter"], scene.Trace.Lines);
        Assert.True(nose.IsAlive);
        Assert.True(water.IsAlive);
    }

    [Fact]
    public void MonsterSound_restarts_its_source_from_the_start_on_every_play()
    {
        using var scene = new LevelObjectScene();
        // The clip holds 44100 samples, far more than ten frames play at the usual rates, so the
        // second Play comes while the first is still sounding.
        var sound = scene.Add<MonsterSound>("Growl", 0, 0, setUp: s =>
            s.SceneObject.AddComponent(new AudioSource { clip = new AudioClip("monster", new float[44100]) }));
        scene.Frame();

        sound.Play();
        scene.Frame(10);
        sound.Play();

        var plays = scene.Audio.OfClip("monster").Where(e => e.Kind == AudioEventKind.Play).ToList();
        // Two play events mean that the second call started the source again instead of being
        // ignored because it was already playing.
        Assert.Equal(2, plays.Count);
        Assert.All(plays, e => Assert.Equal("Growl", e.SourceObject));
        Assert.True(sound.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void MonsterSound_without_a_source_says_so_instead_of_failing()
    {
        using var scene = new LevelObjectScene();
        var sound = scene.Add<MonsterSound>("Mute", 0, 0);
        scene.Frame();

        // The call must return normally without a source; an exception here would fail the test
        // before the log is checked.
        sound.Play();

        Assert.Contains(scene.InfoLines, l => l.Contains("MonsterSound 'Mute' has no audio source", StringComparison.Ordinal));
    }
}
