using Pitwall.Engine;

namespace Pitwall.Client.Social.Gifts;

/// <summary>The send dialog's animation events: the choice has played (start the countdown), the outro has played (close).</summary>
public class UIGiftingAnimationCallback : Component
{
    public GiftingDialogBox? m_GiftingDialogBox;

    public void OnContinueFinished() => m_GiftingDialogBox?.StartTimer();

    public void CloseDialogBox() => m_GiftingDialogBox?.Hide();
}
