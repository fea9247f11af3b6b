/*
 * Drives the jackpot functions over a signed-in client and compares their replies with the
 * documents the backend stored. Player carries the backend, client and user id, and turns calls,
 * refusals and stored fields into one-line checks. A game is known by its list of drawn numbers,
 * from which DailyJackpot works out the level, the blocks and the wallet. Tests that play must
 * create the player and call dailyjackpot-startgame before acting. One test computes a wallet
 * without a backend, and one replays copies of a saved world with and without its secret file.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

/// <summary>The daily jackpot played as a signed-in client plays it: draws, a bust and its revive, bank, leave, the cooldown and the paid entry.</summary>
public class DailyJackpotTests
{
    /// <summary>
    /// These numbers travel as Action in the request, and the bank reply echoes its own back, so
    /// they must match what the backend expects.
    /// </summary>
    private const int DRAW = 0, REVIVE = 1, BANK = 2, QUIT = 3;

    /// <summary>
    /// Ties one signed-in user to the backend that serves him, so a test can act as the client and
    /// then look straight into the store.
    /// </summary>
    private sealed record Player(TestBackend Backend, BackendClient Client, string Uid)
    {
        /// <summary>
        /// The function name becomes part of the host name, and the request is wrapped in an
        /// envelope for this user. A refusal comes out as a BackendException, which RefusedAsync
        /// relies on.
        /// </summary>
        public async Task<JsonNode> CallAsync(string function, object? request = null) =>
            JsonNode.Parse((await Client.Functions.CallByUrlAsync("https://v261-" + function + "-local.test", TestBackend.Envelope(Uid, request))).Text!)!;

        /// <summary>
        /// Fails the test if the call succeeds; otherwise gives the status, so that the caller can
        /// tell a forbidden action from a bad argument.
        /// </summary>
        public async Task<string> RefusedAsync(string function, object? request = null) =>
            (await Assert.ThrowsAsync<BackendException>(() => CallAsync(function, request))).Status;

        public Task<JsonNode> ActAsync(int action, int option = 0) => CallAsync("dailyjackpot-playeraction", new { Action = action, SelectedOption = option });

        public Task<string> RefusedActAsync(int action, int option = 0) => RefusedAsync("dailyjackpot-playeraction", new { Action = action, SelectedOption = option });

        public JsonNode Doc(string id) => JsonNode.Parse(Backend.Read(Players.Document(Uid, id))!)!;

        /// <summary>
        /// Read from the store on every access, so it shows what the last call committed and not
        /// what a reply claimed.
        /// </summary>
        public int Tokens => Doc(Players.GAME_DATA)["Tokens"]!.GetValue<int>();

        public JsonNode? Stored => Doc(Players.MINIGAMES_DATA)["DailyJackpotMinigame"];

        /// <summary>
        /// Sets the balance directly in the store, so a test can stand just below or above a price
        /// without earning tokens.
        /// </summary>
        public Task SetTokensAsync(int tokens) => Backend.Host.Services.Store.WriteAsync(Backend.Host.Clock.NowMs, (DocumentTransaction tx) =>
        {
            tx.Update(Players.Document(Uid, Players.GAME_DATA), new Dictionary<string, object?> { ["Tokens"] = tokens });
            return true;
        });
    }

    /// <summary>
    /// The profile call comes before any jackpot call, and the user id is the one the sign-in gave.
    /// </summary>
    private static async Task<Player> NewPlayerAsync(TestBackend backend)
    {
        var client = await backend.NewClientAsync();
        var player = new Player(backend, client, client.Auth.CurrentUser!.UserId);
        await player.CallAsync("profile-generateuserclouddata", new { DisplayName = "Gambler", Nationality = 75, ProfilePic = 3, FacebookID = "", UseFBProfilePic = false, FBProfilePicURL = "" });
        return player;
    }

    /// <summary>
    /// The whole history of the game, not just the latest card; on a multiplier level the number
    /// picks a multiplier instead of a card.
    /// </summary>
    private static int[] Draws(JsonNode reply) => reply["GameState"]!["DrawedCards"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray();

    /// <summary>Draws until the game busts, checking every card is one the client can show; null when it never busts.</summary>
    private static async Task<int[]?> DrawToBustAsync(Player p, int most = 200)
    {
        // The chosen option cycles through 0 to 3, so two runs over equal games send the same
        // actions. A null result leaves the game running, with its last draw not a block.
        for (int i = 0; i < most; i++)
        {
            int[] draws = Draws(await p.ActAsync(DRAW, i % 4));
            AssertShowable(draws);
            var at = DailyJackpot.PositionOf(draws);
            if (at.LastWasBlock) return draws;
        }
        return null;
    }

    /// <summary>
    /// Replays the draws to find each one's level. A block uses up a draw but no level, so the
    /// level is the index minus the blocks so far: in 1, 0, 1 with 0 as the block, the last draw is
    /// at level 1, not 2.
    /// </summary>
    private static void AssertShowable(int[] draws)
    {
        Assert.All(draws, d => Assert.InRange(d, 0, 4));
        int blocks = 0;
        bool lastBlock = false;
        for (int i = 0; i < draws.Length; i++)
        {
            bool multiplier = DailyJackpot.IsMultiplierLevel(i - blocks);
            // On a multiplier level the block's number is an ordinary multiplier, so the level
            // must be checked first.
            bool block = !multiplier && draws[i] == DailyJackpot.BLOCK;
            Assert.False(block && lastBlock, "a block followed a block");
            if (block) blocks++;
            // A block leaves the level unchanged, so the next draw is again no multiplier and
            // clears the flag. A multiplier is therefore reached with the flag already down.
            if (!multiplier) lastBlock = block;
        }
    }

    [Fact]
    public async Task A_game_busts_is_revived_for_its_tokens_and_banks_its_wallet_once()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await NewPlayerAsync(backend);
        JsonNode start = await p.CallAsync("dailyjackpot-startgame");
        Assert.True(start["GameState"]!["Active"]!.GetValue<bool>());
        Assert.Empty(Draws(start));

        int[] busted = (await DrawToBustAsync(p))!;
        Assert.NotNull(busted);
        // A busted game can be neither drawn from nor banked until it is revived.
        Assert.Equal(PermissionDenied, await p.RefusedActAsync(DRAW));
        Assert.Equal(PermissionDenied, await p.RefusedActAsync(BANK));
        // A revive costs 5 tokens. With 4 it is refused and nothing is taken; with 12 it goes
        // through and leaves 7.
        await p.SetTokensAsync(4);
        Assert.Equal(PermissionDenied, await p.RefusedActAsync(REVIVE));
        Assert.Equal(4, p.Tokens);

        await p.SetTokensAsync(12);
        JsonNode revived = await p.ActAsync(REVIVE);
        Assert.Equal(1, revived["GameState"]!["Revives"]!.GetValue<int>());
        Assert.Equal(7, revived["GameData"]!["Tokens"]!.GetValue<int>());
        Assert.Equal(7, p.Tokens);
        Assert.Equal(PermissionDenied, await p.RefusedActAsync(REVIVE));

        // The draw after a revive is never a block, so the game can be banked after it.
        int[] draws = Draws(await p.ActAsync(DRAW, 2));
        AssertShowable(draws);
        Assert.False(DailyJackpot.PositionOf(draws).LastWasBlock);

        // The expected wallet comes from the balance document in the store and the draws so far,
        // worked out before banking. The entries are speed, tokens and XP, in that order.
        var balance = System.Text.Json.JsonSerializer.Deserialize<DailyJackpotBalance>(backend.Read(TitleBalance.DocumentPath(DailyJackpotBalance.DOCUMENT))!, BackendJson.Options)!;
        int[] wallet = DailyJackpot.Wallet(draws, balance, xpLevel: 1);
        int tokensBefore = p.Tokens;
        JsonNode bank = await p.ActAsync(BANK);
        Assert.Equal(BANK, bank["Action"]!.GetValue<int>());
        Assert.False(bank["GameState"]!["Active"]!.GetValue<bool>());
        // XP may fill levels whose own rewards add tokens too, so the granted XP and tokens are checked as the totals.
        JsonNode granted = bank["ApplyRewardResponse"]!;
        // The draws are random and may hold no XP or speed card, so those parts are checked only
        // when the wallet has them.
        if (wallet[2] > 0) Assert.Equal(wallet[2], granted["XP"]!["XPGained"]!.GetValue<int>());
        Assert.InRange(p.Tokens, tokensBefore + wallet[1], int.MaxValue);
        int tokensAfter = p.Tokens;
        if (wallet[0] > 0) Assert.Equal(wallet[0], bank["ApplyRewardResponse"]!["Speed"]!.GetValue<int>());
        Assert.False(p.Stored!["Active"]!.GetValue<bool>());
        // Banking ended the game, so a second bank is refused and the tokens stay as the first one
        // left them.
        Assert.Equal(PermissionDenied, await p.RefusedActAsync(BANK));
        Assert.Equal(tokensAfter, p.Tokens);
    }

    private const string PermissionDenied = ErrorStatus.PERMISSION_DENIED;

    [Fact]
    public async Task A_running_game_resumes_a_left_one_waits_for_the_cooldown_and_an_entry_ends_the_wait()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await NewPlayerAsync(backend);
        await p.CallAsync("dailyjackpot-startgame");
        int[] first = Draws(await p.ActAsync(DRAW, 1));
        // Starting again while a game runs returns that game with its draws, not a fresh one.
        JsonNode resumed = await p.CallAsync("dailyjackpot-startgame");
        Assert.Equal(first, Draws(resumed));

        // Leaving also starts the wait, so the next start is refused.
        await p.ActAsync(QUIT);
        Assert.Equal(PermissionDenied, await p.RefusedAsync("dailyjackpot-startgame"));

        await p.SetTokensAsync(20);
        // The entry costs 5 tokens, 20 down to 15, and lifts the wait at once; the game it opens
        // has no draws.
        JsonNode entry = await p.CallAsync("store-purchasestoreitem", new { ItemID = "pellorin.jackpot.entry" });
        Assert.Equal(15, entry["GameData"]!["Tokens"]!.GetValue<int>());
        JsonNode paid = await p.CallAsync("dailyjackpot-startgame");
        Assert.True(paid["GameState"]!["Active"]!.GetValue<bool>());
        Assert.Empty(Draws(paid));

        // No entry is sold while a game runs or a free one waits.
        Assert.Equal(PermissionDenied, await p.RefusedAsync("store-purchasestoreitem", new { ItemID = "pellorin.jackpot.entry" }));
        Assert.Equal(15, p.Tokens);
        await p.ActAsync(QUIT);
        // A day ends the wait by itself. The entry is then refused because a free game is there,
        // and the start that follows proves it.
        await RacingWorld.AdvanceAsync(backend, TimeSpan.FromHours(24).TotalSeconds);
        Assert.Equal(PermissionDenied, await p.RefusedAsync("store-purchasestoreitem", new { ItemID = "pellorin.jackpot.entry" }));
        Assert.True((await p.CallAsync("dailyjackpot-startgame"))["GameState"]!["Active"]!.GetValue<bool>());
    }

    [Theory]
    [InlineData(9, 0)]    // an action the game does not know
    [InlineData(-1, 0)]
    [InlineData(0, 4)]    // a card outside the four
    [InlineData(0, -1)]
    public async Task Bad_actions_are_refused_and_write_nothing(int action, int option)
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await NewPlayerAsync(backend);
        // Without a running game the refusal is PERMISSION_DENIED; once one runs, a bad action or
        // card is INVALID_ARGUMENT.
        Assert.Equal(PermissionDenied, await p.RefusedActAsync(DRAW));
        await p.CallAsync("dailyjackpot-startgame");
        // The document's whole text is compared, so a change to any field of it would show.
        string before = backend.Read(Players.Document(p.Uid, Players.MINIGAMES_DATA))!;
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedActAsync(action, option));
        Assert.Equal(before, backend.Read(Players.Document(p.Uid, Players.MINIGAMES_DATA)));
    }

    [Fact]
    public void The_wallet_adds_card_values_and_multiplier_rounds_raise_every_entry()
    {
        // BaseRewards is indexed by the drawn number: 1 gives speed and 3 gives XP here, while 0
        // is the block.
        var balance = new DailyJackpotBalance { BaseRewards = [0, 10, 5, 10, 2], JackpotIncrement = [0, 1, 1, 1, 1], RewardBrackets = [new(), new(), new(), new()] };
        // Nine rewards, one block on the way (no level), then the tenth shown level's x1.3.
        int[] draws = [1, 0, 1, 1, 3, 1, 1, 1, 1, 1, 2];
        int[] wallet = DailyJackpot.Wallet(draws, balance, xpLevel: 9);
        var at = DailyJackpot.PositionOf(draws);
        // Eleven draws less one block make level 10.
        Assert.Equal((10, 1), (at.Level, at.Blocks));
        // Speed: levels 0,1,2,4..8 = 8 cards, value 10 + L/4 + 9/2; XP at level 3: (10 + 0) * 9 = 90.
        int speed = new[] { 0, 1, 2, 4, 5, 6, 7, 8 }.Sum(l => 10 + l / 4 + 4);
        // The eight speed cards come to 8 × 14 plus 6 from the L/4 steps, 118 in all; 30% of that
        // is 35.4, floored to 35, so the entry is 153.
        Assert.Equal(speed + (int)Math.Floor(0.3 * speed), wallet[0]);
        // The multiplier round raises XP by the same 30%: 27 on top of 90.
        Assert.Equal(90 + 27, wallet[2]);
        Assert.Equal(0, wallet[1]);
    }

    [Fact]
    public async Task The_cards_come_from_the_worlds_secret_so_the_seed_and_the_players_documents_foretell_none()
    {
        // Three copies of one world and its players, each started as the player left it: two keep the world's
        // secret, one has lost it and stands for a player who knows the seed and reads every document of his own.
        string directory = TestBackend.NewDirectory();
        var devices = new List<string>();
        await using (var original = await TestBackend.StartAsync(directory: Path.Combine(directory, "original")))
        {
            for (int i = 0; i < 3; i++)
            {
                devices.Add(TestBackend.NewDeviceId());
                var client = await original.NewClientAsync(devices[i]);
                var p = new Player(original, client, client.Auth.CurrentUser!.UserId);
                await p.CallAsync("profile-generateuserclouddata", new { DisplayName = "Gambler", Nationality = 75, ProfilePic = 3, FacebookID = "", UseFBProfilePic = false, FBProfilePicURL = "" });
                await p.CallAsync("dailyjackpot-startgame");
            }
            // The host is stopped before its files are copied, so the copies are taken from a
            // world at rest.
            await original.Host.DisposeAsync();
            foreach (string copy in new[] { "kept", "foreteller" })
            {
                string data = Path.Combine(directory, copy, "server");
                Directory.CreateDirectory(data);
                foreach (string file in Directory.GetFiles(Path.Combine(original.Directory, "server")))
                    if (copy == "kept" || Path.GetFileName(file) != DrawSecret.FILE_NAME)
                        File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
            }
        }

        // Signing in with the saved device ids brings back the players whose games were started in
        // the original world. Both copies get the same actions, so the missing secret is what can
        // make their cards differ.
        async Task<string> PlayAsync(string copy)
        {
            await using var backend = await TestBackend.StartAsync(directory: Path.Combine(directory, copy));
            var cards = new List<string>();
            foreach (string device in devices)
            {
                var client = await backend.NewClientAsync(device);
                var p = new Player(backend, client, client.Auth.CurrentUser!.UserId);
                // Up to 12 draws, ending at a bust. Without one, a further draw is made to get the
                // full list, 13 cards long.
                cards.Add(string.Join(",", await DrawToBustAsync(p, 12) ?? Draws(await p.ActAsync(DRAW))));
            }
            return string.Join(" | ", cards);
        }

        string secret = await PlayAsync("kept"), foretold = await PlayAsync("foreteller");
        Assert.NotEqual(foretold, secret);
    }
}
