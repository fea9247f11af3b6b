
namespace Pitwall.Client.Application.Shell;

/// <summary>The dialogs the backend services and the data objects open: the busy overlay, confirmations, reload and update.</summary>
public interface IClientDialogs
{
    /// <summary>Shows the busy overlay; false shows its no-connection form.</summary>
    void ShowBusyOverlay(bool hasConnection);

    void HideBusyOverlay();

    /// <summary>Shows a confirmation dialog of text ids (or literal texts).</summary>
    void ShowConfirmation(ConfirmationRequest request);

    /// <summary>Shows a dialog whose button reloads the game.</summary>
    void ShowReloadDialog(Action onContinue);

    /// <summary>Shows the update-required dialog in a mode (0 version, 2 maintenance).</summary>
    void ShowUpdateRequired(int mode);
}
