using Pitwall.Client.Backend;
using Pitwall.Client.Tests.Backend;
using Pitwall.Client.UI;

namespace Pitwall.Client.Tests.Teams;

/// <summary>A fresh install against the backend's world: the appearance screen, the forced transfer screen, the hub.</summary>
[Collection(BackendCollection.NAME)]
public sealed class FirstRunEndToEndTests : BackendTestBase
{
    private App? m_App;
    private readonly List<string> m_Screens = new();

    public FirstRunEndToEndTests(BackendHost backend) : base(backend)
    {
        ClientHarness.ResetStatics();
        Context.Backend = BackendStartup.Install();
        UseAppServices();
        Context.UITexts = new IdTexts();
        Context.SignInUnattended = true;
        UIScreen.OnScreenEnter += OnScreenEnter;
    }

    public override void Dispose()
    {
        UIScreen.OnScreenEnter -= OnScreenEnter;
        m_App?.GameObject.DestroyImmediate();
        AppearanceScreen.ChooseUnattended = false;
        TransferScreen.JoinUnattended = false;
        ClientHarness.ResetStatics();
        base.Dispose();
    }

    private void OnScreenEnter()
    {
        if (UIManager.instance?.currentScreen is UIScreen screen && (m_Screens.Count == 0 || m_Screens[^1] != screen.GetType().Name))
            m_Screens.Add(screen.GetType().Name);
    }

    private bool AtHub => m_App?.stateManager.currentState is PlayingAppState && UIManager.instance?.currentScreen is SeasonScreen;

    [Fact]
    public void An_unattended_fresh_install_takes_a_generated_name_joins_the_first_team_offered_and_reaches_the_hub()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values: integer AdExtraEner");
        AppearanceScreen.ChooseUnattended = true;
        TransferScreen.JoinUnattended = true;
        m_App = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);

        Game game = Game.instance!;
        Assert.Equal(Game.GameSetupState.Ready, game.CurrentSetupState);
        UserData.PlayerProfileData profile = game.UserData.profile!;
        Assert.True(AppearanceScreen.IsValidName(profile.DisplayName), profile.DisplayName);
        Assert.StartsWith("Driver", profile.DisplayName);
        Assert.Equal(AppearanceScreen.GenerateDriverName(Auth.userID), profile.DisplayName);
        Assert.Equal(0, profile.Cosmetics[0]);
        Assert.False(string.IsNullOrEmpty(game.TeamsData.PlayerTeamData?.ID));
        Assert.Contains(nameof(AppearanceScreen), m_Screens);
        Assert.Contains(nameof(TransferScreen), m_Screens);
        Assert.True(m_Screens.IndexOf(nameof(AppearanceScreen)) < m_Screens.IndexOf(nameof(TransferScreen)));
    }

    [Fact]
    public void A_new_player_types_a_name_picks_a_helmet_and_joins_a_bot_team_through_its_question()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values: integer AdExtraEner");
        m_App = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => UIManager.instance?.currentScreen is AppearanceScreen { isUIActive: true } s && s.m_ProfilePicSelection!.selectedPosition >= 0);
        var appearance = (AppearanceScreen)UIManager.instance!.currentScreen!;
        Assert.Equal(AppearanceScreen.Mode.NewUser, appearance.mode);
        ActionButton apply = appearance.m_ApplyButtons[(int)AppearanceScreen.Mode.NewUser]!;
        Assert.False(apply.Interactable);

        appearance.m_NameInputField!.Text = "Ab";
        Assert.False(apply.Interactable);
        appearance.m_NameInputField.Text = "Lightning Lou";
        Assert.True(apply.Interactable);
        appearance.m_ProfilePicSelection!.Select(3);
        int picked = appearance.m_ProfilePicSelection.records[3].ID;
        apply.Click();

        Until(() => UIManager.instance?.currentScreen is TransferScreen { isUIActive: true, m_Searching: false } t && t.m_RetrievedTeams.Count > 0);
        var transfer = (TransferScreen)UIManager.instance!.currentScreen!;
        Assert.Equal(TransferScreen.Mode.Forced, transfer.m_Mode);
        Assert.False(UIManager.instance.navigation!.GameObject.ActiveSelf && transfer.NavigationSettings.showBottomBar);
        UITransferTeamEntry first = transfer.m_SearchedTeamEntries[0];
        Assert.True(first.GameObject.ActiveSelf);
        TeamsData.TeamData offered = first.data!;

        first.m_ShowTeamButton[0]!.Click();
        if (offered.Fake)
        {
            var question = UIManager.instance.dialogBoxManager!.GetDialog<GenericConfirmationDialogBox>()!;
            Until(() => question.IsActive());
            question.m_ContinueButton!.Click();
        }
        Until(() => AtHub);

        Game game = Game.instance!;
        Assert.Equal("Lightning Lou", game.UserData.profile!.DisplayName);
        Assert.Equal(picked, game.UserData.profile.Cosmetics[0]);
        Assert.False(string.IsNullOrEmpty(game.TeamsData.PlayerTeamData?.ID));
        if (!offered.Fake)
            Assert.Equal(offered.ID, game.TeamsData.PlayerTeamData!.ID);
    }
}
