using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Social.Inbox;

/// <summary>
/// What the inbox dialog and the news screen share: the received gifts and the in-game messages in one list,
/// newest first, where a speed gift would go, the link-Facebook row, the announcements button, and the read mark.
/// Each form owns one and calls it on opening and closing.
/// </summary>
public sealed class InboxContent
{
    public const string LAST_MESSAGES_READ = UserData.LAST_MSG_TIMESTAMP;
    public const int SPEED_APPLIED_TEXT = 8000392;
    public const int RACE_NUMBER_TEXT = 8000899;
    public const int TITLE_TEXT = 9071030;
    public const int ANNOUNCEMENTS_LABEL = 9071031;
    public const int FACEBOOK_TEXT = 9071032;
    public const int FACEBOOK_LABEL = 9071033;
    public const int FRIENDS_LABEL = 9071034;
    public const int EMPTY_TEXT = 9071035;
    public const int GIFT_ROWS = 20;
    public const int MESSAGE_ROWS = 20;


    public UIClaimGiftEntry[] m_GiftEntries = [];
    public UINotificationEntry[] m_NotificationEntries = [];
    public ScrollRect? m_ScrollView;
    public ThemeLabel? m_SpeedAppliedToLabel;
    public ActionButton? m_AnnouncementsButton;
    public UICountBadge? m_AnnouncementsNotification;
    public GameObject? m_FacebookEntry;
    public ActionButton? m_FacebookButton;
    public ThemeLabel? m_EmptyLabel;
    public readonly List<UINewsItemBase> m_DisplayedEntries = new();
    public List<InGameMessageItem>? m_Notifications;
    private RectTransform? m_Rows;
    private int m_LastMinutes = -1;
    private GiftManager? m_Subscribed;
    private bool m_ScrollToTop;
    private readonly bool m_ScreenForm;

    public InboxContent(bool screenForm) => m_ScreenForm = screenForm;

    /// <summary>The rows and the controls, built into a parent column.</summary>
    public void Build(RectTransform parent, GameObject logic, float listHeight)
    {
        m_AnnouncementsButton = ActionButton.Create(logic, "AnnouncementsButton", UIText.Get(ANNOUNCEMENTS_LABEL));
        m_FacebookButton = ActionButton.Create(logic, "FacebookButton", UIText.Get(FACEBOOK_LABEL));
        m_AnnouncementsButton.SetListener(OnAnnouncementsButton);
        m_FacebookButton.SetListener(OnConnectFacebookButton);

        m_SpeedAppliedToLabel = GiftViews.Label(parent, "SpeedAppliedTo", Theme.CaptionSize, Theme.Accent2, bold: true, align: TextAnchor.MiddleCenter);
        m_EmptyLabel = GiftViews.Label(parent, "Empty", Theme.BodySize, Theme.TextSecondary, align: TextAnchor.MiddleCenter);
        m_EmptyLabel.Text = UIText.Get(EMPTY_TEXT);
        m_Rows = GiftViews.List(parent, listHeight, out ScrollRect scroll);
        m_ScrollView = scroll;

        RectTransform facebook = GiftViews.Row("FacebookEntry");
        ThemeLabel text = GiftViews.Label(GiftViews.Column(facebook, "Texts"), "Text", Theme.CaptionSize, Theme.Text);
        text.Text = UIText.Get(FACEBOOK_TEXT);
        text.WordWrap = true;
        facebook.Add(GiftViews.RowButton("Link", Theme.Secondary, m_FacebookButton));
        m_Rows.Add(facebook);
        m_FacebookEntry = facebook.GameObject;

        m_GiftEntries = new UIClaimGiftEntry[GIFT_ROWS];
        for (int i = 0; i < GIFT_ROWS; i++)
        {
            m_GiftEntries[i] = UIClaimGiftEntry.Create(m_Rows, i);
            m_GiftEntries[i].GameObject.SetActive(false);
        }
        m_NotificationEntries = new UINotificationEntry[MESSAGE_ROWS];
        for (int i = 0; i < MESSAGE_ROWS; i++)
        {
            m_NotificationEntries[i] = UINotificationEntry.Create(m_Rows, i);
            m_NotificationEntries[i].GameObject.SetActive(false);
        }
    }

