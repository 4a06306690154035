/*
 * Checks the component that translates the fixed text of a label, on real game objects in a
 * headless host. Labelled builds a label with the component beside it, and the component looks
 * words up through UIText.Localizer, which leads to the current VexLocalize instance. Each test
 * therefore sets that instance before it creates labels. Dispose clears the instance and replaces
 * the world, so no objects or language carry over.
 */
using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;
using Xunit;

namespace Tumble.Tests.Tables;

[Collection("Static")]
public sealed class StaticTextLocalizeTests : IDisposable
{
    private readonly LocalisationFixture m_Fixture = new();
    private readonly HeadlessHost m_Host = new();

    public StaticTextLocalizeTests()
    {
        m_Fixture.WriteTable(("开始录屏", "開始錄影", "Start recording"), ("停止录屏", "停止錄影", "Stop recording"));
        UIText.Localizer = VexLocalizeEx.Localize; // the lookup the game's start-up installs
    }

    public void Dispose()
    {
        m_Fixture.Dispose();
        VexLocalize.Instance = null!;
        World.CreateNew();
    }

    /// <summary>A text widget with the component beside it; <paramref name="setUp"/> sets the designer values before the creation hook runs.</summary>
    private static (Text Label, StaticTextLocalize Localize) Labelled(string text, Action<StaticTextLocalize>? setUp = null)
    {
        var go = new GameObject("Label", rect: true);
        // Kept inactive while the components are added, because the creation hook would otherwise
        // run before the text, key and flags are set. Activating the object at the end runs it.
        go.SetActive(false);
        var label = go.AddComponent<Text>();
        label.text = text;
        var localize = go.AddComponent<StaticTextLocalize>();
        setUp?.Invoke(localize);
        go.SetActive(true);
        return (label, localize);
    }

    [Fact]
    public void A_static_text_is_translated_once_from_its_own_text()
    {
        VexLocalize.Instance = m_Fixture.Create("en");
        var (label, text) = Labelled("开始录屏");

        text.Localize();
        Assert.Equal("Start recording", label.text);
        // A new source text after the first translation must stay as it is: the component is
        // already marked as translated, so the next call does nothing.
        label.text = "停止录屏";
        text.Localize();

        Assert.Equal("停止录屏", label.text);
        Assert.True(text.m_Localized);
    }

    [Fact]
    public void The_key_field_wins_over_the_widget_text()
    {
        VexLocalize.Instance = m_Fixture.Create("zh-TW");
        // "placeholder" is no known word, so the translated result can only have come from the key
        // field.
        var (label, text) = Labelled("placeholder", t => t.m_Key = "停止录屏");

        Assert.Equal("停止录屏", text.GetKey());
        text.Localize();

        Assert.Equal("停止錄影", label.text);
    }

    [Theory]
    [InlineData("en", true, false, "Start recording")]   // translated at creation
    [InlineData("en", true, true, "开始录屏")]           // stored as translated: never again
    [InlineData("zh-CN", true, false, "开始录屏")]       // the source language: marked, left as it is
    public void At_creation_a_text_that_asks_for_it_is_translated_unless_it_was_stored_translated(string culture, bool onAwake, bool stored, string shown)
    {
        VexLocalize.Instance = m_Fixture.Create(culture);
        var (label, text) = Labelled("开始录屏", t => { t.m_WorkOnAwake = onAwake; t.m_Localized = stored; });

        // An explicit call on top of the creation hook must not change the outcome. With the flag
        // stored as true, even this call leaves the source text.
        text.Localize();

        Assert.True(text.m_Localized);
        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void A_window_translates_every_static_text_below_it_inactive_ones_too_and_one_without_widget_is_skipped()
    {
        VexLocalize.Instance = m_Fixture.Create("en");
        var window = new GameObject("Window", rect: true);
        var (first, _) = Labelled("开始录屏");
        var (second, _) = Labelled("停止录屏");
        first.Transform.SetParent(window.Transform, false);
        second.Transform.SetParent(window.Transform, false);
        // Switched off after its creation, so only a search that includes inactive children can
        // reach it.
        second.GameObject.SetActive(false);
        // Has no text widget beside it, so its key is empty. The pass must not stop there, and
        // still marks it as translated.
        var bare = new GameObject("Bare", window.Transform, rect: true).AddComponent<StaticTextLocalize>();

        UIText.LocalizeStaticTexts(window);

        Assert.Equal(("Start recording", "Stop recording"), (first.text, second.text));
        Assert.Equal("", bare.GetKey());
        Assert.All(window.GetComponentsInChildren<StaticTextLocalize>(includeInactive: true), t => Assert.True(t.m_Localized));
    }
}
