/*
 * Checks the rules shared by all windows, mostly on a small probe window: registering, showing and
 * hiding with or without an animator, parking and restoring, and translating static texts.
 * ProbeWindow notes its callbacks in a list, and the tests compare that list to prove both which
 * calls came and in what order. Make builds a probe under the world's root, and can leave out the
 * "Window" child or add an animator.
 */
using System.Collections;
using Tumble.Engine;
using Tumble.Engine.Animation;
using Xunit;

namespace Tumble.Tests.ui;

public sealed class ProbeWindow : SingleWindow<ProbeWindow>
{
    public readonly List<string> Calls = new();
    public override void OnShow() => Calls.Add("OnShow");
    public override void OnHide() => Calls.Add("OnHide");
    /// <summary>
    /// Called by name from the event in the hide clip, so renaming it means changing the clip's
    /// JSON too.
    /// </summary>
    public void HideStarted() => Calls.Add("hide clip");
}

[Collection("Static")]
public class WindowTests
{
    /// <summary>
    /// The child and the animator are set up before ProbeWindow is added, so the window finds them
    /// when it starts.
    /// </summary>
    private static ProbeWindow Make(UiWorld ui, AnimatorController? controller = null, bool withWindow = true)
    {
        var go = new GameObject("Probe", ui.Root.Transform, rect: true);
        if (withWindow) new GameObject("Window", go.Transform, rect: true).SetActive(false);
        if (controller is not null)
        {
            var a = go.AddComponent<Animator>();
            a.updateMode = AnimatorUpdateMode.UnscaledTime;
            a.runtimeAnimatorController = controller;
        }
        return go.AddComponent<ProbeWindow>();
    }

    [Fact]
    public void A_destroyed_window_leaves_the_registry_when_the_next_one_registers()
    {
        using var ui = new UiWorld(prompts: false);
        var gone = Make(ui);
        EngineObject.DestroyImmediate(gone.GameObject);
        // Registering a second window is what clears out the destroyed one, so the check has to
        // come after this.
        var next = Make(ui);
        Assert.DoesNotContain(gone, SingleWindowManager.windowList);
        Assert.Contains(next, SingleWindowManager.windowList);
    }

    [Fact]
    public void Without_an_animator_a_window_hides_inside_the_call_and_runs_the_action_first()
    {
        using var ui = new UiWorld(prompts: false);
        var w = Make(ui);
        Assert.Same(w, ProbeWindow.Instance);
        Assert.Contains(w, SingleWindowManager.windowList);
        w.Show();
        w.Show();
        Assert.True(w.IsVisible);
        w.Hide(() => w.Calls.Add("action"));
        Assert.False(w.IsVisible);
        w.Hide(() => w.Calls.Add("action again"));
        // The second Show adds no OnShow, and hiding a hidden window does not even run its action.
        Assert.Equal(new[] { "OnShow", "action", "OnHide" }, w.Calls);
    }

    [Fact]
    public void Every_clip_named_hide_plays_the_hide_state_to_its_end_before_the_window_goes()
    {
        using var ui = new UiWorld(prompts: false);
        // Two clips have "hide" in their names, win_hide and hide_extra, but only win_hide belongs
        // to a state. The hide state is played once for each such clip, so its event at time 0
        // fires twice.
        var controller = AnimatorController.Parse("""
            { "defaultState": "idle",
              "clips": [
                { "name": "win_show", "length": 0.1, "curves": [ { "path": "Window", "property": "scale", "keys": [[0, 0.5, 0.5], [0.1, 1, 1]] } ] },
                { "name": "win_hide", "length": 0.2, "curves": [ { "path": "Window", "property": "scale", "keys": [[0, 1, 1], [0.2, 0.5, 0.5]] } ],
                  "events": [ { "time": 0, "function": "HideStarted" } ] },
                { "name": "hide_extra", "length": 0.2 } ],
              "states": [ { "name": "idle" }, { "name": "show", "clip": "win_show" }, { "name": "hide", "clip": "win_hide" } ] }
            """, "probe.json")!;
        var w = Make(ui, controller);
        w.Show();
        Assert.Equal(0.5f, w.windowGO!.Transform.LocalScale.X); // the show pose at once, before any drawing
        ui.Host.StepFrames(5);
        Assert.Equal(1f, w.windowGO.Transform.LocalScale.X);
        Time.TimeScale = 0; // window animators run in real time
        w.Hide(() => w.Calls.Add("action"));
        Assert.True(w.IsVisible);
        int frames = 0;
        // The limit of 100 frames turns a window that never hides into a failed check instead of
        // an endless loop.
        while (w.IsVisible && frames < 100) { ui.Host.Step(); frames++; }
        Assert.Equal(new[] { "OnShow", "hide clip", "hide clip", "action", "OnHide" }, w.Calls);
        // One play is 0.2 * 40 = 8 frames, so two take 16; the range leaves up to four more for
        // passing from one to the next.
        Assert.InRange(frames, 16, 20); // two plays of 0.2 s at 40 frames a second
    }

