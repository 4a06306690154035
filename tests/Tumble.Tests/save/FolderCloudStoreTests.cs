/*
 * Checks the two cloud stores against a real temporary directory. A folder store keeps each text
 * as one file named after its data name, and GetData hands the text, or null, to a callback before
 * it returns, so the tests read the answer on the next line with no waiting. SaveFolder supplies
 * the directory and gathers the logged errors, which is how a refusal or a failed write is told
 * apart from a quiet success.
 */
using Xunit;

namespace Tumble.Tests.save;

[Collection("Static")]
public class FolderCloudStoreTests
{
    [Fact]
    public void A_stored_text_survives_a_new_store_and_a_missing_one_answers_null_at_once()
    {
        // Must exist before a store made without a path is used, since that store's file is
        // expected under this folder's cloud directory.
        using var folder = new SaveFolder();
        new FolderCloudStore().SetData("Tumble", "00AB");

        var answers = new List<string?>();
        var store = new FolderCloudStore();
        store.GetData("Tumble", answers.Add);
        store.GetData("Other", answers.Add);

        Assert.Equal(["00AB", null], answers);
        Assert.Equal("00AB", File.ReadAllText(Path.Combine(folder.Root, "cloud", "Tumble")));
        Assert.Empty(folder.Errors);
    }

    [Fact]
    public void The_given_folder_is_the_one_written_names_may_hold_underscores_and_dashes_and_a_folder_that_cannot_be_made_fails_logged()
    {
        using var folder = new SaveFolder();
        var given = Path.Combine(folder.Root, "elsewhere", "cloud copy");
        var store = new FolderCloudStore(given);

        Assert.True(store.TrySetData("Tumble_save-2.bak", "C0FFEE"));
        string? answer = null;
        store.GetData("Tumble_save-2.bak", t => answer = t);

        Assert.Equal("C0FFEE", answer);
        // Listing the whole root also proves that the missing parent folders were made and that no
        // temporary file stayed behind.
        Assert.Equal([Path.Combine(given, "Tumble_save-2.bak")], Directory.GetFiles(folder.Root, "*", SearchOption.AllDirectories));
        Assert.Empty(folder.Errors);

        // A folder that sits under a plain file cannot be made: the write reports false and says why, nothing is read.
        File.WriteAllText(Path.Combine(folder.Root, "plain"), "x");
        var blocked = new FolderCloudStore(Path.Combine(folder.Root, "plain", "cloud"));
        Assert.False(blocked.TrySetData("Tumble", "AA"));
        blocked.SetData("Tumble", "AA");
        // Starting from a text that is not null shows that the callback really ran with null.
        string? none = "unset";
        blocked.GetData("Tumble", t => none = t);
        Assert.Null(none);
        // Said once for the folder, however often it is tried.
        Assert.Single(folder.Errors, e => e.Contains("nothing can be written to the folder", StringComparison.Ordinal) && e.Contains("plain", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("")]
    [InlineData("..")]
    [InlineData(".hidden")]
    [InlineData("C:x")]
    [InlineData("name with space")]
    public void A_data_name_that_is_not_a_plain_file_name_is_refused(string dataName)
    {
        using var folder = new SaveFolder();
        // Two levels deep, so that a name such as "../escape" would still land under the root,
        // where the file listing below would find it.
        var store = new FolderCloudStore(Path.Combine(folder.Root, "inner", "cloud"));
        store.SetData(dataName, "AA");

        var calls = 0;
        string? answer = "unset";
        store.GetData(dataName, t => { calls++; answer = t; });

        Assert.Equal(1, calls);
        Assert.Null(answer);
        Assert.Empty(Directory.GetFiles(folder.Root, "*", SearchOption.AllDirectories));
        // One error comes from the refused write and one from the refused read.
        Assert.Equal(2, folder.Errors.Count);
        Assert.All(folder.Errors, e => Assert.Contains("refused", e));
    }

    [Fact]
    public void A_data_name_too_long_for_a_file_is_refused()
    {
        using var folder = new SaveFolder();
        // 300 characters is over the 255 that common file systems allow for one name.
        new FolderCloudStore().SetData(new string('a', 300), "AA");

        Assert.Contains("refused", Assert.Single(folder.Errors));
    }

    [Fact]
    public void The_unavailable_store_answers_null_before_returning_and_keeps_nothing()
    {
        var store = UnavailableCloudStore.Instance;
        store.SetData("Tumble", "AA");
        string? answer = "unset";

        store.GetData("Tumble", t => answer = t);

        Assert.Null(answer);
    }
}
