using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Brindle;

/// <summary>
/// The privacy consent: the window that asks for it and the keeper of the answer ("PrivacyState": 0 not
/// answered, 1 accepted, −1 refused). On a simplified-Chinese device the consent counts as given for the run
/// and nothing is stored. Declining quits; the policy page opens in the system browser.
/// </summary>
public sealed class PrivacyConfirm : SingleWindow<PrivacyConfirm>, IKeyboardWindow
{
    public const string StateKey = "PrivacyState";
    public const string NeedConsentTip = "阅读并同意下面的隐私政策，方可进入游戏";
    /// <summary>The stored setting that overrides <see cref="policyHost"/>.</summary>
    public const string PolicyHostKey = "PRIVACY_POLICY_HOST";
    public const string PolicyPath = "/Privacy/";
    public const string PolicyPageChinese = "index-m.html";
    public const string PolicyPageEnglish = "index-m_en.html";

    /// <summary>The policy site (scheme and host); a designer value, overridden by the stored setting.</summary>
    public string policyHost = "https://privacy.brindle.games";

    public Transform? m_PrivacyPolicy;
    public Toggle? m_Toggle;
    public int m_PrivacyState;
    public GameObject? OKButton;
    public GameObject? CancelButton;
    public GameObject? LinkButton;

    private GameObject?[] _nav = [];

    public IReadOnlyList<GameObject?> NavTargets => _nav;

    protected override void Awake()
    {
        base.Awake();
        OKButton = UIUtil.FindChild(Transform, "OK")?.GameObject;
        CancelButton = UIUtil.FindChild(Transform, "Cancel")?.GameObject;
        LinkButton = UIUtil.FindChild(Transform, "Link")?.GameObject;
        WindowButtons.Bind(OKButton, _ => OnClickOK());
        WindowButtons.Bind(CancelButton, _ => OnClickCancel());
        WindowButtons.Bind(LinkButton, _ => OnClickLink());
        _nav = [OKButton, LinkButton, CancelButton];
    }

    private static PrivacyConfirm? Live => HasInstance ? Instance : null;

    public static void InitState(Transform? privacyPolicy) => Live?.DoInitState(privacyPolicy);

    public static void RefreshState() => Live?.DoRefreshState();

    public static bool PrivacyPass() => Live?.DoPrivacyPass() ?? false;

    public static bool ChineseSimplified() =>
        VexLocalize.LanguageSystem2VexLocalize(SystemLanguage.Current) == VexLocalize.Language.zh_CN;

    private void DoInitState(Transform? privacyPolicy)
    {
        m_PrivacyPolicy = privacyPolicy;
        if (privacyPolicy is null) return;
        privacyPolicy.GameObject.SetActive(false);
        var link = privacyPolicy.Find("Link");
        if (link is not null) WindowButtons.Bind(link.GameObject, _ => OnClickLink());
        m_Toggle = privacyPolicy.Find("Privacy")?.GameObject.GetComponent<Toggle>();
        m_Toggle?.onValueChanged.AddListener(OnToggleChange);
    }

    private void DoRefreshState()
    {
        m_PrivacyState = Settings.GetInt(StateKey, 0);
        if (ChineseSimplified()) m_PrivacyState = 1;
        if (m_Toggle.IsAlive()) m_Toggle!.SetIsOnWithoutNotify(m_PrivacyState == 1);
        if (m_PrivacyState != 0) return;
        Log.Info("privacy window shown");
        Show();
    }

    private bool DoPrivacyPass()
    {
        if (m_PrivacyState == 1) return true;
        Game.Windows.ShowTip(UIText.Localize(NeedConsentTip));
        return false;
    }

    public void SetState(bool state)
    {
        m_PrivacyState = state ? 1 : -1;
        if (m_Toggle.IsAlive()) m_Toggle!.SetIsOnWithoutNotify(state);
        Settings.SetInt(StateKey, m_PrivacyState);
    }

    public void OnToggleChange(bool state) => SetState(state);

    public void OnClickOK()
    {
        SetState(true);
        Hide();
    }

    public void OnClickCancel()
    {
        Log.Info("privacy policy declined: quitting");
        Application.Quit();
    }

    public void OnClickLink() => Application.OpenUrl(PolicyUrl(VexLocalize.Instance.m_Language));

    /// <summary>The policy page for a language: the Chinese page for both Chinese languages, the English one otherwise.</summary>
    public string PolicyUrl(VexLocalize.Language language)
    {
        var host = Settings.GetString(PolicyHostKey, "");
        if (string.IsNullOrWhiteSpace(host)) host = policyHost;
        var page = language == VexLocalize.Language.en ? PolicyPageEnglish : PolicyPageChinese;
        return host.TrimEnd('/') + PolicyPath + page;
    }

    /// <summary>Esc on the consent window is the same as declining: the game cannot go on without an answer.</summary>
    public void OnBackKey() => OnClickCancel();
}
