using System.Globalization;

namespace Tumble;

/// <summary>The device's language; tests replace <see cref="Source"/> to run as another device.</summary>
public static class SystemLanguage
{
    public static Func<CultureInfo> Source { get; set; } = () => CultureInfo.CurrentUICulture;

    public static CultureInfo Current => Source() ?? CultureInfo.InvariantCulture;
}
