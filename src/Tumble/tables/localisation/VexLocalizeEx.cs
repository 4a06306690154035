using System.Globalization;
using Tumble.Engine;

namespace Tumble;

/// <summary>The shortcuts through which every text and picture shown to the player is localised.</summary>
public static class VexLocalizeEx
{
    /// <summary>Width ratio of English text, for the size adjustment (which does nothing in this build).</summary>
    public const float EN_RATE = 0.7f;

    public static readonly List<int> m_MarkedTextCode = new();

    public static string Localize(string origin) =>
        string.IsNullOrEmpty(origin) ? "" : VexLocalize.Instance.Localize(origin);

    /// <summary>
    /// The translated format filled with <paramref name="args"/> ("{0}", "{1}", …). A translation whose
    /// placeholders do not fit the arguments is logged and the source format is used instead.
    /// </summary>
    public static string LocalizeFormat(string format, params object?[] args)
    {
        if (string.IsNullOrEmpty(format)) return "";
        var translated = VexLocalize.Instance.Localize(format);
        if (TryFormat(translated, args, out var text)) return text;
        Log.Error($"localised format \"{translated}\" (source \"{format}\") does not fit its {args?.Length ?? 0} argument(s)");
        return !ReferenceEquals(translated, format) && TryFormat(format, args, out text) ? text : translated;
    }

    public static void Localize(ITextWidget? text, string origin)
    {
        if (text is null) return;
        text.text = Localize(origin);
    }

    public static void LocalizeFormat(ITextWidget? text, string format, params object?[] args)
    {
        if (text is null || string.IsNullOrEmpty(format)) return;
        text.text = LocalizeFormat(format, args);
    }

    public static void Localize(IImageWidget? img) => VexLocalize.Instance.Localize(img);

    /// <summary>Kept for the layouts that call it; text sizes are not adjusted in this build.</summary>
    public static void AdjustSize(ITextWidget? text, bool skip, int size) { }

    private static bool TryFormat(string format, object?[]? args, out string text)
    {
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, format, args ?? []);
            return true;
        }
        catch (FormatException)
        {
            text = "";
            return false;
        }
    }
}
