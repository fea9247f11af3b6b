
namespace Pitwall.Client.Seasons;

/// <summary>The season screens' sums: calendar states, claimed races, the rewards shown before a claim.</summary>
public static class SeasonRules
{
    public const string XP_MULTIPLIER = "RaceRewardXPMultiplier";

    /// <summary>Claimed means claimed in this season: lists of an older season claim nothing now.</summary>
    public static bool IsClaimed(SeasonsData.RaceData race, UserData.PlayerGameData? game, int seasonIteration) =>
        game != null && game.LastClaimedRaceSeasonIt >= seasonIteration && Array.IndexOf(game.ClaimedRaces ?? [], race.GlobalID) >= 0;

    /// <summary>A card's state, decided in the calendar's order on the corrected clock.</summary>
    public static CalendarRaceEntry.CalendarRaceState StateOf(SeasonsData.RaceData race, UserData.PlayerGameData? game, int seasonIteration, int groupingCurrentRace, DateTime now)
    {
        if (race.Finished)
        {
            if (game == null || game.LastClaimedRaceSeasonIt < seasonIteration)
                return CalendarRaceEntry.CalendarRaceState.CollectRewards;
            return Array.IndexOf(game.ClaimedRaces ?? [], race.GlobalID) >= 0 ? CalendarRaceEntry.CalendarRaceState.Finished : CalendarRaceEntry.CalendarRaceState.CollectRewards;
        }
        if (now >= ServerTime.GetCorrectedLocalTimeOffset(race.RaceStartTimestamp))
            return CalendarRaceEntry.CalendarRaceState.Live;
        if (race.ID == groupingCurrentRace)
            return CalendarRaceEntry.CalendarRaceState.PreEvent;
        if (race.IsFullySetup && race.UnlockTimestamp != 0 && now > ServerTime.GetCorrectedLocalTimeOffset(race.UnlockTimestamp))
            return CalendarRaceEntry.CalendarRaceState.PreEvent;
        return CalendarRaceEntry.CalendarRaceState.ComingSoon;
    }

    /// <summary>
    /// The team's place in its cup for the hub's report: the highest round of its record of the cup's type and
    /// the type's name, "None" once knocked out; -1 and "None" without a cup or a record.
    /// </summary>
    public static (int Stage, string CupType) CupStageForAnalytics(TeamsData.TeamData? team, SeasonsData.CupData? cup)
    {
        if (cup == null || team?.CupHistory == null
            || !team.CupHistory.TryGetValue(((int)cup.CupType).ToString(System.Globalization.CultureInfo.InvariantCulture), out TeamsData.CupHistory? entry) || entry == null)
            return (-1, "None");
        return (entry.HighestRound, entry.KnockedOut ? "None" : cup.CupType.ToString());
    }

    /// <summary>The result of a race for a team; a race without one counts as lost.</summary>
    public static SeasonsData.MatchResult ResultOf(SeasonsData.RaceData race, string? teamId) =>
        teamId != null && race.RaceResults != null && race.RaceResults.TryGetValue(teamId, out int r) && r is >= 0 and <= 2 ? (SeasonsData.MatchResult)r : SeasonsData.MatchResult.Lose;

    public static bool IsXP(RewardType type) => type is RewardType.XP or RewardType.XP_S or RewardType.XP_M or RewardType.XP_L;

    /// <summary>XP shown before a claim: the multiplier times (level times amount, an integer first), rounded down.</summary>
    public static int ScaledXP(int amount, int level, float multiplier) => (int)MathF.Floor(multiplier * (level * amount));

    /// <summary>The balance rewards of a result, XP scaled for the player's level; XP kinds stay their kind unless told.</summary>
    public static List<RewardData> RaceRewards(BalanceDataDocument? balance, SeasonsData.MatchResult result, int level, bool xpAsPlainXP = false)
    {
        var rewards = new List<RewardData>();
        if (balance == null)
            return rewards;
        balance.GetRaceRewards(result, ref rewards);
        float multiplier = balance.GetFloatOrDefault(XP_MULTIPLIER, 1f);
        var merged = new List<RewardData>();
        foreach (RewardData r in rewards)
        {
            if (IsXP(r.Type))
                r.Amount = ScaledXP(r.Amount, level, multiplier);
            RewardData.AddReward(ref merged, xpAsPlainXP ? Normalised(r, level, multiplier, scaled: true) : r);
        }
        return merged;
    }

