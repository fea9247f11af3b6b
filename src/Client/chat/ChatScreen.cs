/*
 * Merges a team's chat messages, the player's own pending copies and the team's notification
 * events into one list ordered by time, and draws it into a fixed array of rows. OnEnter first
 * draws what the teams data already holds and then subscribes; later updates pass through
 * OnChatUpdated, which copies the messages and picks the events, to RefreshChatMessages, which
 * fills m_Shown and the rows. OnSubmitButton adds a pending copy and runs the same refresh, so the
 * message is visible before the backend answers. The team shown is read from the game's team mode
 * through ClubMode at each use, not stored here. OnExit has to take back what OnEnter attached:
 * the listeners, the input binding and the dialog event.
 */
using System.Collections;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Chat;

/// <summary>
/// The team chat: the live messages of the club or national team merged with the team's event cards, the
/// player's own messages shown at once as pending copies until the backend's copy arrives, the read state, the
/// online count and "@" tags. The backend owns the chat; the screen listens to it while it is open.
/// </summary>
public partial class ChatScreen : UIScreen
{
    /// <summary>
    /// Holds for one entry only: Show sets it before the screen change, OnEnter turns it into
    /// navigation settings and then puts it back to NavigationBar.
    /// </summary>
    public enum ChatNavigationMode
    {
        NavigationBar = 0,
        BackButton = 1,
    }

    /// <summary>Request of "chat-submitteammessage".</summary>
    public class SendMessageRequest
    {
        public string TeamId = "";
        /// <summary>
        /// Doubles as the key of the message: RefreshChatMessages finds the backend's copy of a
        /// pending message by this value together with the player's ID.
        /// </summary>
        public long LocalSentTimestamp;
        public string Message = "";
    }

    public const string SCREEN = "ChatScreen";
    public const string SEND_MESSAGE = FunctionNames.CHAT_SUBMIT_TEAM_MESSAGE;
    public const string CHAT_TAG_TOGGLE = "ChatTagEnabled";
    public const string VIP_CLAIM_EXPIRY_HOURS = "VIPClaimExpiryHours";
    public const string KEYBOARD_HEIGHT_PREF = "Keyboard_height";
    public const string NO_PARSE_CLOSE_TAG = "</noparse>";
    public const string SPACE_STRING = " ";
    public const string AT_STRING = "@";
    public const string MEMBER_OVERRIDE_STRING = "{OVERRIDE_STRING}";
    public const string TAG_ALL_STRING = "all";
    public const char SPACE_CHAR = ' ';
    public const char AT_CHAR = '@';
    public const char OPEN_TAG_CHAR = '<';

    public const int TITLE_TEXT = 9039006;
    public const int CLUB_TEXT = 9039001;
    public const int NATIONAL_TEXT = 9039002;
    public const int INPUT_PLACEHOLDER_TEXT = 9039003;
    public const int SEND_TEXT = 9039004;
    public const int ONLINE_TEXT = 9039005;
    public const int LEADER_TEXT = 9039015;
    public const int EMPTY_TEXT = 9039013;
    public const int DONE_TEXT = 9039014;

    /// <summary>Messages kept for the list: the newest of the document.</summary>
    public const int MAX_MESSAGES = 15;

    /// <summary>Rows of the list: the 15 messages and the cards a team's document gives.</summary>
    public const int ROWS = 32;

    /// <summary>Rows of the "@" suggestion list.</summary>
    public const int TAG_ROWS = 5;

    /// <summary>Frames between two looks at the clock for the shown times.</summary>
    public const int TIME_REFRESH_FRAMES = 55;

    /// <summary>Below this normalised position (0 is the bottom) the list follows new messages.</summary>
    public const float FOLLOW_BOTTOM = 0.05f;

    /// <summary>
    /// 60 * 60 * 1000. Being long, it makes the product with an int number of hours 64-bit; in int
    /// the product would overflow from 597 hours on (2,149,200,000).
    /// </summary>
    private const long HOUR_MS = 3_600_000L;

