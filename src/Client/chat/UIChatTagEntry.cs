/*
 * Offers one tappable row for tagging someone in the chat. Create builds the row hidden; Setup
 * then shows it for a member, SetupTagAll for the whole team, and Hide empties it again. These
 * three keep at most one of m_TeamMember and m_TeamData set, and OnClickButton reads those fields
 * to choose which tag to hand to the chat screen. Rows can therefore be reused for new suggestions
 * without being rebuilt.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Chat;

/// <summary>One suggestion above the chat's input: a member to tag, or (for the leader) the whole team.</summary>
public class UIChatTagEntry : Component
{
    public const int TAG_ALL_TEXT = 9039007;
    public const float HEIGHT = 104;

    public ActionButton? m_PlayerButton;
    public UIProfilePicture? m_ProfilePicture;
    public TeamBadgeView? m_TeamBadge;
    public Label? m_PlayerLabel;
    public TeamsData.TeamMember? m_TeamMember;
    public TeamsData.TeamData? m_TeamData;
    /// <summary>
    /// Receives the tag, and is compared with the current screen before a tap counts.
    /// </summary>
    public ChatScreen? m_Screen;

    public static UIChatTagEntry Create(RectTransform parent, ChatScreen screen, int index)
    {
        // The index serves only to name the object: index 3 gives "TagEntry3".
        var row = new RectTransform("TagEntry" + index);
        row.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = true });
        HorizontalLayoutGroup layout = row.With(new HorizontalLayoutGroup
        {
            Padding = new RectOffset(Theme.Space2, 8),
            Spacing = Theme.Space2,
            ChildAlignment = TextAnchor.MiddleLeft,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
        });
        row.With(new UIRtlOverride { ReverseScale = false, HorizontalLayout = layout });
        row.With(new LayoutElement { PreferredHeight = HEIGHT, MinHeight = Theme.MinTapTarget });
        var button = row.With(new Button { PressedScale = Theme.PressedScale });
        row.With(new ButtonClickSound());
        parent.Add(row);

        var pictureBox = new RectTransform("PictureBox");
        pictureBox.With(new LayoutElement { PreferredWidth = 80, PreferredHeight = 80, MinWidth = 80, MinHeight = 80 });
        row.Add(pictureBox);
        // The picture and the badge box fill the same 80 by 80 square, so just one of them may be
        // visible at a time.
        var picture = pictureBox.Add(Views.Fill("Picture"));
        UIProfilePicture icon = ChatViews.Avatar(picture, 80);
        var badgeBox = pictureBox.Add(Views.Fill("BadgeBox"));
        TeamBadgeView badge = ChatViews.Badge(badgeBox, 80);
        var names = new RectTransform("Names");
        names.With(new VerticalLayoutGroup { ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        // The row doesn't force its children wider, so this flexible width is what gives the name
        // the space left beside the picture.
        names.With(new LayoutElement { FlexibleWidth = 1 });
        row.Add(names);
        Label label = ChatViews.Text(names, "Name", Theme.BodySize, Theme.Text, bold: true, wrap: false);

        ActionButton logic = ActionButton.Create(row.GameObject, "TagLogic");
        // The visible Button handles the press and passes its click on to the ActionButton, which
        // holds the listener that places the tag.
        button.OnClick.AddListener(() => logic.Click());
        var entry = row.With(new UIChatTagEntry { m_PlayerButton = logic, m_ProfilePicture = icon, m_TeamBadge = badge, m_PlayerLabel = label, m_Screen = screen });
        logic.SetListener(entry.OnClickButton);
        // A new row has neither member nor team, so it stays hidden until one of the setup methods
        // fills it.
        row.GameObject.SetActive(false);
        return entry;
    }

    /// <summary>Offers a member.</summary>
    public void Setup(TeamsData.TeamMember member)
    {
        m_TeamMember = member;
        // Must be cleared when a row changes from team to member, because OnClickButton looks at
        // the team first and would tag everyone.
        m_TeamData = null;
        GameObject.SetActive(true);
        // Create puts the badge into a box of its own, so the badge is hidden through its parent,
        // while the picture is switched directly.
        GameUtility.SetActive(m_TeamBadge?.GameObject.Parent, false);
        GameUtility.SetActive(m_ProfilePicture?.GameObject, true);
        m_ProfilePicture?.SetProfilePicture(member);
        if (m_PlayerLabel != null)
            m_PlayerLabel.Text = member.DisplayName;
    }

    /// <summary>Offers the whole team (its badge and the team-tag text).</summary>
    public void SetupTagAll(TeamsData.TeamData? team)
    {
        m_TeamMember = null;
        m_TeamData = team;
        GameObject.SetActive(true);
        GameUtility.SetActive(m_ProfilePicture?.GameObject, false);
        GameUtility.SetActive(m_TeamBadge?.GameObject.Parent, true);
        m_TeamBadge?.Setup(team);
        if (m_PlayerLabel != null)
            m_PlayerLabel.Text = UIText.Get(TAG_ALL_TEXT);
    }

    public void Hide()
    {
        // Dropping both targets leaves a hidden row with nothing to tag, even if OnClickButton
        // were still called.
        m_TeamMember = null;
        m_TeamData = null;
        GameObject.SetActive(false);
    }

    /// <summary>A tap places the tag, only while the chat is the current screen.</summary>
    public void OnClickButton()
    {
        if (m_Screen == null || UIManager.instance?.currentScreen != m_Screen)
            return;
        // A set team means tagging everyone, which the screen is told by a null member and true;
        // otherwise the one member is passed with false.
        if (m_TeamData != null)
            m_Screen.TagPlayer(null, true);
        else if (m_TeamMember != null)
            m_Screen.TagPlayer(m_TeamMember, false);
    }
}
