namespace Tumble.Desktop;

/// <summary>Placeholder entry point so the solution builds; the desktop window replaces it.</summary>
internal static class Program
{
    private static int Main() => 0;
}
