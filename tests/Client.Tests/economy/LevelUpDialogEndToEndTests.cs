/*
 * Drives the level-up dialog in a running client whose player has been brought to the tutorial
 * hub. The constructor puts the recording attribution SDK in place before that run, so the client
 * uses it from then on. The tests build XP responses by hand, pass them to the dialog's Show and
 * wait with Until while it opens and closes. They then check what the dialog left behind: the
 * events sent, the licence header, the hub's race card, and the player's tokens and energy.
 */
using Pitwall.Client.Tests.Backend;
using Pitwall.Client.Tests.Tutorial;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Economy;

/// <summary>
/// The level-up dialog on the whole client, for a new player still in the main tutorial (a backend of its own):
/// the header of the player's licence grade, the levels told to attribution, and the hub's licence cards refreshed
/// when it closes.
/// </summary>
public sealed class LevelUpDialogEndToEndTests : TutorialPlayerTestBase
{
    private readonly RecordingAttribution m_Attribution = new();

    public LevelUpDialogEndToEndTests() : base("Climber")
    {
        Context.AttributionSdk = m_Attribution;
        RunToTutorialHub();
        Settle(200);
    }

    private static LevelUpDialogBox Dialog => UIManager.instance!.dialogBoxManager!.GetDialog<LevelUpDialogBox>()!;

    private static XP.XPResponse LevelUp(int level) => new() { LevelUp = true, Level = level, XP = 0, Rewards = [] };

    /// <summary>
    /// Waits for the close as well, so that the next level's Show does not meet a dialog that is
    /// still open.
    /// </summary>
    private void ShowAndClose(int level)
    {
        LevelUpDialogBox dialog = Dialog;
        dialog.Show(LevelUp(level), null);
        Until(() => dialog.IsActive());
        dialog.m_CloseButtons[0].Click();
        Until(() => !dialog.IsActive());
    }

