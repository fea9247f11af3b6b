/*
 * Draws one inbox row for an overtake message. InboxContent creates a fixed set of these rows and
 * refills them through Setup on each refresh, so Setup must clear what the previous message left
 * behind. The sender's picture arrives later through a callback, and m_Request tells whether the
 * row still shows the message that asked for it. Of the three outcome labels built by Create, at
 * most one is shown, chosen by the message's subject.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Social.Inbox;

/// <summary>One in-game message in the inbox: who it was, what happened in the overtake, when, and whether it is new.</summary>
public class UINotificationEntry : UINewsItemBase
{
    public const int HEADER_TEXT = 8000619;
    public const int OVERTAKEN_TEXT = 8000620;
    public const int DEFENDED_TEXT = 8000621;
    public const int PROTECTED_LABEL = 9071036;
    public const int DEFENDED_LABEL = 9071037;
    public const float HEIGHT = 190;

    public UIProfilePicture? m_ProfileIcon;
    public ThemeLabel? m_HeaderText;
    public ThemeLabel? m_MessageText;
    public ThemeLabel? m_Timestamp;
    public GameObject? m_OvertakeDefended;
    public GameObject? m_OvertakeLost;
    public GameObject? m_OvertakeProtected;
    public ThemeLabel? m_OvertakeLostXPLoss;
    public GameObject? m_Read;
    public GameObject? m_Unread;
    private InGameMessageItem? m_Message;
    /// <summary>
    /// Goes up by one with each Setup, so a profile callback can tell whether the row has been
    /// refilled since it was started.
    /// </summary>
    private int m_Request;

    public InGameMessageItem? message => m_Message;

    /// <summary>
    /// Taken from the marker on screen, not from the message, so it is false until Setup has run
    /// with read set to true.
    /// </summary>
    public bool isRead => m_Read != null && m_Read.ActiveSelf;

    public static UINotificationEntry Create(RectTransform parent, int index)
    {
        RectTransform row = GiftViews.Row("Message" + index, HEIGHT);
        var entry = row.With(new UINotificationEntry());
        entry.m_ProfileIcon = GiftViews.Picture(row);
        entry.m_Unread = Marker(row, "Unread", Theme.Accent);
        entry.m_Read = Marker(row, "Read", Theme.Stroke);
        RectTransform texts = GiftViews.Column(row, "Texts");
        entry.m_HeaderText = GiftViews.Label(texts, "Header", Theme.CaptionSize, Theme.TextSecondary, bold: true);
        entry.m_MessageText = GiftViews.Label(texts, "Message", Theme.CaptionSize, Theme.Text);
        entry.m_MessageText.WordWrap = true;
        entry.m_Timestamp = GiftViews.Label(texts, "Time", Theme.SmallSize, Theme.TextSecondary);

        // The three outcome labels share one column of fixed width, so the texts beside it keep
        // the same width whichever outcome is shown.
        var outcome = new RectTransform("Outcome");
        outcome.With(new VerticalLayoutGroup
        {
            ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false,
        });
        outcome.With(new LayoutElement { PreferredWidth = 200, MinWidth = 200, FlexibleWidth = 0 });
        row.Add(outcome);
        ThemeLabel defended = GiftViews.Label(outcome, "Defended", Theme.CaptionSize, Theme.Accent2, bold: true, align: TextAnchor.MiddleCenter);
        defended.Text = UIText.Get(DEFENDED_LABEL);
        entry.m_OvertakeDefended = defended.GameObject;
        ThemeLabel protectedLabel = GiftViews.Label(outcome, "Protected", Theme.CaptionSize, Theme.Positive, bold: true, align: TextAnchor.MiddleCenter);
        protectedLabel.Text = UIText.Get(PROTECTED_LABEL);
        entry.m_OvertakeProtected = protectedLabel.GameObject;
        entry.m_OvertakeLostXPLoss = GiftViews.Label(outcome, "XPLoss", Theme.SubheadingSize, Theme.Negative, bold: true, markup: true, align: TextAnchor.MiddleCenter);
        entry.m_OvertakeLost = entry.m_OvertakeLostXPLoss.GameObject;
        parent.Add(row);
        return entry;
    }

    // The read mark sits on the row's corner, so message rows line up with the gift rows.
    private static GameObject Marker(RectTransform row, string name, Color colour)
    {
        var marker = new RectTransform(name) { Anchors = AnchorPreset.TopLeft, Size = new System.Numerics.Vector2(20, 20), AnchoredPosition = new System.Numerics.Vector2(22, -22) };
        marker.With(new Image { Circle = true, Color = colour, RaycastTarget = false });
        // Without IgnoreLayout the row's layout would give the marker a place of its own and push
        // the picture and the texts aside.
        marker.With(new LayoutElement { IgnoreLayout = true });
        row.Add(marker);
        return marker.GameObject;
    }

    public void Setup(InGameMessageItem message, bool read)
    {
        // Captured by the profile callback below. If the row is filled for message A (request 1)
        // and then for B (request 2) before A's profile arrives, A's callback finds 1 against 2
        // and leaves B's picture alone.
        int request = ++m_Request;
        m_Message = message;
        // The picture is of the player who caused the message. When no sender id is given, the
        // recipient's id is used, and when both are empty the picture stays in its reset state.
        string other = !string.IsNullOrEmpty(message.SubjectSenderID) ? message.SubjectSenderID : message.RecipientID;
        m_ProfileIcon?.ResetProfilePicture();
        if (!string.IsNullOrEmpty(other))
        {
            App.instance?.playerProfileCache?.CachePlayerProfile(other, profile =>
            {
                if (request != m_Request || m_ProfileIcon == null)
                    return;
                m_ProfileIcon.SetProfilePicture(profile);
                m_ProfileIcon.SetOnlineStatus(profile.TeamID, profile.ID);
            });
        }
        if (m_HeaderText != null)
            m_HeaderText.Text = UIText.Get(HEADER_TEXT);
        // The sent time is converted to the device's clock before the subtraction. A message that
        // seems to lie in the future, because the clocks differ slightly, gives a negative span
        // and is shown as zero time ago.
        TimeSpan ago = ServerTime.LocalNow() - ServerTime.GetCorrectedLocalTimeOffset(message.LocalSentTimestamp);
        GameUtility.SetOptionalTextTimeSpanPresence(m_Timestamp, ago < TimeSpan.Zero ? TimeSpan.Zero : ago);

        // The row is reused, so the outcome of the message it showed before has to go first. A
        // subject without a case below leaves all three hidden.
        GameUtility.SetActive(m_OvertakeDefended, false);
        GameUtility.SetActive(m_OvertakeLost, false);
        GameUtility.SetActive(m_OvertakeProtected, false);
        // The message label has markup off, so the other player's name goes in as typed.
        StringVariableParser.stringValue1 = message.SenderName ?? "";
        switch (message.Subject)
        {
            case AppNotifications.InGameMessageSubject.OvertakeProtected:
                SetMessage(OVERTAKEN_TEXT);
                GameUtility.SetActive(m_OvertakeProtected, true);
                break;
            case AppNotifications.InGameMessageSubject.OvertakenLostXP:
                SetMessage(OVERTAKEN_TEXT);
                GameUtility.SetActive(m_OvertakeLost, true);
                // The sign of the amount is dropped and a minus is put in front, so 50 and -50
                // both read as "-50". The invariant culture keeps the digits the same in every
                // language.
                if (m_OvertakeLostXPLoss != null && message.Reward != null)
                    m_OvertakeLostXPLoss.Text = "-" + Math.Abs(message.Reward.Amount).ToString(System.Globalization.CultureInfo.InvariantCulture) + " "
                                                + UIConstants.GetIconForReward((int)message.Reward.Type) + Localisation.Localise(RewardType.XP);
                break;
            case AppNotifications.InGameMessageSubject.LostDefendToken:
                SetMessage(DEFENDED_TEXT);
                GameUtility.SetActive(m_OvertakeDefended, true);
                break;
        }
        GameUtility.SetActive(m_Read, read);
        GameUtility.SetActive(m_Unread, !read);
    }

    private void SetMessage(int text)
    {
        if (m_MessageText != null)
            m_MessageText.Text = UIText.Get(text);
    }
}