    public InputField? m_ChatInput;
    public ActionButton? m_SubmitButton;
    public ActionButton? m_CloseKeyboardButton;
    public ScrollRect? m_BaseScroller;
    public UIProfilePicture? m_ProfileIcon;
    /// <summary>
    /// Row 0 holds the oldest item shown. The length of this array is the limit RefreshChatMessages
    /// applies to the list.
    /// </summary>
    public UIChatEntryPair[] m_ChatPairEntries = Array.Empty<UIChatEntryPair>();
    public UIContentSizeFitterRefresh? m_ContentRefresh;
    public UITeamPresence? m_TeamPresence;
    public RectTransform? m_ChatToMove;
    public RectTransform? m_PlayerRect;
    public GameObject? m_TaggingPlayersScrollView;
    public UIChatTagEntry[] m_PlayerTagEntries = Array.Empty<UIChatTagEntry>();
    public ActionButton? m_ClubToggle;
    public ActionButton? m_NationalToggle;
    public GameObject? m_NationalTeamContainer;
    public UICountBadge? m_ClubNotificationBadge;
    public UICountBadge? m_NationalNotificationBadge;
    public GameObject? m_EmptyObject;

    /// <summary>The messages shown: a copy of the document's newest ones with the pending copies put in.</summary>
    public List<TeamsData.ChatItem> m_ChatMessages = new();
    /// <summary>
    /// Kept apart from m_ChatMessages because that list is replaced at each chat update; a copy
    /// stays here until a message that is not pending carries the same sent time.
    /// </summary>
    public readonly List<TeamsData.ChatItem> m_PendingMessages = new();
    /// <summary>
    /// Refilled at each chat update and not yet thinned out: FilterEvents works on it again at each
    /// refresh.
    /// </summary>
    public readonly List<TeamNotificationEvent> m_NotificationEvents = new();

    public int m_ChatListenerId = -1;
    public int m_PresenceListenerId = -1;
    /// <summary>
    /// Stays -1 until a player with national access subscribes; Unsubscribe tests for that before
    /// it uses the ID.
    /// </summary>
    public int m_NationalPresenceListenerId = -1;
    /// <summary>
    /// Minute of the hour at the last refresh of the times. The starting -1 equals no real minute,
    /// so the first check refreshes.
    /// </summary>
    public int m_LastMinutes = -1;
    /// <summary>
    /// True until the first OnEnter is through; together with m_Initialised it holds back scrolling
    /// while the very first list is built.
    /// </summary>
    public bool m_isFirstLoad = true;
    /// <summary>
    /// False while OnEnter builds the list, which makes RefreshChatMessages follow to the bottom
    /// wherever the list stood before.
    /// </summary>
    public bool m_Initialised;
    public bool m_KeyboardVisible;
    public bool m_AllowKeyboardHeightUpdates;
    public float m_StoredKeyboardHeight;
    private Routine? m_KeyboardRoutine;
    public ChatNavigationMode m_ChatNavigationMode = ChatNavigationMode.NavigationBar;
    private bool m_Subscribed;

    public ChatScreen()
    {
        NavigationSettings = new NavigationSettings { addToBackStack = true, showTopBar = true, showBottomBar = true, showBottomBarNavigation = true };
    }

    /// <summary>What the list shows, oldest first: each entry a message or an event.</summary>
    public IReadOnlyList<object> shownItems => m_Shown;

    /// <summary>
    /// Each element is a ChatItem or a TeamNotificationEvent, and RefreshChatMessages casts on that
    /// basis; a third kind of item would need its own branch there. Index i here is row i on the
    /// screen.
    /// </summary>
    private readonly List<object> m_Shown = new();

    /// <summary>Opens the chat; with <see cref="ChatNavigationMode.BackButton"/> its bottom bar shows a back button, for this entry.</summary>
    public void Show(ChatNavigationMode mode)
    {
        // Set before the change of screen, because OnEnter reads it.
        m_ChatNavigationMode = mode;
        UIManager.instance?.ChangeScreen(SCREEN, true);
    }

