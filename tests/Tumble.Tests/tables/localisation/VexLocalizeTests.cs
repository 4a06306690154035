/*
 * Covers how the localizer picks a language, translates texts, formats and pictures, and falls
 * back when something is missing. A text is looked up in the loaded words table first, then in the
 * in-package words, and is otherwise returned unchanged; Simplified Chinese is the source language
 * and is not translated. Most tests build a localizer through the fixture, while those for the
 * VexLocalizeEx shortcuts go through the static instance. Dispose clears that instance so that the
 * next test starts without one.
 */
using System.Globalization;
using Tumble;
using Xunit;
using Language = Tumble.VexLocalize.Language;

namespace Tumble.Tests.Tables;

[Collection("Static")]
public sealed class VexLocalizeTests : IDisposable
{
    /// <summary>
    /// Each entry serves a case: a word missing from the table, one the table has without English,
    /// one without English here, a repeated key, and an entry with no key, which must load without
    /// an error.
    /// </summary>
    private const string InPackWords = """
        {"words":[
          {"key":"更新中...","zh_TW":"更新中...","en":"Updating..."},
          {"key":"初始化...","zh_TW":"初始化...","en":"Initializing (in package)"},
          {"key":"只有繁体","zh_TW":"只有繁體","en":""},
          {"key":"重复","zh_TW":"重複一","en":"first"},
          {"key":"重复","zh_TW":"重複二","en":"second"},
          {"zh_TW":"没有键","en":"no key"}
        ]}
        """;

    private readonly LocalisationFixture m_Fixture = new();
    private readonly LogCapture m_Log = new();

    public VexLocalizeTests()
    {
        m_Fixture.WriteInPackWords(InPackWords);
        // The first row has no English, so lookups must go on to the in-package words. The last
        // row's translations use {1} where the source has {0}, so they fail with a single
        // argument.
        m_Fixture.WriteTable(
            ("初始化...", "初始化...", ""),
            ("开始录屏", "開始錄影", "Start recording"),
            ("表[{0}]中找[{1}]", "在表[{0}]中找[{1}]", "Looking up [{1}] in table [{0}]"),
            ("坏格式{0}", "壞格式{1}", "bad format {1}"));
    }

    public void Dispose()
    {
        m_Log.Dispose();
        m_Fixture.Dispose();
        VexLocalize.Instance = null!;
    }

    /// <summary>
    /// Chinese is split by script and region: Hant, TW, HK and MO give Traditional, and other
    /// Chinese cultures here, plain "zh" included, give Simplified. Other languages and the
    /// invariant culture give English.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", Language.zh_CN)]
    [InlineData("zh-Hans", Language.zh_CN)]
    [InlineData("zh-Hans-CN", Language.zh_CN)]
    [InlineData("zh-SG", Language.zh_CN)]
    [InlineData("zh", Language.zh_CN)]
    [InlineData("zh-TW", Language.zh_TW)]
    [InlineData("zh-Hant", Language.zh_TW)]
    [InlineData("zh-Hant-TW", Language.zh_TW)]
    [InlineData("zh-HK", Language.zh_TW)]
    [InlineData("zh-MO", Language.zh_TW)]
    [InlineData("ja-JP", Language.en)]
    [InlineData("en-US", Language.en)]
    [InlineData("fr-FR", Language.en)]
    [InlineData("", Language.en)]
    public void The_language_follows_the_system_language(string culture, Language expected)
    {
        var localize = m_Fixture.Create(culture);

        Assert.Equal(expected, localize.m_Language);
        // The enum name doubles as the suffix of localised picture names, as in "title^zh_TW", so
        // renaming a member would change the picture paths.
        Assert.Equal(expected.ToString(), localize.m_LanguageStr);
    }

