/*
 * Gives the shapes and numbers that season and cup documents are read into, with the small rules
 * that work on them. A season and a cup, the world cup included, build on one base that holds the
 * teams, the race position and the race slots; a cup adds its rounds of rival pairs. The race
 * slots and the initialised mark are local state, left out of both the JSON and the copies.
 * Sorting the standings and recounting results work in place, so other holders of the same team
 * list see the change.
 */
namespace Pitwall.Client.Data.Seasons;

public partial class SeasonsData
{
    /// <summary>
    /// The numbers come from the backend vocabulary, so a plain cast keeps both sides in step.
    /// </summary>
    public enum RaceEvent
    {
        None = (int)Pitwall.BackendSdk.Vocabulary.RaceEvent.None,
        ChampionshipRace = (int)Pitwall.BackendSdk.Vocabulary.RaceEvent.ChampionshipRace,
        CupRace = (int)Pitwall.BackendSdk.Vocabulary.RaceEvent.CupRace,
        WorldCupRace = (int)Pitwall.BackendSdk.Vocabulary.RaceEvent.WorldCupRace,
        Count = (int)Pitwall.BackendSdk.Vocabulary.RaceEvent.Count,
    }

    public enum BotAction
    {
        QualificationContribution = 0,
        PitstopContribution = 1,
        LapContribution = 2,
        DefendContribution = 3,
    }

    public enum Tier
    {
        None = (int)Pitwall.BackendSdk.Vocabulary.Tier.None,
        SuperTier = (int)Pitwall.BackendSdk.Vocabulary.Tier.SuperTier,
        Tier1 = (int)Pitwall.BackendSdk.Vocabulary.Tier.Tier1,
        Tier2 = (int)Pitwall.BackendSdk.Vocabulary.Tier.Tier2,
        Tier3 = (int)Pitwall.BackendSdk.Vocabulary.Tier.Tier3,
        Tier4 = (int)Pitwall.BackendSdk.Vocabulary.Tier.Tier4,
        Tier5 = (int)Pitwall.BackendSdk.Vocabulary.Tier.Tier5,
        Tier6 = (int)Pitwall.BackendSdk.Vocabulary.Tier.Tier6,
        Tier7 = (int)Pitwall.BackendSdk.Vocabulary.Tier.Tier7,
        Tier8 = (int)Pitwall.BackendSdk.Vocabulary.Tier.Tier8,
    }

    public enum MatchResult
    {
        Win = (int)Pitwall.BackendSdk.Vocabulary.MatchResult.Win,
        Draw = (int)Pitwall.BackendSdk.Vocabulary.MatchResult.Draw,
        Lose = (int)Pitwall.BackendSdk.Vocabulary.MatchResult.Lose,
        Count = (int)Pitwall.BackendSdk.Vocabulary.MatchResult.Count,
    }

    /// <summary>
    /// GetCupState picks the value: Can_Collect replaces either finished state while the cup is
    /// over and its reward can still be claimed.
    /// </summary>
    public enum CupState
    {
        NA_NotQualified = 0,
        NA_NotStarted = 1,
        InProgress = 2,
        Finished_KO = 3,
        Finished_Win = 4,
        Can_Collect = 5,
        Count = 6,
    }

    /// <summary>Cup type numbers as they travel in cup documents.</summary>
    public const int SUPER_CUP = 0;
    public const int CHAMPIONS_CUP = 1;
    public const int REDEMPTION_CUP = 2;
    /// <summary>
    /// PlayerCupsUnclaimedRewards loops from SUPER_CUP up to this number, so the cup types must
    /// stay contiguous with this one last.
    /// </summary>
    public const int WORLD_CUP = 3;

    /// <summary>A cup with more rounds than this is over (the winner's round follows the final).</summary>
    public const int CUP_FINAL_ROUND = 5;

    /// <summary>The common part of a season, a cup and a world cup.</summary>
    public class RaceGroupingEventData : BaseData
    {
        public List<SeasonTeamData> Teams = new();
        public int SeasonIteration;
        /// <summary>
        /// In a cup this also indexes Rounds, see GetCurrentRival.
        /// </summary>
        public int CurrentRaceIndex;
        public int RacesCount;
        public RaceEvent EventType;

        /// <summary>
        /// A null slot is a race not held yet. The array is sized when following starts, or from
        /// the first cup document.
        /// </summary>
        [System.Text.Json.Serialization.JsonIgnore]
        public RaceData?[] Races = Array.Empty<RaceData?>();

        /// <summary>
        /// Set with the first document; OnSeasonUpdate reads it to tell the full first take-over
        /// from later partial updates.
        /// </summary>
        [System.Text.Json.Serialization.JsonIgnore]
        public bool Initialized;

        public RaceGroupingEventData()
        {
        }

        public RaceGroupingEventData(RaceGroupingEventData other) => CopyGrouping(other);

        public void Copy(RaceGroupingEventData other) => CopyGrouping(other);

        /// <summary>
        /// Takes the list by reference, so both objects share the same team records afterwards.
        /// Races and Initialized are left alone, which lets a season take in its document without
        /// losing its race slots.
        /// </summary>
        protected void CopyGrouping(RaceGroupingEventData other)
        {
            DocID = other.DocID;
            Teams = other.Teams;
            SeasonIteration = other.SeasonIteration;
            CurrentRaceIndex = other.CurrentRaceIndex;
            RacesCount = other.RacesCount;
            EventType = other.EventType;
        }

