/*
 * Defines the records that the team documents are read into, with the enums and small rules that
 * belong to them. A record for a whole document sets its DocID in the constructor, while records
 * such as TeamMember and ChatItem sit inside one. The types are mutable data plus a few derived
 * answers: who leads, which livery applies, who is online, what a member may still claim. Answers
 * about the signed-in player or the current season go through ClientContext, so a client context
 * must be in place when they are asked for. Lists, dictionaries and strings start empty rather
 * than null, except TeamLiveryHistory.
 */
using System.Text.Json.Serialization;

namespace Pitwall.Client.Data.Teams;

public partial class TeamsData
{
    /// <summary>How players may join a team.</summary>
    public enum RecruitmentState
    {
        /// <summary>
        /// The number is cast from the backend vocabulary, so a value converts between the client
        /// and backend enums by its number alone. A value added to the backend needs a line here
        /// before the client has a name for it.
        /// </summary>
        Open = (int)Pitwall.BackendSdk.Vocabulary.RecruitmentState.Open,
        Request = (int)Pitwall.BackendSdk.Vocabulary.RecruitmentState.Request,
        Locked = (int)Pitwall.BackendSdk.Vocabulary.RecruitmentState.Locked,
    }

    /// <summary>A team's self-description tags.</summary>
    public enum Tag
    {
        /// <summary>
        /// Tag numbers are written out here and not taken from the backend vocabulary, so the
        /// compiler does not keep them in step with anything. Renumbering a tag changes the meaning
        /// of tags already stored in a team's Tags list.
        /// </summary>
        Competitive = 0,
        ActiveDaily = 1,
        LiveAction = 2,
        Talkative = 3,
        Friendly = 4,
        International = 5,
        /// <summary>
        /// The number of tags, not a tag itself: the tags run from 0 to 5, so this serves as an
        /// exclusive upper bound. A further tag would take 6 and move this to 7.
        /// </summary>
        COUNT = 6,
    }

    /// <summary>
    /// Why a member left the team against his will. ProcessPlayerRemovedFromTeam casts the stored
    /// reason index to this enum and has the value localised for the dialog.
    /// </summary>
    public enum MemberRemoveReason
    {
        [LocalisationID(9003010)]
        ManualInactivity = (int)Pitwall.BackendSdk.Vocabulary.MemberRemoveReason.ManualInactivity,
        [LocalisationID(9003011)]
        ImproperBehaviour = (int)Pitwall.BackendSdk.Vocabulary.MemberRemoveReason.ImproperBehaviour,
        /// <summary>
        /// A bound, not a reason, and so without a text id. Indexes below it count as a removal by
        /// the leader and the rest as automatic, so a new manual reason must be numbered below it.
        /// </summary>
        ManualReasonCount = (int)Pitwall.BackendSdk.Vocabulary.MemberRemoveReason.ManualReasonCount,
        [LocalisationID(9003013)]
        AutoInactivity = (int)Pitwall.BackendSdk.Vocabulary.MemberRemoveReason.AutoInactivity,
        [LocalisationID(9003014)]
        TeamDestroyed = (int)Pitwall.BackendSdk.Vocabulary.MemberRemoveReason.TeamDestroyed,
    }

    /// <summary>
    /// Why a member was warned. The numbers come from a separate backend enum, so a warn reason
    /// must not be cast to a MemberRemoveReason by number.
    /// </summary>
    public enum MemberWarnReason
    {
        /// <summary>
        /// Uses the same text id as MemberRemoveReason.ManualInactivity, so editing that text
        /// changes both the warning and the removal.
        /// </summary>
        [LocalisationID(9003010)]
        Inactivity = (int)Pitwall.BackendSdk.Vocabulary.MemberWarnReason.Inactivity,
        [LocalisationID(9003011)]
        ImproperBehaviour = (int)Pitwall.BackendSdk.Vocabulary.MemberWarnReason.ImproperBehaviour,
        /// <summary>
        /// Marks the end of the manual reasons, as in MemberRemoveReason, and has no text of its
        /// own.
        /// </summary>
        ManualReasonCount = (int)Pitwall.BackendSdk.Vocabulary.MemberWarnReason.ManualReasonCount,
    }

