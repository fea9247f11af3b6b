using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The daily jackpot: a free game once per cooldown from the last game's start (or sooner with a paid entry), drawn
/// level by level. Every card comes from a stream seeded by the world's draw secret, the player, the game's start and
/// the draw's number: nothing a player can read foretells a card, a replayed game draws the same and the tapped slot
/// changes nothing. The backend never sends a value the client
/// cannot show: draws stay in 0..4 and a block never follows a block. Every step reads, checks and writes in the
/// caller's one transaction; a refusal writes nothing.
/// </summary>
public static class DailyJackpot
{
    public const int BLOCK = 0, SPEED = 1, HC = 2, XP = 3, ENERGY = 4;
    public const int KINDS = 5;
    public const int MULTIPLIERS = 5;
    public const int DRAW_CARD = 0, BUY_REVIVE = 1, BANK = 2, QUIT = 3;
    public const int OPTIONS = 4;
    public const string FIELD = "DailyJackpotMinigame";

    /// <summary>Every tenth shown level is a multiplier round.</summary>
    public const int MULTIPLIER_EVERY = 10;

    /// <summary>Ordinary levels a chance bracket covers; past the last bracket its chances hold.</summary>
    public const int LEVELS_PER_BRACKET = 10;

    // Used when the balance's tables are missing or empty: a block one time in five, the rewards alike.
    private static readonly double[] s_FallbackRewardWeights = [0.2, 0.2, 0.2, 0.2, 0.2];
    private static readonly double[] s_FallbackMultiplierWeights = [0.4, 0.25, 0.15, 0.12, 0.08];

    /// <summary>What an action did, for the reply.</summary>
    public sealed class Outcome
    {
        public DailyJackpotGame Game = new();
        public JsonObject? EnergyData;
        public JsonObject? GameData;
        public JsonObject? Rewards;
    }

    /// <summary>Where a game stands after its draws.</summary>
    public readonly record struct Position(int Level, int Blocks, bool LastWasBlock, int Multipliers, int SinceBlock);

    private static string MiniGamesPath(string uid) => Players.Document(uid, Players.MINIGAMES_DATA);

    public static bool IsMultiplierLevel(int level) => (level + 1) % MULTIPLIER_EVERY == 0;

    /// <summary>Walks the draws: a block does not advance the level, and a multiplier round's 0 is a multiplier, not a block.</summary>
    public static Position PositionOf(IReadOnlyList<int> draws)
    {
        int blocks = 0, multipliers = 0, since = 0;
        bool lastBlock = false;
        for (int i = 0; i < draws.Count; i++)
        {
            int level = i - blocks;
            if (IsMultiplierLevel(level))
            {
                multipliers++;
                lastBlock = false;
                continue;
            }
            lastBlock = draws[i] == BLOCK;
            if (lastBlock)
            {
                blocks++;
                since = 0;
            }
            else
            {
                since++;
            }
        }
        return new Position(draws.Count - blocks, blocks, lastBlock, multipliers, since);
    }

    /// <summary>The wallet the draws add up to, in the order speed, hard currency, XP, energy (as the client shows it).</summary>
    public static int[] Wallet(IReadOnlyList<int> draws, DailyJackpotBalance balance, int xpLevel)
    {
        var wallet = new int[KINDS - 1];
        int blocks = 0;
        for (int i = 0; i < draws.Count; i++)
        {
            int level = i - blocks;
            int d = draws[i];
            if (IsMultiplierLevel(level))
            {
                double factor = d is >= 0 and < MULTIPLIERS ? (d + 1) / 10.0 : 0;
                for (int k = 0; k < wallet.Length; k++)
                {
                    int added = (int)Math.Floor(factor * wallet[k]);
                    if (added > 0) wallet[k] += added;
                }
            }
            else if (d == BLOCK)
            {
                blocks++;
            }
            else if (d is > BLOCK and < KINDS)
            {
                wallet[d - 1] += balance.CardValue(d, level, xpLevel);
            }
        }
        return wallet;
    }

    public static DailyJackpotGame? Read(JsonObject? miniGames) =>
        miniGames?[FIELD] is JsonObject game ? game.Deserialize<DailyJackpotGame>(BackendJson.Options) : null;

