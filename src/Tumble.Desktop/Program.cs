namespace Tumble.Desktop;

// Entry point of the desktop build; the game window host is attached here once the engine loop exists.
internal static class Program
{
    private static void Main()
    {
    }
}
