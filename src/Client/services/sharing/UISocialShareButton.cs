using Pitwall.Engine;

namespace Pitwall.Client.Services.Sharing;

/// <summary>Turns a button into one that shares a picture of the screen, hiding itself from the picture unless told not to.</summary>
public class UISocialShareButton : Component
{
    public ActionButton? m_ShareButton;
    public bool m_HideShareButton = true;

    protected override void Start() => m_ShareButton?.SetListener(OnShareButton);

    public void OnShareButton() => KRVShareUtility.ShareScreenshot(m_HideShareButton ? m_ShareButton : null);
}
