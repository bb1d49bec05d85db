/*
 * Holds a table of scenarios, each with a set-up, frame lengths and the exact log they must
 * produce. Frame_runs_its_steps_in_order builds a fresh RecorderStage for a scenario, lets its
 * set-up add recorders and scripts, runs the frames and compares the log. Scripts act in the
 * middle of a step, which is how objects get created, switched or destroyed at a chosen point of a
 * frame. Since recorders step in the order they were added, the order of the Add calls is part of
 * a scenario. Two further tests cover timed waits and a routine that throws.
 */
namespace Sniffpath.Engine.Tests.Core;

/// <summary>
/// The order of one frame, read from recorders that log each step with its frame number
/// (frame 0 is set-up, before the first frame). Every scenario runs frames of 1/60 s unless it says otherwise.
/// </summary>
public class FrameOrderTests
{
    /// <summary>
    /// A frame of this length owes one fixed step, so frame lengths choose the number of fixed
    /// steps: 2 * F owes two, and a frame of F / 4 after a full one owes none.
    /// </summary>
    private const float F = GameTime.FixedDeltaTime;

    /// <summary>
    /// Setup runs before the first frame, so what it triggers is logged as frame 0. Then is an
    /// optional check of the stage after the last frame, for state that the log cannot show.
    /// </summary>
    private sealed record Scenario(Action<RecorderStage> Setup, float[] Frames, string[] Expected, Action<RecorderStage>? Then = null);

    private static float[] Frames(int n) => Enumerable.Repeat(F, n).ToArray();

