using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The player's side of membership: transfers of the season, sent and received requests with their expiry, and
/// the notices the client reacts to (removed, warned, accepted). All in the caller's transaction.
/// </summary>
public static class Membership
{
    public const string GAME_DATA = DocumentIds.Player.GAME_DATA;
    public const string PROFILE_DATA = DocumentIds.Player.PROFILE_DATA;
    public const string SUBSCRIBED_DATA = DocumentIds.Player.SUBSCRIBED_DATA;

    /// <summary>The transfer screen's made-up team: a join or takeover with it gets the team <see cref="TeamForMadeUpTeam"/> picks.</summary>
    public const string FAKE_TEAM_ID = "FAKE_TEAM_1";

    /// <summary>The player's game data; none for an id that is not one path segment (it could name another document).</summary>
    public static JsonObject? GameData(DocumentTransaction tx, string uid) => TeamWorld.IsSegmentId(uid) ? tx.Get(TeamWorld.PlayerPath(uid, GAME_DATA)) : null;

    public static int SeasonIteration(DocumentTransaction tx) => TeamWorld.Int(tx.Get(SharedDocuments.SEASON_DATA), "SeasonIteration");

    /// <summary>The transfers of the running season: a fresh record once a newer season has begun.</summary>
    public static (int Spent, List<string> Teams) Transfers(DocumentTransaction tx, JsonObject game)
    {
        int season = SeasonIteration(tx);
        if (game["TeamTransfers"] is not JsonObject record || TeamWorld.Int(record, "SeasonIt") != season)
            return (0, new List<string>());
        var teams = (record["Teams"] as JsonArray)?.Select(t => t is JsonValue v && v.TryGetValue(out string? s) ? s ?? "" : "").Where(s => s.Length > 0).ToList() ?? new List<string>();
        return (TeamWorld.Int(record, "SpentTransfers"), teams);
    }

    /// <summary>Records a move into a team: a move out of a team spends a transfer; a first team does not.</summary>
    public static JsonObject TransfersAfterMove(DocumentTransaction tx, JsonObject game, string newTeamId, bool hadTeam)
    {
        var (spent, teams) = Transfers(tx, game);
        if (!teams.Contains(newTeamId))
            teams.Add(newTeamId);
        return new JsonObject
        {
            ["SeasonIt"] = SeasonIteration(tx),
            ["SpentTransfers"] = spent + (hadTeam ? 1 : 0),
            ["Teams"] = new JsonArray(teams.Select(t => (JsonNode)JsonValue.Create(t)!).ToArray()),
        };
    }

    /// <summary>A list of requests from a player document (missing or malformed gives an empty list).</summary>
    public static List<JoinRequestEntry> Requests(JsonObject? document, string key)
    {
        if (document?[key] is not JsonArray array)
            return new List<JoinRequestEntry>();
        try
        {
            return array.Deserialize<List<JoinRequestEntry>>(Pitwall.BackendSdk.BackendJson.Options) ?? new List<JoinRequestEntry>();
        }
        catch (JsonException)
        {
            return new List<JoinRequestEntry>();
        }
    }

    public static int Outstanding(List<JoinRequestEntry> requests, TitleBalance balance, long now) =>
        requests.Count(r => !balance.HasExpired(r.Timestamp, now));

    /// <summary>Writes a request list back without the entries that have expired, so it stays short.</summary>
    public static void WriteRequests(DocumentTransaction tx, string uid, string document, string key, List<JoinRequestEntry> requests, TitleBalance balance)
    {
        long now = tx.NowMs;
        var kept = requests.Where(r => !balance.HasExpired(r.Timestamp, now)).ToList();
        tx.UpdateIfExists(TeamWorld.PlayerPath(uid, document), new Dictionary<string, object?> { [key] = kept });
    }

    /// <summary>A notice in the player's subscribed document: the client reacts to a new timestamp.</summary>
    public static void Notify(DocumentTransaction tx, string uid, string key, object value) =>
        tx.Update(TeamWorld.PlayerPath(uid, SUBSCRIBED_DATA), new Dictionary<string, object?> { [key] = value });

    /// <summary>
    /// Moves a player into a team he has passed every check for: out of his old team (a bot takes the place),
    /// into the new one, with his game data, profile and transfers following. False when the team is full.
    /// </summary>
    public static bool MovePlayer(DocumentTransaction tx, string uid, JsonObject game, TeamDocument team, TitleBalance balance) =>
        MovePlayer(tx, uid, game, tx.Get(TeamWorld.PlayerPath(uid, PROFILE_DATA)), team, balance);