    [Fact]
    public void A_window_without_its_Window_child_logs_once_and_stays_inert()
    {
        using var ui = new UiWorld(prompts: false);
        ui.World.ExpectError("Can not find Window");
        var w = Make(ui, withWindow: false);
        w.Show();
        w.Hide(() => w.Calls.Add("action"));
        var error = Assert.Single(ui.Errors);
        Assert.Equal("Can not find Window in Children! Probe ProbeWindow", error.Message);
        // The window registers even without its child, but Show and Hide then do nothing, and the
        // action given to Hide is not run.
        Assert.Contains(w, SingleWindowManager.windowList);
        Assert.Empty(w.Calls);
    }

    [Fact]
    public void Parking_twice_keeps_the_first_set_and_one_restore_brings_it_back()
    {
        using var ui = new UiWorld();
        UITip.Show("第一条");
        UIConfirmTip.Show(null, "确认吗？");
        // Parks the two visible prompts, the tip and the question, in restoreList.
        SingleWindowManager.HideAllTemporary();
        ui.Host.StepFrames(10); // hide animations end
        Assert.False(UITip.Instance.IsVisible);
        UIMask.ShowMask(5);
        SingleWindowManager.HideAllTemporary();
        // The mask was shown after the first parking. The second call neither hides it nor adds
        // it, because a set is already parked, and the list stays at two.
        Assert.True(UIMask.Instance.IsVisible);
        Assert.Equal(2, SingleWindowManager.restoreList.Count);
        SingleWindowManager.Restore();
        Assert.True(UITip.Instance.IsVisible);
        Assert.True(UIConfirmTip.Instance.IsVisible);
        Assert.Empty(SingleWindowManager.restoreList);
        SingleWindowManager.HideAll();
        ui.Host.StepFrames(10);
        // HideAll also takes down the mask, which was never part of the parked set.
        Assert.DoesNotContain(SingleWindowManager.windowList, x => x.IsVisible);
    }

    [Fact]
    public void The_first_show_in_another_language_translates_the_static_texts_once()
    {
        using var ui = new UiWorld();
        // An English device, whatever the machine's language or an earlier test's: both the window's question
        // (another language?) and the static texts' own translation follow this world's language.
        Application.SystemCulture = static () => System.Globalization.CultureInfo.GetCultureInfo("en");
        UIText.IsSourceLanguage = static () => false;
        // A word no table holds, so a words table an earlier test left loaded cannot answer in the lookup's place.
        int lookups = 0;
        // Counts each lookup and changes only one word, so the label proves that the translation
        // was applied and the count shows how often it was asked for.
        UIText.Localizer = s => { lookups++; return s == "确定" ? "Okay!" : s; };
        UIConfirmTip.Show(null, "x");
        var label = UIConfirmTip.Instance.OK!.Transform.Find("Label")!.GameObject.GetComponent<Tumble.Engine.UI.Text>()!;
        Assert.Equal("Okay!", label.text);
        UIConfirmTip.Instance.OnOKClick();
        ui.Host.StepFrames(10);
        // Taken after the first showing has closed; an equal count after the second one means the
        // static texts were not looked up again.
        int afterFirst = lookups;
        UIConfirmTip.Show(null, "y");
        Assert.Equal(afterFirst, lookups);
    }
}
