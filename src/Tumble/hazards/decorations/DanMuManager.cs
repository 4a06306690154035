using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The comments that cross the top of the screen after repeated deaths. They come in a fixed cycle counting
/// down from the third (the second once the pass-level guide has been seen), then the first again.
/// </summary>
public sealed class DanMuManager : Behaviour
{
    private static DanMuManager? s_current;

    public static DanMuManager? Current => s_current.IsAlive() ? s_current : null;

    public TopDanmu?[] topDanmus = [];
    public int curIndex;

    protected override void Awake()
    {
        s_current = this;
        Game.ShowRandomComment = ShowRandom;
    }

    protected override void OnDestroy()
    {
        if (s_current != this) return;
        s_current = null;
        Game.ShowRandomComment = null;
    }

    public void ShowRandom()
    {
        if (TopDanmu.IsPlaying || topDanmus.Length == 0) return;
        if (curIndex < 0) curIndex = Settings.GetInt("GuideItemPassLevel", 0) == 0 ? 2 : 1;
        // A level with fewer comments than the cycle expects shows the last one it has.
        curIndex = Math.Min(curIndex, topDanmus.Length - 1);
        var current = TopDanmu.Current;
        if (current.IsAlive()) current!.GameObject.SetActive(false);
        var next = topDanmus[curIndex];
        curIndex--;
        if (next.IsAlive()) next!.GameObject.SetActive(true);
    }
}
