namespace Springform.Engine;

// The frame loop: one Step per frame, its passes, pending Starts and callback errors.
public sealed partial class Runtime
{
    private bool _buildPendingPrefabs;

    /// <summary>Told, at the start of every frame, what the host handed in for it (a replay recorder).</summary>
    public Action<FrameInput>? FrameInputTap { get; set; }

    /// <summary>
    /// Runs one frame: a scene load requested in the frame before, time, physics steps (each: pending
    /// Starts, FixedUpdate, systems' fixed step, destruction), pending Starts, Update, routines and
    /// delayed calls, destruction, animators, pending Starts, LateUpdate, late systems, destruction.
    /// </summary>
    public void Step(double realDeltaSeconds)
    {
        _current = this;
        // Templates a load read but its first frame did not need are built now, before anything
        // else runs: the first frame came sooner, and a faulty file still stops the game here, as
        // at load, whatever level is played.
        if (_buildPendingPrefabs)
        {
            _buildPendingPrefabs = false;
            Assets.CompletePendingPrefabs();
        }
        FrameInputTap?.Invoke(Input.Reported(realDeltaSeconds, Application));
        if (Application.IsPaused)
        {
            StepPaused(realDeltaSeconds);
            return;
        }
        // A load asked for in the frame before comes first: a host draws after each Step, and a scene
        // loaded at the end of one would be drawn before any of it had run (no Start, no camera, no UI).
        if (_pendingSceneLoad is not null)
        {
            string name = _pendingSceneLoad;
            _pendingSceneLoad = null;
            LoadSceneNow(name);
        }
        Clock.BeginFrame(realDeltaSeconds);
        _pauseListeners.Compact(); // no pass of its own drops its destroyed listeners
        _pausedUpdate.Compact(); // nor this one, outside a pause

        // A long frame runs at most MaximumDeltaTime / FixedDeltaTime steps (16 by default): after a
        // stall the game falls behind real time rather than spiralling into ever longer frames.
        while (Clock.TryBeginFixedStep())
        {
            RunPendingStarts();
            RunPass(_fixedUpdate, Pass.Fixed);
            float dt = Clock.FixedDeltaTime;
            for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(dt);
            FlushDestroyed();
            Clock.InFixedStep = false;
        }

        Input.BeginFrame(Clock);
        RunPendingStarts();
        RunPass(_update, Pass.Update);
        Scheduler.Tick();
        FlushDestroyed();

        float frameDt = Clock.FrameDeltaTime;
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterUpdate(frameDt);

        RunPendingStarts();
        RunPass(_lateUpdate, Pass.Late);
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterLateUpdate(frameDt);
        FlushDestroyed();
        _buildPendingPrefabs = Assets.HasPendingPrefabs;
    }

    /// <summary>
    /// A paused frame: only input, the systems that run while paused (the UI, so the pause panel
    /// answers) and the Update of components marked <see cref="RunsWhilePausedAttribute"/> (layout).
    /// No game time, physics, other Updates, routines, delayed calls or animators: a run paused and
    /// resumed goes on exactly as if the paused frames had never been.
    /// </summary>
    private void StepPaused(double realDeltaSeconds)
    {
        Clock.BeginPausedFrame(realDeltaSeconds);
        Input.BeginFrame(Clock);
        // Panels shown by the pause (and their labels, which fill in at Start) come to life now,
        // and lay themselves out (components marked to run while paused).
        RunPendingStarts();
        RunPass(_pausedUpdate, Pass.Update);
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i].RunsWhilePaused) _systems[i].AfterUpdate(0f);
        FlushDestroyed();
        RunPendingStarts();
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i].RunsWhilePaused) _systems[i].AfterLateUpdate(0f);
        FlushDestroyed();
        _buildPendingPrefabs = Assets.HasPendingPrefabs;
    }

    private enum Pass { Fixed, Update, Late }

    private void RunPass(UpdateList list, Pass pass)
    {
        // One protected region for the whole pass, not one per call: a try around every callback
        // costs more than the callbacks of a typical frame. A throw is reported and the pass
        // resumes with the entry after the one that threw.
        int count = list.Count;
        int next = 0;
        while (next < count)
        {
            try
            {
                switch (pass)
                {
                    case Pass.Fixed: RunFixed(list, ref next, count); break;
                    case Pass.Update: RunUpdate(list, ref next, count); break;
                    default: RunLate(list, ref next, count); break;
                }
            }
            catch (Exception e) when (ContinuesAfter(e))
            {
                // next still names the entry whose callback threw.
                ReportCallbackError(list[next]!, PassCallbackName(pass), e);
                next++;
            }
        }
        list.Compact();
    }

    // One loop per callback, so the pass kind is not decided again for every entry. The index is
    // written back before each call so a throw leaves it on the entry that threw.
    private static void RunUpdate(UpdateList list, ref int next, int count)
    {
        Component?[] items = list.Items;
        for (int i = next; i < count; i++)
        {
            Component? c = items[i];
            if (c is null || !c.StartCalled || !c.IsActiveAndEnabled) continue;
            next = i;
            c.Update();
        }
        next = count;
    }

    private static void RunLate(UpdateList list, ref int next, int count)
    {
        Component?[] items = list.Items;
        for (int i = next; i < count; i++)
        {
            Component? c = items[i];
            if (c is null || !c.StartCalled || !c.IsActiveAndEnabled) continue;
            next = i;
            c.LateUpdate();
        }
        next = count;
    }

    private static void RunFixed(UpdateList list, ref int next, int count)
    {
        Component?[] items = list.Items;
        for (int i = next; i < count; i++)
        {
            Component? c = items[i];
            if (c is null || !c.StartCalled || !c.IsActiveAndEnabled) continue;
            next = i;
            c.FixedUpdate();
        }
        next = count;
    }

    private static string PassCallbackName(Pass pass) => pass switch
    {
        Pass.Fixed => nameof(Component.FixedUpdate),
        Pass.Update => nameof(Component.Update),
        _ => nameof(Component.LateUpdate),
    };

    /// <summary>Logs an exception that a component's callback threw (with <see cref="ContinueAfterCallbackErrors"/> on).</summary>
    internal void ReportCallbackError(Component c, string callback, Exception e)
    {
        CallbackErrorCount++;
        string where = c.SceneObject is null ? "a detached object" : $"'{c.SceneObject.Path}'";
        Log.Error($"{c.GetType().Name}.{callback} on {where} threw {e.GetType().Name}: {e.Message}");
    }

    private void RunPendingStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                Component c = _startBatch[i];
                c.StartQueued = false;
                if (c.StartCalled || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // queued again by its next OnEnable
                c.StartCalled = true;
                try
                {
                    c.Start();
                }
                catch (Exception e) when (ContinuesAfter(e))
                {
                    ReportCallbackError(c, nameof(Component.Start), e);
                }
            }
        }
        _startBatch.Clear();
    }
}