    /// <summary>Opens the loaded chat screen (loading it first when needed) with a back button.</summary>
    public static void ShowWithBackButton() =>
        UIManager.instance?.GetScreen<ChatScreen>(screen => screen.Show(ChatNavigationMode.BackButton));

    public override void OnStart()
    {
        base.OnStart();
        m_SubmitButton?.SetListener(OnSubmitButton);
        m_CloseKeyboardButton?.SetListener(OnCloseKeyboardButton);
        // Parsed with the invariant culture because RefreshKeyboardSize writes it that way; under
        // a culture with a decimal comma "312.5" could be read as another number. Text that does
        // not parse gives 0.
        m_StoredKeyboardHeight = float.TryParse(ShellPrefs.GetString(KEYBOARD_HEIGHT_PREF, "0"), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out float height) ? height : 0f;
    }

    public override void OnEnter()
    {
        // Back button and navigation exclude each other, and both settings are in place before
        // base.OnEnter runs.
        bool back = m_ChatNavigationMode == ChatNavigationMode.BackButton;
        NavigationSettings.showBottomBarBack = back;
        NavigationSettings.showBottomBarNavigation = !back;
        base.OnEnter();
        m_Initialised = false;
        Game? game = Game.instance;
        UserData.PlayerGameData? gameData = game?.UserData.gameData;
        bool nationalAccess = gameData?.HasNationalTeamAccess() ?? false;
        GameUtility.SetActive(m_NationalTeamContainer, game?.TeamsData.NationalTeamData != null && nationalAccess);
        UpdateModeToggles();
        Setup();
        m_Initialised = true;
        if (game?.UserData.profile is { } profile)
            m_ProfileIcon?.SetProfilePicture(profile);
        // Comes after Setup, so the chat already held is on screen while the listeners are being
        // made.
        Subscribe(game, nationalAccess);
        SetKeyboardVisibility(false);
        BindInput(true);
        m_isFirstLoad = false;
        // Used up by this entry: the next one shows the navigation bar again unless Show asks for
        // the back button.
        m_ChatNavigationMode = ChatNavigationMode.NavigationBar;
        UIDialogBox.OnDialogOpened += OnDialogOpened;
        // Tags are off for a player whose app runs in Arabic, in step with
        // ChatTagText.Suggestions, which leaves out members with that language.
        m_TagEnabledForUser = Localisation.currentLanguage != DeviceLanguage.Arabic;
    }

    public override void OnExit()
    {
        Game.instance?.UserData.SetLastReadChatTimestamp(false);
        Unsubscribe();
        SetKeyboardVisibility(false);
        BindInput(false);
        UIDialogBox.OnDialogOpened -= OnDialogOpened;
        // Text and tags are emptied together because the tags name words of this text; a tag left
        // behind could turn an equal word typed later into markup.
        if (m_ChatInput != null)
            m_ChatInput.Text = "";
        m_Tags.Clear();
        GameUtility.SetActive(m_TaggingPlayersScrollView, false);
        base.OnExit();
        UIManager.instance?.navigation?.bottomBar?.UpdateChatBadge();
    }

