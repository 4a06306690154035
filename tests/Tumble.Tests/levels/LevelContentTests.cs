using System.Text.Json;
using Xunit;

namespace Tumble.Tests.levels;

/// <summary>What the shipped level templates hold: item markers only from the levels whose item buttons every player sees, and each special piece and the collectable factory in more than one level.</summary>
public sealed class LevelContentTests
{
    /// <summary>Component type names of each level template, by level number.</summary>
    private static Dictionary<int, HashSet<string>> Components()
    {
        var result = new Dictionary<int, HashSet<string>>();
        foreach (var name in StoredSchedules.TemplateNames())
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(StoredSchedules.Folder, name + ".json")));
            var types = new HashSet<string>(StringComparer.Ordinal);
            Collect(doc.RootElement, types);
            result[int.Parse(name.AsSpan("Level".Length), System.Globalization.CultureInfo.InvariantCulture)] = types;
        }
        return result;
    }

    private static void Collect(JsonElement node, HashSet<string> types)
    {
        if (node.TryGetProperty("components", out var comps))
            foreach (var c in comps.EnumerateArray())
                if (c.TryGetProperty("type", out var t)) types.Add(t.GetString()!);
        if (node.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) Collect(child, types);
    }

    [Theory]
    // The HUD shows the speed-down button for every player from level index 14 on, the pass-level one from 19 on.
    [InlineData("Tumble.SpeedDownConfig", 15)]
    [InlineData("Tumble.PassLevelConfig", 20)]
    public void Item_markers_lie_only_in_levels_from_their_chapter_on_and_in_more_than_one(string marker, int firstLevel)
    {
        var with = Components().Where(kv => kv.Value.Contains(marker)).Select(kv => kv.Key).ToArray();
        Assert.All(with, level => Assert.True(level >= firstLevel, $"level {level} holds a {marker} before level {firstLevel}"));
        Assert.True(with.Length >= 2, marker + " is in " + with.Length + " level(s)");
    }

    [Theory]
    [InlineData("Tumble.CanHideGeometricLine")]
    [InlineData("Tumble.GateGeometricLine")]
    [InlineData("Tumble.DirectionControl")]
    [InlineData("Tumble.ItemFactory")]
    public void Each_special_piece_appears_in_at_least_two_levels(string piece)
    {
        int count = Components().Count(kv => kv.Value.Contains(piece));
        Assert.True(count >= 2, piece + " is in " + count + " level(s)");
    }

    [Fact]
    public void Lines_with_end_checks_appear_in_at_least_two_levels()
    {
        int count = StoredSchedules.TemplateNames().Count(name =>
            File.ReadAllText(Path.Combine(StoredSchedules.Folder, name + ".json")).Contains("\"bGenerateForward\": true", StringComparison.Ordinal));
        Assert.True(count >= 2, "end checks are in " + count + " level(s)");
    }
}
