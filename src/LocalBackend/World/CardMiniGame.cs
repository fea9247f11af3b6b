using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.BackendSdk.Wire;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The pit-stop card game of one race: the backend deals every deck and the bonus queue when the game starts,
/// keeps the attempts the client reports, and at the end recomputes the points from the dealt cards and the
/// reported draws, whatever the client claims. Decks are shuffled from the world seed, the player and the game
/// key, so a world repeats. A report that could not come from the dealt game is refused and writes nothing.
/// </summary>
public static class CardMiniGame
{
    public const string FIELD = "CardMiniGame";
    public const string PITSTOP_COLLECTION = "PitstopCollection";

    /// <summary>The outcome of a verified game, for the reply.</summary>
    public sealed class Verified
    {
        public int Points;
        public JsonObject Rewards = new();
    }

    private static string MiniGamesPath(string uid) => Players.Document(uid, Players.MINIGAMES_DATA);

    public static string GameKey(int seasonIteration, int raceGlobalId) =>
        seasonIteration.ToString(CultureInfo.InvariantCulture) + "_" + raceGlobalId.ToString(CultureInfo.InvariantCulture);

    /// <summary>A racing team's pit-stop total in one race: its points, the games that brought them, each member's share.</summary>
    public static string TeamPitstopPath(string seasonId, int raceId, string teamId) =>
        DocumentPaths.Race(seasonId, raceId) + "/" + PITSTOP_COLLECTION + "/" + teamId;

    public static int CurrentIteration(DocumentTransaction tx) => TeamWorld.Int(tx.Get(SharedDocuments.SEASON_DATA), "SeasonIteration");

    public static CardMiniGameState? Read(DocumentTransaction tx, string uid, string key) =>
        tx.Get(MiniGamesPath(uid))?[FIELD] is JsonObject games && games[key] is JsonObject game
            ? game.Deserialize<CardMiniGameState>(BackendJson.Options) : null;

    private static void Save(DocumentTransaction tx, string uid, string key, CardMiniGameState game)
    {
        JsonObject doc = tx.Get(MiniGamesPath(uid)) ?? new JsonObject();
        JsonObject games = doc[FIELD]?.DeepClone() as JsonObject ?? new JsonObject();
        games[key] = JsonSerializer.SerializeToNode(game, BackendJson.Options);
        tx.Update(MiniGamesPath(uid), new Dictionary<string, object?> { [FIELD] = games });
    }

    /// <summary>The race a request names by its global id: the document of that id, else the grouping's race that carries it.</summary>
    public static RaceDoc FindRace(DocumentTransaction tx, string seasonId, int globalId)
    {
        if (!TeamWorld.IsSegmentId(seasonId)) throw FunctionException.InvalidArgument("SeasonID must name a season.");
        if (Races.Read(tx, seasonId, globalId) is { } race && race.GlobalID == globalId)
            return race;
        foreach (StoredDocument doc in tx.Query(new QueryDefinition { Path = DocumentPaths.Grouping(seasonId) + "/" + DocumentPaths.RACE_COLLECTION }))
        {
            if (doc.Json == null) continue;
            RaceDoc? candidate = JsonSerializer.Deserialize<RaceDoc>(doc.Json, BackendJson.Options);
            if (candidate?.GlobalID == globalId) return candidate;
        }
        throw FunctionException.NotFound("No such race.");
    }

    /// <summary>The team the player rides a race with (national in the world cup), checked against the race's pairings.</summary>
    private static string RidingTeam(DocumentTransaction tx, string uid, JsonObject gameData, RaceDoc race)
    {
        string own = race.RaceEvent == Seasons.EVENT_WORLD_CUP ? TeamWorld.Text(gameData, "TeamIDNational") : TeamWorld.Text(gameData, "TeamID");
        if (own.Length == 0 || !RaceTeams.HasMember(tx, own, uid) || !race.Rivals.Any(p => Races.IsRaced(p) && (p.TeamA == own || p.TeamB == own)))
            throw FunctionException.PermissionDenied("The pit stop game is for a race the player's team rides.");
        return own;
    }

