/*
 * Builds the account-link row in code: a wrapping text that takes the spare width, and a button of
 * fixed width. Build makes the parts, attaches the row to the parent, then creates the widget
 * around them and wires the press. It does not read whether the account is linked, so the
 * invitation shows until Setup or CheckFacebookLink runs.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

public partial class UIFacebookLinkWidget
{
    public const int LINK_TEXT = 9071032;
    public const int LINK_LABEL = 9071033;
    public const int LINKED_TEXT = 9071039;
    private const float BUTTON_WIDTH = 220;

    /// <summary>A row under a parent: the invitation to link, then the link button, whose presses reach the widget.</summary>
    public static UIFacebookLinkWidget Build(RectTransform parent, GameObject logic)
    {
        var row = new RectTransform("FacebookLink");
        row.With(new HorizontalLayoutGroup
        {
            Spacing = Theme.Space2,
            ChildAlignment = TextAnchor.MiddleLeft,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
        });
        row.With(new LayoutElement { MinHeight = Theme.MinTapTarget });
        RectTransform text = row.Add(Views.Label("Text", UIText.Get(LINK_TEXT), Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft));
        text.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        text.GameObject.GetComponent<ThemeLabel>()!.WordWrap = true;
        UILocaliseLabel words = text.With(new UILocaliseLabel { ID = new LocId(LINK_TEXT) });
        ActionButton link = ActionButton.Create(logic, "LinkFacebookButton", UIText.Get(LINK_LABEL));
        // Its label greys once linked, when the button can no longer act.
        RectTransform button = row.Add(Views.StudioButton("Link", Theme.Secondary, link, Theme.MinTapTarget));
        LayoutElement layout = button.GameObject.GetComponent<LayoutElement>()!;
        // With no flexible share and equal minimum and preferred widths, the button holds 220 and
        // the text wraps beside it.
        layout.FlexibleWidth = 0;
        layout.PreferredWidth = BUTTON_WIDTH;
        layout.MinWidth = BUTTON_WIDTH;
        parent.Add(row);
        // The button is handed over before Wire runs, since Wire would otherwise look for one on
        // the row or add a new one. Wire acts once, so the later call from CheckFacebookLink adds
        // no second listener.
        UIFacebookLinkWidget widget = row.With(new UIFacebookLinkWidget { m_LinkFacebookButton = link, m_Words = words });
        widget.Wire();
        return widget;
    }
}
