using System.Globalization;
using System.Text;
using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

/// <summary>
/// The statistics window (from the level select): a chart of attempts and best time per level and a table of
/// each level's attempts, deaths, wins, best time and time played, a page of levels at a time, opening on the page
/// of the furthest level reached; totals over every level above. With nothing played yet it says so over empty axes.
/// The arrows and Page Up / Page Down turn the pages, Esc closes.
/// </summary>
public sealed class UIStats : SingleWindow<UIStats>, IKeyboardWindow
{
    public const int PageSize = 10;
    public const string TotalsText = "尝试 {0} · 死亡 {1} · 过关 {2} · 游戏时间 {3}";
    public const string PageText = "关卡 {0}–{1} / {2}";

    public StatsPlot? Plot;
    public StatsTable? Table;
    public Text? Totals;
    public Text? PageLabel;
    public GameObject? EmptyNote;
    public GameObject? PrevButton;
    public GameObject? NextButton;
    public GameObject? CloseButton;

    private List<LevelStatsRow> _rows = [];
    private GameObject?[] _nav = [];

    public IReadOnlyList<GameObject?> NavTargets => _nav;

    /// <summary>Focus opens on the next-page button, so Enter turns pages; Esc or Close leaves.</summary>
    public int DefaultFocus => 1;

    public IReadOnlyList<LevelStatsRow> Rows => _rows;
    public int Page { get; private set; }
    public int PageCount => Math.Max(1, (_rows.Count + PageSize - 1) / PageSize);

    public static void Open() => ShowOrWarn("statistics");

    protected override void Awake()
    {
        base.Awake();
        Plot = UIUtil.FindChild<StatsPlot>(Transform, "Plot");
        Table = UIUtil.FindChild<StatsTable>(Transform, "Table");
        Totals = UIUtil.FindChild<Text>(Transform, "Totals");
        PageLabel = UIUtil.FindChild<Text>(Transform, "PageLabel");
        EmptyNote = UIUtil.FindChild(Transform, "EmptyNote")?.GameObject;
        PrevButton = UIUtil.FindChild(Transform, "PrevButton")?.GameObject;
        NextButton = UIUtil.FindChild(Transform, "NextButton")?.GameObject;
        CloseButton = UIUtil.FindChild(Transform, "CloseButton")?.GameObject;
        WindowButtons.Bind(PrevButton, _ => Turn(-1));
        WindowButtons.Bind(NextButton, _ => Turn(1));
        WindowButtons.Bind(CloseButton, _ => Hide());
        _nav = [PrevButton, NextButton, CloseButton];
    }

    public override void OnShow()
    {
        _rows = Game.HasInstance ? LevelStatsRow.OfGame(Game.Instance, LevelStatistics.Current) : [];
        int reached = Math.Clamp(Game.CurGameData.ChapterIndex, 0, Math.Max(0, _rows.Count - 1));
        Page = reached / PageSize;
        int attempts = 0, deaths = 0, wins = 0;
        double played = 0;
        foreach (var r in _rows)
        {
            attempts += r.Record.Attempts;
            deaths += r.Record.Deaths;
            wins += r.Record.Wins;
            played += r.Record.PlayedSeconds;
        }
        if (Totals.IsAlive())
            Totals!.text = string.Format(CultureInfo.InvariantCulture, CompositeFormat.Parse(UIText.Localize(TotalsText)), attempts, deaths, wins, LevelStatsRow.Clock(played));
        if (EmptyNote.IsAlive()) EmptyNote!.SetActive(attempts == 0);
        ShowPage();
        Log.Info($"statistics shown: {attempts} attempts over {_rows.Count(r => r.Record.Attempts > 0)} of {_rows.Count} levels, page {Page + 1} of {PageCount}");
    }

    public void Turn(int pages)
    {
        int next = Math.Clamp(Page + pages, 0, PageCount - 1);
        if (next == Page) return;
        Page = next;
        ShowPage();
    }

    private void ShowPage()
    {
        var page = _rows.Skip(Page * PageSize).Take(PageSize).ToList();
        Plot?.SetRows(page);
        Table?.SetRows(page);
        if (PageLabel.IsAlive())
        {
            PageLabel!.text = page.Count == 0 ? ""
                : string.Format(CultureInfo.InvariantCulture, CompositeFormat.Parse(UIText.Localize(PageText)), page[0].Number, page[^1].Number, _rows.Count);
        }
        Dim(PrevButton, Page > 0);
        Dim(NextButton, Page < PageCount - 1);
    }

    /// <summary>A page button at the end of the pages stays in place, faded, so the row does not jump.</summary>
    private static void Dim(GameObject? button, bool usable)
    {
        if (!button.IsAlive()) return;
        var group = button!.GetComponent<CanvasGroup>();
        if (group is not null) group.alpha = usable ? 1 : 0.35f;
    }

    public bool OnKeys()
    {
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.PageDown) || Input.GetPadButtonDown(PadButton.DPadRight)) Turn(1);
        else if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.PageUp) || Input.GetPadButtonDown(PadButton.DPadLeft)) Turn(-1);
        else return false;
        return true;
    }

    public void OnBackKey() => Hide();
}
