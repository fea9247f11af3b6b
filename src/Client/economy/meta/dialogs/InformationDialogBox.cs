/*
 * Builds a dialog with a title, a body and one close button, whose two main texts come from ids
 * the subclass supplies. BuildView makes the button, BuildLook binds it to a card with empty
 * labels, and the open callback fills them in.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Meta.Dialogs;

/// <summary>A plain information dialog: a title, a text and a close button, from the ids its kind gives.</summary>
public abstract class InformationDialogBox : UIDialogBox, IDialogLook
{
    protected abstract int TitleText { get; }

    protected abstract int BodyText { get; }

    public override void BuildView(GameObject root) => MetaDialogViews.CloseButton(this, root);

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = MetaDialogViews.Card(content);
        ThemeLabel title = MetaDialogViews.Title(card);
        ThemeLabel body = MetaDialogViews.Body(card);
        ActionButton close = m_CloseButtons[0];
        MetaDialogViews.Buttons(card, Views.Button("Close", Theme.Primary, close));
        visual.SetCard(card);
        // The subclass's ids are read at each opening, in the language then in use.
        visual.OnOpen(() =>
        {
            title.Text = UIText.Get(TitleText);
            body.Text = UIText.Get(BodyText);
            close.Label = UIText.Get(LocId.Ok.v);
        });
    }
}
