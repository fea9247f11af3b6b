/*
 * Holds the player's stored state as plain records with public fields: whole documents that derive
 * from BaseData, and the smaller records nested in them. UserData keeps the game data and the
 * subscribed data as held records. A live snapshot replaces the held subscribed record as a whole
 * and is compared with the one before it, mostly by timestamps, to decide which reactions run.
 * Some of those reactions then change single fields of the game data, such as TeamID and XP.
 */
namespace Pitwall.Client.Data.Player;

public partial class UserData
{
    /// <summary>The "GameData" document: progress, currencies, teams and claims.</summary>
    public class PlayerGameData : BaseData
    {
        /// <summary>
        /// After an XP loss OnRefreshXPResponse overwrites this field alone; XPLevel keeps its held
        /// value.
        /// </summary>
        public int XP;
        public int XPLevel;
        public int Energy;
        public long EnergyFillTimestamp;
        public long EnergyRefillStartTimestamp;
        public long BatteryUpgradeEndTimestamp;
        public int Tokens;
        /// <summary>
        /// Emptied as soon as a snapshot reports a new removal from the team, and compared with the
        /// accepting team's id to decide whether the game reloads.
        /// </summary>
        public string TeamID = "";
        public string TeamIDNational = "";
        public int NationalityID;
        public int LastClaimedSeasonIt;
        public int LastClaimedRaceSeasonIt;
        public int LastClaimedDailyRewardIndex;
        public int LastClaimedSimulatorSeasonIt;
        public long NextDailyRewardTimestamp;
        public int[] ClaimedRaces = [];
        public int[] ClaimedLiveRaceEnergy = [];
        public int[] ClaimedSimulatorEvents = [];
        public List<TeamsData.JoinTeamInvite> SentTeamInvites = new();
        public List<TeamsData.JoinTeamInvite> SentTeamRequests = new();
        public TeamTransferSeasonHistory TeamTransfers = new();
        public PlayerSeasonPassData SeasonPass = new();
        public TutorialUserData TutorialData = new();
        public FriendData FriendData = new();
        public DiceBalance.ResultType NextDiceResult = DiceBalance.ResultType.None;
        public string[] ClaimedNewsRewards = [];
        public bool HasTeam;
        public bool HasTeamNational;
        public int LastObservedStartWorldCupSeasonIt;
        public int LastObservedWorldCupSeasonIt;
        public bool NonTrustedUser;
        public long LastOnlineTime;
        public int CachedDefendTokens;
        public Dictionary<string, List<int>> LiveRaceBundles = new();
        public int DefendTokens;
        public long[] OvertakesTimestamps = [];

        /// <summary>When a requested deletion takes effect; 0 or less: none pending.</summary>
        public long AccountDeletionTime;

        public string GetTeamID(bool national = false) => national ? TeamIDNational : TeamID;

        /// <summary>The national team for a world-cup race (even when that id is empty), else the club team.</summary>
        public string GetTeamID(SeasonsData.RaceData? race) => race?.RaceEvent == SeasonsData.RaceEvent.WorldCupRace ? TeamIDNational : TeamID;

        /// <summary>
        /// The flag alone is not enough: with HasTeamNational true and an empty TeamIDNational the
        /// answer is false.
        /// </summary>
        public bool HasNationalTeamAccess() => HasTeamNational && !string.IsNullOrEmpty(TeamIDNational);
    }

    /// <summary>Tutorial progress inside the game data.</summary>
    public class TutorialUserData
    {
        public int Version;
        /// <summary>
        /// -1 stands for not started, so checkpoint 0 already counts as progress.
        /// </summary>
        public int CheckpointID = -1;
        public List<int> CompletedBranchIDs = new();
        public int CurrentTutorialRace;
        public int CurrentTutorialRaceSpeed;
        public int CurrentTutorialRaceStep;
        public bool InOvertakeGame;
        public long TutorialCompletedTimestamp;

        /// <summary>
        /// Derived from CheckpointID, so it is kept out of the JSON and cannot disagree with it.
        /// </summary>
        [System.Text.Json.Serialization.JsonIgnore]
        public bool HasStartedTutorial => CheckpointID != -1;
    }

    /// <summary>Team changes of one season.</summary>
    public class TeamTransferSeasonHistory
    {
        public int SeasonIt;
        public int SpentTransfers;
        public List<string> Teams = new();
    }

    /// <summary>The "SubscribedData" document, which the backend changes behind the player's back; followed live.</summary>
    public class PlayerAlwaysSubscribedData : BaseData
    {
        /// <summary>
        /// Gifts is handed on when this stamp differs from the held one; a changed list under the
        /// same stamp goes unnoticed.
        /// </summary>
        public long GiftsLastChangeTimestamp;
        public List<GiftManager.GiftData> Gifts = new();
        public ActionFromTeamState? WarningFromTeamData;
        /// <summary>
        /// Looked at before WarningFromTeamData: when one snapshot brings a new removal and a new
        /// warning, the warning popup is not queued.
        /// </summary>
        public ActionFromTeamState? RemovedFromTeamData;
        public AcceptedToTeamState? AcceptedToTeamData;
        public List<TeamsData.JoinTeamInvite> ReceivedTeamInvites = new();
        /// <summary>
        /// Not compared with the held record, so every processed snapshot that has it set fetches
        /// the friends list again.
        /// </summary>
        public bool PlayerFriendsUpdated;
        public List<InGameMessageItem> InGameMessages = new();
        public int Trophies;
        public int TrophiesSeason;
        public Dictionary<string, int> SeasonPassRewardLevelLock = new();
        public long ProtectionTimestamp;
        public long DefendBreakTimestamp;
        /// <summary>
        /// A change makes the client read the game data again, because this record does not carry
        /// the XP itself.
        /// </summary>
        public long XPLostTimestamp;
        /// <summary>
        /// Signals a takeover when it differs from both the held record's id and this session's
        /// own. With 5 held and 6 arriving, a client whose own id is 6 carries on, while one whose
        /// id is 5 shows the takeover dialog.
        /// </summary>
        public int SessionID;
        public int Defends;
    }

    /// <summary>A warning or removal by the team: when, and the reason number.</summary>
    public class ActionFromTeamState
    {
        /// <summary>
        /// Tells one event from the next: a repeat with the same reason but another time counts as
        /// new.
        /// </summary>
        public long Timestamp;
        public int ReasonIndex;
    }

    /// <summary>An acceptance into a team, until the player acknowledges it.</summary>
    public class AcceptedToTeamState
    {
        public long Timestamp;
        public string TeamId = "";
    }

    /// <summary>The "MiniGames" document.</summary>
    public class MinigamesData : BaseData
    {
        public Dictionary<string, PitstopGameData> CardMiniGame = new();
        public DailyJackpotGameData? DailyJackpotMinigame;

        public MinigamesData()
        {
            DocID = MINIGAMES_DATA;
        }
    }

    /// <summary>The card mini-game of one race.</summary>
    public class PitstopGameData
    {
        public bool Active;
        public int SeasonIteration;
        public int RaceIndex;
        public int TotalCardsDrawnCount;
        public CardGameScreen.Deck[] Decks = [];
        public List<CardGameScreen.AttemptData> Attempts = new();
        public List<CardGameScreen.IndexedBonusReward> QueuedBonuses = new();
        public long QualificationTimestamp;
        public int Iteration;
    }

    /// <summary>The daily jackpot game in progress.</summary>
    public class DailyJackpotGameData
    {
        public bool Active;
        public int[] DrawedCards = [];
        public long Timestamp;
        public int Revives;
    }
}
