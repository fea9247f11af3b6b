using System.Text.Json.Serialization;

namespace Pitwall.Client.Data.Title;

/// <summary>The title document "Cups": one entry per cup type, in cup-type order.</summary>
public class CupsDataDocument : DataDocument
{
    public List<CupsBalanceData> Cups = [];

    /// <summary>The cup by list position; null (with a logged error) when the document has no entry for it.</summary>
    public CupsBalanceData? GetCupBalance(CupsBalanceData.CupType cup)
    {
        int index = (int)cup;
        if (Cups == null || index < 0 || index >= Cups.Count || Cups[index] == null)
        {
            Debug.LogError("The cups document has no entry for cup " + cup + ".");
            return null;
        }
        return Cups[index];
    }
}

/// <summary>One cup: its tracks, when it runs and the rewards and points of each round.</summary>
public class CupsBalanceData
{
    public int[] TrackPool = [];
    public SeasonIterationAvailability Availability;
    /// <summary>By <see cref="CupRound"/>, one entry per round below Count.</summary>
    public CupRoundRewards[] RoundRewards = [];
    /// <summary>Cup-end rewards of a player without a team in the cup.</summary>
    public RewardData[] NonParticipationRewards = [];

    public enum CupType
    {
        [LocalisationID(9002180)]
        SuperCup = (int)Pitwall.BackendSdk.Vocabulary.CupType.SuperCup,
        [LocalisationID(9002181)]
        ChampionsCup = (int)Pitwall.BackendSdk.Vocabulary.CupType.ChampionsCup,
        [LocalisationID(9002182)]
        RedemptionCup = (int)Pitwall.BackendSdk.Vocabulary.CupType.RedemptionCup,
        [LocalisationID(9002183)]
        WorldCup = (int)Pitwall.BackendSdk.Vocabulary.CupType.WorldCup,
        Count = (int)Pitwall.BackendSdk.Vocabulary.CupType.Count,
    }

    public enum CupRound
    {
        [LocalisationID(9002184)]
        Q1 = 0,
        [LocalisationID(9002185)]
        Q2 = 1,
        [LocalisationID(9002186)]
        Q3 = 2,
        [LocalisationID(9002187)]
        Q4 = 3,
        [LocalisationID(9002188)]
        Final = 4,
        [LocalisationID(9002189)]
        Winner = 5,
        Count = 6,
    }

    public enum SeasonIterationAvailability
    {
        All = 0,
        Odd = 1,
        Even = 2,
    }

    /// <summary>The text id shown for a cup kind; 0 for none.</summary>
    public static int GetCupTypeLocId(CupType type) => type switch
    {
        CupType.SuperCup => 8000723,
        CupType.ChampionsCup => 8000724,
        CupType.RedemptionCup => 8000725,
        CupType.WorldCup => 8000912,
        _ => 0,
    };

    /// <summary>The text id shown for a round; the winner shares the final's text.</summary>
    public static int GetCupRoundLocId(CupRound round) => round switch
    {
        CupRound.Q1 => 8000767,
        CupRound.Q2 => 8000768,
        CupRound.Q3 => 8000755,
        CupRound.Q4 => 8000756,
        CupRound.Final or CupRound.Winner => 8000757,
        _ => 0,
    };

    /// <summary>The rewards and points of a round; null (with a logged error) when the cup has no entry for it.</summary>
    public CupRoundRewards? GetRoundRewards(CupRound round)
    {
        int index = (int)round;
        if (RoundRewards == null || index < 0 || index >= RoundRewards.Length || RoundRewards[index] == null)
        {
            Debug.LogError("The cup has no rewards for round " + round + ".");
            return null;
        }
        return RoundRewards[index];
    }

    /// <summary>The points of every round added up.</summary>
    public int GetMaxPoints()
    {
        int sum = 0;
        foreach (CupRoundRewards round in RoundRewards ?? [])
            if (round != null)
                sum += round.Points;
        return sum;
    }

    public class CupRoundRewards
    {
        /// <summary>Cup points for reaching the round.</summary>
        public int Points;
        public RewardData[] Rewards = [];
        /// <summary>Cup-end rewards of a player whose team went no further than this round.</summary>
        public RewardData[] ObserveRewards = [];

        // The names the cup screens read these by.
        [JsonIgnore]
        public int m_Points => Points;
        [JsonIgnore]
        public RewardData[] m_Rewards => Rewards;
        [JsonIgnore]
        public RewardData[] m_ObserveRewards => ObserveRewards;
    }
}
