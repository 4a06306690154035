/*
 * Proves that a local save is all or nothing. A first save fills the save file, its backup and the
 * cloud copy; then a second save is made to fail after every possible number of bytes, and all
 * three must still hold the first. CutOffStream, wrapped round the stream DoSave writes to, causes
 * the failure. A last run with just enough room must replace the save and backup and load again.
 */
using Xunit;

namespace Tumble.Tests.save;

[Collection("Static")]
public class InterruptedSaveTests
{
    [Fact]
    public void A_save_cut_short_at_any_byte_leaves_the_previous_save_whole()
    {
        var cloud = new FolderCloudStore();
        using var folder = new SaveFolder(cloud);
        var before = SaveBytes.FullRecord(chapter: 4, tries: 1);
        before.DoSave("");
        var beforeBytes = folder.ReadSave();
        var beforeCloud = CloudText(cloud);
        var after = SaveBytes.FullRecord(chapter: 5, tries: 2, seed: 3);
        var afterBytes = after.Encode();
        // If both records encoded alike, the comparisons in the loop could not notice an
        // overwritten save.
        Assert.NotEqual(beforeBytes, afterBytes);

        // Stops one short of the full length, so at least one byte is missing on each pass.
        for (var cut = 0; cut < afterBytes.Length; cut++)
        {
            // A for loop shares one variable between passes; the copy gives the lambda this pass's
            // own value.
            var limit = cut;
            Assert.Throws<IOException>(() => after.DoSave("", false, s => new CutOffStream(s, limit)));

            Assert.Equal(beforeBytes, folder.ReadSave());
            // The backup is replaced only by a save that was written and read back whole.
            Assert.Equal(beforeBytes, File.ReadAllBytes(folder.BackupPath));
            Assert.Empty(folder.StrayFiles);
            Assert.Equal(beforeCloud, CloudText(cloud));
        }

        // A limit equal to the length is the boundary where nothing is cut and the save must
        // succeed.
        after.DoSave("", false, s => new CutOffStream(s, afterBytes.Length));
        Assert.Equal(afterBytes, folder.ReadSave());
        Assert.Equal(afterBytes, File.ReadAllBytes(folder.BackupPath));
        Game_Data.LoadSaveFile();
        Assert.Equal(5, Game.CurGameData.ChapterIndex);
        Assert.Empty(folder.Errors);
    }

    /// <summary>
    /// Returns the right text only because the store calls back before GetData returns.
    /// </summary>
    private static string? CloudText(ICloudStore cloud)
    {
        string? text = null;
        cloud.GetData(Game_Data.CloudDataName, t => text = t);
        return text;
    }

    /// <summary>Lets a given number of bytes through, then fails as a full disk or a pulled cable would.</summary>
    private sealed class CutOffStream(Stream inner, int limit) : Stream
    {
        /// <summary>
        /// Counts over all writes, so the limit holds for the stream and not for a single call.
        /// </summary>
        private int _written;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With limit 10 and 8 bytes written, a write of 5 passes 2 on and then throws, leaving
            // a truncated file behind as a real failure can.
            var room = Math.Min(buffer.Length, limit - _written);
            inner.Write(buffer[..room]);
            _written += room;
            if (room < buffer.Length) throw new IOException($"cut off after {_written} bytes");
        }

        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
