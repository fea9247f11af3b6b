using Pitwall.Client.UI;
using Pitwall.Engine;

/// <summary>A button that opens a screen by name, pushing the current one on the back stack.</summary>
public class UIOpenScreenButton : Component
{
    public string m_GoToScreen = "";
    public ActionButton? m_Button;

    protected override void Awake() => m_Button ??= GetComponent<ActionButton>();

    protected override void OnEnable() => m_Button?.SetListener(OnButtonClicked);

    protected override void OnDisable() => m_Button?.RemoveAllListeners();

    protected override void OnDestroy() => m_Button?.RemoveAllListeners();

    public void OnButtonClicked()
    {
        if (!string.IsNullOrEmpty(m_GoToScreen))
            UIManager.instance?.ChangeScreen(m_GoToScreen, true);
    }
}
