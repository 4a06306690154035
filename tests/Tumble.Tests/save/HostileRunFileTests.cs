using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.save;

/// <summary>
/// The files beside the save that play writes after every run — the statistics, the kept runs, the endless best —
/// and the settings, each met cut short, enormous, as garbage or as a link to an endless stream: the fault is logged
/// with the file's name, the file is kept aside whole for recovery by hand, play goes on from the defaults, and the
/// next write is read back after a restart.
/// </summary>
[Collection("Static")]
public sealed class HostileRunFileTests
{
    /// <summary>One kind of file through the game's own reading and writing.</summary>
    private sealed record Kind(string Path, Action Write, Func<bool> HoldsWrite, Action Restart, string Named);

    private static Kind Of(string kind) => kind switch
    {
        "stats" => new(LevelStatistics.FilePath,
            () => LevelStatistics.Current.Count(Run(40), RunEnd.Died),
            () => LevelStatistics.Current.Of("Level01").Attempts == 1,
            () => World.Current.ResetPerRun<LevelStatistics>(), "level statistics file"),
        "replays" => new(ReplayStore.FilePath,
            () => ReplayStore.Current.Keep(Run(40)),
            () => ReplayStore.Current.Last?.Steps == 40,
            () => World.Current.ResetPerRun<ReplayStore>(), "replays file"),
        "endless" => new(EndlessRecords.FilePath,
            () => EndlessRecords.Current.RunEnded(40),
            () => EndlessRecords.Current.Best == 40,
            () => World.Current.ResetPerRun<EndlessRecords>(), "endless records file"),
        "settings" => new(Settings.FilePath,
            () => Settings.SetInt("AudioMute_BGM", 1),
            () => Settings.GetInt("AudioMute_BGM") == 1,
            Settings.Reload, "settings file"),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static RunRecord Run(int steps) => new() { Level = "Level01", LevelVersion = "v1", Steps = steps, Taps = [3, 9] };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "stats", "replays", "endless", "settings" })
        foreach (var fault in new[] { "cut mid-record", "200 MB", "garbage", "a link to an endless stream" })
            data.Add(kind, fault);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_file_is_logged_kept_aside_and_play_goes_on_from_the_defaults(string kind, string fault)
    {
        using var world = new TestWorld().ExpectErrors();
        var k = Of(kind);
        k.Write();
        var whole = File.ReadAllBytes(k.Path);
        File.Delete(k.Path);
        switch (fault)
        {
            case "cut mid-record":
                File.WriteAllBytes(k.Path, whole[..(whole.Length * 2 / 3)]);
                break;
            case "200 MB":
                // A whole file of ours with 200 MB behind it (sparse: the disk holds almost none of it).
                using (var f = new FileStream(k.Path, FileMode.CreateNew))
                {
                    f.Write(whole);
                    f.SetLength(200L * 1024 * 1024);
                }
                break;
            case "garbage":
                File.WriteAllBytes(k.Path, [0x00, 0xFF, 0x7B, 0x13, 0x37, 0x22, 0x80]);
                break;
            case "a link to an endless stream":
                // Says it is empty, then never ends: only a read that stops at the bound comes back.
                File.CreateSymbolicLink(k.Path, "/dev/zero");
                break;
        }
        var stated = new FileInfo(k.Path).Length;
        k.Restart();

        Assert.False(k.HoldsWrite());
        var error = Assert.Single(world.Errors);
        Assert.Contains(k.Named, error);
        Assert.Contains(k.Path, error);
        Assert.Contains("kept aside", error);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(k.Path)!, Path.GetFileName(k.Path) + ".broken-*"));
        Assert.Contains(aside, error);
        if (fault == "a link to an endless stream") Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
        else Assert.Equal(stated, new FileInfo(aside).Length);

        // Play goes on: the next write is the file's again, and a restart reads it.
        k.Write();
        k.Restart();
        Assert.True(k.HoldsWrite());
        Assert.Single(world.Errors);
    }
}
