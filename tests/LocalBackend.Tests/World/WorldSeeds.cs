/*
 * Writes the documents a racing world is built from straight into a transaction: title settings,
 * club and national teams, and players. Clubs and Nations both build their documents through Team,
 * which fills them with bots only. Player then edits teams already stored, so it has to run after
 * the teams it names are written. The id helpers let a test name the same teams again by index.
 */
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

/// <summary>Teams, players and title numbers for racing-world tests, written as the team world writes them.</summary>
public static class WorldSeeds
{
    public const int BOTS_PER_TEAM = 5;

    public static string ClubId(int i) => "T" + i.ToString("D2");

    /// <summary>
    /// The number is the team's nationality as Nations writes it: index 0 gives "-NAT_1_10" and
    /// nationality 10.
    /// </summary>
    public static string NationId(int i) => "-NAT_1_" + (10 + i);

    /// <summary>Club teams "T00".."Tnn", bots only, in tiers from <paramref name="firstTier"/> (one per <paramref name="perTier"/> teams).</summary>
    public static void Clubs(DocumentTransaction tx, int count, int perTier, int firstTier = 1)
    {
        // Tiers rise by whole division: 8 teams with 4 per tier from tier 1 put T00 to T03 in tier
        // 1 and T04 to T07 in tier 2. perTier must not be zero.
        for (int i = 0; i < count; i++)
            tx.Set(RaceTeams.TeamPath(ClubId(i)), Team(ClubId(i), firstTier + i / perTier, national: false, nationality: i % 7));
    }

    public static void Nations(DocumentTransaction tx, int count)
    {
        // Tier -1 keeps national teams outside the tiers 0 to 3 that Title defines.
        for (int i = 0; i < count; i++)
            tx.Set(RaceTeams.TeamPath(NationId(i)), Team(NationId(i), -1, national: true, nationality: 10 + i));
    }

    /// <summary>Small championships and one-minute laps, so a whole season runs in a test.</summary>
    public static void Title(DocumentTransaction tx, int teamsPerChampionship)
    {
        var tiers = new JsonArray();
        // Only tiers 0 to 3 get settings, so clubs starting at tier 1 have three tiers to fill
        // before they run past them.
        for (int t = 0; t < 4; t++)
            tiers.Add(new JsonObject { ["ID"] = t, ["TeamsPromoted"] = 1, ["TeamsDemoted"] = 1, ["ActiveTeamsPerChampionship"] = teamsPerChampionship, ["PointsDistribution"] = 0 });
        tx.Set(WorldBalance.TitlePath("Tiers"), new JsonObject { ["Tiers"] = tiers });
        tx.Set(WorldBalance.TitlePath("Balance"), new JsonObject
        {
            ["BalanceData"] = new JsonObject { ["SecondsBetweenLaps"] = 60, ["DaysForClaimingRaceRewards"] = 7, ["LiveRaceFreeEnergy"] = 5 },
            ["PointDistributions"] = new JsonArray { new JsonObject { ["ID"] = 0, ["Points"] = new JsonArray { 3, 1, 0 } } },
        });
    }

    public static JsonObject Team(string id, int tier, bool national, int nationality)
    {
        var members = new JsonArray();
        // Bot ids carry the team id, which keeps them distinct across teams; levels run from 5 to
        // 9.
        for (int b = 0; b < BOTS_PER_TEAM; b++)
            members.Add(new JsonObject { ["UserID"] = id + "_bot" + b, ["DisplayName"] = "Bot " + b, ["Bot"] = true, ["Level"] = 5 + b });
        return new JsonObject
        {
            ["ID"] = id, ["TeamName"] = "Team " + id, ["Members"] = members, ["Tier"] = tier, ["IsNationalTeam"] = national,
            ["NationalityId"] = nationality, ["CurrentSeasonID"] = "", ["CurrentCupID"] = "", ["LastSeasonID"] = "",
        };
    }

    /// <summary>Makes the user the first member of its teams and writes its game data.</summary>
    public static void Player(DocumentTransaction tx, string uid, string teamId, string nationalTeamId = "")
    {
        // An empty id is skipped, so a player can have no national team. A named team must already
        // be stored, or the read below gives null and the insert throws.
        foreach (string team in new[] { teamId, nationalTeamId }.Where(t => t.Length > 0))
        {
            // The player is added in front of the bots, making six members of five. Nothing checks
            // for the user being there already, so a second call lists them twice.
            var doc = tx.Get(RaceTeams.TeamPath(team))!;
            ((JsonArray)doc["Members"]!).Insert(0, new JsonObject { ["UserID"] = uid, ["DisplayName"] = "Player", ["Bot"] = false, ["Level"] = 3 });
            tx.Set(RaceTeams.TeamPath(team), doc);
        }
        tx.Set(RaceClaims.GameDataPath(uid), new JsonObject
        {
            ["TeamID"] = teamId, ["TeamIDNational"] = nationalTeamId, ["Tokens"] = 0, ["XP"] = 0, ["Energy"] = 10,
            ["LastClaimedRaceSeasonIt"] = -1, ["ClaimedRaces"] = new JsonArray(), ["ClaimedLiveRaceEnergy"] = new JsonArray(),
        });
    }
}
