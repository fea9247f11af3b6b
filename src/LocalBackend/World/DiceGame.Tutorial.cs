using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

using static Pitwall.LocalBackend.Functions.DiceGameFunctions;

public static partial class DiceGame
{
    /// <summary>
    /// How many of each licence race's scripted rolls have paid, kept outside "TutorialData" so that a reset, which
    /// starts the races over, replays the rolls without paying them again.
    /// </summary>
    public const string PAID_TUTORIAL_ROLLS = "PaidTutorialRolls";

    // A licence claimed before the rolls were counted paid every roll of its race.
    private static bool TutorialRollPaid(JsonObject gameData, int race, int step)
    {
        var paid = TutorialProgress.Ints(gameData[PAID_TUTORIAL_ROLLS]);
        return (race >= 0 && race < paid.Count && step < paid[race]) || TutorialProgress.Ints(gameData[TutorialProgress.CLAIMED_LICENCES]).Contains(race);
    }

    private static void MarkTutorialRollPaid(JsonObject gameData, int race, int step)
    {
        var paid = TutorialProgress.Ints(gameData[PAID_TUTORIAL_ROLLS]);
        while (paid.Count <= race) paid.Add(0);
        paid[race] = Math.Max(paid[race], step + 1);
        gameData[PAID_TUTORIAL_ROLLS] = new JsonArray(paid.Select(n => (JsonNode)n).ToArray());
    }

    /// <summary>
    /// A scripted roll the player was paid for before a reset: the script plays on (the results, the race's speed, the
    /// overtake to choose a lane in) but nothing is charged or granted, no gift can be sent and the overtake is worth no XP.
    /// </summary>
    private static DiceGameResponse ReplayScripted(DocumentTransaction tx, long worldSeed, string uid, JsonObject gameData, CoreLoopBalance balance, int multiplier, RollArena arena)
    {
        bool trusted = !(gameData["NonTrustedUser"] is JsonValue nt && nt.TryGetValue(out bool untrusted) && untrusted);
        int result = arena.Scripted!(0) ?? RESULT_NONE;
        int next = arena.Scripted(1) ?? Draw(worldSeed, uid, gameData, arena.Weights);
        var reply = new DiceGameResponse { Result = result, NextResult = next, NT = !trusted };
        var grant = new RewardGrant(tx, uid, gameData, balance);
        switch (result)
        {
            case MATCH3_SPEED:
                reply.Val = Reward(balance.MatchThreeRewards, DIE_SPEED) * multiplier;
                arena.AddSpeed(reply.Val);
                break;
            case MATCH3_GIFT:
                reply.GiftOptions = new List<GiftOption>();
                SaveOffers(tx, uid, o => o.GiftOptions = null);
                break;
            case MATCH3_OVERTAKE:
            {
                var random = new WorldRandom(worldSeed, "dice-offer", uid, WorldBalance.IntOf(gameData["DiceRolls"]) ?? 0);
                (OvertakeData data, string defender) = arena.Overtake(grant.Level, multiplier, random);
                data.XPSuccess = data.XPFail = 0;
                reply.OvertakeData = data;
                reply.OvertakeUserId = defender;
                SaveOffers(tx, uid, o =>
                {
                    o.Overtake = data;
                    o.OvertakeUserId = defender;
                    arena.RememberOvertake(o);
                    o.OvertakeTimestamp = tx.NowMs;
                });
                break;
            }
        }

        arena.Finish?.Invoke();
        gameData["NextDiceResult"] = next;
        grant.GameDataChanged();
        grant.Write();
        reply.EnergyData = PlayerEnergy.Data(gameData);
        reply.XP = IsXPResult(result) ? NoXP(grant) : null;
        return reply;
    }
}
