using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;
using Pitwall.LocalBackend.World;

namespace Pitwall.Client.Tests.Race.CardGame;

/// <summary>
/// The pit-stop card game on the whole client against the backend's racing world: three attempts with a discard,
/// a bank and a bust, left midway and resumed after a restart, then verified, the points reaching the team's pit-stop total.
/// </summary>
public sealed class CardGameEndToEndTests : WorldClientTestBase
{
    public CardGameEndToEndTests(BackendHost backend) : base(backend)
    {
    }

    // The screens the test leaves behind may still be talking to the world: their calls end before it stops, so
    // none is cut off and reported in a later test.
    public override void Dispose()
    {
        Settle(600);
        base.Dispose();
    }

    private static UIManager UI => UIManager.instance!;

    private CardGameScreen Open(SeasonsData.RaceData race)
    {
        UI.GetScreen<CardGameScreen>(s => s.StartGame(race));
        Until(() => UI.currentScreen is CardGameScreen { isUIActive: true } && !UI.isScreenFadeActive);
        CardGameScreen screen = (CardGameScreen)UI.currentScreen!;
        Idle(screen);
        return screen;
    }

    private void Idle(CardGameScreen screen)
    {
        Until(() => !screen.busy && !screen.flying);
        Settle(50);
    }

    private void Draw(CardGameScreen screen)
    {
        int drawn = screen.totalCardsDrawnCount;
        screen.m_DrawCardButton!.Click();
        Assert.Equal(drawn + 1, screen.totalCardsDrawnCount);
        Idle(screen);
    }

    private JsonNode Saved(SeasonsData.RaceData race) =>
        Player("MiniGames")["CardMiniGame"]![CardGameScreen.GameKey(Game.SeasonsData.CurrentSeasonIteration, race.GlobalID)]!;

    private void Bank(CardGameScreen screen)
    {
        screen.m_BankButton!.Click();
        var confirm = UI.dialogBoxManager!.GetDialog<GenericConfirmationDialogBox>()!;
        if (confirm.IsActive())
            confirm.m_ContinueButton!.Click();
        Idle(screen);
    }

