namespace Tumble.Engine;

public sealed partial class World
{
    private double _fixedAccumulator;

    /// <summary>Called between late update and the end-of-frame waits; the backend draws here.</summary>
    public Action? RenderHook { get; set; }

    /// <summary>
    /// Asked before every fixed step; while it answers true the step does not run and the time it would have
    /// covered is dropped. The game holds its level with it so that the level has run the same number of steps when
    /// play begins, whatever the frames' lengths were.
    /// </summary>
    public Func<bool>? FixedStepHold { get; set; }

    /// <summary>
    /// Runs one frame that took <paramref name="realDeltaSeconds"/> of real time:
    /// input → fixed steps (scripts, then the fixed-step systems, then fixed-step waits) → update → routines →
    /// late update → render → end-of-frame waits → destructions.
    /// </summary>
    public void RunFrame(double realDeltaSeconds)
    {
        if (realDeltaSeconds < 0 || double.IsNaN(realDeltaSeconds)) realDeltaSeconds = 0;
        Clock.FrameCount++;
        float unscaled = (float)Math.Min(realDeltaSeconds, Time.MaximumDeltaTime);
        Clock.RealtimeSinceStartup += realDeltaSeconds;
        Clock.UnscaledDeltaTime = unscaled;
        Clock.UnscaledTime += unscaled;
        // A held frame is no game time at all: what counts game time (timers, timed waits) stands still with the steps.
        bool held = FixedStepHeld();
        float scaled = held ? 0 : unscaled * Clock.TimeScale;
        if (held) _fixedAccumulator = 0;
        Clock.FrameDeltaTime = scaled;
        Clock.TimeSinceStart += scaled;

        Input.BeginFrame();
        Lifecycle.RunPendingStarts();

        _fixedAccumulator += scaled;
        // A small tolerance keeps 0.02 + 0.02 + ... from losing a step to rounding.
        while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-7)
        {
            if (FixedStepHeld())
            {
                // Held in the middle of the frame: the frame covers only the steps that ran.
                Clock.FrameDeltaTime -= (float)_fixedAccumulator;
                Clock.TimeSinceStart -= _fixedAccumulator;
                _fixedAccumulator = 0;
                break;
            }
            _fixedAccumulator -= Time.FixedDeltaTime;
            Clock.FixedStepsLeftInFrame = (int)((_fixedAccumulator + 1e-7) / Time.FixedDeltaTime);
            RunFixedStep();
        }
        Clock.FixedStepsLeftInFrame = 0;

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Routines.RunFrame();
        Lifecycle.RunLateUpdate();
        try { RenderHook?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "render"); }
        Routines.RunEndOfFrame();
        ProcessDestroys();
    }

    private bool FixedStepHeld()
    {
        try { return FixedStepHold?.Invoke() == true; }
        catch (Exception ex)
        {
            Log.Exception(ex, "fixed-step hold");
            return false;
        }
    }

    private void RunFixedStep()
    {
        Clock.FixedStepCount++;
        Clock.FixedTime += Time.FixedDeltaTime;
        Clock.InFixedStep = true;
        try
        {
            Lifecycle.RunPendingStarts();
            Lifecycle.RunFixedUpdate();
            for (int i = 0; i < _fixedSystems.Count; i++)
            {
                try { _fixedSystems[i].FixedStep(Time.FixedDeltaTime); }
                catch (Exception ex) { Log.Exception(ex, "fixed-step system " + _fixedSystems[i].GetType().Name); }
            }
            Routines.RunFixedStep();
        }
        finally { Clock.InFixedStep = false; }
    }
}

public sealed partial class World
{
    /// <summary>Fills <paramref name="list"/> with this frame's drawing from every active renderer.</summary>
    public void CollectDrawing(DrawList list)
    {
        list.Clear();
        var renderers = Lifecycle.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is null || !r.IsActiveAndEnabled) continue;
            list.CurrentSpace = r.space;
            list.CurrentSortingLayer = r.sortingLayer;
            list.CurrentOrder = r.orderInLayer;
            list.CurrentClip = default;
            try { r.Draw(list); }
            catch (Exception ex) { Log.Exception(ex, "draw " + r.GetType().Name); }
        }
        list.Sort();
    }
}
