/*
 * Builds the chat screen in code and leaves its widgets in fields that the rest of ChatScreen
 * works with. BuildView stacks four parts in one column between the navigation bars, and each part
 * comes from a method that fills its fields and returns its root. Button logic sits on one shared
 * object, separate from the drawn buttons. Message and suggestion rows are created here in fixed
 * numbers, so BuildView must run before code such as ShowTaggablePlayers uses them.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Chat;

public partial class ChatScreen
{
    /// <summary>
    /// Used as both preferred and minimum height, so the column does not squeeze the header when
    /// space is short.
    /// </summary>
    private const float HEADER_HEIGHT = 104;
    /// <summary>
    /// Height of the input row; the text field and the Send button are 8 less, 112.
    /// </summary>
    private const float INPUT_HEIGHT = 120;

    public override void BuildView(GameObject root)
    {
        RectTransform rootRt = root.GetComponent<RectTransform>()!;
        rootRt.With(new Image { Color = Theme.Background, RaycastTarget = false });
        // Holds the ActionButtons of the header and the input row; Views.Button draws each of them
        // elsewhere in the tree.
        GameObject logic = new("ButtonLogic", root);

        // The panel between the bars; its bottom is lifted above a keyboard.
        RectTransform panel = rootRt.Add(new RectTransform("ChatPanel")
        {
            Anchors = AnchorPreset.Stretch,
            Insets = new RectOffset(0, NavigationLooks.TOP_BAR_HEIGHT, 0, NavigationLooks.BOTTOM_BAR_HEIGHT),
        });
        m_ChatToMove = panel;
        // Children are given the full width, but height is not forced on them: the message list
        // asks for the spare height through its own FlexibleHeight.
        panel.With(new VerticalLayoutGroup
        {
            Padding = new RectOffset(Theme.ScreenPadding, Theme.Space3, Theme.ScreenPadding, Theme.Space3),
            Spacing = Theme.Space2,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        // The order of these calls is the order from top to bottom, which puts the tag suggestions
        // directly above the input they belong to.
        panel.Add(Header(logic));
        panel.Add(List());
        panel.Add(Suggestions());
        panel.Add(InputRow(logic));
    }

    /// <summary>
    /// Makes the row with the club and national toggles at one end and the online count at the
    /// other.
    /// </summary>
    private RectTransform Header(GameObject logic)
    {
        var header = new RectTransform("Header");
        HorizontalLayoutGroup row = header.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        header.With(new UIRtlOverride { ReverseScale = false, HorizontalLayout = row });
        header.With(new LayoutElement { PreferredHeight = HEADER_HEIGHT, MinHeight = HEADER_HEIGHT });

        (m_ClubToggle, m_ClubNotificationBadge, _) = Toggle(header, logic, "ClubToggle", CLUB_TEXT);
        // The argument tells the modes apart: false is the club team, true the national one.
        m_ClubToggle.SetListener(() => OnModeToggle(false));
        (m_NationalToggle, m_NationalNotificationBadge, m_NationalTeamContainer) = Toggle(header, logic, "NationalToggle", NATIONAL_TEXT);
        // The national toggle's container is kept in a field as well, so toggle and badge can be
        // handled as one object; the club's is discarded.
        m_NationalToggle.SetListener(() => OnModeToggle(true));

        var spacer = new RectTransform("Spacer");
        // The only flexible item in this row, so it takes the spare width and pushes the online
        // count to the far end.
        spacer.With(new LayoutElement { FlexibleWidth = 1 });
        header.Add(spacer);

        var online = new RectTransform("Online");
        online.With(new HorizontalLayoutGroup { Spacing = Theme.Space1, ChildAlignment = TextAnchor.MiddleRight, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        header.Add(online);
        var dot = new RectTransform("Dot");
        dot.With(new Image { Circle = true, Color = Theme.Positive, RaycastTarget = false });
        dot.With(new LayoutElement { PreferredWidth = 24, PreferredHeight = 24 });
        online.Add(dot);
        Label count = ChatViews.Text(online, "Count", Theme.BodySize, Theme.Text, bold: true, wrap: false);
        Label word = ChatViews.Text(online, "Word", Theme.CaptionSize, Theme.TextSecondary, wrap: false);
        word.Text = UIText.Get(ONLINE_TEXT);
        // The presence component is given only the number label; the word beside it is set once,
        // above.
        m_TeamPresence = online.With(new UITeamPresence { m_NumberText = count });
        return header;
    }

    /// <summary>
    /// Finds the drawn background of a toggle from its ActionButton, which is a separate logic
    /// object. Toggle fills it and ApplyToggle reads it.
    /// </summary>
    private readonly Dictionary<ActionButton, Image> m_ToggleImages = new();

    /// <summary>
    /// Makes one team toggle with its count badge, and returns the button, the badge and the box
    /// around both. The caller attaches the listener.
    /// </summary>
    private (ActionButton Button, UICountBadge Badge, GameObject Container) Toggle(RectTransform header, GameObject logic, string name, int text)
    {
        var box = new RectTransform(name + "Container");
        box.With(new LayoutElement { PreferredWidth = 280, PreferredHeight = Theme.MinTapTarget });
        header.Add(box);
        ActionButton button = ActionButton.Create(logic, name, UIText.Get(text));
        RectTransform drawn = box.Add(Views.Button(name, Theme.Secondary, button, Theme.MinTapTarget));
        // The drawn button stretches over the box and is left out of layout, so the box's own 280
        // width and tap-target height decide its size.
        drawn.Anchors = AnchorPreset.Stretch;
        drawn.Insets = new RectOffset(0);
        drawn.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        m_ToggleImages[button] = drawn.GameObject.GetComponent<Image>()!;
        // A child of the box rather than of the drawn button, fixed at 44 by 44 to the top right
        // corner.
        var badgeBox = new RectTransform("Badge") { Anchors = AnchorPreset.TopRight, Size = new Vector2(44, 44), AnchoredPosition = new Vector2(8, 8) };
        box.Add(badgeBox);
        badgeBox.With(new Image { Circle = true, Color = Theme.Negative, OutlineWidth = 4, OutlineColor = Theme.Background, RaycastTarget = false });
        RectTransform labelRt = badgeBox.Add(Views.Fill("Count"));
        Label label = labelRt.With(new Label { FontSize = Theme.SmallSize, Color = Theme.Text, Font = Fonts.CondensedBold, Alignment = TextAnchor.MiddleCenter, RichText = false });
        var badge = badgeBox.With(new UICountBadge { m_Label = label });
        // Starts hidden, so no empty red circle shows before there is a count.
        badgeBox.GameObject.SetActive(false);
        return (button, badge, box.GameObject);
    }

    /// <summary>
    /// Changes colours only, not the mode. A null toggle or one that Toggle did not make is
    /// ignored.
    /// </summary>
    private void ApplyToggle(ActionButton? toggle, bool on)
    {
        if (toggle == null)
            return;
        // The shown team's toggle is the lit one; tapping it again does nothing.
        if (m_ToggleImages.TryGetValue(toggle, out Image? image))
        {
            image.Color = on ? Theme.Accent : Theme.SurfaceRaised;
            image.OutlineColor = on ? Theme.Accent : Theme.Stroke;
        }
    }

    /// <summary>
    /// Makes the scrolling message area, its fixed set of rows and the text for an empty chat.
    /// </summary>
    private RectTransform List()
    {
        var list = new RectTransform("Messages");
        // Its height is what the column leaves: the rows inside never ask for more.
        list.With(new LayoutElement { FlexibleHeight = 1, MinHeight = 300, PreferredHeight = 300 });
        // Cuts off rows that are scrolled beyond the list's edges.
        list.With(new RectMask());
        var content = new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0) };
        content.With(new VerticalLayoutGroup { Spacing = Theme.Space2, Padding = new RectOffset(0, Theme.Space2, 0, Theme.Space2), ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        // Lets the content grow to the height of its rows while the list around it keeps its own;
        // the difference is what can be scrolled.
        content.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        list.Add(content);
        m_BaseScroller = list.With(new ScrollRect { Content = content, Horizontal = false, Vertical = true, Movement = ScrollRect.MovementType.Elastic });
        m_ContentRefresh = content.With(new UIContentSizeFitterRefresh());
        // All rows are made up front, each with its index in the array, so showing messages needs
        // no new row objects.
        m_ChatPairEntries = new UIChatEntryPair[ROWS];
        for (int i = 0; i < ROWS; i++)
            m_ChatPairEntries[i] = UIChatEntryPair.Create(content, i);

        var empty = new RectTransform("Empty") { Anchors = AnchorPreset.Center, Size = new Vector2(800, 200) };
        empty.With(new Label(UIText.Get(EMPTY_TEXT)) { FontSize = Theme.BodySize, Color = Theme.TextSecondary, Alignment = TextAnchor.MiddleCenter, WordWrap = true, RichText = false });
        // Added to the list and not to the scrolled content, so it stays centred and adds nothing
        // to the scroll height.
        list.Add(empty);
        m_EmptyObject = empty.GameObject;
        return list;
    }

    /// <summary>
    /// Makes the suggestion panel with TAG_ROWS rows; further matching members are not shown, as
    /// ShowTaggablePlayers stops at the last row.
    /// </summary>
    private RectTransform Suggestions()
    {
        var panel = new RectTransform("TagSuggestions");
        // Takes raycasts, unlike the purely decorative images here, so a touch between the rows
        // lands on the panel.
        panel.With(new Image { Color = Theme.Surface, CornerRadius = Theme.CardRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke, RaycastTarget = true });
        panel.With(new VerticalLayoutGroup { Padding = new RectOffset(Theme.Space2), Spacing = Theme.Space1, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        m_PlayerTagEntries = new UIChatTagEntry[TAG_ROWS];
        for (int i = 0; i < TAG_ROWS; i++)
            m_PlayerTagEntries[i] = UIChatTagEntry.Create(panel, this, i);
        m_TaggingPlayersScrollView = panel.GameObject;
        // Stays hidden until ShowTaggablePlayers has a member or the whole-team entry to offer.
        panel.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes the bottom row: the player's picture, the text field, the button that closes the
    /// keyboard, and Send.
    /// </summary>
    private RectTransform InputRow(GameObject logic)
    {
        var row = new RectTransform("InputRow");
        m_PlayerRect = row;
        HorizontalLayoutGroup layout = row.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        row.With(new UIRtlOverride { ReverseScale = false, HorizontalLayout = layout });
        row.With(new LayoutElement { PreferredHeight = INPUT_HEIGHT, MinHeight = INPUT_HEIGHT });

        var picture = new RectTransform("ProfileIcon");
        picture.With(new LayoutElement { PreferredWidth = ChatViews.AVATAR, PreferredHeight = ChatViews.AVATAR, MinWidth = ChatViews.AVATAR });
        row.Add(picture);
        m_ProfileIcon = ChatViews.Avatar(picture);

        var field = new RectTransform("ChatInput");
        // Typed text is limited to half the longest message: a maximum of 500 would allow 250. A
        // tag in a message carries an id besides the name, so the message can be longer than what
        // was typed.
        m_ChatInput = TeamScreenViews.Field(field, UIText.Get(INPUT_PLACEHOLDER_TEXT), Theme.Text, Pitwall.BackendSdk.Vocabulary.ChatTags.MAX_MESSAGE_LENGTH / 2);
        LayoutElement fieldLayout = field.GameObject.GetComponent<LayoutElement>()!;
        // Gives the field the width that the picture and the buttons leave over.
        fieldLayout.FlexibleWidth = 1;
        fieldLayout.PreferredHeight = INPUT_HEIGHT - 8;
        row.Add(field);

        m_CloseKeyboardButton = ActionButton.Create(logic, "CloseKeyboard", UIText.Get(DONE_TEXT));
        RectTransform close = row.Add(Views.Button("CloseKeyboard", Theme.Link, m_CloseKeyboardButton, Theme.MinTapTarget));
        // With no flexible width and a preferred width of 150, this button does not compete with
        // the field for spare room; Send does the same with 200.
        close.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        close.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 150;
        // Starts hidden, leaving its width to the field until the button is shown.
        m_CloseKeyboardButton.SetShown(false);

        m_SubmitButton = ActionButton.Create(logic, "Submit", UIText.Get(SEND_TEXT));
        RectTransform send = row.Add(Views.Button("Submit", Theme.Primary, m_SubmitButton, INPUT_HEIGHT - 8));
        send.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        send.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 200;
        return row;
    }
}
