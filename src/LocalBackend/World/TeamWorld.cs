using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The world of teams: club teams in every tier filled with bots, national teams made as their first player
/// arrives, and the membership rules every team function goes through. Everything runs inside the caller's one
/// transaction, so a refused step writes nothing.
/// </summary>
public static class TeamWorld
{
    public const string TEAM_DATA = DocumentIds.Team.TEAM_DATA;
    public const string CHAT_DATA = DocumentIds.Team.TEAM_CHAT;
    public const string PRESENCE_DATA = DocumentIds.Team.TEAM_PRESENCE;
    public const string STATS_DATA = DocumentIds.Team.TEAM_STATS;
    public const string COSMETIC_UNLOCKS = DocumentIds.Team.TEAM_COSMETIC_UNLOCKS;
    public const string NATIONAL_TEAM_ID_PREFIX = "-NAT_";
    public const string BOT_ID_PART = "_BOT";

    /// <summary>Championship tiers: SuperTier 0 to Tier8 8.</summary>
    public const int TIER_COUNT = 9;

    /// <summary>Team event numbers of the chat's event cards.</summary>
    public const int EVENT_PLAYER_JOINED = 0;
    public const int EVENT_PLAYER_LEFT = 1;
    public const int EVENT_PLAYER_KICKED_BY_OWNER = 3;
    public const int EVENT_BECAME_OWNER = 4;
    public const int EVENT_NAME_CHANGED = 11;
    public const int EVENT_COLOURS_CHANGED = 12;
    public const int EVENT_BADGE_CHANGED = 13;

    /// <summary>Chat events kept per team; older ones drop off the front.</summary>
    public const int MAX_TEAM_EVENTS = 50;

    public static string TeamPath(string teamId, string documentId) => DocumentPaths.TeamDocument(teamId, documentId);

    public static string PlayerPath(string uid, string documentId) => DocumentPaths.PlayerDocument(uid, documentId);

    // ---------------------------------------------------------------------------------------------------------
    // Team documents

    /// <summary>The team document, or null when the id names no team (ids that are not a path segment name none).</summary>
    public static TeamDocument? Load(DocumentTransaction tx, string? teamId)
    {
        if (!IsSegmentId(teamId))
            return null;
        return tx.Get<TeamDocument>(TeamPath(teamId!, TEAM_DATA));
    }

    /// <summary>A team or user id the store accepts as one path segment.</summary>
    public static bool IsSegmentId(string? teamId) =>
        !string.IsNullOrEmpty(teamId) && teamId.Length <= 128 && !teamId.Contains('/') && DocumentPath.NormalizeDocument(DocumentPaths.TEAMS + "/" + teamId) != null;

    /// <summary>Writes the team with the fields the queries filter on brought in step with its members.</summary>
    public static void Save(DocumentTransaction tx, TeamDocument team, TitleBalance balance)
    {
        team.TeamNameUpper = team.TeamName.ToUpperInvariant();
        team.RealMembersAmount = team.Members.Count(m => !m.Bot);
        team.HasRealMembers = team.RealMembersAmount > 0;
        team.HasFreeSpace = team.RealMembersAmount < balance.TeamMaxSize;
        int bands = balance.TeamMinLevels.Length;
        team.MinPlayerLevelIdx = Math.Clamp(team.MinPlayerLevelIdx, 0, bands - 1);
        team.MinPlayerLevelIdxArray = Enumerable.Range(team.MinPlayerLevelIdx, bands - team.MinPlayerLevelIdx).ToList();
        tx.Set(TeamPath(team.ID, TEAM_DATA), team);
    }

    /// <summary>Adds an event card to the team's chat and marks the chat changed.</summary>
    public static void AddTeamEvent(DocumentTransaction tx, TeamDocument team, int notification, string subject)
    {
        string path = TeamPath(team.ID, CHAT_DATA);
        JsonObject chat = tx.Get(path) ?? NewChat();
        if (chat["TeamNotifications"] is not JsonArray events)
            chat["TeamNotifications"] = events = new JsonArray();
        events.Add(new JsonObject { ["Notification"] = notification, ["Timestamp"] = tx.NowMs, ["Subject"] = subject });
        while (events.Count > MAX_TEAM_EVENTS)
            events.RemoveAt(0);
        tx.Set(path, chat);
        team.LastChatUpdatedTimestamp = tx.NowMs;
    }

