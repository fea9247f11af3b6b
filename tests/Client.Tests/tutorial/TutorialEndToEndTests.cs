using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Tutorial;

/// <summary>
/// A new player led through the main tutorial against a backend of its own (whose new players start at the
/// tutorial's first step): every step shown over the control it talks about, tapped as a player taps, the three
/// licence races rolled and claimed, and the hub reached with the tutorial done.
/// </summary>
public sealed class TutorialEndToEndTests : BackendTestBase
{
    private const string FAKE_TEAM_ID = "FAKE_TEAM_1";
    private App? m_App;
    private Game? m_JoinedIn;
    private readonly Dictionary<string, Type> m_TitleRecords = new(FirebaseCloudData.TitleDataRecords);

    // Where each step's tap area or frame must sit: the control's object name on its screen.
    private static readonly Dictionary<int, string> s_ButtonTargets = new()
    {
        [1102] = "Enter", [1103] = "Roll", [1105] = "Roll", [1106] = "Roll", [1108] = "Back", [1109] = "Collect",
        [1201] = "Enter", [1202] = "Back", [1203] = "Collect", [1301] = "Enter", [1302] = "Back", [1300928908] = "Collect",
    };

    public TutorialEndToEndTests(BackendHost backend) : base(backend)
    {
        UseOwnBackend(newPlayersFinishTutorial: false);
        ClientHarness.ResetStatics();
        Install();
    }

    private void Install()
    {
        Context.Backend = BackendStartup.Install();
        UseAppServices();
        Context.UITexts = new IdTexts();
        Context.SignInUnattended = true;
        Context.ShowNewUserScreen = () => Game.instance!.UserData.GenerateUserData("Tutee", (int)Nationality.Country.France, 0);
    }

    public override void Dispose()
    {
        m_App?.GameObject.DestroyImmediate();
        ClientHarness.ResetStatics();
        foreach ((string id, Type type) in m_TitleRecords)
            FirebaseCloudData.TitleDataRecords[id] = type;
        base.Dispose();
    }

    private TutorialManager Tutorial => Game.instance!.tutorialManager;

    private bool AtHub => m_App?.stateManager.currentState is PlayingAppState && UIManager.instance?.currentScreen is SeasonScreen { isUIActive: true };

    private void RunToHub()
    {
        m_App = ClientHarness.CreateRoot(Driver.Loop);
        Until(() =>
        {
            if (Game.instance is { CurrentSetupState: Game.GameSetupState.ChooseTeam } game && !ReferenceEquals(m_JoinedIn, game))
            {
                m_JoinedIn = game;
                game.TeamsData.JoinTeam(FAKE_TEAM_ID);
            }
            return AtHub;
        });
    }

    private void Restart()
    {
        // Calls still on their way belong to this process; they end before it does.
        Settle(800);
        m_App!.GameObject.DestroyImmediate();
        m_App = null;
        foreach (Scene scene in Driver.Loop.Scenes.Loaded.ToList())
            Driver.Loop.Scenes.Unload(scene.Name);
        Until(() => Driver.Loop.Scenes.Loaded.Count(s => s != Driver.Loop.Scenes.Active) == 0);
        RestartProcess();
        Install();
        RunToHub();
    }

    private JsonObject Player(string document) =>
        JsonNode.Parse(Backend.Read("Users/" + Auth.userID + "/PlayerData/" + document)!)!.AsObject();

    private TutorialStep? ShownStep() =>
        Tutorial.NextTutorialId is int id && Tutorial.m_TutorialHolder?.GetTutorialByID(id) is { IsOn: true } step && step.GameObject.ActiveInHierarchy ? step : null;

    private void Tap(RectTransform target)
    {
        Until(() => !UIManager.instance!.isScreenFadeActive);
        Driver.Input.Pointer = target.ScreenRect.Center;
        Driver.Input.QuickClick();
        Driver.Frame();
        Driver.Frame();
    }