    private void Subscribe(Game? game, bool nationalAccess)
    {
        // Without a club team nothing is subscribed, national updates included. The flag keeps a
        // second call from adding listeners whose IDs would overwrite the first ones, which could
        // then no longer be released.
        if (game?.TeamsData.PlayerTeamData is not { } club || m_Subscribed)
            return;
        m_Subscribed = true;
        m_ChatListenerId = CloudData.SubscribeToTeamDataUpdates<TeamsData.TeamChat>(
            new CloudData.SubscribeToTeamDataRequest { ID = club.ID, Key = TeamsData.CHAT_DATA }, OnTeamChatUpdated, CloudFunctions.OnErrorCallback);
        m_PresenceListenerId = CloudData.SubscribeToTeamDataUpdates<TeamsData.TeamPresence>(
            new CloudData.SubscribeToTeamDataRequest { ID = club.ID, Key = TeamsData.PRESENCE_DATA }, OnClubPresenceUpdated, CloudFunctions.OnErrorCallback);
        if (nationalAccess && game.UserData.gameData is { } data)
        {
            // National chat arrives through this static event, not through a listener of the
            // screen's own. The event holds a reference to the screen until Unsubscribe removes
            // the handler.
            TeamsData.OnNationalChatUpdated += OnNationalChatUpdated;
            m_NationalPresenceListenerId = CloudData.SubscribeToTeamDataUpdates<TeamsData.TeamPresence>(
                new CloudData.SubscribeToTeamDataRequest { ID = data.TeamIDNational, Key = TeamsData.PRESENCE_DATA }, OnNationalPresenceUpdated, CloudFunctions.OnErrorCallback);
        }
    }

    private void Unsubscribe()
    {
        if (!m_Subscribed)
            return;
        m_Subscribed = false;
        CloudData.UnsubscribeToDataUpdates(m_ChatListenerId);
        CloudData.UnsubscribeToDataUpdates(m_PresenceListenerId);
        // Needs no test for national access: removing a handler that was not added does nothing in
        // C#.
        TeamsData.OnNationalChatUpdated -= OnNationalChatUpdated;
        if (m_NationalPresenceListenerId >= 0)
            CloudData.UnsubscribeToDataUpdates(m_NationalPresenceListenerId);
    }

    /// <summary>
    /// Without a game the mode counts as club.
    /// </summary>
    private static bool ClubMode => (Game.instance?.m_TeamMode ?? Game.TeamMode.Club) == Game.TeamMode.Club;

    /// <summary>Shows the chat of the current team mode and marks it read.</summary>
    public void Setup()
    {
        Game? game = Game.instance;
        if (game == null)
            return;
        OnChatUpdated(ClubMode ? game.TeamsData.PlayerTeamChat : game.TeamsData.NationalTeamChat);
        // The argument is true for the national team, hence the negated ClubMode.
        m_TeamPresence?.Setup(game.TeamsData.GetPlayerTeamPresence(!ClubMode) ?? new TeamsData.TeamPresence(), game.TeamsData.GetPlayerTeamData(!ClubMode));
        game.UserData.SetLastReadChatTimestamp(true);
    }

    public void OnTeamChatUpdated(TeamsData.TeamChat? chat)
    {
        if (chat != null && Game.instance is { } game)
        {
            // Stored even while the national chat is shown, so that switching to the club draws
            // the current messages.
            game.TeamsData.PlayerTeamChat = chat;
            if (ClubMode)
                OnChatUpdated(chat);
        }
        UpdateNotificationBadges();
    }

    public void OnNationalChatUpdated(TeamsData.TeamChat chat)
    {
        // Only draws; unlike the club handler it does not store the chat it is given.
        if (!ClubMode)
            OnChatUpdated(chat);
        UpdateNotificationBadges();
    }

    public void OnChatUpdated(TeamsData.TeamChat? chat)
    {
        if (chat == null)
            return;
        // The document's record is the teams data's: the screen works on its own copy of the messages.
        List<TeamsData.ChatItem> messages = chat.Messages ?? new List<TeamsData.ChatItem>();
        m_ChatMessages = new List<TeamsData.ChatItem>(messages);
        m_NotificationEvents.Clear();
        if (chat.TeamNotifications != null)
        {
            // Read once, so the events of one update are all judged at the same instant.
            long now = TeamsData.ServerNowMs();
            foreach (TeamNotificationEvent e in chat.TeamNotifications)
            {
                var type = (TeamNotification)e.Notification;
                // Three conditions for a card: a chat type, a time not in the future, and a
                // display type other than Tweet.
                if (UIChatNotification.IsChatNotification(type) && e.Timestamp <= now
                    && UIChatNotification.GetUIChatNotificationType(type) != UIChatNotification.UIChatNotificationType.Tweet)
                    m_NotificationEvents.Add(e);
            }
            // Scheduled events belong to one season iteration; those of another are left out
            // whole. Without a game the comparison is with -1.
            if (chat.ScheduledNotificationsSeasonIteration == (Game.instance?.SeasonsData.CurrentSeasonIteration ?? -1))
                m_NotificationEvents.AddRange(GetActiveScheduledNotifications(chat.ScheduledTeamNotifications, VipClaimExpiryHours(), now));
        }
        Game.instance?.UserData.SetLastReadChatTimestamp(true);
        UpdateNotificationBadges();
        RefreshChatMessages(false);
    }