    /// <summary>
    /// As above with the profile as the caller read it in this transaction (null: the player has none). Each of the
    /// player's documents is read once, as a join is one of the writer's dearest calls: <paramref name="game"/> and
    /// <paramref name="profile"/> become the documents as written.
    /// </summary>
    public static bool MovePlayer(DocumentTransaction tx, string uid, JsonObject game, JsonObject? profile, TeamDocument team, TitleBalance balance)
    {
        string subscribedPath = TeamWorld.PlayerPath(uid, SUBSCRIBED_DATA);
        JsonObject? subscribed = tx.Get(subscribedPath);
        TeamMemberEntry member = profile != null ? TeamWorld.MemberFromPlayer(uid, profile, game, subscribed) : new TeamMemberEntry { UserID = uid };
        member.Leader = false;
        string oldTeamId = TeamWorld.Text(game, "TeamID");
        bool hadTeam = TeamWorld.Load(tx, oldTeamId) is { } oldTeam && oldTeam.Member(uid) != null;
        if (!TeamWorld.AddMember(tx, team, member, balance, national: false))
            return false;
        if (hadTeam && oldTeamId != team.ID)
            TeamWorld.RemoveMember(tx, TeamWorld.Load(tx, oldTeamId)!, uid, balance, TeamWorld.EVENT_PLAYER_LEFT);
        // Requests to the team he is now in are settled, the expired ones dropped.
        var sent = Requests(game, "SentTeamRequests");
        sent.RemoveAll(r => r.TeamId == team.ID || balance.HasExpired(r.Timestamp, tx.NowMs));
        // The transfers, the club team (as TeamWorld.SetPlayerClubTeam writes it) and the requests in one update of
        // the game data, in the order they were once written one by one: a join read and wrote it three times.
        JsonObject transfers = TransfersAfterMove(tx, game, team.ID, hadTeam);
        Assign(game, "TeamTransfers", transfers);
        Assign(game, "TeamID", team.ID);
        Assign(game, "HasTeam", true);
        Assign(game, "SentTeamRequests", sent);
        tx.Set(TeamWorld.PlayerPath(uid, GAME_DATA), game);
        if (profile != null)
        {
            Assign(profile, "TeamID", team.ID);
            tx.Set(TeamWorld.PlayerPath(uid, PROFILE_DATA), profile);
        }
        if (subscribed != null)
        {
            var invites = Requests(subscribed, "ReceivedTeamInvites");
            if (invites.RemoveAll(r => r.TeamId == team.ID) > 0)
                WriteRequests(tx, uid, SUBSCRIBED_DATA, "ReceivedTeamInvites", invites, balance);
        }
        return true;
    }

    // A top-level field set as an update of the document sets it: a field it has keeps its place, a new one goes last.
    internal static void Assign(JsonObject document, string key, object? value) =>
        document[key] = value as JsonNode ?? JsonSerializer.SerializeToNode(value, Pitwall.BackendSdk.BackendJson.Options);

    /// <summary>
    /// The team the transfer screen's made-up team stands for: a club team of the running season, so the player
    /// races this season. Null when the season has none to give.
    /// </summary>
    public static TeamDocument? TeamForMadeUpTeam(DocumentTransaction tx, int levelBand, bool join)
    {
        const string WITHOUT_PLAYERS = "AND json_extract(data, '$.HasRealMembers') = 0 ";
        const string ADMITS_BAND = "AND json_extract(data, '$.MinPlayerLevelIdx') <= ?1 ";
        const string OPEN = "AND json_extract(data, '$.RecruitmentState') = 0 ";
        // An open team without players is what the newcomer index holds, in this order: its first fit is the team.
        return FirstClubTeam(tx, levelBand, WITHOUT_PLAYERS + ADMITS_BAND + (join ? OPEN : ""), join ? NEWCOMER_CLUB_OF_SEASON : CLUB_OF_SEASON)
            // Only a few teams without players are open to a first-level player, and newcomers keep coming. A team
            // without players has nobody whose recruitment and minimum level those are: the newcomer leads it and
            // sets them. So any team without players is handed over next, lowest tier first. The season's races
            // are paired when it starts, so a team made now would not race; a team that exists does.
            ?? FirstClubTeam(tx, levelBand, WITHOUT_PLAYERS)
            // Every team has players: the newcomer joins an open one with a free place his level may join, as a
            // tap on it would, and a bot makes room. Fewest players first, so newcomers spread out.
            ?? (join ? FirstClubTeam(tx, levelBand, ADMITS_BAND + OPEN + "AND json_extract(data, '$.HasFreeSpace') = 1 ") : null);
    }

    /// <summary>A club team of the running season without players, lowest tier first; none when every team has some.</summary>
    public static TeamDocument? EmptySeasonTeam(DocumentTransaction tx) =>
        FirstClubTeam(tx, 0, "AND json_extract(data, '$.HasRealMembers') = 0 ");

    // The unary plus keeps SQLite off the leaderboard count's index (every active club team) for these two terms, so
    // it takes a pick index and reads only the teams without players (or the open ones with room).
    private const string CLUB_OF_SEASON = "AND +json_extract(data, '$.ActiveSeason') = 1 AND +coalesce(json_extract(data, '$.IsNationalTeam'), 0) = 0 ";

    // The newcomer index has both as columns: written plainly, they narrow it to the teams that fit.
    private const string NEWCOMER_CLUB_OF_SEASON = "AND json_extract(data, '$.ActiveSeason') = 1 AND coalesce(json_extract(data, '$.IsNationalTeam'), 0) = 0 ";

    private static readonly Utf8Reader<TeamDocument?> s_ReadTeam = utf8 => JsonSerializer.Deserialize<TeamDocument>(utf8, Pitwall.BackendSdk.BackendJson.Options);

    internal static string PickSql(string conditions, string season) =>
        "SELECT data FROM docs WHERE group_id = 'TeamDataCollection' AND doc_id = 'TeamData' " + season + conditions +
        "ORDER BY json_extract(data, '$.Tier') DESC, json_extract(data, '$.RealMembersAmount'), json_extract(data, '$.MinPlayerLevelIdx'), path LIMIT 1";

    private static TeamDocument? FirstClubTeam(DocumentTransaction tx, int levelBand, string conditions, string season = CLUB_OF_SEASON)
    {
        // Kept prepared: a join asks it every time.
        var pick = tx.Statement(PickSql(conditions, season));
        if (conditions.Contains("?1", StringComparison.Ordinal)) pick.Integer(1, levelBand);
        return pick.ReadUtf8(s_ReadTeam);
    }
}
