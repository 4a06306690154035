using System.Globalization;
using System.Text.Json;
using Table;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Translation of the game's texts and pictures. Simplified Chinese is the source language and the lookup key;
/// the language is chosen once, from the device's language, when the instance is made. Texts are looked up in the
/// localisation table and then in the small word list packed into the application (the only source before the
/// table has loaded); a text found nowhere is shown as it is.
/// </summary>
public sealed class VexLocalize
{
    public enum Language
    {
        zh_CN = 0,
        zh_TW = 1,
        en = 2,
    }

    public const string InPackWordsPath = "Localize/InPackLocalizeWords";
    public const string TexturesPath = "Localize/Textures/";
    public const char SpriteLanguageSeparator = '^';

    /// <summary>The running world's instance: a new world chooses its language afresh from its own device language.</summary>
    private sealed class PerWorld
    {
        public VexLocalize? Instance;
    }

    private static PerWorld Current => World.Current.PerRun<PerWorld>();

    public Language m_Language;
    public string m_LanguageStr = nameof(Language.zh_CN);
    public readonly Dictionary<string, InPackLocalizeWord> m_DicInPackWords = new(StringComparer.Ordinal);

    private readonly CultureInfo m_SystemLanguage;
    private readonly IBuiltinResources? m_Resources;
    private readonly LocalizeWordTableManager? m_Table;

    /// <param name="systemLanguage">the device's language</param>
    /// <param name="resources">where the in-package word file is read; none leaves the in-package words empty</param>
    /// <param name="table">the localisation table; none: in-package words only</param>
    public VexLocalize(CultureInfo systemLanguage, IBuiltinResources? resources, LocalizeWordTableManager? table)
    {
        m_SystemLanguage = systemLanguage ?? CultureInfo.InvariantCulture;
        m_Resources = resources;
        m_Table = table;
        InitLanguage();
    }

    /// <summary>The game's instance: the device's language, the built-in resources and the game's words table.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static VexLocalize Instance
    {
        get
        {
            var run = Current;
            return run.Instance ??= new VexLocalize(SystemLanguage.Current, BuiltinResources.Current, LocalizeWordTableManager.Instance);
        }
        set => Current.Instance = value;
    }

    public static bool HasInstance => Current.Instance is not null;

    /// <summary>
    /// Chinese in its simplified script (zh, zh-Hans, zh-CN, zh-SG, …) → zh_CN; in its traditional script
    /// (zh-Hant, zh-TW, zh-HK, zh-MO) → zh_TW; any other language → en.
    /// </summary>
    public static Language LanguageSystem2VexLocalize(CultureInfo? systemLanguage)
    {
        var name = systemLanguage?.Name;
        if (string.IsNullOrEmpty(name)) return Language.en;
        var subtags = name.Split('-', '_');
        if (!subtags[0].Equals("zh", StringComparison.OrdinalIgnoreCase)) return Language.en;
        for (var i = 1; i < subtags.Length; i++)
        {
            var tag = subtags[i].ToUpperInvariant();
            switch (tag)
            {
                case "HANS" or "CHS": return Language.zh_CN;
                case "HANT" or "CHT" or "TW" or "HK" or "MO": return Language.zh_TW;
            }
        }
        return Language.zh_CN;
    }

    public void InitLanguage()
    {
        m_Language = LanguageSystem2VexLocalize(m_SystemLanguage);
        m_LanguageStr = m_Language.ToString();
        LoadInPackWords();
    }

    public void LoadInPackWords()
    {
        m_DicInPackWords.Clear();
        var text = m_Resources?.LoadText(InPackWordsPath);
        if (text is null) return;
        InPackLocalizeWordGroup? group;
        try
        {
            group = JsonSerializer.Deserialize<InPackLocalizeWordGroup>(text.TrimStart('\uFEFF'), WordListJson.Options);
        }
        catch (JsonException ex)
        {
            Log.Error($"{InPackWordsPath}: not a word list (line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1}: {ex.Message}); the in-package words stay empty");
            return;
        }
        if (group?.words is not { } words) return;
        foreach (var word in words)
        {
            if (word?.key is not { } key) continue;
            word.zh_TW ??= "";
            word.en ??= "";
            m_DicInPackWords[key] = word;
        }
    }

    public string GetTranslateValByCurLang(LOCALIZE_WORD word) => m_Language switch
    {
        Language.zh_TW => word.zh_TW,
        Language.en => word.en,
        _ => "",
    };

    public string GetTranslateValByCurLang(InPackLocalizeWord word) => m_Language switch
    {
        Language.zh_TW => word.zh_TW ?? "",
        Language.en => word.en ?? "",
        _ => "",
    };

    /// <summary>The text in the current language; the source text itself when no translation is known.</summary>
    public string Localize(string key)
    {
        if (m_Language == Language.zh_CN) return key ?? "";
        if (string.IsNullOrEmpty(key)) return "";
        if (m_Table?.TryGetValue(key) is { } row)
        {
            var translated = GetTranslateValByCurLang(row);
            if (translated.Length > 0) return translated;
        }
        if (m_DicInPackWords.TryGetValue(key, out var word))
        {
            var translated = GetTranslateValByCurLang(word);
            return translated.Length > 0 ? translated : key;
        }
        return key;
    }

    /// <summary>
    /// The built-in picture that replaces a picture carrying words: a picture named "base^x" becomes
    /// "Localize/Textures/base^" + language. None when nothing is to be swapped (source language, no name, a name
    /// already in the current language, or a name that is not exactly two parts around "^").
    /// </summary>
    public string? GetLocalizedSpritePath(string? spriteName)
    {
        if (m_Language == Language.zh_CN || string.IsNullOrEmpty(spriteName)) return null;
        if (spriteName.EndsWith(m_LanguageStr, StringComparison.Ordinal)) return null;
        var parts = spriteName.Split(SpriteLanguageSeparator);
        if (parts.Length != 2) return null;
        return TexturesPath + parts[0] + SpriteLanguageSeparator + m_LanguageStr;
    }

    /// <summary>Swaps the image's picture for the current language's; a missing picture leaves it as it was.</summary>
    public void Localize(IImageWidget? img)
    {
        if (img is null) return;
        if (GetLocalizedSpritePath(img.SpriteName) is { } path) img.TrySetSprite(path);
    }

    /// <summary>
    /// Translates the static texts of a window's content: the window base passes every
    /// <see cref="StaticTextLocalize"/> found below the content node, inactive objects included.
    /// </summary>
    public void LocalizeStaticText(IEnumerable<StaticTextLocalize?>? texts)
    {
        if (m_Language == Language.zh_CN || texts is null) return;
        foreach (var text in texts) text?.Localize();
    }
}

internal static class WordListJson
{
    /// <summary>Missing keys keep their defaults and unknown keys are ignored; comments and trailing commas are
    /// accepted because the files are edited by hand.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}
