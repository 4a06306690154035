using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Connects start-up's seams to the game's real parts: the tables are loaded by <see cref="TblConfig"/> from the
/// bundle "table" through the bundle manager and texts are localised (built-in resources are read from the
/// package data folder by default).
/// It sits on the first scene before the application root (the bundle manager registers itself the same way),
/// and gives the seams back when its scene goes, so a later scene or test starts from the defaults.
/// </summary>
public sealed class StartupWiring : Behaviour
{
    private IStartupTables? m_PreviousTables;
    private ITableSource? m_PreviousSource;
    private Func<string, string>? m_PreviousLocalize;

    protected override void Awake()
    {
        m_PreviousTables = GameApp.Tables;
        m_PreviousSource = TblLoader.Instance.Source;
        m_PreviousLocalize = GameApp.Localize;
        TblLoader.Instance.Source = new BundleTableSource();
        GameApp.Tables ??= TblConfig.Instance;
        GameApp.Localize = VexLocalizeEx.Localize;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GameApp.Tables, TblConfig.Instance)) GameApp.Tables = m_PreviousTables;
        if (TblLoader.Instance.Source is BundleTableSource) TblLoader.Instance.Source = m_PreviousSource;
        if (GameApp.Localize == (Func<string, string>)VexLocalizeEx.Localize && m_PreviousLocalize is not null) GameApp.Localize = m_PreviousLocalize;
    }
}
