using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Meta.Dialogs;

/// <summary>The parts the system dialogs share: a card with a title, a line of text and a row of buttons.</summary>
public static class MetaDialogViews
{
    public static RectTransform Card(RectTransform content) => content.Add(Views.Card("Card", Theme.DialogWidth));

    public static ThemeLabel Title(RectTransform card, string text = "") => Label(card, "Title", text, Theme.HeadingSize, Theme.Text, bold: true);

    public static ThemeLabel Body(RectTransform card, string text = "") => Label(card, "Text", text, Theme.BodySize, Theme.TextSecondary);

    public static ThemeLabel Label(RectTransform card, string name, string text, float size, Pitwall.Engine.Color colour, bool bold = false)
    {
        RectTransform rt = card.Add(Views.Label(name, text, size, colour, bold));
        return rt.GameObject.GetComponent<ThemeLabel>()!;
    }

    /// <summary>The dialog's close button, made once and closing it.</summary>
    public static ActionButton CloseButton(UIDialogBox dialog, Pitwall.Engine.GameObject root)
    {
        if (dialog.m_CloseButtons.Count == 0)
            dialog.m_CloseButtons.Add(ActionButton.Create(root, "CloseButton"));
        return dialog.m_CloseButtons[0];
    }

    public static void Buttons(RectTransform card, params RectTransform[] buttons)
    {
        card.Add(Views.Gap(Theme.Space1));
        card.Add(Views.ButtonRow(buttons));
    }
}
