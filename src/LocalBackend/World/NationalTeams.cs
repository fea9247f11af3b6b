using System.Globalization;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The national teams of each world cup: one team a country, named by the world cup's iteration, so the id a
/// client derives ("-NAT_" + iteration + "_" + country) always names the running world cup's team. The countries
/// of the title's bot teams always have one, filled with bots as the club teams are, so every world cup has its
/// field; a country whose players brought it in keeps its team from one world cup to the next.
/// </summary>
public static class NationalTeams
{
    public static string Prefix(int iteration) => TeamWorld.NATIONAL_TEAM_ID_PREFIX + iteration.ToString(CultureInfo.InvariantCulture) + "_";

    public static string Id(int iteration, int country) => Prefix(iteration) + country.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Makes the national teams of world cup <paramref name="iteration"/> that are missing: one for each country that
    /// had a team in the world cup before, whose players move over with it, and with <paramref name="botCountries"/>
    /// one for each country of the title's bot teams. Answers how many teams the world cup now has.
    /// </summary>
    public static int Renew(DocumentTransaction tx, int iteration, bool botCountries)
    {
        TitleBalance balance = TitleBalance.Read(tx);
        var bots = new BotMaker(balance);
        var previous = new Dictionary<int, TeamDocument>();
        if (iteration > 0)
        {
            string previousPrefix = Prefix(iteration - 1);
            foreach (var doc in RaceTeams.All(tx, national: true).Where(t => RaceTeams.Id(t).StartsWith(previousPrefix, StringComparison.Ordinal)))
            {
                if (TeamWorld.Load(tx, RaceTeams.Id(doc)) is { } team)
                    previous.TryAdd(team.NationalityId, team);
            }
        }
        var countries = previous.Keys.Concat(botCountries ? bots.Countries : Enumerable.Empty<int>()).Distinct().Order();
        foreach (int country in countries)
        {
            string id = Id(iteration, country);
            if (TeamWorld.Load(tx, id) != null)
                continue;
            var rng = new Random(unchecked((int)TeamWorld.Mix(country, iteration)));
            TeamDocument team = bots.MakeNationalTeam(rng, id, country, balance);
            TeamWorld.CreateTeam(tx, team, balance);
            if (!previous.TryGetValue(country, out var before))
                continue;
            foreach (TeamMemberEntry member in before.Members.Where(m => !m.Bot).ToList())
            {
                var moved = TeamWorld.MemberFromPlayer(tx, member.UserID) ?? member;
                moved.HasTeamNational = true;
                moved.Leader = false;
                if (!TeamWorld.AddMember(tx, team, moved, balance, national: true))
                    break;
                // The old team stays as its world cup left it (its rewards are still claimed there).
                tx.UpdateIfExists(TeamWorld.PlayerPath(member.UserID, Membership.GAME_DATA),
                    new Dictionary<string, object?> { ["TeamIDNational"] = id, ["HasTeamNational"] = true });
            }
        }
        string prefix = Prefix(iteration);
        return RaceTeams.All(tx, national: true).Count(t => RaceTeams.Id(t).StartsWith(prefix, StringComparison.Ordinal));
    }
}
