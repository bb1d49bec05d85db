/*
 * Checks when objects and components come to life, change and die outside the plain frame
 * sequence. Most tests drive a RecorderStage, act between frames or from a script, and compare the
 * log, whose numbers show the frame in which each step ran. The disposal test uses a bare world
 * and a component that registers itself in World.Singles.
 */
namespace Sniffpath.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Singleton : Component
    {
        protected override void OnCreate()
        {
            // The first instance created keeps the slot, and later ones leave it alone.
            if (World.Singles.Get<Singleton>() is null) World.Singles.Set(this);
        }
    }

    [Fact]
    public void References_held_into_a_disposed_world_stop_counting_as_live()
    {
        var first = new World();
        var o = first.CreateObject("Registry");
        o.AddComponent<Singleton>();
        var child = new SceneObject("Child");
        first.AddUnder(child, o);
        // Fetched before disposal, so the test holds a reference that outlives the world and can
        // ask it afterwards whether it is alive.
        var held = first.Singles.Get<Singleton>()!;
        Assert.True(held.IsAlive);

        first.Dispose();

        Assert.False(held.IsAlive);
        Assert.False(o.IsAlive);
        Assert.False(child.IsAlive);
    }

    [Fact]
    public void A_component_added_to_a_live_object_is_created_at_once_and_started_before_the_next_fixed_step()
    {
        var stage = new RecorderStage();
        stage.RunFrames(1);
        var o = stage.World.CreateObject("Late");
        // The object is already in the world, so the creation step runs inside this call, while
        // the start step waits for frame 2.
        var r = o.AddComponent<Recorder>();
        // Tag and log are set after the creation step ran, so only later steps are logged.
        (r.Tag, r.Log) = ("L", stage.Log);
        stage.RunFrames(2);

        Assert.Equal(["2 L.Start", "2 L.Fixed", "2 L.Update", "3 L.Fixed", "3 L.Update"], stage.Log.Lines.Where(l => !l.EndsWith("draw")));
    }

    [Fact]
    public void An_action_between_frames_ends_what_it_destroys_on_return_and_one_inside_a_frame_at_the_frame_end()
    {
        var stage = new RecorderStage();
        var old = stage.Add("Old", steps: "Update Disable Destroyed");
        var inner = stage.Add("Inner", steps: "Update Disable Destroyed");
        stage.RunFrames(1);
        // Drops the lines of frame 1, so the final comparison covers just the two destructions.
        stage.Log.Lines.Clear();

        stage.World.RunBetweenFrames(() =>
        {
            stage.World.Destroy(old.SceneObject);
            // The rest of the action still sees it.
            old.Note($"alive={old.IsAlive}");
        });
        // Checked before another frame runs, which shows that the end of the action itself
        // completed the destruction.
        Assert.False(old.SceneObject.IsAlive);

        // Here the action is nested in a frame step, so its return does not end Inner. The disable
        // and destroyed steps come after the draw of frame 2.
        stage.Add("Clicker", steps: "").Script["Update@2"] = c => c.World.RunBetweenFrames(() => c.World.Destroy(inner.SceneObject));
        stage.RunFrames(1);

        Assert.Equal(["1 Old.alive=True", "1 Old.Disable", "1 Old.Destroyed", "2 Inner.Update", "2 draw", "2 Inner.Disable", "2 Inner.Destroyed"],
            stage.Log.Lines);
    }

    [Fact]
    public void Start_runs_once_although_the_object_is_deactivated_and_activated_again()
    {
        var stage = new RecorderStage();
        var b = stage.Add("B", steps: "Start");
        stage.RunFrames(1);
        b.SceneObject.SetActive(false);
        // Runs a frame while B is inactive, so the later activation is a separate change seen by
        // the frames that follow.
        stage.RunFrames(1);
        b.SceneObject.SetActive(true);
        stage.RunFrames(2);

        Assert.Equal(["1 B.Start"], stage.Log.Lines.Where(l => !l.EndsWith("draw")));
    }

    [Fact]
    public void Reparenting_a_live_root_moves_it_out_of_the_roots_and_follows_the_new_parents_activity()
    {
        var stage = new RecorderStage();
        var parent = stage.Add("P", steps: "");
        var b = stage.Add("B", steps: "Enable Disable");
        parent.SceneObject.SetActive(false);

        // P is already inactive, so attaching B disables it during this call. Both log lines carry
        // frame 0 because no frame has run.
        parent.SceneObject.AddChild(b.SceneObject);

        Assert.DoesNotContain(b.SceneObject, stage.World.Roots);
        Assert.Same(parent.SceneObject, b.SceneObject.Parent);
        Assert.False(b.SceneObject.ActiveInHierarchy);
        Assert.Equal(["0 B.Enable", "0 B.Disable"], stage.Log.Lines);
        // P is now B's parent, so this call would close a cycle and must be refused.
        Assert.Throws<InvalidOperationException>(() => b.SceneObject.AddChild(parent.SceneObject));
    }
}
