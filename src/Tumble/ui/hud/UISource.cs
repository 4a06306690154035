using Tumble.Engine;

/// <summary>
/// The star tally of the in-level window: four rows of at least nine icons — thousands, hundreds, tens and units —
/// where a row shows as many icons as its digit. It starts empty.
/// </summary>
public sealed class UISource : Behaviour
{
    public const int IconsPerRow = 9;

    public List<GameObject> listStar1000 = new();
    public List<GameObject> listStar100 = new();
    public List<GameObject> listStar10 = new();
    public List<GameObject> listStar = new();
    public int curStarNumber;

    public int CurStarNumber
    {
        get => curStarNumber;
        set => curStarNumber = value;
    }

    protected override void Awake()
    {
        foreach (var row in Rows())
            foreach (var icon in row)
                if (icon.IsAlive()) icon.SetActive(false);
        curStarNumber = 0;
    }

    /// <summary>Shows the digits of <see cref="curStarNumber"/>; a count above 9999 fills the thousands row.</summary>
    public void Refresh()
    {
        int n = curStarNumber;
        Show(listStar1000, n / 1000);
        Show(listStar100, n % 1000 / 100);
        Show(listStar10, n % 100 / 10);
        Show(listStar, n % 10);
    }

    private static void Show(List<GameObject> row, int digit)
    {
        for (int i = 1; i <= IconsPerRow && i <= row.Count; i++)
        {
            var icon = row[i - 1];
            if (icon.IsAlive()) icon.SetActive(digit >= i);
        }
    }

    private IEnumerable<List<GameObject>> Rows()
    {
        yield return listStar1000;
        yield return listStar100;
        yield return listStar10;
        yield return listStar;
    }
}
