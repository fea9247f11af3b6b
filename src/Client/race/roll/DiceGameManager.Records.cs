/*
 * Defines the data exchanged with the backend for a roll and for the overtake a roll can offer. A
 * DiceGameRequest is answered by a DiceGameResponse; if that carries OvertakeData, the data goes
 * back inside an OvertakeRequest with the chosen index. The values are public fields, which
 * System.Text.Json skips unless it is told to include fields.
 */
using System.Text.Json.Serialization;

namespace Pitwall.Client.Race.Roll;

public partial class DiceGameManager
{
    public enum ResultCode
    {
        /// <summary>
        /// Lies outside the backend's results, so a reply that never had its code set is not taken
        /// for Success, which is 0.
        /// </summary>
        None = -1,
        Success = 0,
        NotEnoughEnergy = 1,
    }

    /// <summary>The body of a roll call.</summary>
    public class DiceGameRequest
    {
        public string SeasonID = "";
        public string TeamID = "";
        public int Race;
        public int Lap;
        public int Multiplier;
        public int Defends;
        public bool LiveRace;
        public string? TeamInFirst;
        public string? TeamAhead;
        public string? TeamBehind;
        public string? RivalTeam;
    }

    /// <summary>The roll reply: what was drawn, what the player now has and what the next roll gives.</summary>
    public class DiceGameResponse
    {
        public enum Match
        {
            MatchThree = 0,
            MatchTwo = 1,
            NoMatch = 2,
        }

        public int Val;
        public DiceBalance.ResultType Result = DiceBalance.ResultType.None;
        public DiceBalance.ResultType NextResult = DiceBalance.ResultType.None;
        public bool NT;
        public ResultCode ResultCode = ResultCode.None;
        public EnergyManager.EnergyDataResponse? EnergyData;
        public XP.XPResponse? XP;
        public bool EnergyRefund;
        public int EnergyRefundAmount;
        public GiftManager.GiftOption[]? GiftOptions;
        public OvertakeData? OvertakeData;
        public string? OvertakeUserId;

        /// <summary>
        /// Worked out from Result on each read, so it is kept out of the JSON. Pair_XP gives
        /// MatchTwo and Single_XP gives NoMatch; a result not named here falls to MatchThree, so a
        /// new pair or single type needs its own case.
        /// </summary>
        [JsonIgnore]
        public Match MatchType => Result switch
        {
            DiceBalance.ResultType.None => Match.NoMatch,
            DiceBalance.ResultType.Pair_XP_Plus or DiceBalance.ResultType.Pair_XP => Match.MatchTwo,
            DiceBalance.ResultType.Single_XP_Plus or DiceBalance.ResultType.Single_XP => Match.NoMatch,
            _ => Match.MatchThree,
        };
    }

    /// <summary>The overtake an overtake result offers; carried back to the backend with the chosen lane.</summary>
    public class OvertakeData
    {
        public string Target = "";
        public string TargetTeamID = "";
        public string FixtureID = "";
        /// <summary>
        /// Starts as three false entries, one per lane; a deserialized reply can replace the array.
        /// </summary>
        public bool[] Lanes = new bool[3];
        public int Speed;
        public int XPSuccess;
        public int XPFail;
        public int XPSuccessTR;
        public int XPFailTR;
        public int MaxDefends;
        public bool PlayersLap;
        public int Multiplier;
    }

    public class OvertakeRequest
    {
        public OvertakeData? OvertakeData;
        public int Index;
        public string SeasonID = "";
        public string TeamID = "";
        public string? DefenderID;
        public int Race;
        public int Lap;
        public bool LiveRace;
    }
}
