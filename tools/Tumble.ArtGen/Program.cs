// Draws the game's sprites in code and writes them as one atlas: atlas.png and its description atlas.json.
// The output is committed (content/art/), so the game never needs this tool; after changing a sprite, run from
// the repository root:
//
//     dotnet run --project tools/Tumble.ArtGen -- content/art
//
// and add "--preview some/file.png" to get the atlas laid on the game's dark background for a look.
//
// The pictures that carry words (one per language, drawn with the game's fonts) are written into the content folder:
//
//     dotnet run --project tools/Tumble.ArtGen -- --words content
using Tumble.ArtGen.Art;
using Tumble.ArtGen.Words;
using Tumble.Engine;

if (args is ["--words", var contentFolder])
{
    var fonts = Path.Combine(contentFolder, "..", "src", "Tumble.Engine.MonoGame", "Fonts");
    var words = new WordRasterizer(Path.Combine(fonts, "DejaVuSans.ttf"), Path.Combine(fonts, "DroidSansFallbackFull.ttf"));
    foreach (var file in WordPictures.Write(contentFolder, words)) Console.WriteLine("wrote " + file);
    return 0;
}

string? output = null, preview = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--preview" && i + 1 < args.Length) preview = args[++i];
    else if (output is null && !args[i].StartsWith("--", StringComparison.Ordinal)) output = args[i];
    else
    {
        Console.Error.WriteLine("usage: Tumble.ArtGen OUTPUT_FOLDER [--preview FILE.png] | Tumble.ArtGen --words CONTENT_FOLDER");
        return 2;
    }
}
if (output is null)
{
    Console.Error.WriteLine("usage: Tumble.ArtGen OUTPUT_FOLDER [--preview FILE.png]");
    return 2;
}

var builder = new AtlasBuilder(width: 512);
foreach (var sprite in GameSprites.All()) builder.Add(sprite);
var (png, json, height) = builder.Build("atlas.png");

Directory.CreateDirectory(output);
File.WriteAllBytes(Path.Combine(output, "atlas.png"), png);
File.WriteAllText(Path.Combine(output, "atlas.json"), json);
Console.WriteLine($"wrote {Path.Combine(output, "atlas.png")} (512 × {height}, {png.Length} bytes) and atlas.json");

if (preview is not null)
{
    File.WriteAllBytes(preview, Preview.OnBackground(png, 512, height));
    Console.WriteLine("wrote " + preview);
}
return 0;