    private static void Save(DocumentTransaction tx, string uid, DailyJackpotGame game) =>
        tx.Update(MiniGamesPath(uid), new Dictionary<string, object?> { [FIELD] = JsonSerializer.SerializeToNode(game, BackendJson.Options) });

    /// <summary>A free game is there with no game yet, a running one (resumed), or once the cooldown from the last start is over.</summary>
    public static bool FreeGameAvailable(DailyJackpotGame? game, DailyJackpotBalance balance, long nowMs) =>
        game == null || game.Active || nowMs >= game.Timestamp + balance.CooldownMs;

    /// <summary>Starts a game, or hands back the running one so it resumes where it stopped.</summary>
    public static DailyJackpotGame Start(DocumentTransaction tx, string uid)
    {
        StoreRules.GameData(tx, uid);
        DailyJackpotGame? game = Read(tx.Get(MiniGamesPath(uid)));
        if (game is { Active: true })
            return game;
        if (!FreeGameAvailable(game, DailyJackpotBalance.Read(tx), tx.NowMs))
            throw FunctionException.PermissionDenied("The daily jackpot is not free again yet; an entry from the store starts a game now.");
        var fresh = new DailyJackpotGame { Active = true, DrawedCards = [], Timestamp = tx.NowMs, Revives = 0 };
        Save(tx, uid, fresh);
        return fresh;
    }

    /// <summary>
    /// A bought entry ends the cooldown, so the next start is free; refused while a game runs or a free one waits,
    /// so no entry is paid for nothing.
    /// </summary>
    public static void OpenPaidEntry(DocumentTransaction tx, string uid)
    {
        var balance = DailyJackpotBalance.Read(tx);
        DailyJackpotGame? game = Read(tx.Get(MiniGamesPath(uid)));
        if (FreeGameAvailable(game, balance, tx.NowMs))
            throw FunctionException.PermissionDenied("A daily jackpot game is free now: no entry is needed.");
        game!.Timestamp = tx.NowMs - balance.CooldownMs;
        Save(tx, uid, game);
    }

    public static Outcome Act(DocumentTransaction tx, DrawSecret draws, string uid, int action, int option)
    {
        if (action is < DRAW_CARD or > QUIT)
            throw FunctionException.InvalidArgument("Action must be 0 (draw), 1 (revive), 2 (bank) or 3 (quit).");
        JsonObject gameData = StoreRules.GameData(tx, uid);
        DailyJackpotGame game = Read(tx.Get(MiniGamesPath(uid))) is { Active: true } g
            ? g : throw FunctionException.PermissionDenied("No daily jackpot game is running.");
        var balance = DailyJackpotBalance.Read(tx);
        Position at = PositionOf(game.DrawedCards);
        // A game is busted while it has more blocks than revives; only a revive or leaving moves it on.
        bool busted = at.Blocks > game.Revives;
        var outcome = new Outcome { Game = game };
        switch (action)
        {
            case DRAW_CARD:
                if (option is < 0 or >= OPTIONS) throw FunctionException.InvalidArgument("SelectedOption must be a card from 0 to 3.");
                if (busted) throw FunctionException.PermissionDenied("The game is busted: buy a revive or leave.");
                game.DrawedCards = [.. game.DrawedCards, Draw(draws, uid, game, at, balance)];
                outcome.EnergyData = PlayerEnergy.Data(gameData);
                break;
            case BUY_REVIVE:
            {
                if (!busted) throw FunctionException.PermissionDenied("A revive is bought only after a block.");
                int cost = balance.ReviveCost(game.Revives);
                int tokens = WorldBalance.IntOf(gameData["Tokens"]) ?? 0;
                if (tokens < cost) throw FunctionException.PermissionDenied("Not enough tokens for the revive.");
                gameData["Tokens"] = tokens - cost;
                tx.Update(Players.Document(uid, Players.GAME_DATA), new Dictionary<string, object?> { ["Tokens"] = tokens - cost });
                game.Revives++;
                outcome.GameData = gameData;
                break;
            }
            case BANK:
            {
                if (busted) throw FunctionException.PermissionDenied("A busted game cannot be banked: buy a revive or leave.");
                int level = Math.Max(1, WorldBalance.IntOf(gameData["XPLevel"]) ?? 1);
                int[] wallet = Wallet(game.DrawedCards, balance, level);
                // Granted once: the game ends in the same step, so a second bank finds no game.
                var grant = new RewardGrant(tx, uid, gameData, CoreLoopBalance.Read(tx));
                grant.Add(RewardGrant.HC, wallet[HC - 1]);
                grant.Add(RewardGrant.XP, wallet[XP - 1]);
                grant.Add(RewardGrant.ENERGY, wallet[ENERGY - 1]);
                grant.Write();
                outcome.Rewards = grant.Reply();
                if (wallet[SPEED - 1] > 0) outcome.Rewards["Speed"] = wallet[SPEED - 1];
                outcome.EnergyData = PlayerEnergy.Data(gameData);
                game.Active = false;
                break;
            }
            case QUIT:
                game.Active = false;
                break;
        }
        Save(tx, uid, game);
        return outcome;
    }

