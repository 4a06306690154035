/*
 * Runs GameStateManager through switches between two plain states, with recorders in place of the
 * bundle manager and the progress display. ChangeState only starts a switch; stepping the host
 * carries it through leaving the old state, unloading, entering the new state and two loading
 * phases. IsLoading tells when it is over, and the load end is reported at a point where a new
 * request is accepted again. The recorders sit in static hooks, so tests put NoBundles back at
 * their end.
 */
using System.Collections;
using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.app;

/// <summary>
/// Counts how often it is entered, left and fully loaded. AfterLoad runs inside the load-end
/// callback, so a test can ask for the next switch from there.
/// </summary>
public sealed class PlainStateA : GameState<PlainStateA>
{
    public int Enters, Exits, LoadEnds;
    public Action? AfterLoad;
    public override void OnEnter() { Enters++; base.OnEnter(); }
    public override void OnExit() => Exits++;
    protected override void OnAllLoadEnd() { LoadEnds++; AfterLoad?.Invoke(); }
}

public sealed class PlainStateB : GameState<PlainStateB>
{
    public List<float> Phase1 = new(), Phase2 = new();
    /// <summary>
    /// Spreads phase one over a frame boundary and reports 0.5 and then 1. Phase1 gains one entry
    /// per run, so a single 0.5 in it proves that the phase ran once.
    /// </summary>
    protected override IEnumerator LoadResOne(Action<float> pro)
    {
        yield return null;
        pro(0.5f);
        Phase1.Add(0.5f);
        pro(1);
    }
}

[Collection("Static")]
public sealed class GameStateManagerTests
{
    private sealed class RecordingBundles : IStateBundles
    {
        public List<List<string>> Unloads = new();
        public int UnusedReleases;
        /// <summary>
        /// Only PlainStateB asks for a preloaded bundle, so the list of bundles to keep shows which
        /// state it was built for.
        /// </summary>
        public List<string> GetPreLoadBundles(IGameState state) => state is PlainStateB ? ["levels"] : new List<string>();
        public IReadOnlyList<string> MemoryResidentBundleList { get; } = ["table", "hotfix", "shader"];

        /// <summary>
        /// Unloads nothing: it notes what it was told to keep, waits one frame and reports full
        /// progress, as the manager drives it like a real unload.
        /// </summary>
        public IEnumerator IE_UnloadAssetBundles(List<string> remain, bool remainAssets, Action<float>? pro, Action? cb)
        {
            Unloads.Add([.. remain]); // lent for the unload only: the machine fills it again at the next switch
            yield return null;
            pro?.Invoke(1);
        }

        public void UnloadUnusedAssets() => UnusedReleases++;
    }

    private sealed class Progress : ILoadingProgressSink
    {
        public List<string> Values = new();
        public void SetProgress(float scale) => Values.Add("bar " + scale);
        /// <summary>
        /// The flag tells the loading phases apart, so a finished phase one reads "one 1" and a
        /// finished phase two "two 1".
        /// </summary>
        public void SetResPro(float pro, bool second) => Values.Add((second ? "two " : "one ") + pro);
    }

    /// <summary>
    /// Creates the world before the manager, which lives in it, and then puts the recorders in the
    /// static hooks. The caller has to dispose the returned world.
    /// </summary>
    private static (TestWorld w, GameStateManager gsm, RecordingBundles bundles, Progress progress) Setup()
    {
        var w = new TestWorld();
        var client = new GameObject("Client");
        var gsm = new GameObject("GameStateManager", client.Transform).AddComponent<GameStateManager>();
        var bundles = new RecordingBundles();
        var progress = new Progress();
        GameStateManager.Bundles = bundles;
        GameStateManager.Loading = progress;
        return (w, gsm, bundles, progress);
    }

    /// <summary>
    /// Steps until the running switch is over and fails the test if the limit of 100 is reached
    /// first. It may return before the load-end callbacks have been counted.
    /// </summary>
    private static void Settle(TestWorld w, GameStateManager gsm) => Assert.True(w.Host.RunUntil(() => !gsm.IsLoading, 100));

    [Fact]
    public void The_first_switch_enters_without_exit_or_unloading_and_reports_the_load_end_once()
    {
        var (w, gsm, bundles, progress) = Setup();
        using var _ = w;
        var loadEnds = new List<IGameState>();
        int exits = 0;
        gsm.AddOnStateLoadEnd(loadEnds.Add);
        gsm.AddOnStateExit(_ => exits++);
        gsm.ChangeState(PlainStateA.Instance);
        Assert.True(gsm.IsLoading);
        Settle(w, gsm);
        // Two extra frames give a late load end, or one wrongly reported twice, the chance to show
        // before the counts are checked.
        w.Host.StepFrames(2);
        Assert.Same(PlainStateA.Instance, gsm.CurState);
        Assert.Null(gsm.LastState);
        Assert.Equal(0, exits);
        Assert.Empty(bundles.Unloads);
        Assert.Equal([PlainStateA.Instance], loadEnds);
        Assert.Equal(1, PlainStateA.Instance.LoadEnds);
        Assert.Equal("two 1", progress.Values[^1]);
        GameStateManager.Bundles = NoBundles.Instance;
    }