    /// <summary>
    /// Hours a VIP purchase stays open after its timestamp; 0 when the balance data or the key is
    /// missing.
    /// </summary>
    private static int VipClaimExpiryHours() =>
        Game.instance?.TitleData.BalanceData is { } balance && balance.TryGetInt(VIP_CLAIM_EXPIRY_HOURS, out int hours) ? hours : 0;

    /// <summary>The scheduled events whose time window is open now.</summary>
    public static List<TeamNotificationEvent> GetActiveScheduledNotifications(IEnumerable<ScheduledTeamNotificationEvent>? scheduled, int vipHours, long now)
    {
        var active = new List<TeamNotificationEvent>();
        if (scheduled == null)
            return active;
        foreach (ScheduledTeamNotificationEvent e in scheduled)
        {
            // A VIP purchase has only an end, reckoned from its timestamp: with 24 hours and a
            // timestamp of 1,000,000 it is open while now is below 87,400,000. Other events open
            // just after their timestamp and close at their expiry, where -1 means no end.
            bool open = e.Notification == (int)TeamNotification.VIPPurchase
                ? e.Timestamp + vipHours * HOUR_MS > now
                : e.Timestamp < now && (e.ExpiryTimestamp == -1 || now < e.ExpiryTimestamp);
            if (open)
                active.Add(e);
        }
        return active;
    }

    /// <summary>Rebuilds the list from the messages, the pending copies and the events; newest at the bottom.</summary>
    public void RefreshChatMessages(bool forceScroll)
    {
        // Decided before the rows change, since new content shifts the position. A reader at 0.03
        // is taken along to the newest message, one at 0.3 stays where he is.
        bool follow = forceScroll || !m_Initialised || (m_BaseScroller?.VerticalNormalizedPosition ?? 0) < FOLLOW_BOTTOM;
        string self = Game.instance?.UserData.profile?.ID ?? "";
        // Drops the copies the backend has confirmed. The test for Pending matters because
        // m_ChatMessages may still hold copies put in by an earlier refresh, and these would
        // otherwise confirm themselves.
        m_PendingMessages.RemoveAll(p => m_ChatMessages.Any(m => !m.Pending && m.UserId == self && m.LocalSentTimestamp == p.LocalSentTimestamp));
        foreach (TeamsData.ChatItem pending in m_PendingMessages)
        {
            // After a refresh without a new document the copy is already in the list; inserting it
            // again would show it twice.
            if (m_ChatMessages.Any(m => m.LocalSentTimestamp == pending.LocalSentTimestamp && m.UserId == self))
                continue;
            // Goes in front of the first later message: with messages at 100, 200 and 300, a copy
            // sent at 250 lands at index 2, and one sent at 400 finds none and goes to the end.
            // This relies on the messages being oldest first.
            int at = m_ChatMessages.FindIndex(m => m.Timestamp > pending.LocalSentTimestamp);
            m_ChatMessages.Insert(at < 0 ? m_ChatMessages.Count : at, pending);
        }
        // Trimmed after the copies are in, so they count too: 15 messages and one new copy push
        // out the oldest message.
        if (m_ChatMessages.Count > MAX_MESSAGES)
            m_ChatMessages.RemoveRange(0, m_ChatMessages.Count - MAX_MESSAGES);
        List<TeamNotificationEvent> events = FilterEvents(m_NotificationEvents);

        m_Shown.Clear();
        int mi = 0, ei = 0;
        // Merges two lists that are each in time order. The comparison is strict, so a message
        // precedes an event of the same time: messages 10, 20 and events 20, 30 give message 10,
        // message 20, event 20, event 30.
        while (mi < m_ChatMessages.Count || ei < events.Count)
        {
            if (ei < events.Count && (mi >= m_ChatMessages.Count || events[ei].Timestamp < m_ChatMessages[mi].Timestamp))
                m_Shown.Add(events[ei++]);
            else
                m_Shown.Add(m_ChatMessages[mi++]);
        }
        // With more items than rows the oldest give way: the newest are always shown.
        if (m_Shown.Count > m_ChatPairEntries.Length)
            m_Shown.RemoveRange(0, m_Shown.Count - m_ChatPairEntries.Length);

        bool club = ClubMode;
        for (int i = 0; i < m_ChatPairEntries.Length; i++)
        {
            UIChatEntryPair row = m_ChatPairEntries[i];
            if (i >= m_Shown.Count)
            {
                if (row.GameObject.ActiveSelf)
                {
                    row.HideAll();
                    row.GameObject.SetActive(false);
                }
                continue;
            }
            row.GameObject.SetActive(true);
            if (m_Shown[i] is TeamsData.ChatItem message)
                row.Setup(message, club);
            else
                row.Setup((TeamNotificationEvent)m_Shown[i]);
        }
        GameUtility.SetActive(m_EmptyObject, m_Shown.Count == 0);
        m_ContentRefresh?.RefreshContentFitters();
        // Comes after the content refresh, so that the bottom meant is that of the new rows.
        if (follow)
            ResetScrollPosition();
    }