    public static JsonObject NewChat() => new()
    {
        ["DocID"] = CHAT_DATA,
        ["Messages"] = new JsonArray(),
        ["TeamNotifications"] = new JsonArray(),
        ["ScheduledTeamNotifications"] = new JsonArray(),
        ["ScheduledNotificationsSeasonIteration"] = 0,
    };

    /// <summary>Writes a new team with its chat, presence, statistics and unlocks.</summary>
    public static void CreateTeam(DocumentTransaction tx, TeamDocument team, TitleBalance balance)
    {
        Save(tx, team, balance);
        CreateSideDocuments(tx, team);
    }

    /// <summary>Writes the team's other documents as a new team has them.</summary>
    private static void CreateSideDocuments(DocumentTransaction tx, TeamDocument team)
    {
        tx.Set(TeamPath(team.ID, CHAT_DATA), NewChat());
        var presence = new JsonObject();
        foreach (TeamMemberEntry member in team.Members.Where(m => !m.Bot))
            presence[member.UserID] = StatusOf(tx, member.UserID);
        tx.Set(TeamPath(team.ID, PRESENCE_DATA), new JsonObject { ["DocID"] = PRESENCE_DATA, ["Members"] = presence });
        tx.Set(TeamPath(team.ID, STATS_DATA), new JsonObject
        {
            ["DocID"] = STATS_DATA, ["GlobalStats"] = new JsonObject(), ["SeasonStats"] = new JsonObject(),
            ["PlayerHallOfFame"] = new JsonObject(), ["AccoladesGold"] = 0, ["AccoladesSilver"] = 0, ["AccoladesBronze"] = 0,
        });
        tx.Set(TeamPath(team.ID, COSMETIC_UNLOCKS), new JsonObject
        {
            ["DocID"] = COSMETIC_UNLOCKS,
            ["Badges"] = new JsonArray(team.TeamCosmetics[0]),
            ["Icons"] = new JsonArray(team.TeamCosmetics[1]),
            ["Colours"] = new JsonArray(team.TeamCosmetics[2]),
            ["Liveries"] = new JsonArray(team.TeamCosmetics[4]),
        });
    }

    // ---------------------------------------------------------------------------------------------------------
    // World creation

    /// <summary>How the world of club teams is made; the same settings make the same world.</summary>
    public sealed record WorldSettings(long Seed, int ClubTeamsPerTier = DEFAULT_TEAMS_PER_TIER);

    public const int DEFAULT_TEAMS_PER_TIER = 12;

    /// <summary>Makes the club teams of every tier, each full of bots with a bot leader. Returns the team ids.</summary>
    public static List<string> CreateWorld(DocumentTransaction tx, WorldSettings settings)
    {
        TitleBalance balance = TitleBalance.Read(tx);
        var bots = new BotMaker(balance);
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var ids = new List<string>();
        int index = 0;
        for (int tier = 0; tier < TIER_COUNT; tier++)
        {
            for (int n = 0; n < settings.ClubTeamsPerTier; n++, index++)
            {
                // One generator per team, seeded from the world seed and the team's place, so a team does not
                // change when the number of teams before it does.
                var rng = new Random(unchecked((int)Mix(settings.Seed, index)));
                TeamDocument team = bots.MakeClubTeam(rng, tier, index, names, balance);
                Save(tx, team, balance);
                CreateSideDocuments(tx, team);
                ids.Add(team.ID);
            }
        }
        return ids;
    }

    /// <summary>A 64-bit mix of the seed and a number (SplitMix64's finaliser).</summary>
    public static long Mix(long seed, long value)
    {
        ulong z = unchecked((ulong)seed + 0x9E3779B97F4A7C15UL * (ulong)(value + 1));
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return unchecked((long)(z ^ (z >> 31)));
    }

    // ---------------------------------------------------------------------------------------------------------
    // Players

    /// <summary>The player's member entry built from the profile and game data; null without a profile.</summary>
    public static TeamMemberEntry? MemberFromPlayer(DocumentTransaction tx, string uid)
    {
        JsonObject? profile = IsSegmentId(uid) ? tx.Get(PlayerPath(uid, DocumentIds.Player.PROFILE_DATA)) : null;
        if (profile == null)
            return null;
        return MemberFromPlayer(uid, profile, tx.Get(PlayerPath(uid, DocumentIds.Player.GAME_DATA)), tx.Get(PlayerPath(uid, DocumentIds.Player.SUBSCRIBED_DATA)));
    }

