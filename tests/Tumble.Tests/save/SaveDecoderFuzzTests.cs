/*
 * Throws a large number of damaged saves at the decoder and checks that it answers each one with a
 * record or an error, never an exception. Inputs are either pure random bytes or valid seeds
 * altered by Mutate. At a fixed interval CheckStartUpOn also writes the input as the save file,
 * loads it as the game does and compares the outcome with what the decoder said. Final counts
 * guard against a run that met hardly any valid or hardly any broken input.
 */
using Xunit;
using Xunit.Abstractions;

namespace Tumble.Tests.save;

[Collection("Static")]
public class SaveDecoderFuzzTests(ITestOutputHelper output)
{
    private const int Inputs = 100_000;
    /// <summary>One input in this many also goes through the whole start-up, to check the broken-file rule.</summary>
    private const int FileRuleEvery = 500;

    [Fact]
    public void Random_and_mutated_saves_never_throw_and_broken_ones_are_kept_aside()
    {
        // The fixed seed repeats the same inputs on each run with the same generator, so a failure
        // can be reproduced.
        var random = new Random(20_261_223);
        // The last seed adds shapes the encoder does not write: a packed list, a group, unknown
        // length-delimited and fixed32 fields, and a written-out zero.
        byte[][] seeds =
        [
            SaveBytes.FirstRun,
            SaveBytes.FullRecord(chapter: 42, tries: 9, seed: 2).Encode(),
            SaveBytes.Record(chapter: 3, best: [7], tries: 2, speedDown: -1, passLevel: 4, pickUp: [5]).Encode(),
            Convert.FromHexString("1203010002530801547A0341424345010203040800"),
        ];
        using var folder = new SaveFolder();
        int decoded = 0, refused = 0, fileChecks = 0;

        for (var i = 0; i < Inputs; i++)
        {
            // One input in four is random; the rest start from one seed and may borrow bytes from
            // a second.
            var input = i % 4 == 0 ? RandomBytes(random) : Mutate(random, seeds[random.Next(seeds.Length)], seeds[random.Next(seeds.Length)]);

            // Nothing catches here, so an exception from the decoder fails the test by itself.
            var ok = Game_Data.TryDecode(input, out var record, out var error);

            if (ok) { decoded++; Assert.NotNull(record); }
            else { refused++; Assert.NotEmpty(error); }
            if (i % FileRuleEvery == 0)
            {
                CheckStartUpOn(folder, input, ok ? record : null);
                fileChecks++;
            }
        }

        output.WriteLine($"{decoded} decoded, {refused} refused, {fileChecks} start-ups checked");
        // Both outcomes must have been met often, or the inputs were not searching anything.
        Assert.True(decoded > Inputs / 10, $"{decoded} decoded");
        Assert.True(refused > Inputs / 10, $"{refused} refused");
        // 100,000 inputs at one in 500 make 200 start-ups.
        Assert.Equal(Inputs / FileRuleEvery, fileChecks);
    }

    private static void CheckStartUpOn(SaveFolder folder, byte[] input, Game_Data? decoded)
    {
        // The folder is shared by all checks, so files and errors of the previous one must go
        // first.
        folder.Clear();
        folder.WriteSave(input);

        Game_Data.LoadSaveFile();

        var current = Game.CurGameData;
        // Empty input decodes to a blank record, yet an empty save file counts as broken, hence
        // the length test.
        if (decoded is not null && input.Length > 0)
        {
            Assert.Empty(folder.BrokenFiles);
            Assert.Empty(folder.Errors);
            Assert.Equal(decoded.ChapterIndex, current.ChapterIndex);
            Assert.Equal(decoded.TryCount, current.TryCount);
            Assert.Equal(decoded.SpeedDownItemCount, current.SpeedDownItemCount);
            Assert.Equal(decoded.PassLevelItemCount, current.PassLevelItemCount);
            // A list missing from the save is filled with 100 zeros on loading.
            Assert.Equal(decoded.ChapterBestTime.Count > 0 ? decoded.ChapterBestTime : Enumerable.Repeat(0, 100), current.ChapterBestTime);
            Assert.Equal(decoded.PickUpItem.Count > 0 ? decoded.PickUpItem : Enumerable.Repeat(0, 100), current.PickUpItem);
            // Only a record without pick-ups is written at start-up; any other file is left as it was.
            Assert.Equal(decoded.PickUpItem.Count > 0 ? input : current.Encode(), folder.ReadSave());
        }
        else
        {
            var aside = Assert.Single(folder.BrokenFiles);
            // The broken file must be kept byte for byte, while a first-run save takes its place.
            Assert.Equal(input, File.ReadAllBytes(aside));
            Assert.Single(folder.Errors);
            SaveBytes.AssertFresh(current);
            Assert.Equal(SaveBytes.FirstRun, folder.ReadSave());
        }
    }

    private static byte[] RandomBytes(Random random)
    {
        // Lengths run from 0 to 47, so empty files are met too.
        var bytes = new byte[random.Next(0, 48)];
        random.NextBytes(bytes);
        return bytes;
    }

    private static byte[] Mutate(Random random, byte[] seed, byte[] other)
    {
        // Works on a copy, because the seeds are used again for later inputs.
        var bytes = new List<byte>(seed);
        var edits = random.Next(1, 4);
        for (var e = 0; e < edits; e++)
        {
            // The position may equal the count, which means the end. Inserting works there, but
            // flipping, replacing and removing need an existing byte, so their guards send that
            // roll to the default case.
            var at = random.Next(bytes.Count + 1);
            switch (random.Next(7))
            {
                case 0 when at < bytes.Count: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1 when at < bytes.Count: bytes[at] = (byte)random.Next(256); break;
                case 2: bytes.Insert(at, (byte)random.Next(256)); break;
                case 3 when at < bytes.Count: bytes.RemoveAt(at); break;
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                // Splices in 1 to 11 bytes of the other seed, or fewer when its end comes sooner.
                case 5:
                    var from = random.Next(other.Length);
                    bytes.InsertRange(at, other.Skip(from).Take(random.Next(1, 12)));
                    break;
                // Also taken on a roll of 6. 0x0B opens a group as field 1, and 0x12 announces a
                // length for field 2, so the bytes after them are read in a new way.
                default:
                    // Interesting values where they hurt most: lengths, wire types, continuation bits.
                    bytes.Insert(at, random.Next(4) switch { 0 => 0xFF, 1 => 0x80, 2 => 0x0B, _ => 0x12 });
                    break;
            }
        }
        return [.. bytes];
    }
}
