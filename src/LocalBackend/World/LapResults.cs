using Pitwall.BackendSdk.Vocabulary;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// How a lap and a race are decided. A lap team's speed is what its members rolled plus every bot action that has
/// landed by the lap's lock, the same sum the client shows; a lap is won by the faster team and a tie counts as
/// won for both (the client counts its won laps that way); a race is won by the team with more won laps.
/// </summary>
public static class LapResults
{
    public const int WIN = (int)MatchResult.Win;
    public const int DRAW = (int)MatchResult.Draw;
    public const int LOSE = (int)MatchResult.Lose;

    /// <summary>The team's speed on the lap at a server time: members' entries plus bot actions landed by then.</summary>
    public static int SpeedAt(LapTeamDoc entry, long atMs)
    {
        int sum = entry.PlayerSpeedEntries?.Values.Sum() ?? 0;
        foreach (BotEntryDoc bot in entry.BotsSpeedEntries ?? new())
        {
            foreach (BotActionDoc action in bot.BotActions ?? new())
            {
                if (action.Timestamp <= atMs) sum += action.Value;
            }
        }
        return sum;
    }

    /// <summary>One member's speed on the lap by a server time (a bot's landed actions included).</summary>
    public static int MemberSpeedAt(LapTeamDoc entry, string memberId, long atMs)
    {
        int speed = entry.PlayerSpeedEntries?.GetValueOrDefault(memberId) ?? 0;
        foreach (BotEntryDoc bot in entry.BotsSpeedEntries ?? new())
        {
            if (bot.ID != memberId) continue;
            foreach (BotActionDoc action in bot.BotActions ?? new())
            {
                if (action.Timestamp <= atMs) speed += action.Value;
            }
        }
        return speed;
    }

    /// <summary>
    /// Locks a lap: both teams' speeds at the lock say who beat whom. The lap itself is only read (the race jobs
    /// keep one parsed lap for several steps).
    /// </summary>
    public static Dictionary<string, TeamLapResultDoc> DecideLap(LapDoc lap, long lockMs, int balls) => DecideLap(LapFacts.Of(lap)!, lockMs, balls);

    internal static Dictionary<string, TeamLapResultDoc> DecideLap(LapFacts lap, long lockMs, int balls)
    {
        int a = SpeedAt(lap.TeamA, lockMs);
        int b = SpeedAt(lap.TeamB, lockMs);
        return new Dictionary<string, TeamLapResultDoc>
        {
            [lap.TeamA.TeamId] = Result(lap.TeamA, a >= b, lockMs, balls),
            [lap.TeamB.TeamId] = Result(lap.TeamB, b >= a, lockMs, balls),
        };
    }

    /// <summary>
    /// A won lap is one perfect lap, one point to the team, as the race's points count it. The winner's balls are
    /// shared between its owners by the speed each brought; the ball that scores is the first of the faster owner
    /// (the first owner on equal speed), so the result plays ball by ball and still adds up to the point won. A lost
    /// lap scores nothing and shoots no balls.
    /// </summary>
    public static TeamLapResultDoc Result(LapTeamDoc entry, bool beat, long lockMs, int balls) => Result(LapFacts.Team.Of(entry), beat, lockMs, balls);

    internal static TeamLapResultDoc Result(LapFacts.Team entry, bool beat, long lockMs, int balls)
    {
        var result = new TeamLapResultDoc { TeamID = entry.TeamId, BeatRival = beat };
        if (!beat) return result;
        balls = Math.Max(1, balls);
        bool second = !string.IsNullOrEmpty(entry.Owner2) && entry.Owner2 != entry.Owner1;
        int s1 = MemberSpeedAt(entry, entry.Owner1, lockMs);
        int s2 = second ? MemberSpeedAt(entry, entry.Owner2, lockMs) : 0;
        int first = !second || balls == 1 ? balls
            : s1 + s2 == 0 ? (balls + 1) / 2
            : Math.Clamp((int)Math.Round(balls * (double)s1 / (s1 + s2), MidpointRounding.AwayFromZero), 1, balls - 1);
        bool secondScores = second && first < balls && s2 > s1;
        for (int k = 0; k < balls; k++) result.Shots.Add(k == (secondScores ? first : 0) ? 1 : 0);
        result.ShotsFor1stOwner = first;
        result.PerfectLapPlayerID = secondScores ? entry.Owner2 : entry.Owner1;
        result.PerfectLapAssisterID = second ? (secondScores ? entry.Owner1 : entry.Owner2) : "";
        return result;
    }

