using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.ui;

/// <summary>The first scene builds the title's windows only; the others come once the title takes taps, or when asked for.</summary>
[Collection("Static")]
public sealed class DeferredWindowTests
{
    private static string[] BuiltNames() =>
        [.. SingleWindowManager.windowList.OfType<Behaviour>().Where(w => w.IsAlive()).Select(w => w.GameObject.Name)];

    private static string[] WindowsUnderRoot()
    {
        var root = World.Current.FindObjectOfType<GameUiRoot>()!.Root!.Transform;
        var names = GameUiRoot.WindowLayouts.Concat(UiRoot.Prompts).ToHashSet();
        return [.. Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).GameObject.Name).Where(names.Contains)];
    }

    [Fact]
    public void Windows_wait_for_the_title_are_built_when_asked_and_keep_the_listed_order()
    {
        string[]? atBoot = null, afterAsking = null;
        bool statsFound = false;
        using var p = new MenuPlay(booted: () =>
        {
            atBoot = BuiltNames();
            // The statistics window is asked for before its turn: built at once, once.
            statsFound = UIStats.HasInstance;
            afterAsking = WindowsUnderRoot();
        });

        Assert.Equal(GameUiRoot.BuiltFirst.Append(GameUiRoot.GmLayout).Order(), atBoot!.Order());
        Assert.True(statsFound);
        string[] expectedEarly = [.. GameUiRoot.WindowLayouts.Concat(UiRoot.Prompts).Where(n => GameUiRoot.BuiltFirst.Contains(n) || n == "UIStats")];
        Assert.Equal(expectedEarly, afterAsking);
        // Settled on the title: every window is built, each once, in the order the list draws them.
        Assert.Equal([.. GameUiRoot.WindowLayouts, .. UiRoot.Prompts], WindowsUnderRoot());
        Assert.Equal(GameUiRoot.WindowLayouts.Length + UiRoot.Prompts.Count + 1, SingleWindowManager.windowList.Count);
    }

    [Fact]
    public void A_window_asked_for_by_its_instance_is_the_built_layout()
    {
        UILevelSelect? early = null;
        using var p = new MenuPlay(booted: () => early = UILevelSelect.Instance);
        Assert.True(early.IsAlive());
        Assert.NotNull(early!.windowGO);
        Assert.Same(early, UILevelSelect.Instance);
        Assert.Single(SingleWindowManager.windowList.OfType<UILevelSelect>());
    }
}
