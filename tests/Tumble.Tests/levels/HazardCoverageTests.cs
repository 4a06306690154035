using Xunit;

namespace Tumble.Tests.levels;

/// <summary>Every kind of moving hazard is met in at least two levels: once to learn it, once more to use it.</summary>
public sealed class HazardCoverageTests
{
    private static readonly string[] Hazards =
        [nameof(Laser), nameof(snail), nameof(Revolution), nameof(AudoRotation), nameof(SinCurve), nameof(CosCurve), nameof(MoveByDir), nameof(addforcus)];

    [Fact]
    public void Every_hazard_kind_appears_in_two_levels_or_more()
    {
        var levels = Directory.GetFiles(StoredSchedules.Folder, "Level??.json").Select(File.ReadAllText).ToArray();
        foreach (var hazard in Hazards)
        {
            int count = levels.Count(text => text.Contains("\"Tumble." + hazard + "\"", StringComparison.Ordinal));
            Assert.True(count >= 2, $"{hazard} appears in {count} level(s)");
        }
    }
}
