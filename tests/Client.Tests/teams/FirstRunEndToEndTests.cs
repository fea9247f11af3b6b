/*
 * Plays the first run of a new player from boot to the hub, with the client running against the
 * test backend. Each test creates the app root, waits with Until for a screen to be ready, acts on
 * it through its controls or simulated input, and then checks both the client's state and, in
 * places, the backend's documents. The constructor resets static state and sets the context before
 * a root exists, since the boot reads those settings. Dispose undoes this, so that one test's app
 * and screens do not reach the next.
 */
using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Teams;

/// <summary>A fresh install against the backend's world: the appearance screen, the forced transfer screen, the hub.</summary>
public sealed class FirstRunEndToEndTests : BackendTestBase
{
    /// <summary>
    /// Stays null until a test creates the root, so a test that fails earlier can still be
    /// disposed.
    /// </summary>
    private App? m_App;
    /// <summary>
    /// Type names of the screens in the order they were entered, filled by OnScreenEnter.
    /// </summary>
    private readonly List<string> m_Screens = new();

    public FirstRunEndToEndTests(BackendHost backend) : base(backend)
    {
        ClientHarness.ResetStatics();
        Context.Backend = BackendStartup.Install();
        UseAppServices();
        Context.UITexts = new IdTexts();
        Context.SignInUnattended = true;
        // The event is static and would keep this test object alive and called, so Dispose must
        // remove the same handler.
        UIScreen.OnScreenEnter += OnScreenEnter;
    }

    public override void Dispose()
    {
        // Unsubscribed before the app is destroyed, so nothing that happens during teardown is
        // recorded.
        UIScreen.OnScreenEnter -= OnScreenEnter;
        m_App?.GameObject.DestroyImmediate();
        ClientHarness.ResetStatics();
        base.Dispose();
    }

    private void OnScreenEnter()
    {
        // Only a repeat of the last name is dropped: entering A, A, B, A records A, B, A. An empty
        // list is tested first because m_Screens[^1] would throw on it.
        if (UIManager.instance?.currentScreen is UIScreen screen && (m_Screens.Count == 0 || m_Screens[^1] != screen.GetType().Name))
            m_Screens.Add(screen.GetType().Name);
    }

    /// <summary>
    /// Both parts are needed: the app must have reached its playing state and the season screen
    /// must be the current one.
    /// </summary>
    private bool AtHub => m_App?.stateManager.currentState is PlayingAppState && UIManager.instance?.currentScreen is SeasonScreen;

    // A fresh install with a generated name, at the forced team choice once its first search has teams.
    private TransferScreen ReachForcedChoice()
    {
        // JoinUnattended is left alone here, so the name is chosen without input but the team
        // choice waits for the test.
        Context.SessionSettings.ChooseUnattended = true;
        m_App = ClientHarness.CreateRoot(Driver.Loop);
        // No running search is not enough, as the list could still be empty; a retrieved team
        // shows that the search has given a result.
        Until(() => UIManager.instance?.currentScreen is TransferScreen { isUIActive: true, m_Searching: false } t && t.m_RetrievedTeams.Count > 0);
        return (TransferScreen)UIManager.instance!.currentScreen!;
    }

    [Fact]
    public void An_unattended_fresh_install_takes_a_generated_name_joins_the_first_team_offered_and_reaches_the_hub()
    {
        Context.SessionSettings.ChooseUnattended = true;
        // With both settings on, no input is needed anywhere between the boot and the hub.
        Context.SessionSettings.JoinUnattended = true;
        m_App = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);