    private static readonly Dictionary<string, Scenario> Scenarios = new()
    {
        ["created during a frame step starts before the next fixed step, and takes part in it"] = new(
            s => s.Add("A", steps: "").Script["Update@1"] = _ => s.Add("B", steps: "Create Enable Start Fixed Update"),
            Frames(3),
            ["1 B.Create", "1 B.Enable", "2 B.Start", "2 B.Fixed", "2 B.Update", "3 B.Fixed", "3 B.Update"]),

        ["created during a fixed step starts before the physics step of that fixed step and the next fixed step"] = new(
            s => s.Add("A", steps: "").Script["Fixed@2"] = _ =>
            {
                // Both fixed steps of frame 2 match the key "Fixed@2", so without this check the
                // script would add a second B.
                if (!s.R.ContainsKey("B")) s.Add("B", steps: "Create Enable Start Fixed Update");
            },
            // Frame 2 owes two fixed steps: B is made in the first and takes part in the second.
            [F, 2 * F, F],
            ["2 B.Create", "2 B.Enable", "2 B.Start", "2 B.Fixed", "2 B.Update", "3 B.Fixed", "3 B.Update"]),

        ["created in a frame that owes no fixed step starts in the start pass of that frame"] = new(
            s => s.Add("A", steps: "").Script["Update@1"] = _ => s.Add("B", steps: "Start Fixed Update"),
            [F, F / 4, F],
            ["2 B.Start", "2 B.Update", "3 B.Fixed", "3 B.Update"]),

        ["inactive object is created when first activated"] = new(
            s =>
            {
                // B is looked up when the script runs in frame 2, so A can be added before B
                // exists. That order lets A activate B ahead of B's turn, and the log shows B is
                // still not started or stepped until frame 3.
                s.Add("A", steps: "").Script["Update@2"] = _ => s.R["B"].SceneObject.SetActive(true);
                s.Add("B", active: false, steps: "Create Enable Start Update");
            },
            Frames(3),
            ["2 B.Create", "2 B.Enable", "3 B.Start", "3 B.Update"]),

        ["destroyed during a frame step stays readable, others still step, gone after the frame"] = new(
            s =>
            {
                s.Add("B", steps: "Update Disable Destroyed");
                s.Add("A", steps: "Update").Script["Update@1"] = a =>
                {
                    var b = s.R["B"];
                    // Destroy takes effect after drawing. Until then B still counts as alive and
                    // its components can be found, which the note on the next line records.
                    a.World.Destroy(b.SceneObject);
                    a.Note($"sees {b.SceneObject.Name} alive={b.IsAlive} recorder={b.SceneObject.GetComponent<Recorder>() is not null}");
                };
                s.Add("C", steps: "Update");
            },
            Frames(2),
            ["1 B.Update", "1 A.Update", "1 A.sees B alive=True recorder=True", "1 C.Update", "1 draw", "1 B.Disable", "1 B.Destroyed",
             "2 A.Update", "2 C.Update", "2 draw"],
            s =>
            {
                Assert.False(s.R["B"].IsAlive);
                Assert.False(s.R["B"].SceneObject.IsAlive);
                Assert.DoesNotContain(s.R["B"].SceneObject, s.World.Roots);
            }),

        ["deactivated while a routine waits: the routine ends and does not resume on reactivation"] = new(
            s =>
            {
                var b = s.Add("B", steps: "Start Enable Disable");
                // The wait starts in frame 1 and lasts three frames of 1/60 s. B is off in frame 2
                // but active again from frame 3, so a routine that was merely paused could still
                // log r1 within the eight frames.
                b.Script["Start"] = r => r.StartRoutine(r.Notes("r", Wait.Seconds(0.05f)));
                var a = s.Add("A", steps: "");
                a.Script["Update@2"] = _ => b.SceneObject.SetActive(false);
                a.Script["Update@3"] = _ => b.SceneObject.SetActive(true);
            },
            Frames(8),
            // The wait would have ended in frame 4.
            ["0 B.Enable", "1 B.Start", "1 B.r0", "2 B.Disable", "3 B.Enable"]),

        ["a routine runs at once to its first wait; end of frame resumes after drawing; null resumes next frame"] = new(
            s =>
            {
                // The two waits give two resumes: r1 comes after the draw of frame 1, and r2 comes
                // in frame 2 after C's update, so the null wait resumes once the frame steps are
                // done.
                s.Add("B", steps: "Update").Script["Update@1"] = r => r.StartRoutine(r.Notes("r", Wait.EndOfFrame, null));
                s.Add("C", steps: "Update");
            },
            Frames(2),
            ["1 B.Update", "1 B.r0", "1 C.Update", "1 draw", "1 B.r1", "2 B.Update", "2 C.Update", "2 B.r2", "2 draw"]),

        ["starting and stopping routines inside routines"] = new(
            s =>
            {
                var b = s.Add("B", steps: "");
                // First captures this variable, which is still null while First runs to its first
                // yield. Stopping the routine therefore has to come after that yield, when the
                // start script has assigned it.
                Routine? third = null;
                IEnumerable<object?> First()
                {
                    b.Note("first0");
                    yield return null;
                    // The new routine runs to its first wait inside this call, so second0 is
                    // logged before first1. Its resume falls in frame 3, not in the pass that is
                    // running now.
                    b.StartRoutine(b.Notes("second", Wait.NextFrame));
                    b.StopRoutine(third);
                    b.Note("first1");
                }
                b.Script["Start"] = r =>
                {
                    r.StartRoutine(First().GetEnumerator());
                    third = r.StartRoutine(r.Notes("third", Wait.NextFrame));
                };
            },
            Frames(4),
            // "third" waits in the same pass as "first", which stops it before its turn.
            ["1 B.first0", "1 B.third0", "2 B.second0", "2 B.first1", "3 B.second1"]),

        ["delayed calls by name run once, in due order, and are dropped with their component"] = new(
            s =>
            {
                s.Add("B", steps: "").Script["Start"] = r =>
                {
                    // Requested first but due last. The 0.1 s of frame 2 makes both calls due
                    // together, and the log must show First before Second, so due time decides
                    // rather than the order of requests.
                    r.InvokeLater("Second", 0.08f);
                    r.InvokeLater("First", 0.05f);
                };
                s.Add("C", steps: "").Script["Start"] = r => r.InvokeLater("First", 0.05f);
                // C goes at the end of frame 1, before its call is due in frame 2. The expected
                // log has no line from C, and the pending count of zero shows that the call was
                // removed as well.
                s.Add("A", steps: "").Script["Update@1"] = a => a.World.Destroy(s.R["C"]);
            },
            [F, 0.1f, 0.1f, 0.1f],
            ["2 B.First", "2 B.Second"],
            s => Assert.Equal(0, s.World.Routines.PendingCallCount)),

        ["fixed steps: 1/30 s is two, a stall is clamped to 0.1 s and five steps, the backlog is dropped, NaN is no time"] = new(
            s => s.Add("A", steps: "Fixed Update"),
            [F, 2 * F, F, 3f, F, float.NaN],
            ["1 A.Fixed", "1 A.Update", "2 A.Fixed", "2 A.Fixed", "2 A.Update", "3 A.Fixed", "3 A.Update",
             "4 A.Fixed", "4 A.Fixed", "4 A.Fixed", "4 A.Fixed", "4 A.Fixed", "4 A.Update", "5 A.Fixed", "5 A.Update", "6 A.Update"],
            s => Assert.Equal(3 * F + 2 * F + 0.1f, s.World.Time.Time, 5)),

        ["a disabled component gets no steps until enabled, and none after it is disabled"] = new(
            s =>
            {
                var a = s.Add("A", steps: "");
                a.Script["Update@2"] = _ => s.R["B"].Enabled = true;
                // A steps before B, so in frame 4 B has had its fixed step but loses its frame
                // step.
                a.Script["Update@4"] = _ => s.R["B"].Enabled = false;
                // Creation still runs during set-up for a disabled component, while the enable
                // step waits until frame 2 and the start step until frame 3.
                s.Add("B", enabled: false);
            },
            Frames(5),
            ["0 B.Create", "2 B.Enable", "3 B.Start", "3 B.Fixed", "3 B.Update", "4 B.Fixed", "4 B.Disable"]),

        ["SetActive walks the active subtree; an inactive child is never created"] = new(
            s =>
            {
                var a = s.Add("A", steps: "");
                var p = s.Add("P", steps: "Create Enable Disable");
                s.Add("Q", p, steps: "Create Enable Disable");
                // R keeps the default of logging all steps, so its absence from the expected lines
                // shows that neither switch of P reached it.
                s.Add("R", s.R["Q"], active: false);
                a.Script["Update@1"] = _ => p.SceneObject.SetActive(false);
                a.Script["Update@2"] = _ => p.SceneObject.SetActive(true);
            },
            Frames(3),
            ["0 P.Create", "0 P.Enable", "0 Q.Create", "0 Q.Enable", "1 P.Disable", "1 Q.Disable", "2 P.Enable", "2 Q.Enable"]),

        ["destroying an object destroys its subtree: disable first, then destroyed"] = new(
            s =>
            {
                var p = s.Add("P", steps: "Disable Destroyed");
                s.Add("Q", p, steps: "Disable Destroyed");
                // R is never active, so it is never created and logs neither step although it
                // records both. The closing checks show that it dies with the subtree all the
                // same.
                s.Add("R", p, active: false, steps: "Disable Destroyed");
                s.Add("A", steps: "").Script["Update@1"] = a => a.World.Destroy(p.SceneObject);
            },
            Frames(2),
            ["1 draw", "1 P.Disable", "1 Q.Disable", "1 P.Destroyed", "1 Q.Destroyed", "2 draw"],
            s =>
            {
                Assert.All(new[] { "P", "Q", "R" }, t => Assert.False(s.R[t].SceneObject.IsAlive));
                Assert.False(s.R["R"].IsAlive);
            }),

        ["destroying a component removes just that component"] = new(
            s =>
            {
                var b = s.Add("B", steps: "Update Disable Destroyed");
                // Passing the component instead of its object leaves the object alive and among
                // the roots, as the closing checks confirm.
                s.Add("A", steps: "").Script["Update@1"] = a => a.World.Destroy(b);
            },
            Frames(2),
            ["1 B.Update", "1 draw", "1 B.Disable", "1 B.Destroyed", "2 draw"],
            s =>
            {
                var b = s.R["B"];
                Assert.False(b.IsAlive);
                Assert.True(b.SceneObject.IsAlive);
                Assert.Null(b.SceneObject.GetComponent<Recorder>());
                Assert.Contains(b.SceneObject, s.World.Roots);
            }),

        ["a creation step that deactivates its object holds back the other components"] = new(
            s =>
            {
                // Built by hand because the stage's Add puts a single recorder on each object, and
                // this case needs two side by side.
                var o = new SceneObject("O");
                var first = o.AddComponent<Recorder>();
                var second = o.AddComponent<Recorder>();
                (first.Tag, first.Log, second.Tag, second.Log) = ("B", s.Log, "B2", s.Log);
                // Must be set before the object enters the world, since the creation step runs
                // during that call. B then switches the object off before B2 is created, and
                // reactivation in frame 1 enables B without creating it again.
                first.Script["Create@0"] = r => r.SceneObject.SetActive(false);
                s.World.Add(o);
                s.Add("A", steps: "").Script["Update@1"] = _ => o.SetActive(true);
            },
            Frames(2),
            ["0 B.Create", "1 B.Enable", "1 B2.Create", "1 B2.Enable", "1 draw",
             "2 B.Start", "2 B2.Start", "2 B.Fixed", "2 B2.Fixed", "2 B.Update", "2 B2.Update", "2 draw"]),
    };