    /// <summary>The backend's answer to a membership or team-admin action.</summary>
    public enum TeamActionResponseCode
    {
        Success = (int)Pitwall.BackendSdk.Vocabulary.TeamActionResponseCode.Success,
        NoTransfersRemaining = (int)Pitwall.BackendSdk.Vocabulary.TeamActionResponseCode.NoTransfersRemaining,
        TeamIsFull = (int)Pitwall.BackendSdk.Vocabulary.TeamActionResponseCode.TeamIsFull,
        CouldntFindUser = (int)Pitwall.BackendSdk.Vocabulary.TeamActionResponseCode.CouldntFindUser,
        TeamHasInvalidSeason = (int)Pitwall.BackendSdk.Vocabulary.TeamActionResponseCode.TeamHasInvalidSeason,
        NoEmptyTeamsToJoin = (int)Pitwall.BackendSdk.Vocabulary.TeamActionResponseCode.NoEmptyTeamsToJoin,
        InviteExpired = (int)Pitwall.BackendSdk.Vocabulary.TeamActionResponseCode.InviteExpired,
        ExceededMaxJoinRequests = (int)Pitwall.BackendSdk.Vocabulary.TeamActionResponseCode.ExceededMaxJoinRequests,
        MissingSuperLicense = (int)Pitwall.BackendSdk.Vocabulary.TeamActionResponseCode.MissingSuperLicense,
        TakeoverTeamNotEmpty = (int)Pitwall.BackendSdk.Vocabulary.TeamActionResponseCode.TakeoverTeamNotEmpty,
    }

    /// <summary>Document "TeamData": the team itself.</summary>
    public class TeamData : BaseData
    {
        public TeamData()
        {
            // The same constant is the key of this class in RECORD_TYPES, so the record's DocID
            // and the type chosen for the document agree.
            DocID = TEAM_DATA;
        }

        public string ID = "";
        public string TeamName = "";
        public string TeamNameUpper = "";
        public string CurrentSeasonID = "";
        public string CurrentCupID = "";
        public string LastSeasonID = "";
        /// <summary>
        /// SortMembers reorders this list in place, so a position in it does not identify a member;
        /// use UserID for that.
        /// </summary>
        public List<TeamMember> Members = new();
        public SeasonsData.Tier Tier = SeasonsData.Tier.None;
        /// <summary>
        /// Indexed by the COSMETIC_ constants, the highest of which is 4, hence five entries. A
        /// document may bring an array of another length, which is why OnTeamDataUpdate reads it
        /// through Slot.
        /// </summary>
        public int[] TeamCosmetics = new int[5];
        /// <summary>
        /// List order matters: CurrentLiveryId takes the last valid entry in the list, not the one
        /// with the latest timestamp.
        /// </summary>
        public List<EquippedLiveryData>? TeamLiveryHistory;
        public int RealMembersAmount;
        public bool HasFreeSpace;
        public RecruitmentState RecruitmentState;
        public int MinPlayerLevelIdx;
        public List<Tag> Tags = new();
        public List<JoinTeamInvite> ReceivedJoinRequests = new();
        public TeamSeasonPassData SeasonPass = new();
        public Dictionary<string, UserData.PlayerStatsData> BotStats = new();
        public long LastChatUpdatedTimestamp;
        public long TotalSeasonPoints;
        public int TotalSeasonRaces;
        public int TotalSeasonWins;
        public int TotalSeasonScoredPoints;
        public long MatchmakingSeed;
        public int MMR;
        public bool RequestSeason;
        public bool RequestBracket;
        public bool ActiveSeason;
        public bool HasRealMembers;
        public int RequestTier;
        public int BracketID;
        public bool RequestCup;
        public CupsBalanceData.CupType RequestCupType;
        public Dictionary<string, CupHistory> CupHistory = new();
        public int NationalityId;
        public bool IsNationalTeam;

