/*
 * Remembers the latest started world cup season a player has seen, as a game data field that this
 * call only ever raises.
 */
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"worldcup-" functions.</summary>
public sealed class WorldCupFunctions : IFunctionGroup
{
    public sealed class ObserveWorldCupStartedRequest
    {
        public int WorldCupSeasonIt;
    }

    public sealed class EmptyReply;

    public void Register(FunctionRegistry registry)
    {
        registry.Add<ObserveWorldCupStartedRequest, EmptyReply>(FunctionNames.WORLDCUP_OBSERVE_WORLDCUP_STARTED, (c, r) =>
        {
            string uid = c.RequireUid;
            var gameData = RaceClaims.GameData(c.Transaction, uid);
            // Only a world cup that has started can be marked seen; a later number is cut to it.
            int current = WorldBalance.IntOf(c.Transaction.Get(SharedDocuments.WORLD_CUP)?["CurrentSeasonIteration"]) ?? 0;
            // With season 3 current, a request for 5 is stored as 3, and repeating it writes
            // nothing because 3 is not above 3. A missing world cup document counts as season 0,
            // and a player without a stored value as -1, so season 0 can still be recorded once.
            int seen = Math.Min(r.WorldCupSeasonIt, current);
            if (seen > (WorldBalance.IntOf(gameData["LastObservedStartWorldCupSeasonIt"]) ?? -1))
                c.Transaction.Update(RaceClaims.GameDataPath(uid), new Dictionary<string, object?> { ["LastObservedStartWorldCupSeasonIt"] = seen });
            return new EmptyReply();
        });
    }
}