    // As SpeedAt and MemberSpeedAt above, on the kept arrays.
    private static int SpeedAt(LapFacts.Team entry, long atMs)
    {
        int sum = 0;
        foreach (var (_, speed) in entry.Players ?? []) sum += speed;
        for (int k = 0; k < entry.ActionAt.Length; k++)
        {
            if (entry.ActionAt[k] <= atMs) sum += entry.ActionValue[k];
        }
        return sum;
    }

    private static int MemberSpeedAt(LapFacts.Team entry, string memberId, long atMs)
    {
        int speed = 0;
        foreach (var (player, value) in entry.Players ?? [])
        {
            if (player == memberId)
            {
                speed = value;
                break;
            }
        }
        for (int i = 0; i < entry.Bots.Length; i++)
        {
            if (entry.Bots[i] == memberId) speed += entry.BotLanded(i, atMs);
        }
        return speed;
    }

    /// <summary>The outcome of one fixture from its locked laps.</summary>
    public sealed class FixtureOutcome
    {
        public string TeamA = "";
        public string TeamB = "";
        public int LapsA;
        public int LapsB;
        public int SpeedA;
        public int SpeedB;
        public int OvertakesA;
        public int OvertakesB;
        public Dictionary<string, int> MemberSpeed = new();
        public Dictionary<string, int> MemberLapsWon = new();

        public int ResultOf(string team)
        {
            int mine = team == TeamA ? LapsA : LapsB;
            int theirs = team == TeamA ? LapsB : LapsA;
            return mine > theirs ? WIN : mine == theirs ? DRAW : LOSE;
        }

        /// <summary>The team that goes through a knockout: more won laps, then more speed, then the first of the pair.</summary>
        public string KnockoutWinner =>
            LapsA != LapsB ? (LapsA > LapsB ? TeamA : TeamB) : SpeedB > SpeedA ? TeamB : TeamA;
    }

    public static FixtureOutcome Score(FixtureDoc fixture, IReadOnlyList<LapDoc> laps, IReadOnlyList<long> lapLocks) =>
        Score(fixture, laps.Select(l => LapFacts.Of(l)!).ToList(), lapLocks);

    internal static FixtureOutcome Score(FixtureDoc fixture, IReadOnlyList<LapFacts> laps, IReadOnlyList<long> lapLocks)
    {
        var o = new FixtureOutcome { TeamA = fixture.TeamA.TeamId, TeamB = fixture.TeamB.TeamId };
        foreach (LapFacts lap in laps)
        {
            long lockMs = lap.LapNumber < lapLocks.Count ? lapLocks[lap.LapNumber] : long.MaxValue;
            int a = SpeedAt(lap.TeamA, lockMs);
            int b = SpeedAt(lap.TeamB, lockMs);
            o.SpeedA += a;
            o.SpeedB += b;
            o.OvertakesA += lap.TeamA.Overtakes;
            o.OvertakesB += lap.TeamB.Overtakes;
            if (a >= b) { o.LapsA++; CreditOwners(o, lap.TeamA); }
            if (b >= a) { o.LapsB++; CreditOwners(o, lap.TeamB); }
            AddMembers(o, lap.TeamA, lockMs);
            AddMembers(o, lap.TeamB, lockMs);
        }
        return o;
    }

    private static void CreditOwners(FixtureOutcome o, LapFacts.Team entry)
    {
        if (!string.IsNullOrEmpty(entry.Owner1)) o.MemberLapsWon[entry.Owner1] = o.MemberLapsWon.GetValueOrDefault(entry.Owner1) + 1;
        if (!string.IsNullOrEmpty(entry.Owner2)) o.MemberLapsWon[entry.Owner2] = o.MemberLapsWon.GetValueOrDefault(entry.Owner2) + 1;
    }

    // Each member's speed on the lap added to the race's, players' entries first, then bots in lap order: the sums
    // and the order members first appear in are those of reading every member's speed by itself, in one pass.
    private static void AddMembers(FixtureOutcome o, LapFacts.Team entry, long lockMs)
    {
        foreach (var (member, speed) in entry.Players ?? [])
            o.MemberSpeed[member] = o.MemberSpeed.GetValueOrDefault(member) + speed;
        for (int i = 0; i < entry.Bots.Length; i++)
            o.MemberSpeed[entry.Bots[i]] = o.MemberSpeed.GetValueOrDefault(entry.Bots[i]) + entry.BotLanded(i, lockMs);
    }
}
