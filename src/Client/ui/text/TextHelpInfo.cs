using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Text;

/// <summary>Set up when the help panel that lists it opens (fills in values, starts a countdown).</summary>
public class TextHelpInfoScript : Component
{
    public virtual void Setup()
    {
    }
}

/// <summary>
/// A small help panel opened and closed by a button or a toggle; with auto close, the next release of the pointer
/// anywhere after the opening tap closes it.
/// </summary>
public class TextHelpInfo : Component
{
    private Button? m_OpenButton;
    private Toggle? m_OpenToggle;
    private GameObject? m_OpenPanel;
    private TextHelpInfoScript?[] m_ScriptsToTrigger = [];
    private bool m_AutoClose = true;
    private bool mIsActive;
    private bool mJustOpened;
    private bool isSetup;
    private UIScreen? m_Screen;

    public Button? openButton { get => m_OpenButton; init => m_OpenButton = value; }

    public Toggle? openToggle { get => m_OpenToggle; init => m_OpenToggle = value; }

    /// <summary>The panel shown and hidden; the component's own object when not set.</summary>
    public GameObject? openPanel { get => m_OpenPanel; init => m_OpenPanel = value; }

    public TextHelpInfoScript?[] scriptsToTrigger { get => m_ScriptsToTrigger; init => m_ScriptsToTrigger = value ?? []; }

    public bool autoClose { get => m_AutoClose; set => m_AutoClose = value; }

    public bool isActive => mIsActive;

    private GameObject Panel => m_OpenPanel ?? GameObject;

    protected override void Awake()
    {
        RegisterTextHelpInfo();
        OnEnter();
    }

    public void OnEnter()
    {
        if (!isSetup)
        {
            m_OpenButton?.OnClick.AddListener(OnOpen);
            m_OpenToggle?.OnValueChanged.AddListener(OnOpenToggle);
            Panel.SetActive(mIsActive);
            isSetup = true;
        }
        if (m_OpenToggle != null)
            m_OpenToggle.IsOn = mIsActive;
    }

    public void OnOpen() => SetActive(!mIsActive);

    public void OnOpenToggle(bool value) => SetActive(value);

    public void SetActive(bool value)
    {
        mIsActive = value;
        Panel.SetActive(value);
        mJustOpened = value;
        if (!value)
            return;
        foreach (TextHelpInfoScript? script in m_ScriptsToTrigger)
            script?.Setup();
    }

    protected override void LateUpdate()
    {
        if (!m_AutoClose)
            return;
        if (!mJustOpened && Input.PointerUp)
            SetActive(false);
        mJustOpened = false;
    }

    /// <summary>Adds this help to its screen's list (once).</summary>
    public void RegisterTextHelpInfo()
    {
        m_Screen ??= GameObject.GetComponentInParent<UIScreen>();
        m_Screen?.RegisterTextHelpInfo(this);
    }

    public void UnRegisterTextHelpInfo()
    {
        (m_Screen ?? GameObject?.GetComponentInParent<UIScreen>())?.UnRegisterTextHelpInfo(this);
        m_Screen = null;
    }

    protected override void OnDestroy()
    {
        m_OpenButton?.OnClick.RemoveListener(OnOpen);
        m_OpenToggle?.OnValueChanged.RemoveListener(OnOpenToggle);
        UnRegisterTextHelpInfo();
    }
}