    /// <summary>The next card. Multiplier rounds grow their odds of the bigger multipliers with every round played.</summary>
    private static int Draw(DrawSecret draws, string uid, DailyJackpotGame game, Position at, DailyJackpotBalance balance)
    {
        var random = draws.Random("jackpot", uid, game.Timestamp, game.DrawedCards.Length);
        if (IsMultiplierLevel(at.Level))
        {
            double t = balance.JackpotsToReachMaxChance <= 0 ? 1 : Math.Min(1.0, (double)at.Multipliers / balance.JackpotsToReachMaxChance);
            double[] weights = Blend(balance.JackpotRewardsInitialChance, balance.JackpotRewardsMaxChance, t, MULTIPLIERS) ?? s_FallbackMultiplierWeights;
            return Math.Clamp(random.Weighted(weights), 0, MULTIPLIERS - 1);
        }
        double[] rewards = RewardWeights(balance, at.Level) ?? (double[])s_FallbackRewardWeights.Clone();
        // No block right after a block, nor in the safe rounds a revive buys.
        if (at.LastWasBlock || (game.Revives > 0 && at.SinceBlock < SafeRounds(draws, uid, game, balance)))
            rewards[BLOCK] = 0;
        if (rewards.Skip(1).All(w => w <= 0))
            rewards = [rewards[BLOCK], 1, 1, 1, 1];
        int drawn = Math.Clamp(random.Weighted(rewards), 0, KINDS - 1);
        return at.LastWasBlock && drawn == BLOCK ? SPEED : drawn;
    }

    // The ordinary level's chances: its bracket's table, moving toward the bracket's maximum across the bracket's levels.
    private static double[]? RewardWeights(DailyJackpotBalance balance, int level)
    {
        if (balance.RewardBrackets.Length == 0) return null;
        int ordinal = level - (level + 1) / MULTIPLIER_EVERY;
        int index = Math.Min(ordinal / LEVELS_PER_BRACKET, balance.RewardBrackets.Length - 1);
        var bracket = balance.RewardBrackets[index];
        double t = (ordinal % LEVELS_PER_BRACKET) / (double)(LEVELS_PER_BRACKET - 1);
        return bracket == null ? null : Blend(bracket.RewardsChanceTable, bracket.RewardsMaxChanceTable, t, KINDS);
    }

    private static double[]? Blend(float[]? from, float[]? to, double t, int count)
    {
        if (from == null || from.Length < count) return null;
        var weights = new double[count];
        for (int i = 0; i < count; i++)
        {
            double end = to != null && to.Length > i ? to[i] : from[i];
            weights[i] = Math.Max(0, from[i] + (end - from[i]) * t);
        }
        return weights.Any(w => w > 0) ? weights : null;
    }

    // Drawn once per revive from the same seeded stream, so a replayed game gives the same safe rounds.
    private static int SafeRounds(DrawSecret draws, string uid, DailyJackpotGame game, DailyJackpotBalance balance)
    {
        int min = (int)Math.Ceiling(Math.Max(0f, balance.MinSafeRoundsRangeAfterRevive));
        int max = Math.Max(min, (int)Math.Floor(balance.MaxSafeRoundsRangeAfterRevive));
        return draws.Random("jackpot-safe", uid, game.Timestamp, game.Revives).RangeInclusive(min, max);
    }
}
