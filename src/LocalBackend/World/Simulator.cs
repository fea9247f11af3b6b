using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.BackendSdk.Wire;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Scheduling;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// Simulator groups and their timed events: a player joins one group per season (bots fill the empty places), the
/// group's events run on a fixed schedule, bots gain speed while an event runs and prizes are claimed once.
/// </summary>
public static class Simulator
{
    public const int GROUP_SIZE = 10;
    public const string BOT_ID_PREFIX = "Bot_";
    public const string BOT_SPEED_JOB = "simulator-botspeed";
    public const string GROUPS = "/" + DocumentPaths.SIMULATOR_GROUP_COLLECTION + "/";
    public const int MAX_HOURS_TO_CLAIM_REWARD = 72;

    /// <summary>Timing defaults where the balance document names no value.</summary>
    public const int DEFAULT_DAYS_BETWEEN_EVENTS = 7;
    public const int DEFAULT_START_HOUR_UTC = 9;
    public const int DEFAULT_EVENTS_PER_SEASON = 2;

    public static readonly TimeSpan EVENT_LENGTH = TimeSpan.FromHours(24);
    public static readonly TimeSpan BOT_SPEED_TICK = TimeSpan.FromMinutes(30);

    private const long HOUR_MS = 3_600_000L;
    private const long DAY_MS = 24 * HOUR_MS;
    private const int NATIONALITIES = 218;
    private const int BOT_ICONS = 12;
    private const int REWARD_HC = (int)RewardType.HC;
    private const int REWARD_XP = (int)RewardType.XP;
    private const int REWARD_ENERGY = (int)RewardType.Energy;

    private static readonly string[] s_BotNames =
    {
        "Ace", "Blaze", "Comet", "Dash", "Echo", "Flint", "Gale", "Havoc", "Ion", "Jet", "Kite", "Lynx", "Mako", "Nova",
        "Onyx", "Piston", "Quill", "Rook", "Sparks", "Turbo", "Ulla", "Vex", "Wren", "Xeno", "Yuki", "Zed",
    };

    /// <summary>What a bot-speed job carries: the event it updates.</summary>
    public sealed class BotSpeedJob
    {
        public string SeasonID = "";
        public string GroupDocID = "";
        public int EventID;
    }

    /// <summary>The outcome of a claim: the bracket's rewards and the player's new claim record.</summary>
    public sealed record ClaimOutcome(int Place, JsonArray Rewards, int SeasonIteration, List<int> ClaimedEvents);

    public static string GroupPath(string seasonId, string groupDocId) => DocumentPaths.SimulatorGroup(seasonId, groupDocId);

    public static string EventPath(string seasonId, string groupDocId, int eventId) => DocumentPaths.SimulatorEvent(seasonId, groupDocId, eventId);

    public static string GroupDocId(int groupId) => "Group_" + groupId;

    /// <summary>The season of the player's club team, or null without game data, team or season.</summary>
    public static string? PlayerSeason(DocumentTransaction tx, string uid)
    {
        string? teamId = Text(tx.Get(PlayerDocument(uid, DocumentIds.Player.GAME_DATA)), "TeamID");
        if (string.IsNullOrEmpty(teamId)) return null;
        string? seasonId = Text(tx.Get(DocumentPaths.TeamDocument(teamId, DocumentIds.Team.TEAM_DATA)), "CurrentSeasonID");
        return string.IsNullOrEmpty(seasonId) ? null : seasonId;
    }

