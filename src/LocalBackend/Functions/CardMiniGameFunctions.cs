/*
 * Exposes the pit-stop card game as three callable functions: one starts a game, one stores its
 * progress and one verifies the result and returns the rewards. The handlers keep no state; each
 * passes the call's transaction and the signed-in uid to CardMiniGame and shapes its answer into a
 * reply.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"cardminigame-" functions: deal, keep and verify a race's pit-stop card game; the rules are in <see cref="CardMiniGame"/>.</summary>
public sealed class CardMiniGameFunctions : IFunctionGroup
{
    public sealed class CardMiniGameRequest
    {
        public string SeasonID = "";
        public int RaceID;
    }

    public sealed class StartGameResponse
    {
        public CardMiniGameState? GameState;
        public JsonObject? EnergyData;
        public JsonObject? GameData;
    }

    public sealed class UpdateGameStateRequest
    {
        /// <summary>
        /// Progress names the season by a number, while starting and verifying name it by a text
        /// id.
        /// </summary>
        public int SeasonIt;
        public int RaceID;
        /// <summary>
        /// Stays null when the client sends no list, and is passed on that way.
        /// </summary>
        public List<CardMiniGameState.Attempt>? Attempts;
        public int TotalCardsDrawn;
    }

    public sealed class UpdateGameStateResponse;

    public sealed class VerifyGameResultRequest
    {
        public string SeasonID = "";
        public string TeamID = "";
        public int RaceID;
        public List<CardMiniGameState.Attempt>? Attempts;
        public int TotalCardsDrawn;
    }

    public sealed class VerifyGameResponse
    {
        public int TotalAwardedPoints;
        public float Multiplier = 1;
        public JsonObject? ApplyRewardResponse;
    }

    public void Register(FunctionRegistry registry)
    {
        // All three are registered as writing, so the endpoint sends them directly to the writer
        // instead of trying a snapshot first.
        registry.Add<CardMiniGameRequest, StartGameResponse>(FunctionNames.CARDMINIGAME_START_GAME, Start, writes: true);
        registry.Add<UpdateGameStateRequest, UpdateGameStateResponse>(FunctionNames.CARDMINIGAME_UPDATE_GAME_STATE, (c, r) =>
        {
            CardMiniGame.Update(c.Transaction, c.RequireUid, r.SeasonIt, r.RaceID, r.Attempts, r.TotalCardsDrawn);
            return new UpdateGameStateResponse();
        }, writes: true);
        registry.Add<VerifyGameResultRequest, VerifyGameResponse>(FunctionNames.CARDMINIGAME_VERIFY_GAME_RESULT, Verify, writes: true);
    }

    private static StartGameResponse Start(FunctionContext c, CardMiniGameRequest r)
    {
        // An explicit null in the request replaces the field's "" default, so it is turned back
        // into "" here.
        var (game, gameData) = CardMiniGame.Start(c.Transaction, c.Services.Draws, c.RequireUid, r.SeasonID ?? "", r.RaceID);
        // The energy is taken from the same game data that is returned, so the two parts of the
        // reply agree.
        return new StartGameResponse { GameState = game, EnergyData = PlayerEnergy.Data(gameData), GameData = gameData };
    }

    private static VerifyGameResponse Verify(FunctionContext c, VerifyGameResultRequest r)
    {
        var outcome = CardMiniGame.Verify(c.Transaction, c.RequireUid, r.SeasonID ?? "", r.TeamID ?? "", r.RaceID, r.Attempts, r.TotalCardsDrawn);
        // The multiplier is 1 in every reply; the points are the outcome's own, not scaled here.
        return new VerifyGameResponse { TotalAwardedPoints = outcome.Points, Multiplier = 1, ApplyRewardResponse = outcome.Rewards };
    }
}
