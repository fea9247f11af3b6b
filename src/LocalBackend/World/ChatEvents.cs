using System.Globalization;
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The team events the chat shows as cards, written at the moment they happen: race results and simulator events
/// into the team event list, MVPs, cup results and ends and premium-pass purchases into the scheduled list of the
/// current season. Teams without players get none: nobody would read them.
/// </summary>
public static class ChatEvents
{
    public const int RACE_HAS_ENDED = 17;
    public const int SIMULATOR_STARTING = 32;
    public const int SIMULATOR_ENDING = 33;
    public const int CUP_RESULT = 35;
    public const int CUP_ENDING = 36;
    public const int MVP_ANNOUNCEMENT = 37;
    public const int VIP_PURCHASE = 38;

    /// <summary>Scheduled events kept per chat; the oldest drop off the front.</summary>
    public const int MAX_SCHEDULED = 40;

    /// <summary>A race was decided: each raced team with players gets its result card and its MVP card.</summary>
    /// <param name="touch">Touches a team's chat time with more of the race's changes to the team; false when it did not, and the plain touch is made.</param>
    public static void AfterRace(DocumentTransaction tx, RaceDoc race, RaceDocuments? kept = null, Func<string, bool>? touch = null)
    {
        int? season = null;
        foreach (string teamId in race.RaceResults.Keys.Order(StringComparer.Ordinal))
        {
            string id;
            // The race jobs keep each team's members: a team of bots alone is passed over, a team with players is
            // written to without reading the whole team first.
            if (kept != null && TeamWorld.IsSegmentId(teamId) && kept.Teams.Read(tx, RaceTeams.TeamPath(teamId)) is { } roster)
            {
                if (!roster.HasPlayers) continue;
                id = teamId;
            }
            else if (PlayerTeam(tx, teamId) is { } team) id = team.ID;
            else continue;
            // Both cards go into one reading and one writing of the chat, and the team is touched once.
            string path = TeamWorld.TeamPath(id, TeamWorld.CHAT_DATA);
            string subject = race.GlobalID.ToString(CultureInfo.InvariantCulture);
            string? mvp = race.MVP.TryGetValue(teamId, out MvpDoc? best) && !string.IsNullOrEmpty(best.ID) ? best.ID : null;
            if (mvp != null) season ??= TeamWorld.Int(tx.GetShared(SharedDocuments.SEASON_DATA), "SeasonIteration");
            int iteration = season ?? 0;
            long now = tx.NowMs;
            // The cards go into the chat's text as it lies; a chat of another shape is read whole and written back.
            if (DocumentTransaction.IsNormalDocumentPath(path)
                && tx.ReadUtf8(path, text => ChatCardText.AfterRace(text, now, subject, mvp, race.GlobalID, iteration)) is { } edited)
            {
                tx.SetUtf8(path, edited);
            }
            else
            {
                JsonObject chat = tx.Get(path) ?? TeamWorld.NewChat();
                AppendRaceCards(chat, now, subject, mvp, race.GlobalID, iteration);
                tx.Set(path, chat);
            }
            if (touch?.Invoke(id) != true) Touch(tx, id);
        }
    }

    /// <summary>A race's result card and, with an MVP, his card of the season, put into a chat read whole.</summary>
    internal static void AppendRaceCards(JsonObject chat, long now, string subject, string? mvp, int raceId, int season)
    {
        AppendEvent(chat, RACE_HAS_ENDED, now, subject, once: false);
        if (mvp != null) AppendScheduled(chat, season, MVP_ANNOUNCEMENT, now, mvp, raceId, -1, null);
    }

    /// <summary>A cup round was decided for a team: its result card, and the cup's end card when it is out or won.</summary>
    public static void AfterCupRound(DocumentTransaction tx, string teamId, string cupId, int cupRaceId, bool cupOver, RaceDocuments? kept = null)
    {
        // A team of bots alone is told at a glance by the roster the race jobs keep, its whole document never read.
        if (kept != null && TeamWorld.IsSegmentId(teamId) && kept.Teams.Read(tx, RaceTeams.TeamPath(teamId)) is { HasPlayers: false })
            return;
        if (PlayerTeam(tx, teamId) is not { } team)
            return;
        AddScheduled(tx, team, CUP_RESULT, tx.NowMs, cupId, cupRaceId, -1);
        if (cupOver)
            AddScheduled(tx, team, CUP_ENDING, tx.NowMs, cupId, cupRaceId, -1);
    }

