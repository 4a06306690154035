using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>The boss level's tile: locked until the level is reached, then white with its picture and label in red.</summary>
public class UILSBossConfig : BaseUIConfig
{
    public static readonly Color BossRed = new(1, 0, 0, 1);

    public List<Graphic> imagesBai = new();
    public Graphic? Level;
    public Text? Chapter;
    /// <summary>The padlock, shown by the tile's layout until the level is reached.</summary>
    public Graphic? Lock;
    public int ChapterIndex = -1;
    public bool bLock = true;

    public virtual void Init(int chapterIndex)
    {
        ChapterIndex = chapterIndex;
        if (Reached < ChapterIndex)
        {
            bLock = true;
            return;
        }
        foreach (var g in imagesBai)
            if (g.IsAlive()) g.color = Color.White;
        bLock = false;
        if (Lock.IsAlive()) Lock!.GameObject.SetActive(false);
        if (Level.IsAlive()) Level!.color = BossRed;
        if (Chapter.IsAlive()) Chapter!.color = BossRed;
    }
}
