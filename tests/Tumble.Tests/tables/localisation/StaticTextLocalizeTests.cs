using Tumble;
using Xunit;

namespace Tumble.Tests.Tables;

[Collection("Static")]
public sealed class StaticTextLocalizeTests : IDisposable
{
    private readonly LocalisationFixture m_Fixture = new();

    public StaticTextLocalizeTests() => m_Fixture.WriteTable(("开始录屏", "開始錄影", "Start recording"), ("停止录屏", "停止錄影", "Stop recording"));

    public void Dispose()
    {
        m_Fixture.Dispose();
        VexLocalize.Instance = null!;
    }

    [Fact]
    public void A_static_text_is_translated_once_from_its_own_text()
    {
        VexLocalize.Instance = m_Fixture.Create("en");
        var label = new TestText("开始录屏");
        var lookups = 0;
        var text = new StaticTextLocalize(() => { lookups++; return label; });

        text.Localize();
        label.text = "停止录屏";
        text.Localize();

        Assert.Equal("停止录屏", label.text);
        Assert.True(text.m_Localized);
        Assert.Equal(1, lookups);
    }

    [Fact]
    public void The_key_field_wins_over_the_widget_text()
    {
        VexLocalize.Instance = m_Fixture.Create("zh-TW");
        var label = new TestText("placeholder");
        var text = new StaticTextLocalize(() => label) { m_Key = "停止录屏" };

        Assert.Equal("停止录屏", text.GetKey());
        text.Localize();

        Assert.Equal("停止錄影", label.text);
    }

    [Fact]
    public void A_text_stored_as_translated_is_never_translated()
    {
        VexLocalize.Instance = m_Fixture.Create("en");
        var label = new TestText("开始录屏");
        var text = new StaticTextLocalize(() => label) { m_Localized = true, m_WorkOnAwake = true };

        text.Awake();
        text.Localize();

        Assert.Equal("开始录屏", label.text);
    }

    [Fact]
    public void In_the_source_language_texts_are_marked_but_left_as_they_are()
    {
        VexLocalize.Instance = m_Fixture.Create("zh-CN");
        var label = new TestText("开始录屏");
        var text = new StaticTextLocalize(() => label) { m_WorkOnAwake = true };

        text.Awake();

        Assert.True(text.m_Localized);
        Assert.Equal("开始录屏", label.text);
    }

    [Fact]
    public void A_window_translates_every_static_text_below_it_and_one_without_widget_is_skipped()
    {
        var localize = m_Fixture.Create("en");
        VexLocalize.Instance = localize;
        var first = new TestText("开始录屏");
        var second = new TestText("停止录屏");
        var texts = new[] { new StaticTextLocalize(() => first), new StaticTextLocalize(() => null), null, new StaticTextLocalize(() => second) };

        localize.LocalizeStaticText(texts);

        Assert.Equal(("Start recording", "Stop recording"), (first.text, second.text));
        Assert.Equal("", texts[1]!.GetKey());
        Assert.All(texts.OfType<StaticTextLocalize>(), t => Assert.True(t.m_Localized));
    }
}