    /// <summary>
    /// Plays the tutorial as a player: each shown step is answered by a tap on its tap area (checked to lie over its
    /// control) or on its continue button; between steps the licence race's free rolls are tapped. Stops when
    /// <paramref name="done"/> holds. Gives the steps in the order they were shown.
    /// </summary>
    private List<int> Play(Func<bool> done)
    {
        var shown = new List<int>();
        // It stops moving when nothing is shown or tapped for a minute; a loaded machine only makes it slower, so the
        // whole play gets up to four and a half minutes.
        DateTime start = DateTime.UtcNow;
        DateTime end = start.AddSeconds(120);
        void Moved() => end = new DateTime(Math.Min(Math.Max(end.Ticks, DateTime.UtcNow.AddSeconds(60).Ticks), start.AddSeconds(270).Ticks), DateTimeKind.Utc);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, "The tutorial stopped moving after steps " + string.Join(", ", shown) + " on "
                + UIManager.instance?.currentScreen?.GetType().Name + ", due " + Tutorial.NextTutorialId + ", race " + Tutorial.TutorialData?.CurrentTutorialRace
                + " roll " + Tutorial.TutorialData?.CurrentTutorialRaceStep + "; " + StepState() + "; " + string.Join(" | ", LogLines.Lines.TakeLast(8).Select(l => l.Category + ": " + l.Message)));
            Driver.Frame();
            Thread.Sleep(1);
            if (ShownStep() is UITutorialStep step)
            {
                if (shown.Count == 0 || shown[^1] != step.ID)
                    shown.Add(step.ID);
                Moved();
                AnswerStep(step);
                continue;
            }
            if (UIManager.instance?.currentScreen is PracticeHUDScreen { m_IsTutorial: true, RollCompleted: true, isUIActive: true } roll
                && !Tutorial.BlockRolls && roll.m_RollButton is { Interactable: true }
                && UIManager.instance.dialogBoxManager?.AreAnyDialogsOpen(false) == false && SceneSearch.FindActive(roll.GameObject, "Roll") is { } button)
            {
                Tap(button);
                Moved();
                continue;
            }
            // The overtake asks for a lane, as a player picks one; once its outcome is in it closes like the others.
            if (UIManager.instance?.dialogBoxManager?.GetDialog<OvertakeDialogBox>() is { } overtake && overtake.IsActive() && overtake.m_ChosenLane < 0)
            {
                overtake.OnSelectResult(0);
                continue;
            }
            if (UIManager.instance?.dialogBoxManager?.openedDialogs.LastOrDefault(d => d is not TalkingToServerDialogBox) is { } open
                && open.m_CloseButtons.FirstOrDefault(b => b.IsShown && b.Interactable) is { } close)
                close.Click();
        }
        return shown;
    }

    private string StepState()
    {
        TutorialStep? step = Tutorial.NextTutorialId is int id ? Tutorial.m_TutorialHolder?.GetTutorialByID(id) : null;
        return step == null ? "no step" : "on " + step.IsOn + " finished " + step.m_Finished + " active " + step.GameObject.ActiveInHierarchy + "/" + step.GameObject.ActiveSelf
            + " action " + step.m_CurrentActionID + " can " + step.m_CanMoveToNextAction + " blocked " + Tutorial.m_TutorialHolder?.InputBlocked
            + " roll state " + (UIManager.instance?.currentScreen as PracticeHUDScreen)?.m_State
            + " cards " + (UIManager.instance?.currentScreen as PracticeHUDScreen)?.m_CardAnimator?.GetCurrentStateInfo() + " time scale " + Driver.Loop.Time.TimeScale
            + (step is UITutorialStep ui && ui.m_ButtonMask?.m_ButtonTarget is { } fake
                ? " mask " + ui.ShowsButtonMask + " fake " + fake.ScreenRect + " " + fake.GameObject.ActiveInHierarchy + " hits " + Pitwall.Engine.UI.UISystem.Find(Driver.Loop)?.Raycast(fake.ScreenRect.Center)?.GameObject.Name
                : "");
    }

    private void AnswerStep(UITutorialStep step)
    {
        // A frame a step is set up with lands on its control a frame later, after layout.
        Driver.Frame();
        Driver.Frame();
        if (step.ShowsButtonMask)
        {
            RectTransform fake = step.m_ButtonMask!.m_ButtonTarget!;
            Assert.True(s_ButtonTargets.TryGetValue(step.ID, out string? control), "Step " + step.ID + " has a tap area over no known control");
            RectTransform real = step.m_ButtonMask.HighlightSources[0];
            Assert.Equal(control, real.GameObject.Name);
            // A control shown with the step is laid out on the next frames; the tap area follows it.
            for (int i = 0; i < 600 && !(real.ScreenRect.Width > 0 && real.ScreenRect.Contains(fake.ScreenRect.Center)); i++)
                Driver.Frame();
            string chain = "";
            for (GameObject? o = real.GameObject; o != null; o = o.Parent)
                chain += o.Name + (o.ActiveSelf ? "" : "(off)") + o.GetComponent<RectTransform>()?.ScreenRect + " < ";
            Assert.True(real.ScreenRect.Width > 0, chain + " rolls " + Tutorial.TutorialData?.CurrentTutorialRaceStep + " race " + Tutorial.TutorialData?.CurrentTutorialRace
                + " cards " + string.Join(",", (UIManager.instance?.currentScreen as SeasonScreen)?.m_TutorialRaceWidgets.Select(w => w?.State.ToString()) ?? []));
            Assert.True(real.ScreenRect.Contains(fake.ScreenRect.Center), "Step " + step.ID + "'s tap area " + fake.ScreenRect + " is not over " + control + " " + real.ScreenRect + " under " + real.GameObject.Parent?.Name);
            Tap(fake);
        }
        else
        {
            Assert.False(s_ButtonTargets.ContainsKey(step.ID), "Step " + step.ID + " shows no tap area over its control");
            Tap(SceneSearch.FindActive(step.GameObject, "Continue")!);
        }
    }

    [Fact]
    public void A_new_player_goes_through_every_main_step_the_three_licence_races_and_their_claims_to_the_hub()
    {
        RunToHub();
        Assert.False(Tutorial.MainTutorialFinished);
        Assert.True(Tutorial.HasTutorialRaceToShow);
        Assert.False(Tutorial.CanOpenStore());
        Assert.False(Tutorial.CanAutoClaimEnergy);
        int tokens = Game.instance!.UserData.gameData!.Tokens;

        List<int> shown = Play(() => Tutorial.MainTutorialFinished && ShownStep() == null && AtHub);

        List<int> branch = TutorialManager.StepsOf(Game.instance.TitleData.TutorialData!.TutorialBranches[0]).Select(s => s.Id).ToList();
        Assert.Equal(branch, shown);
        Assert.True(Tutorial.NoActiveTutorial);
        Assert.True(Tutorial.CanOpenStore());
        Assert.True(Tutorial.CanAutoClaimEnergy);
        Assert.False(Tutorial.HasTutorialRaceToShow);
        Assert.False(Tutorial.BlockRolls);
        Assert.Equal(UserData.LicenseType.SuperLicense, Game.instance.UserData.profile!.License);

        // The backend holds it: the main branch complete, all three licences paid (10 + 20 + 30 hard currency, level-ups aside).
        Settle();
        JsonObject tutorial = Player("GameData")["TutorialData"]!.AsObject();
        Assert.Contains(0, tutorial["CompletedBranchIDs"]!.AsArray().Select(n => n!.GetValue<int>()));
        Assert.Equal(3, tutorial["CurrentTutorialRace"]!.GetValue<int>());
        Assert.InRange(Player("GameData")["Tokens"]!.GetValue<int>(), tokens + 60, int.MaxValue);
        Assert.Equal(2, Player("ProfileData")["License"]!.GetValue<int>());
        // The level-up the last licence race brought waits behind the claim; once it is answered the client holds
        // the backend's tokens and energy, the licence's included, and not the totals from before the claim.
        Play(() => UIManager.instance!.dialogBoxManager!.AreAnyDialogsOpen(false) == false);
        Settle();
        Assert.Equal(Player("GameData")["Energy"]!.GetValue<int>(), Game.instance.UserData.gameData!.Energy);
        Assert.Equal(Player("GameData")["Tokens"]!.GetValue<int>(), Game.instance.UserData.gameData.Tokens);

        // A player who finished never sees the overlay again: the next start loads no tutorial scene.
        Restart();
        Assert.True(Tutorial.MainTutorialFinished);
        Assert.Null(Tutorial.m_TutorialHolder);
        Assert.False(Driver.Loop.Scenes.IsLoaded(UIManager.TUTORIAL_SCENE));
    }

    [Fact]
    public void The_back_key_does_nothing_while_a_tip_is_shown_so_no_quit_box_opens_under_it()
    {
        RunToHub();
        Until(() => ShownStep() != null);
        TutorialStep tip = ShownStep()!;
        Assert.True(Tutorial.TipShown);

        Driver.PressBack();
        Driver.Frames(3);

        Assert.False(UIManager.instance!.dialogBoxManager!.AreAnyDialogsOpen(false));
        Assert.Same(tip, ShownStep());
        Assert.IsType<SeasonScreen>(UIManager.instance.currentScreen);
    }

    [Fact]
    public void Progress_is_kept_across_a_restart_and_the_tutorial_resumes_after_its_last_checkpoint()
    {
        RunToHub();
        List<int> first = Play(() => Tutorial.NextTutorialId == 1201);
        Assert.Equal(1109, first[^1]);
        Until(() => Tutorial.TutorialData!.CurrentTutorialRace == 1);
        Settle();
        Assert.Equal(1109, Player("GameData")["TutorialData"]!["CheckpointID"]!.GetValue<int>());

        Restart();
        Until(() => ShownStep() != null);
        Assert.Equal(1201, ShownStep()!.ID);
        Assert.Equal(1, Tutorial.TutorialData!.CurrentTutorialRace);
        // The B licence is held and its card finished; the A licence race is the one to enter.
        Assert.Equal(UserData.LicenseType.BLicense, Game.instance!.UserData.profile!.License);
        var season = (SeasonScreen)UIManager.instance!.currentScreen!;
        Assert.Equal(TutorialRaceWidget.TutorialRaceState.Finished, season.m_TutorialRaceWidgets[0]!.State);
        Assert.Equal(TutorialRaceWidget.TutorialRaceState.Enter, season.m_TutorialRaceWidgets[1]!.State);
        Assert.Equal(TutorialRaceWidget.TutorialRaceState.Locked, season.m_TutorialRaceWidgets[2]!.State);
        Assert.Equal(-1001, Tutorial.CurrentRaceData!.GlobalID);
        // The card to enter shows the circuit's slim picture (its colour while it has none) and both drivers' pictures.
        TutorialRaceWidget card = season.m_TutorialRaceWidgets[1]!;
        Assert.Equal(Game.instance.teamCosmeticsManager!.GetCircuitColourData(TutorialRaceWidget.LICENCE_CIRCUIT)!.RaceColourMedium, card.m_RaceImage!.Color);
        Assert.NotEqual(UIProfilePicture.ImageType.Default, card.m_RivalPicture!.shownType);
        Assert.NotEqual(UIProfilePicture.ImageType.Default, card.m_PlayerPicture!.shownType);
    }

    [Fact]
    public void Progress_of_another_tutorial_version_is_reset_once_and_a_finished_tutorial_never_is()
    {
        RunToHub();
        int version = Game.instance!.TitleData.TutorialData!.TutorialVersion;
        SetTutorial(new JsonObject { ["Version"] = version + 7, ["CheckpointID"] = 1109, ["CompletedBranchIDs"] = new JsonArray(), ["CurrentTutorialRace"] = 1 });
        Restart();
        // The reset reloaded the game once; the player starts over at the title's version.
        JsonObject tutorial = Player("GameData")["TutorialData"]!.AsObject();
        Assert.Equal(version, tutorial["Version"]!.GetValue<int>());
        Assert.Equal(-1, tutorial["CheckpointID"]!.GetValue<int>());
        Until(() => ShownStep() != null);
        Assert.Equal(1101, ShownStep()!.ID);
        Assert.Single(LogLines.Lines, l => l.Message.StartsWith(TutorialManager.RESET_LOG, StringComparison.Ordinal));

        SetTutorial(new JsonObject { ["Version"] = version + 7, ["CheckpointID"] = 5, ["CompletedBranchIDs"] = new JsonArray(0), ["TutorialCompletedTimestamp"] = 1 });
        Restart();
        Assert.True(Tutorial.MainTutorialFinished);
        Assert.Equal(version + 7, Player("GameData")["TutorialData"]!["Version"]!.GetValue<int>());
    }

    [Fact]
    public void The_skip_finishes_the_main_tutorial_on_the_backend_and_reloads_into_the_hub_once_however_often_it_is_asked()
    {
        RunToHub();
        Game before = Game.instance!;
        int tokens = before.UserData.gameData!.Tokens;
        Tutorial.SkipMainTutorial();
        Tutorial.SkipMainTutorial();
        Until(() => Game.instance != null && !ReferenceEquals(Game.instance, before) && AtHub);
        Assert.True(Tutorial.MainTutorialFinished);
        Assert.Null(Tutorial.m_TutorialHolder);
        Settle();
        Assert.Contains(0, Player("GameData")["TutorialData"]!["CompletedBranchIDs"]!.AsArray().Select(n => n!.GetValue<int>()));
        Assert.Equal(3, Player("ProfileData")["License"]!.GetValue<int>());
        Assert.Equal(tokens, Player("GameData")["Tokens"]!.GetValue<int>());
    }

    [Fact]
    public void The_world_cup_dialog_tours_the_national_team_once_and_the_game_leaves_the_tutorial_after_it()
    {
        RunToHub();
        Game before = Game.instance!;
        Tutorial.SkipMainTutorial();
        Until(() => Game.instance != null && !ReferenceEquals(Game.instance, before) && AtHub);
        var selected = UIManager.instance!.dialogBoxManager!.GetDialog<WorldCupSelectedDialogBox>()!;

        selected.OnInfoButtonPressed();
        Until(() => UIManager.instance.currentScreen is TeamScreen { isUIActive: true } && ShownStep() != null);
        Assert.Equal(Game.TeamMode.National, Game.instance!.CurrentTeamMode);
        var shown = new List<int>();
        DateTime end = DateTime.UtcNow.AddSeconds(30);
        while (!Tutorial.NoActiveTutorial)
        {
            Assert.True(DateTime.UtcNow < end, "The tour stopped after steps " + string.Join(", ", shown) + "; " + StepState());
            Driver.Frame();
            if (ShownStep() is UITutorialStep step)
            {
                if (shown.Count == 0 || shown[^1] != step.ID)
                {
                    shown.Add(step.ID);
                    // Each new step gives the tour its time again: a loaded machine only makes it slower.
                    end = DateTime.UtcNow.AddSeconds(30);
                }
                AnswerStep(step);
            }
        }
        Assert.Equal(TutorialManager.StepsOf(Game.instance.TitleData.TutorialData!.TutorialBranches[TutorialManager.WORLD_CUP_TUTORIAL_BRANCH]).Select(s => s.Id), shown);
        Assert.False(UIManager.instance.dialogBoxManager.IsDialogOpen<TalkingToServerDialogBox>());
        // The branch's completion reaches the backend in its own call, which a loaded machine can keep a while.
        Until(() => Player("GameData")["TutorialData"]!["CompletedBranchIDs"]!.AsArray().Select(n => n!.GetValue<int>()).Contains(TutorialManager.WORLD_CUP_TUTORIAL_BRANCH));
        Settle();

        // Once toured, the button only goes to the team: no step, and no tutorial left holding the game.
        UIManager.instance.ChangeScreen(nameof(SeasonScreen), true);
        Until(() => AtHub);
        selected.OnInfoButtonPressed();
        Until(() => UIManager.instance.currentScreen is TeamScreen { isUIActive: true } && !UIManager.instance.dialogBoxManager.IsDialogOpen<TalkingToServerDialogBox>());
        Driver.Frames(30);
        Assert.Null(ShownStep());
        Assert.True(Tutorial.NoActiveTutorial);
    }

    private void SetTutorial(JsonObject tutorial) =>
        Backend.Host.Services.Store.WriteAsync(Backend.Host.Clock.NowMs, tx =>
        {
            tx.Update("Users/" + Auth.userID + "/PlayerData/GameData", new Dictionary<string, object?> { ["TutorialData"] = tutorial });
            return Task.FromResult(true);
        }).GetAwaiter().GetResult();
}