    /// <summary>As above, from the player's documents as the caller read them in this transaction.</summary>
    public static TeamMemberEntry MemberFromPlayer(string uid, JsonObject profile, JsonObject? game, JsonObject? subscribed)
    {
        return new TeamMemberEntry
        {
            UserID = uid,
            DisplayName = Text(profile, "DisplayName"),
            ProfilePic = Text(profile, "ProfilePic"),
            Level = Math.Max(Int(profile, "Level"), Int(game, "XPLevel")),
            License = profile["License"] is JsonValue ? Int(profile, "License") : -1,
            Cosmetics = profile["Cosmetics"] is JsonArray c ? c.Select(v => v is JsonValue j && j.TryGetValue(out int i) ? i : 0).ToArray() : System.Array.Empty<int>(),
            NationalityId = Int(profile, "NationalityId"),
            Defends = Int(subscribed, "Defends"),
            UseFBProfilePic = Flag(profile, "UseFBProfilePic"),
            HasTeamNational = Flag(profile, "HasTeamNational") || Text(game, "TeamIDNational").Length > 0,
            Language = Text(profile, "Language"),
        };
    }

    internal static string Text(JsonObject? o, string key) => o?[key] is JsonValue v && v.TryGetValue(out string? s) ? s ?? "" : "";

    internal static int Int(JsonObject? o, string key) =>
        o?[key] is JsonValue v ? (v.TryGetValue(out int i) ? i : v.TryGetValue(out long l) ? (int)Math.Clamp(l, int.MinValue, int.MaxValue) : v.TryGetValue(out double d) ? (int)d : 0) : 0;

    internal static long Long(JsonObject? o, string key) =>
        o?[key] is JsonValue v ? (v.TryGetValue(out long l) ? l : v.TryGetValue(out double d) ? (long)d : 0) : 0;

    internal static bool Flag(JsonObject? o, string key) => o?[key] is JsonValue v && v.TryGetValue(out bool b) && b;

    /// <summary>The player's presence node as a team presence entry (offline when never seen).</summary>
    internal static JsonObject StatusOf(DocumentTransaction tx, string uid) => EntryOf(tx.Get(DocumentPaths.Status(uid)));

    private static JsonObject EntryOf(JsonObject? status) => new() { ["State"] = Int(status, "State"), ["LastChanged"] = Long(status, "LastChanged") };

    /// <summary>
    /// Puts a player into a team: a bot steps out when the team is at capacity, and the first player of a team
    /// without players leads it. The player's documents follow. False when every place is taken by players.
    /// </summary>
    public static bool AddMember(DocumentTransaction tx, TeamDocument team, TeamMemberEntry member, TitleBalance balance, bool national)
    {
        if (team.Member(member.UserID) != null)
            return true;
        int capacity = balance.TeamMaxSize;
        if (team.Members.Count(m => !m.Bot) >= capacity)
            return false;
        bool firstPlayer = !team.Members.Any(m => !m.Bot);
        if (team.Members.Count >= capacity)
        {
            // The bot of the lowest level makes room, the last of equals, so the strongest bots stay.
            TeamMemberEntry leaving = team.Members.Where(m => m.Bot).OrderBy(m => m.Level).ThenByDescending(m => team.Members.IndexOf(m)).First();
            team.Members.Remove(leaving);
            team.BotStats.Remove(leaving.UserID);
        }
        if (firstPlayer && !national)
        {
            foreach (TeamMemberEntry m in team.Members)
                m.Leader = false;
            member.Leader = true;
        }
        team.Members.Add(member);
        team.ReceivedJoinRequests.RemoveAll(r => r.UserId == member.UserID);
        AddTeamEvent(tx, team, EVENT_PLAYER_JOINED, member.UserID);
        if (member.Leader && !firstPlayer)
            AddTeamEvent(tx, team, EVENT_BECAME_OWNER, member.UserID);
        Save(tx, team, balance);
        SetPresenceEntry(tx, team.ID, member.UserID, StatusOf(tx, member.UserID));
        return true;
    }