    /// <summary>
    /// The events as cards, oldest first: one race-end card (the newest), one livery-voting card (the newest), and
    /// no join card of a player no longer in the club team.
    /// </summary>
    public static List<TeamNotificationEvent> FilterEvents(IEnumerable<TeamNotificationEvent> source)
    {
        // Makes a new sorted list, so the removals below leave the caller's events untouched.
        List<TeamNotificationEvent> events = source.OrderBy(e => e.Timestamp).ToList();
        TeamsData.TeamData? club = Game.instance?.TeamsData.PlayerTeamData;
        bool raceSeen = false, votingSeen = false;
        // Walking from the newest back, the first event of a kind is the one to keep: race ends at
        // 10, 20 and 30 leave 30. Removing at i also shifts only entries already visited.
        for (int i = events.Count - 1; i >= 0; i--)
        {
            var type = (TeamNotification)events[i].Notification;
            bool remove = false;
            if (type == TeamNotification.RaceHasEnded)
            {
                remove = raceSeen;
                raceSeen = true;
            }
            else if (type is TeamNotification.LiveryVotingStarted or TeamNotification.LiveryVotingEnded)
            {
                // Start and end of a voting share one flag, so a start at 10 followed by an end at
                // 20 leaves only the end card.
                remove = votingSeen;
                votingSeen = true;
            }
            else if (type == TeamNotification.PlayerJoinedTeam)
            {
                // Without club data the lookup gives null as well, and the join cards all go.
                remove = club?.GetTeamMember(events[i].Subject) == null;
            }
            if (remove)
                events.RemoveAt(i);
        }
        return events;
    }

    private void ResetScrollPosition()
    {
        // Does nothing while the first OnEnter is still in Setup. That entry reaches the bottom a
        // little later, when SetKeyboardVisibility(false) calls ApplyKeyboardSize with
        // m_Initialised already true.
        if (m_BaseScroller == null || m_isFirstLoad && !m_Initialised)
            return;
        // Stops a running scroll first, which could otherwise carry the list away from the bottom
        // again.
        m_BaseScroller.StopMovement();
        m_BaseScroller.VerticalNormalizedPosition = 0;
    }

