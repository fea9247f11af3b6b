/*
 * Tests tutorial steps one at a time, either built by hand or parsed from a small JSON scene,
 * rather than by playing the tutorial through. A scene goes through TutorialSceneData.Parse and
 * TutorialScene.Build, then CacheTutorialScreens, before GetTutorialByID looks a step up and Show
 * starts it with a record of the same id. The last test reads the authored scene, the seeded
 * balance and the English string table instead, and checks that their ids agree. Time and layout
 * move only when a test runs frames on the shared harness.
 */
using System.Text.Json;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Tutorial;

/// <summary>The steps' own rules and the authored steps, without a session.</summary>
public sealed class TutorialStepTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees the time scale,
    /// profile or screens another one left behind.
    /// </summary>
    private readonly ClientHarness m_Harness = new();

    public void Dispose() => m_Harness.Dispose();

    /// <summary>
    /// Counts how often a list of actions is run: a list that holds None once adds one per run. The
    /// base call keeps the step behaving as it otherwise would.
    /// </summary>
    private sealed class CountingStep : UITutorialStep
    {
        public int Runs;

        public override void ProcessStepAction(StepAction action)
        {
            if (action == StepAction.None)
                Runs++;
            base.ProcessStepAction(action);
        }
    }

    /// <summary>
    /// The id must be the one the shown step carries; the tests pass the same number to both.
    /// </summary>
    private static TutorialManager.TutorialStepData Record(int id) => new() { GameData = new TutorialManager.TutorialStepGameData { Id = id }, SequenceID = 1 };

    [Fact]
    public void Tapping_the_continue_button_twice_runs_the_completion_list_once()
    {
        var go = new GameObject("Step");
        ActionButton confirm = ActionButton.Create(go, "Confirm", "Continue");
        var step = new CountingStep { m_ID = 7, m_ConfirmButton = confirm, m_StepCompletionActions = [TutorialStep.StepAction.None] };
        go.AddComponent(step);
        step.Show(Record(7));
        Assert.True(confirm.Interactable);

        // Three attempts to complete: two clicks and one direct call. The direct call goes past
        // the button, so the count of 1 can't come from the button being switched off alone.
        confirm.Click();
        confirm.Click();
        step.OnStepComplete();
        Assert.Equal(1, step.Runs);
        Assert.False(confirm.Interactable);
    }

    [Fact]
    public void A_wait_after_a_pause_holds_until_the_game_runs_again_and_the_list_goes_on()
    {
        // The list waits one second and then hides the visual, so the step's ActiveSelf tells
        // whether the list has got past the wait.
        TutorialSceneData data = TutorialSceneData.Parse("""
            { "Screens": [ { "Name": "SomeScreen", "Steps": [
                { "Id": 9, "Text": 9061000, "ShowActions": ["WaitSeconds", "HideStepVisual"], "WaitSeconds": 1 } ] } ] }
            """);
        TutorialScreenHolder holder = TutorialScene.Build(data);
        holder.CacheTutorialScreens();
        TutorialStep step = holder.GetTutorialByID(9)!;
        // Paused before Show, so the wait begins while no game time passes.
        m_Harness.Driver.Loop.Time.TimeScale = 0f;
        step.Show(Record(9));
        Assert.True(step.GameObject.ActiveSelf);
        // The wait counts the game's seconds: none pass while the game is paused.
        m_Harness.RunFor(1.5f);
        Assert.True(step.GameObject.ActiveSelf);
        m_Harness.Driver.Loop.Time.TimeScale = 1f;
        // Half of the one second has now passed, so the visual stays. The next 0.7 brings the
        // total to 1.2 and the list moves on to the hiding.
        m_Harness.RunFor(0.5f);
        Assert.True(step.GameObject.ActiveSelf);
        m_Harness.RunFor(0.7f);
        Assert.False(step.GameObject.ActiveSelf);
        // Hiding the visual switches off the object only; the step itself is still on.
        Assert.True(step.IsOn);
    }

    [Fact]
    public void A_step_fills_its_player_header_and_the_cup_step_opens_the_world_cup_bracket()
    {
        // The profile, the screens and the bracket all need a running client, so this test boots
        // one before it builds the scene.
        m_Harness.BootToHub();
        // Step 10 leaves out PlayerDetails and serves as the counterpart: its header must be null,
        // so the header comes from the flag and not from every step.
        TutorialSceneData data = TutorialSceneData.Parse("""
            { "Screens": [ { "Name": "SeasonScreen", "Steps": [
                { "Id": 9, "Text": 9061000, "PlayerDetails": true, "ShowActions": ["GoToNationalCupKnockoutScreen"] },
                { "Id": 10, "Text": 9061000 } ] } ] }
            """);
        TutorialScreenHolder holder = TutorialScene.Build(data);
        holder.CacheTutorialScreens();
        var step = (UITutorialStep)holder.GetTutorialByID(9)!;
        Assert.Null(((UITutorialStep)holder.GetTutorialByID(10)!).m_PlayerDetails);
        // Set before Show, because the header is read right after it with no frame in between: the
        // texts must be filled in during the call.
        Game.instance!.UserData.profile = new UserData.PlayerProfileData { DisplayName = "Lena Vogt", License = UserData.LicenseType.BLicense };

        step.Show(Record(9));

        Assert.Equal("Lena Vogt", step.m_PlayerDetails!.m_PlayerName!.Text);
        Assert.Equal(UserData.GetTempLicenseText(UserData.LicenseType.BLicense), step.m_PlayerDetails.m_LicenseLabel!.Text);
        // Changing the screen takes frames, unlike the header. The cast and the cup type are
        // checked only once the bracket is the current screen.
        m_Harness.RunUntil(() => m_Harness.UI.currentScreen is CupKnockoutScreen);
        Assert.Equal(SeasonsData.WORLD_CUP, ((CupKnockoutScreen)m_Harness.UI.currentScreen!).cupType);
    }

    [Fact]
    public void A_highlight_frame_lies_over_its_control_on_another_canvas_and_follows_it_when_the_layout_changes()
    {
        var screenRoot = Views.CanvasRoot(new GameObject("Screen"), Theme.ScreenLayer);
        var page = new Pitwall.Engine.UI.RectTransform("Page", screenRoot.GameObject) { Anchors = Pitwall.Engine.UI.AnchorPreset.Stretch, Insets = new Pitwall.Engine.UI.RectOffset(0) };
        var control = new Pitwall.Engine.UI.RectTransform("Control", page.GameObject)
        {
            Anchors = Pitwall.Engine.UI.AnchorPreset.BottomRight, Size = new System.Numerics.Vector2(300, 120), AnchoredPosition = new System.Numerics.Vector2(-40, -60),
        };
        TutorialScreenHolder holder = TutorialScene.Build(new TutorialSceneData());
        var frame = new Pitwall.Engine.UI.RectTransform("Frame", holder.GameObject);
        // Layout runs with the frames; ScreenRect is read only after it has placed the new
        // objects.
        m_Harness.Frames(2);

        // Copies the control's place again on each call, then compares both in screen space, the
        // one space the two canvases share. The range of one either way allows for rounding.
        void Follow()
        {
            TutorialMask.CopyWithOffset(control, frame, 24, 24);
            m_Harness.Frames(2);
            Rect want = control.ScreenRect, got = frame.ScreenRect;
            // The offset of 24 is shared by two sides, 12 each, in the control's own units. Width
            // / 300 turns those into screen units: a control drawn 150 wide gives a pad of 6, so
            // the frame should start 6 further left and be 162 wide.
            float pad = 12 * want.Width / 300;
            Assert.InRange(got.X, want.X - pad - 1, want.X - pad + 1);
            Assert.InRange(got.Y, want.Y - pad - 1, want.Y - pad + 1);
            Assert.InRange(got.Width, want.Width + 2 * pad - 1, want.Width + 2 * pad + 1);
            Assert.InRange(got.Height, want.Height + 2 * pad - 1, want.Height + 2 * pad + 1);
        }
        Follow();
        // The control's page shrinks and the control moves, as a resized window lays it out again.
        page.Insets = new Pitwall.Engine.UI.RectOffset(100, 200, 150, 300);
        control.AnchoredPosition = new System.Numerics.Vector2(-10, -10);
        m_Harness.Frames(2);
        Follow();
    }

    [Fact]
    public void A_button_target_with_only_a_toggle_flips_the_toggle()
    {
        var toggle = new GameObject("Toggle").AddComponent(new Pitwall.Engine.UI.Toggle());
        bool before = toggle.IsOn;
        // Only the toggle is set as target, with no button. The state is read beforehand, so the
        // check holds whichever way a new toggle starts.
        new TutorialButtonMask { m_ToggleOnScreenToPress = toggle }.InvokeScreenButtons();
        Assert.Equal(!before, toggle.IsOn);
    }

    [Fact]
    public void Every_step_of_the_balance_has_an_authored_step_with_texts_in_the_string_table_and_no_other()
    {
        TutorialSceneData data = TutorialSceneData.Load(m_Harness.Driver.Loop.Assets);
        string json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Seed", "TitleData", "Docs", "TutorialBalance.json"));
        var balance = JsonSerializer.Deserialize<TutorialRacesScriptableObject>(json, Pitwall.BackendSdk.BackendJson.Options)!;
        // Branch 0 is the main tutorial; the world cup's steps sit in a branch of their own at a
        // named index.
        List<int> main = TutorialManager.StepsOf(balance.TutorialBranches[0]).Select(s => s.Id).ToList();
        List<int> worldCup = TutorialManager.StepsOf(balance.TutorialBranches[TutorialManager.WORLD_CUP_TUTORIAL_BRANCH]).Select(s => s.Id).ToList();
        List<int> authored = data.AllSteps().Select(p => p.Step.Id).ToList();
        // Both sides are sorted, so the order of authoring doesn't matter but the counts do: ids
        // 1, 2, 2 against 1, 2 fail, as does a step missing on either side.
        Assert.Equal(main.Concat(worldCup).Order(), authored.Order());
        // The national team's tour is shown where the world-cup dialog takes the player.
        Assert.All(data.AllSteps().Where(p => worldCup.Contains(p.Step.Id)), p => Assert.Equal(nameof(TeamScreen), p.Screen.Name));
        // Code refers to these steps by constant, so renumbering the balance without changing the
        // constants fails here.
        foreach (int id in new[] { TutorialManager.LAST_STEP_SHOW_RACE, TutorialManager.LAST_STEP_SHOW_STORE, TutorialManager.OUT_OF_ENERGY, TutorialManager.LAST_STEP_LICENSE_RACES })
            Assert.Contains(id, main);

        string english = File.ReadAllText(FindRepositoryFile("assets-src/strings/English.txt"));
        // The id is what stands before a line's first space, so "9061000 Some text" gives 9061000.
        // Lines that don't start with a whole number are passed over.
        HashSet<int> ids = english.Split('\n').Select(l => l.Split(' ', 2)[0]).Where(t => int.TryParse(t, out _)).Select(int.Parse).ToHashSet();
        foreach ((TutorialSceneData.Screen _, TutorialSceneData.Step step) in data.AllSteps())
        {
            Assert.Contains(step.Text, ids);
            // A title of 0 means the step has none and needs no entry. The text has no such
            // exception.
            Assert.True(step.Title == 0 || ids.Contains(step.Title), "step " + step.Id + " has an unknown title");
        }
    }

    /// <summary>
    /// Climbs from the test's output folder towards the root of the drive and returns the first
    /// match, so it works at any build depth. Past the root Parent is null, the loop ends and the
    /// missing file is reported.
    /// </summary>
    private static string FindRepositoryFile(string relative)
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string path = Path.Combine(d.FullName, relative);
            if (File.Exists(path))
                return path;
        }
        throw new FileNotFoundException(relative);
    }
}