    [Fact]
    public void A_player_plays_three_attempts_restarts_and_resumes_and_the_verified_points_reach_the_team()
    {
        (SeasonsData.RaceData race, _) = ReachLiveRace();
        CardGameScreen screen = Open(race);
        Assert.True(Game.UserData.minigamesData!.CardMiniGame[screen.minigameID].Active);
        // The first card of an attempt is drawn at once.
        Assert.Equal(0, screen.currentAttempt.LastDrawnCardIndex);
        Assert.Equal(UICardGameAttemptEntry.AttemptState.Active, screen.m_AttemptEntries[0].state);

        // Attempt 1: a second card, the first discarded, then to 15 or more and banked.
        while (screen.currentAttempt.LastDrawnCardIndex < 1)
            Draw(screen);
        Assert.True(screen.m_Cards[0].discardShown);
        int before = screen.drawnCardsTotal;
        screen.m_Cards[0].m_DiscardButton!.Click();
        Idle(screen);
        Assert.Equal([0], screen.currentAttempt.DiscardIndexes);
        Assert.True(screen.drawnCardsTotal < before);
        Assert.False(screen.m_Cards[1].discardShown);
        while (screen.drawnCardsTotal < 15)
            Draw(screen);
        int kept = screen.drawnCardsTotal;
        var balance = Game.TitleData.CardGameData!;
        if (kept < balance.BustValue)
            Bank(screen);
        else
            screen.m_BustButton!.Click();
        Idle(screen);
        Assert.Equal(1, screen.attemptIndex);
        int bankedSoFar = kept < balance.BustValue ? balance.CalculateReward(kept) : 0;
        Assert.Equal(bankedSoFar, screen.totalBankedPoints);

        // Attempt 2: drawn to the bust; the dial shows the full total, the draw stops. A total of exactly the
        // highest bank cannot draw on: it banks at once, without asking.
        while (!screen.busted && screen.drawnCardsTotal < balance.MaxBankValue)
            Draw(screen);
        Assert.False(screen.m_DrawCardButton!.Interactable);
        bool secondBust = screen.busted;
        if (secondBust)
        {
            Assert.True(screen.drawnCardsTotal >= balance.BustValue);
            Assert.Equal(UICardGameAttemptEntry.AttemptState.Cross, screen.m_AttemptEntries[1].state);
            screen.m_BustButton!.Click();
        }
        else
        {
            screen.m_BankButton!.Click();
            Assert.False(UI.dialogBoxManager!.GetDialog<GenericConfirmationDialogBox>()!.IsActive());
            bankedSoFar += balance.CalculateReward(balance.MaxBankValue);
        }
        Idle(screen);
        Assert.Equal(2, screen.attemptIndex);

        // Left midway and resumed: the same cards, rows, bonus position; no new deal.
        Settle(300);
        int drawnCount = screen.totalCardsDrawnCount;
        int countdown = screen.bonusCardCountdown;
        int bonusIndex = screen.currentBonusIndex;
        Assert.Equal(drawnCount, Saved(race)["TotalCardsDrawnCount"]!.GetValue<int>());
        UI.OnBackButton();
        Until(() => UI.currentScreen is not CardGameScreen && !UI.isScreenFadeActive);
        // A restart reads the saved game back from the backend, which kept every reported draw.
        App.instance!.TryReloadGame(false);
        Until(() => AtHub && Game.SeasonsData.CurrentPlayerRace is { } r && r.GlobalID == race.GlobalID);
        Settle();
        race = Game.SeasonsData.CurrentPlayerRace!;
        Assert.True(Game.UserData.minigamesData!.CardMiniGame[CardGameScreen.GameKey(Game.SeasonsData.CurrentSeasonIteration, race.GlobalID)].Active);
        screen = Open(race);
        Assert.Equal(2, screen.attemptIndex);
        Assert.Equal(drawnCount, screen.totalCardsDrawnCount);
        Assert.Equal((countdown, bonusIndex), (screen.bonusCardCountdown, screen.currentBonusIndex));
        Assert.Equal(kept < balance.BustValue ? UICardGameAttemptEntry.AttemptState.Tick : UICardGameAttemptEntry.AttemptState.Cross, screen.m_AttemptEntries[0].state);
        Assert.Equal(secondBust ? UICardGameAttemptEntry.AttemptState.Cross : UICardGameAttemptEntry.AttemptState.Tick, screen.m_AttemptEntries[1].state);
        Assert.Equal(bankedSoFar, screen.totalBankedPoints);

        // Attempt 3: banked where it stands when it can be, else busted; the result shows the points.
        while (screen.drawnCardsTotal < balance.MinBankValue)
            Draw(screen);
        if (screen.busted)
            screen.m_BustButton!.Click();
        else
            Bank(screen);
        Until(() => screen.resultShown);
        int total = screen.totalBankedPoints;
        Assert.Equal(UIConstants.PITSTOP_POINTS_ICON + "+" + total, screen.m_ResultPitstopPointsText!.Text.Replace("\u2066", "").Replace("\u2069", ""));

        screen.m_ClaimRewardsButton!.Click();
        Until(() => UI.currentScreen is not CardGameScreen && !UI.isScreenFadeActive);
        Assert.False(Game.UserData.minigamesData!.CardMiniGame[CardGameScreen.GameKey(Game.SeasonsData.CurrentSeasonIteration, race.GlobalID)].Active);
        Assert.False(Saved(race)["Active"]!.GetValue<bool>());
        string teamId = Game.TeamsData.GetPlayerTeamData((int)race.RaceEvent)!.ID;
        JsonNode team = JsonNode.Parse(World.Services.Store.ReadDocument(CardMiniGame.TeamPitstopPath(race.SeasonID, race.ID, teamId))!)!;
        Assert.Equal(total, team["PitstopPoints"]!.GetValue<int>());
    }
}