    /// <summary>
    /// What a race's claim pays, as the backend pays it: the balance's rewards of the result and the medals the
    /// team earned in the race (kept under the team's id, and under each rider's).
    /// </summary>
    public static List<RewardData> ClaimRewards(BalanceDataDocument? balance, SeasonsData.RaceData race, string teamId, string userId, int level)
    {
        List<RewardData> rewards = RaceRewards(balance, ResultOf(race, teamId), level);
        int medals = RaceMedals(race, teamId, userId);
        if (medals > 0)
            RewardData.AddReward(ref rewards, new RewardData(RewardType.SeasonPassMedals, medals));
        return rewards;
    }

    /// <summary>
    /// The championship race the season is at, as the hub's and the table's headers count it: the season's first
    /// unfinished championship race, else its last. A licence race or a cup race on the calendar does not move it.
    /// </summary>
    public static SeasonsData.RaceData? SeasonRaceForHeader(SeasonsData.SeasonData? season)
    {
        if (season?.Races == null || season.Races.Length == 0)
            return null;
        SeasonsData.RaceData? last = null;
        foreach (SeasonsData.RaceData? race in season.Races)
        {
            if (race == null || race.RaceEvent != SeasonsData.RaceEvent.ChampionshipRace)
                continue;
            if (!race.Finished)
                return race;
            last = race;
        }
        return last;
    }

    /// <summary>The medals a race earned the player's team, 0 without a record.</summary>
    public static int RaceMedals(SeasonsData.RaceData race, string teamId, string userId)
    {
        if (race.PlayerTrophies == null)
            return 0;
        if (race.PlayerTrophies.TryGetValue(teamId, out int team))
            return team;
        return race.PlayerTrophies.TryGetValue(userId, out int rider) ? rider : 0;
    }

    /// <summary>A season-pass or race reward in its base kind: sized XP, energy, cash and speed become XP, energy, cash and speed.</summary>
    public static RewardData Normalised(RewardData reward, int level, float multiplier, bool scaled = false)
    {
        int t = (int)reward.Type;
        if (IsXP(reward.Type))
            return new RewardData(RewardType.XP, scaled ? reward.Amount : ScaledXP(reward.Amount, level, multiplier));
        if (t is 22 or 23 or 24 or 34 or 35 or 36)
            return new RewardData(RewardType.Energy, reward.Amount);
        if (t is >= 28 and <= 33)
            return new RewardData(RewardType.HC, reward.Amount);
        if (t is >= 25 and <= 27)
            return new RewardData(RewardType.Speed, reward.Amount);
        return new RewardData(reward.Type, reward.Amount);
    }

    /// <summary>The 0-based place of a team in a season table; the last matching row, 0 when absent.</summary>
    public static int PlaceIn(SeasonsData.RaceGroupingEventData? season, string? teamId, int absent = 0)
    {
        int place = absent;
        if (season?.Teams == null || string.IsNullOrEmpty(teamId))
            return place;
        for (int i = 0; i < season.Teams.Count; i++)
            if (season.Teams[i]?.TeamID == teamId)
                place = i;
        return place;
    }

    /// <summary>"HH:mm" of a time.</summary>
    public static string Clock(DateTime time) => time.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A day as "Today", "Tomorrow" (same month only) or "dd/MM".</summary>
    public static string Day(DateTime start, DateTime now)
    {
        if (start.Day == now.Day && start.Month == now.Month)
            return UIText.Get(UIRaceDetails.TODAY_TEXT);
        if (start.Day == now.Day + 1 && start.Month == now.Month)
            return UIText.Get(UIRaceDetails.TOMORROW_TEXT);
        return start.ToString("dd/MM", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A text with its number variables set first.</summary>
    public static string Text(int id, int value1 = 0, int value2 = 0, string? string1 = null)
    {
        StringVariableParser.intValue1 = value1;
        StringVariableParser.intValue2 = value2;
        if (string1 != null)
            StringVariableParser.stringValue1 = string1;
        return UIText.Get(id);
    }

    /// <summary>A countdown's text, written as the game writes time spans.</summary>
    public static string TimeLeft(TimeSpan left) => GameUtility.FormatTimeSpan(left < TimeSpan.Zero ? TimeSpan.Zero : left);
}