    /// <summary>
    /// The player's simulator events, announced to his club team: a start and an end card each, stamped with the
    /// event's own times, so each shows once its time has come. Cards already there are not written again.
    /// </summary>
    public static void SimulatorCalendar(DocumentTransaction tx, string uid, IEnumerable<SimulatorEvent> events)
    {
        if (PlayerTeam(tx, TeamWorld.Text(Membership.GameData(tx, uid), "TeamID")) is not { } team)
            return;
        foreach (SimulatorEvent e in events)
        {
            AddEvent(tx, team, SIMULATOR_STARTING, e.StartTimestamp, "", once: true);
            AddEvent(tx, team, SIMULATOR_ENDING, e.EndTimestamp, "", once: true);
        }
    }

    /// <summary>A member bought the premium season pass: the other members may claim a share for a while.</summary>
    public static void PremiumPassBought(DocumentTransaction tx, string uid)
    {
        if (PlayerTeam(tx, TeamWorld.Text(Membership.GameData(tx, uid), "TeamID")) is { } team && team.Member(uid) != null)
        {
            // The share is for the team the buyer bought it with: those who join later have no part in it.
            AddScheduled(tx, team, VIP_PURCHASE, tx.NowMs, uid, 0, -1,
                card => card[VIP_MEMBERS] = new JsonArray(team.Members.Where(m => !m.Bot && m.UserID != uid).Select(m => (JsonNode?)m.UserID).ToArray()));
        }
    }

    /// <summary>
    /// A member claims his share of another member's premium pass: once per card, within "VIPClaimExpiryHours" of
    /// the purchase, never for the buyer himself. Answers the reward part.
    /// </summary>
    public static JsonObject ClaimVip(DocumentTransaction tx, string uid, string? teamId, int notification, long timestamp)
    {
        if (notification != VIP_PURCHASE)
            throw FunctionException.InvalidArgument("Only a premium-pass card has a reward to claim.");
        JsonObject game = Membership.GameData(tx, uid) ?? throw FunctionException.InvalidArgument("The player has no game data.");
        if (string.IsNullOrEmpty(teamId) || teamId != TeamWorld.Text(game, "TeamID") || TeamWorld.Load(tx, teamId) is not { } team || team.Member(uid) == null)
            throw FunctionException.PermissionDenied("Only the team's members may claim its rewards.");
        string path = TeamWorld.TeamPath(team.ID, TeamWorld.CHAT_DATA);
        JsonObject chat = tx.Get(path) ?? throw FunctionException.NotFound("The team has no such card.");
        JsonObject card = (chat["ScheduledTeamNotifications"] as JsonArray)?.OfType<JsonObject>()
            .FirstOrDefault(e => TeamWorld.Int(e, "Notification") == VIP_PURCHASE && TeamWorld.Long(e, "Timestamp") == timestamp)
            ?? throw FunctionException.NotFound("The team has no such card.");
        if (TeamWorld.Text(card, "Subject") == uid)
            throw FunctionException.InvalidArgument("The buyer of the pass has nothing to claim.");
        if (card[VIP_MEMBERS] is JsonArray members && !members.Any(m => m is JsonValue v && v.TryGetValue(out string? id) && id == uid))
            throw FunctionException.PermissionDenied("The card was made before the player joined the team: only the members of then share it.");
        TitleBalance balance = TitleBalance.Read(tx);
        long expiry = timestamp + balance.Int("VIPClaimExpiryHours", 0) * 3_600_000L;
        if (tx.NowMs >= expiry)
            throw FunctionException.InvalidArgument("The reward can no longer be claimed.");
        if (card["ClaimedUsers"] is not JsonArray claimed)
            card["ClaimedUsers"] = claimed = new JsonArray();
        if (claimed.Any(c => c?.GetValue<string>() == uid))
            throw new FunctionException(Pitwall.BackendSdk.ErrorStatus.ALREADY_EXISTS, "The reward was claimed already.");
        claimed.Add(uid);
        tx.Set(path, chat);
        int energy = balance.Int("VIPNotificationEnergyReward", 0);
        return RaceClaims.Grant(tx, uid, game, new[] { new WorldBalance.Reward { Type = RewardGrant.ENERGY, Amount = energy } });
    }