    /// <summary>
    /// The player's group of the season and its events; a player in no group yet joins the first with space, or a
    /// new one, taking the place of a bot so the group stays at its size.
    /// </summary>
    public static (SimulatorGroup Group, List<SimulatorEvent> Events) JoinOrGetGroup(DocumentTransaction tx, Scheduler scheduler,
        string seasonId, string uid, string clientVersion)
    {
        List<SimulatorGroup> groups = Groups(tx, seasonId);
        SimulatorGroup? group = groups.FirstOrDefault(g => g.Members.Contains(uid));
        if (group == null)
        {
            group = groups.Where(g => g.HasSpace).OrderBy(g => g.GroupID).FirstOrDefault();
            if (group == null)
            {
                int groupId = groups.Count == 0 ? 1 : groups.Max(g => g.GroupID) + 1;
                group = CreateGroup(tx, scheduler, seasonId, groupId, clientVersion);
            }
            group.Members.Add(uid);
            // A real player takes a bot's place; the bot leaves its events too.
            if (group.Members.Count + group.FakeMembers.Count > GROUP_SIZE && group.FakeMembers.Count > 0)
            {
                FakeMember leaving = group.FakeMembers[^1];
                group.FakeMembers.RemoveAt(group.FakeMembers.Count - 1);
                foreach (SimulatorEvent e in Events(tx, group))
                {
                    if (e.PlayersSpeed.Remove(leaving.ID))
                        tx.Set(EventPath(seasonId, group.DocID, e.EventID), e);
                }
            }
            group.HasSpace = group.Members.Count < GROUP_SIZE;
            group.AveragePlayerLevel = AverageLevel(tx, group.Members);
            tx.Set(GroupPath(seasonId, group.DocID), group);
            ChatEvents.SimulatorCalendar(tx, uid, Events(tx, group));
        }
        return (group, Events(tx, group));
    }

    /// <summary>
    /// A new group with a full set of bots and its events. The first event starts the day after
    /// "DaysBetweenSimEvents" days have passed since the season was set up (the client counts the same way for the
    /// next season), at "SimUTCStartTime" o'clock UTC; the rest follow every "DaysBetweenSimEvents" days.
    /// </summary>
    private static SimulatorGroup CreateGroup(DocumentTransaction tx, Scheduler scheduler, string seasonId, int groupId, string clientVersion)
    {
        JsonObject? balance = tx.Get(DocumentPaths.TitleDocument(clientVersion, DocumentIds.Title.BALANCE));
        int days = BalanceInt(balance, "DaysBetweenSimEvents") ?? TimingInt(balance, "DaysBetweenSimEvents") ?? DEFAULT_DAYS_BETWEEN_EVENTS;
        int hour = BalanceInt(balance, "SimUTCStartTime") ?? TimingInt(balance, "SimUTCStartTime") ?? DEFAULT_START_HOUR_UTC;
        int count = TimingInt(balance, "SimChallengesPerSeason") ?? DEFAULT_EVENTS_PER_SEASON;
        days = Math.Max(1, days);
        hour = Math.Clamp(hour, 0, 23);
        count = Math.Clamp(count, 0, 20);

        long setup = Long(tx.Get(SharedDocuments.SEASON_DATA), "SeasonSetupTimestamp") is long s and > 0 ? s : tx.NowMs;
        long setupDay = setup - Mod(setup, DAY_MS);
        var group = new SimulatorGroup
        {
            DocID = GroupDocId(groupId),
            SeasonID = seasonId,
            GroupID = groupId,
            EventCount = count,
            HasSpace = true,
        };
        var random = new Random(StableHash(seasonId + "/" + groupId));
        for (int i = 0; i < GROUP_SIZE; i++)
        {
            group.FakeMembers.Add(new FakeMember
            {
                ID = BOT_ID_PREFIX + StableHash(seasonId).ToString("x8") + "_" + groupId + "_" + i,
                DisplayName = s_BotNames[random.Next(s_BotNames.Length)] + random.Next(10, 100),
                CosmeticID = random.Next(BOT_ICONS),
                Nationality = random.Next(NATIONALITIES),
            });
        }
        for (int k = 0; k < count; k++)
        {
            long start = setupDay + (days + 1 + (long)k * days) * DAY_MS + hour * HOUR_MS;
            var e = new SimulatorEvent
            {
                DocID = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                SimulatorID = groupId,
                EventID = k + 1,
                StartTimestamp = start,
                EndTimestamp = start + (long)EVENT_LENGTH.TotalMilliseconds,
            };
            foreach (FakeMember bot in group.FakeMembers)
                e.PlayersSpeed[bot.ID] = 0;
            tx.Set(EventPath(seasonId, group.DocID, e.EventID), e);
            // An event already under way when the group is made gets its bots' speed at once.
            long firstTick = Math.Max(start, tx.NowMs);
            if (firstTick < e.EndTimestamp)
                scheduler.Schedule(tx, firstTick, BOT_SPEED_JOB, new BotSpeedJob { SeasonID = seasonId, GroupDocID = group.DocID, EventID = e.EventID });
            else
                UpdateBotSpeed(tx, seasonId, group.DocID, e.EventID, e.EndTimestamp);
        }
        return group;
    }