        /// <summary>A placeholder the transfer screen makes up; never read from or written to a document.</summary>
        [JsonIgnore]
        public bool Fake;

        /// <summary>The first member with that id (ordinal), or null.</summary>
        public TeamMember? GetTeamMember(string userId)
        {
            foreach (TeamMember member in Members)
            {
                if (string.Equals(member.UserID, userId, StringComparison.Ordinal))
                    return member;
            }
            return null;
        }

        /// <summary>The member's name, or the "unknown player" text when the id is not a member.</summary>
        public string GetTeamMemberDisplayName(string userId) =>
            GetTeamMember(userId)?.DisplayName ?? Localisation.Localise(new LocId(UNKNOWN_MEMBER_NAME_TEXT));

        /// <summary>The livery of the last history entry already valid on the device's clock; 0 when none is.</summary>
        [JsonIgnore]
        public int CurrentLiveryId
        {
            get
            {
                if (TeamLiveryHistory == null)
                    return 0;
                // The clock is read once, so every entry is compared with the same moment.
                DateTime now = ServerTime.LocalNow();
                int livery = 0;
                foreach (EquippedLiveryData entry in TeamLiveryHistory)
                {
                    // The loop does not stop at the first match, so a later valid entry replaces
                    // an earlier one. With livery 7 valid since yesterday and livery 9 from
                    // tomorrow the result is 7, and it becomes 9 once that time has passed. The
                    // comparison is strict, so an entry valid exactly now does not count yet.
                    if (ServerTime.GetCorrectedLocalTimeOffset(entry.ValidTimestamp) < now)
                        livery = entry.LiveryId;
                }
                return livery;
            }
        }

        /// <summary>
        /// Sum of the levels of all members, bots included, worked out anew at each read and kept
        /// out of the stored document. Levels 10, 12 and 5 give 27; a team without members gives 0.
        /// </summary>
        [JsonIgnore]
        public int CombinedTeamLevel
        {
            get
            {
                int sum = 0;
                foreach (TeamMember member in Members)
                    sum += member.Level;
                return sum;
            }
        }

        /// <summary>
        /// An id that is not a member gives false, the same answer as for an ordinary member.
        /// </summary>
        public bool IsTeamLeader(string userId) => GetTeamMember(userId)?.Leader ?? false;

        /// <summary>Highest level first; on a tie the signed-in player goes after the other member.</summary>
        public void SortMembers() => TeamsData.SortMembers(Members);
    }

    /// <summary>
    /// One member as stored inside the team document. His online state is not here but in
    /// TeamPresence, found there by the same UserID.
    /// </summary>
    public class TeamMember
    {
        public string UserID = "";
        public string DisplayName = "";
        public string ProfilePic = "";
        public bool Leader;
        /// <summary>
        /// CountOnlineMembers counts a bot as online whenever he has a presence entry, even one
        /// that says offline.
        /// </summary>
        public bool Bot;
        /// <summary>
        /// Decides the order in SortMembers and adds to CombinedTeamLevel.
        /// </summary>
        public int Level;
        public UserData.LicenseType License = UserData.LicenseType.None;
        public int[] Cosmetics = Array.Empty<int>();
        public int NationalityId;
        public int Defends;
        public int PerfectLaps;
        public int PerfectLapsSeason;
        public bool UseFBProfilePic;
        public bool HasTeamNational;
        public string Language = "";
    }

    public class EquippedLiveryData
    {
        public int LiveryId;
        /// <summary>
        /// Start of validity in server terms; CurrentLiveryId converts it with ServerTime before
        /// comparing it with the device's clock.
        /// </summary>
        public long ValidTimestamp;
    }

