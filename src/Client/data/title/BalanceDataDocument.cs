
namespace Pitwall.Client.Data.Title;

/// <summary>
/// The title document "Balance": tuning values by name and the tables of XP levels, daily rewards, energy, timings,
/// simulator prizes, points and race rewards. Shared read-only for the session: lookups that must change values hand
/// out copies.
/// </summary>
public class BalanceDataDocument : DataDocument
{
    public Dictionary<string, int> BalanceData = new(StringComparer.Ordinal);
    public Dictionary<string, float> BalanceDataFloat = new(StringComparer.Ordinal);
    public Dictionary<string, int[]> BalanceDataArray = new(StringComparer.Ordinal);
    public List<XPLevelsBalanceData> XPLevels = [];
    /// <summary>One entry per login day, in order.</summary>
    public List<DailyRewardsBalanceData> DailyRewards = [];
    public EnergyBalance? EnergyBalance;
    public TimingsBalance? TimingsBalance;
    public List<SimulatorRewardsBalanceData> SimulatorRewards = [];
    public List<PointsDistributionBalanceData> PointDistributions = [];
    public List<RaceRewardsBalanceData> RaceRewards = [];
    public Dictionary<string, bool> FeatureToggles = new(StringComparer.Ordinal);

    public const string TEAM_MIN_LEVELS = "TeamMinLevels";

    /// <summary>The named values some reader takes without a fallback; the backend's document must hold every one.</summary>
    public static readonly IReadOnlyList<string> REQUIRED_INTS =
    [
        "AdExtraEnergyAmount", "AdMaxAdsPerDay", "ConsecutiveDealCooldownHours", "CreateTeamHCCost", "DaysForClaimingRaceRewards",
        "FreeHCRewardAmount", "LiveRaceFreeEnergy", "MaxPlayerTeamRequests", "MaxReferrals", "MaxTeamSeasonTransfers",
        "ReferralRewardAmount", "SecondsBetweenLaps", "StarterPackBundleSaleTimerHours", "TeamRequestExpireDays",
        "TokenEnergyBundleSaleCooldownHours", "TokenEnergyBundleSaleTimerMinutes", "VIPNotificationEnergyReward",
    ];

    public static readonly IReadOnlyList<string> REQUIRED_FLOATS = ["RaceRewardXPMultiplier", "TransferScreenNationalityWeight"];

    public static readonly IReadOnlyList<string> REQUIRED_ARRAYS =
    [
        "BallsAmountPerMatchplay", "EnergyMultipliers", "EnergyMultipliersMinEnergy", "QueryTeamsHigh", "QueryTeamsMedium",
        "QueryTeamsLow", "StarterPackBundleLevels",
    ];

    public static readonly IReadOnlyList<string> REQUIRED_FEATURE_TOGGLES = ["TransferScreenPriorityHighMemberCountTeams"];

    /// <summary>Every required named value the document lacks, as "kind key" texts; empty for a complete document.</summary>
    public List<string> MissingRequiredKeys()
    {
        var missing = new List<string>();
        foreach (string key in REQUIRED_INTS)
            if (BalanceData == null || !BalanceData.ContainsKey(key))
                missing.Add("integer " + key);
        foreach (string key in REQUIRED_FLOATS)
            if (BalanceDataFloat == null || !BalanceDataFloat.ContainsKey(key))
                missing.Add("real " + key);
        foreach (string key in REQUIRED_ARRAYS)
            if (BalanceDataArray == null || !BalanceDataArray.TryGetValue(key, out int[]? values) || values == null)
                missing.Add("integer array " + key);
        foreach (string key in REQUIRED_FEATURE_TOGGLES)
            if (FeatureToggles == null || !FeatureToggles.ContainsKey(key))
                missing.Add("feature toggle " + key);
        return missing;
    }

    // Named values: a required one that is missing is a fault of the document, so its reader stops with an error
    // naming the key; an optional one reads as 0, 0.0, false or none.

