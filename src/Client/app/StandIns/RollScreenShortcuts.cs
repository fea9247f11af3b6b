using Pitwall.Client.UI;

/// <summary>
/// Where the roll screen's chat, perfect-laps and gifts shortcuts lead: the chat opens with a back button, the
/// perfect-laps information its dialog, the gifts their popup where one is loaded.
/// </summary>
public static class RollScreenShortcuts
{
    public static void OpenTeamChat() => ChatScreen.ShowWithBackButton();

    public static void ShowPerfectLaps() => UIManager.instance?.dialogBoxManager?.GetDialog<PerfectLapsDialogBox>()?.Show();

    public static void ShowGifts()
    {
        if (UIManager.instance?.dialogBoxManager?.GetDialog("GiftPopup") is { } gifts)
            gifts.Show();
        else
            Pitwall.Engine.Log.Info("The gifts popup is not loaded (stand-in)");
    }
}