    /// <summary>
    /// Sets each bot's speed for the time the event has run until <paramref name="atMs"/>: a steady rate per bot,
    /// drawn from the bot's and event's ids, so the same world always gives the same race.
    /// </summary>
    public static SimulatorEvent? UpdateBotSpeed(DocumentTransaction tx, string seasonId, string groupDocId, int eventId, long atMs)
    {
        string path = EventPath(seasonId, groupDocId, eventId);
        SimulatorEvent? e = tx.Get<SimulatorEvent>(path);
        if (e == null) return null;
        double hours = Math.Clamp(atMs - e.StartTimestamp, 0, e.EndTimestamp - e.StartTimestamp) / (double)HOUR_MS;
        bool changed = false;
        foreach (string id in e.PlayersSpeed.Keys.Where(k => k.StartsWith(BOT_ID_PREFIX, StringComparison.Ordinal)).ToList())
        {
            int speed = (int)(BotRatePerHour(id, eventId) * hours);
            if (e.PlayersSpeed[id] == speed) continue;
            e.PlayersSpeed[id] = speed;
            changed = true;
        }
        if (changed) tx.Set(path, e);
        return e;
    }

    /// <summary>The bot-speed job: this tick's speeds, then the next tick until the event ends.</summary>
    public static void RunBotSpeedJob(JobContext job)
    {
        BotSpeedJob? payload = job.PayloadAs<BotSpeedJob>();
        if (payload == null) return;
        SimulatorEvent? e = UpdateBotSpeed(job.Transaction, payload.SeasonID, payload.GroupDocID, payload.EventID, job.DueMs);
        if (e == null || job.DueMs >= e.EndTimestamp) return;
        long next = Math.Min(e.EndTimestamp, job.DueMs + (long)BOT_SPEED_TICK.TotalMilliseconds);
        job.Services.Scheduler.Schedule(job.Transaction, next, BOT_SPEED_JOB, payload);
    }

    public static int BotRatePerHour(string botId, int eventId) => 40 + (int)((uint)StableHash(botId + "#" + eventId) % 120);

