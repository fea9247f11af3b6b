
namespace Pitwall.Client.Race.Roll;

/// <summary>
/// Where the roll screen's chat, perfect-laps and gifts shortcuts lead: the chat opens with a back button, the
/// perfect-laps information its dialog, the gifts their popup.
/// </summary>
public static class RollScreenShortcuts
{
    public static void OpenTeamChat() => ChatScreen.ShowWithBackButton();

    public static void ShowPerfectLaps() => UIManager.instance?.dialogBoxManager?.GetDialog<PerfectLapsDialogBox>()?.Show();

    public static void ShowGifts() => UIManager.instance?.dialogBoxManager?.GetDialog<GiftPopup>()?.Show();
}
