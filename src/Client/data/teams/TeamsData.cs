/*
 * Reads the documents of the player's club and national team, holds them as records and follows
 * some of them for live changes. Start and StartNational each send one read; the result handler
 * fills the fields, subscribes through Follow, raises the ready flag and then calls the caller's
 * callback. Club and national state are kept apart, with their own ready and waiting flags. A club
 * that is missing or unreadable sets m_NeedsTeam and leads to the transfer screen, whereas a
 * missing national team counts as a finished load. Stop ends the subscriptions and must be called
 * before another object takes over.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Data.Teams;

/// <summary>
/// The player's club and national team in memory: read once at start, the team documents then kept live. The
/// membership operations are in the partial files of joining and of applications.
/// </summary>
public partial class TeamsData
{
    /// <summary>
    /// These names serve as request keys, as subscription keys, as the DocID of the records and as
    /// the keys of RECORD_TYPES, so a document goes by one name throughout.
    /// </summary>
    public const string TEAM_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Team.TEAM_DATA;
    public const string CHAT_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Team.TEAM_CHAT;
    public const string PRESENCE_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Team.TEAM_PRESENCE;
    public const string STATS_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Team.TEAM_STATS;
    public const string COSMETIC_UNLOCKS = Pitwall.BackendSdk.Vocabulary.DocumentIds.Team.TEAM_COSMETIC_UNLOCKS;

    public static readonly IReadOnlyList<string> TEAM_DATA_KEYS = new[] { TEAM_DATA, CHAT_DATA, PRESENCE_DATA, STATS_DATA, COSMETIC_UNLOCKS };
    /// <summary>
    /// A national team is read without cosmetic unlocks. StartNational uses this list when it is
    /// given an id; for a derived id it asks for TEAM_DATA alone.
    /// </summary>
    public static readonly IReadOnlyList<string> NATIONAL_TEAM_DATA_KEYS = new[] { TEAM_DATA, CHAT_DATA, PRESENCE_DATA, STATS_DATA };

    /// <summary>Slots of a team's cosmetics array.</summary>
    public const int COSMETIC_BADGE_BACKGROUND = 0;
    public const int COSMETIC_BADGE_LOGO = 1;
    public const int COSMETIC_COLOURS = 2;
    /// <summary>
    /// The slot numbers skip 3, so they cannot be walked as a run from 0 to 3.
    /// TeamCosmeticUnlocksData.Contains answers false for 3.
    /// </summary>
    public const int COSMETIC_LIVERY = 4;

    /// <summary>Prefix of a national team id: "-NAT_" + world-cup iteration + "_" + country.</summary>
    public const string NATIONAL_TEAM_ID_PREFIX = "-NAT_";

    public const int UNKNOWN_MEMBER_NAME_TEXT = 8000682;
    /// <summary>
    /// Body text of the removal dialog for a reason index below ManualReasonCount;
    /// REMOVED_AUTOMATICALLY_TEXT is used for the others.
    /// </summary>
    public const int REMOVED_BY_LEADER_TEXT = 8000669;
    public const int REMOVED_AUTOMATICALLY_TEXT = 8000671;
    public const int REMOVED_TITLE = 8000670;
    public const int REMOVED_CONFIRM_LABEL = 8000668;

    private const string CATEGORY = "TeamsData";

    public delegate void TeamDataUpdated(TeamData team);

    public delegate void SentJoinTeamApplication(string teamId);

    public delegate void TeamJoinFailed();

    public delegate void TeamChatUpdate(TeamChat chat);

    /// <summary>Raised after each live snapshot of the club team document.</summary>
    public event TeamDataUpdated? OnTeamDataUpdated;

    public event SentJoinTeamApplication? OnSentJoinTeamApplication;

    public event TeamJoinFailed? OnTeamJoinFailed;

    /// <summary>Raised after each live snapshot of the national team's chat.</summary>
    public static event TeamChatUpdate? OnNationalChatUpdated
    {
        // E is looked up at each add and remove, so a handler has to be removed under the same
        // client context in which it was added.
        add => E.OnNationalChatUpdated += value;
        remove => E.OnNationalChatUpdated -= value;
    }

    private static EventState E => ClientContext.Statics<EventState>();

    /// <summary>The handlers of this client: two clients in one process never hear each other.</summary>
    private sealed class EventState
    {
        /// <summary>
        /// Null until the first handler is added, hence the null-conditional call where it is
        /// raised.
        /// </summary>
        public TeamChatUpdate? OnNationalChatUpdated;
    }

    private TeamData? m_PlayerTeam;
    private TeamChat? m_PlayerTeamChat;
    private TeamPresence? m_PlayerTeamPresence;
    private TeamStatsData? m_TeamStats;
    private TeamCosmeticUnlocksData? m_TeamCosmeticUnlocks;
    private TeamData? m_NationalTeam;
    private TeamChat? m_NationalTeamChat;
    private TeamPresence? m_NationalTeamPresence;
    private TeamStatsData? m_NationalTeamStats;
    /// <summary>
    /// Goes up in OnClubResult once the team record is in place and followed, and down again when
    /// Start sends a new read.
    /// </summary>
    private bool m_IsReady;
    private bool m_NationalTeamIsReady;
    /// <summary>
    /// Tells that the player has to choose a club. Start clears it first, and the branches that
    /// find no usable team set it again.
    /// </summary>
    private bool m_NeedsTeam;
    private bool m_WaitingFetchingTeamData;
    private bool m_WaitingFetchingNationalTeamData;
    private readonly List<string> m_CachedTransfers = new();
    /// <summary>
    /// Kept after its first call: a later ProcessPlayerRemovedFromTeam invokes it again, so a
    /// callback must cope with being called more than once.
    /// </summary>
    private Action<string>? m_DataFetchedCallback;
    private Action<string>? m_NationalDataFetchedCallback;
    /// <summary>
    /// The id that was asked for, handed to the callback even when the read found no team. It is
    /// empty when the player has no club.
    /// </summary>
    private string m_CachedTeamID = "";
    private string m_CachedNationalTeamID = "";
    // Set by Stop: a replaced object's listener snapshots still on their way change nothing any more.
    private bool m_Stopped;
    /// <summary>
    /// Handles returned by CloudData, collected by Follow so that Stop can release them.
    /// </summary>
    private readonly List<int> m_Subscriptions = new();

    private readonly IPlayerView m_Player;
    private readonly IBalanceView m_Balance;
    private readonly ITeamDataSession m_Session;

    public TeamsData(IPlayerView player, IBalanceView balance, ITeamDataSession session)
    {
        m_Player = player ?? throw new ArgumentNullException(nameof(player));
        m_Balance = balance ?? throw new ArgumentNullException(nameof(balance));
        m_Session = session ?? throw new ArgumentNullException(nameof(session));
    }

    /// <summary>
    /// Team documents of every read arrive as these records (also for readers that hold no team data object): each
    /// client's document service starts with them.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Type> RECORD_TYPES = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        [TEAM_DATA] = typeof(TeamData),
        [CHAT_DATA] = typeof(TeamChat),
        [PRESENCE_DATA] = typeof(TeamPresence),
        [STATS_DATA] = typeof(TeamStatsData),
        [COSMETIC_UNLOCKS] = typeof(TeamCosmeticUnlocksData),
    };

    /// <summary>
    /// The setters on these properties only replace the reference: they do not sort members, raise
    /// an event or subscribe to anything.
    /// </summary>
    public TeamData? PlayerTeamData { get => m_PlayerTeam; set => m_PlayerTeam = value; }
    public TeamChat? PlayerTeamChat { get => m_PlayerTeamChat; set => m_PlayerTeamChat = value; }
    public TeamPresence? PlayerTeamPresence { get => m_PlayerTeamPresence; set => m_PlayerTeamPresence = value; }
    public TeamStatsData? TeamStats { get => m_TeamStats; set => m_TeamStats = value; }
    public TeamCosmeticUnlocksData? TeamCosmeticUnlocks { get => m_TeamCosmeticUnlocks; set => m_TeamCosmeticUnlocks = value; }
    public TeamData? NationalTeamData { get => m_NationalTeam; set => m_NationalTeam = value; }
    public TeamChat? NationalTeamChat { get => m_NationalTeamChat; set => m_NationalTeamChat = value; }
    public TeamPresence? NationalTeamPresence { get => m_NationalTeamPresence; set => m_NationalTeamPresence = value; }
    public TeamStatsData? NationalTeamStats { get => m_NationalTeamStats; set => m_NationalTeamStats = value; }

    /// <summary>
    /// Needs both loads to be finished; with the club loaded and the national read still running it
    /// is false while mainTeamReady is already true.
    /// </summary>
    public bool isReady => m_IsReady && m_NationalTeamIsReady;
    public bool mainTeamReady => m_IsReady;
    public bool needsTeam => m_NeedsTeam;
    public bool WaitingFetchingTeamData => m_WaitingFetchingTeamData;
    public bool nationalTeamReady => m_NationalTeamIsReady;
    public bool WaitingFetchingNationalTeamData => m_WaitingFetchingNationalTeamData;
    public bool isStopped => m_Stopped;

    /// <summary>Stops following the team documents; a replaced team data object must not feed the new session.</summary>
    public void Stop()
    {
        // Raised before the handles are released, so a snapshot that arrives during the loop is
        // dropped too. Nothing in this method's reach lowers it again, and Follow then refuses new
        // subscriptions.
        m_Stopped = true;
        foreach (int handle in m_Subscriptions)
            CloudData.UnsubscribeToDataUpdates(handle);
        m_Subscriptions.Clear();
    }

    /// <summary>
    /// Subscribes to one document of a team and keeps the handle. The flag is tested before
    /// subscribing, because Stop has already emptied the handle list by then, and again for each
    /// snapshot, because one may arrive after Stop.
    /// </summary>
    private void Follow<T>(string teamId, string key, Action<T> onSnapshot) where T : class
    {
        if (m_Stopped)
            return;
        m_Subscriptions.Add(CloudData.SubscribeToTeamDataUpdates<T>(new CloudData.SubscribeToTeamDataRequest { ID = teamId, Key = key }, snapshot =>
        {
            if (!m_Stopped)
                onSnapshot(snapshot);
        }, CloudFunctions.OnErrorCallback));
    }

    /// <summary>The signed-in player leads the club team.</summary>
    public bool IsPlayerLeader => m_PlayerTeam != null && m_PlayerTeam.IsTeamLeader(SignedInUserId());

    /// <summary>
    /// Static so that SortMembers and the nested CupHistory can ask for the id without holding a
    /// TeamsData object.
    /// </summary>
    internal static string SignedInUserId() => ClientContext.Require().Player.SignedInUserId;

    /// <summary>Loads the club team; an empty id means the player's own.</summary>
    public void Start(Action<string>? callback = null, string teamId = "")
    {
        m_DataFetchedCallback = callback;
        m_NeedsTeam = false;
        if (string.IsNullOrEmpty(teamId))
            teamId = m_Player.PlayerTeamId ?? "";
        // Stored before the empty check, since ProcessPlayerRemovedFromTeam passes it to the
        // callback in that branch as well.
        m_CachedTeamID = teamId;
        if (teamId.Length == 0)
        {
            // Without a club there is nothing to read. The removal path covers both a player who
            // was thrown out and one who has no team and no removal record, and it also calls the
            // callback.
            ProcessPlayerRemovedFromTeam(m_Player.RemovedFromTeam);
            return;
        }
        // Both flags change before the request goes out, so a result delivered at once is not
        // overwritten by them.
        m_IsReady = false;
        m_WaitingFetchingTeamData = true;
        // ToList gives the request its own list, so the shared static key list cannot be changed
        // through it.
        CloudData.GetTeamData(new CloudData.GetTeamDataRequest { ID = teamId, Keys = TEAM_DATA_KEYS.ToList() }, OnClubResult, OnClubReadFailed);
    }

    /// <summary>
    /// The waiting flag is cleared before the error handler that reloads the game runs. The club
    /// stays not ready and the callback is not called.
    /// </summary>
    private void OnClubReadFailed(CloudFunctions.ExecutedFunctionError error)
    {
        m_WaitingFetchingTeamData = false;
        CloudFunctions.OnErrorCallbackReloadGame(error);
    }

    /// <summary>
    /// Has three outcomes: no documents, documents without a usable team record, and a loaded team.
    /// The first two ask for a transfer and leave m_IsReady false; all three end with the callback.
    /// </summary>
    private void OnClubResult(CloudData.GetDataResult result)
    {
        m_WaitingFetchingTeamData = false;
        Dictionary<string, object> map = result.Result;
        if (map.Count == 0)
        {
            m_NeedsTeam = true;
            // The transfer screen is opened only while the game is in its playing state. Earlier
            // than that, m_NeedsTeam carries the news to whoever checks it.
            if (IsPlaying())
                ForceTransfer();
            m_DataFetchedCallback?.Invoke(m_CachedTeamID);
            return;
        }
        if (map.TryGetValue(TEAM_DATA, out object? team))
        {
            // The cast gives null for a record of another type, which the null check further down
            // treats as an unreadable team.
            m_PlayerTeam = team as TeamData;
            m_PlayerTeam?.SortMembers();
        }
        if (map.TryGetValue(CHAT_DATA, out object? chat))
            m_PlayerTeamChat = chat as TeamChat;
        if (map.TryGetValue(PRESENCE_DATA, out object? presence))
            m_PlayerTeamPresence = presence as TeamPresence;
        // A missing document and one of the wrong type both become an empty record, so TeamStats
        // is not null after this step. Chat and presence have no such fallback.
        m_TeamStats = map.TryGetValue(STATS_DATA, out object? stats) ? stats as TeamStatsData ?? new TeamStatsData() : new TeamStatsData();
        if (map.TryGetValue(COSMETIC_UNLOCKS, out object? unlocks))
            m_TeamCosmeticUnlocks = unlocks as TeamCosmeticUnlocksData;

        if (m_PlayerTeam == null)
        {
            // Documents without a readable team record: the team is as good as missing, so the player chooses one.
            Log.Warning("Team " + m_CachedTeamID + " has documents but no readable team record", CATEGORY);
            m_NeedsTeam = true;
            if (IsPlaying())
                ForceTransfer();
            m_DataFetchedCallback?.Invoke(m_CachedTeamID);
            return;
        }
        // Subscribes with the ID inside the record, not the id requested, so the record must carry
        // its own ID.
        SubscribeToClubTeam(m_PlayerTeam.ID);
        // Set before the callback, so a caller that checks mainTeamReady there sees true.
        m_IsReady = true;
        m_DataFetchedCallback?.Invoke(m_CachedTeamID);
    }

    /// <summary>
    /// Follows the team and stats documents only; the club's chat, presence and unlocks get no
    /// subscription from this method.
    /// </summary>
    private void SubscribeToClubTeam(string teamId)
    {
        Follow<TeamData>(teamId, TEAM_DATA, OnTeamDataUpdate);
        Follow<TeamStatsData>(teamId, STATS_DATA, stats => m_TeamStats = stats);
    }

    private void OnTeamDataUpdate(TeamData team)
    {
        // Must be worked out before m_PlayerTeam is replaced, since it compares old with new.
        // Going from slots 0 and 1 holding 3 and 1 to 3 and 2 gives true; a change of colours or
        // livery alone gives false, and without a previous team it is true.
        bool badgeChanged = m_PlayerTeam == null
            || Slot(m_PlayerTeam.TeamCosmetics, COSMETIC_BADGE_BACKGROUND) != Slot(team.TeamCosmetics, COSMETIC_BADGE_BACKGROUND)
            || Slot(m_PlayerTeam.TeamCosmetics, COSMETIC_BADGE_LOGO) != Slot(team.TeamCosmetics, COSMETIC_BADGE_LOGO);
        m_PlayerTeam = team;
        // Sorted before the session, the cosmetics manager and the event handlers receive the
        // team, so they all see the same member order.
        team.SortMembers();
        m_Session.OnClubTeamDocument(team, badgeChanged);
        Game.instance?.teamCosmeticsManager.UpdateTeamCosmetics(team);
        OnTeamDataUpdated?.Invoke(team);
    }

    /// <summary>
    /// Reads a missing array or a slot beyond its end as 0, so a two-entry array gives 0 for slot
    /// 4. The index must not be negative.
    /// </summary>
    private static int Slot(int[]? cosmetics, int index) => cosmetics != null && index < cosmetics.Length ? cosmetics[index] : 0;

    /// <summary>Loads the national team: by a known id, or by the id the world cup and the player's country make.</summary>
    public void StartNational(Action<string>? callback = null, string teamId = "", bool usingCachedData = true)
    {
        m_NationalDataFetchedCallback = callback;
        // Guards against a null passed despite the signature, since the length is read next.
        teamId ??= "";
        if (usingCachedData && teamId.Length == 0)
        {
            // Nothing cached to read: an empty id would name the invalid path "Teams//...", so derive it as below.
            usingCachedData = false;
        }
        // After the step above, usingCachedData can only be true with a non-empty id. In effect
        // the id alone decides: any given id is read, and an empty one is derived.
        if (usingCachedData || teamId.Length > 0)
        {
            m_CachedNationalTeamID = teamId;
            m_NationalTeamIsReady = false;
            m_WaitingFetchingNationalTeamData = true;
            CloudData.GetTeamData(new CloudData.GetTeamDataRequest { ID = teamId, Keys = NATIONAL_TEAM_DATA_KEYS.ToList() }, OnNationalResult, error =>
            {
                // The national team stays not ready after this failure, unlike the derived read
                // below, and the callback is not called.
                m_WaitingFetchingNationalTeamData = false;
                CloudFunctions.OnSilentErrorCallback(error);
            });
            return;
        }
        SharedData.SharedWorldCupData? worldCup = m_Session.Shared?.WorldCup;
        // Iteration 3 and country 44 give "-NAT_3_44". Without shared world-cup data the iteration
        // falls back to 0, giving "-NAT_0_44".
        m_CachedNationalTeamID = NationalTeamId(worldCup?.CurrentSeasonIteration ?? 0, m_Player.NationalityId);
        m_NationalTeamIsReady = false;
        m_WaitingFetchingNationalTeamData = true;
        CloudData.GetTeamData(new CloudData.GetTeamDataRequest { ID = m_CachedNationalTeamID, Keys = new List<string> { TEAM_DATA } }, OnNationalResult, _ =>
        {
            // A failed read of a derived id counts as finished, so isReady does not wait for a
            // national team that could not be read. The callback is not called here.
            m_NationalTeamIsReady = true;
            m_WaitingFetchingNationalTeamData = false;
        });
    }

    /// <summary>The national team id of a country in a world cup.</summary>
    public static string NationalTeamId(int worldCupIteration, int nationality) =>
        NATIONAL_TEAM_ID_PREFIX + worldCupIteration.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_"
        + nationality.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Serves both national reads. An empty result is a normal end: the team is ready, nothing is
    /// replaced and no transfer is forced.
    /// </summary>
    private void OnNationalResult(CloudData.GetDataResult result)
    {
        Dictionary<string, object> map = result.Result;
        if (map.Count > 0)
        {
            if (map.TryGetValue(TEAM_DATA, out object? team))
            {
                m_NationalTeam = team as TeamData;
                m_NationalTeam?.SortMembers();
            }
            if (map.TryGetValue(CHAT_DATA, out object? chat))
                m_NationalTeamChat = chat as TeamChat;
            if (map.TryGetValue(PRESENCE_DATA, out object? presence))
                m_NationalTeamPresence = presence as TeamPresence;
            m_NationalTeamStats = map.TryGetValue(STATS_DATA, out object? stats) ? stats as TeamStatsData ?? new TeamStatsData() : new TeamStatsData();
            // More than one document means the full read by id. The read by derived id asks for
            // the team record alone, so its count is at most 1 and it does not subscribe.
            if (map.Count > 1 && m_NationalTeam != null)
                SubscribeToNationalTeam(m_NationalTeam.ID);
        }
        m_WaitingFetchingNationalTeamData = false;
        // Both flags are settled before the callback, so it can rely on nationalTeamReady.
        m_NationalTeamIsReady = true;
        m_NationalDataFetchedCallback?.Invoke(m_CachedNationalTeamID);
    }

    /// <summary>
    /// Follows the team and its chat, where the club version follows team and stats; national stats
    /// keep the value from the read.
    /// </summary>
    private void SubscribeToNationalTeam(string teamId)
    {
        Follow<TeamData>(teamId, TEAM_DATA, team =>
        {
            m_NationalTeam = team;
            team.SortMembers();
        });
        Follow<TeamChat>(teamId, CHAT_DATA, chat =>
        {
            m_NationalTeamChat = chat;
            // The new chat is stored first, so a handler that reads NationalTeamChat gets the same
            // record it was passed.
            E.OnNationalChatUpdated?.Invoke(chat);
        });
    }

    /// <summary>Tells the player he was removed from the club team, then sends him to choose another.</summary>
    public void ProcessPlayerRemovedFromTeam(RemovedFromTeam? removed)
    {
        m_NeedsTeam = true;
        if (removed is { } record)
        {
            /// <summary>
            /// An index the enum does not define gives an empty text instead of a failed lookup.
            /// The value goes into static state, so it has to be written before the dialog is
            /// requested.
            /// </summary>
            StringVariableParser.stringValue1 = Enum.IsDefined(typeof(MemberRemoveReason), record.ReasonIndex)
                ? Localisation.Localise((MemberRemoveReason)record.ReasonIndex)
                : "";
            /// <summary>
            /// The comparison uses the raw index, so an undefined one still gets a body text: below
            /// the bound it is put down to the leader, otherwise to the automatic removal.
            /// </summary>
            int text = record.ReasonIndex < (int)MemberRemoveReason.ManualReasonCount ? REMOVED_BY_LEADER_TEXT : REMOVED_AUTOMATICALLY_TEXT;
            /// <summary>
            /// ForceTransfer is handed to the request instead of being called here, so the player
            /// gets the explanation before the transfer screen.
            /// </summary>
            ClientContext.Require().Dialogs.ShowConfirmation(new ConfirmationRequest(0, REMOVED_CONFIRM_LABEL, text, REMOVED_TITLE, ForceTransfer));
        }
        else if (IsPlaying())
        {
            ForceTransfer();
        }
        // Called in every branch and without waiting for the dialog, so loading can go on while it
        // is still open.
        m_DataFetchedCallback?.Invoke(m_CachedTeamID);
    }

    /// <summary>Opens the transfer screen in the mode where the player must pick a team.</summary>
    public void ForceTransfer()
    {
        ClientContext.Require().Dialogs.HideBusyOverlay();
        // Does nothing when there is no UIManager yet. The screen is used inside the callback, not
        // as a return value.
        UIManager.instance?.GetScreen<TransferScreen>(screen => screen.ShowForced());
    }

    /// <summary>
    /// A missing App or state gives false, because a type test on null fails.
    /// </summary>
    internal static bool IsPlaying() => App.instance?.stateManager.currentState is PlayingAppState;

    /// <summary>
    /// A call without arguments binds to this overload and gives the club team. An integer argument
    /// picks the race-event overload instead.
    /// </summary>
    public TeamData? GetPlayerTeamData(bool national = false) => national ? m_NationalTeam : m_PlayerTeam;

    /// <summary>The national team for a world-cup race (race event 2), the club team otherwise.</summary>
    public TeamData? GetPlayerTeamData(int raceEvent) => raceEvent == WORLD_CUP_RACE_EVENT ? m_NationalTeam : m_PlayerTeam;

    /// <summary>
    /// Cup types and race events number the world cup differently, 3 here and 2 there. Passing cup
    /// type 3 to GetPlayerTeamData would return the club team.
    /// </summary>
    public TeamData? GetPlayerTeamDataForCup(int cupType) => cupType == WORLD_CUP_TYPE ? m_NationalTeam : m_PlayerTeam;

    public TeamPresence? GetPlayerTeamPresence(bool national = false) => national ? m_NationalTeamPresence : m_PlayerTeamPresence;

    /// <summary>
    /// Choose the same raceEvent as for GetPlayerTeamData, so that the team and the presence record
    /// belong together.
    /// </summary>
    public TeamPresence? GetPlayerTeamPresence(int raceEvent) => raceEvent == WORLD_CUP_RACE_EVENT ? m_NationalTeamPresence : m_PlayerTeamPresence;

    /// <summary>The race event number of a world-cup race and the cup type of the world cup.</summary>
    public const int WORLD_CUP_RACE_EVENT = 2;
    public const int WORLD_CUP_TYPE = 3;

    /// <summary>
    /// Sorts the club team only and does nothing without one; the national team is sorted where its
    /// record arrives.
    /// </summary>
    public void SortMembers()
    {
        if (m_PlayerTeam != null)
            SortMembers(m_PlayerTeam.Members);
    }

    /// <summary>Highest level first; on a tie the signed-in player goes after the other member.</summary>
    public static void SortMembers(List<TeamMember> members)
    {
        // Read once before sorting, so the comparison uses one fixed id throughout.
        string me = SignedInUserId();
        members.Sort((a, b) =>
        {
            // Comparing b with a puts higher levels first, and CompareTo avoids the overflow a
            // subtraction could cause.
            int byLevel = b.Level.CompareTo(a.Level);
            if (byLevel != 0)
                return byLevel;
            bool aIsMe = a.UserID == me;
            bool bIsMe = b.UserID == me;
            // With Bo at 12 and both Ann and the signed-in player at 10, the order is Bo, Ann,
            // player. Two other members on the same level compare as equal, and List.Sort does not
            // promise to keep their earlier order.
            return aIsMe == bIsMe ? 0 : aIsMe ? 1 : -1;
        });
    }
}