    [Theory]
    [InlineData("en", "开始录屏", "Start recording")] // table
    [InlineData("zh-TW", "开始录屏", "開始錄影")]
    [InlineData("en", "更新中...", "Updating...")] // only in the in-package words
    [InlineData("en", "初始化...", "Initializing (in package)")] // table row has no English: in-package words
    [InlineData("zh-TW", "初始化...", "初始化...")]
    [InlineData("en", "只有繁体", "只有繁体")] // in-package word without English: the source
    [InlineData("zh-TW", "只有繁体", "只有繁體")]
    [InlineData("en", "重复", "second")] // a later in-package word replaces an earlier one
    [InlineData("en", "哪里都没有", "哪里都没有")] // found nowhere
    [InlineData("en", "", "")]
    [InlineData("zh-CN", "开始录屏", "开始录屏")] // the source language is never translated
    [InlineData("zh-CN", "", "")]
    public void Texts_are_translated_or_fall_back_to_the_source_text(string culture, string key, string expected)
    {
        Assert.Equal(expected, m_Fixture.Create(culture).Localize(key));
        // Falling back is normal behaviour, so a miss must leave the log empty.
        Assert.Empty(m_Log.Entries);
    }

    [Fact]
    public void Before_the_table_is_loaded_only_the_in_package_words_translate()
    {
        // This manager has no loader and never receives rows, as is the case early in start-up.
        // The first lookup must pass through the empty table to the in-package words, and the
        // second ends at the source text.
        var localize = new VexLocalize(CultureInfo.GetCultureInfo("en-GB"), m_Fixture.Resources, new LocalizeWordTableManager(null));

        Assert.Equal("Updating...", localize.Localize("更新中..."));
        Assert.Equal("开始录屏", localize.Localize("开始录屏"));
    }

    [Fact]
    public void A_missing_in_package_file_leaves_the_words_empty_silently()
    {
        using var empty = new TempFolder();
        // Neither a word file nor a table is available here, so every lookup ends at the source
        // text.
        var localize = new VexLocalize(CultureInfo.GetCultureInfo("en"), new FolderBuiltinResources(empty.Path), null);

        Assert.Empty(localize.m_DicInPackWords);
        Assert.Equal("更新中...", localize.Localize("更新中..."));
        Assert.Empty(m_Log.Entries);
    }

