using System.Diagnostics;

namespace Tumble.Engine.MonoGame;

/// <summary>
/// Opens web pages in the system browser through the platform's opener program (xdg-open on Linux, open on macOS).
/// The address is the opener's one argument, never part of a command line a shell would read, and only http and
/// https addresses are handed over.
/// </summary>
public sealed class UrlOpener(string program)
{
    public static UrlOpener ForThisPlatform() =>
        new(OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open");

    public string Program { get; } = program;

    /// <summary>The opener's process, or null (logged) when the address is refused or the opener cannot start.</summary>
    public Process? Open(string url)
    {
        if (!WebAddress.IsOpenable(url, out var why))
        {
            Log.Error("open url refused (" + why + "): " + Shown(url));
            return null;
        }
        var start = new ProcessStartInfo(Program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            var process = Process.Start(start);
            Log.Info("open url: " + url);
            return process;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error("open url " + url + ": " + Program + " could not be started (" + ex.Message + ")");
            return null;
        }
    }

    private static string Shown(string? url) => url is null ? "(none)" : url.Length > 200 ? url[..200] + "…" : url;
}
