/*
 * Draws one message row: an avatar beside a bubble that holds the name, a leader mark, the time
 * and the text. Create builds the widgets once and hands them to the component through its fields,
 * and Setup fills them from a message. Setup writes every varying part on both its member and
 * non-member paths, so a row can be filled again without being cleared first. It also stores the
 * sent time and the pending flag, which RefreshTime reads later to rewrite the age without needing
 * the message.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Chat;

/// <summary>One message of the chat: who wrote it, what, and how long ago (or that it is still being sent).</summary>
public class UIChatEntry : Component
{
    public const int SENDING_TEXT = 8000106;
    private static readonly DateTime s_Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public Label? m_ChatText;
    public Label? m_TimestampText;
    public Label? m_UserName;
    public UIProfilePicture? m_PlayerIcon;
    public UIFlag? m_PlayerNationality;
    public GameObject?[] m_LeaderObjects = Array.Empty<GameObject?>();
    public Image? m_BackgroundImage;
    /// <summary>
    /// Create replaces this with the colour of the row's side; Setup falls back to it whenever the
    /// leader colour does not apply.
    /// </summary>
    public Color m_StandardColour = new(69, 86, 135, 255);
    public Color m_LeaderMessageColour = new(42, 68, 145, 255);
    public DateTime m_SentTime;
    public bool m_SendInProgress;

    /// <summary>The message shown, for tests and tools.</summary>
    public TeamsData.ChatItem? item { get; private set; }

    /// <summary>
    /// The own flag picks only the side and the colours. Nothing here checks the author, so the
    /// caller must give each message to the matching entry.
    /// </summary>
    public static UIChatEntry Create(RectTransform parent, string name, bool own)
    {
        var row = new RectTransform(name);
        HorizontalLayoutGroup layout = row.With(new HorizontalLayoutGroup
        {
            Spacing = Theme.Space2,
            ChildAlignment = TextAnchor.UpperLeft,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
            // The player's own messages stand on the other side, the picture after the bubble.
            ReverseArrangement = own,
        });
        row.With(new UIRtlOverride { ReverseScale = false, HorizontalLayout = layout });
        parent.Add(row);

        var picture = new RectTransform("Picture");
        picture.With(new LayoutElement { PreferredWidth = ChatViews.AVATAR, PreferredHeight = ChatViews.AVATAR, MinWidth = ChatViews.AVATAR, MinHeight = ChatViews.AVATAR });
        row.Add(picture);
        UIProfilePicture icon = ChatViews.Avatar(picture);

        var bubble = new RectTransform("Bubble");
        Image background = bubble.With(new Image { Color = own ? Theme.SurfaceRaised : new Color(69, 86, 135), CornerRadius = Theme.CardRadius, RaycastTarget = false });
        bubble.With(new VerticalLayoutGroup
        {
            Padding = new RectOffset(Theme.Space3, Theme.Space2, Theme.Space3, Theme.Space2),
            Spacing = 4,
            ChildAlignment = TextAnchor.UpperLeft,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        // The picture has a fixed size and children are not force-expanded, so this flexible width
        // is what makes the bubble fill the rest of the row.
        bubble.With(new LayoutElement { FlexibleWidth = 1, MinWidth = 240 });
        row.Add(bubble);

        var header = new RectTransform("Header");
        header.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        bubble.Add(header);
        Label userName = ChatViews.Text(header, "Name", Theme.CaptionSize, own ? Theme.Accent : Theme.Accent2, bold: true, wrap: false);
        // The name takes the spare width of the header, which pushes the leader mark and the time
        // to its far end. ChatViews.Text has already added the LayoutElement, so the look-up finds
        // one.
        userName.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        Label leader = ChatViews.Text(header, "Leader", Theme.SmallSize, Theme.Money, bold: true, wrap: false);
        leader.Text = UIText.Get(ChatScreen.LEADER_TEXT);
        Label time = ChatViews.Text(header, "Time", Theme.SmallSize, Theme.TextSecondary, wrap: false);
        // Player text: only the tags of the one tag shape are drawn bold; all else is shown as typed.
        Label text = ChatViews.Text(bubble, "Text", Theme.BodySize, Theme.Text, rich: true);

        return row.With(new UIChatEntry
        {
            m_ChatText = text,
            m_TimestampText = time,
            m_UserName = userName,
            m_PlayerIcon = icon,
            m_LeaderObjects = [leader.GameObject],
            m_BackgroundImage = background,
            m_StandardColour = own ? Theme.SurfaceRaised : new Color(69, 86, 135),
        });
    }

    /// <summary>
    /// The team look-ups take the opposite flag, hence !club for both the team record and the
    /// presence.
    /// </summary>
    public void Setup(TeamsData.ChatItem message, bool club)
    {
        item = message;
        Game? game = Game.instance;
        string self = game?.UserData.profile?.ID ?? "";
        if (m_ChatText != null)
            m_ChatText.Text = ChatMessageText.ToRichText(message.Message, self);
        TeamsData.TeamData? team = game?.TeamsData.GetPlayerTeamData(!club);
        // An empty author ID skips the look-up and ends, like an ID the team no longer knows, in
        // the branch without a member and with the unknown-member name.
        TeamsData.TeamMember? member = string.IsNullOrEmpty(message.UserId) ? null : team?.GetTeamMember(message.UserId);
        if (m_UserName != null)
            m_UserName.Text = member?.DisplayName ?? UIText.Get(UIChatNotification.UNKNOWN_MEMBER_TEXT);
        TeamsData.TeamPresence? presence = game?.TeamsData.GetPlayerTeamPresence(!club);
        if (member != null)
        {
            m_PlayerIcon?.SetProfilePicture(member);
            foreach (GameObject? obj in m_LeaderObjects)
                GameUtility.SetActive(obj, member.Leader);
            // Both conditions are needed: a leader's ordinary message and another member's tag of
            // the whole team keep the standard colour.
            if (m_BackgroundImage != null)
                m_BackgroundImage.Color = member.Leader && ChatMessageText.TagsWholeTeam(message.Message) ? m_LeaderMessageColour : m_StandardColour;
        }
        else
        {
            // A former member: his name is gone with him, and so are the marks of a member.
            m_PlayerIcon?.ResetProfilePicture();
            foreach (GameObject? obj in m_LeaderObjects)
                GameUtility.SetActive(obj, false);
            if (m_BackgroundImage != null)
                m_BackgroundImage.Color = m_StandardColour;
        }
        // Runs for former members too. With no presence data the comparison is null against
        // Online, which is false, so the dot goes off.
        m_PlayerIcon?.SetOnlineStatus(presence?.GetTeamMemberPresenceStatus(message.UserId) == PresenceState.Online);
        m_SendInProgress = message.Pending;
        // The timestamp counts milliseconds from the start of 1970 in UTC: 90000 becomes 90
        // seconds, so 00:01:30 on the first day.
        m_SentTime = s_Epoch.AddSeconds(message.Timestamp / 1000);
        // Must come after the two assignments above, since it reads both fields.
        RefreshTime();
    }

    public void RefreshTime()
    {
        if (m_TimestampText == null)
            return;
        // A pending message has no age yet. The flag is a copy taken in Setup, so the sending text
        // stays until Setup runs again with a message that is no longer pending.
        if (m_SendInProgress)
        {
            m_TimestampText.Text = UIText.Get(SENDING_TEXT);
            return;
        }
        // Both operands are local times. When the clocks disagree and the message seems to come
        // from the future, say by 3 seconds, the negative age is shown as zero.
        TimeSpan ago = ServerTime.LocalNow() - ServerTime.GetCorrectedLocalTimeOffset(m_SentTime);
        GameUtility.SetOptionalTextTimeSpanPresence(m_TimestampText, ago < TimeSpan.Zero ? TimeSpan.Zero : ago);
    }
}