    /// <summary>Opening: follow the gift list, back to the top, fill the list and the labels.</summary>
    public void Open()
    {
        Subscribe(Game.instance?.giftManager);
        if (m_ScrollView != null)
            m_ScrollView.VerticalNormalizedPosition = 1;
        Refresh();
        RefreshSpeedAppliedToLabel();
        // The rows laid out on the next frame may be taller than the view: the top is set again then.
        m_ScrollToTop = true;
        if (m_AnnouncementsNotification != null)
            m_AnnouncementsNotification.Setup(Game.instance?.SharedData?.News?.GetUnreadNewsItemsCount() ?? 0);
    }

    /// <summary>Closing: stop following, refresh the badges, and offer defenders to a player left without any in a live race.</summary>
    public void Close()
    {
        Subscribe(null);
        UIManager? ui = UIManager.instance;
        if (ui?.currentScreen is SeasonScreen)
            ui.navigation?.bottomBar?.RefreshNotificationBadges();
        ui?.currentScreen?.playerDetails?.RefreshGiftNotificationBadge();
        Game? game = Game.instance;
        if (game != null && game.UserData.subscribedData is { Defends: 0 } && game.SeasonsData.CurrentPlayerRace is { RaceIsLive: true }
            && game.tutorialManager.MainTutorialFinished)
            ui?.dialogBoxManager?.GetDialog<BundleDialogBox>()?.Show(UIStoreBundles.BundleType.Defender, null, null);
        game?.popupNotificationQueue.ShowNextNotification();
    }

    private void Subscribe(GiftManager? manager)
    {
        if (m_Subscribed != null)
            m_Subscribed.OnGiftsUpdated -= Refresh;
        m_Subscribed = manager;
        if (m_Subscribed != null)
            m_Subscribed.OnGiftsUpdated += Refresh;
    }

    /// <summary>Rebuilds the whole list: gifts and messages, newest first, then marks the messages read for next time.</summary>
    public void Refresh()
    {
        foreach (UIClaimGiftEntry entry in m_GiftEntries)
            entry.GameObject.SetActive(false);
        foreach (UINotificationEntry entry in m_NotificationEntries)
            entry.GameObject.SetActive(false);
        m_DisplayedEntries.Clear();
        Game? game = Game.instance;
        bool tutorialDone = game?.tutorialManager.MainTutorialFinished ?? false;
        if (m_ScreenForm && !tutorialDone)
        {
            ShowFacebookRow(false);
            FitList();
            return;
        }

        List<GiftManager.GiftData> gifts = game?.giftManager.gifts ?? new List<GiftManager.GiftData>();
        for (int i = 0; i < m_GiftEntries.Length && i < gifts.Count; i++)
        {
            m_GiftEntries[i].Setup(gifts[i]);
            m_GiftEntries[i].Timestamp = gifts[i].SentTimestamp;
            m_DisplayedEntries.Add(m_GiftEntries[i]);
        }
        m_Notifications = game?.UserData.subscribedData?.InGameMessages;
        if (m_Notifications is { Count: > 0 } messages)
        {
            long lastRead = GameUtility.GetLongValueFromStringPlayerPrefs(LAST_MESSAGES_READ);
            for (int i = 0; i < m_NotificationEntries.Length && i < messages.Count; i++)
            {
                if (messages[i] == null)
                    continue;
                m_NotificationEntries[i].Setup(messages[i], messages[i].LocalSentTimestamp < lastRead);
                m_NotificationEntries[i].Timestamp = messages[i].LocalSentTimestamp;
                m_DisplayedEntries.Add(m_NotificationEntries[i]);
            }
        }

        m_DisplayedEntries.Sort(static (a, b) => b.Timestamp.CompareTo(a.Timestamp));
        for (int i = 0; i < m_DisplayedEntries.Count; i++)
        {
            m_DisplayedEntries[i].GameObject.SetSiblingIndex(i + 1);
            m_DisplayedEntries[i].GameObject.SetActive(true);
        }
        ShowFacebookRow(OffersSocialLink(game));
        FitList();
        // Message times are the backend's, so the read mark is kept on the backend's clock too (the device's
        // own clock may be off by any amount).
        long serverNow = (long)(ServerTime.ConvertLocalTimeToServerTime(ServerTime.LocalNow()) - DateTime.UnixEpoch).TotalMilliseconds;
        GameUtility.TrySetStringPlayerPrefFromLong(LAST_MESSAGES_READ, serverNow);
    }

