using Pitwall.Engine;

namespace Pitwall.Client.UI.Screens;

/// <summary>A component that answers the button on its own object while it is enabled.</summary>
public abstract class UIButtonOpener : Component
{
    public ActionButton? m_Button;

    protected override void Awake() => m_Button ??= GetComponent<ActionButton>();

    protected override void OnEnable() => m_Button?.SetListener(OnButtonClicked);

    protected override void OnDisable() => m_Button?.RemoveAllListeners();

    protected override void OnDestroy() => m_Button?.RemoveAllListeners();

    public abstract void OnButtonClicked();
}