    /// <summary>Starts the race's game, or hands back the one still running so it resumes where it stopped.</summary>
    public static (CardMiniGameState Game, JsonObject GameData) Start(DocumentTransaction tx, DrawSecret draws, string uid, string seasonId, int raceId)
    {
        JsonObject gameData = RaceClaims.GameData(tx, uid);
        RaceDoc race = FindRace(tx, seasonId, raceId);
        RidingTeam(tx, uid, gameData, race);
        int iteration = CurrentIteration(tx);
        string key = GameKey(iteration, race.GlobalID);
        if (Read(tx, uid, key) is { } existing)
        {
            if (existing.Active) return (existing, gameData);
            throw new FunctionException(ErrorStatus.ALREADY_EXISTS, "The pit stop game of this race is played already.");
        }
        if (race.Finished) throw FunctionException.PermissionDenied("The race is over: its pit stop is closed.");
        var game = Deal(draws, uid, key, CardMiniGameBalance.Read(tx));
        game.SeasonIteration = iteration;
        game.RaceIndex = race.ID;
        game.QualificationTimestamp = tx.NowMs;
        Save(tx, uid, key, game);
        return (game, gameData);
    }

    /// <summary>
    /// A shuffled full deck per attempt, and a bonus queue that outlasts any game: each entry comes after a drawn
    /// number of counted draws within the balance's interval. The decks go to the client whole, as it draws, counts
    /// the cards left and resumes from them without asking; they are dealt from the world's draw secret, so none can
    /// be known before the game starts, and the verify counts the cards the backend dealt.
    /// </summary>
    public static CardMiniGameState Deal(DrawSecret draws, string uid, string key, CardMiniGameBalance balance)
    {
        int attempts = Math.Max(1, balance.Attempts);
        var game = new CardMiniGameState { Active = true, Decks = new CardMiniGameState.Deck[attempts] };
        int min = Math.Min(balance.CardValueMin, balance.CardValueMax), max = Math.Max(balance.CardValueMin, balance.CardValueMax);
        for (int a = 0; a < attempts; a++)
        {
            var cards = new List<int>();
            for (int value = min; value <= max; value++)
                for (int copy = 0; copy < Math.Max(1, balance.CardDuplicates); copy++)
                    cards.Add(value);
            var random = draws.Random("cards", uid, key, a);
            for (int i = cards.Count - 1; i > 0; i--)
            {
                int j = random.RangeInclusive(0, i);
                (cards[i], cards[j]) = (cards[j], cards[i]);
            }
            game.Decks[a] = new CardMiniGameState.Deck { Cards = cards.ToArray() };
            game.Attempts.Add(new CardMiniGameState.Attempt());
        }
        int reach = attempts * game.Decks[0].Cards.Length;
        var bonus = draws.Random("bonus", uid, key);
        int lo = Math.Max(0, balance.BonusCardMinInterval), hi = Math.Max(lo, balance.BonusCardMaxInterval);
        // One more entry than the game can reach, as the client reads the entry after the one it pays out.
        for (int counted = 0; counted <= reach + 1;)
        {
            int index = bonus.RangeInclusive(lo, hi);
            game.QueuedBonuses.Add(new CardMiniGameState.Bonus { Index = index, Reward = BonusReward(balance, bonus) });
            counted += index + 1;
        }
        game.QueuedBonuses.Add(new CardMiniGameState.Bonus { Index = bonus.RangeInclusive(lo, hi), Reward = BonusReward(balance, bonus) });
        return game;
    }