    // The team when it has players to read its chat.
    private static TeamDocument? PlayerTeam(DocumentTransaction tx, string? teamId) =>
        TeamWorld.Load(tx, teamId) is { } team && team.Members.Any(m => !m.Bot) ? team : null;

    private static void AddEvent(DocumentTransaction tx, TeamDocument team, int notification, long timestamp, string subject, bool once = false)
    {
        string path = TeamWorld.TeamPath(team.ID, TeamWorld.CHAT_DATA);
        JsonObject chat = tx.Get(path) ?? TeamWorld.NewChat();
        if (!AppendEvent(chat, notification, timestamp, subject, once))
            return;
        tx.Set(path, chat);
        Touch(tx, team.ID);
    }

    // False when the card was there already and was to be added once.
    private static bool AppendEvent(JsonObject chat, int notification, long timestamp, string subject, bool once)
    {
        if (chat["TeamNotifications"] is not JsonArray events)
            chat["TeamNotifications"] = events = new JsonArray();
        if (once && events.OfType<JsonObject>().Any(e => TeamWorld.Int(e, "Notification") == notification && TeamWorld.Long(e, "Timestamp") == timestamp))
            return false;
        events.Add(new JsonObject { ["Notification"] = notification, ["Timestamp"] = timestamp, ["Subject"] = subject });
        while (events.Count > TeamWorld.MAX_TEAM_EVENTS)
            events.RemoveAt(0);
        return true;
    }

    /// <summary>The members of the team when a premium-pass card was made, kept on the card: they alone may claim it.</summary>
    public const string VIP_MEMBERS = "TeamMembersAtPurchase";

    private static void AddScheduled(DocumentTransaction tx, TeamDocument team, int notification, long timestamp, string subject, int raceId, long expiry,
        Action<JsonObject>? fill = null)
    {
        string path = TeamWorld.TeamPath(team.ID, TeamWorld.CHAT_DATA);
        JsonObject chat = tx.Get(path) ?? TeamWorld.NewChat();
        int season = TeamWorld.Int(tx.Get(SharedDocuments.SEASON_DATA), "SeasonIteration");
        AppendScheduled(chat, season, notification, timestamp, subject, raceId, expiry, fill);
        tx.Set(path, chat);
        Touch(tx, team.ID);
    }

    private static void AppendScheduled(JsonObject chat, int season, int notification, long timestamp, string subject, int raceId, long expiry,
        Action<JsonObject>? fill)
    {
        // The scheduled cards belong to one season: the first card of a new season starts the list again.
        if (chat["ScheduledTeamNotifications"] is not JsonArray events || TeamWorld.Int(chat, "ScheduledNotificationsSeasonIteration") != season)
            chat["ScheduledTeamNotifications"] = events = new JsonArray();
        chat["ScheduledNotificationsSeasonIteration"] = season;
        var card = new JsonObject
        {
            ["Notification"] = notification, ["Timestamp"] = timestamp, ["Subject"] = subject,
            ["ExpiryTimestamp"] = expiry, ["RaceID"] = raceId, ["ClaimedUsers"] = new JsonArray(),
        };
        fill?.Invoke(card);
        events.Add(card);
        while (events.Count > MAX_SCHEDULED)
            events.RemoveAt(0);
    }

    private static readonly string[] s_Touched = ["LastChatUpdatedTimestamp"];

    // The members' chat badges compare their last read time with this.
    private static void Touch(DocumentTransaction tx, string teamId)
    {
        long now = tx.NowMs;
        if (tx.ChangeNumbers(TeamWorld.TeamPath(teamId, TeamWorld.TEAM_DATA), s_Touched, v => v[0] = now))
            return;
        if (tx.Get(TeamWorld.TeamPath(teamId, TeamWorld.TEAM_DATA)) is { } doc)
        {
            doc["LastChatUpdatedTimestamp"] = tx.NowMs;
            tx.Set(TeamWorld.TeamPath(teamId, TeamWorld.TEAM_DATA), doc);
        }
    }
}