    [Fact]
    public void A_switch_between_states_without_preloads_keeps_only_the_resident_bundles()
    {
        var (w, gsm, bundles, _) = Setup();
        using var _w = w;
        gsm.ChangeState(PlainStateA.Instance);
        Settle(w, gsm);
        gsm.ChangeState(PlainStateB.Instance);
        Settle(w, gsm);
        gsm.ChangeState(PlainStateA.Instance);
        Settle(w, gsm);
        // Three switches give two unloads, because the first has no old state to clean up after.
        // The first list is for PlainStateB, with its preload ahead of the resident names; the
        // second, for PlainStateA, must not still hold "levels".
        Assert.Equal(2, bundles.Unloads.Count);
        Assert.Equal(["levels", "table", "hotfix", "shader"], bundles.Unloads[0]);
        Assert.Equal(["table", "hotfix", "shader"], bundles.Unloads[1]);
        Assert.Same(PlainStateB.Instance, gsm.LastState);
        Assert.Equal(1, PlainStateA.Instance.Exits);
        GameStateManager.Bundles = NoBundles.Instance;
    }

    [Fact]
    public void Switching_to_the_same_state_exits_and_loads_it_again_without_unloading()
    {
        var (w, gsm, bundles, _) = Setup();
        using var _w = w;
        gsm.ChangeState(PlainStateA.Instance);
        Settle(w, gsm);
        gsm.ChangeState(PlainStateA.Instance);
        Settle(w, gsm);
        w.Host.StepFrames(2);
        Assert.Equal(1, PlainStateA.Instance.Exits);
        Assert.Equal(2, PlainStateA.Instance.Enters);
        Assert.Equal(2, PlainStateA.Instance.LoadEnds);
        // The state is left and loaded again in full, but its bundles are needed straight away, so
        // no unload may be asked for.
        Assert.Empty(bundles.Unloads);
        GameStateManager.Bundles = NoBundles.Instance;
    }

    [Fact]
    public void A_second_request_while_switching_is_refused_and_one_from_the_load_end_is_accepted()
    {
        var (w, gsm, _, _) = Setup();
        using var _w = w;
        w.ExpectError("Is Loading");
        gsm.ChangeState(PlainStateA.Instance);
        // Refused with an error, since the first switch is still running. NextState must go on
        // naming PlainStateA, or the running switch would end in the wrong state.
        gsm.ChangeState(PlainStateB.Instance);
        Assert.Contains(w.Errors, e => e.StartsWith("Can't ChangeState To Tumble.Tests.app.PlainStateB. ", StringComparison.Ordinal) && e.EndsWith(" Is Loading !!", StringComparison.Ordinal));
        Assert.Same(PlainStateA.Instance, gsm.NextState);
        PlainStateA.Instance.AfterLoad = () => gsm.ChangeState(PlainStateB.Instance);
        Settle(w, gsm);
        // IsLoading alone could be false between the two switches, so the wait names the expected
        // state as well.
        Assert.True(w.Host.RunUntil(() => gsm.CurState == PlainStateB.Instance && !gsm.IsLoading, 100));
        Assert.Equal([0.5f], PlainStateB.Instance.Phase1);
        PlainStateA.Instance.AfterLoad = null;
        GameStateManager.Bundles = NoBundles.Instance;
    }

    [Fact]
    public void A_failing_before_clean_subscriber_does_not_stop_the_switch()
    {
        var (w, gsm, _, _) = Setup();
        using var _w = w;
        // Thrown from within the switch. If it got out, the switch would break off and Settle
        // would reach its limit.
        gsm.AddBeforeCleanLastState(() => throw new InvalidOperationException("subscriber fault"));
        gsm.ChangeState(PlainStateA.Instance);
        Settle(w, gsm);
        Assert.Same(PlainStateA.Instance, gsm.CurState);
        GameStateManager.Bundles = NoBundles.Instance;
    }

    [Fact]
    public void The_phases_span_the_documented_frame_boundaries_and_progress_reaches_one()
    {
        var (w, gsm, _, progress) = Setup();
        using var _w = w;
        gsm.ChangeState(PlainStateA.Instance);
        int frames = 0;
        while (gsm.IsLoading && frames < 100) { w.Host.Step(); frames++; }
        // begin, exit/unload skipped on the first switch, switch, phase one (one frame), phase two (one frame), clear.
        Assert.InRange(frames, 3, 8);
        // Taking the first two values shows that each phase reports its end once, in order, with
        // nothing reported ahead of them.
        Assert.Equal(["one 1", "two 1"], progress.Values.Take(2));
        GameStateManager.Bundles = NoBundles.Instance;
    }

    [Fact]
    public void Memory_is_reclaimed_at_the_first_switch_after_the_interval_and_not_again_within_it()
    {
        var (w, gsm, bundles, _) = Setup();
        using var _w = w;
        gsm.ChangeState(PlainStateA.Instance);
        Settle(w, gsm);
        // One long step moves the clock over the whole interval, so the next switch is due to
        // release unused assets. The step of 10 further down stays within the new interval, and
        // the count has to remain at 1.
        w.Host.Step(GameStateManager.GCInterval);
        gsm.ChangeState(PlainStateB.Instance);
        Settle(w, gsm);
        Assert.Equal(1, bundles.UnusedReleases);
        w.Host.Step(10);
        gsm.ChangeState(PlainStateA.Instance);
        Settle(w, gsm);
        Assert.Equal(1, bundles.UnusedReleases);
        GameStateManager.Bundles = NoBundles.Instance;
    }
}
