using Pitwall.Engine;

namespace Pitwall.Client.UI.Dialogs;

/// <summary>
/// The version gate's dialog: a newer version is needed (with the button to the store page) or the game is down
/// for maintenance. It is the only way on, so neither the back key nor a close button dismisses it.
/// </summary>
public class UpdateRequiredDialogBox : UIDialogBox
{
    public enum Mode
    {
        Version = 0,
        Maintenance = 2,
    }

    public ActionButton? m_GoToStoreButton;
    public string m_MessageLabel = "";
    public string m_HeaderLabel = "";
    private Mode m_Mode;

    public UpdateRequiredDialogBox()
    {
        // The gate stops the set-up behind it; letting the back key close it would leave a dead loading screen.
        m_CanBeClosedWithBackButton = false;
    }

    public Mode mode => m_Mode;

    /// <summary>Raised after a show filled the texts (the drawn card listens).</summary>
    public event Action? Filled;

    public override void BuildView(GameObject root) => m_GoToStoreButton ??= ActionButton.Create(root, "GoToStoreButton");

    public override void OnCreate()
    {
        base.OnCreate();
        m_GoToStoreButton?.SetListener(App.OpenAppStore);
    }

    public void Show(Mode mode)
    {
        m_Mode = mode;
        bool maintenance = mode == Mode.Maintenance;
        m_HeaderLabel = UIText.Get(maintenance ? LocId.MaintenanceHeader.v : LocId.UpdateRequiredHeader.v);
        m_MessageLabel = UIText.Get(maintenance ? LocId.MaintenanceMessage.v : LocId.UpdateRequiredMessage.v);
        if (m_GoToStoreButton != null)
        {
            m_GoToStoreButton.Label = UIText.Get(LocId.UpdateRequiredGoToStore.v);
            m_GoToStoreButton.SetShown(!maintenance);
        }
        Filled?.Invoke();
        base.Show();
    }

    /// <summary>Nothing closes the gate but a new start of the game.</summary>
    public override void OnCloseButton()
    {
    }
}
