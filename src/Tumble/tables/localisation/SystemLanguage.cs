using System.Globalization;

namespace Tumble;

/// <summary>
/// The device's language; tests replace <see cref="Source"/> to run as another device. It is the engine's one
/// culture seam (<see cref="Tumble.Engine.Application.SystemCulture"/>) under the game's name.
/// </summary>
public static class SystemLanguage
{
    public static Func<CultureInfo> Source
    {
        get => Tumble.Engine.Application.SystemCulture;
        set => Tumble.Engine.Application.SystemCulture = value;
    }

    public static CultureInfo Current => Source() ?? CultureInfo.InvariantCulture;
}
