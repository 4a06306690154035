namespace Tumble.Desktop.Tests;

/// <summary>
/// The first level's guide badge is a picture with words: started in Chinese the window shows the layout's own
/// picture, in English the built-in English one swapped in at the window's first show. The pictures are kept in
/// tests/Tumble.Desktop.Tests/Shots/badge-*.png.
/// </summary>
public sealed class LocalisedPictureWindowTests : WindowHarness
{
    // The badge on the game screen (pixels, y down): its plate with the words, and a point on its rim.
    private const int BadgeX = 190, BadgeY = 552, BadgeW = 160, BadgeH = 34;

    [WindowFact]
    public void The_guide_badge_shows_the_picture_of_the_players_language()
    {
        var shots = new Dictionary<string, string>();
        foreach (var (language, locale) in new[] { ("zh_CN", "zh_CN.UTF-8"), ("en", "en_US.UTF-8") })
        {
            using var run = new WindowRun("tumble-badge-", HudWindowTests.HudScript, "540x960x24",
                environment: new Dictionary<string, string> { ["LANG"] = locale, ["LC_ALL"] = locale });
            run.AssertCleanRun();
            var shot = Path.Combine(ShotsFolder(), "badge-" + language + ".png");
            File.Copy(run.Screenshots[0], shot, overwrite: true);
            shots[language] = shot;
            // The plate and its rim are drawn in both languages.
            Assert.True(CountColours(shot, BadgeX, BadgeY, BadgeW, BadgeH) > 20, "no badge drawn in " + language + run.Context);
        }

        // The words differ: many pixels of the plate change between the two pictures.
        var differing = Convert(shots["zh_CN"], shots["en"], "-crop", $"{BadgeW}x{BadgeH}+{BadgeX}+{BadgeY}", "+repage",
            "-compose", "difference", "-composite", "-threshold", "25%", "-format", "%[fx:int(mean*w*h+0.5)]", "info:");
        Assert.True(int.Parse(differing, System.Globalization.CultureInfo.InvariantCulture) > 150,
            "the badge looks the same in both languages (" + differing + " pixels differ)");
        // Outside the words (the plate's rim at its left end) both pictures agree.
        Assert.Equal(Pixel(shots["zh_CN"], 183, 569), Pixel(shots["en"], 183, 569));
    }
}
