/*
 * Registers itself as GameApp's display on waking, then turns each reported rate into a bar and a
 * localized percentage on a LoadingScreen.
 */
using Tumble;
using Tumble.Engine;

namespace Brindle;

/// <summary>The update window of start-up: "更新中..." while bundles arrive, "初始化..." while the tables load.</summary>
public sealed class UIGameUpdate : Behaviour, IStartupDisplay
{
    private LoadingScreen? m_Text;

    protected override void Awake()
    {
        m_Text = GetComponent<LoadingScreen>() ?? GameObject.AddComponent<LoadingScreen>();
        GameApp.Display = this;
        m_Text.Show(0, "");
    }

    protected override void OnDestroy()
    {
        // Clears the slot only while it holds this window, so a display registered later stays.
        if (GameApp.Display == this) GameApp.Display = null;
    }

    public void RefreshUpdatePro(float rate) => m_Text?.Show(rate, ProgressText.Update(rate, GameApp.Localize));

    public void RefreshInitPro(float rate) => m_Text?.Show(rate, ProgressText.Init(rate, GameApp.Localize));

    public void Hide() => m_Text?.Hide();

    /// <summary>
    /// Empties the bar, and brings the screen back even after Hide.
    /// </summary>
    public void ShowStopped(string message) => m_Text?.Show(0, message);
}
