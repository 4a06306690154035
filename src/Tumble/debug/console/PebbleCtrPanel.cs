/*
 * Keeps a grid of control buttons in step with the configs announced through the AddOneCtr event.
 * Setup has to run first: it stores the cell size, picks the parent for the buttons and starts
 * listening, after which an event carrying a CtrConfig leads to AddOne. That method reuses the
 * button whose config has the same name, or clones one from the layout, and binds the config to
 * it. Release ends the listening.
 */
using System.Numerics;
using Tumble;
using Tumble.Engine;

namespace Pebble;

/// <summary>The canvas console's control panel: one button per control, two per row, in the order they came.</summary>
public sealed class PebbleCtrPanel : Behaviour
{
    public const string ButtonLayout = "ui/PebbleCtrBtn";

    public readonly List<PebbleCtrBtn> m_Buttons = new();
    private Transform? m_Content;
    private Vector2 m_Cell;
    /// <summary>
    /// Held in a field so that AddEvent and RemoveEvent are given the same delegate instance.
    /// </summary>
    private readonly Action<object[]> m_OnAdd;

    public PebbleCtrPanel()
    {
        m_OnAdd = args =>
        {
            if (args.Length > 0 && args[0] is CtrConfig config) AddOne(config);
        };
    }

    public void Setup(Vector2 cell)
    {
        m_Cell = cell;
        m_Content = ChildPath.Go(Transform, "Content")?.Transform ?? Transform;
        EventMgr.AddEvent(nameof(Enum_Event.AddOneCtr), m_OnAdd);
    }

    protected override void OnDestroy() => Release();

    /// <summary>Stops listening; the console calls it too, since a panel under the hidden log never wakes and so is never told it is destroyed.</summary>
    internal void Release() => EventMgr.RemoveEvent(nameof(Enum_Event.AddOneCtr), m_OnAdd);

    public PebbleCtrBtn? Find(string name) => m_Buttons.FirstOrDefault(b => b.Config?.m_Name == name);

    public void AddOne(CtrConfig config)
    {
        var button = Find(config.m_Name);
        if (button is null)
        {
            var go = GameUtil.Clone(TemplateLibrary.Get(ButtonLayout), m_Content, "Ctr_" + config.m_Name, isStretchUI: false, scale: 1,
                useOrignal: false, clean: false, active: true, scaleFromCopy: true, absent: false);
            button = go?.GetComponent<PebbleCtrBtn>();
            if (button is null)
            {
                Log.Error("console: control button layout " + ButtonLayout + " not found or without its component");
                return;
            }
            if (go!.RectTransform is { } rt)
            {
                // The count before this button joins the list is its slot: with 80 × 80 cells,
                // slot 3 is column 1, row 1, at (84, -84), as y runs down from the top-left
                // anchor.
                int i = m_Buttons.Count;
                rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
                rt.SizeDelta = m_Cell - new Vector2(8, 8);
                rt.AnchoredPosition = new Vector2(4 + (i % 2) * m_Cell.X, -4 - (i / 2) * m_Cell.Y);
            }
            m_Buttons.Add(button);
        }
        button.Bind(config);
    }
}
