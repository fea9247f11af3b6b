using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pitwall.LocalBackend.World;

/// <summary>The "TeamData" document as the backend keeps it; fields it does not know are carried through untouched.</summary>
public sealed class TeamDocument
{
    public string DocID = TeamWorld.TEAM_DATA;
    public string ID = "";
    public string TeamName = "";
    public string TeamNameUpper = "";
    public string CurrentSeasonID = "";
    public string CurrentCupID = "";
    public string LastSeasonID = "";
    public List<TeamMemberEntry> Members = new();
    public int Tier = -1;
    public int[] TeamCosmetics = new int[5];
    public List<LiveryEntry>? TeamLiveryHistory;
    public int RealMembersAmount;
    public bool HasFreeSpace;
    public int RecruitmentState;
    public int MinPlayerLevelIdx;
    public List<int> Tags = new();
    public List<JoinRequestEntry> ReceivedJoinRequests = new();
    public TeamSeasonPassEntry SeasonPass = new();
    public Dictionary<string, JsonElement> BotStats = new();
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
    public int RequestCupType;
    public Dictionary<string, JsonElement> CupHistory = new();
    public int NationalityId;
    public bool IsNationalTeam;

    /// <summary>The level bands the team accepts: its minimum band and every band above it (the search by fit asks for one).</summary>
    public List<int> MinPlayerLevelIdxArray = new();

    /// <summary>Fields written by other parts of the backend that this record does not name.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Extra;

    public TeamMemberEntry? Member(string userId) => Members.FirstOrDefault(m => m.UserID == userId);

    public bool IsLeader(string userId) => Member(userId) is { Leader: true, Bot: false };
}