        /// <summary>
        /// An empty array also gives true, so before the slots are sized this says nothing about
        /// arrival.
        /// </summary>
        public bool AreAllRacesReady() => Array.TrueForAll(Races, r => r != null);

        /// <summary>Recounts every team's wins, draws and losses from the finished races' results.</summary>
        public void PopulatesWinsDrawsLoses()
        {
            if (Teams == null)
                return;
            // Zeroing first makes the recount repeatable; without it a second call would add the
            // same races again.
            foreach (SeasonTeamData team in Teams)
            {
                team.Wins = 0;
                team.Draws = 0;
                team.Loses = 0;
            }
            foreach (RaceData? race in Races)
            {
                if (race is not { Finished: true } || race.RaceResults == null)
                    continue;
                foreach (SeasonTeamData team in Teams)
                {
                    // Results are keyed by team id; a team without an entry in this race keeps its
                    // counts.
                    if (!race.RaceResults.TryGetValue(team.TeamID, out int result))
                        continue;
                    switch ((MatchResult)result)
                    {
                        case MatchResult.Win: team.Wins++; break;
                        case MatchResult.Draw: team.Draws++; break;
                        case MatchResult.Lose: team.Loses++; break;
                    }
                }
            }
        }
    }

    public class SeasonData : RaceGroupingEventData
    {
        public Tier Tier;

        public SeasonData()
        {
        }

        public SeasonData(SeasonData other) : base(other)
        {
        }

        /// <summary>
        /// Chosen only when the argument is typed as SeasonData; through the base type the
        /// inherited Copy runs and Tier stays as it was.
        /// </summary>
        public void Copy(SeasonData other)
        {
            CopyGrouping(other);
            Tier = other.Tier;
        }
    }

    public class CupData : RaceGroupingEventData
    {
        public CupsBalanceData.CupType CupType;
        /// <summary>
        /// One entry per round. Five entries leave the cup running, a sixth ends it, since
        /// IsFinished needs more than CUP_FINAL_ROUND (5).
        /// </summary>
        public List<CupRound> Rounds = new();

        public CupData()
        {
        }

        public CupData(CupData other) : base(other)
        {
        }

        public void Copy(CupData other)
        {
            CopyGrouping(other);
            CupType = other.CupType;
            Rounds = other.Rounds;
        }

        /// <summary>A cup is over once it holds the winner's round after the final.</summary>
        public bool IsFinished => Rounds != null && Rounds.Count > CUP_FINAL_ROUND;

        /// <summary>The other team of the first pair of the current round that holds the team; null when none.</summary>
        public string? GetCurrentRival(string? teamId)
        {
            // The index can lie outside the rounds held so far, for example 2 with two rounds, and
            // then there is no rival.
            if (teamId == null || Rounds == null || CurrentRaceIndex < 0 || CurrentRaceIndex >= Rounds.Count)
                return null;
            return RivalIn(Rounds[CurrentRaceIndex]?.RoundPairs, teamId);
        }
    }

    public class CupRound
    {
        public CupRound()
        {
        }

        /// <summary>A copy: every field, lists as lists of their own.</summary>
        public CupRound(CupRound other)
        {
            RoundPairs = other.RoundPairs.Select(p => new RivalPair(p)).ToList();
        }

        public List<RivalPair> RoundPairs = new();
    }

    public class RivalPair
    {
        public RivalPair()
        {
        }

        /// <summary>A copy: every field, lists as lists of their own.</summary>
        public RivalPair(RivalPair other)
        {
            TeamA = other.TeamA;
            TeamB = other.TeamB;
        }

        public string TeamA = "";
        public string TeamB = "";
    }

    public class SeasonTeamData
    {
        public string TeamID = "";
        public int Points;
        public int ScoredPoints;
        public int Wins;
        public int Draws;
        public int Loses;

        public SeasonTeamData()
        {
        }

        public SeasonTeamData(SeasonTeamData other)
        {
            // Wins, draws and losses start at zero in the copy; PopulatesWinsDrawsLoses derives
            // them from the races.
            TeamID = other.TeamID;
            Points = other.Points;
            ScoredPoints = other.ScoredPoints;
        }
    }

    /// <summary>The other team of the first pair that holds the team, or null.</summary>
    internal static string? RivalIn(List<RivalPair>? pairs, string teamId)
    {
        if (pairs == null)
            return null;
        foreach (RivalPair pair in pairs)
        {
            if (pair == null)
                continue;
            // An unfilled other side comes back as an empty string rather than null, so callers
            // test for both.
            if (pair.TeamA == teamId)
                return pair.TeamB;
            if (pair.TeamB == teamId)
                return pair.TeamA;
        }
        return null;
    }

    /// <summary>The standings order: points, then scored points, both descending.</summary>
    public static void SortStandings(List<SeasonTeamData>? teams)
    {
        // Comparing b to a gives the descending order: 10/50, 12/10, 10/70 (points/scored) becomes
        // 12/10, 10/70, 10/50. List.Sort is not stable, so teams equal in both values may come out
        // in either order.
        teams?.Sort(static (a, b) => a.Points != b.Points ? b.Points.CompareTo(a.Points) : b.ScoredPoints.CompareTo(a.ScoredPoints));
    }
}