    /// <summary>
    /// Claims the prizes of an ended event once: only a member who raced in it, inside the claim window, and not
    /// twice in one season. The place is the 0-based count of members ahead (equal speeds keep the stored order).
    /// </summary>
    public static ClaimOutcome Claim(DocumentTransaction tx, string uid, string seasonId, int simulatorId, int eventId, string clientVersion)
    {
        if (string.IsNullOrEmpty(seasonId)) throw FunctionException.InvalidArgument("SeasonID is required.");
        string groupDocId = GroupDocId(simulatorId);
        SimulatorGroup group = tx.Get<SimulatorGroup>(GroupPath(seasonId, groupDocId))
            ?? throw FunctionException.NotFound("No such simulator group.");
        if (!group.Members.Contains(uid)) throw FunctionException.PermissionDenied("The player is not in this simulator group.");
        SimulatorEvent e = tx.Get<SimulatorEvent>(EventPath(seasonId, groupDocId, eventId))
            ?? throw FunctionException.NotFound("No such simulator event.");
        if (tx.NowMs < e.EndTimestamp) throw FunctionException.InvalidArgument("The event has not ended yet.");
        if (tx.NowMs >= e.EndTimestamp + MAX_HOURS_TO_CLAIM_REWARD * HOUR_MS) throw FunctionException.InvalidArgument("The event's prizes can no longer be claimed.");
        if (!e.PlayersSpeed.ContainsKey(uid)) throw FunctionException.PermissionDenied("The player did not race in this event.");

        int iteration = Int(tx.Get(DocumentPaths.Grouping(seasonId)), "SeasonIteration") ?? 0;
        string gameDataPath = PlayerDocument(uid, DocumentIds.Player.GAME_DATA);
        JsonObject gameData = tx.Get(gameDataPath) ?? throw FunctionException.NotFound("The player has no game data.");
        int lastIteration = Int(gameData, "LastClaimedSimulatorSeasonIt") ?? -1;
        var claimed = lastIteration == iteration && gameData["ClaimedSimulatorEvents"] is JsonArray list
            ? list.Select(n => n?.GetValue<int>() ?? 0).ToList()
            : new List<int>();
        if (claimed.Contains(eventId)) throw new FunctionException(ErrorStatus.ALREADY_EXISTS, "The event's prizes were already claimed.");

        int mine = e.PlayersSpeed[uid];
        int place = 0;
        foreach (var (id, speed) in e.PlayersSpeed)
        {
            if (id == uid) break;
            if (speed >= mine) place++;
        }
        place += e.PlayersSpeed.SkipWhile(p => p.Key != uid).Skip(1).Count(p => p.Value > mine);

        claimed.Add(eventId);
        JsonArray rewards = Bracket(tx.Get(DocumentPaths.TitleDocument(clientVersion, DocumentIds.Title.BALANCE)), place);
        tx.Update(gameDataPath, new Dictionary<string, object?>
        {
            ["LastClaimedSimulatorSeasonIt"] = iteration,
            ["ClaimedSimulatorEvents"] = claimed,
        });
        return new ClaimOutcome(place, rewards, iteration, claimed);
    }

    /// <summary>
    /// Adds a bracket's hard currency, energy and XP to the player's game data and answers the new totals in the
    /// reply part the client applies; other reward kinds are left to their own features.
    /// </summary>
    public static JsonObject? ApplyRewards(DocumentTransaction tx, string uid, JsonArray rewards)
    {
        if (rewards.Count == 0) return null;
        string path = PlayerDocument(uid, DocumentIds.Player.GAME_DATA);
        JsonObject gameData = tx.Get(path) ?? new JsonObject();
        int hc = Int(gameData, "Tokens") ?? 0, energy = Int(gameData, "Energy") ?? 0, xp = Int(gameData, "XP") ?? 0;
        int gainedXp = 0;
        bool hcChanged = false, energyChanged = false;
        foreach (JsonNode? node in rewards)
        {
            if (node is not JsonObject reward) continue;
            int amount = Math.Max(0, Int(reward, "Amount") ?? 0);
            switch (Int(reward, "Type"))
            {
                case REWARD_HC:
                    hc = checked(hc + amount);
                    hcChanged = true;
                    break;
                case REWARD_ENERGY:
                    energy = checked(energy + amount);
                    energyChanged = true;
                    break;
                case REWARD_XP:
                    gainedXp = checked(gainedXp + amount);
                    break;
            }
        }
        xp = checked(xp + gainedXp);
        tx.Update(path, new Dictionary<string, object?> { ["Tokens"] = hc, ["Energy"] = energy, ["XP"] = xp });
        var reply = new JsonObject();
        if (hcChanged) reply["HC"] = hc;
        if (energyChanged)
        {
            reply["EnergyData"] = new JsonObject
            {
                ["Energy"] = energy,
                ["EnergyRefillStartTimestamp"] = Long(gameData, "EnergyRefillStartTimestamp") ?? 0,
                ["BatteryUpgradeEndTimestamp"] = Long(gameData, "BatteryUpgradeEndTimestamp") ?? 0,
            };
        }
        if (gainedXp > 0)
        {
            reply["XP"] = new JsonObject
            {
                ["XP"] = xp, ["XPGained"] = gainedXp, ["Level"] = Int(gameData, "XPLevel") ?? 1, ["LevelUp"] = false,
                ["Rewards"] = new JsonArray(),
            };
        }
        return reply;
    }