    private static CardMiniGameState.Reward BonusReward(CardMiniGameBalance balance, WorldRandom random)
    {
        var kinds = balance.BonusRewards.Where(b => b != null && b.Weight > 0).ToList();
        if (kinds.Count == 0) return new CardMiniGameState.Reward { Type = RewardGrant.ENERGY, Amount = 1 };
        var kind = kinds[random.Weighted(kinds.Select(k => (double)k.Weight).ToList())];
        var amounts = kind.AmountWeights.Where(a => a != null && a.Weight > 0).ToList();
        int amount = amounts.Count == 0 ? 1 : amounts[random.Weighted(amounts.Select(a => (double)a.Weight).ToList())].Amount;
        return new CardMiniGameState.Reward { Type = kind.RewardType, Amount = Math.Max(1, amount) };
    }

    /// <summary>Keeps the reported attempts, so a restart resumes at the same card; only progress the dealt game allows is kept.</summary>
    public static void Update(DocumentTransaction tx, string uid, int seasonIteration, int raceId, List<CardMiniGameState.Attempt>? attempts, int totalDrawn)
    {
        string key = GameKey(seasonIteration, raceId);
        CardMiniGameState game = Read(tx, uid, key) is { Active: true } g ? g : throw FunctionException.NotFound("No pit stop game of that race is running.");
        CheckProgress(game, attempts, totalDrawn, CardMiniGameBalance.Read(tx));
        game.Attempts = attempts!;
        game.TotalCardsDrawnCount = totalDrawn;
        Save(tx, uid, key, game);
    }

    /// <summary>
    /// Ends the game: the points are each attempt's kept cards scored by the brackets (a bust scores nothing),
    /// summed, and reach the team's pit-stop total with the bonus cards drawn on the way; granted once.
    /// </summary>
    public static Verified Verify(DocumentTransaction tx, string uid, string seasonId, string teamId, int raceId, List<CardMiniGameState.Attempt>? attempts, int totalDrawn)
    {
        JsonObject gameData = RaceClaims.GameData(tx, uid);
        RaceDoc race = FindRace(tx, seasonId, raceId);
        if (RidingTeam(tx, uid, gameData, race) != teamId) throw FunctionException.PermissionDenied("TeamID must be the team the player rides this race with.");
        string key = GameKey(CurrentIteration(tx), race.GlobalID);
        CardMiniGameState game = Read(tx, uid, key) is { Active: true } g ? g : throw FunctionException.NotFound("No pit stop game of that race is running.");
        var balance = CardMiniGameBalance.Read(tx);
        CheckProgress(game, attempts, totalDrawn, balance);
        List<CardMiniGameState.Attempt> played = attempts!;
        if (played.Any(a => a.LastDrawnCardIndex < 0)) throw FunctionException.InvalidArgument("The game is not finished: every attempt is played first.");

        int points = 0;
        for (int i = 0; i < played.Count; i++)
            points += balance.Reward(KeptTotal(game.Decks[i].Cards, played[i]));
        var grant = new RewardGrant(tx, uid, gameData, CoreLoopBalance.Read(tx));
        foreach (CardMiniGameState.Bonus bonus in CollectedBonuses(game.QueuedBonuses, totalDrawn - played.Count))
            grant.Add(bonus.Reward.Type, bonus.Reward.Amount);
        grant.Write();

        JsonObject team = tx.Get(TeamPitstopPath(race.SeasonID, race.ID, teamId)) ?? new JsonObject { ["TeamId"] = teamId };
        team["PitstopPoints"] = TeamWorld.Int(team, "PitstopPoints") + points;
        team["CompletedGames"] = TeamWorld.Int(team, "CompletedGames") + 1;
        JsonObject shares = team["Contributions"] as JsonObject ?? new JsonObject();
        shares[uid] = (WorldBalance.IntOf(shares[uid]) ?? 0) + points;
        team["Contributions"] = shares;
        tx.Set(TeamPitstopPath(race.SeasonID, race.ID, teamId), team);

        game.Attempts = played;
        game.TotalCardsDrawnCount = totalDrawn;
        game.Active = false;
        Save(tx, uid, key, game);
        JsonObject reply = grant.Reply();
        reply["PitstopPoints"] = points;
        return new Verified { Points = points, Rewards = reply };
    }

