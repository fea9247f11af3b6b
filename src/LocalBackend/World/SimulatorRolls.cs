using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

using static Pitwall.LocalBackend.Functions.DiceGameFunctions;
using static Pitwall.LocalBackend.Functions.SimulatorFunctions;

/// <summary>
/// The roll game inside a running simulator event: the lap roll's rules, with the speed going to the player's entry
/// of the event's speed table and the overtake run against whoever sits just above the player in it.
/// </summary>
public static class SimulatorRolls
{
    /// <summary>A checked roll's place: the group and event it lands in, and the event document's path.</summary>
    private sealed record EventTarget(SimulatorGroup Group, SimulatorEvent Event, string Path);

    public static DiceGameResponse Roll(DocumentTransaction tx, long worldSeed, string uid, SimulatorDiceRequest request)
    {
        JsonObject gameData = RaceClaims.GameData(tx, uid);
        var balance = CoreLoopBalance.Read(tx);
        DiceGame.RequireStep(balance, request.Multiplier);
        EventTarget target = FindEvent(tx, uid, request.SeasonID, request.SimulatorID, request.EventID);
        if (tx.NowMs < target.Event.StartTimestamp || tx.NowMs >= target.Event.EndTimestamp)
            throw FunctionException.InvalidArgument("The simulator event is not running.");
        string ownTeam = Text(gameData["TeamID"]);
        if (request.TeamID != ownTeam)
            throw FunctionException.PermissionDenied("A simulator roll is for the player's own club team.");

        SimulatorEvent e = target.Event;
        // Bots' speeds are brought up to now first, so an overtake sees the table as it stands.
        Simulator.UpdateBotSpeed(tx, request.SeasonID, target.Group.DocID, e.EventID, tx.NowMs);
        e = tx.Get<SimulatorEvent>(target.Path) ?? e;
        var arena = new DiceGame.RollArena
        {
            // The simulator plays the practice odds: there is no live race in it.
            Weights = balance.PracticeWeights,
            // The simulator is where XP is earned fastest: its XP results count double, as its roll screen shows.
            XPMultiplier = 2,
            AddSpeed = speed => AddSpeed(e, uid, speed),
            Overtake = (level, m, random) => Overtake(tx, target.Group, e, uid, balance, level, m, random),
            RememberOvertake = o =>
            {
                o.SeasonID = request.SeasonID;
                o.TeamID = ownTeam;
                o.Race = -1;
                o.Lap = -1;
                o.SimulatorID = request.SimulatorID;
                o.EventID = request.EventID;
                o.ScriptedSuccess = null;
            },
            // A player who has rolled has raced in the event, so it holds a place in the standings from then on.
            Finish = () =>
            {
                e.PlayersSpeed.TryAdd(uid, 0);
                tx.Set(target.Path, e);
            },
        };
        return DiceGame.Decide(tx, worldSeed, uid, gameData, balance, request.Multiplier, arena);
    }

