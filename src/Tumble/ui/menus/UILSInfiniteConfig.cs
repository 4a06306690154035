namespace Tumble;

/// <summary>The endless chapter's tile: always stands for the last level of the list, otherwise a boss tile.</summary>
public sealed class UILSInfiniteConfig : UILSBossConfig
{
    /// <summary>The number of levels, set by the level select before it calls <see cref="Init"/>.</summary>
    public int levelCount;

    public override void Init(int chapterIndex) => base.Init(levelCount - 1);
}
