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

    private static readonly ReadAhead<FontSystem> Ahead = new();

    /// <summary>Reads the font files on a worker (about 5 MB) while the window opens; <see cref="TakeOrCreate"/> takes them.</summary>
    public static void CreateAhead() => Ahead.Begin(FontFolder, static () =>
    {
        var fonts = Create();
        // Measuring walks each font's tables and the rasteriser's code once, which the first text drawn pays
        // for otherwise; the glyphs' pictures are still made on the drawing thread, into the atlas.
        fonts?.GetFont(32).MeasureString("Tumble 0123456789%. 继续");
        return fonts;
    });

    /// <summary>The font system read ahead, or one made now.</summary>
    public static FontSystem? TakeOrCreate() => Ahead.TryTake(FontFolder, out var fonts) ? fonts : Create();

    /// <summary>A font system with every shipped font that could be read; null (logged) when none could.</summary>
    public static FontSystem? Create()
    {
        // A page of 1024 × 1024 holds a thousand glyphs of 32 pixels; a full page opens another. A larger first page
        // costs the first text drawn its allocation (16 MB for 2048 × 2048) while the game waits to show anything.
        var system = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 });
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
