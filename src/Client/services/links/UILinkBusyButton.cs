using Pitwall.Engine;

namespace Pitwall.Client.Services.Links;

/// <summary>
/// Keeps a share button off while an invite link is being made and shared, so a quick second tap shares nothing
/// and the button looks as busy as it is.
/// </summary>
public sealed class UILinkBusyButton : Component
{
    public ActionButton? m_Button;
    private bool m_Busy;

    public static bool LinkBusy => App.instance?.dynamicLinkManager.isProcessing ?? false;

    /// <summary>Follows the link maker with the given button; the component sits on the button's own object.</summary>
    public static UILinkBusyButton Follow(ActionButton button) => button.GameObject.AddComponent(new UILinkBusyButton { m_Button = button });

    protected override void Update()
    {
        bool busy = LinkBusy;
        if (busy == m_Busy || m_Button == null)
            return;
        m_Busy = busy;
        m_Button.Interactable = !busy;
    }
}
