namespace Tumble.Engine;

public sealed partial class World
{
    private double _fixedAccumulator;

    /// <summary>Called between late update and the end-of-frame waits; the backend draws here.</summary>
    public Action? RenderHook { get; set; }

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
        float scaled = unscaled * Clock.TimeScale;
        Clock.FrameDeltaTime = scaled;
        Clock.TimeSinceStart += scaled;

        Input.BeginFrame();
        Lifecycle.RunPendingStarts();

        _fixedAccumulator += scaled;
        // A small tolerance keeps 0.02 + 0.02 + ... from losing a step to rounding.
        while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-7)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            RunFixedStep();
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Routines.RunFrame();
        Lifecycle.RunLateUpdate();
        try { RenderHook?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "render"); }
        Routines.RunEndOfFrame();
        ProcessDestroys();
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
            if (!r.IsActiveAndEnabled) continue;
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
