using Pitwall.Engine;

namespace Pitwall.Client.UI.Screens;

/// <summary>A button that opens a dialog by its object name, closing the open dialogs first unless told not to.</summary>
public class UIOpenDialogBox : UIButtonOpener
{
    public string m_DialogBoxName = "";
    public bool m_CloseOtherDialogs = true;

    public override void OnButtonClicked()
    {
        UIDialogBoxManager? dialogs = UIManager.instance?.dialogBoxManager;
        if (m_CloseOtherDialogs)
            dialogs?.CloseAll();
        if (string.IsNullOrEmpty(m_DialogBoxName))
            return;
        UIDialogBox? dialog = dialogs?.GetDialog(m_DialogBoxName);
        if (dialog != null)
            dialog.Show();
        else
            Log.Warning("Dialog Box " + m_DialogBoxName + " not found, add it to the list in the Dialog Boxes scene", "UI");
    }
}
