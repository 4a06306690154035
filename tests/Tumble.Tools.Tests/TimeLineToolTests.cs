/*
 * Runs TimeLineFile against real level files: each test writes its text to a fresh temporary
 * folder through Write, opens it and checks the tickets or the refusal. One test edits, saves and
 * reopens the file, so its last checks cover what reached the disk. The others look at tickets in
 * memory and at the exception from Open.
 */
using Tumble.TimeLineTool;
using Xunit;

namespace Tumble.Tools.Tests;

/// <summary>The timeline tool edits a level file's tickets the way the timeline's own designer operations do.</summary>
public sealed class TimeLineToolTests
{
    private const string Level = """
        { "name": "L", "children": [
          { "name": "Start" },
          { "name": "TimeLine", "components": [ { "type": "Tumble.TimeLine", "values": { "AudioName": "music_pulse", "tickets": [
            { "name": "late", "time": 2.5, "obj": "music/Beat" },
            { "name": "early", "time": 1.0, "obj": "music/Beat" } ] } } ] } ] }
        """;

    private static string Write(TempFolder dir, string text = Level)
    {
        string path = Path.Combine(dir.Path, "Music99.json");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Frames_sorting_copies_and_deletes_are_saved_in_the_level_file()
    {
        using var dir = new TempFolder();
        string path = Write(dir);
        var f = TimeLineFile.Open(path);
        Assert.Equal(425, f.GetLastFrame());
        // Sorts by time, and the indexes below rely on that order. From early, late, the first
        // copy gives early, early, late; the second appends another late; deleting index 1 drops
        // the spare early.
        f.GenerateFrameInfo();
        f.Copy(0, atEnd: false);
        f.Copy(2, atEnd: true);
        f.Delete(1);
        f.AddTicket(10, "music/Beat", new System.Numerics.Vector2(5, 6), destroy: 0.5f);
        f.Save();
        var again = TimeLineFile.Open(path);
        Assert.Equal(["early", "late", "late", "EventName"], again.Tickets.Select(t => t!["name"]!.GetValue<string>()));
        // Frames run at 50 a second: 1.0 s is 50 and 2.5 s is 125. The added ticket stays last
        // although frame 10 is the earliest, so adding does not sort again.
        Assert.Equal([50, 125, 125, 10], again.Tickets.Select(t => t!["startFrame"]!.GetValue<int>()));
        Assert.Equal(0.2f, again.Tickets[3]!["time"]!.GetValue<float>(), 4);
        Assert.Equal(0.5f, again.Tickets[3]!["destoryTime"]!.GetValue<float>(), 4);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Beat_tickets_land_on_the_tracks_beats_and_the_game_reads_them_back()
    {
        using var dir = new TempFolder();
        var f = TimeLineFile.Open(Write(dir));
        var track = LevelMusic.Tracks["music_pulse"];
        for (int b = 0; b <= 6; b += 2) f.AddAt(track.BeatTime(b), "music/Beat", null, track.BeatSeconds, "beat " + b);
        // Skips the two tickets already in the level, which the added ones follow. Beats 0, 2, 4
        // and 6 land on 0, 1, 2 and 3 s, half a second a beat.
        var times = f.Tickets.Skip(2).Select(t => t!["time"]!.GetValue<float>()).ToArray();
        Assert.Equal([0f, 1f, 2f, 3f], times);
    }

    [Theory]
    [InlineData("""{ "name": "NoTimeline", "children": [] }""", "no Tumble.TimeLine")]
    [InlineData("", "")]
    public void A_file_without_a_timeline_is_refused_clearly(string text, string message)
    {
        using var dir = new TempFolder();
        string path = Write(dir, text);
        var ex = Record.Exception(() => TimeLineFile.Open(path));
        // Record.Exception gives null when nothing is thrown, so this check fails first and the
        // next line can rely on ex.
        Assert.True(ex is InvalidDataException or System.Text.Json.JsonException, ex?.GetType().Name);
        Assert.Contains(message, ex!.Message);
    }
}
