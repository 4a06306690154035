using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>
/// The one place where shown texts meet localisation: windows translate their static texts through here at their
/// first show in another language, and code localises messages through <see cref="Localize"/> before showing
/// them. The localisation manager installs its lookup and its language test at start-up.
/// </summary>
public static class UIText
{
    /// <summary>Source text (simplified Chinese, the key) to the text in the current language (<see cref="Hooks.Localize"/>).</summary>
    public static Func<string, string> Localizer { get => Hooks.Current.Localize; set => Hooks.Current.Localize = value; }

    /// <summary>Whether the current language is the source language (no translation needed).</summary>
    public static Func<bool> IsSourceLanguage { get => Hooks.Current.IsSourceLanguage; set => Hooks.Current.IsSourceLanguage = value; }

    /// <summary>Swaps a layout's picture for the current language's; the localisation manager installs it.</summary>
    public static Action<Image> LocalizeImage { get => Hooks.Current.LocalizeImage; set => Hooks.Current.LocalizeImage = value; }

    public static string Localize(string text) => string.IsNullOrEmpty(text) ? text : Localizer(text);

    /// <summary>A source text with places ("{0}", …) translated, then filled in.</summary>
    public static string Format(string source, params object?[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Localize(source), args);

    /// <summary>
    /// Translates the static texts under <paramref name="root"/>, inactive ones included: every
    /// <see cref="StaticTextLocalize"/>, and text widgets marked localisable without one (the short form for a text
    /// that is its own key).
    /// </summary>
    public static void LocalizeStaticTexts(GameObject? root)
    {
        if (!root.IsAlive()) return;
        VexLocalize.Instance.LocalizeStaticText(root!.GetComponentsInChildren<StaticTextLocalize>(includeInactive: true));
        foreach (var t in root.GetComponentsInChildren<Text>(includeInactive: true))
            if (t.localizable && t.GetComponent<StaticTextLocalize>() is null) t.text = Localize(t.text);
    }
}

/// <summary>Where windows' sounds go; the audio manager installs the player of named effects.</summary>
public static class UIAudio
{
    /// <summary>The shared sound a button plays when it is clicked.</summary>
    public const string ClickSound = "click";

    /// <summary>Plays a named sound of the shared resource data on the effect player; unknown names play nothing.</summary>
    public static Action<string>? PlayEffect { get => Hooks.Current.PlayUiEffect; set => Hooks.Current.PlayUiEffect = value; }
}
