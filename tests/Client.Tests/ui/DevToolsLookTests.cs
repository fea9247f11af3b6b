/*
 * Draws the debug menu and the top-teams screen in the test window and checks the colour of chosen
 * pixels. The list of console commands is static and outlives a client, so it is emptied before
 * and after each test. Being in the window's collection keeps these tests from running beside
 * others that draw there.
 */
using Pitwall.Client.Tests.UI;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.UI;

/// <summary>The debug menu and the top-teams tool screen drawn in the real window.</summary>
[Collection(ClientWindowCollection.NAME)]
public sealed class DevToolsLookTests : IDisposable
{
    public DevToolsLookTests()
    {
        ConsoleCommands.Commands.Clear();
        DevToolsScenes.Register();
    }

    public void Dispose() => ConsoleCommands.Commands.Clear();

    private static ImageData Shot(string name, Action<ClientHarness> atHub) => DialogLookTests.ShotAtHub(name, atHub);

    /// <summary>
    /// Pixels lie row by row with four bytes each. In an image 1080 wide, (300, 400) starts at byte
    /// (400 * 1080 + 300) * 4 = 1729200. x must be below the width, or the index runs into the next
    /// row.
    /// </summary>
    private static Color At(ImageData image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return new Color(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
    }

    [ClientWindowFact]
    public void The_debug_menu_draws_its_rows_inside_the_dialog_card()
    {
        ImageData shot = Shot("debug-menu", h =>
        {
            // The commands belong to the running client: added once it exists.
            ConsoleCommands.Commands.Add(new ConsoleCommands.CommandData { ItemText = "Backend clock", GameState = GameState.State.Frontend, ItemType = ConsoleCommands.DebugMenuItemType.Header, BackingColor = Theme.Accent });
            ConsoleCommands.Commands.Add(new ConsoleCommands.CommandData { ItemText = "Forward one hour", GameState = GameState.State.Frontend, ButtonCallback = () => { } });
            ConsoleCommands.Commands.Add(new ConsoleCommands.CommandData
            {
                ItemText = "Internet reachable", GameState = GameState.State.Frontend, ItemType = ConsoleCommands.DebugMenuItemType.Toggle, ToggleEvaluator = () => true,
            });
            UIConsoleButton.OnPressed();
            // Waits past the dialog's opening animation, so the shot shows the card at rest.
            h.RunFor(Theme.DialogInTime + 0.3f);
        });
        // The header row's accent shows inside the card, left of the middle.
        bool accentSeen = false;
        // Looks down one column in steps of 4 for an exact match, so the test doesn't depend on
        // the header's precise height on the card.
        for (int y = 400; y < 1500 && !accentSeen; y += 4)
            accentSeen = At(shot, 300, y) == Theme.Accent;
        Assert.True(accentSeen);
    }

    [ClientWindowFact]
    public void The_top_teams_screen_lists_the_reports_teams()
    {
        ImageData shot = Shot("top-teams", h =>
        {
            var root = new GameObject("TopTeamsShot");
            var screen = new TopTeamsScreen();
            screen.BuildView(root);
            Views.CanvasRoot(root, Theme.CoverLayer);
            // The first line holds headings and each later line one team, with " - " between the
            // fields. The second name has a hyphen of its own, without spaces.
            var teams = TopTeamsScreen.ParseReport("Club ID  Club Name  Points  Cosmetics \nT1 - Red Arrows - 120 - [1,2,3] - 40\nT2 - Twenty-Two Racing - 95 - [4,5,6] - 7", TopTeamsScreen.Mode.Points)!;
            screen.ShowEntries(teams);
            h.Frames(3);
        });
        // Two rows of their own height, then the background below them.
        Assert.Equal(Theme.SurfaceRaised, At(shot, 540, 200));
        Assert.Equal(Theme.Background, At(shot, 540, 1800));
    }
}
