using System.Reflection;
using Tumble.Engine;

namespace Brindle;

/// <summary>
/// The one component through which the game reaches the device's native services: the maker's SDK (cloud
/// key-value storage, store review), the screen-recording state, the leaderboard service and the safe area.
/// Its sub-services are created by lifecycle hooks (operations tagged with <see cref="SDKMgrAttr"/>) that it
/// collects once and dispatches itself: creation, first frame, return to the foreground, every frame, removal.
/// The native side answers through the public <c>VexSDK2Game_*</c> operations, each taking one text.
/// </summary>
public partial class SDKMgr : Tumble.SingletonComponent<SDKMgr>
{
    /// <summary>One registered hook.</summary>
    public sealed class AttrData(SDKMgrAttr attr, Action method)
    {
        public SDKMgrAttr attr { get; } = attr;
        public Action method { get; } = method;
    }

    private readonly List<AttrData> m_SDKMgr_AttrData = new();
    private readonly List<AttrData> m_SDKMgr_AttrData_EveryFrame = new();
    private bool m_HooksCollected;

    /// <summary>The hooks of every type but <see cref="SDKMgrAttr.Type.EVERY_FRAME"/>, in dispatch order.</summary>
    public IReadOnlyList<AttrData> Hooks => m_SDKMgr_AttrData;

    public IReadOnlyList<AttrData> EveryFrameHooks => m_SDKMgr_AttrData_EveryFrame;

    protected override void Awake()
    {
        base.Awake();
        // A duplicate stays unregistered and must not build a second set of services.
        if (m_instance != this) return;
        CollectHooks();
        Application.FocusChanged += OnFocusChanged;
        Dispatch(SDKMgrAttr.Type.ON_CREATE);
    }

    protected override void Start()
    {
        if (m_instance == this) Dispatch(SDKMgrAttr.Type.ON_FIRST_FRAME);
    }

    protected override void Update()
    {
        if (m_instance != this) return;
        foreach (var hook in m_SDKMgr_AttrData_EveryFrame) hook.method();
    }

    protected override void OnDestroy()
    {
        if (!m_HooksCollected) return;
        Application.FocusChanged -= OnFocusChanged;
        Dispatch(SDKMgrAttr.Type.ON_REMOVE);
    }

    private void OnFocusChanged(bool focus)
    {
        // Only the return counts: nothing runs when the application goes to the background.
        if (focus) Dispatch(SDKMgrAttr.Type.BACK_FROM_DESK);
    }

    private void Dispatch(SDKMgrAttr.Type type)
    {
        foreach (var hook in m_SDKMgr_AttrData)
            if (hook.attr.type == type) hook.method();
    }

    private void CollectHooks()
    {
        m_HooksCollected = true;
        var all = new List<AttrData>();
        // An overridden hook is one hook, run once through the most derived override.
        var seen = new HashSet<MethodInfo>();
        // Private operations of a base class are not listed on a derived type: walk the chain.
        for (var t = GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var attr = m.GetCustomAttributes<SDKMgrAttr>().FirstOrDefault();
                if (attr is null || !seen.Add(m.GetBaseDefinition())) continue;
                if (m.GetParameters().Length != 0 || m.ReturnType != typeof(void))
                {
                    Log.Error($"SDKMgr: the hook {t.Name}.{m.Name} must take no arguments and return nothing; left out");
                    continue;
                }
                all.Add(new AttrData(attr, m.CreateDelegate<Action>(this)));
            }
        }
        foreach (var hook in all.OrderBy(h => h.attr.type).ThenBy(h => h.attr.id))
            (hook.attr.type == SDKMgrAttr.Type.EVERY_FRAME ? m_SDKMgr_AttrData_EveryFrame : m_SDKMgr_AttrData).Add(hook);
    }
}
