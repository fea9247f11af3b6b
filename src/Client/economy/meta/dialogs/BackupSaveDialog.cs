/*
 * Lists sign-in providers, one row each with a link and an unlink button. BuildLook makes the rows
 * through Row, which also collects their labels and buttons in two lists; the open callback walks
 * those lists to fill in the texts. Show prepares the Facebook and Google widgets and hides the
 * Apple row. BuildView has to run first, since BuildLook takes the close button at index 0.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Meta.Dialogs;

using AuthProvider = AuthProvider;

/// <summary>Backs the account up by linking a social sign-in, one row per provider the game offers here.</summary>
public class BackupSaveDialog : UIDialogBox, IDialogLook
{
    public const int TITLE_TEXT = 9051021;
    public const int BODY_TEXT = 9051022;
    public const int LINK_TEXT = 9051023;
    public const int UNLINK_TEXT = 9051024;
    public const int GOOGLE_NAME = 9051025;
    public const int FACEBOOK_NAME = 9051026;
    public const int APPLE_NAME = 9051027;

    public UILinkAccountWidget? m_LinkGoogleWidget;
    public UILinkAccountWidget? m_LinkAppleWidget;
    public UILinkAccountWidget? m_LinkFacebookWidget;

    public override void BuildView(GameObject root) => MetaDialogViews.CloseButton(this, root);

    public override void Show()
    {
        // The widgets are null until BuildLook has run, and these calls are then skipped.
        m_LinkFacebookWidget?.Setup(AuthProvider.Facebook);
        m_LinkGoogleWidget?.Setup(AuthProvider.Google);
        m_LinkGoogleWidget?.GameObject.SetActive(true);
        // The Apple row is built like the others but hidden at each opening, and it gets no Setup
        // call here.
        m_LinkAppleWidget?.GameObject.SetActive(false);
        base.Show();
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = MetaDialogViews.Card(content);
        ThemeLabel title = MetaDialogViews.Title(card);
        ThemeLabel body = MetaDialogViews.Body(card);
        var labels = new List<(ThemeLabel Label, int Text)>();
        var buttons = new List<ActionButton>();
        m_LinkGoogleWidget = Row(card, "Google", GOOGLE_NAME, labels, buttons);
        m_LinkFacebookWidget = Row(card, "Facebook", FACEBOOK_NAME, labels, buttons);
        m_LinkAppleWidget = Row(card, "Apple", APPLE_NAME, labels, buttons);
        ActionButton close = m_CloseButtons[0];
        MetaDialogViews.Buttons(card, Views.Button("Close", Theme.Secondary, close));
        visual.SetCard(card);
        // Texts are looked up on opening and not while building, so a language change in between
        // is picked up.
        visual.OnOpen(() =>
        {
            title.Text = UIText.Get(TITLE_TEXT);
            body.Text = UIText.Get(BODY_TEXT);
            close.Label = UIText.Get(LocId.Close.v);
            foreach ((ThemeLabel label, int text) in labels)
                label.Text = UIText.Get(text);
            // Row adds link before unlink, so even positions are link buttons and odd ones unlink:
            // three rows give 0, 2, 4 and 1, 3, 5. Adding a button to the list elsewhere would
            // shift this pairing.
            for (int i = 0; i < buttons.Count; i++)
                buttons[i].Label = UIText.Get(i % 2 == 0 ? LINK_TEXT : UNLINK_TEXT);
        });
    }

    private static UILinkAccountWidget Row(RectTransform card, string name, int providerName, List<(ThemeLabel, int)> labels, List<ActionButton> buttons)
    {
        RectTransform row = card.Add(SeasonViews.Row(name, Theme.ButtonHeight));
        RectTransform label = row.Add(Views.Label("Name", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft));
        // The name takes the spare width and pushes both buttons to the end of the row.
        label.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        labels.Add((label.GameObject.GetComponent<ThemeLabel>()!, providerName));
        var widget = row.GameObject.AddComponent(new UILinkAccountWidget());
        // The logic buttons live on their own child object; the visible buttons added below are
        // bound to them.
        GameObject logic = new("Buttons", row.GameObject);
        widget.m_LinkButton = ActionButton.Create(logic, "LinkButton");
        widget.m_UnlinkButton = ActionButton.Create(logic, "UnlinkButton");
        buttons.Add(widget.m_LinkButton);
        buttons.Add(widget.m_UnlinkButton);
        foreach ((ActionButton button, Theme.ButtonStyle style) in new[] { (widget.m_LinkButton, Theme.Primary), (widget.m_UnlinkButton, Theme.Secondary) })
        {
            RectTransform visualButton = row.Add(Views.Button(button.Name, style, button));
            LayoutElement layout = visualButton.GetComponent<LayoutElement>()!;
            // A fixed width without stretching keeps the buttons of all rows in line.
            layout.FlexibleWidth = 0;
            layout.PreferredWidth = 280;
        }
        // Called once both buttons of the widget have been assigned.
        widget.Wire();
        return widget;
    }
}
