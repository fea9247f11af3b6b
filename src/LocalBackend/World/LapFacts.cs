namespace Pitwall.LocalBackend.World;

/// <summary>
/// What a lap's lock and its race's finish read of a lap document, in a few arrays rather than the document's tree
/// of entries: the race jobs keep every lap from its set-up to its race's finish, and a thousand of them kept as
/// trees were most of what the collector had to carry from one collection to the next.
/// </summary>
internal sealed class LapFacts
{
    public int LapNumber;
    public Team TeamA = Team.Empty;
    public Team TeamB = Team.Empty;

    /// <summary>One team's side of the lap.</summary>
    public sealed class Team
    {
        public static readonly Team Empty = new();

        public string TeamId = "";
        public string Owner1 = "";
        public string Owner2 = "";
        public int Overtakes;

        /// <summary>The players' speed on the lap, in the document's order; null when none rolled.</summary>
        public KeyValuePair<string, int>[]? Players;

        /// <summary>The bots with an entry, in the document's order; bot i's actions are BotStart[i] to BotStart[i + 1].</summary>
        public string[] Bots = [];

        public int[] BotStart = [0];
        public long[] ActionAt = [];
        public int[] ActionValue = [];

        public static Team Of(LapTeamDoc? entry)
        {
            if (entry == null) return Empty;
            var team = new Team { TeamId = entry.TeamId ?? "", Owner1 = entry.Owner1 ?? "", Owner2 = entry.Owner2 ?? "", Overtakes = entry.Overtakes };
            if (entry.PlayerSpeedEntries is { Count: > 0 } players) team.Players = players.ToArray();
            var bots = entry.BotsSpeedEntries;
            if (bots == null || bots.Count == 0) return team;
            int actions = 0;
            foreach (BotEntryDoc bot in bots) actions += bot.BotActions?.Count ?? 0;
            team.Bots = new string[bots.Count];
            team.BotStart = new int[bots.Count + 1];
            team.ActionAt = new long[actions];
            team.ActionValue = new int[actions];
            int at = 0;
            for (int i = 0; i < bots.Count; i++)
            {
                team.Bots[i] = bots[i].ID;
                team.BotStart[i] = at;
                foreach (BotActionDoc action in bots[i].BotActions ?? new())
                {
                    team.ActionAt[at] = action.Timestamp;
                    team.ActionValue[at++] = action.Value;
                }
            }
            team.BotStart[bots.Count] = at;
            return team;
        }

        /// <summary>Bot i's actions landed by a server time.</summary>
        public int BotLanded(int bot, long atMs)
        {
            int sum = 0;
            for (int k = BotStart[bot]; k < BotStart[bot + 1]; k++)
            {
                if (ActionAt[k] <= atMs) sum += ActionValue[k];
            }
            return sum;
        }
    }

    public static LapFacts? Of(LapDoc? lap) =>
        lap == null ? null : new LapFacts { LapNumber = lap.LapNumber, TeamA = Team.Of(lap.TeamA), TeamB = Team.Of(lap.TeamB) };
}