    /// <summary>
    /// Answers the lane chosen for the simulator overtake the player's last roll offered. Success is decided from
    /// the lanes kept on the server, never the client's copy; a lane sent again for an overtake already answered
    /// (after a lost connection) gets the first answer back and grants nothing more.
    /// </summary>
    public static JsonObject AnswerOvertake(DocumentTransaction tx, string uid, SimulatorFunctions.OvertakeRequest request)
    {
        if (request.Index is < 0 or > 2) throw FunctionException.InvalidArgument("Index must be a lane from 0 to 2.");
        EventTarget target = FindEvent(tx, uid, request.SeasonID, request.SimulatorID, request.EventID);
        string offersPath = DiceOffersDoc.PathOf(uid);
        DiceOffersDoc? offers = tx.Get<DiceOffersDoc>(offersPath);
        if (request.OvertakeData is not { } sent)
            throw FunctionException.InvalidArgument("OvertakeData must be the overtake the roll offered.");
        if (offers?.Overtake is not { } overtake || !DiceGame.SameOvertake(overtake, sent) || offers.SimulatorID != request.SimulatorID
            || offers.EventID != request.EventID || offers.SeasonID != request.SeasonID)
        {
            if (offers?.TakenOvertake is { } taken && offers.TakenReply is { } first && DiceGame.SameOvertake(taken, sent) && offers.EventID == request.EventID)
                return (JsonObject)first.DeepClone();
            throw FunctionException.NotFound("No simulator overtake is waiting for a lane choice.");
        }

        JsonObject gameData = RaceClaims.GameData(tx, uid);
        var grant = new RewardGrant(tx, uid, gameData, CoreLoopBalance.Read(tx));
        bool success = overtake.Lanes.Count == 3 && !overtake.Lanes[request.Index];
        grant.AddXP(success ? overtake.XPSuccess : overtake.XPFail);
        // After the event's end its table is final: a late answer still grants its XP, but no speed.
        bool running = tx.NowMs >= target.Event.StartTimestamp && tx.NowMs < target.Event.EndTimestamp;
        int speed = success && running ? overtake.Speed : 0;
        if (speed > 0)
        {
            AddSpeed(target.Event, uid, speed);
            tx.Set(target.Path, target.Event);
        }
        grant.Write();
        JsonObject reply = grant.Reply();
        if (speed > 0) reply["Speed"] = speed;
        reply["Lanes"] = DiceGame.AnsweredLanes(overtake, request.Index, success);
        offers.TakenOvertake = overtake;
        offers.TakenReply = (JsonObject)reply.DeepClone();
        offers.Overtake = null;
        offers.OvertakeUserId = "";
        tx.Set(offersPath, offers);
        return reply;
    }

    /// <summary>The player's group and the event of the request; only a member of the group may roll in its events.</summary>
    private static EventTarget FindEvent(DocumentTransaction tx, string uid, string seasonId, int simulatorId, int eventId)
    {
        if (!TeamWorld.IsSegmentId(seasonId)) throw FunctionException.InvalidArgument("SeasonID must name a season.");
        string groupDocId = Simulator.GroupDocId(simulatorId);
        SimulatorGroup group = tx.Get<SimulatorGroup>(Simulator.GroupPath(seasonId, groupDocId))
            ?? throw FunctionException.NotFound("No such simulator group.");
        if (!group.Members.Contains(uid)) throw FunctionException.PermissionDenied("The player is not in this simulator group.");
        string path = Simulator.EventPath(seasonId, groupDocId, eventId);
        SimulatorEvent e = tx.Get<SimulatorEvent>(path) ?? throw FunctionException.NotFound("No such simulator event.");
        return new EventTarget(group, e, path);
    }

    private static void AddSpeed(SimulatorEvent e, string uid, int speed)
    {
        if (speed <= 0) return;
        e.PlayersSpeed[uid] = checked(e.PlayersSpeed.GetValueOrDefault(uid) + speed);
    }

    /// <summary>
    /// The overtake is on the entry just above the player in the table (the last place's when the player leads or
    /// has no entry yet). A real player defends as many lanes as its defend tokens (one lane always stays open); a
    /// bot one lane in two rolls.
    /// </summary>
    private static (OvertakeData, string) Overtake(DocumentTransaction tx, SimulatorGroup group, SimulatorEvent e, string uid,
        CoreLoopBalance b, int level, int m, WorldRandom random)
    {
        var order = e.PlayersSpeed.OrderByDescending(p => p.Value).Select(p => p.Key).ToList();
        int mine = order.IndexOf(uid);
        string? defender = mine > 0 ? order[mine - 1] : order.LastOrDefault(id => id != uid);
        bool bot = defender == null || defender.StartsWith(Simulator.BOT_ID_PREFIX, StringComparison.Ordinal);
        int defended = bot
            ? random.RangeInclusive(0, 1)
            : Math.Min(2, WorldBalance.IntOf(tx.Get(Players.Document(defender!, Players.SUBSCRIBED_DATA))?["Defends"]) ?? 0);
        OvertakeData data = DiceGame.NewOvertake(b, level, m, DiceGame.Lanes(defended, random));
        data.Target = defender == null ? ""
            : bot ? group.FakeMembers.FirstOrDefault(f => f.ID == defender)?.DisplayName ?? defender
            : Text(tx.Get(Players.Document(defender!, Players.PROFILE_DATA))?["DisplayName"]);
        return (data, bot ? "" : defender!);
    }

    private static string Text(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : "";
}