    public void OnSubmitButton()
    {
        string text = m_ChatInput?.Text ?? "";
        if (text.Trim().Length == 0 || Game.instance is not { } game)
            return;
        // Has to run before m_Tags is cleared, as the tags tell which words become markup.
        string message = m_Tags.Compose(text);
        var request = new SendMessageRequest
        {
            Message = message,
            TeamId = ClubMode ? game.TeamsData.PlayerTeamData?.ID ?? "" : game.UserData.gameData?.TeamIDNational ?? "",
            // Server time: the copy then stands where the backend will put the message, whatever the device's zone.
            LocalSentTimestamp = TeamsData.ServerNowMs(),
        };
        // No success callback: the sent message comes back through the chat update, and
        // RefreshChatMessages then swaps the pending copy for it.
        CloudFunctions.ExecuteCloudFunctionURL(SEND_MESSAGE, request, null, CloudFunctions.OnErrorCallback);
        App.instance?.analytics.firebase?.SendChatEvent();
        // Carries the same sent time as the request, without which the backend's copy could not be
        // matched and both would be shown.
        m_PendingMessages.Add(new TeamsData.ChatItem
        {
            UserId = game.UserData.profile?.ID ?? "",
            Message = message,
            Pending = true,
            Timestamp = request.LocalSentTimestamp,
            LocalSentTimestamp = request.LocalSentTimestamp,
        });
        RefreshChatMessages(true);
        if (m_ChatInput != null)
            m_ChatInput.Text = "";
        m_Tags.Clear();
        m_PreviousInputLength = 0;
        GameUtility.SetActive(m_TaggingPlayersScrollView, false);
    }

    public void OnCloseKeyboardButton() => SetKeyboardVisibility(false);

    public void OnClubPresenceUpdated(TeamsData.TeamPresence? presence)
    {
        if (presence != null && Game.instance is { } game)
            game.TeamsData.PlayerTeamPresence = presence;
        OnPresenceUpdated(false);
    }

    public void OnNationalPresenceUpdated(TeamsData.TeamPresence? presence)
    {
        if (presence != null && Game.instance is { } game)
            game.TeamsData.NationalTeamPresence = presence;
        OnPresenceUpdated(true);
    }

    /// <summary>New online states: the message rows are set up again for their dots.</summary>
    public void OnPresenceUpdated(bool nationalData)
    {
        if (nationalData && ClubMode)
            return;
        bool club = ClubMode;
        foreach (UIChatEntryPair row in m_ChatPairEntries)
        {
            if (row.IsChatMessage && row.m_ActiveEntry?.item is { } item)
                row.Setup(item, club);
        }
    }

    /// <summary>Tapping the other team's toggle flips the team mode and shows that team's chat.</summary>
    public void OnModeToggle(bool national)
    {
        Game? game = Game.instance;
        // True when the tapped toggle is that of the team already shown; flipping then would
        // switch away from it.
        if (game == null || national == !ClubMode)
            return;
        game.ToggleTeamMode();
        UpdateModeToggles();
        Setup();
        // Setup has already drawn the list but follows only a reader near the bottom; the forced
        // refresh takes him to the newest message of the other team from any position.
        RefreshChatMessages(true);
    }

    private void UpdateModeToggles()
    {
        bool club = ClubMode;
        ApplyToggle(m_ClubToggle, club);
        ApplyToggle(m_NationalToggle, !club);
    }

