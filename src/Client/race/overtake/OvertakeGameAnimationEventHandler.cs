using Pitwall.Engine;

namespace Pitwall.Client.Race.Overtake;

/// <summary>Sits on the overtake's animated object and passes the animation's two marks on to the dialog.</summary>
public class OvertakeGameAnimationEventHandler : Component
{
    public OvertakeDialogBox? m_OvertakeDialogBox;

    public void OnResultShown()
    {
        if (m_OvertakeDialogBox != null)
            m_OvertakeDialogBox.OnResultShown();
    }

    public void OnContinueFinished()
    {
        if (m_OvertakeDialogBox != null)
            m_OvertakeDialogBox.StartTimer();
    }
}
