using System.Globalization;
using System.Text.Json.Nodes;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// Makes bot teams and bot members from the title's "BotsBalance": names, looks and nationalities. Every choice
/// comes from the generator it is handed, so the same seed makes the same bots.
/// </summary>
public sealed class BotMaker
{
    /// <summary>Stand-ins when the title data has no bot balance, so a world can still be made.</summary>
    private static readonly string[] s_FallbackNames = { "Bot" };

    private readonly string[] m_Names;
    private readonly List<(int Colour, int Icon, int Background, string Name)> m_DefaultTeams = new();
    private readonly List<(int Country, double Chance, int[] Teams, string[] Names)> m_BotTeams = new();
    private readonly int m_TeamSize;

    public BotMaker(TitleBalance balance)
    {
        m_TeamSize = balance.TeamMaxSize;
        JsonObject? bots = balance.Bots;
        m_Names = Texts(bots?["Names"] as JsonArray);
        if (m_Names.Length == 0)
            m_Names = s_FallbackNames;
        if (bots?["DefaultTeams"] is JsonArray defaults)
        {
            foreach (JsonObject team in defaults.OfType<JsonObject>())
                m_DefaultTeams.Add((TeamWorld.Int(team, "Colour"), TeamWorld.Int(team, "BadgeIcon"), TeamWorld.Int(team, "BadgeBackground"), TeamWorld.Text(team, "TeamName")));
        }
        if (bots?["BotTeams"] is JsonArray byCountry)
        {
            foreach (JsonObject entry in byCountry.OfType<JsonObject>())
            {
                double chance = entry["Chance"] is JsonValue v && v.TryGetValue(out double d) ? d : 0;
                int[] teams = (entry["AvailableTeams"] as JsonArray)?.Select(n => n is JsonValue j && j.TryGetValue(out int i) ? i : -1).Where(i => i >= 0).ToArray() ?? System.Array.Empty<int>();
                m_BotTeams.Add((TeamWorld.Int(entry, "Country"), Math.Max(0, chance), teams, Texts(entry["AvailableBotNames"] as JsonArray)));
            }
        }
    }

    /// <summary>The countries of the title's bot teams, in the title's order.</summary>
    public IEnumerable<int> Countries => m_BotTeams.Select(t => t.Country).Distinct();

    private static string[] Texts(JsonArray? array) =>
        array?.Select(n => n is JsonValue v && v.TryGetValue(out string? s) ? s : null).Where(s => !string.IsNullOrWhiteSpace(s)).Select(s => s!).ToArray()
        ?? System.Array.Empty<string>();

    /// <summary>A club team of a tier: higher tiers have stronger bots and ask more of the players who join.</summary>
    public TeamDocument MakeClubTeam(Random rng, int tier, int index, HashSet<string> usedNames, TitleBalance balance) =>
        MakeClubTeam(rng, tier, index, usedNames.Add, balance);

    /// <summary>
    /// As above, with <paramref name="claim"/> taking a name when no team has it (true) or refusing it (false): the
    /// world's growth asks its name index for each name rather than reading every name of the world first.
    /// <paramref name="firstFree"/>, when given, answers for a name and its closing space the lowest number from the one
    /// given that no team carries after it, so the numbers taken are not tried one by one.
    /// </summary>
    public TeamDocument MakeClubTeam(Random rng, int tier, int index, Func<string, bool> claim, TitleBalance balance, Func<string, int, int>? firstFree = null)
    {
        var country = PickCountry(rng);
        var look = PickLook(rng, country.Teams);
        // Random first, so ids (and the searches' tie order) mix the tiers; the index keeps them unique.
        string id = "CT" + rng.Next(0x1000000).ToString("X6", CultureInfo.InvariantCulture) + index.ToString("D5", CultureInfo.InvariantCulture);
        int baseLevel = TierLevel(tier);
        var team = new TeamDocument
        {
            ID = id,
            TeamName = UniqueName(look.Name.Length > 0 ? look.Name : "Team " + (index + 1).ToString(CultureInfo.InvariantCulture), claim, firstFree),
            Tier = tier,
            TeamCosmetics = new[] { look.Background, look.Icon, look.Colour, 0, 0 },
            RecruitmentState = PickRecruitment(rng),
            // A team asks for the level of a player who climbed to its tier from the lowest, where newcomers start at
            // level one: every team of the lowest tier takes them (its bots play around level five).
            MinPlayerLevelIdx = Math.Max(0, balance.BandOfLevel(baseLevel - TierLevel(TeamWorld.TIER_COUNT - 1) + 1) - rng.Next(2)),
            Tags = PickTags(rng),
            MatchmakingSeed = rng.NextInt64(),
            MMR = 1000 + (TeamWorld.TIER_COUNT - 1 - tier) * 100,
            ActiveSeason = true,
            NationalityId = country.Country,
        };
        for (int n = 1; n <= m_TeamSize; n++)
            team.Members.Add(MakeBot(rng, team, n, baseLevel, country.Names));
        team.Members.OrderByDescending(m => m.Level).First().Leader = true;
        return team;
    }

