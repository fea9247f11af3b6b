namespace Pitwall.Client.Data.Simulator;

public partial class SimulatorData
{
    public delegate void GroupUpdated(string groupDocId);

    public delegate void EventUpdated(SimulatorEvent simulatorEvent);

    /// <summary>A bot member of a group.</summary>
    public class FakeMember
    {
        public string ID = "";
        public string DisplayName = "";
        public string ProfileURL = "";
        public int CosmeticID;
        public int Nationality;
    }

    /// <summary>The player's simulator group of a season.</summary>
    public class SimulatorGroup : BaseData
    {
        public string SeasonID = "";
        public int GroupID;
        public List<string> Members = new();
        public List<FakeMember> FakeMembers = new();
        public bool HasSpace;
        public int EventCount;
        public int AveragePlayerLevel;

        public int GetMemberNationality(string userId)
        {
            foreach (FakeMember member in FakeMembers)
            {
                if (member.ID == userId)
                    return member.Nationality;
            }
            return GetSeededBotNationality(userId);
        }

        /// <summary>A nationality from 0 to 217 drawn from the id, so the same id always gives the same one.</summary>
        public static int GetSeededBotNationality(string userId) =>
            RandomUtility.GetRandom(0, NATIONALITY_COUNT, RandomUtility.GenerateSeed(userId ?? ""));
    }

    /// <summary>One timed event of a group; speeds keep the order they were put in.</summary>
    public class SimulatorEvent : BaseData
    {
        public int SimulatorID;
        public int EventID;
        public OrderedDictionary<string, int> PlayersSpeed = new();
        public long StartTimestamp;
        public long EndTimestamp;
    }

    public class GetPlayerSimulatorGroupResponse
    {
        public SimulatorGroup? SeasonGroup;
        public SimulatorEvent[]? Events;
    }

    public class ClaimimulatorRewardRequest
    {
        public string SeasonID = "";
        public int SimulatorID;
        public int EventID;
    }

    public class ClaimSimulatorRewardsResponse
    {
        public ApplyRewardResponse? RewardsResponse;
        public int LastClaimedSimulatorSeasonIt;
        public int[] ClaimedSimulatorEvents = [];
    }
}
