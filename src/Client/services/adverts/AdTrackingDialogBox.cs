/*
 * Asks for one confirmation and runs one of two actions given to Show: the confirm action from the
 * button, or the closed action from any other Hide. Both are cleared before either runs, so one
 * opening gives at most one answer.
 */
using Pitwall.Engine.UI;

namespace Pitwall.Client.Services.Adverts;

/// <summary>The one-time notice about targeted adverts, shown before the first advert; its button goes on to the advert.</summary>
public class AdTrackingDialogBox : UIDialogBox, IDialogLook
{
    public const int TITLE_TEXT = 9044001;
    public const int BODY_TEXT = 9044002;
    public const int CONFIRM_TEXT = 9044003;

    public ActionButton? m_ConfirmButton;
    private Action? m_ConfirmAction;
    private Action? m_ClosedAction;

    /// <summary>
    /// Has to run before OnCreate and BuildLook, which use the button; one that is already assigned
    /// is kept.
    /// </summary>
    public override void BuildView(Pitwall.Engine.GameObject root) => m_ConfirmButton ??= ActionButton.Create(root, "ConfirmButton");

    public override void OnCreate()
    {
        base.OnCreate();
        m_ConfirmButton?.SetListener(OnConfirmButton);
    }

    /// <summary>Keeps the action and opens; a close by any other way (the back key) runs the closed action instead.</summary>
    public void Show(Action action, Action? closedOtherwise = null)
    {
        m_ConfirmAction = action;
        m_ClosedAction = closedOtherwise;
        base.Show();
    }

    public void OnConfirmButton()
    {
        Action? confirm = m_ConfirmAction;
        m_ConfirmAction = null;
        // Cleared before Hide, which would otherwise run the closed action for a confirmed notice
        // as well.
        m_ClosedAction = null;
        Hide();
        confirm?.Invoke();
    }

    public override void Hide()
    {
        // Taken out first and run last, so an action that opens the dialog again does not get its
        // new actions wiped by this close.
        Action? closed = m_ClosedAction;
        m_ConfirmAction = null;
        m_ClosedAction = null;
        base.Hide();
        closed?.Invoke();
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        card.Add(Views.Label("Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true));
        card.Add(Views.Label("Text", UIText.Get(BODY_TEXT), Theme.BodySize, Theme.TextSecondary));
        card.Add(Views.Gap(Theme.Space1));
        card.Add(Views.ButtonRow(Views.Button("Confirm", Theme.Primary, m_ConfirmButton!)));
        visual.SetCard(card);
        visual.OnOpen(() => m_ConfirmButton!.Label = UIText.Get(CONFIRM_TEXT));
    }
}
