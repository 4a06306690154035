/*
 * Exercises the process-wide `Settings` store against real files in a sandboxed data folder. A
 * typical test writes through `SetInt` or `SetString`, calls `Settings.Reload` so that the next
 * reads come from the file and not from memory, then compares what comes back. The fault tests
 * plant broken content, stale files or a blocked path first, and check both the values returned
 * and the files left in the folder. `world.Errors` holds the logged errors; a test that provokes
 * one has to declare it on the world beforehand.
 */
using System.Text;
using Xunit;

namespace Tumble.Engine.Tests.Storage;

/// <summary>The stored settings across restarts (<see cref="Settings.Reload"/>), interrupted writes and broken files.</summary>
[Collection("Static")]
public sealed class SettingsTests
{
    /// <summary>
    /// Matches by prefix because the end of a kept-aside name varies; callers get full paths.
    /// </summary>
    private static string[] Aside(string folder) =>
        Directory.GetFiles(folder, Settings.FileName + ".broken-*");

    [Fact]
    public void Values_survive_a_restart()
    {
        using var world = TestWorld.Sandboxed();
        Settings.SetInt("AudioMute_BGM", 1);
        Settings.SetInt("TEST_RES_UPDATE_CNT", -3);
        Settings.SetString("TEST_RES_UPDATE_URL", "http://127.0.0.1:8080/ResServer");
        Settings.SetString("quote", "say \"hi\"\n星星");
        Settings.SetInt("gone", 5);
        Settings.DeleteKey("gone");

        Settings.Reload();

        Assert.Equal(1, Settings.GetInt("AudioMute_BGM"));
        Assert.Equal(-3, Settings.GetInt("TEST_RES_UPDATE_CNT"));
        Assert.Equal("http://127.0.0.1:8080/ResServer", Settings.GetString("TEST_RES_UPDATE_URL"));
        Assert.Equal("say \"hi\"\n星星", Settings.GetString("quote"));
        Assert.False(Settings.HasKey("gone"));
        // The default 7 differs from the deleted 5 and from 0, so neither a leftover value nor an
        // ignored default could pass.
        Assert.Equal(7, Settings.GetInt("gone", 7));
        Assert.True(File.Exists(Path.Combine(AppPaths.PersistentDataPath, "settings.json")));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Reading_settings_every_frame_allocates_nothing_and_a_new_data_folder_is_still_followed()
    {
        using var world = TestWorld.Sandboxed();
        Settings.SetInt("n", 4);
        // These two reads come before the measurement so that first-call costs, such as compiling
        // the methods, are not counted.
        Settings.GetInt("n");
        Settings.GetString("s");
        long before = GC.GetAllocatedBytesForCurrentThread();
        int sum = 0;
        // Key "s" was never set, so its default "x" adds 1 to the stored 4: 100 × (4 + 1) = 500.
        for (int i = 0; i < 100; i++) sum += Settings.GetInt("n") + Settings.GetString("s", "x").Length;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(500, sum);

        using var other = new TempFolder();
        string old = AppPaths.PersistentDataPath;
        // There is no `Reload` here on purpose: changing the path alone must make the store switch
        // to the other folder.
        AppPaths.PersistentDataPath = other.Path;
        try
        {
            Assert.Equal(0, Settings.GetInt("n"));
            Settings.SetInt("n", 9);
            Assert.True(File.Exists(System.IO.Path.Combine(other.Path, Settings.FileName)));
        }
        finally { AppPaths.PersistentDataPath = old; }
        // The 9 went into the other folder's file, so coming back must give this folder's 4.
        Assert.Equal(4, Settings.GetInt("n"));
    }

    [Fact]
    public void A_value_set_to_what_it_holds_is_not_written_again_and_a_change_is()
    {
        using var world = TestWorld.Sandboxed();
        Settings.SetInt("n", 4);
        Settings.SetString("s", "text");
        // With the file gone, its reappearance is the sign that a write took place.
        File.Delete(Settings.FilePath);

        Settings.SetInt("n", 4);
        Settings.SetString("s", "text");
        Assert.False(File.Exists(Settings.FilePath));

        // The same number as a text, or the same text as a number, is a change of kind and is written.
        Settings.SetString("n", "4");
        Settings.Reload();
        Assert.Equal("4", Settings.GetString("n"));
        // Only "n" was changed since the file was deleted, so finding "s" shows that a write
        // stores the whole set of values.
        Assert.Equal("text", Settings.GetString("s"));
        Settings.SetInt("s", 0);
        Settings.Reload();
        // A stored 0 must be told apart from a missing or wrongly typed value, which would give 9.
        Assert.Equal(0, Settings.GetInt("s", 9));
    }

    [Fact]
    public void The_file_read_ahead_is_what_the_first_reader_gets()
    {
        using var world = TestWorld.Sandboxed();
        Settings.SetInt("PrivacyState", 1);
        Settings.Reload();
        // Must come after `Reload` and before the first read, so that the read below is the one
        // that takes the prepared content.
        Settings.ReadAhead();
        Assert.Equal(1, Settings.GetInt("PrivacyState"));
        // Taken once: a later restart reads the file again.
        File.WriteAllText(Settings.FilePath, "{ \"PrivacyState\": { \"i\": 2 } }");
        Settings.Reload();
        Assert.Equal(2, Settings.GetInt("PrivacyState"));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_key_read_as_the_other_kind_gives_the_default()
    {
        using var world = TestWorld.Sandboxed();
        Settings.SetInt("n", 4);
        Settings.SetString("s", "text");
        Settings.Reload();
        // The number is not turned into the text "4"; a mismatch of kind counts as no value, also
        // after loading from the file.
        Assert.Equal("fallback", Settings.GetString("n", "fallback"));
        Assert.Equal(9, Settings.GetInt("s", 9));
    }

    [Fact]
    public void A_write_cut_off_half_way_leaves_the_old_file_readable()
    {
        using var world = TestWorld.Sandboxed();
        Settings.SetInt("PrivacyState", 1);
        var before = File.ReadAllBytes(Settings.FilePath);

        // The same atomic path the settings use, with the power cut after half the new bytes.
        var next = Encoding.UTF8.GetBytes("{ \"PrivacyState\": { \"i\": 2 }, \"more\": { \"s\": \"xxxxxxxxxxxx\" } }");
        // The exception thrown inside the callback must reach the caller, and the target file must
        // not have been touched by then.
        Assert.Throws<IOException>(() => AtomicFile.Write(Settings.FilePath, s =>
        {
            s.Write(next, 0, next.Length / 2);
            s.Flush();
            throw new IOException("power cut");
        }));

        Assert.Equal(before, File.ReadAllBytes(Settings.FilePath));
        Settings.Reload();
        Assert.Equal(1, Settings.GetInt("PrivacyState"));
        // The settings file must be the only one left, so the failed write also has to remove its
        // temporary file.
        Assert.Equal([Settings.FilePath], Directory.GetFiles(AppPaths.PersistentDataPath));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_the_stored_file_keeps_the_last_good_values()
    {
        using var world = TestWorld.Sandboxed().ExpectError("nothing can be written to the folder");
        Settings.SetInt("PrivacyState", 1);
        // Something stands where the temporary file must go: the write cannot happen.
        var blocker = Path.Combine(AppPaths.PersistentDataPath, "." + Settings.FileName + "." + Environment.ProcessId + ".tmp");
        // A folder under that exact name keeps a file from being created there. The name has to
        // match the one the write builds, process id included; otherwise the write would succeed
        // and this test would fail.
        Directory.CreateDirectory(blocker);

        Settings.SetInt("PrivacyState", 2);

        Assert.Contains(world.Errors, e => e.Contains(Settings.FilePath));
        // Memory takes the new value even though the write failed; the file still holds 1, which
        // the reload below brings back.
        Assert.Equal(2, Settings.GetInt("PrivacyState"));
        Directory.Delete(blocker);
        Settings.Reload();
        Assert.Equal(1, Settings.GetInt("PrivacyState"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_does_not_disturb_loading_or_the_next_write()
    {
        using var world = TestWorld.Sandboxed();
        Settings.SetInt("GuideItemSpeedDown", 1);
        // Follows the temporary file's naming pattern with another number in place of the process
        // id. Its content is cut-off JSON, so loading it by mistake would log an error.
        var stale = Path.Combine(AppPaths.PersistentDataPath, "." + Settings.FileName + ".4242.tmp");
        File.WriteAllText(stale, "{ \"GuideItemSpeedDown\": { \"i\": ");

        Settings.Reload();
        Assert.Equal(1, Settings.GetInt("GuideItemSpeedDown"));
        // A different key makes this a real change, since setting an unchanged value writes
        // nothing.
        Settings.SetInt("GuideItemPassLevel", 1);
        Settings.Reload();
        Assert.Equal(1, Settings.GetInt("GuideItemPassLevel"));
        Assert.Empty(world.Errors);
    }

    /// <summary>A broken settings file, and whether the error can name a line in it.</summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"volume\": {\n    \"i\": 3") },
        { "not JSON", Encoding.UTF8.GetBytes("volume=3") },
        { "an array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "empty", [] },
        { "a value of the wrong shape", Encoding.UTF8.GetBytes("{ \"volume\": 3 }") },
        { "a number too large", Encoding.UTF8.GetBytes("{ \"volume\": { \"i\": 99999999999 } }") },
        { "invalid UTF-8", [.. Encoding.UTF8.GetBytes("{ \"name\": { \"s\": \""), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes("\" } }")] },
        { "binary garbage", [0x00, 0x13, 0x37, 0xFF, 0x80] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_logged_with_its_name_and_place_kept_aside_and_defaults_used(string fault, byte[] content)
    {
        using var world = TestWorld.Sandboxed().ExpectErrors();
        // The folder may not exist before the first write, and `File.WriteAllBytes` does not
        // create it.
        Directory.CreateDirectory(AppPaths.PersistentDataPath);
        File.WriteAllBytes(Settings.FilePath, content);
        Settings.Reload();

        // Each broken file must give the defaults. The oversized case, for example, holds
        // 99999999999, above the int limit of 2147483647, and gives 9 and not a truncated number.
        Assert.Equal(9, Settings.GetInt("volume", 9));
        Assert.Equal("dflt", Settings.GetString("name", "dflt"));

        // Two reads have been made by now, yet the broken file may be reported just once.
        var error = Assert.Single(world.Errors);
        Assert.Contains(Settings.FilePath, error);
        Assert.Contains("line", error);
        var aside = Assert.Single(Aside(AppPaths.PersistentDataPath));
        // The content must survive byte for byte, including the bytes that are not valid UTF-8.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(aside, error);
        // The broken file is moved away, not copied, so the next load does not meet it again. The
        // case name is passed as the failure message.
        Assert.False(File.Exists(Settings.FilePath), fault);

        // The store goes on working and the kept-aside file stays for recovery by hand.
        Settings.SetInt("volume", 4);
        Settings.Reload();
        Assert.Equal(4, Settings.GetInt("volume"));
        Assert.Single(Aside(AppPaths.PersistentDataPath));
        Assert.Single(world.Errors);
    }
}
