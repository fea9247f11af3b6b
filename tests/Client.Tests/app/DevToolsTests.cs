/*
 * Tests the debug menu, the commands it lists and the tool that turns a text report into a table
 * of top teams. ConsoleCommands.Commands is a static list shared by all tests, so it is emptied
 * before and after each one. The menu builds its rows from that list when it opens, keeping the
 * commands of the current game state, so tests add their commands first and then call OpenMenu.
 * The report tests go from ParseReport alone to the whole path from clipboard to shown widgets.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Tests.AppTests;

public sealed class DevToolsTests : IDisposable
{
    public DevToolsTests()
    {
        // A command left by another test would turn up as an extra row or make a lookup by text
        // ambiguous.
        ConsoleCommands.Commands.Clear();
        DevToolsScenes.Register();
    }

    public void Dispose() => ConsoleCommands.Commands.Clear();

    /// <summary>
    /// Opens the menu as the console button does. The press only takes effect in the next frame, so
    /// one is run before the dialog is checked.
    /// </summary>
    private static UIDebugMenuDialogBox OpenMenu(ClientHarness harness)
    {
        UIConsoleButton.OnPressed();
        harness.Frame();
        UIDebugMenuDialogBox menu = harness.Dialogs.GetDialog<UIDebugMenuDialogBox>()!;
        Assert.True(menu.IsActive());
        return menu;
    }

    [Fact]
    public void With_no_commands_the_menu_shows_the_user_id_and_an_empty_list()
    {
        using var harness = new ClientHarness();
        harness.BootToHub();
        UIDebugMenuDialogBox menu = OpenMenu(harness);
        Assert.StartsWith(UIDebugMenuDialogBox.USER_LABEL_PREFIX, menu.m_UserLabel!.Text);
        Assert.Empty(menu.ShownRows);
    }

    [Fact]
    public void The_menu_lists_only_the_current_game_states_commands_and_their_rows_run_them()
    {
        // The command of the other state adds 100 and the right one adds 1, so the final count of
        // 1 also shows that the wrong one never ran.
        int presses = 0;
        var toggled = new List<bool>();
        // The commands are the client's own: added once its context exists.
        using var harness = new ClientHarness();
        ConsoleCommands.Commands.Add(new ConsoleCommands.CommandData { ItemText = "World", GameState = GameState.State.Frontend, ItemType = ConsoleCommands.DebugMenuItemType.Header });
        ConsoleCommands.Commands.Add(new ConsoleCommands.CommandData { ItemText = "Not here", GameState = GameState.State.Null, ButtonCallback = () => presses += 100 });
        ConsoleCommands.Commands.Add(new ConsoleCommands.CommandData { ItemText = "Press", GameState = GameState.State.Frontend, ButtonCallback = () => presses++ });
        ConsoleCommands.Commands.Add(new ConsoleCommands.CommandData
        {
            ItemText = "Switch", GameState = GameState.State.Frontend, ItemType = ConsoleCommands.DebugMenuItemType.Toggle,
            ToggleEvaluator = () => true, ToggleCallback = toggled.Add, BackingColor = new Color(10, 20, 30),
        });
        harness.BootToHub();
        UIDebugMenuDialogBox menu = OpenMenu(harness);

        List<UIDebugMenuItem> rows = menu.ShownRows.ToList();
        // Three of the four commands, in the order they were added; the one for the Null state is
        // left out.
        Assert.Equal(new[] { "World", "Press", "Switch" }, rows.Select(r => r.m_Text!.Text));
        // A header row is 150 high and an ordinary row 100.
        Assert.Equal((150f, 150f), (rows[0].m_LayoutElement!.MinHeight, rows[0].m_LayoutElement!.PreferredHeight));
        Assert.Equal((100f, 100f), (rows[1].m_LayoutElement!.MinHeight, rows[1].m_LayoutElement!.PreferredHeight));
        // Each kind of row hides the controls it has no use for: the header its button, the press
        // row its toggle.
        Assert.False(rows[0].m_Button!.IsShown);
        Assert.False(rows[1].m_Toggle!.GameObject.ActiveSelf);
        // The evaluator sets the toggle without raising its change.
        Assert.True(rows[2].m_Toggle!.IsOn);
        Assert.True(rows[2].m_Toggle!.onContainers.Single()!.ActiveSelf);
        Assert.Empty(toggled);
        // The rows come from the list's pool of copies made ahead.
        Assert.NotNull(menu.m_OptionsList!.prefabPool);
        Assert.Equal(UIDebugMenuDialogBox.ROW_POOL_SIZE, menu.m_OptionsList.prefabPool!.totalCount);
        Assert.Equal(new Color(10, 20, 30), rows[2].m_Backing!.Color);

        rows[1].m_Button!.Click();
        // The evaluator had set the toggle on, so turning it off is a real change and reaches the
        // callback once, with false.
        rows[2].m_Toggle!.IsOn = false;
        Assert.Equal(1, presses);
        Assert.Equal(new[] { false }, toggled);

        // Fewer commands on a second opening hide the rows left over.
        menu.Hide();
        // Index 3 is the switch. Three commands stay in the list, but one belongs to the Null
        // state, so two rows are shown.
        ConsoleCommands.Commands.RemoveAt(3);
        menu = OpenMenu(harness);
        Assert.Equal(2, menu.ShownRows.Count());
    }

    [Fact]
    public void The_menu_stays_above_the_no_connection_overlay_so_the_switch_that_caused_it_can_end_it()
    {
        var toggled = new List<bool>();
        using var harness = new ClientHarness();
        ConsoleCommands.Commands.Add(new ConsoleCommands.CommandData
        {
            ItemText = "Internet reachable", GameState = GameState.State.Frontend, ItemType = ConsoleCommands.DebugMenuItemType.Toggle,
            ToggleEvaluator = () => true, ToggleCallback = toggled.Add,
        });
        harness.BootToHub();
        UIDebugMenuDialogBox menu = OpenMenu(harness);
        // Lets the menu settle before the connection goes, so that the overlay comes up while the
        // menu is already open.
        harness.RunFor(0.5f);
        ReachabilityProvider.Set(InternetReachability.NotReachable);
        harness.RunFor(1f);
        Assert.True(harness.Dialogs.TalkingToServerDialogBox!.IsActive());

        UIDebugMenuItem row = menu.ShownRows.Single();
        // Taps a point on the screen instead of setting IsOn, so the press goes to whatever lies
        // on top there. With the overlay above the menu, the toggle would never change.
        harness.Driver.Tap(row.m_Toggle!.RectTransform.ScreenRect.Center);
        Assert.Equal(new[] { false }, toggled);
    }

    /// <summary>
    /// Each line tests one rule. The title above the header is skipped, the hyphen in Twenty-Two
    /// has no spaces around it and so does not split the name, and cosmetics may be written with or
    /// without spaces. T3 is dropped because its points are not a number, and T5 because it follows
    /// the dashes.
    /// </summary>
    private const string POINTS_REPORT = """
        Top teams this week
        Club ID  Club Name  Points  Cosmetics 
        T1 - Red Arrows - 120 - [1, 2, 3] - 40
        T2 - Twenty-Two Racing - 95 - [4,5,6] - 7
        T3 - Broken line - ninety - [1,2,3] - 7
        T4 - Blue - 80 - [7,8,9] - 12
        ---------
        T5 - After the table - 10 - [1,2,3] - 1
        """;

    [Fact]
    public void A_report_gives_one_team_per_line_after_the_header_until_the_dashes()
    {
        List<SharedData.GlobalLeaderboardEntry> teams = TopTeamsScreen.ParseReport(POINTS_REPORT, TopTeamsScreen.Mode.Points)!;
        Assert.Equal(new[] { "T1", "T2", "T4" }, teams.Select(t => t.TeamID));
        Assert.Equal("Twenty-Two Racing", teams[1].TeamName);
        Assert.Equal(new long[] { 120, 95, 80 }, teams.Select(t => t.TotalSeasonPoints));
        // The report carries three cosmetics and the entry holds five, so [4,5,6] is filled up
        // with zeros.
        Assert.Equal(new[] { 4, 5, 6, 0, 0 }, teams[1].TeamCosmetics);
        Assert.Equal(7, teams[1].TeamNationality);
    }

    /// <summary>
    /// The rows differ in their trailing spaces: the Points header is found with one and not with
    /// none, Level is found with two, and FastestLaps is not found with none.
    /// </summary>
    [Theory]
    [InlineData(TopTeamsScreen.Mode.Points, "Club ID  Club Name  Points  Cosmetics ", true)]
    [InlineData(TopTeamsScreen.Mode.Points, "Club ID  Club Name  Points  Cosmetics", false)]   // the trailing space counts
    [InlineData(TopTeamsScreen.Mode.Level, "Club ID  Club Name  Level  Cosmetics  ", true)]
    [InlineData(TopTeamsScreen.Mode.FastestLaps, "Club ID  Club Name  Perfect Laps  Cosmetics", false)]
    public void The_header_line_must_hold_the_modes_header_exactly(TopTeamsScreen.Mode mode, string header, bool found)
    {
        string report = header + "\nT1 - A - 1 - [0,0,0] - 0";
        Assert.Equal(found, TopTeamsScreen.ParseReport(report, mode) != null);
        // A report that ends at its header gives null and not an empty list.
        Assert.Null(TopTeamsScreen.ParseReport("x\n" + header, mode));
    }

    [Fact]
    public void The_development_menu_opens_the_top_teams_tool_on_the_report_in_the_clipboard()
    {
        using var harness = new ClientHarness();
        // The command is looked up with Single below, so the list must hold nothing but what
        // Install adds.
        ConsoleCommands.Commands.Clear();
        try
        {
            // No backend address or token is given: the top teams command must be there without
            // them.
            DevelopmentCommands.Install(harness.Driver.Loop, null, null);
            harness.BootToHub();
            // Has to be set before the command runs, since the tool takes its report from the
            // clipboard.
            harness.Driver.Loop.Input.SetClipboard(POINTS_REPORT);
            ConsoleCommands.Commands.Single(c => c.ItemText == DevelopmentCommands.OPEN_TOP_TEAMS).ButtonCallback!();
            // Waits for isDone as well, because the screen can be current before its entries are
            // filled.
            harness.RunUntil(() => harness.UI.currentScreen is TopTeamsScreen { isDone: true });
            var screen = (TopTeamsScreen)harness.UI.currentScreen!;
            Assert.Equal(TopTeamsScreen.Mode.Points, screen.m_Mode);
            Assert.Equal(["Red Arrows", "Twenty-Two Racing", "Blue"], screen.m_TopEntries.Where(e => e.GameObject.ActiveSelf).Select(e => e.teamName));
        }
        finally
        {
            ConsoleCommands.Commands.Clear();
        }
    }

    /// <summary>
    /// One count below the ten widgets and one above: with 3 teams seven widgets are hidden, with
    /// 12 the last two teams are left out.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(12, 10)]
    public void The_widgets_show_the_first_teams_and_hide_the_rest(int teamCount, int shown)
    {
        // The screen's view is built by hand here, so the client need not boot.
        using var harness = new ClientHarness(boot: false);
        var root = new GameObject("TopTeams");
        var screen = new TopTeamsScreen();
        screen.BuildView(root);
        // Points fall from 100 by one per team, so the order given is also the order of rank.
        var teams = Enumerable.Range(0, teamCount).Select(i => new SharedData.GlobalLeaderboardEntry { TeamID = "T" + i, TeamName = "Team " + i, TotalSeasonPoints = 100 - i }).ToList();
        screen.ShowEntries(teams);
        Assert.Equal(shown, screen.m_TopEntries.Count(e => e.GameObject.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, shown).Select(i => "Team " + i), screen.m_TopEntries.Where(e => e.GameObject.ActiveSelf).Select(e => e.teamName));
        Assert.All(screen.m_TopEntries.Where(e => e.GameObject.ActiveSelf), e => Assert.False(e.isPlayer));
    }
}
