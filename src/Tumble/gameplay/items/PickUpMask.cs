namespace Tumble;

/// <summary>
/// Which items each level has given away: the save's list of masks by level index. A short list (an old or
/// damaged save) is filled up with zeros before it is written to, so no pick-up is lost on an index past its end.
/// </summary>
public static class PickUpMask
{
    public static int Of(int levelIndex)
    {
        var list = Game.CurGameData.PickUpItem;
        return levelIndex >= 0 && levelIndex < list.Count ? list[levelIndex] : 0;
    }

    public static void Add(int levelIndex, int bits)
    {
        if (levelIndex < 0) return;
        var list = Game.CurGameData.PickUpItem;
        while (list.Count <= levelIndex) list.Add(0);
        list[levelIndex] |= bits;
    }
}
