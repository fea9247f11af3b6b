/*
 * Lets a player start or resume the daily jackpot and then play it one action at a time. Both
 * calls go to DailyJackpot with the call's transaction and the signed-in uid, and nothing is kept
 * here between calls, so each reply carries the game state afresh.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"dailyjackpot-" functions: start or resume the daily jackpot and play it; the rules are in <see cref="DailyJackpot"/>.</summary>
public sealed class DailyJackpotFunctions : IFunctionGroup
{
    public sealed class StartDailyJackpotRequest;

    public sealed class StartDailyJackpotResponse
    {
        public DailyJackpotGame? GameState;
    }

    public sealed class ActionRequest
    {
        public int Action;
        public int SelectedOption;
    }

    public sealed class ActionResponse
    {
        public int Action;
        public DailyJackpotGame? GameState;
        public JsonObject? EnergyData;
        public JsonObject? GameData;
        public JsonObject? ApplyRewardResponse;
    }

    public void Register(FunctionRegistry registry)
    {
        // Starting is registered as a write too, so both calls go to the writer at once.
        registry.Add<StartDailyJackpotRequest, StartDailyJackpotResponse>(FunctionNames.DAILYJACKPOT_START_GAME,
            (c, _) => new StartDailyJackpotResponse { GameState = DailyJackpot.Start(c.Transaction, c.RequireUid) }, writes: true);
        registry.Add<ActionRequest, ActionResponse>(FunctionNames.DAILYJACKPOT_PLAYER_ACTION, Act, writes: true);
    }

    private static ActionResponse Act(FunctionContext c, ActionRequest r)
    {
        // Only an action is given the random draws; starting a game gets none. The action and
        // option numbers are passed on unchecked for DailyJackpot to judge, and the action is
        // echoed in the reply.
        var outcome = DailyJackpot.Act(c.Transaction, c.Services.Draws, c.RequireUid, r.Action, r.SelectedOption);
        return new ActionResponse
        {
            Action = r.Action, GameState = outcome.Game, EnergyData = outcome.EnergyData, GameData = outcome.GameData,
            ApplyRewardResponse = outcome.Rewards,
        };
    }
}
