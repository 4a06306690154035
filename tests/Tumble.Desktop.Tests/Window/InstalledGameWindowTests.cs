namespace Tumble.Desktop.Tests;

/// <summary>
/// The game as a player installs it: the desktop build published to a temporary folder outside the source tree
/// and started there. It draws its in-level window from the package it carries; pointed at the real resource
/// server with a revision whose ui bundle changes the first level's guide text, it shows the new text. The
/// pictures are kept in tests/Tumble.Desktop.Tests/Shots/installed-*.png.
/// </summary>
public sealed class InstalledGameWindowTests : WindowHarness
{
    /// <summary>The guide's new text in the served revision, drawn in red so the screenshot can tell it apart.</summary>
    private const string UpdatedGuide = "更新后的提示";

    [WindowFact]
    public void A_published_build_started_from_its_own_folder_draws_its_windows_and_shows_the_windows_an_update_fetched()
    {
        var install = Directory.CreateTempSubdirectory("tumble-installed-");
        try
        {
            var game = Publish(install.FullName);

            using (var run = new WindowRun("tumble-installed-", HudWindowTests.HudScript, "540x960x24", game: game))
            {
                run.AssertCleanRun();
                Assert.DoesNotContain("not found", run.Log, StringComparison.Ordinal);
                var shot = Path.Combine(ShotsFolder(), "installed-hud.png");
                File.Copy(run.Screenshots[0], shot, overwrite: true);
                AssertSamples(shot, HudSamples);
                Assert.True(Brightest(shot, 200, 695, 140, 30) > 0.8, "the guide's text is missing");
                Assert.Equal(0, RedPixels(shot, 150, 690, 240, 40));
            }

            using var server = UpdateWindowTests.SlowServer.Start(content =>
            {
                var layout = Path.Combine(content, "ui", "UILevel.json");
                var text = File.ReadAllText(layout);
                const string guide = "\"text\": \"点击屏幕起跳\", \"fontSize\": 52, \"alignment\": \"MiddleCenter\", \"color\": \"#E6F0FF\"";
                Assert.Contains(guide, text, StringComparison.Ordinal);
                File.WriteAllText(layout, text.Replace(guide, "\"text\": \"" + UpdatedGuide + "\", \"fontSize\": 52, \"alignment\": \"MiddleCenter\", \"color\": \"#FF3030\"", StringComparison.Ordinal));
            }, throttle: 0);
            using var updated = new WindowRun("tumble-installed-update-", HudWindowTests.HudScript, "540x960x24", data =>
                File.WriteAllText(Path.Combine(data, "settings.json"),
                    $$$"""{"TEST_RES_UPDATE_URL":{"s":"{{{server.BaseUrl}}}/ResServer/1.0.0"},"TEST_RES_UPDATE_CNT":{"i":1}}"""), game: game);
            updated.AssertCleanRun();
            Assert.True(updated.Log.Contains("resource update: 1 bundle(s)", StringComparison.Ordinal), "the changed ui bundle was not fetched" + updated.Context);
            var after = Path.Combine(ShotsFolder(), "installed-updated-hud.png");
            File.Copy(updated.Screenshots[0], after, overwrite: true);
            AssertSamples(after, HudSamples);
            Assert.True(RedPixels(after, 150, 690, 240, 40) > 40, "the guide does not show the updated text" + updated.Context);
        }
        finally
        {
            try { install.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Publishes the desktop build (as built for these tests) into <paramref name="folder"/>; returns the game's assembly there.</summary>
    private static string Publish(string folder)
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var output = Run("dotnet", ["publish", Path.Combine(RepoRoot(), "src", "Tumble.Desktop", "Tumble.Desktop.csproj"),
            "-c", configuration, "--no-build", "-o", folder], folder, TimeSpan.FromMinutes(3));
        var game = Path.Combine(folder, "Tumble.Desktop.dll");
        Assert.True(File.Exists(game), "the publish made no game:\n" + output);
        Assert.True(File.Exists(Path.Combine(folder, "PackageData", "Android", "ui")), "the publish carries no ui bundle:\n" + output);
        Assert.False(Path.GetFullPath(folder).StartsWith(RepoRoot(), StringComparison.Ordinal), "the install folder is inside the source tree");
        return game;
    }

    /// <summary>Pixels in a region that are clearly red (the updated guide's colour).</summary>
    private static int RedPixels(string png, int x, int y, int w, int h)
    {
        var text = Convert(png, "-crop", $"{w}x{h}+{x}+{y}", "+repage", "-fx", "r>0.6 && g<0.4 && b<0.4 ? 1 : 0", "-format", "%[fx:int(mean*w*h+0.5)]", "info:");
        return int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
    }
}