    /// <summary>A required integer; throws <see cref="KeyNotFoundException"/> naming the key when it is missing.</summary>
    public int GetInt(string key) =>
        BalanceData != null && BalanceData.TryGetValue(key, out int value) ? value : throw Missing("integer", key);

    /// <summary>An optional integer; the fallback when it is missing.</summary>
    public int GetIntOrDefault(string key, int fallback = 0) =>
        BalanceData != null && BalanceData.TryGetValue(key, out int value) ? value : fallback;

    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        return BalanceData != null && BalanceData.TryGetValue(key, out value);
    }

    /// <summary>A required real; throws <see cref="KeyNotFoundException"/> naming the key when it is missing.</summary>
    public float GetFloat(string key) =>
        BalanceDataFloat != null && BalanceDataFloat.TryGetValue(key, out float value) ? value : throw Missing("real", key);

    public float GetFloatOrDefault(string key, float fallback = 0f) =>
        BalanceDataFloat != null && BalanceDataFloat.TryGetValue(key, out float value) ? value : fallback;

    /// <summary>A required integer array (the document's own: read, never change); throws naming the key when missing.</summary>
    public int[] GetArray(string key) =>
        BalanceDataArray != null && BalanceDataArray.TryGetValue(key, out int[]? value) && value != null ? value : throw Missing("integer array", key);

    /// <summary>An optional integer array (the document's own: read, never change); null when missing.</summary>
    public int[]? GetArrayOrDefault(string key) =>
        BalanceDataArray != null && BalanceDataArray.TryGetValue(key, out int[]? value) ? value : null;

    /// <summary>A required switch; throws <see cref="KeyNotFoundException"/> naming the key when it is missing.</summary>
    public bool GetFeatureToggle(string key) =>
        FeatureToggles != null && FeatureToggles.TryGetValue(key, out bool value) ? value : throw Missing("feature toggle", key);

    /// <summary>An optional switch: false when it is missing.</summary>
    public bool IsFeatureToggleOn(string key) =>
        FeatureToggles != null && FeatureToggles.TryGetValue(key, out bool value) && value;

    private static KeyNotFoundException Missing(string kind, string key) =>
        new("The balance document has no " + kind + " \"" + key + "\".");

    /// <summary>
    /// The first team minimum-level index whose level is at most the player's; 0 when "TeamMinLevels" is missing,
    /// the last index when the level is below every entry.
    /// </summary>
    public int GetMinTeamIndexForLevel(int level)
    {
        int[]? levels = GetArrayOrDefault(TEAM_MIN_LEVELS);
        if (levels == null)
            return 0;
        for (int i = 0; i < levels.Length; i++)
            if (levels[i] <= level)
                return i;
        return Math.Max(0, levels.Length - 1);
    }

    /// <summary>The last index whose level is at most the player's; 0 when none is or the table is missing or empty.</summary>
    public int GetHigherTeamIndexForLevel(int level)
    {
        int[]? levels = GetArrayOrDefault(TEAM_MIN_LEVELS);
        if (levels == null || levels.Length == 0)
            return 0;
        int index = 0;
        for (int i = 0; i < levels.Length; i++)
            if (levels[i] <= level)
                index = i;
        return index;
    }

    /// <summary>The level a team minimum-level index asks for; 0 when the table is missing or the index is outside it.</summary>
    public int GetRequiredLevelForTeamMinIndex(int index)
    {
        int[]? levels = GetArrayOrDefault(TEAM_MIN_LEVELS);
        if (levels == null)
            return 0;
        // The index comes from a team document, so a bad one is logged and read as no requirement.
        if (index < 0 || index >= levels.Length)
        {
            Debug.LogError("Team minimum-level index " + index + " is outside \"" + TEAM_MIN_LEVELS + "\" (" + levels.Length + " entries).");
            return 0;
        }
        return levels[index];
    }

    /// <summary>The XP needed to complete a level: level × level × 100.</summary>
    public static int GetRequiredXPForLevel(int level) => level * level * 100;

    /// <summary>The first simulator prize bracket holding the 0-based position; null when none does.</summary>
    public SimulatorRewardsBalanceData? GetSimulatorRewards(int position)
    {
        int bracket = GetSimulatorBracket(position);
        return bracket < 0 ? null : SimulatorRewards[bracket];
    }

    /// <summary>The index of the first bracket holding the position; -1 when none does.</summary>
    public int GetSimulatorBracket(int position)
    {
        if (SimulatorRewards == null)
            return -1;
        for (int i = 0; i < SimulatorRewards.Count; i++)
        {
            SimulatorRewardsBalanceData entry = SimulatorRewards[i];
            if (entry != null && entry.PositionStart <= position && position <= entry.PositionEnd)
                return i;
        }
        return -1;
    }

    /// <summary>The bracket above: bracket − 1; from the first (or below), the last bracket.</summary>
    public int GetNextSimulatorBracket(int bracket) =>
        bracket <= 0 ? (SimulatorRewards?.Count ?? 0) - 1 : bracket - 1;

    /// <summary>
    /// Copies of a bracket's rewards with every XP amount multiplied by the simulator group's average player level;
    /// the document keeps its own amounts. Empty (with a logged error) for a bracket outside the table.
    /// </summary>
    public RewardData[] GetRewardsForBracket(int bracket)
    {
        if (SimulatorRewards == null || bracket < 0 || bracket >= SimulatorRewards.Count || SimulatorRewards[bracket] == null)
        {
            Debug.LogError("Simulator bracket " + bracket + " is outside the prize table (" + (SimulatorRewards?.Count ?? 0) + " entries).");
            return [];
        }
        RewardData[] source = SimulatorRewards[bracket].Rewards ?? [];
        int level = TitleDataLinks.SimulatorAveragePlayerLevel();
        var copies = new RewardData[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            RewardData reward = source[i] ?? new RewardData();
            copies[i] = new RewardData(reward.Type, reward.Type == RewardType.XP ? reward.Amount * level : reward.Amount);
        }
        return copies;
    }

    /// <summary>
    /// The battery entry for a battery count; the first entry when none matches. Null (with a logged error) when the
    /// document has no battery table, so the energy manager's own fallbacks apply.
    /// </summary>
    public EnergyBalance.EnergyBatteryEntry? GetEnergyBalanceData(int batteries)
    {
        EnergyBalance.EnergyBatteryEntry[]? table = EnergyBalance?.BatteriesData;
        if (table == null || table.Length == 0)
        {
            Debug.LogError("The balance document has no battery table.");
            return null;
        }
        foreach (EnergyBalance.EnergyBatteryEntry entry in table)
            if (entry != null && entry.Batteries == batteries)
                return entry;
        return table[0];
    }

    /// <summary>The points table of that id, else the first; null (with a logged error) when there is none.</summary>
    public PointsDistributionBalanceData? GetPointDistribution(int id = 0)
    {
        if (PointDistributions == null || PointDistributions.Count == 0)
        {
            Debug.LogError("The balance document has no points tables.");
            return null;
        }
        foreach (PointsDistributionBalanceData entry in PointDistributions)
            if (entry != null && entry.ID == id)
                return entry;
        return PointDistributions[0];
    }

    /// <summary>
    /// Replaces the caller's list by a new list of the rewards of the result's entry (the last when several match);
    /// leaves it untouched when none matches.
    /// </summary>
    public void GetRaceRewards(SeasonsData.MatchResult result, ref List<RewardData> rewards)
    {
        RaceRewardsBalanceData? match = null;
        foreach (RaceRewardsBalanceData entry in RaceRewards ?? [])
            if (entry != null && entry.Result == result)
                match = entry;
        if (match == null)
            return;
        // Copies of the records too: the caller may scale them, the document must not change.
        rewards = new List<RewardData>();
        foreach (RewardData reward in match.Rewards ?? [])
            if (reward != null)
                rewards.Add(new RewardData(reward.Type, reward.Amount));
    }
}
