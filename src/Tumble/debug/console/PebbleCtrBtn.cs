using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Pebble;

/// <summary>One control button of the canvas console's control panel.</summary>
public sealed class PebbleCtrBtn : Behaviour
{
    public Text? m_Text;
    public CtrConfig? Config { get; private set; }

    protected override void Awake()
    {
        m_Text ??= GameUtil.FindCo<Text>(Transform, "Text");
        Tumble.UIEventListener.Get(GameObject)!.onClick = _ => Config?.m_Callback?.Invoke(this);
    }

    public void Bind(CtrConfig config)
    {
        Config = config;
        Refresh();
    }

    /// <summary>Shows the config's name and colour (callbacks change the colour, then call this).</summary>
    public void Refresh()
    {
        if (Config is null || !m_Text.IsAlive()) return;
        m_Text!.text = Config.m_Name;
        m_Text.color = Config.m_Color;
    }

    public void SetColor(Color color)
    {
        if (Config is not null) Config.m_Color = color;
        Refresh();
    }
}