    /// <summary>
    /// Takes a member out of a team: a bot takes the place so races keep a full line-up, and a leader who goes
    /// hands the team to the highest-level player left (none when only bots are left).
    /// </summary>
    public static void RemoveMember(DocumentTransaction tx, TeamDocument team, string uid, TitleBalance balance, int eventNumber)
    {
        TeamMemberEntry? member = team.Member(uid);
        if (member == null)
            return;
        team.Members.Remove(member);
        if (member.Leader)
        {
            TeamMemberEntry? next = team.Members.Where(m => !m.Bot).OrderByDescending(m => m.Level).FirstOrDefault();
            if (next != null)
            {
                next.Leader = true;
                AddTeamEvent(tx, team, EVENT_BECAME_OWNER, next.UserID);
            }
        }
        var rng = new Random(unchecked((int)Mix(team.MatchmakingSeed, tx.NowMs)));
        team.Members.Add(new BotMaker(balance).MakeBot(rng, team, team.Members.Count + 1, AverageLevel(team)));
        AddTeamEvent(tx, team, eventNumber, uid);
        Save(tx, team, balance);
        SetPresenceEntry(tx, team.ID, uid, null);
    }

    private static int AverageLevel(TeamDocument team) =>
        team.Members.Count == 0 ? 1 : Math.Max(1, (int)Math.Round(team.Members.Average(m => m.Level)));

    private static void SetPresenceEntry(DocumentTransaction tx, string teamId, string uid, JsonObject? entry)
    {
        string path = TeamPath(teamId, PRESENCE_DATA);
        SetPresenceEntry(tx, path, tx.Get(path) ?? new JsonObject { ["DocID"] = PRESENCE_DATA }, uid, entry);
    }

    // With the presence document as the caller already read it in this transaction.
    private static void SetPresenceEntry(DocumentTransaction tx, string path, JsonObject presence, string uid, JsonObject? entry)
    {
        if (presence["Members"] is not JsonObject members)
            presence["Members"] = members = new JsonObject();
        if (entry == null)
            members.Remove(uid);
        else
            members[uid] = entry;
        tx.Set(path, presence);
    }

    /// <summary>
    /// A presence node changed: the player's entry in the presence documents of his club and national team and
    /// his profile's presence follow it, in the same transaction as the node. <paramref name="written"/> is the node
    /// as the caller just wrote it in this transaction, when it has it, so it is not read back.
    /// </summary>
    public static void FollowStatus(DocumentTransaction tx, string statusPath, JsonObject? written = null)
    {
        string[] segments = statusPath.Split('/');
        if (segments.Length != 2 || segments[0] != "Status")
            return;
        string uid = segments[1];
        if (tx.ReadUtf8(DocumentPaths.PlayerDocument(uid, DocumentIds.Player.GAME_DATA), s_TeamIds) is not { } teams)
            return;
        JsonObject entry = written != null ? EntryOf(written) : StatusOf(tx, uid);
        foreach (string teamId in new[] { teams.Club, teams.National })
        {
            if (!IsSegmentId(teamId))
                continue;
            string path = TeamPath(teamId, PRESENCE_DATA);
            if (tx.Get(path) is { } presence && !ReadsAlike(presence["Members"]?[uid], entry))
                SetPresenceEntry(tx, path, presence, uid, (JsonObject)entry.DeepClone());
        }
        string profilePath = PlayerPath(uid, DocumentIds.Player.PROFILE_DATA);
        if (tx.Get(profilePath) is { } profile && !ReadsAlike(profile["Presence"], entry))
        {
            profile["Presence"] = entry.DeepClone();
            tx.Set(profilePath, profile);
        }
    }

