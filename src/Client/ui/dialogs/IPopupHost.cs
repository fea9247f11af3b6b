namespace Pitwall.Client.UI.Dialogs;

/// <summary>What the start-up popup queue asks of the session and the dialogs.</summary>
public interface IPopupHost
{
    /// <summary>The reason of the player's team warning, or null when there is none.</summary>
    Enum? TeamWarningReason { get; }

    /// <summary>Drops the team warning from the player's data without waiting for the backend.</summary>
    void DropTeamWarning();

    /// <summary>Opens a popup of a kind; null when its dialog or its data is gone.</summary>
    UIDialogBox? OpenPopup(PopupNotificationQueue.NotificationType type);
}
