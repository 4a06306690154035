using System.Globalization;
using Tumble.Engine;
using Tumble.Engine.Animation;
using Tumble.Engine.UI;

/// <summary>
/// The counter and hint mark of one item button of the in-level window: "x" and the count (nothing at zero, when
/// the offer badge "AdGo" shows instead), the glowing "HintBackGround" with the animator's "Hint" flag, and the
/// little pop of the counter when an item arrives. Children are looked up by name when first needed.
/// </summary>
public sealed class UIItemHint : Behaviour
{
    public const string HintParameter = "Hint";
    public const string AddItemTrigger = "AddItem";

    public string itemName = "";
    public Text? Number;
    public GameObject? AdGo;
    public Animator? itemAnimator;
    public GameObject? HintBackGround;
    public bool itemHint;
    public int itemCount;

    private Text? NumberText => Number ??= UIUtil.FindChild<Text>(Transform, "Number");
    private GameObject? AdBadge => AdGo ??= UIUtil.FindChild(Transform, "AdGo")?.GameObject;
    private GameObject? HintGlow => HintBackGround ??= UIUtil.FindChild(Transform, "HintBackGround")?.GameObject;

    public Animator? ItemAnimator => itemAnimator.IsAlive() ? itemAnimator : itemAnimator = GameObject.GetComponentInChildren<Animator>(includeInactive: true);

    public int ItemCount
    {
        get => itemCount;
        set
        {
            itemCount = value;
            var number = NumberText;
            if (number.IsAlive()) number!.text = value > 0 ? "x" + value.ToString(CultureInfo.InvariantCulture) : "";
            var badge = AdBadge;
            if (badge.IsAlive()) badge!.SetActive(value == 0);
        }
    }

    public bool ItemHint
    {
        get => itemHint;
        set
        {
            if (value == itemHint) return;
            itemHint = value;
            var glow = HintGlow;
            if (glow.IsAlive()) glow!.SetActive(value);
            ApplyHint();
        }
    }

    /// <summary>The counter's pop when a picked-up item reaches the button.</summary>
    public void ShowAddItem()
    {
        var animator = NumberText.IsAlive() ? NumberText!.GameObject.GetComponent<Animator>() : null;
        if (animator.IsAlive()) animator!.SetTrigger(AddItemTrigger);
    }

    // An animator that was switched off forgets nothing, but one that was built inactive never saw the flag.
    protected override void OnEnable() => ApplyHint();

    private void ApplyHint()
    {
        var animator = ItemAnimator;
        if (animator.IsAlive()) animator!.SetBool(HintParameter, itemHint);
    }
}