    /// <summary>
    /// The link row is for a player who has no social account yet: no social id in the profile and none linked to
    /// the account. The profile alone may lack the id of an account linked on an earlier run, which is no reason to
    /// offer the link again.
    /// </summary>
    public static bool OffersSocialLink(Game? game)
    {
        if (!string.IsNullOrEmpty(game?.UserData.profile?.FacebookID))
            return false;
        return !ClientBackend.authentication.IsProviderLinked(AuthProvider.Facebook);
    }

    private void ShowFacebookRow(bool shown)
    {
        if (m_FacebookEntry == null)
            return;
        m_FacebookEntry.SetActive(shown);
        m_FacebookEntry.SetSiblingIndex(0);
    }

    private void FitList()
    {
        float height = 0;
        int rows = 0;
        foreach (UINewsItemBase entry in m_DisplayedEntries)
        {
            height += entry is UIClaimGiftEntry ? UIClaimGiftEntry.HEIGHT : UINotificationEntry.HEIGHT;
            rows++;
        }
        if (m_FacebookEntry is { ActiveSelf: true })
        {
            height += Theme.RowHeight;
            rows++;
        }
        m_EmptyLabel?.GameObject.SetActive(m_DisplayedEntries.Count == 0);
        GiftViews.FitList(m_ScrollView, height + Math.Max(0, rows - 1) * Theme.Space2, m_MaxListHeight);
    }

    private float m_MaxListHeight = float.MaxValue;

    /// <summary>The tallest the list may grow before it scrolls.</summary>
    public float maxListHeight { get => m_MaxListHeight; set => m_MaxListHeight = value; }

    /// <summary>
    /// Where a speed gift claimed here goes, as the claim itself picks it: the race of the player's open lap, or,
    /// while no lap is open, the race whose laps come next (its rows say when). Naming the next race merely
    /// because this one's laps are not written yet would send the player's speed to the wrong day. Championship
    /// races by number, cup races by the cup's name.
    /// </summary>
    public void RefreshSpeedAppliedToLabel()
    {
        if (m_SpeedAppliedToLabel == null)
            return;
        Game? game = Game.instance;
        SeasonsData.RaceData? race = GiftManager.SpeedGiftTarget(game).Race;
        string text = "";
        if (race != null)
        {
            if (race.RaceEvent == SeasonsData.RaceEvent.CupRace)
            {
                CupsBalanceData.CupType? cupType = game!.SeasonsData.PlayerCup?.CupType;
                text = UIText.Get(SPEED_APPLIED_TEXT) + " " + (cupType is { } cup ? Localisation.Localise(cup) : "");
            }
            else if (race.RaceEvent == SeasonsData.RaceEvent.ChampionshipRace)
            {
                StringVariableParser.intValue1 = race.ID + 1;
                text = UIText.Get(SPEED_APPLIED_TEXT) + " " + UIText.Get(RACE_NUMBER_TEXT);
            }
        }
        m_SpeedAppliedToLabel.Text = text;
        m_SpeedAppliedToLabel.GameObject.SetActive(text.Length > 0);
    }

    /// <summary>The gift rows' claim states and times move on (the message rows keep theirs).</summary>
    public void Update(long frame)
    {
        if (m_ScrollToTop && m_ScrollView != null)
        {
            m_ScrollToTop = false;
            m_ScrollView.VerticalNormalizedPosition = 1;
        }
        UIClaimGiftEntry.RefreshRows(m_GiftEntries, frame, ref m_LastMinutes);
    }

    public void OnAnnouncementsButton()
    {
        UIDialogBoxManager? dialogs = UIManager.instance?.dialogBoxManager;
        (dialogs?.GetDialog("AnnouncementsDialogBox") ?? dialogs?.GetDialog<NewsPopup>())?.Show();
    }

    public void OnConnectFacebookButton()
    {
        if (m_FacebookButton == null)
            return;
        m_FacebookButton.Interactable = false;
        ClientBackend.authentication.LinkFacebookAuthentication(
            () =>
            {
                m_FacebookButton.Interactable = true;
                Refresh();
            },
            message =>
            {
                // The link's own words are shown as they came, then the button is back.
                if (!string.IsNullOrEmpty(message))
                    UIManager.instance?.dialogBoxManager?.GetDialog<GenericMessageDialogBox>()?.Show(message);
                m_FacebookButton.Interactable = true;
            },
            () => m_FacebookButton.Interactable = true);
    }
}
