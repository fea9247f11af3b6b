using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;
using Pitwall.LocalBackend.World;

namespace Pitwall.Client.Tests.Seasons;

using RewardState = SeasonPassReward.SeasonPassRewardState;

/// <summary>
/// The season pass against the backend: medals filling the player's track live, free and premium claims, the
/// endless level, the team's track and medal board, and the standings dialog after a level-up.
/// </summary>
public sealed class SeasonPassEndToEndTests : WorldClientTestBase
{
    public SeasonPassEndToEndTests(BackendHost backend) : base(backend)
    {
    }

    private SeasonPassScreen Boot()
    {
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);
        // The main tutorial is done, as the pending counts need.
        Game.tutorialManager.m_Initialised = true;
        UIDialogBoxManager dialogs = UIManager.instance!.dialogBoxManager!;
        dialogs.CloseAll();
        UIManager.instance.ChangeScreen(nameof(SeasonPassScreen), true);
        Until(() => UIManager.instance?.currentScreen is SeasonPassScreen { isUIActive: true });
        return (SeasonPassScreen)UIManager.instance!.currentScreen!;
    }

    private SharedData.GeneratedSeasonPassPlayerData[] Levels => Game.SharedData.SeasonPass!.Player!;

    [Fact]
    public void At_the_roll_over_the_new_season_has_a_new_pass_and_last_seasons_unclaimed_levels_wait_to_be_claimed()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        Boot();
        int season = Game.SeasonsData.CurrentSeasonIteration;
        SharedData.GeneratedSeasonPassPlayerData[] levels = Levels;
        // Two levels reached, the first claimed: the second is left for after the season.
        Medals(levels[2].MedalsRequired);
        SetPlayer("GameData", ("SeasonPass", new JsonObject
        {
            ["SeasonIteration"] = season, ["ClaimedFreeRewards"] = new JsonArray(levels[0].Level, levels[1].Level), ["ClaimedPremiumRewards"] = new JsonArray(),
            ["Premium"] = false, ["ClaimedInfinitePack"] = 0,
        }));
        AdvanceClock((Game.SharedData.Season!.NextSeasonSetupTimestamp - World.Clock.NowMs) / 1000 + 60);
        App.instance!.TryReloadGame(false);
        Until(() => AtHub && Game.SeasonsData.CurrentSeasonIteration == season + 1 && Game.SeasonsData.PlayerLastSeason?.SeasonIteration == season);
        Game.tutorialManager.m_Initialised = true;
        Assert.Equal(season + 1, Game.SharedData.SeasonPass!.SeasonIteration);
        Assert.Equal(season, Game.SharedData.LastSeasonPass!.SeasonIteration);
        Assert.Equal(levels.Length, Game.SharedData.LastSeasonPass.Player!.Length);
        Assert.Equal(levels[2].FreeRewards.Length > 0 ? 1 : 0, SeasonPassScreen.GetRewardsPendingToClaimLastSeason());
        // The new season's pass starts empty: last season's medals do not count in it.
        Assert.Equal(0, SeasonPassScreen.GetRewardsPendingToClaim());
    }

    [Fact]
    public void Rewards_waiting_on_the_pass_show_on_the_hubs_pass_button_and_in_the_bottom_bars_season_badge()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        Boot();
        int season = Game.SeasonsData.CurrentSeasonIteration;
        SetPlayer("GameData", ("SeasonPass", new JsonObject
        {
            ["SeasonIteration"] = season, ["ClaimedFreeRewards"] = new JsonArray(), ["ClaimedPremiumRewards"] = new JsonArray(),
            ["Premium"] = false, ["ClaimedInfinitePack"] = 0,
        }));
        // Game data is read at start-up and from replies, not live: the client's copy is set as a reply would.
        Game.UserData.gameData!.SeasonPass = new PlayerSeasonPassData { SeasonIteration = season };
        Medals(Levels[2].MedalsRequired);
        Until(() => SeasonPassScreen.GetRewardsPendingToClaim() > 0);
        int pending = SeasonPassScreen.GetRewardsPendingToClaim();

        UIManager.instance!.ChangeScreen(nameof(SeasonScreen), true);
        Until(() => UIManager.instance?.currentScreen is SeasonScreen { isUIActive: true });
        var hub = (SeasonScreen)UIManager.instance!.currentScreen!;
        Assert.True(hub.m_SeasonPassRewardsNotification!.isShown);
        Assert.Equal(pending, hub.m_SeasonPassRewardsNotification.count);

        UIBottomBar bottom = UIManager.instance.navigation!.bottomBar!;
        bottom.RefreshNotificationBadges();
        int others = Game.SeasonsData.PlayerRaceUnclaimedRewards + Game.SeasonsData.PlayerCupsUnclaimedRewards + Game.SimulatorData.GetSimulatorRewardInt;
        Assert.Equal(others + pending, bottom.m_SeasonBadge!.count);
    }

    private void Medals(int medals) => SetPlayer("SubscribedData", ("Trophies", medals), ("TrophiesSeason", Game.SeasonsData.CurrentSeasonIteration));

    [Fact]
    public void Medals_fill_the_track_and_each_level_is_claimed_free_then_premium_and_the_endless_level_again_and_again()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        SeasonPassScreen screen = Boot();
        Assert.Equal(Levels.Length - 1, screen.m_PlayerLevels.Count(l => l.GameObject.ActiveSelf));
        Assert.Equal(0, screen.playerLevelIndex);
        Assert.All(screen.m_PlayerLevels.Take(Levels.Length - 1), l => Assert.Equal(0, l.shownState));

        // Medals of the season reach the first two levels; the screen follows the live document.
        Medals(Levels[2].MedalsRequired);
        Until(() => screen.playerLevelIndex == 2);
        SeasonPassPlayerLevel first = screen.m_PlayerLevels[0];
        Assert.Equal(1, first.shownState);
        Assert.True(screen.m_PlayerLevels[1].isLastUnlocked);
        Assert.Equal(RewardState.Locked, first.m_PremiumReward!.currentState);

        // A free claim: the backend records it and the level shows collected.
        first.m_FreeReward!.m_CollectButton!.Click();
        Until(() => Game.UserData.gameData!.SeasonPass?.ClaimedFreeRewards.Contains(first.currentLevel) == true);
        Assert.Equal(RewardState.Collected, first.m_FreeReward.currentState);
        Assert.Equal(2, first.shownState);
        // What is left to claim of the levels reached (the starting entry counts too), now that the pass is this season's.
        int reachedFree = Levels.Take(3).Count(l => l.FreeRewards.Length > 0);
        Assert.Equal(reachedFree - 1, SeasonPassScreen.GetRewardsPendingToClaim());
        Assert.Contains(first.currentLevel, Player("GameData")["SeasonPass"]!["ClaimedFreeRewards"]!.AsArray().Select(n => n!.GetValue<int>()));

        // The premium pass opens the premium slots.
        var pass = Player("GameData")["SeasonPass"]!.DeepClone().AsObject();
        pass["Premium"] = true;
        SetPlayer("GameData", ("SeasonPass", pass));
        Game.UserData.gameData!.SeasonPass!.Premium = true;
        screen.RefreshScreen();
        Assert.Equal(RewardState.AvailableToCollect, first.m_PremiumReward.currentState);
        first.m_PremiumReward.m_CollectButton!.Click();
        Until(() => Game.UserData.gameData!.SeasonPass?.ClaimedPremiumRewards.Contains(first.currentLevel) == true);
        Assert.Equal(RewardState.Collected, first.m_PremiumReward.currentState);

        // Past the last level: the endless level, claimable again for each further block of its medals.
        SharedData.GeneratedSeasonPassPlayerData last = Levels[^1];
        Medals(last.MedalsRequired + 1);
        Until(() => screen.playerLevelIndex == Levels.Length - 1);
        SeasonPassPlayerLevel endless = screen.m_PlayerLevels[Levels.Length - 2];
        Assert.True(endless.isInfiniteLevel);
        Assert.Equal(SeasonPassPlayerLevel.ENDLESS_LABEL, endless.m_LevelLabel!.Text);
        // The last level is claimed as a level first, then once as the endless level.
        SetPlayer("GameData", ("SeasonPass", Player("GameData")["SeasonPass"]!.DeepClone()));
        endless.m_FreeReward!.m_CollectButton!.Click();
        Until(() => Game.UserData.gameData!.SeasonPass?.ClaimedFreeRewards.Contains(last.Level) == true);
        Until(() => endless.m_FreeReward.currentState == RewardState.AvailableToCollect);
        endless.m_FreeReward.m_CollectButton!.Click();
        Until(() => Game.UserData.gameData!.SeasonPass?.ClaimedInfinitePack == 1);
        Until(() => endless.m_FreeReward.currentState == RewardState.Upcoming);
        Assert.Equal(1, Player("GameData")["SeasonPass"]!["ClaimedInfinitePack"]!.GetValue<int>());
    }

    [Fact]
    public void The_team_track_and_its_board_follow_the_teams_medals()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        SeasonPassScreen screen = Boot();
        TeamsData.TeamData club = Game.TeamsData.PlayerTeamData!;
        string other = club.Members.First(m => m.UserID != Uid).UserID;
        SharedData.GeneratedSeasonPassTeamData[] levels = Game.SharedData.SeasonPass!.Team!;
        Write(RaceTeams.TeamPath(club.ID), doc => doc["SeasonPass"] = new JsonObject
        {
            ["SeasonIteration"] = Game.SeasonsData.CurrentSeasonIteration,
            ["Medals"] = levels[1].MedalsRequired,
            ["MedalsContribution"] = new JsonObject { [Uid] = 1, [other] = levels[1].MedalsRequired - 1 },
        });
        Until(() => screen.teamMedals == levels[1].MedalsRequired);
        Assert.Equal(1, screen.teamLevelIndex);
        Assert.True(screen.m_TeamLevels[0].isReached);
        Assert.False(screen.m_TeamLevels[1].isReached);
        SeasonPassTeamLeaderboard board = screen.m_TeamLeaderboard!;
        Assert.Equal(new[] { other, Uid }, board.includedMembers.Take(2));
        Assert.Equal(board.includedMembers.Count, board.includedMembers.Distinct().Count());
        Assert.Equal(levels[1].MedalsRequired - 1, board.m_PlayerEntries[0].medals);

        // A row of the board opens that member's card (the player's own, whose documents the backend holds).
        SeasonPassTeamLeaderboardEntry own = board.m_PlayerEntries[1];
        Assert.Equal(Uid, own.m_TeamMember?.UserID);
        screen.m_TeamToggle!.IsOn = true;
        Assert.True(own.m_PlayerButton!.Click());
        var card = UIManager.instance!.dialogBoxManager!.GetDialog<PlayerDataDialog>()!;
        Until(() => card.IsActive() && card.m_ProfileData?.ID == Uid);
    }

    [Fact]
    public void A_cosmetic_reward_shows_what_it_unlocks_by_name_and_an_amount_reward_by_its_amount()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        SeasonPassScreen screen = Boot();
        SeasonPassReward[] slots = [.. screen.m_PlayerLevels.Where(l => l.GameObject.ActiveSelf).SelectMany(l => new[] { l.m_FreeReward!, l.m_PremiumReward! }).Where(s => s.shownRewards.Count == 1)];
        SeasonPassReward icon = slots.First(s => s.shownRewards[0].Type == RewardType.PlayerIcon);
        Assert.Equal(RewardType.PlayerIcon, icon.containerType);
        Assert.True(icon.m_ProfilePictureContainer!.ActiveSelf);
        Assert.False(icon.m_ImageContainer!.ActiveSelf);
        Assert.Equal(UIText.Get(9036054), icon.m_Label!.Text);
        SeasonPassReward amount = slots.First(s => s.shownRewards[0].Type == RewardType.HC);
        Assert.Equal(RewardType.HC, amount.containerType);
        Assert.False(amount.m_ProfilePictureContainer!.ActiveSelf);
        Assert.Contains(amount.shownRewards[0].Amount.ToString(System.Globalization.CultureInfo.InvariantCulture), amount.m_Label!.Text);
    }

    [Fact]
    public void The_standings_dialog_slides_the_player_up_after_a_one_level_and_a_multi_level_jump_and_closes_at_any_time()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        Boot();
        TeamsData.TeamMember Member(string id, int level, bool bot = false) => new() { UserID = id, DisplayName = id, Level = level, Bot = bot, License = UserData.LicenseType.SuperLicense };
        TeamsData.TeamData club = Game.TeamsData.PlayerTeamData!;
        var dialog = UIManager.instance!.dialogBoxManager!.GetDialog<TeamStandingsUpdateDialogBox>()!;
        dialog.m_AnimationDelay = 0.2f;
        dialog.m_AnimationDuration = 0.3f;

        // Levels [10 (the player), 9, 9, 8] after 9 to 10: from rank 2 to rank 0, the two level-9 members a place down.
        club.Members = [Member(Uid, 10), Member("a", 9), Member("b", 9), Member("c", 8)];
        int closed = 0;
        dialog.Show(() => closed++, previousLevel: 9);
        Assert.Equal(2, dialog.oldPositionIndex);
        Assert.Equal(0, dialog.newPositionIndex);
        Assert.Equal(new[] { 2, 0, 1, 3 }, dialog.oldIndexes);
        Until(() => dialog.isAnimating);
        Assert.False(dialog.scrollingOn);
        Until(() => !dialog.isAnimating);
        Assert.True(dialog.scrollingOn);
        for (int i = 0; i < 4; i++)
            Assert.Equal(dialog.SlotPositionOf(i), dialog.RowPosition(i));
        dialog.Hide();
        Assert.Equal(1, closed);

        // A jump from 7 to 10 starts below the level-8 member, not where 9 would stand.
        club.Members = [Member(Uid, 10), Member("a", 9), Member("b", 9), Member("c", 8), Member("d", 6)];
        dialog.m_AnimationDelay = 5f;
        dialog.Show(() => closed++, previousLevel: XP.PreviousLevel(new XP.XPResponse { Level = 10, XP = 0, XPGained = XP.GetXPTarget(7) + XP.GetXPTarget(8) + XP.GetXPTarget(9) }));
        Assert.Equal(3, dialog.oldPositionIndex);
        // Closing during the wait stops it, turns scrolling back on and runs the close action once.
        Until(() => dialog.isAnimating);
        dialog.Hide();
        Assert.True(dialog.scrollingOn);
        Assert.Equal(2, closed);

        // No rank change: the list is shown, nothing moves.
        club.Members = [Member("a", 12), Member(Uid, 10), Member("c", 8)];
        dialog.Show(null, previousLevel: 9);
        Assert.Equal(1, dialog.oldPositionIndex);
        Assert.Equal(1, dialog.newPositionIndex);
        Settle();
        Assert.False(dialog.isAnimating);
        Assert.True(dialog.scrollingOn);
        dialog.Hide();

        // The team record still carries the level from before: the player's row reads the level just reached,
        // climbs from below the other level-9 members, and is the shared member row with its markers.
        club.Members = [Member("a", 9), Member("b", 9), Member(Uid, 9), Member("c", 8)];
        Game.UserData.gameData!.XPLevel = 10;
        dialog.Show(null, previousLevel: 9);
        Assert.Equal((2, 0), (dialog.oldPositionIndex, dialog.newPositionIndex));
        var top = dialog.m_TeamMemberEntries[0];
        Assert.Equal(Uid, top.member!.UserID);
        Assert.Equal(10, top.member.Level);
        Assert.True(top.m_PlayerObject!.ActiveSelf);
        Assert.Equal(9, club.GetTeamMember(Uid)!.Level);
        dialog.Hide();
    }
}