    /// <summary>
    /// The second file lacks a comma on its third line, which shows that lines are counted from 1.
    /// The third is valid JSON, but its root is a list and not an object, and that is also reported
    /// as malformed.
    /// </summary>
    [Theory]
    [InlineData("{\"words\":[{\"key\":\"a\",", "line 1")]
    [InlineData("{\n\"words\": [\n  {\"key\": \"a\" \"en\": \"A\"}\n]}", "line 3")]
    [InlineData("[1, 2]", "line 1")]
    public void A_malformed_in_package_file_is_logged_with_its_place_and_leaves_the_words_empty(string json, string place)
    {
        // Replaces the good file written by the constructor, so it has to come before Create.
        m_Fixture.WriteInPackWords(json);

        var localize = m_Fixture.Create("en");

        Assert.Empty(localize.m_DicInPackWords);
        var error = Assert.Single(m_Log.Errors);
        Assert.Contains(VexLocalize.InPackWordsPath, error, StringComparison.Ordinal);
        Assert.Contains(place, error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_in_package_file_without_a_word_list_is_accepted_as_empty()
    {
        m_Fixture.WriteInPackWords("{\"other\": 1}");

        Assert.Empty(m_Fixture.Create("en").m_DicInPackWords);
        Assert.Empty(m_Log.Entries);
    }

    /// <summary>
    /// A picture name counts as localisable when "^" splits it into exactly two parts. The second
    /// part is replaced by the current language whatever it was, so "title^x" becomes "title^en".
    /// Null means that the picture stays as it is.
    /// </summary>
    [Theory]
    [InlineData("en", "title^x", "Localize/Textures/title^en")]
    [InlineData("zh-TW", "title^x", "Localize/Textures/title^zh_TW")]
    [InlineData("en", "title^en", null)] // already in the current language
    [InlineData("en", "a^b^c", null)] // not exactly two parts
    [InlineData("en", "plain", null)]
    [InlineData("en", "", null)]
    [InlineData("en", null, null)]
    [InlineData("zh-CN", "title^x", null)]
    public void Pictures_carrying_words_map_to_the_current_language(string culture, string? sprite, string? expected)
    {
        Assert.Equal(expected, m_Fixture.Create(culture).GetLocalizedSpritePath(sprite));
    }

    [Fact]
    public void An_image_gets_its_localised_picture_and_keeps_its_own_when_there_is_none()
    {
        var localize = m_Fixture.Create("en");
        var title = new TestImage("title^cn", "Localize/Textures/title^en");
        // Knows no pictures, so the request for "logo^en" fails and the widget keeps "logo^cn".
        var logo = new TestImage("logo^cn");

        localize.Localize(title);
        localize.Localize(logo);
        // A missing image is ignored without an exception.
        localize.Localize((IImageWidget?)null);

        Assert.Equal("title^en", title.SpriteName);
        Assert.Equal("logo^cn", logo.SpriteName);
        Assert.Equal(["Localize/Textures/logo^en"], logo.Requested);
    }

    [Fact]
    public void Shortcuts_translate_through_the_game_instance()
    {
        VexLocalize.Instance = m_Fixture.Create("en");
        var label = new TestText("old");

        VexLocalizeEx.Localize(label, "开始录屏");
        // Null widgets must be ignored by both the plain and the format shortcut.
        VexLocalizeEx.Localize((ITextWidget?)null, "开始录屏");
        VexLocalizeEx.LocalizeFormat((ITextWidget?)null, "表[{0}]中找[{1}]", "T", "k");

        Assert.Equal("Start recording", label.text);
        Assert.Equal("", VexLocalizeEx.Localize(""));
        // The translation swaps the order of the placeholders, so the arguments have to be matched
        // by number and not by position in the text.
        Assert.Equal("Looking up [k] in table [LOCALIZE_WORD]", VexLocalizeEx.LocalizeFormat("表[{0}]中找[{1}]", "LOCALIZE_WORD", "k"));
        Assert.Equal("", VexLocalizeEx.LocalizeFormat("", 1));
        Assert.Equal("没有翻译的 1.5", VexLocalizeEx.LocalizeFormat("没有{0}的 {1}", "翻译", 1.5)); // untranslated, culture-neutral numbers
    }

    [Fact]
    public void A_translated_format_that_does_not_fit_its_arguments_is_logged_and_the_source_format_is_used()
    {
        VexLocalize.Instance = m_Fixture.Create("en");

        // The English text asks for argument 1 but only argument 0 exists, so formatting fails.
        // The source "坏格式{0}" is then used with 7, and the log names the translation at fault.
        Assert.Equal("坏格式7", VexLocalizeEx.LocalizeFormat("坏格式{0}", 7));
        Assert.Contains("bad format {1}", Assert.Single(m_Log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_instance_reads_the_system_language_and_the_built_in_resources()
    {
        // Both sources are static and outlive the test, so they are put back in the finally block
        // even when an assertion fails.
        var previousLanguage = SystemLanguage.Source;
        var previousResources = BuiltinResources.Current;
        try
        {
            SystemLanguage.Source = () => CultureInfo.GetCultureInfo("zh-HK");
            BuiltinResources.Current = m_Fixture.Resources;
            // With no instance set, the next read of Instance builds one from the language and
            // resources installed above.
            VexLocalize.Instance = null!;

            Assert.Equal(Language.zh_TW, VexLocalize.Instance.m_Language);
            // This word is only in the in-package file, so its translation proves that the
            // built-in resources were read.
            Assert.Equal("只有繁體", VexLocalizeEx.Localize("只有繁体"));
        }
        finally
        {
            SystemLanguage.Source = previousLanguage;
            BuiltinResources.Current = previousResources;
        }
    }

    [Fact]
    public void Each_world_chooses_its_language_afresh_from_its_own_device_language()
    {
        using (new TestWorld())
        {
            SystemLanguage.Source = static () => CultureInfo.GetCultureInfo("zh-HK");
            Assert.Equal(Language.zh_TW, VexLocalize.Instance.m_Language);
        }
        using (new TestWorld())
        {
            SystemLanguage.Source = static () => CultureInfo.GetCultureInfo("en-GB");
            // Checked before Instance is read, since reading it creates one. It shows that the
            // first world's localizer has not survived into the second.
            Assert.False(VexLocalize.HasInstance);
            Assert.Equal(Language.en, VexLocalize.Instance.m_Language);
        }
    }
}
