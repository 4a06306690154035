namespace Tumble.Engine;

/// <summary>What a bundle can hold, told by the file extension of the asset path.</summary>
public enum AssetKind
{
    /// <summary>".json": object templates and other records in JSON.</summary>
    Template,
    /// <summary>".png": pictures.</summary>
    Picture,
    /// <summary>".ogg" or ".wav": sounds and music.</summary>
    Sound,
    /// <summary>".bytes": raw data such as table records.</summary>
    Data,
}

public static class AssetKinds
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryFromPath(string path, out AssetKind kind)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        switch (ext)
        {
            case ".json": kind = AssetKind.Template; return true;
            case ".png": kind = AssetKind.Picture; return true;
            case ".ogg":
            case ".wav": kind = AssetKind.Sound; return true;
            case ".bytes": kind = AssetKind.Data; return true;
            default: kind = default; return false;
        }
    }

    /// <summary>Pictures and sounds are compressed already; deflating them again only costs time on every load.</summary>
    public static bool IsPrecompressed(AssetKind kind) => kind is AssetKind.Picture or AssetKind.Sound;

    public static bool LooksLikePng(ReadOnlySpan<byte> bytes) => bytes.StartsWith(PngSignature);
}
