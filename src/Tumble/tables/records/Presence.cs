namespace Table;

/// <summary>
/// The presence-flag rules shared by every optional field: clearing a flag drops the value, raising it on an
/// absent field stores the type's default, raising it on a present field keeps the value.
/// </summary>
internal static class Presence
{
    public static string? Text(string? current, bool specified) => specified ? current ?? "" : null;

    public static TValue? Value<TValue>(TValue? current, bool specified) where TValue : struct =>
        specified ? current ?? default(TValue) : null;

    public static byte[]? Bytes(byte[]? current, bool specified) => specified ? current ?? [] : null;
}
