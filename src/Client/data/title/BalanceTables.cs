using System.Text.Json.Serialization;

namespace Pitwall.Client.Data.Title;

// The tables inside the balance document.

/// <summary>One XP level; the client takes its XP targets from the level formula instead.</summary>
public class XPLevelsBalanceData : BalanceData
{
    public int XP;
    public int XPPerLevel;
    public RewardData[] Rewards = [];
}

/// <summary>Entry n is the reward of login day n + 1.</summary>
public class DailyRewardsBalanceData : BalanceData
{
    public RewardData[] Rewards = [];
}

/// <summary>Simulator prizes for standing positions PositionStart to PositionEnd (0-based, inclusive).</summary>
public class SimulatorRewardsBalanceData : BalanceData
{
    public int PositionStart;
    public int PositionEnd;
    /// <summary>XP amounts are per level of the simulator group.</summary>
    public RewardData[] Rewards = [];
}

/// <summary>A championship points table: points of one race by its result, and the accolade positions.</summary>
public class PointsDistributionBalanceData : BalanceData
{
    /// <summary>By <see cref="SeasonsData.MatchResult"/>.</summary>
    public int[] Points = [];
    public int[] Gold = [];
    public int[] Silver = [];
    public int[] Bronze = [];
    public int RacesToEarnAccolade;

    // The names the season screens read these by.
    [JsonIgnore]
    public int[] m_Points => Points;
    [JsonIgnore]
    public int[] m_Gold => Gold;
    [JsonIgnore]
    public int[] m_Silver => Silver;
    [JsonIgnore]
    public int[] m_Bronze => Bronze;

    public PointsDistributionBalanceData()
    {
    }

    public PointsDistributionBalanceData(int[] points)
    {
        Points = points;
    }

    /// <summary>A win on every race day of the shared season; 0 while the season data or the win points are missing.</summary>
    public int GetMaxPoints()
    {
        int? days = TitleDataLinks.SharedSeasonDays();
        if (days == null || Points == null || Points.Length == 0)
        {
            Debug.LogError("The points table " + ID + " has no maximum: " + (days == null ? "the season data is not loaded." : "it has no win points."));
            return 0;
        }
        return days.Value * Points[0];
    }
}

/// <summary>The rewards of a race by its result.</summary>
public class RaceRewardsBalanceData : BalanceData
{
    public List<RewardData> Rewards = [];
    public SeasonsData.MatchResult Result;
}

/// <summary>Same shape as the race rewards; no document field holds it.</summary>
public class FeatureTogglesBalanceData : BalanceData
{
    public List<RewardData> Rewards = [];
    public SeasonsData.MatchResult Result;
}
