namespace Sniffpath.Engine.Tests.Core;

/// <summary>Work other threads hand to the main thread runs in the world's own frame, whatever is placed.</summary>
public class MainThreadInboxTests
{
    [Fact]
    public void Posted_work_runs_once_on_the_main_thread_after_the_start_steps_and_before_the_frame_steps()
    {
        using var world = new World();
        var log = new StepLog(world);
        var recorder = world.Add(new SceneObject("A")).AddComponent<Recorder>();
        recorder.Tag = "A";
        recorder.Log = log;
        recorder.Steps = ["Start", "Update"];
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();

        var worker = new Thread(() => world.MainThread.Post(() =>
        {
            ranOn.Add(Environment.CurrentManagedThreadId);
            log.Add("posted");
            // Work queued by queued work waits for the next frame, so the queue cannot hold a frame.
            world.MainThread.Post(() => log.Add("posted again"));
        }));
        worker.Start();
        worker.Join();
        Assert.Equal(1, world.MainThread.Count);
        Assert.Empty(ranOn);

        world.RunFrames(3);

        Assert.Equal(["1 A.Start", "1 posted", "1 A.Update", "2 posted again", "2 A.Update", "3 A.Update"], log.Lines);
        Assert.Equal([mainThread], ranOn);
        Assert.Equal(0, world.MainThread.Count);
    }

    [Fact]
    public void Posted_work_runs_in_an_empty_world_and_while_the_game_is_paused()
    {
        using var world = new World();
        var ran = 0;
        world.Time.Pause(this);

        world.MainThread.Post(() => ran++);
        world.Frame(0f);

        Assert.Equal(1, ran);
    }
}
