namespace Tumble.Desktop.Tests;

/// <summary>A test that needs a virtual X server: skipped, saying why, where xvfb-run is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Tools.Find("xvfb-run") is null)
            Skip = "xvfb-run is not installed (Debian: apt-get install xvfb xauth xdotool imagemagick); window tests need a virtual X server";
    }
}

/// <summary>A theory that needs a virtual X server, skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Tools.Find("xvfb-run") is null)
            Skip = "xvfb-run is not installed (Debian: apt-get install xvfb xauth xdotool imagemagick); window tests need a virtual X server";
    }
}

internal static class Tools
{
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return File.Exists("/usr/bin/" + name) ? "/usr/bin/" + name : null;
    }
}