    /// <summary>The sum of an attempt's drawn cards that were not discarded.</summary>
    public static int KeptTotal(int[] deck, CardMiniGameState.Attempt attempt)
    {
        int total = 0;
        for (int j = 0; j <= attempt.LastDrawnCardIndex && j < deck.Length; j++)
            if (!attempt.DiscardIndexes.Contains(j)) total += deck[j];
        return total;
    }

    /// <summary>The bonus cards a number of counted draws reaches, walking the queue as the client does.</summary>
    public static List<CardMiniGameState.Bonus> CollectedBonuses(List<CardMiniGameState.Bonus> queue, int counted)
    {
        var collected = new List<CardMiniGameState.Bonus>();
        foreach (CardMiniGameState.Bonus bonus in queue)
        {
            if (bonus.Index >= counted) break;
            collected.Add(bonus);
            counted -= bonus.Index + 1;
        }
        return collected;
    }

    // Every rule the client plays by, checked on the report: the dealt number of attempts, draws within the deck
    // and after the stored ones, the allowed discards of drawn cards, no draw after a bust, attempts in order,
    // and bonus draws that match the queue.
    private static void CheckProgress(CardMiniGameState game, List<CardMiniGameState.Attempt>? attempts, int totalDrawn, CardMiniGameBalance balance)
    {
        if (attempts == null || attempts.Count != game.Decks.Length) throw FunctionException.InvalidArgument("Attempts must hold one entry per dealt deck.");
        int ordinary = 0, started = 0;
        for (int i = 0; i < attempts.Count; i++)
        {
            CardMiniGameState.Attempt a = attempts[i] ?? throw FunctionException.InvalidArgument("An attempt is missing.");
            a.DiscardIndexes ??= new List<int>();
            int[] deck = game.Decks[i].Cards;
            if (a.LastDrawnCardIndex < -1 || a.LastDrawnCardIndex >= deck.Length) throw FunctionException.InvalidArgument("A drawn card is outside its deck.");
            if (a.DiscardIndexes.Count > balance.DiscardsPerAttempt || a.DiscardIndexes.Distinct().Count() != a.DiscardIndexes.Count
                || a.DiscardIndexes.Any(d => d < 0 || d > a.LastDrawnCardIndex))
                throw FunctionException.InvalidArgument("Only drawn cards can be discarded, each once, within the allowed discards.");
            CardMiniGameState.Attempt stored = i < game.Attempts.Count ? game.Attempts[i] : new CardMiniGameState.Attempt();
            if (a.LastDrawnCardIndex < stored.LastDrawnCardIndex || !stored.DiscardIndexes.SequenceEqual(a.DiscardIndexes.Take(stored.DiscardIndexes.Count)))
                throw FunctionException.InvalidArgument("Draws and discards cannot be taken back.");
            if (a.LastDrawnCardIndex >= 0 && i > 0 && attempts[i - 1].LastDrawnCardIndex < 0) throw FunctionException.InvalidArgument("Attempts are played in order.");
            if (a.LastDrawnCardIndex > 0 && KeptTotal(deck, new CardMiniGameState.Attempt { LastDrawnCardIndex = a.LastDrawnCardIndex - 1, DiscardIndexes = a.DiscardIndexes }) >= balance.BustValue)
                throw FunctionException.InvalidArgument("No card is drawn after a bust.");
            if (a.LastDrawnCardIndex >= 0) started++;
            ordinary += a.LastDrawnCardIndex + 1;
        }
        int bonusDraws = totalDrawn - ordinary;
        if (totalDrawn < game.TotalCardsDrawnCount || bonusDraws < 0
            || CollectedBonuses(game.QueuedBonuses, totalDrawn - started).Count != bonusDraws)
            throw FunctionException.InvalidArgument("TotalCardsDrawn does not match the draws of the dealt game.");
    }
}