    public class ChatItem
    {
        public string Message = "";
        public long Timestamp;
        public long LocalSentTimestamp;
        public string UserId = "";

        /// <summary>A local copy shown before the backend has stored it.</summary>
        [JsonIgnore]
        public bool Pending;
    }

    /// <summary>Document "TeamChat".</summary>
    public class TeamChat : BaseData
    {
        public List<ChatItem> Messages = new();
        public List<TeamNotificationEvent> TeamNotifications = new();
        public List<ScheduledTeamNotificationEvent> ScheduledTeamNotifications = new();
        public int ScheduledNotificationsSeasonIteration;

        public TeamChat()
        {
            DocID = CHAT_DATA;
        }

        /// <summary>A copy sharing the other record's lists.</summary>
        public TeamChat(TeamChat other)
        {
            DocID = other.DocID;
            Messages = other.Messages;
            TeamNotifications = other.TeamNotifications;
            ScheduledTeamNotifications = other.ScheduledTeamNotifications;
            ScheduledNotificationsSeasonIteration = other.ScheduledNotificationsSeasonIteration;
        }
    }

    /// <summary>Document "TeamPresence": the members' online states, kept by the backend.</summary>
    public class TeamPresence : BaseData
    {
        /// <summary>
        /// Keyed by TeamMember.UserID. An entry may be missing or null, and the readers below treat
        /// both as not online.
        /// </summary>
        public Dictionary<string, PresenceUserData> Members = new();

        public TeamPresence()
        {
            DocID = PRESENCE_DATA;
        }

        /// <summary>
        /// Shares the Members dictionary with the other record, so an entry changed through one is
        /// seen through both.
        /// </summary>
        public TeamPresence(TeamPresence other)
        {
            DocID = other.DocID;
            Members = other.Members;
        }

        /// <summary>
        /// A member without an entry reads as offline, so callers cannot tell "never reported" from
        /// "went offline".
        /// </summary>
        public PresenceState GetTeamMemberPresenceStatus(string userId) =>
            Members.TryGetValue(userId, out PresenceUserData? entry) && entry != null ? entry.State : PresenceState.Offline;

        /// <summary>
        /// Works from presence entries alone. It therefore knows nothing of bots or of the watching
        /// player, which CountOnlineMembers handles when it has the team's members.
        /// </summary>
        public int GetOnlineMembers()
        {
            int online = 0;
            foreach (PresenceUserData? entry in Members.Values)
            {
                // Counts exactly the Online state, while CountOnlineMembers accepts any state
                // other than Offline; the two totals can differ for the same team.
                if (entry?.State == PresenceState.Online)
                    online++;
            }
            return online;
        }
    }

    /// <summary>Document "TeamStats"; a new record stands in for a team without one.</summary>
    public class TeamStatsData : BaseData
    {
        public StatsData.Stats GlobalStats = new();
        public Dictionary<string, StatsData.TeamSeasonStats> SeasonStats = new();
        public Dictionary<string, int> PlayerHallOfFame = new();
        public int AccoladesGold;
        public int AccoladesSilver;
        public int AccoladesBronze;

        public TeamStatsData()
        {
            DocID = STATS_DATA;
        }

        /// <summary>
        /// Both dictionaries are shared with the other record, while the three accolade counts are
        /// copies that change independently afterwards.
        /// </summary>
        public TeamStatsData(TeamStatsData other)
        {
            DocID = other.DocID;
            GlobalStats = other.GlobalStats;
            SeasonStats = other.SeasonStats;
            PlayerHallOfFame = other.PlayerHallOfFame;
            AccoladesGold = other.AccoladesGold;
            AccoladesSilver = other.AccoladesSilver;
            AccoladesBronze = other.AccoladesBronze;
        }
    }