        Game game = Game.instance!;
        Assert.Equal(Game.GameSetupState.Ready, game.CurrentSetupState);
        UserData.PlayerProfileData profile = game.UserData.profile!;
        Assert.True(AppearanceScreen.IsValidName(profile.DisplayName), profile.DisplayName);
        Assert.StartsWith("Driver", profile.DisplayName);
        // The generated name depends on the user ID, so the test can work out the same name again
        // instead of fixing a text.
        Assert.Equal(AppearanceScreen.GenerateDriverName(Auth.userID), profile.DisplayName);
        Assert.Equal(0, profile.Cosmetics[0]);
        Assert.False(string.IsNullOrEmpty(game.TeamsData.PlayerTeamData?.ID));
        // These two checks must come before the order check: IndexOf gives -1 for a missing name,
        // and -1 would count as "before" the transfer screen.
        Assert.Contains(nameof(AppearanceScreen), m_Screens);
        Assert.Contains(nameof(TransferScreen), m_Screens);
        Assert.True(m_Screens.IndexOf(nameof(AppearanceScreen)) < m_Screens.IndexOf(nameof(TransferScreen)));
    }

    [Fact]
    public void A_new_player_types_a_name_picks_a_helmet_and_joins_a_bot_team_through_its_question()
    {
        m_App = ClientHarness.CreateRoot(Driver.Loop);
        // A selected position of zero or more shows that the helmet list has been filled, which
        // the later Select(3) relies on.
        Until(() => UIManager.instance?.currentScreen is AppearanceScreen { isUIActive: true } s && s.m_ProfilePicSelection!.selectedPosition >= 0);
        var appearance = (AppearanceScreen)UIManager.instance!.currentScreen!;
        Assert.Equal(AppearanceScreen.Mode.NewUser, appearance.mode);
        ActionButton apply = appearance.m_ApplyButtons[(int)AppearanceScreen.Mode.NewUser]!;
        // The form starts without a usable name, so the button must be off before anything is
        // typed.
        Assert.False(apply.Interactable);

        // Two characters are one short of the minimum, so the button has to stay off.
        appearance.m_NameInputField!.Text = "Ab";
        Assert.False(apply.Interactable);
        appearance.m_NameInputField.Text = "Lightning Lou";
        Assert.True(apply.Interactable);
        appearance.m_ProfilePicSelection!.Select(3);
        // The record's ID is what the profile stores, not its position in the list, so the ID is
        // kept for the check at the hub.
        int picked = appearance.m_ProfilePicSelection.records[3].ID;
        apply.Click();

        Until(() => UIManager.instance?.currentScreen is TransferScreen { isUIActive: true, m_Searching: false } t && t.m_RetrievedTeams.Count > 0);
        var transfer = (TransferScreen)UIManager.instance!.currentScreen!;
        Assert.Equal(TransferScreen.Mode.Forced, transfer.m_Mode);
        // This fails only when the navigation object is active and the screen also asks for the
        // bottom bar.
        Assert.False(UIManager.instance.navigation!.GameObject.ActiveSelf && transfer.NavigationSettings.showBottomBar);
        UITransferTeamEntry first = transfer.m_SearchedTeamEntries[0];
        Assert.True(first.GameObject.ActiveSelf);
        // Kept before the click, because it decides which dialog to expect and which team ID to
        // compare after joining.
        TeamsData.TeamData offered = first.data!;

        first.m_ShowTeamButton[0]!.Click();
        // The backend decides what the first row holds, so both paths are handled: a bot team asks
        // a plain question, a real team opens its card.
        if (offered.Fake)
        {
            var question = UIManager.instance.dialogBoxManager!.GetDialog<GenericConfirmationDialogBox>()!;
            Until(() => question.IsActive());
            question.m_ContinueButton!.Click();
        }
        else
        {
            var card = UIManager.instance.dialogBoxManager!.GetDialog<TeamDataDialog>()!;
            Until(() => card.IsActive());
            Assert.Same(offered, card.m_TeamData);
            card.m_JoinOpenTeamButton!.Click();
        }
        Until(() => AtHub);

        Game game = Game.instance!;
        Assert.Equal("Lightning Lou", game.UserData.profile!.DisplayName);
        Assert.Equal(picked, game.UserData.profile.Cosmetics[0]);
        Assert.False(string.IsNullOrEmpty(game.TeamsData.PlayerTeamData?.ID));
        // A bot team is only checked for a non-empty team ID above; a real team must be joined
        // under the ID it was offered with.
        if (!offered.Fake)
            Assert.Equal(offered.ID, game.TeamsData.PlayerTeamData!.ID);
    }

    /// <summary>Back on a screen with nothing behind it opens the quit question; back again closes it and stays.</summary>
    private void BackAsksToQuitAndBackAgainStays(UIScreen screen)
    {
        // The bot team's question uses this same dialog type, so being active proves little; the
        // title check below shows that it is the quit question.
        var question = UIManager.instance!.dialogBoxManager!.GetDialog<GenericConfirmationDialogBox>()!;
        // A dialog that has just closed (the search's busy overlay) still takes the key for a few frames.
        Until(() => !UIManager.instance.dialogBoxManager!.AreAnyDialogsOpen(true));
        Driver.PressBack();
        Until(() => question.IsActive());
        Assert.Equal(UIText.Get(LocId.QuitConfirmTitle.v), question.m_Title);
        // Lets the opening time pass, with a small margin, before the second key press, so the
        // press meets a fully opened dialog.
        Driver.RunFor(Theme.DialogInTime + 0.1f);
        Driver.PressBack();
        Until(() => !question.IsActive());
        // The screen is compared only after some more running, so that a late change of screen
        // would be caught too.
        Settle(100);
        Assert.Same(screen, UIManager.instance.currentScreen);
    }

    [Fact]
    public void A_new_player_who_presses_back_at_every_step_and_taps_quickly_is_never_trapped_and_reaches_the_hub()
    {
        // The constructor turned this on; off, the login screen stays and waits for the player.
        Context.SignInUnattended = false;
        m_App = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => UIManager.instance?.currentScreen is LoginScreen { buttonsInteractable: true } && !UIManager.instance.isScreenFadeActive);
        var login = (LoginScreen)UIManager.instance!.currentScreen!;
        BackAsksToQuitAndBackAgainStays(login);
        QuickTap(Find(login.GameObject, "Google"));
        // Searched from the app's root, since the prompt need not lie under the login screen's own
        // object.
        Pitwall.Engine.UI.RectTransform sheet = Find(m_App!.GameObject, "SocialAccountPrompt");
        Driver.RunFor(Theme.DialogInTime + 0.1f);
        // A name too short for a driver: the appearance screen asks for one.
        Driver.Input.Type("Q7");
        // Typed text is taken in by a frame, so one has to run before the next tap uses it.
        Driver.Frame();
        QuickTap(Find(sheet.GameObject, "Continue"));

        Until(() => UIManager.instance?.currentScreen is AppearanceScreen { isUIActive: true } s && s.m_ProfilePicSelection!.selectedPosition >= 0);
        var appearance = (AppearanceScreen)UIManager.instance!.currentScreen!;
        BackAsksToQuitAndBackAgainStays(appearance);
        Assert.Equal(AppearanceScreen.Mode.NewUser, appearance.mode);
        QuickTap(Find(appearance.GameObject, "NameInputField"));
        Driver.Input.Type("Quick Quinn");
        Driver.Frame();
        // Confirms that the tap gave the field the focus and the keys reached it; otherwise the
        // failure would only show later, at the hub.
        Assert.Equal("Quick Quinn", appearance.m_NameInputField!.Text);
        QuickTap(Find(appearance.GameObject, "ApplyNewUser"));

        Until(() => UIManager.instance?.currentScreen is TransferScreen { isUIActive: true, m_Searching: false } t && t.m_RetrievedTeams.Count > 0);
        var transfer = (TransferScreen)UIManager.instance!.currentScreen!;
        Assert.Equal(TransferScreen.Mode.Forced, transfer.m_Mode);
        // The back key on the forced choice only asks to quit: the player still has the list to choose from.
        for (int i = 0; i < 2; i++)
        {
            // The second round shows that closing the question once leaves the back key working
            // and the choice still forced.
            BackAsksToQuitAndBackAgainStays(transfer);
            Assert.Equal(TransferScreen.Mode.Forced, transfer.m_Mode);
        }
        UITransferTeamEntry first = transfer.m_SearchedTeamEntries[0];
        // The tap needs a place on screen, so the row must be active together with its parents.
        Until(() => first.GameObject.ActiveInHierarchy);
        TeamsData.TeamData offered = first.data!;
        QuickTap(first.GameObject.GetComponent<Pitwall.Engine.UI.RectTransform>()!);
        if (offered.Fake)
        {
            var question = UIManager.instance.dialogBoxManager!.GetDialog<GenericConfirmationDialogBox>()!;
            Until(() => question.IsActive());
            // Back closes the question and leaves the list as it was.
            Driver.PressBack();
            Until(() => !question.IsActive());
            Assert.Same(transfer, UIManager.instance.currentScreen);
            // A dialog that has just closed can still take input for a few frames, so the second
            // tap on the row waits for it.
            Driver.Frames(6);
            QuickTap(first.GameObject.GetComponent<Pitwall.Engine.UI.RectTransform>()!);
            Until(() => question.IsActive());
            Driver.RunFor(Theme.DialogInTime + 0.1f);
            question.m_ContinueButton!.Click();
        }
        else
        {
            var card = UIManager.instance.dialogBoxManager!.GetDialog<TeamDataDialog>()!;
            Until(() => card.IsActive());
            Assert.Same(offered, card.m_TeamData);
            card.m_JoinOpenTeamButton!.Click();
        }
        Until(() => AtHub);
        Assert.Equal("Quick Quinn", Game.instance!.UserData.profile!.DisplayName);
        if (!offered.Fake)
            Assert.Equal(offered.ID, Game.instance.TeamsData.PlayerTeamData!.ID);
    }

    [Fact]
    public void A_new_player_sees_real_teams_that_admit_level_one_with_their_real_member_counts_and_joins_the_one_tapped()
    {
        TransferScreen transfer = ReachForcedChoice();
        // Inactive rows are dropped first, so the data of the remaining ones can be read without a
        // null check.
        List<UITransferTeamEntry> rows = transfer.m_SearchedTeamEntries.Where(e => e.GameObject.ActiveSelf).ToList();
        List<UITransferTeamEntry> real = rows.Where(e => !e.data!.Fake).ToList();
        Assert.NotEmpty(real);
        foreach (UITransferTeamEntry row in real)
        {
            // The member count is followed from the stored document to the received data and on to
            // the label: with 7 members stored, the data must say 7 and the label must start with
            // "7/".
            string doc = Backend.Read("Teams/" + row.data!.ID + "/TeamDataCollection/TeamData")!;
            using var json = System.Text.Json.JsonDocument.Parse(doc);
            int members = json.RootElement.GetProperty("RealMembersAmount").GetInt32();
            Assert.Equal(members, row.data.RealMembersAmount);
            Assert.StartsWith(members.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/", row.m_MembersCount!.Text);
            // The lowest level shown must be one, as a new player could not enter a team that asks
            // for more.
            Assert.Equal("1+", row.m_TeamMinLevelLabel!.Text);
        }
        List<string> botNames = rows.Where(e => e.data!.Fake).Select(e => e.data!.TeamName.ToUpperInvariant()).ToList();
        // Compared in upper case, so two names that differ only in letter case count as the same.
        Assert.Equal(botNames.Count, botNames.Distinct().Count());

        // The last real team offered, not simply the first, so the backend cannot pick it by itself.
        UITransferTeamEntry picked = real[^1];
        // Taken before the tap, so the later checks do not depend on what the row shows by then.
        string pickedId = picked.data!.ID;
        QuickTap(picked.GameObject.GetComponent<Pitwall.Engine.UI.RectTransform>()!);
        // The team's card opens first; its join button joins.
        var card = UIManager.instance!.dialogBoxManager!.GetDialog<TeamDataDialog>()!;
        Until(() => card.IsActive());
        Assert.Equal(pickedId, card.m_TeamData!.ID);
        card.m_JoinOpenTeamButton!.Click();
        Until(() => AtHub);
        Assert.Equal(pickedId, Game.instance!.TeamsData.PlayerTeamData!.ID);
        // Looks for the player in the team's stored document, so a join known only to the client
        // would fail.
        Assert.Contains(Auth.userID, Backend.Read("Teams/" + pickedId + "/TeamDataCollection/TeamData")!);
    }

    [Fact]
    public void A_new_player_opening_team_creation_from_the_forced_choice_sees_no_bars_and_goes_back_to_the_choice()
    {
        TransferScreen transfer = ReachForcedChoice();
        UINavigation navigation = UIManager.instance!.navigation!;

        // The back key and the cancel button must lead to the same place; the second pass also
        // shows that the choice still works after a return.
        foreach (bool back in new[] { true, false })
        {
            // A search may be running again after the return, so each pass waits for it to end
            // before tapping.
            Until(() => !transfer.m_Searching);
            QuickTap(Find(transfer.GameObject, "CreateTeam"));
            Until(() => UIManager.instance.currentScreen is AdminScreen { isUIActive: true } && !UIManager.instance.isScreenFadeActive);
            var admin = (AdminScreen)UIManager.instance.currentScreen!;
            Assert.Equal(AdminScreen.Mode.Create, admin.m_Mode);
            // Without a team the hub is no place to go: neither bar shows.
            Assert.False(navigation.bottomBarShown);
            Assert.False(navigation.topBarShown);

            if (back)
                Driver.PressBack();
            else
                admin.m_CancelButton!.Click();
            Until(() => UIManager.instance.currentScreen is TransferScreen { isUIActive: true } && !UIManager.instance.isScreenFadeActive);
            // The same instance has to come back, still forced, and not a new screen in another
            // mode.
            Assert.Same(transfer, UIManager.instance.currentScreen);
            Assert.Equal(TransferScreen.Mode.Forced, transfer.m_Mode);
            Assert.False(navigation.bottomBarShown);
        }
    }

    [Fact]
    public void A_new_player_short_of_tokens_for_a_team_lands_on_the_tokens_with_a_way_back_and_no_way_to_the_hub()
    {
        TransferScreen transfer = ReachForcedChoice();
        transfer.m_CreateTeamButton!.Click();
        Until(() => UIManager.instance!.currentScreen is AdminScreen { isUIActive: true } && !UIManager.instance.isScreenFadeActive);
        var admin = (AdminScreen)UIManager.instance!.currentScreen!;
        admin.m_NameInput!.Text = "Owls Unite";
        // Applying leads to the store instead of founding the team, because a new player has too
        // few tokens.
        admin.m_ApplyButton!.Click();

        // The store had not been opened before: it still opens on the tokens.
        Until(() => UIManager.instance.currentScreen is StoreScreen { isUIActive: true } && !UIManager.instance.isScreenFadeActive);
        var store = (StoreScreen)UIManager.instance.currentScreen!;
        Assert.Equal(StoreScreen.StoreSection.Currency, store.storeSection);
        UIBottomBar bar = UIManager.instance.navigation!.bottomBar!;
        // The bar itself is there, but with its menu hidden only the back button is left, so the
        // hub cannot be reached.
        Assert.False(bar.m_NavigationMenu!.ActiveSelf);
        Assert.True(bar.m_BackButton!.IsShown);

        bar.m_BackButton.Click();
        // The way back has two steps: the store returns to the creation form, and cancelling that
        // returns to the forced choice.
        Until(() => UIManager.instance.currentScreen is AdminScreen { isUIActive: true } && !UIManager.instance.isScreenFadeActive);
        admin.m_CancelButton!.Click();
        Until(() => UIManager.instance.currentScreen is TransferScreen { isUIActive: true } && !UIManager.instance.isScreenFadeActive);
        Assert.Equal(TransferScreen.Mode.Forced, transfer.m_Mode);
        Assert.False(UIManager.instance.navigation.bottomBarShown);
    }

    // A press and release between two frames, as a touchpad tap.
    private void QuickTap(Pitwall.Engine.UI.RectTransform target)
    {
        // Waits out a fade first, so that the tap lands on the screen itself and the target's
        // position is read afterwards.
        Until(() => !UIManager.instance!.isScreenFadeActive);
        Driver.Input.Pointer = target.ScreenRect.Center;
        Driver.Input.QuickClick();
        // Frames are run here because callers go on to check the result or send more input at
        // once.
        Driver.Frame();
        Driver.Frame();
    }

    /// <summary>
    /// Throws with the name it looked for, which says more than a null reference at the caller.
    /// </summary>
    private static Pitwall.Engine.UI.RectTransform Find(Pitwall.Engine.GameObject root, string name) =>
        TryFind(root, name) ?? throw new InvalidOperationException(name + " not found");

    private static Pitwall.Engine.UI.RectTransform? TryFind(Pitwall.Engine.GameObject o, string name)
    {
        // Checks the object before its children and returns the first match in that order. An
        // object with the right name that is inactive or has no RectTransform is passed over, but
        // the search still goes on below it.
        if (o.Name == name && o.ActiveInHierarchy && o.GetComponent<Pitwall.Engine.UI.RectTransform>() is { } rt)
            return rt;
        foreach (Pitwall.Engine.GameObject c in o.Children)
            if (TryFind(c, name) is { } hit)
                return hit;
        return null;
    }
}