    // Of the player's game data only its two team ids are wanted: read from its text, its tree never built. As Text
    // reads them, a value that is no string is no team.
    private static readonly Utf8Reader<(string Club, string National)?> s_TeamIds = utf8 =>
    {
        string club = "", national = "";
        var reader = new Utf8JsonReader(utf8);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            return (club, national);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool isClub = reader.ValueTextEquals("TeamID"u8);
            bool isNational = !isClub && reader.ValueTextEquals("TeamIDNational"u8);
            reader.Read();
            if (isClub)
                club = reader.TokenType == JsonTokenType.String ? reader.GetString()! : "";
            else if (isNational)
                national = reader.TokenType == JsonTokenType.String ? reader.GetString()! : "";
            reader.Skip();
        }
        return (club, national);
    };

    /// <summary>
    /// True when a team's text counts at least <paramref name="capacity"/> players ("RealMembersAmount", kept by
    /// <see cref="Save"/>) and nowhere names the player, whose id is letters and digits only. False when unsure (an
    /// id of other characters, a text without the count): the caller then reads the team itself.
    /// </summary>
    internal static bool FullWithout(ReadOnlySpan<byte> text, string uid, int capacity)
    {
        if (uid.Length == 0 || uid.Length > 128 || !uid.All(char.IsAsciiLetterOrDigit))
            return false;
        Span<byte> id = stackalloc byte[uid.Length];
        for (int i = 0; i < uid.Length; i++) id[i] = (byte)uid[i];
        if (text.IndexOf(id) >= 0)
            return false;
        var reader = new Utf8JsonReader(text);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            return false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool count = reader.ValueTextEquals("RealMembersAmount"u8);
            reader.Read();
            if (count)
                return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int players) && players >= capacity;
            reader.Skip();
        }
        return false;
    }

    /// <summary>
    /// True when a kept presence entry shows its readers what <paramref name="entry"/> would: both online. An online
    /// player's "LastChanged" is shown nowhere (only an offline one's "last seen"), and a client marks itself
    /// online again and again, so rewriting the team's presence document for it would send every team-mate a
    /// snapshot that changes nothing on their screen.
    /// </summary>
    private static bool ReadsAlike(JsonNode? kept, JsonObject entry) =>
        kept is JsonObject old && Int(old, "State") == Int(entry, "State") && Int(entry, "State") != (int)PresenceState.Offline;

    /// <summary>The player's club team changes: game data and profile name the new team (empty for none).</summary>
    public static void SetPlayerClubTeam(DocumentTransaction tx, string uid, string teamId)
    {
        tx.UpdateIfExists(PlayerPath(uid, DocumentIds.Player.GAME_DATA), new Dictionary<string, object?> { ["TeamID"] = teamId, ["HasTeam"] = teamId.Length > 0 });
        tx.UpdateIfExists(PlayerPath(uid, DocumentIds.Player.PROFILE_DATA), new Dictionary<string, object?> { ["TeamID"] = teamId });
    }

    // ---------------------------------------------------------------------------------------------------------
    // National teams

    /// <summary>
    /// Puts a newly made player into the national team of his country for the running world cup, making the team
    /// (full of bots) when he is its first player. Call it after the player's "ProfileData" and "GameData" are
    /// written in the same transaction. Returns the national team id, or null when the player has no game data or
    /// the team is full of players.
    /// </summary>
    public static string? JoinNationalTeam(DocumentTransaction tx, string playerId, JsonObject? game = null)
    {
        game ??= tx.Get(PlayerPath(playerId, DocumentIds.Player.GAME_DATA));
        if (game == null)
            return null;
        int nationality = Int(game, "NationalityID");
        JsonObject? worldCup = tx.GetShared(SharedDocuments.WORLD_CUP);
        int iteration = Int(worldCup, "CurrentSeasonIteration");
        string teamId = Players.NationalTeamId(worldCup, nationality);
        TitleBalance balance = TitleBalance.Read(tx);
        // A full team is told from its text, read for the count of players it keeps and the player's id: reading
        // the whole team with its members cost half of a newcomer's set-up, for a team he mostly cannot join.
        if (IsSegmentId(teamId) && tx.ReadUtf8(TeamPath(teamId, TEAM_DATA), text => FullWithout(text, playerId, balance.TeamMaxSize)))
            return null;
        TeamDocument? team = Load(tx, teamId);
        bool created = false;
        if (team == null)
        {
            var rng = new Random(unchecked((int)Mix(nationality, iteration)));
            team = new BotMaker(balance).MakeNationalTeam(rng, teamId, nationality, balance);
            created = true;
        }
        // A country's team is soon full of players, and stays so for the cup: most newcomers are turned away here,
        // as AddMember would turn them away, without their member entry read up first.
        if (team.Member(playerId) == null && team.Members.Count(m => !m.Bot) >= balance.TeamMaxSize)
            return null;
        TeamMemberEntry member = MemberFromPlayer(tx, playerId) ?? new TeamMemberEntry { UserID = playerId, NationalityId = nationality };
        member.HasTeamNational = true;
        member.Leader = false;
        if (!AddMember(tx, team, member, balance, national: true))
            return null;
        if (created)
            CreateSideDocuments(tx, team);
        tx.UpdateIfExists(PlayerPath(playerId, DocumentIds.Player.GAME_DATA), new Dictionary<string, object?> { ["TeamIDNational"] = teamId, ["HasTeamNational"] = true });
        tx.UpdateIfExists(PlayerPath(playerId, DocumentIds.Player.PROFILE_DATA), new Dictionary<string, object?> { ["HasTeamNational"] = true });
        // The club team shows the member's national flag too.
        if (Load(tx, Text(game, "TeamID")) is { } club && club.Member(playerId) is { } clubMember)
        {
            clubMember.HasTeamNational = true;
            Save(tx, club, balance);
        }
        return teamId;
    }
}
