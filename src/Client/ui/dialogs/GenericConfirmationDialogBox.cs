
/*
 * Fills one reusable dialog with texts and up to two callbacks, then opens it through the base
 * class. The show methods store labels and actions, decide whether cancelling is possible, and end
 * in ShowButtons, which updates the buttons, raises Filled and activates the dialog. A button
 * press hides the dialog, clears both actions and then runs the chosen one. BuildView must run
 * before OnCreate, which attaches the listeners to the buttons it made.
 */
namespace Pitwall.Client.UI.Dialogs;

/// <summary>The two-button dialog used for confirmations and messages across the client.</summary>
public class GenericConfirmationDialogBox : UIDialogBox
{
    public string m_Title = "";
    public string m_Text = "";
    public ActionButton? m_ContinueButton;
    public string m_Confirmlabel = "";
    public ActionButton? m_CancelButton;
    public string m_CancelLabel = "";
    private Action? m_OnConfirm;
    private Action? m_OnCancel;
    private bool m_CanCancel;

    public bool canCancel => m_CanCancel;

    /// <summary>Raised after a show filled the texts (the drawn card listens).</summary>
    public event Action? Filled;

    public override void BuildView(Pitwall.Engine.GameObject root)
    {
        m_CancelButton ??= ActionButton.Create(root, "CancelButton");
        m_ContinueButton ??= ActionButton.Create(root, "ContinueButton");
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_ContinueButton?.SetListener(OnContinueButton);
        m_CancelButton?.SetListener(OnCancelButton);
    }

    /// <summary>Shows localised texts; the ids are in the order cancel, confirm, text, title.</summary>
    public void Show(Action? cancelAction, LocId cancelTextId, Action? confirmAction, LocId confirmTextId, LocId textId, LocId titleId)
    {
        m_Text = UIText.Get(textId);
        m_Title = UIText.Get(titleId);
        m_CancelLabel = UIText.Get(cancelTextId);
        m_Confirmlabel = UIText.Get(confirmTextId);
        m_OnCancel = cancelAction;
        m_OnConfirm = confirmAction;
        // A label or an action is enough to allow cancelling: id 0 with a null action gives false,
        // id 0 with an action gives a cancel button with an empty label.
        m_CanCancel = cancelTextId.v != 0 || cancelAction != null;
        Pitwall.Engine.Log.Info("can cancel " + m_CanCancel, "Dialogs");
        ShowButtons();
    }

    /// <summary>Shows plain texts; a null text leaves its label as it was.</summary>
    public void Show(Action? cancelAction, string? cancel, Action? confirmAction, string? confirm, string? text, string? title)
    {
        // Since null keeps the previous value, a text from an earlier show stays unless the caller
        // passes "" to clear it.
        if (text != null)
            m_Text = text;
        if (title != null)
            m_Title = title;
        if (cancel != null)
            m_CancelLabel = cancel;
        if (confirm != null)
            m_Confirmlabel = confirm;
        m_OnCancel = cancelAction;
        m_OnConfirm = confirmAction;
        m_CanCancel = cancelAction != null || !string.IsNullOrEmpty(cancel);
        ShowButtons();
    }

    /// <summary>As the localised show, but the confirm button shows a reward's icon and an amount.</summary>
    public void ShowWithSign(Action? cancelAction, LocId cancelTextId, Action? confirmAction, int amount, LocId textId, LocId titleId, int rewardType)
    {
        m_Text = UIText.Get(textId);
        m_Title = UIText.Get(titleId);
        m_CancelLabel = UIText.Get(cancelTextId);
        // The invariant culture keeps the amount's format independent of the device's regional
        // settings.
        m_Confirmlabel = UIConstants.GetIconForReward(rewardType) + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        m_OnCancel = cancelAction;
        m_OnConfirm = confirmAction;
        m_CanCancel = cancelTextId.v != 0 || cancelAction != null;
        ShowButtons();
    }

    public void OnContinueButton()
    {
        // Copied and cleared before the call, so a callback that shows this same dialog again
        // keeps its new actions and stays open.
        Action? confirm = m_OnConfirm;
        Hide();
        m_OnConfirm = null;
        m_OnCancel = null;
        confirm?.Invoke();
    }

    public void OnCancelButton()
    {
        if (!m_CanCancel)
            return;
        Action? cancel = m_OnCancel;
        Hide();
        m_OnConfirm = null;
        m_OnCancel = null;
        cancel?.Invoke();
    }

    private void ShowButtons()
    {
        if (m_CancelButton != null)
        {
            m_CancelButton.Label = m_CancelLabel;
            m_CancelButton.SetShown(m_CanCancel);
        }
        if (m_ContinueButton != null)
        {
            m_ContinueButton.Label = m_Confirmlabel;
            // Without a confirm action the button still appears when cancelling is impossible, so
            // at least one button can close the dialog.
            m_ContinueButton.SetShown(m_OnConfirm != null || !m_CanCancel);
        }
        // Raised before the base show, so listeners have handled the new texts when the dialog
        // becomes active.
        Filled?.Invoke();
        base.Show();
    }
}