    /// <summary>A country's team for the world cup: bots of that country, joined by its players only.</summary>
    public TeamDocument MakeNationalTeam(Random rng, string teamId, int nationality, TitleBalance balance)
    {
        string[] names = m_BotTeams.Where(t => t.Country == nationality).SelectMany(t => t.Names).ToArray();
        var team = new TeamDocument
        {
            ID = teamId,
            // Called after its country, as its players and rivals know it.
            TeamName = CountryNames.Of(nationality),
            IsNationalTeam = true,
            // Not a club team: the club searches and national boards (which ask for teams in the season) leave it out.
            ActiveSeason = false,
            RecruitmentState = RecruitmentStates.LOCKED,
            NationalityId = nationality,
            MatchmakingSeed = rng.NextInt64(),
        };
        for (int n = 1; n <= m_TeamSize; n++)
        {
            TeamMemberEntry bot = MakeBot(rng, team, n, TierLevel(TeamWorld.TIER_COUNT / 2), names);
            bot.NationalityId = nationality;
            bot.HasTeamNational = true;
            team.Members.Add(bot);
        }
        return team;
    }

    /// <summary>A bot for a team; its id begins with the team's id.</summary>
    public TeamMemberEntry MakeBot(Random rng, TeamDocument team, int number, int level, string[]? names = null)
    {
        string id;
        do
        {
            id = team.ID + TeamWorld.BOT_ID_PART + number.ToString(CultureInfo.InvariantCulture);
            number++;
        }
        while (team.Member(id) != null);
        string[] pool = names is { Length: > 0 } ? names : m_Names;
        return new TeamMemberEntry
        {
            UserID = id,
            DisplayName = UnusedName(rng, pool, team),
            Bot = true,
            Level = Math.Max(1, level + rng.Next(-3, 4)),
            License = 3,
            Cosmetics = new[] { rng.Next(8) },
            NationalityId = team.NationalityId,
            Language = "en",
        };
    }

    // A team roster reads as people: a drawn name already in the team gives way to the next free one of the pool,
    // and only a pool smaller than the team repeats a name.
    private static string UnusedName(Random rng, string[] pool, TeamDocument team)
    {
        int first = rng.Next(pool.Length);
        for (int i = 0; i < pool.Length; i++)
        {
            string name = pool[(first + i) % pool.Length];
            if (!team.Members.Exists(m => m.DisplayName == name))
                return name;
        }
        return pool[first];
    }

    /// <summary>Level around which the bots of a tier play: the super tier highest.</summary>
    public static int TierLevel(int tier) => 5 + (TeamWorld.TIER_COUNT - 1 - Math.Clamp(tier, 0, TeamWorld.TIER_COUNT - 1)) * 6;


    private (int Country, int[] Teams, string[] Names) PickCountry(Random rng)
    {
        double total = m_BotTeams.Sum(t => t.Chance);
        if (total <= 0)
            return m_BotTeams.Count > 0 ? (m_BotTeams[0].Country, m_BotTeams[0].Teams, m_BotTeams[0].Names) : (0, System.Array.Empty<int>(), System.Array.Empty<string>());
        double roll = rng.NextDouble() * total;
        foreach (var entry in m_BotTeams)
        {
            roll -= entry.Chance;
            if (roll < 0)
                return (entry.Country, entry.Teams, entry.Names);
        }
        var last = m_BotTeams[^1];
        return (last.Country, last.Teams, last.Names);
    }

    private (int Colour, int Icon, int Background, string Name) PickLook(Random rng, int[] allowed)
    {
        if (m_DefaultTeams.Count == 0)
            return (rng.Next(8), rng.Next(8), rng.Next(8), "");
        int[] valid = allowed.Where(i => i < m_DefaultTeams.Count).ToArray();
        int pick = valid.Length > 0 ? valid[rng.Next(valid.Length)] : rng.Next(m_DefaultTeams.Count);
        return m_DefaultTeams[pick];
    }

    private static int PickRecruitment(Random rng)
    {
        int roll = rng.Next(10);
        return roll < 7 ? RecruitmentStates.OPEN : roll < 9 ? RecruitmentStates.REQUEST : RecruitmentStates.LOCKED;
    }

    private static List<int> PickTags(Random rng)
    {
        var tags = Enumerable.Range(0, 6).OrderBy(_ => rng.Next()).Take(1 + rng.Next(3)).ToList();
        tags.Sort();
        return tags;
    }

    /// <summary>The name, or the name with a number when another team has it; never longer than a name may be.</summary>
    internal static string UniqueName(string name, Func<string, bool> claim, Func<string, int, int>? firstFree = null)
    {
        string candidate = Fit(name, Players.MAX_NAME_LENGTH);
        if (claim(candidate))
            return candidate;
        for (int n = 2; ; n++)
        {
            string suffix = " " + n.ToString(CultureInfo.InvariantCulture);
            string stem = Fit(name, Players.MAX_NAME_LENGTH - suffix.Length);
            // Numbers as long as this one share its stem: those that teams have after it are passed over at once, as
            // a look thousands of teams share would try each of them for every new team.
            if (firstFree != null && firstFree(stem + " ", n) is var next && next > n)
            {
                if (next.ToString(CultureInfo.InvariantCulture).Length != suffix.Length - 1)
                {
                    n = (int)Math.Pow(10, suffix.Length - 1) - 1; // every number of this length is taken: on to the longer ones
                    continue;
                }
                n = next;
                suffix = " " + n.ToString(CultureInfo.InvariantCulture);
            }
            candidate = stem + suffix;
            if (claim(candidate))
                return candidate;
        }
    }

    // A long name loses whole words from its end, so players never see a word cut in half.
    private static string Fit(string name, int max)
    {
        if (name.Length <= max)
            return name;
        int space = name.LastIndexOf(' ', max);
        return (space > 0 ? name[..space] : name[..max]).TrimEnd();
    }
}
