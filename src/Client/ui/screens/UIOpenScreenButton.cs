using Pitwall.Engine;

namespace Pitwall.Client.UI.Screens;

/// <summary>A button that opens a screen by name, pushing the current one on the back stack.</summary>
public class UIOpenScreenButton : UIButtonOpener
{
    public string m_GoToScreen = "";

    public override void OnButtonClicked()
    {
        if (!string.IsNullOrEmpty(m_GoToScreen))
            UIManager.instance?.ChangeScreen(m_GoToScreen, true);
    }
}
