using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.Client.Tests.Backend;
using Pitwall.LocalBackend.World;

namespace Pitwall.Client.Tests.Seasons;

/// <summary>
/// A player follows the season's cups on a moved clock: the world cup's start popups, the club cup's bracket from
/// its draw to its winner stage by stage, the cup's claim once, the cup end popup, and both leaderboards.
/// </summary>
public sealed class CompetitionsEndToEndTests : WorldClientTestBase
{
    public CompetitionsEndToEndTests(BackendHost backend) : base(backend)
    {
    }


    private static UIDialogBoxManager DialogBoxes => UIManager.instance!.dialogBoxManager!;

    private void Boot()
    {
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);
        SetPlayer("GameData", ("TutorialData", new JsonObject { ["Version"] = 1, ["CheckpointID"] = -1, ["CompletedBranchIDs"] = new JsonArray(0) }));
        Context.DeviceClock = new FakeDeviceClock(() => DateTime.Now + TimeSpan.FromMilliseconds(World.Clock.NowMs - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
    }

    /// <summary>Moves the backend's clock to a server time (never back) and reloads, as the developer menu does.</summary>
    private void MoveClockTo(long serverMs, Func<bool> ready)
    {
        long seconds = (serverMs - World.Clock.NowMs) / 1000 + 1;
        if (seconds > 0)
        {
            using HttpResponseMessage reply = Admin.PostAsJsonAsync("/admin/clock", new { advanceSeconds = seconds }).GetAwaiter().GetResult();
            reply.EnsureSuccessStatusCode();
        }
        App.instance!.TryReloadGame(false);
        Until(() => AtHub && ready());
        Until(() => Game.energyManager.RefillState != EnergyManager.RefillEnergyState.Claiming);
        Settle();
    }

    // Waits for a popup; the daily reward a moved clock brings first is collected on the way.
    private void UntilPopup(Func<bool> shown)
    {
        var daily = DialogBoxes.GetDialog<DailyRewardsDialogBox>()!;
        var inbox = DialogBoxes.GetDialog<InboxDialogBox>()!;
        var announcements = DialogBoxes.GetDialog<AnnouncementsDialogBox>()!;
        Until(() =>
        {
            if (daily.IsActive() && daily.m_CollectButton!.Interactable)
                daily.m_CollectButton.Click();
            // The inbox comes before the cup popups once the team's bots have sent gifts; closed, the queue goes on.
            if (inbox.IsActive())
                inbox.m_CloseButtons[0].Click();
            // So are the announcements the world's urgent notice opens at start.
            if (announcements.IsActive() && !shown())
                announcements.Hide();
            return shown();
        });
    }

    private T Open<T>(string screen) where T : UIScreen
    {
        UIManager.instance!.ChangeScreen(screen, true);
        Until(() => UIManager.instance?.currentScreen is T { isUIActive: true });
        return (T)UIManager.instance!.currentScreen!;
    }

    private void BackToHub()
    {
        UIManager.instance!.ChangeScreen(nameof(SeasonScreen), false);
        Until(() => AtHub);
    }

    private RaceDoc CupRace(string cupId, int round) =>
        JsonSerializer.Deserialize<RaceDoc>(World.Services.Store.ReadDocument(Races.RacePath(cupId, round))!, BackendJson.Options)!;

    private string Refused(string function, object request)
    {
        string? error = null;
        bool granted = false;
        CloudFunctions.ExecuteCloudFunctionURL(function, request, _ => granted = true, e => error = e.ErrorMessage);
        Until(() => granted || error != null);
        Assert.False(granted, function + " granted");
        return error!;
    }

    // A stage's pairings less those of two empty slots: the world's brackets are short of teams, and a slot with
    // nobody on either side is no race, so it is not shown.
    private static int ShownPairings(int stage)
    {
        List<SeasonsData.RivalPair> pairs = Game.SeasonsData.PlayerCup!.Rounds[stage].RoundPairs;
        int shown = 0;
        for (int i = 0; i < CupKnockoutScreen.PairingCount(stage); i++)
        {
            if (!UIKnockoutEntry.IsEmpty(pairs.ElementAtOrDefault(2 * i)) || !UIKnockoutEntry.IsEmpty(pairs.ElementAtOrDefault(2 * i + 1)))
                shown++;
        }
        return shown;
    }

    // Every shown race of a stage: an empty slot hidden, a team against a bye marked through (never out, no race
    // to play), and a pairing upcoming only when it holds a race two teams ride.
    private static void AssertByes(CupKnockoutScreen bracket, int stage)
    {
        List<SeasonsData.RivalPair> pairs = Game.SeasonsData.PlayerCup!.Rounds[stage].RoundPairs;
        int walkovers = 0;
        for (int i = 0; i < CupKnockoutScreen.PairingCount(stage); i++)
        {
            UIKnockoutPairing pairing = bracket.m_KnockoutPairingEntries[i];
            if (!pairing.GameObject.ActiveSelf)
                continue;
            bool raced = false;
            foreach ((UIKnockoutEntry entry, SeasonsData.RivalPair? pair) in new[] { (pairing.m_KnockoutEntryA!, pairs.ElementAtOrDefault(2 * i)), (pairing.m_KnockoutEntryB!, pairs.ElementAtOrDefault(2 * i + 1)) })
            {
                Assert.Equal(!UIKnockoutEntry.IsEmpty(pair), entry.GameObject.ActiveSelf);
                raced |= UIKnockoutEntry.IsRaced(pair);
                if (!entry.isWalkover)
                    continue;
                walkovers++;
                UIKnockoutEntryTeam team = pair!.TeamA.Length > 0 ? entry.m_TeamEntryA! : entry.m_TeamEntryB!;
                UIKnockoutEntryTeam bye = pair.TeamA.Length > 0 ? entry.m_TeamEntryB! : entry.m_TeamEntryA!;
                Assert.True(team.isThrough);
                Assert.False(team.isKnockedOut);
                Assert.Equal(UIText.Get(UIKnockoutEntryTeam.BYE_TEXT), bye.m_TeamName!.Text);
                Assert.False(entry.canPlay);
            }
            Assert.Equal(raced, pairing.m_RoundNotFinishedObjects[0]!.ActiveSelf);
        }
        Assert.Equal(pairs.Count(p => !UIKnockoutEntry.IsEmpty(p) && !UIKnockoutEntry.IsRaced(p)), walkovers);
    }

    [Fact]
    public void The_world_cup_popups_the_bracket_stage_by_stage_the_cup_claim_once_its_end_popup_and_the_leaderboards()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        using var refusedLog = LogAssert.Expect("claimed already");
        Boot();
        MoveClockTo(World.Clock.NowMs + 60_000, () => Game.SeasonsData.PlayerCup != null && Game.SeasonsData.WorldCup != null);

        // The world cup's start: its popup once the main tutorial is done, then the selection for a player with a country.
        var started = DialogBoxes.GetDialog<WorldCupStartedDialogBox>()!;
        var selected = DialogBoxes.GetDialog<WorldCupSelectedDialogBox>()!;
        UntilPopup(() => started.IsActive());
        Assert.Equal(Game.SharedData.WorldCup!.ClassifiedCountries.Length, started.shownCountries);
        started.Hide();
        Until(() => !started.IsActive());
        Assert.Equal(Game.SeasonsData.WorldCup!.SeasonIteration, Player("GameData")["LastObservedStartWorldCupSeasonIt"]!.GetValue<int>());
        Assert.Equal(Game.UserData.gameData!.HasNationalTeamAccess(), selected.IsActive());
        if (selected.IsActive())
            selected.Hide();

        // The club cup on the competitions screen, and its bracket at the draw. The cup's rewards are due to the
        // members at its draw: the player counts as one, as if they had joined before it.
        SeasonsData.CupData cup = Game.SeasonsData.PlayerCup!;
        int cupType = (int)cup.CupType;
        string cupId = cup.DocID!;
        Write(RaceTeams.TeamPath(Game.TeamsData.PlayerTeamData!.ID), doc =>
        {
            JsonObject history = doc["CupHistory"]![cupType.ToString()]!.AsObject();
            history["PlayerClaimedRewards"]![Uid] = false;
            history["PlayerObservedCupEnd"]![Uid] = false;
        });
        var competitions = Open<CompetitionsScreen>(nameof(CompetitionsScreen));
        UICupCompetitionEntry entry = competitions.m_CupEntries[cupType];
        Assert.True(entry.isCurrent);
        Assert.Equal(SeasonsData.CupState.InProgress, entry.state);
        entry.m_DetailsButton!.Click();
        Until(() => UIManager.instance?.currentScreen is CupKnockoutScreen { isUIActive: true });
        var bracket = (CupKnockoutScreen)UIManager.instance!.currentScreen!;
        Assert.Equal(0, bracket.currentStage);
        Assert.Equal(ShownPairings(0), bracket.m_KnockoutPairingEntries.Count(p => p.GameObject.ActiveSelf));
        AssertByes(bracket, 0);
        Assert.NotNull(bracket.playerTeamPairing);
        Assert.False(bracket.m_FinalEntry!.GameObject.ActiveSelf);

        // Round by round: each raced round draws the next, and the bracket opens on the newest drawn stage.
        string team = Game.TeamsData.PlayerTeamData!.ID;
        bool stillIn = true;
        for (int round = 0; round < CupKnockoutScreen.STAGES; round++)
        {
            BackToHub();
            MoveClockTo(CupRace(cupId, round).RaceFinishedTimestamp + 60_000, () => Game.SeasonsData.PlayerCup?.Rounds.Count > round + 1);
            DialogBoxes.CloseAll();
            CupKnockoutScreen.Show(cupType);
            Until(() => UIManager.instance?.currentScreen is CupKnockoutScreen { isUIActive: true });
            bracket = (CupKnockoutScreen)UIManager.instance!.currentScreen!;
            Assert.Equal(Math.Min(round + 1, CupKnockoutScreen.FINAL_STAGE), bracket.currentStage);
            Assert.Equal(ShownPairings(bracket.currentStage), bracket.m_KnockoutPairingEntries.Count(p => p.GameObject.ActiveSelf));
            Assert.Equal(bracket.currentStage == CupKnockoutScreen.FINAL_STAGE, bracket.m_FinalEntry!.GameObject.ActiveSelf);
            bool inNext = UIKnockoutEntryTeam.IsTeamInRound(Game.SeasonsData.PlayerCup!.Rounds[round + 1], team);
            if (stillIn && !inNext)
            {
                // The stage the team went out in marks it out.
                bracket.SetStage(round, true);
                UIKnockoutEntryTeam own = bracket.m_KnockoutPairingEntries.Where(p => p.GameObject.ActiveSelf)
                    .SelectMany(p => new[] { p.m_KnockoutEntryA!, p.m_KnockoutEntryB! }).Append(bracket.m_FinalEntry!)
                    .SelectMany(e => new[] { e.m_TeamEntryA!, e.m_TeamEntryB! }).First(t => t.teamId == team);
                Assert.True(own.isKnockedOut);
                Assert.True(own.isPlayerTeam);
            }
            stillIn &= inNext;
        }
        Assert.True(Game.SeasonsData.PlayerCup!.IsFinished);

        // Stepping down a stage slides the bracket and ends with the buttons of the new stage.
        bracket.m_PreviousStageButton!.Click();
        Assert.True(bracket.isTransitioning);
        Assert.False(bracket.m_NextStageButton!.Interactable);
        Until(() => !bracket.isTransitioning);
        Assert.Equal(CupKnockoutScreen.FINAL_STAGE - 1, bracket.currentStage);
        Assert.True(bracket.m_NextStageButton.Interactable && bracket.m_PreviousStageButton.Interactable);

        // The cup end popup claims its seen end; the competitions entry claims the cup's rewards, once.
        BackToHub();
        MoveClockTo(World.Clock.NowMs + 60_000, () => Game.SeasonsData.PlayerCup?.IsFinished == true);
        var result = DialogBoxes.GetDialog<CupResultInfoDialogBox>()!;
        UntilPopup(() => result.IsActive() && result.cupType == cupType);
        result.m_ClaimButton!.Click();
        Until(() => !result.IsActive());
        Assert.True(Game.TeamsData.PlayerTeamData!.CupHistory[cupType.ToString()].PlayerObservedCupEnd[Uid]);
        DialogBoxes.CloseAll();

        competitions = Open<CompetitionsScreen>(nameof(CompetitionsScreen));
        entry = competitions.m_CupEntries[cupType];
        Assert.Equal(SeasonsData.CupState.Can_Collect, entry.state);
        Assert.True(entry.m_CollectOnObject!.ActiveSelf);
        int tokens = Game.UserData.gameData!.Tokens;
        entry.m_ClaimRewardsButton!.Click();
        Until(() => entry.state != SeasonsData.CupState.Can_Collect);
        Assert.True(Player("GameData")["Tokens"]!.GetValue<int>() >= tokens);
        Assert.False(entry.m_CollectOnObject.ActiveSelf);
        Assert.Contains("claimed already", Refused(UICupCompetitionEntry.CLAIM_CUP_REWARDS, new UICupCompetitionEntry.ClaimCupRewardsRequest { TeamID = team, CupType = cupType }));

        // The global board lists the top teams with the player's team marked or placed below; the national one the country's top 20.
        var board = Open<GlobalLeaderboardScreen>(nameof(GlobalLeaderboardScreen));
        if (board.currentMode != GlobalLeaderboardScreen.Mode.Global)
            board.m_GlobalToggle!.IsOn = true;
        SharedData.GlobalLeaderboardData global = Game.SharedData.GlobalLeaderboard!;
        Assert.Equal(Math.Min(global.TopEntries.Length, GlobalLeaderboardScreen.ROWS), board.m_TopEntries.Count(r => r.GameObject.ActiveSelf));
        int marked = board.m_TopEntries.Count(r => r.GameObject.ActiveSelf && r.isPlayer) + (board.m_PlayerEntry!.GameObject.ActiveSelf ? 1 : 0);
        Assert.Equal(1, marked);
        board.m_NationalToggle!.IsOn = true;
        Until(() => !board.isFetchingNational && board.nationalRows.Count > 0);
        Until(() => board.m_TopEntries[0].GameObject.ActiveSelf && board.m_TopEntries[0].teamId == board.nationalRows[0].TeamID);
        Assert.True(board.nationalTopCount >= board.nationalRows.Count);
        Assert.True(board.nationalRows.Count <= GlobalLeaderboardScreen.NATIONAL_ROWS);
        Assert.Equal(board.nationalRows.Count, board.m_TopEntries.Count(r => r.GameObject.ActiveSelf));
        Assert.True(board.nationalNextRefresh > ServerTime.LocalNow());
        Assert.Equal(1, board.m_TopEntries.Count(r => r.GameObject.ActiveSelf && r.isPlayer) + (board.m_PlayerEntry.GameObject.ActiveSelf ? 1 : 0));
    }
}
