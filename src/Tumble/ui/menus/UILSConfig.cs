using System.Globalization;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>
/// A normal level's tile: passed tiles take the pass colour, the current one is drawn in plain white (it stands
/// out), locked ones are dimmed and show a padlock instead of their number. A passed tile's grey images take
/// their pass colour too: the tile was white while it was current, and would otherwise stay so.
/// </summary>
public sealed class UILSConfig : BaseUIConfig
{
    public Color ImageBaiLockColor = Color.White;
    public Color ImageHuiLockColor = Color.White;
    public Color ImageBaiPassColor = Color.White;
    public Color ImageHuiPassColor = Color.White;
    public List<Graphic> imagesBai = new();
    public List<Graphic> imagesHui = new();
    public Graphic? Level;
    public Text? Chapter;
    public Graphic? Lock;
    public int ChapterIndex = -1;
    public LevelState state;

    public void Refresh(int chapterIndex)
    {
        ChapterIndex = chapterIndex;
        RefreshColor();
    }

    public void RefreshColor()
    {
        int reached = Reached;
        state = ChapterIndex == reached ? LevelState.CURRENT : ChapterIndex < reached ? LevelState.PASS : LevelState.LOCKED;
        if (Chapter.IsAlive()) Chapter!.text = (ChapterIndex + 1).ToString(CultureInfo.InvariantCulture);
        bool locked = state == LevelState.LOCKED;
        if (Lock.IsAlive()) Lock!.GameObject.SetActive(locked);
        if (Chapter.IsAlive()) Chapter!.GameObject.SetActive(!locked);
        switch (state)
        {
            case LevelState.PASS:
                Tint(imagesBai, ImageBaiPassColor);
                Tint(imagesHui, ImageHuiPassColor);
                if (Level.IsAlive()) Level!.color = ImageBaiPassColor;
                if (Chapter.IsAlive()) Chapter!.color = ImageBaiPassColor;
                break;
            case LevelState.CURRENT:
                if (Level.IsAlive()) Level!.color = Color.White;
                Tint(imagesBai, Color.White);
                Tint(imagesHui, Color.White);
                break;
            default:
                Tint(imagesBai, ImageBaiLockColor);
                if (Level.IsAlive()) Level!.color = ImageBaiLockColor;
                Tint(imagesHui, ImageHuiLockColor);
                break;
        }
    }

    private static void Tint(List<Graphic> graphics, Color color)
    {
        foreach (var g in graphics)
            if (g.IsAlive()) g.color = color;
    }
}