    /// <summary>The rewards of the balance's simulator bracket holding the 0-based place; none when no bracket does.</summary>
    private static JsonArray Bracket(JsonObject? balance, int place)
    {
        if (balance?["SimulatorRewards"] is not JsonArray brackets) return new JsonArray();
        foreach (JsonNode? b in brackets)
        {
            if (b is not JsonObject bracket) continue;
            if ((Int(bracket, "PositionStart") ?? int.MaxValue) <= place && place <= (Int(bracket, "PositionEnd") ?? int.MinValue))
                return bracket["Rewards"] is JsonArray r ? (JsonArray)r.DeepClone() : new JsonArray();
        }
        return new JsonArray();
    }

    /// <summary>The id of the event running now in the player's group of the season, or null when none runs.</summary>
    public static int? RunningEventId(DocumentTransaction tx, string uid, long nowMs)
    {
        if (PlayerSeason(tx, uid) is not { } seasonId) return null;
        if (Groups(tx, seasonId).FirstOrDefault(g => g.Members.Contains(uid)) is not { } group) return null;
        return Events(tx, group).FirstOrDefault(e => e.StartTimestamp <= nowMs && nowMs < e.EndTimestamp)?.EventID;
    }

    private static List<SimulatorGroup> Groups(DocumentTransaction tx, string seasonId) =>
        tx.Query(new QueryDefinition { Path = DocumentPaths.SimulatorGroupCollection(seasonId) })
            .Select(d => d.Json == null ? null : System.Text.Json.JsonSerializer.Deserialize<SimulatorGroup>(d.Json, BackendJson.Options))
            .Where(g => g != null)
            .Select(g => g!)
            .ToList();

    private static List<SimulatorEvent> Events(DocumentTransaction tx, SimulatorGroup group)
    {
        var events = new List<SimulatorEvent>();
        for (int id = 1; id <= group.EventCount; id++)
        {
            if (tx.Get<SimulatorEvent>(EventPath(group.SeasonID, group.DocID, id)) is { } e)
                events.Add(e);
        }
        return events;
    }

    private static int AverageLevel(DocumentTransaction tx, List<string> members)
    {
        var levels = members.Select(m => Int(tx.Get(PlayerDocument(m, DocumentIds.Player.GAME_DATA)), "XPLevel") ?? 1).ToList();
        return levels.Count == 0 ? 1 : Math.Max(1, (int)Math.Round(levels.Average(), MidpointRounding.ToEven));
    }

    private static string PlayerDocument(string uid, string id) => DocumentPaths.PlayerDocument(uid, id);

    private static int? BalanceInt(JsonObject? balance, string key) => balance?["BalanceData"] is JsonObject map ? Int(map, key) : null;

    private static int? TimingInt(JsonObject? balance, string key) => balance?["TimingsBalance"] is JsonObject map ? Int(map, key) : null;

    private static string? Text(JsonObject? doc, string key) =>
        doc?[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private static int? Int(JsonObject? doc, string key) =>
        doc?[key] is JsonValue v && v.TryGetValue(out int i) ? i : null;

    private static long? Long(JsonObject? doc, string key) =>
        doc?[key] is JsonValue v && v.TryGetValue(out long l) ? l : null;

    private static long Mod(long a, long b) => ((a % b) + b) % b;

    /// <summary>FNV-1a over the text: stable across runs and machines, unlike string.GetHashCode.</summary>
    private static int StableHash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
        {
            h ^= c;
            h *= 16777619;
        }
        return unchecked((int)h);
    }
}
