namespace Sniffpath.Engine;

public sealed partial class World
{
    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> game time. This is the whole order of a frame:
    /// <list type="number">
    /// <item>a scene switch requested during the previous frame replaces the loaded scenes;</item>
    /// <item>the fixed steps the clock owes (at most <see cref="GameTime.MaxFixedStepsPerFrame"/>), each:
    /// start steps of components that have not started, fixed step of components, start steps of
    /// what those spawned, physics step, then the contact-begin calls found in that step;</item>
    /// <item>start steps of components that have not started (those no fixed step met);</item>
    /// <item>actions other threads queued for the main thread (<see cref="MainThread"/>), then frame steps;</item>
    /// <item>routines and delayed calls that are due, then tweens;</item>
    /// <item>drawing (<paramref name="draw"/>, desktop only);</item>
    /// <item>routines waiting for the end of the frame;</item>
    /// <item>deferred destruction.</item>
    /// </list>
    /// Whatever is spawned or enabled during a frame (or between frames, or by a scene switch) is so
    /// started before the next physics step moves its bodies: a contact that step begins reaches a
    /// started component, and a level spawned from a button plays exactly like one spawned at start.
    /// </summary>
    public void Frame(float deltaSeconds, Action? draw = null)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        using var scope = Enter();
        inFrame = true;
        try
        {
            AdvanceClock(deltaSeconds);

            ApplyPendingSceneSwitch();
            RunOwedFixedSteps();
            RunStartSteps();
            MainThread.RunPending();
            RunFrameSteps();
            Routines.ResumeDue();
            Tweens.Update(Time.DeltaTime);
            draw?.Invoke();
            Routines.ResumeEndOfFrame();
            ApplyPendingDestruction();
        }
        finally
        {
            inFrame = false;
        }
    }

    private bool inFrame;

    /// <summary>
    /// Runs <paramref name="action"/>, which arrives between frames (a click the host routes before the
    /// next frame), as the last act of the frame that has just ended: what it destroys stays readable
    /// while it runs and is gone when it returns. So a level map that a button replaces never shares a
    /// physics step with its successor. Inside a frame the action simply runs.
    /// </summary>
    public void RunBetweenFrames(Action action)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        using var scope = Enter();
        try
        {
            action();
        }
        finally
        {
            if (!inFrame) ApplyPendingDestruction();
        }
    }

    private void AdvanceClock(float deltaSeconds)
    {
        // A NaN would poison the clock for good (every later comparison fails), so it counts as no time.
        var dt = float.IsNaN(deltaSeconds) ? 0f : Math.Clamp(deltaSeconds, 0f, GameTime.MaxDeltaTime);
        Time.FrameCount++;
        Time.RealDeltaTime = float.IsFinite(deltaSeconds) && deltaSeconds > 0f ? deltaSeconds : 0f;
        Time.UnscaledDeltaTime = dt;
        if (Time.IsPaused) dt = 0f;
        Time.DeltaTime = dt;
        Time.Time += dt;
        Time.FixedAccumulator += dt;
    }

    private void RunOwedFixedSteps()
    {
        const double tolerance = 1e-7;
        var steps = 0;
        while (Time.FixedAccumulator + tolerance >= GameTime.FixedDeltaTime)
        {
            if (steps == GameTime.MaxFixedStepsPerFrame)
            {
                Time.FixedAccumulator = 0;
                break;
            }
            Time.FixedAccumulator -= GameTime.FixedDeltaTime;
            RunFixedStep();
            steps++;
        }
    }

    private void RunFixedStep()
    {
        Time.FixedStepCount++;
        RunStartSteps();
        for (var i = 0; i < fixedSteppers.Count; i++)
        {
            var c = fixedSteppers[i];
            if (c.IsStarted && c.IsActiveAndEnabled) ((IFixedStep)c).FixedUpdate();
        }
        RunStartSteps();
        Physics.Step(GameTime.FixedDeltaTime);
        Physics.DeliverContacts();
    }

    private void RunStartSteps()
    {
        // Components enabled by a start step start in the same pass.
        while (pendingStart.Count > 0)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.IsStarted || !c.IsActiveAndEnabled || c.DestroyRequested || c.SceneObject.DestroyRequested) continue;
                c.IsStarted = true;
                c.RunStart();
            }
        }
    }

    private void RunFrameSteps()
    {
        for (var i = 0; i < frameSteppers.Count; i++)
        {
            var c = frameSteppers[i];
            if (c.IsStarted && c.IsActiveAndEnabled) ((IFrameStep)c).Update();
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of the fixed step length (tests, replays, headless runs).</summary>
    public void RunFrames(int frames, float deltaSeconds = GameTime.FixedDeltaTime)
    {
        for (var i = 0; i < frames; i++) Frame(deltaSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of game time pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f, float deltaSeconds = GameTime.FixedDeltaTime)
    {
        using var scope = Enter();
        var end = Time.Time + maxSeconds;
        while (Time.Time < end)
        {
            if (condition()) return true;
            Frame(deltaSeconds);
        }
        return condition();
    }
}
