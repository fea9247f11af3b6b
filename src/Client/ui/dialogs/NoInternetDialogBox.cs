
namespace Pitwall.Client.UI.Dialogs;

/// <summary>The no-connection dialog: its continue button hides it and runs the kept action once.</summary>
public class NoInternetDialogBox : UIDialogBox
{
    public ActionButton? m_ContinueButton;
    private Action? m_Action;

    public override void BuildView(Pitwall.Engine.GameObject root) => m_ContinueButton ??= ActionButton.Create(root, "ContinueButton");

    public override void OnCreate()
    {
        base.OnCreate();
        m_ContinueButton?.SetListener(OnContinue);
    }

    public void Show(Action? action)
    {
        m_Action = action;
        base.Show();
    }

    public void OnContinue()
    {
        Action? action = m_Action;
        m_Action = null;
        Hide();
        action?.Invoke();
    }
}
