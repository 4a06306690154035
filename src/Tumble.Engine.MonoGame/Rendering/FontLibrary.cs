using FontStashSharp;

namespace Tumble.Engine.MonoGame;

/// <summary>
/// The game's font system: the CJK font first, the Latin font as the fallback source for what it lacks. The
/// files ship beside the executable (Fonts/, with their licences); the machine's fonts are never used.
/// </summary>
public static class FontLibrary
{
    public static readonly string[] FontFiles = ["DroidSansFallbackFull.ttf", "DejaVuSans.ttf"];

    public static string FontFolder => Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>A font system with every shipped font that could be read; null (logged) when none could.</summary>
    public static FontSystem? Create()
    {
        var system = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 });
        int added = 0;
        foreach (var file in FontFiles)
        {
            var path = Path.Combine(FontFolder, file);
            // A missing or damaged font file costs its glyphs, never the game.
            try
            {
                system.AddFont(File.ReadAllBytes(path));
                added++;
            }
            catch (Exception ex)
            {
                Log.Error("font " + path + ": cannot load (" + ex.Message + ")");
            }
        }
        if (added > 0) return system;
        Log.Error("no font could be loaded from " + FontFolder + "; texts will not be drawn");
        system.Dispose();
        return null;
    }
}
