using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

using static Pitwall.LocalBackend.Functions.DiceGameFunctions;

public static partial class DiceGame
{
    /// <summary>
    /// The lane chosen in the overtake the player's last roll offered. The outcome is the one the offer already
    /// holds, and its defended lanes come with the answer for the client to play: a free lane passes (the offer's speed on the lap it was rolled on, its success XP), a defended one
    /// fails (its fail XP). The offer is taken up once; the same choice sent again (a reconnection) gets the first
    /// reply back and is not granted twice.
    /// </summary>
    public static JsonObject TakeOvertake(DocumentTransaction tx, string uid, OvertakeRequest request)
    {
        if (request.OvertakeData is not { } sent)
            throw FunctionException.InvalidArgument("OvertakeData must be the overtake the roll offered.");
        if (request.Index < 0 || request.Index > 2)
            throw FunctionException.InvalidArgument("Index must be a lane from 0 to 2.");
        string path = DiceOffersDoc.PathOf(uid);
        DiceOffersDoc offers = tx.Get<DiceOffersDoc>(path) ?? new DiceOffersDoc();
        if (offers.Overtake is not { } offered || !SameOvertake(offered, sent))
        {
            if (offers.TakenOvertake is { } taken && offers.TakenReply is { } reply && SameOvertake(taken, sent))
                return (JsonObject)reply.DeepClone();
            throw FunctionException.NotFound("No overtake is waiting for a lane choice.");
        }
        bool tutorial = offers.ScriptedSuccess.HasValue;
        if (!tutorial && (request.SeasonID != offers.SeasonID || request.Race != offers.Race || request.Lap != offers.Lap))
            throw FunctionException.InvalidArgument("The lane choice names another race or lap than the overtake.");

        // The licence race's script decides its overtake, as the client lays the lanes out to match it.
        bool passes = offers.ScriptedSuccess ?? !(request.Index < offered.Lanes.Count && offered.Lanes[request.Index]);
        JsonObject gameData = RaceClaims.GameData(tx, uid);
        var grant = new RewardGrant(tx, uid, gameData, CoreLoopBalance.Read(tx));
        grant.AddXP(passes ? offered.XPSuccess : offered.XPFail);
        int speed = 0;
        if (passes && offered.Speed > 0)
            speed = tutorial ? AddTutorialOvertakeSpeed(tx, gameData, offered.Speed) : AddOvertakeSpeed(tx, uid, offers, offered.Speed);
        if (tutorial && speed > 0)
            grant.GameDataChanged();
        grant.Write();

        JsonObject result = grant.Reply();
        if (passes)
            result["Speed"] = speed;
        result["Lanes"] = AnsweredLanes(offered, request.Index, passes);
        offers.TakenOvertake = offered;
        offers.TakenReply = (JsonObject)result.DeepClone();
        offers.Overtake = null;
        offers.ScriptedSuccess = null;
        tx.Set(path, offers);
        return result;
    }

    // The record travels through the client; what the backend made of it (not the lanes, which the tutorial may
    // rewrite) has to come back as it went.
    internal static bool SameOvertake(OvertakeData a, OvertakeData b) =>
        a.Target == b.Target && a.TargetTeamID == b.TargetTeamID && a.FixtureID == b.FixtureID && a.Speed == b.Speed
        && a.XPSuccess == b.XPSuccess && a.XPFail == b.XPFail && a.Multiplier == b.Multiplier;

    private static bool ScriptedOvertakeSucceeds(CoreLoopBalance.TutorialRace script, int step) =>
        string.Equals(script.RaceEvents[step].ExtraData, "True", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A pass adds its speed to the player's entry of the lap it was rolled on, and counts as one of the team's
    /// overtakes there. A lap that has locked meanwhile keeps its result: the pass then brings its XP only.
    /// </summary>
    private static int AddOvertakeSpeed(DocumentTransaction tx, string uid, DiceOffersDoc offers, int speed)
    {
        RaceHeader? race = tx.Get<RaceHeader>(Races.RacePath(offers.SeasonID, offers.Race));
        if (race == null || race.Finished || offers.Lap < 0 || offers.Lap >= race.LapLocks.Count || tx.NowMs >= race.LapLocks[offers.Lap])
            return 0;
        PairDoc? pair = race.Rivals.FirstOrDefault(p => Races.IsRaced(p) && (p.TeamA == offers.TeamID || p.TeamB == offers.TeamID));
        if (pair == null)
            return 0;
        string lapPath = Races.LapPath(race.SeasonID, race.ID, Races.FixtureId(pair), offers.Lap);
        LapDoc? lap = tx.Get<LapDoc>(lapPath);
        if (lap == null)
            return 0;
        var target = new LapTarget { Race = race, TeamId = offers.TeamID, Pair = pair, LapPath = lapPath, Lap = lap };
        target.Own.Overtakes++;
        AddLapSpeed(tx, target, uid, speed);
        return speed;
    }

    // The licence race's speed is the player's own, as its rolls' speed is.
    private static int AddTutorialOvertakeSpeed(DocumentTransaction tx, JsonObject gameData, int speed)
    {
        if (gameData["TutorialData"] is not JsonObject tutorial)
            return 0;
        int race = WorldBalance.IntOf(tutorial["CurrentTutorialRace"]) ?? 0;
        List<CoreLoopBalance.TutorialRace> races = CoreLoopBalance.ReadTutorial(tx);
        if (race < 0 || race >= races.Count)
            return 0;
        AddTutorialSpeed(tutorial, races[race], speed);
        return speed;
    }
}
