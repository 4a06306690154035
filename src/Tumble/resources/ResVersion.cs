namespace Tumble;

/// <summary>
/// Resource version texts: the application version, a dot, a resource revision ("1.3.0.7" is revision 7 of
/// application version 1.3.0).
/// </summary>
public static class ResVersion
{
    public static string Make(string appVersion, int revision) =>
        appVersion + "." + revision.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The version text of a record that no file has filled: revision 0 of the application version.</summary>
    public static string Initial(string appVersion) => Make(appVersion, 0);

    /// <summary>
    /// Whether a resource version was made for this application version. The application version must be followed
    /// by a dot (or end the text), so application 1.2 does not take the resources of 1.20.
    /// </summary>
    public static bool BelongsTo(string? resVersion, string appVersion)
    {
        if (resVersion is null || string.IsNullOrEmpty(appVersion)) return false;
        if (!resVersion.StartsWith(appVersion, StringComparison.Ordinal)) return false;
        return resVersion.Length == appVersion.Length || resVersion[appVersion.Length] == '.';
    }

    /// <summary>The revision after the application version; false when there is none or it is not a whole number.</summary>
    public static bool TryGetRevision(string? resVersion, string appVersion, out int revision)
    {
        revision = 0;
        if (!BelongsTo(resVersion, appVersion) || resVersion!.Length == appVersion.Length) return false;
        return int.TryParse(resVersion.AsSpan(appVersion.Length + 1), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out revision);
    }
}
