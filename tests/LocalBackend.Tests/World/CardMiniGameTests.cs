/*
 * Plays the pit-stop card game against a running backend, from the deal through progress reports
 * to the scored result. The nested Play mirrors a client: it takes the decks and the bonus queue
 * from the start reply, Draw advances its state, and Report turns that state into a request body.
 * UpdateAsync sends the whole state so far, so a report repeats the earlier attempts along with a
 * running total. The tests compare replies and stored documents with what Play computed, or bend a
 * report and expect a refusal that leaves the stored game alone.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

/// <summary>The pit-stop card game as a client plays it: dealt once, reported draw by draw, verified from the dealt cards.</summary>
public class CardMiniGameTests
{
    /// <summary>Plays the dealt game as the client would: the first card of an attempt is free of the bonus countdown.</summary>
    private sealed class Play(JsonNode game)
    {
        public readonly int[][] Decks = game["Decks"]!.AsArray().Select(d => d!["Cards"]!.AsArray().Select(c => c!.GetValue<int>()).ToArray()).ToArray();
        public readonly int[] BonusIndexes = game["QueuedBonuses"]!.AsArray().Select(b => b!["Index"]!.GetValue<int>()).ToArray();
        /// <summary>
        /// Last is the index of the latest card drawn in the attempt, and -1 means none yet, so
        /// Last + 1 is the number of cards taken.
        /// </summary>
        public readonly List<(List<int> Discards, int Last)> Attempts = game["Attempts"]!.AsArray().Select(_ => (new List<int>(), -1)).ToList();
        public int Total;
        public int Bonuses;
        /// <summary>
        /// Negative until the first draw loads it from the queue. It belongs to the game, not to an
        /// attempt, so it runs on when the next attempt begins.
        /// </summary>
        private int m_Countdown = -1;

        /// <summary>
        /// Sums the drawn cards that were not discarded. With cards 5, 9, 3 drawn (Last = 2) and
        /// index 0 discarded, the result is 12.
        /// </summary>
        public int Kept(int a) => Enumerable.Range(0, Attempts[a].Last + 1).Where(j => !Attempts[a].Discards.Contains(j)).Sum(j => Decks[a][j]);

        /// <summary>
        /// One tap on the deck, which yields either a bonus or the next card. With a first bonus
        /// index of 2 the countdown starts at 3; the attempt's first card leaves it alone, the next
        /// two bring it to 1, and the fourth draw reaches 0 and is the bonus.
        /// </summary>
        public void Draw(int a)
        {
            if (m_Countdown < 0) m_Countdown = BonusIndexes[0] + 1;
            Total++;
            // The order of the two conditions matters: with no card drawn yet, the short circuit
            // skips the decrement, which is what makes the first card free.
            if (Attempts[a].Last >= 0 && --m_Countdown <= 0)
            {
                Bonuses++;
                m_Countdown = BonusIndexes[Bonuses] + 1;
                // A bonus counts in Total but takes no card, so Last stays where it was.
                return;
            }
            Attempts[a] = (Attempts[a].Discards, Attempts[a].Last + 1);
        }

        /// <summary>
        /// Built anew on each read with the discards copied, so a report already taken does not
        /// change with later draws.
        /// </summary>
        public object[] Report => Attempts.Select(a => (object)new { DiscardIndexes = a.Discards.ToArray(), LastDrawnCardIndex = a.Last }).ToArray();
    }

    private static object Key(DiceGameTests.Roller p) => new { SeasonID = p.Season, RaceID = p.Race(0).GlobalID };

    private static Task<JsonNode> UpdateAsync(DiceGameTests.Roller p, Play play) =>
        p.CallAsync("cardminigame-updategamestate", new { SeasonIt = Iteration(p), RaceID = p.Race(0).GlobalID, Attempts = play.Report, TotalCardsDrawn = play.Total });

    private static int Iteration(DiceGameTests.Roller p) => JsonNode.Parse(p.Backend.Read(SharedDocuments.SEASON_DATA)!)!["SeasonIteration"]!.GetValue<int>();

    /// <summary>
    /// The player's stored entry for this game, or null if the document has none under that key.
    /// </summary>
    private static JsonNode? Stored(DiceGameTests.Roller p) =>
        JsonNode.Parse(p.Backend.Read(Players.Document(p.Uid, Players.MINIGAMES_DATA))!)!["CardMiniGame"]![CardMiniGame.GameKey(Iteration(p), p.Race(0).GlobalID)];

    [Fact]
    public async Task The_decks_are_not_those_the_world_seed_and_the_players_documents_foretell()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await DiceGameTests.RollerAsync(backend, live: false);
        var play = new Play((await p.CallAsync("cardminigame-startgame", Key(p)))["GameState"]!);

        // What a player who knows the seed, his id and the game's key would shuffle for each attempt.
        string key = CardMiniGame.GameKey(Iteration(p), p.Race(0).GlobalID);
        for (int a = 0; a < play.Decks.Length; a++)
        {
            var cards = Enumerable.Range(1, 10).SelectMany(v => new[] { v, v, v }).ToList();
            // The attempt number is part of the seed material, so each deck is compared with its
            // own shuffle.
            var random = new WorldRandom(LocalBackendOptions.DEFAULT_WORLD_SEED, "cards", p.Uid, key, a);
            for (int i = cards.Count - 1; i > 0; i--)
            {
                int j = random.RangeInclusive(0, i);
                (cards[i], cards[j]) = (cards[j], cards[i]);
            }
            Assert.NotEqual(cards, play.Decks[a]);
        }
    }

    [Fact]
    public async Task A_game_is_dealt_once_played_through_a_discard_and_a_bust_and_verified_from_the_dealt_cards()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await DiceGameTests.RollerAsync(backend, live: false);
        JsonNode start = await p.CallAsync("cardminigame-startgame", Key(p));
        JsonNode game = start["GameState"]!;
        Assert.True(game["Active"]!.GetValue<bool>());
        var play = new Play(game);
        Assert.Equal(3, play.Decks.Length);
        // Each deck is the full set of values, three of each, and the bonus queue outlasts any game.
        Assert.All(play.Decks, d => Assert.Equal(Enumerable.Range(1, 10).SelectMany(v => new[] { v, v, v }).Order(), d.Order()));
        // A queued bonus uses up Index + 1 counted draws. Three decks of 30 hold 90 cards, so a
        // sum of at least 91 means the queue cannot run out.
        Assert.InRange(play.BonusIndexes.Sum(i => i + 1), 3 * 30 + 1, int.MaxValue);
        Assert.NotNull(start["GameData"]!["Tokens"]);
        // Starting again resumes the same deal.
        Assert.Equal(game.ToJsonString(), (await p.CallAsync("cardminigame-startgame", Key(p)))["GameState"]!.ToJsonString());

        // Attempt 1: two cards, the first discarded, then on to 15 or more, banked.
        play.Draw(0);
        while (play.Attempts[0].Last < 1) play.Draw(0);
        // A draw may be a bonus, hence the loop above: both cards have to be on the table before
        // index 0 is discarded.
        play.Attempts[0].Discards.Add(0);
        await UpdateAsync(p, play);
        while (play.Kept(0) < 15) play.Draw(0);
        // The kept sum was below 15 before the last card and a card is worth at most 10, so the
        // attempt ends between 15 and 24.
        await UpdateAsync(p, play);
        // Attempt 2: drawn until it busts.
        play.Draw(1);
        while (play.Kept(1) < 21) play.Draw(1);
        // By the same reasoning this attempt ends between 21 and 30.
        await UpdateAsync(p, play);
        // Attempt 3: its first card banked.
        play.Draw(2);
        await UpdateAsync(p, play);
        // The stored count includes the bonus draws, as Total does.
        Assert.Equal(play.Total, Stored(p)!["TotalCardsDrawnCount"]!.GetValue<int>());

        var balance = System.Text.Json.JsonSerializer.Deserialize<CardMiniGameBalance>(backend.Read(TitleBalance.DocumentPath(CardMiniGameBalance.DOCUMENT))!, BackendJson.Options)!;
        // The expected points come from the same title balance document the backend holds, one
        // reward per attempt for its kept sum, so a change to the balance values does not break
        // the test.
        int expected = Enumerable.Range(0, 3).Sum(a => balance.Reward(play.Kept(a)));
        // The client may claim anything: the backend scores the dealt cards.
        JsonNode verified = await p.CallAsync("cardminigame-verifygameresult", new { SeasonID = p.Season, TeamID = p.Team, RaceID = p.Race(0).GlobalID, Attempts = play.Report, TotalCardsDrawn = play.Total, TotalAwardedPoints = 999 });
        Assert.Equal(expected, verified["TotalAwardedPoints"]!.GetValue<int>());
        Assert.Equal(expected, verified["ApplyRewardResponse"]!["PitstopPoints"]!.GetValue<int>());
        Assert.False(Stored(p)!["Active"]!.GetValue<bool>());
        JsonNode team = JsonNode.Parse(backend.Read(CardMiniGame.TeamPitstopPath(p.Season, p.Race(0).ID, p.Team))!)!;
        // This is the team's first game for the race, so its total and the player's contribution
        // both equal the one result.
        Assert.Equal(expected, team["PitstopPoints"]!.GetValue<int>());
        Assert.Equal(1, team["CompletedGames"]!.GetValue<int>());
        Assert.Equal(expected, team["Contributions"]![p.Uid]!.GetValue<int>());

        // Granted once, dealt once.
        Assert.Equal(ErrorStatus.NOT_FOUND, await p.RefusedAsync("cardminigame-verifygameresult", new { SeasonID = p.Season, TeamID = p.Team, RaceID = p.Race(0).GlobalID, Attempts = play.Report, TotalCardsDrawn = play.Total }));
        // The same call resumed the deal while the game was active; once it is verified, it is
        // refused.
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedAsync("cardminigame-startgame", Key(p)));
    }

    /// <summary>
    /// Each name selects a case in the switch below, except "attempts count", which is applied
    /// where the request is built.
    /// </summary>
    public static TheoryData<string> BadReports => new() { "past the deck", "too many discards", "an undrawn discard", "taken back", "bonus count", "after a bust", "attempt skipped", "attempts count" };

    [Theory]
    [MemberData(nameof(BadReports))]
    public async Task Reports_that_could_not_come_from_the_dealt_game_are_refused_and_write_nothing(string fault)
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await DiceGameTests.RollerAsync(backend, live: false);
        var play = new Play((await p.CallAsync("cardminigame-startgame", Key(p)))["GameState"]!);
        play.Draw(0);
        play.Draw(0);
        await UpdateAsync(p, play);
        // Taken after the accepted report, so the comparison at the end covers the refused one
        // alone.
        string before = backend.Read(Players.Document(p.Uid, Players.MINIGAMES_DATA))!;
        int total = play.Total;
        switch (fault)
        {
            // Valid indexes in a deck of 30 end at 29.
            case "past the deck": play.Attempts[0] = (play.Attempts[0].Discards, 30); total += 30; break;
            case "too many discards": play.Attempts[0].Discards.AddRange([0, 1]); break;
            case "an undrawn discard": play.Attempts[0].Discards.Add(5); break;
            // Card and total go back together, so the report is at odds with the progress already
            // stored.
            case "taken back": play.Attempts[0] = (play.Attempts[0].Discards, play.Attempts[0].Last - 1); total--; break;
            // The cards stay as they are, so the total claims a draw that no card accounts for.
            case "bonus count": total += 1; break;
            case "after a bust":
                // Finds the card that brings the sum to 21 or more, then reports one beyond it.
                // For a deck starting 10, 9, 4 the sums are 10, 19, 23, so last is 2, the report
                // says 3, and the total is 4 cards.
                int last = 0;
                while (play.Decks[0].Take(last + 1).Sum() < 21) last++;
                play.Attempts[0] = (play.Attempts[0].Discards, last + 1);
                total = last + 2;
                break;
            // The third attempt gets a card while the second is still at -1.
            case "attempt skipped": play.Attempts[2] = (new List<int>(), 0); total++; break;
        }
        object attempts = fault == "attempts count" ? play.Report.Take(2).ToArray() : play.Report;
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedAsync("cardminigame-updategamestate", new { SeasonIt = Iteration(p), RaceID = p.Race(0).GlobalID, Attempts = attempts, TotalCardsDrawn = total }));
        Assert.Equal(before, backend.Read(Players.Document(p.Uid, Players.MINIGAMES_DATA)));
    }

    [Fact]
    public async Task A_game_is_for_a_race_the_player_rides_and_is_verified_only_when_every_attempt_is_played()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await DiceGameTests.RollerAsync(backend, live: false);
        // Single also requires that the world has exactly one championship besides the player's.
        string other = p.State.Championships.Single(id => id != p.Season);
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedAsync("cardminigame-startgame", new { SeasonID = other, RaceID = 0 }));
        Assert.Equal(ErrorStatus.NOT_FOUND, await p.RefusedAsync("cardminigame-startgame", new { SeasonID = p.Season, RaceID = 999 }));
        var play = new Play((await p.CallAsync("cardminigame-startgame", Key(p)))["GameState"]!);
        play.Draw(0);
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedAsync("cardminigame-verifygameresult", new { SeasonID = p.Season, TeamID = p.Team, RaceID = p.Race(0).GlobalID, Attempts = play.Report, TotalCardsDrawn = play.Total }));
        // The report is still incomplete here, yet the answer is about the team, so the team check
        // takes precedence.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedAsync("cardminigame-verifygameresult", new { SeasonID = p.Season, TeamID = RacingWorld.ClubId(1), RaceID = p.Race(0).GlobalID, Attempts = play.Report, TotalCardsDrawn = play.Total }));
        Assert.True(Stored(p)!["Active"]!.GetValue<bool>());
    }
}
