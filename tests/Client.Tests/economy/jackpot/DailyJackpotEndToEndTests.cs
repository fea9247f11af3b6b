using System.Numerics;
using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;
using Pitwall.Engine;
using Pitwall.Engine.UI;
using Pitwall.LocalBackend.World;

namespace Pitwall.Client.Tests.Economy.Jackpot;

/// <summary>
/// The daily jackpot on the whole headless client against a world of its own: opened from the home screen,
/// played to a bank (through a bust and its revive when the draws bring one), resumed, and a busted game re-entered.
/// </summary>
public sealed class DailyJackpotEndToEndTests : WorldClientTestBase
{
    public DailyJackpotEndToEndTests(BackendHost backend) : base(backend)
    {
        RunToHub();
    }

    // The screens the test leaves behind may still be talking to the world: their calls end before it stops, so
    // none is cut off and reported in a later test.
    public override void Dispose()
    {
        Settle(600);
        base.Dispose();
    }

    private static Game G => Game.instance!;
    private static UIManager UI => UIManager.instance!;
    private static UIDialogBoxManager DialogBoxes => UI.dialogBoxManager!;

    private void RunToHub()
    {
        // The world's urgent notice is read already: the announcements are tested on their own.
        if (RootApp == null)
            GameUtility.TrySetStringPlayerPrefFromLong(FrontendState.LAST_NEWS_READ_KEY, long.MaxValue / 2);
        RootApp ??= ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub && G.UserData.minigamesData != null);
        // The login calendar may queue itself at the hub for a new player: it is tested on its own.
        Until(() => DialogBoxes.TalkingToServerDialogBox?.IsActive() != true);
        Settle(200);
        // Closing one start-up popup may show the next (the inbox, once the team's bots have sent gifts).
        Until(() =>
        {
            DialogBoxes.CloseAll();
            return !DialogBoxes.m_DialogBoxes.Any(d => d.IsActive());
        });
        Settle(100);
    }

    private JsonNode? BackendJackpot => Player("MiniGames")["DailyJackpotMinigame"];

    private int BackendTokens => Player("GameData")["Tokens"]!.GetValue<int>();

    private void SetTokens(int tokens)
    {
        SetPlayer("GameData", ("Tokens", tokens));
        // The client reads tokens from replies, not a listener: its copy is set alongside, as a reply would.
        G.UserData.gameData!.Tokens = tokens;
    }

    private void WriteJackpot(JsonObject game) => SetPlayer("MiniGames", ("DailyJackpotMinigame", game));

    private void Tap(GameObject target)
    {
        Driver.Frame();
        Rect r = target.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(r.Width > 0 && r.Height > 0, target.Name + " has no area");
        Driver.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Driver.Frames(2);
    }

    private DailyJackpotScreen OpenFromHome()
    {
        UI.ChangeScreen(HomeScreen.SCREEN, true);
        Until(() => UI.currentScreen is HomeScreen { isUIActive: true } && !UI.isScreenFadeActive);
        // Entering the home screen shows a start-up popup still queued (the inbox, for the bots' gifts).
        Until(() =>
        {
            DialogBoxes.CloseAll();
            return !DialogBoxes.m_DialogBoxes.Any(d => d.IsActive());
        });
        HomeScreen home = (HomeScreen)UI.currentScreen!;
        PlayDailyJackpotDialogBox entry = DialogBoxes.GetDialog<PlayDailyJackpotDialogBox>()!;
        // A start-up popup may come up over the home screen at any frame: the player closes it and taps again.
        for (int attempt = 0; attempt < 5 && !entry.IsActive(); attempt++)
        {
            CloseOpenDialogs();
            Tap(home.GameObject.Find("DailyJackpot")!);
            Driver.Frames(30);
        }
        Until(() => entry.IsActive());
        Assert.True(entry.freeShown);
        entry.m_PlayFreeButton!.Click();
        Until(() => UI.currentScreen is DailyJackpotScreen { isUIActive: true } && !UI.isScreenFadeActive);
        Assert.False(entry.IsActive());
        return (DailyJackpotScreen)UI.currentScreen!;
    }

    /// <summary>Taps a card and waits for the turn to end: the next level waits, or the bust panel is up.</summary>
    private void DrawCard(DailyJackpotScreen screen, int slot)
    {
        int draws = screen.gameState?.DrawedCards.Length ?? 0;
        Tap(screen.m_Cards[slot].GameObject);
        Until(() => (screen.gameState?.DrawedCards.Length ?? 0) == draws + 1);
        Until(() => !screen.animatingCard && (screen.inputAllowed || screen.busted));
        Settle(50);
    }

    [Fact]
    public void A_player_opens_the_jackpot_from_home_draws_to_a_bank_and_sees_the_wallet_granted_once()
    {
        DailyJackpotScreen screen = OpenFromHome();
        Assert.True(BackendJackpot!["Active"]!.GetValue<bool>());
        Assert.Equal(0, screen.currentLevel);
        int revives = 0;
        for (int i = 0; i < 40 && (screen.busted || screen.wallet.All(w => w.Amount == 0) || screen.currentLevel < 3); i++)
        {
            if (screen.busted)
            {
                // A bust: the revive for its tokens, then the next level shows three cards, none a block.
                SetTokens(100);
                screen.m_BustContinueButton!.Click();
                Until(() => !screen.busted && screen.inputAllowed);
                revives++;
                Assert.Equal(revives, screen.gameState!.Revives);
                Assert.False(screen.m_Cards[3].GameObject.ActiveSelf);
                Assert.Equal(BackendTokens, G.UserData.gameData!.Tokens);
                continue;
            }
            DrawCard(screen, i % 3);
        }
        Assert.False(screen.busted);
        int[] draws = screen.gameState!.DrawedCards;
        Assert.Equal(draws, BackendJackpot!["DrawedCards"]!.AsArray().Select(n => n!.GetValue<int>()));
        var position = DailyJackpot.PositionOf(draws);
        Assert.Equal(position.Level, screen.currentLevel);

        var balance = System.Text.Json.JsonSerializer.Deserialize<DailyJackpotBalance>(World.Services.Store.ReadDocument(TitleBalance.DocumentPath(DailyJackpotBalance.DOCUMENT))!, Pitwall.BackendSdk.BackendJson.Options)!;
        int[] expected = DailyJackpot.Wallet(draws, balance, G.UserData.gameData!.XPLevel);
        Assert.Equal(expected, screen.wallet.Select(w => w.Amount));

        int tokens = G.UserData.gameData!.Tokens;
        screen.m_BankButton!.Click();
        DailyJackpotCollectDialogBox prompt = DialogBoxes.GetDialog<DailyJackpotCollectDialogBox>()!;
        Until(() => prompt.IsActive());
        // The prompt lists only the wallet's non-empty entries.
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i] > 0, prompt.m_RewardEntries[i]!.GameObject.ActiveSelf);
        prompt.m_OnQuitButton!.Click();
        Until(() => UI.currentScreen is HomeScreen && !UI.isScreenFadeActive);
        Assert.False(prompt.IsActive());
        Assert.False(BackendJackpot!["Active"]!.GetValue<bool>());
        Assert.False(G.UserData.minigamesData!.DailyJackpotMinigame!.Active);
        Assert.InRange(G.UserData.gameData!.Tokens, tokens + expected[1], int.MaxValue);
        Assert.Equal(BackendTokens, G.UserData.gameData!.Tokens);

        // Played today: the entry offers the paid game now (a start-up popup still queued is closed first).
        PlayDailyJackpotDialogBox entry = DialogBoxes.GetDialog<PlayDailyJackpotDialogBox>()!;
        for (int attempt = 0; attempt < 5 && !entry.IsActive(); attempt++)
        {
            CloseOpenDialogs();
            Tap(((HomeScreen)UI.currentScreen!).GameObject.Find("DailyJackpot")!);
            Driver.Frames(30);
        }
        Until(() => entry.IsActive());
        Assert.False(entry.freeShown);
        Assert.Equal("pellorin.jackpot.entry", entry.m_Item!.ItemID);
    }

    [Fact]
    public void A_game_left_midway_resumes_after_a_restart_and_a_busted_one_comes_back_busted()
    {
        DailyJackpotScreen screen = OpenFromHome();
        DrawCard(screen, 1);
        int level = screen.currentLevel;
        int[] draws = screen.gameState!.DrawedCards;
        UI.OnBackButton();
        Until(() => UI.currentScreen is HomeScreen && !UI.isScreenFadeActive);
        // A start-up popup closed on the way may still wait on its reply: the restart comes after it.
        Until(() => DialogBoxes.TalkingToServerDialogBox?.IsActive() != true);
        // A restart reads the running game back from the backend and resumes it.
        App.instance!.TryReloadGame(false);
        RunToHub();
        screen = OpenFromHome();
        Assert.Equal(level, screen.currentLevel);
        Assert.Equal(draws, screen.gameState!.DrawedCards);
        UI.OnBackButton();
        Until(() => UI.currentScreen is HomeScreen && !UI.isScreenFadeActive);

        // A block not yet revived: the four faces laid open (block, speed, hard currency, XP) and the bust panel after the turn.
        var busted = new UserData.DailyJackpotGameData { Active = true, DrawedCards = [1, 0], Timestamp = screen.gameState.Timestamp };
        WriteJackpot(new JsonObject { ["Active"] = true, ["DrawedCards"] = new JsonArray(1, 0), ["Timestamp"] = busted.Timestamp, ["Revives"] = 0 });
        G.UserData.minigamesData!.DailyJackpotMinigame = busted;
        screen = OpenFromHome();
        Assert.Equal(1, screen.currentLevel);
        Assert.Equal([0, 1, 2, 3], screen.m_Cards.Select(c => c.shownFace));
        Assert.False(screen.inputAllowed);
        Until(() => screen.busted);

        // Leaving from the bust goes through the prompt and ends the game with nothing.
        int tokens = BackendTokens;
        screen.m_BustLeaveButton!.Click();
        DailyJackpotCollectDialogBox prompt = DialogBoxes.GetDialog<DailyJackpotCollectDialogBox>()!;
        Until(() => prompt.IsActive());
        prompt.m_OnQuitButton!.Click();
        Until(() => UI.currentScreen is HomeScreen && !UI.isScreenFadeActive);
        Assert.False(BackendJackpot!["Active"]!.GetValue<bool>());
        Assert.Equal(tokens, BackendTokens);
    }
}