    [Fact]
    public void Only_levels_5_20_and_100_are_told_to_attribution_once_each_as_their_dialog_opens()
    {
        // Events still queued from the start-up could reach the SDK after the Clear and be
        // mistaken for this test's, so the queue must run dry first.
        Until(() => App.instance!.analytics.appsFlyer!.QueuedCount == 0);
        m_Attribution.Events.Clear();
        // Takes the neighbours of each threshold too, such as 19 and 21 around 20, to catch a
        // comparison that is off by one.
        foreach (int level in new[] { 2, 4, 5, 6, 19, 20, 21, 99, 100, 101 })
            ShowAndClose(level);
        Until(() => m_Attribution.Events.Count >= 3);
        // The wait above ends at three events; the extra time lets an unwanted fourth arrive
        // before the list is compared.
        Settle(50);
        Assert.Equal(["level5", "level20", "level100"], m_Attribution.Events.Where(e => e.StartsWith("level", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The value 9, given as a bare number, falls to header 3, the same as Complete.
    /// </summary>
    [Theory]
    [InlineData(UserData.LicenseType.None, 0)]
    [InlineData(UserData.LicenseType.SuperLicense, 2)]
    [InlineData(UserData.LicenseType.Complete, 3)]
    [InlineData((UserData.LicenseType)9, 3)]
    public void The_header_of_the_players_licence_grade_alone_shows_with_the_players_own_details(UserData.LicenseType licence, int header)
    {
        UserData.PlayerProfileData profile = Game.instance!.UserData.profile!;
        profile.License = licence;
        LevelUpDialogBox dialog = Dialog;
        dialog.Show(LevelUp(3), null);
        Until(() => dialog.IsActive());
        Assert.Equal(header, dialog.shownLicenceHeader);
        Assert.Single(dialog.m_LicensePlayerDetails, d => d!.GameObject.ActiveSelf);
        Assert.Equal(profile.DisplayName, dialog.m_LicensePlayerDetails[header]!.m_PlayerName!.Text);
    }

    [Fact]
    public void Closing_during_the_main_tutorial_refreshes_the_hubs_licence_cards()
    {
        Assert.False(Game.instance!.tutorialManager.MainTutorialFinished);
        var hub = (SeasonScreen)UIManager.instance!.currentScreen!;
        TutorialRaceWidget card = hub.m_TutorialRaceWidgets.First(c => c != null && c.GameObject.ActiveInHierarchy)!;
        TutorialRaceWidget.TutorialRaceState fresh = card.State;
        // If the card were Finished already, the state planted below would change nothing and the
        // test would prove nothing.
        Assert.NotEqual(TutorialRaceWidget.TutorialRaceState.Finished, fresh);
        // A card left behind the player's data: only a refresh puts it right.
        card.m_State = TutorialRaceWidget.TutorialRaceState.Finished;

        LevelUpDialogBox dialog = Dialog;
        dialog.Show(LevelUp(2), null);
        Until(() => dialog.IsActive());
        // Opening the dialog leaves the stale card alone, so the refresh can only come from the
        // close, and it is done by the time Click returns.
        Assert.Equal(TutorialRaceWidget.TutorialRaceState.Finished, card.State);
        dialog.m_CloseButtons[0].Click();

        Assert.Equal(fresh, card.State);
    }

    [Fact]
    public void A_level_up_whose_dialog_waits_behind_a_later_claim_does_not_set_the_claims_totals_back()
    {
        UserData user = Game.instance!.UserData;
        UserData.PlayerGameData game = user.gameData!;
        // Copies the current time stamps, so that only the amount of energy differs between the
        // replies.
        EnergyManager.EnergyDataResponse Energy(int energy) => new() { Energy = energy, EnergyRefillStartTimestamp = game.EnergyRefillStartTimestamp, BatteryUpgradeEndTimestamp = game.BatteryUpgradeEndTimestamp };
        void ShowAndCloseWith(XP.XPResponse xp)
        {
            LevelUpDialogBox dialog = Dialog;
            dialog.Show(xp, null);
            Until(() => dialog.IsActive());
            dialog.m_CloseButtons[0].Click();
            Until(() => !dialog.IsActive());
        }
        game.Tokens = 82;
        game.Energy = 76;

        // A roll crosses a level (the level's 2 tokens and 20 energy in its totals) and lands its own energy; its
        // dialog waits while a licence claim lands 30 tokens and 50 energy on top.
        var waiting = new XP.XPResponse { LevelUp = true, Level = 3, XP = 10, RewardResponse = new ApplyRewardResponse { HC = 84, EnergyData = Energy(95) } };
        game.Energy = 95;
        user.ParseUserRewards(new ApplyRewardResponse { HC = 114, EnergyData = Energy(145) });
        ShowAndCloseWith(waiting);
        // The claim made 84 + 30 = 114 and 95 + 50 = 145. Applying the waiting reply's older
        // totals on close would put them back to 84 and 95.
        Assert.Equal((114, 145), (game.Tokens, game.Energy));

        // With nothing after it, closing lands the level's tokens, which its reply did not carry.
        var alone = new XP.XPResponse { LevelUp = true, Level = 4, XP = 10, RewardResponse = new ApplyRewardResponse { HC = 116, EnergyData = Energy(165) } };
        // Energy is raised by hand to 145 + 20 = 165 while tokens stay at 114, so only the close
        // can bring them to 116.
        game.Energy = 165;
        ShowAndCloseWith(alone);
        Assert.Equal((116, 165), (game.Tokens, game.Energy));
    }

    private sealed class RecordingAttribution : IAttributionSdk
    {
        public readonly List<string> Events = new();

        public void SetCustomerUserId(string id) { }
        public void SetIsDebug(bool debug) { }
        public void InitSDK(string devKey, string appId, object? conversionHost) { }
        public void StartSDK() { }
        public void SendEvent(string name, IReadOnlyDictionary<string, string>? parameters) => Events.Add(name);
        public void StartAdRevenue() { }
        public void LogAdRevenue(string monetisationNetwork, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> extra) { }
        public void Log(string text) { }
    }
}
