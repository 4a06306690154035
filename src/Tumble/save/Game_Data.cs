using ProtoBuf;

namespace Tumble;

/// <summary>
/// The player's progress: the highest level index reached, the items held, the items already picked up in each
/// level, and the copy counter that decides between the local file and the cloud copy. Stored as one
/// protocol-buffers message (tags 1 to 6, proto2 rules: zeros of scalars left out, repeated fields unpacked).
/// The lives of the current level are reached through here too but are never stored.
/// </summary>
[ProtoContract]
public sealed partial class Game_Data
{
    /// <summary>The lists are indexed by level index, so this many levels can keep per-level data.</summary>
    public const int LevelSlots = 100;

    /// <summary>
    /// The most entries a list may hold: one per level, with ten times the room of today's format for levels to
    /// come. A record with more is not a save this game wrote.
    /// </summary>
    public const int MaxListEntries = LevelSlots * 10;

    /// <summary>
    /// The largest save file taken: well above the largest record within the bounds (about 22 000 bytes, every
    /// entry a ten-byte negative varint) and far above any real one (a few hundred bytes). Anything larger is
    /// refused unread.
    /// </summary>
    public const int MaxSaveBytes = 64 * 1024;

    [ProtoMember(1)] private int _chapterIndex;
    [ProtoMember(2)] private List<int> chapterBestTime = [];
    [ProtoMember(3)] private int tryCount;
    [ProtoMember(4)] private int speedDownItemCount;
    [ProtoMember(5)] private int passLevelItemCount;
    [ProtoMember(6)] private List<int> pickUpItem = [];

    private static int life = 3;

    /// <summary>The highest level index reached.</summary>
    public int ChapterIndex { get => _chapterIndex; set => _chapterIndex = value; }

    /// <summary>One value per level index.</summary>
    public List<int> ChapterBestTime { get => chapterBestTime; set => chapterBestTime = value ?? []; }

    /// <summary>Grows by one each time a cloud copy is offered at start-up; the higher count wins.</summary>
    public int TryCount { get => tryCount; set => tryCount = value; }

    public int SpeedDownItemCount { get => speedDownItemCount; set => speedDownItemCount = value; }

    public int PassLevelItemCount { get => passLevelItemCount; set => passLevelItemCount = value; }

    /// <summary>Per level index, one bit per unique item already picked up there.</summary>
    public List<int> PickUpItem { get => pickUpItem; set => pickUpItem = value ?? []; }

    /// <summary>The sum of <see cref="ChapterBestTime"/>, held to the int range (stored values are not trusted to fit).</summary>
    public int TotalBestTime
    {
        get
        {
            long sum = 0;
            foreach (var t in chapterBestTime) sum += t;
            return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        }
    }

    /// <summary>Lives left in the current level, for this run only; never below 0.</summary>
    public static int Life
    {
        get => life;
        set => life = value < 0 ? 0 : value;
    }

    /// <summary>
    /// Gives a new record its lists of zeros and writes it (through the logged path: a folder that cannot be
    /// written does not stop the start-up). A record read from a file or the cloud keeps whatever lists it holds,
    /// even short ones, and is not written here. While the start-up still waits for the cloud store, the write
    /// waits too.
    /// </summary>
    public void Init()
    {
        if (!FillLists()) return;
        if (s_startup is { } startup) startup.SaveAfterAnswer = true;
        else TrySave("");
    }

    /// <summary>Fills empty lists with zeros; true when the pick-up list was empty (a new record, to be written).</summary>
    private bool FillLists()
    {
        if (chapterBestTime.Count == 0)
            chapterBestTime.AddRange(Enumerable.Repeat(0, LevelSlots));
        if (pickUpItem.Count != 0) return false;
        pickUpItem.AddRange(Enumerable.Repeat(0, LevelSlots));
        return true;
    }
}