    /// <summary>
    /// Hands over just the keys, and the test looks each scenario up again, so a new table entry
    /// becomes a test case by itself.
    /// </summary>
    public static IEnumerable<object[]> Names => Scenarios.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Names))]
    public void Frame_runs_its_steps_in_order(string name)
    {
        var scenario = Scenarios[name];
        var stage = new RecorderStage();
        scenario.Setup(stage);
        // Lengths go to the world unchanged, so the 3 s stall and the NaN frame exercise its own
        // limits.
        stage.Run(scenario.Frames);
        // Draw lines only matter where a scenario lists them.
        var lines = scenario.Expected.Any(e => e.EndsWith(" draw")) ? stage.Log.Lines : stage.Log.Lines.Where(l => !l.EndsWith(" draw")).ToList();
        // Compares the whole sequence, so an extra or missing step fails as well as a misplaced
        // one.
        Assert.Equal(scenario.Expected, lines);
        scenario.Then?.Invoke(stage);
    }

    [Theory]
    [InlineData(1f / 60, 0.1f, 6)]
    [InlineData(1f / 60, 3f, 180)]
    [InlineData(1f / 30, 0.1f, 3)]
    [InlineData(1f, 0.25f, 3)] // frames of one second count as 0.1 s of game time
    public void Waiting_seconds_counts_game_time(float frameSeconds, float wait, int expectedFrame)
    {
        var stage = new RecorderStage();
        var b = stage.Add("B", steps: "");
        // Started before the first frame, so the wait counts from time zero. Frames of 1 s add 0.1
        // s each, so a wait of 0.25 s ends in frame 3, at 0.3 s.
        b.StartRoutine(b.Notes("r", Wait.Seconds(wait)));
        // Three spare frames let a late resume show up with its wrong frame number instead of just
        // being missing.
        for (var i = 0; i < expectedFrame + 3; i++) stage.Run(frameSeconds);
        Assert.Equal(["0 B.r0", $"{expectedFrame} B.r1"], stage.Log.Lines.Where(l => !l.EndsWith("draw")));
    }

    [Fact]
    public void A_routine_that_throws_does_not_silently_end_the_others()
    {
        var stage = new RecorderStage();
        var b = stage.Add("B", steps: "");
        static IEnumerable<object?> Throws()
        {
            // Yielding first lets StartRoutine return normally, so the exception arises in frame 1
            // and not during set-up.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        b.StartRoutine(Throws().GetEnumerator());
        // Two nulls make an array of two waits. A lone null would be taken as the params array
        // itself and fail when its length is read.
        b.StartRoutine(b.Notes("r", null, null));
        b.InvokeLater("First", 0f);

        // The exception leaves the frame before the other routine and the delayed call get their
        // turn. Both stay queued and run in frame 2, which is why the log has nothing from frame
        // 1.
        Assert.Throws<InvalidOperationException>(() => stage.Run(F));
        stage.Run(F, F);

        Assert.Equal(["0 B.r0", "2 B.r1", "2 B.First", "3 B.r2"], stage.Log.Lines.Where(l => !l.EndsWith("draw")));
    }
}