    /// <summary>Document "TeamCosmeticUnlocks".</summary>
    public class TeamCosmeticUnlocksData : BaseData
    {
        public List<int> Badges = new();
        public List<int> Colours = new();
        public List<int> Icons = new();
        public List<int> Liveries = new();

        public TeamCosmeticUnlocksData()
        {
            DocID = COSMETIC_UNLOCKS;
        }

        /// <summary>
        /// The four lists are shared, so an id added to one record is unlocked in the other as
        /// well.
        /// </summary>
        public TeamCosmeticUnlocksData(TeamCosmeticUnlocksData other)
        {
            DocID = other.DocID;
            Badges = other.Badges;
            Colours = other.Colours;
            Icons = other.Icons;
            Liveries = other.Liveries;
        }

        /// <summary>The id is unlocked in the list of that cosmetics slot (0 badge, 1 logo, 2 colours, 4 livery).</summary>
        public bool Contains(int cosmeticIndex, int id) => cosmeticIndex switch
        {
            COSMETIC_BADGE_BACKGROUND => Badges.Contains(id),
            COSMETIC_BADGE_LOGO => Icons.Contains(id),
            COSMETIC_COLOURS => Colours.Contains(id),
            COSMETIC_LIVERY => Liveries.Contains(id),
            _ => false,
        };
    }

    /// <summary>A team's run in one cup; a false entry means the reward or notice is still due to that member.</summary>
    public class CupHistory
    {
        public int SeasonIteration;
        public int HighestRound;
        public bool KnockedOut;
        /// <summary>
        /// Keyed by user id, with three cases: false means still due, true means done, and no entry
        /// means the member has nothing to claim. PlayerObservedCupEnd follows the same pattern.
        /// </summary>
        public Dictionary<string, bool> PlayerClaimedRewards = new();
        public Dictionary<string, bool> PlayerObservedCupEnd = new();

        /// <summary>
        /// A missing entry must not read as "unclaimed", so the lookup has to succeed before the
        /// flag is tested. The method only answers; it does not mark the reward as claimed.
        /// </summary>
        public bool CanClaimCupReward() => PlayerClaimedRewards.TryGetValue(SignedInUserId(), out bool claimed) && !claimed;

        /// <summary>
        /// False both for a member who has seen the end and for one without an entry, for example
        /// someone who was not listed for that cup.
        /// </summary>
        public bool CanObserveCupEnd() => PlayerObservedCupEnd.TryGetValue(SignedInUserId(), out bool observed) && !observed;
    }

    /// <summary>One membership request: an application, an invitation or a received application.</summary>
    public class JoinTeamInvite
    {
        public string UserId = "";
        public string TeamId = "";
        public long Timestamp;
    }
}

/// <summary>The team's season-pass medals.</summary>
public class TeamSeasonPassData
{
    /// <summary>
    /// IsValid compares this with the shared season's iteration. After a season change the old
    /// medals stay in the record but it stops being valid, and without a shared season it is not
    /// valid either.
    /// </summary>
    public int SeasonIteration;
    public int Medals;
    public Dictionary<string, int> MedalsContribution = new();

    /// <summary>The record belongs to the season the shared season document names.</summary>
    public bool IsValid() => ClientContext.Require().TeamSession.Shared?.Season is { } season && season.SeasonIteration == SeasonIteration;
}

/// <summary>A team event card of the chat document: the event type, when it happened and what it is about.</summary>
public class TeamNotificationEvent
{
    public int Notification;
    public long Timestamp;
    public string Subject = "";
}

/// <summary>A scheduled team event card: an event with an expiry, a race and the members who claimed its reward.</summary>
public class ScheduledTeamNotificationEvent : TeamNotificationEvent
{
    /// <summary>
    /// Starts at -1 while the inherited Timestamp starts at 0, so code comparing it with a clock
    /// has to allow for a negative default.
    /// </summary>
    public long ExpiryTimestamp = -1;
    public int RaceID;
    public List<string> ClaimedUsers = new();
}