    /// <summary>The badges on the team toggles: unread messages in that team's chat.</summary>
    public void UpdateNotificationBadges()
    {
        UserData? user = Game.instance?.UserData;
        if (user == null)
            return;
        // A badge can show only on the toggle of the team not being viewed, since the chat on
        // screen is marked read as it is drawn.
        m_ClubNotificationBadge?.Setup(!ClubMode && user.HasClubUnreadChats(), false);
        m_NationalNotificationBadge?.Setup(ClubMode && user.HasNationalUnreadChats(), false);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        PollSelection();
        // PollSelection runs each frame, the rest only on every 55th, about once a second at 60
        // frames per second, and then only when the minute has changed.
        if (GameObject.Loop.Time.FrameCount % TIME_REFRESH_FRAMES != 0)
            return;
        int minute = DateTime.UtcNow.Minute;
        if (minute == m_LastMinutes)
            return;
        m_LastMinutes = minute;
        foreach (UIChatEntryPair row in m_ChatPairEntries)
        {
            if (row.GameObject.ActiveSelf)
                row.RefreshTime();
        }
        m_TeamPresence?.Setup(Game.instance?.TeamsData.GetPlayerTeamPresence(!ClubMode) ?? new TeamsData.TeamPresence(), Game.instance?.TeamsData.GetPlayerTeamData(!ClubMode));
    }

    // ---------------------------------------------------------------------------------------------------------
    // Keyboard. On the desktop the keyboard is the physical one: its height is 0 and the panel stays where it is.

    public void SetKeyboardVisibility(bool visible)
    {
        m_KeyboardVisible = visible;
        m_CloseKeyboardButton?.SetShown(visible);
        // A routine left running would wake after its wait and could apply the keyboard's height
        // to a panel that has since been lowered.
        if (m_KeyboardRoutine != null)
        {
            StopRoutine(m_KeyboardRoutine);
            m_KeyboardRoutine = null;
        }
        if (visible)
        {
            // The height remembered from last time lifts the panel at once; KeyboardShown corrects
            // it when the real one can be read.
            ApplyKeyboardSize(m_StoredKeyboardHeight);
            m_KeyboardRoutine = StartRoutine(KeyboardShown());
            return;
        }
        m_AllowKeyboardHeightUpdates = false;
        ApplyKeyboardSize(0);
        if (m_ChatInput != null && m_ChatInput.IsFocused)
            m_ChatInput.DeactivateInputField();
    }

    /// <summary>
    /// Scrolls after one frame, waits 0.7 seconds before reading the height, and scrolls once more
    /// a frame after the panel may have moved. Hiding the keyboard stops it at whichever wait it
    /// has reached.
    /// </summary>
    private IEnumerator KeyboardShown()
    {
        yield return null;
        ResetScrollPosition();
        yield return new WaitForSeconds(0.7f);
        m_AllowKeyboardHeightUpdates = true;
        RefreshKeyboardSize();
        yield return null;
        ResetScrollPosition();
    }

    /// <summary>Lifts the chat panel above a keyboard of the height, in window pixels.</summary>
    public void ApplyKeyboardSize(float height)
    {
        if (m_ChatToMove == null)
            return;
        // The keyboard's height is given in reference pixels of the canvas; without one the panel ends at the bar.
        float offset = Math.Max(NavigationLooks.BOTTOM_BAR_HEIGHT, height);
        RectOffset insets = m_ChatToMove.Insets;
        // The insets are written only when they differ, while the scroll to the bottom below
        // happens in either case. A height of 0, or one smaller than the bar, gives the bar's
        // height.
        if (insets.Bottom != offset)
            m_ChatToMove.Insets = insets with { Bottom = offset };
        ResetScrollPosition();
    }

    public void RefreshKeyboardSize()
    {
        float height = TouchKeyboard.Height;
        // An unchanged height neither moves the panel nor writes the preference. A new one is kept
        // in both the field and the preference, so the next opening, even in a later run, starts
        // from it.
        if (height == m_StoredKeyboardHeight)
            return;
        m_StoredKeyboardHeight = height;
        ShellPrefs.SetString(KEYBOARD_HEIGHT_PREF, height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ShellPrefs.Save();
        ApplyKeyboardSize(height);
    }

    /// <summary>
    /// Acts on either value of opened, and only while the keyboard is up, so that it does not stay
    /// in front of a dialog.
    /// </summary>
    private void OnDialogOpened(bool opened, UIDialogBox dialog)
    {
        if (m_KeyboardVisible)
            SetKeyboardVisibility(false);
    }
}
