using Tumble.Engine;

namespace Tumble.Engine.Tests.Assets;

/// <summary>Small real bundles for the tests.</summary>
internal static class TestBundles
{
    /// <summary>A 1×1 PNG: signature, IHDR, IDAT, IEND (only the signature is checked by the writer).</summary>
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    public static byte[] Template(string text = "hello") => System.Text.Encoding.UTF8.GetBytes($"{{\"text\":\"{text}\"}}");

    public static byte[] Make(string name = "ui", string? text = null, params string[] dependencies)
    {
        var w = new BundleWriter(name);
        foreach (var d in dependencies) w.AddDependency(d);
        w.AddAsset("window.json", Template(text ?? name));
        w.AddAsset("icons/icon_temp.png", Png);
        w.AddAsset("c_table_Level.bytes", [1, 2, 3, 4, 5]);
        w.AddAsset("jump.ogg", [(byte)'O', (byte)'g', (byte)'g', (byte)'S', 0]);
        return w.ToBytes()!;
    }
}
