/*
 * Checks small reusable components on the screens and rows that carry them: buttons that open a
 * screen or dialog, a button that hides behind dialogs, flag cells and a card strip that glides.
 * Most tests boot a client of their own, use Hub or Home to reach a screen, read the target set on
 * the button's component, then click and look at the outcome. Screen changes are waited for over
 * frames, while dialogs must be open as soon as the click returns. The flag row and the card strip
 * are built by hand, without opening their screens.
 */
using Pitwall.Engine;
using Pitwall.Engine.Testing;

namespace Pitwall.Client.Tests.UI;

/// <summary>The shared small controls where the game's screens use them, each doing its job there.</summary>
public class ComponentPlacementTests
{
    /// <summary>
    /// Expects a harness that hasn't been booted yet. The cast makes a test fail here if the client
    /// ended up on some other screen.
    /// </summary>
    private static SeasonScreen Hub(ClientHarness h)
    {
        h.BootToHub();
        h.Frames(3);
        return (SeasonScreen)h.UI.currentScreen!;
    }

    /// <summary>
    /// Goes by way of the hub, since the screen can be changed only in a booted client. It returns
    /// once the home is active and the fade has ended, so the tests press buttons on a screen that
    /// has finished opening.
    /// </summary>
    private static HomeScreen Home(ClientHarness h)
    {
        Hub(h);
        h.UI.ChangeScreen(HomeScreen.SCREEN, true);
        h.RunUntil(() => h.UI.currentScreen is HomeScreen { isUIActive: true } && !h.UI.isScreenFadeActive);
        return (HomeScreen)h.UI.currentScreen!;
    }

    [Fact]
    public void The_homes_cup_knockout_button_opens_the_bracket_through_the_screen_opener()
    {
        using var h = new ClientHarness();
        HomeScreen home = Home(h);
        // The target is checked on the component as well as by its effect: a button that changed
        // the screen by a handler of its own would pass the click but not this.
        Assert.Equal(SeasonEntryPoints.CUP_KNOCKOUT_SCREEN, home.m_CupKnockoutButton!.GameObject.GetComponent<UIOpenScreenButton>()!.m_GoToScreen);
        home.m_CupKnockoutButton.Click();
        h.RunUntil(() => h.UI.CurrentScreenName == SeasonEntryPoints.CUP_KNOCKOUT_SCREEN);
    }

    /// <summary>
    /// Each row pairs a button's field with the screen it should open. The names come from nameof,
    /// so renaming a field breaks the build and not the lookup at run time.
    /// </summary>
    public static TheoryData<string, string> HubScreenButtons => new()
    {
        { nameof(SeasonScreen.m_CupsButton), SeasonEntryPoints.COMPETITIONS_SCREEN },
        { nameof(SeasonScreen.m_SeasonPassButton), SeasonEntryPoints.SEASON_PASS_SCREEN },
    };

    [Theory]
    [MemberData(nameof(HubScreenButtons))]
    public void The_hubs_screen_buttons_open_their_screen_through_the_screen_opener(string field, string screen)
    {
        using var h = new ClientHarness();
        SeasonScreen hub = Hub(h);
        // GetField with a name alone finds public fields only, so a button listed for this theory
        // must be a public field of the screen.
        var button = (ActionButton)typeof(SeasonScreen).GetField(field)!.GetValue(hub)!;
        UIOpenScreenButton opener = button.GameObject.GetComponent<UIOpenScreenButton>()!;
        Assert.Equal(screen, opener.m_GoToScreen);
        button.Click();
        h.RunUntil(() => h.UI.CurrentScreenName == screen);
    }

    [Fact]
    public void The_hubs_upcoming_and_jackpot_buttons_open_their_dialogs_through_the_dialog_opener()
    {
        using var h = new ClientHarness();
        SeasonScreen hub = Hub(h);
        UIOpenDialogBox opener = hub.m_ShowUpcomingRacesButton!.GameObject.GetComponent<UIOpenDialogBox>()!;
        Assert.Equal(nameof(UpcomingRacesDialogBox), opener.m_DialogBoxName);
        hub.m_ShowUpcomingRacesButton.Click();
        Assert.True(h.Dialogs.IsDialogOpen<UpcomingRacesDialogBox>());

        // Closes the first dialog so the jackpot button is tried from the same state as the first
        // one.
        h.Dialogs.CloseAll();
        UIOpenDialogBox jackpot = hub.m_DailyJackpotButton!.GameObject.GetComponent<UIOpenDialogBox>()!;
        Assert.Equal(nameof(PlayDailyJackpotDialogBox), jackpot.m_DialogBoxName);
        hub.m_DailyJackpotButton.Click();
        Assert.True(h.Dialogs.IsDialogOpen<PlayDailyJackpotDialogBox>());
    }

    [Fact]
    public void The_developer_button_steps_aside_while_a_dialog_is_open()
    {
        using var h = new ClientHarness();
        Hub(h);
        var root = new GameObject("Overlay");
        // Built under a bare object, so the hider is tested without the rest of the developer
        // overlay.
        Pitwall.Engine.UI.RectTransform button = DevelopmentCommands.BuildConsoleButton(root);
        UIHideWhenDialogBoxIsOpen hider = button.GameObject.GetComponent<UIHideWhenDialogBoxIsOpen>()!;
        Assert.False(hider.isHidden);
        var message = h.Dialogs.GetDialog<GenericMessageDialogBox>()!;
        // No frame runs between Show or Hide and the checks, so the hider's state must be right as
        // soon as those calls return.
        message.Show("one");
        Assert.True(hider.isHidden);
        message.Hide();
        Assert.False(hider.isHidden);
    }

    [Fact]
    public void A_nationality_row_short_of_flags_hides_its_spare_cells_by_their_alpha_and_keeps_their_room()
    {
        // A row needs layout but no client, so a bare frame driver does instead of a booted
        // harness.
        using var driver = new FrameDriver();
        var root = new Pitwall.Engine.UI.RectTransform("Root");
        root.With(new Pitwall.Engine.UI.Canvas());
        // Three cells against two flags: cells 0 and 1 get one each and cell 2 is left over.
        NationalityRowEntry row = NationalityRowEntry.Create(root.Add(new Pitwall.Engine.UI.RectTransform("Row")), 3);
        var flag = new Sprite(default(TextureHandle), "flag");
        row.Setup([flag, flag], 0, 0, _ => { });
        driver.Frame();

        NationalityEntry shown = row.m_Cells[1], spare = row.m_Cells[2];
        Assert.True(shown.m_Shown!.IsActive);
        Assert.False(spare.m_Shown!.IsActive);
        // The spare cell is made invisible by its alpha while its object stays active. Switching
        // the object off would take it out of the layout and let the other cells shift. As an
        // invisible cell could still catch a touch, raycasts and interaction are turned off with
        // it.
        Assert.Equal(0, spare.m_CanvasGroup!.Alpha);
        Assert.False(spare.m_CanvasGroup.BlocksRaycasts);
        Assert.False(spare.m_CanvasGroup.Interactable);
        Assert.True(spare.GameObject.ActiveSelf);

        // Refilled with a third flag, the spare cell shows and takes touches again.
        row.Setup([flag, flag, flag], 0, 0, _ => { });
        Assert.True(spare.m_Shown.IsActive);
        Assert.True(spare.m_CanvasGroup.BlocksRaycasts);
        Assert.True(spare.m_CanvasGroup.Interactable);
    }

    /// <summary>
    /// Each row pairs a button's field on the home with the dialog it should open.
    /// </summary>
    public static TheoryData<string, string> HomeDialogButtons => new()
    {
        { nameof(HomeScreen.m_InboxButton), nameof(InboxDialogBox) },
        { nameof(HomeScreen.m_DailyJackpotButton), nameof(PlayDailyJackpotDialogBox) },
    };

    [Theory]
    [MemberData(nameof(HomeDialogButtons))]
    public void The_homes_dialog_buttons_open_their_dialog_through_the_dialog_opener(string field, string dialog)
    {
        using var h = new ClientHarness();
        HomeScreen home = Home(h);
        var button = (ActionButton)typeof(HomeScreen).GetField(field)!.GetValue(home)!;
        // The home may have switched the button off, for instance with nothing to collect; forcing
        // it on makes the click count whatever the account's state.
        button.Interactable = true;
        Assert.Equal(dialog, button.GameObject.GetComponent<UIOpenDialogBox>()!.m_DialogBoxName);
        button.Click();
        // The dialog is known only by name here, so it is fetched by that name and asked whether
        // it is showing.
        Assert.True(h.Dialogs.GetDialog(dialog)!.IsActive());
    }

    [Fact]
    public void The_season_pass_breakdown_button_opens_its_dialog_through_the_dialog_opener()
    {
        using var h = new ClientHarness();
        Hub(h);
        h.UI.ChangeScreen(SeasonEntryPoints.SEASON_PASS_SCREEN, true);
        // The button belongs to the pass screen, so the test waits until that screen is active and
        // the fade is gone before casting and clicking.
        h.RunUntil(() => h.UI.currentScreen is SeasonPassScreen { isUIActive: true } && !h.UI.isScreenFadeActive);
        ActionButton button = ((SeasonPassScreen)h.UI.currentScreen!).m_BreakdownButton!;
        Assert.Equal(nameof(SeasonPassRewardBreakdownDialogBox), button.GameObject.GetComponent<UIOpenDialogBox>()!.m_DialogBoxName);
        button.Click();
        Assert.True(h.Dialogs.IsDialogOpen<SeasonPassRewardBreakdownDialogBox>());
    }

    [Fact]
    public void A_drag_on_the_card_strip_stops_its_glide_to_the_drawn_card()
    {
        using var h = new ClientHarness();
        Hub(h);
        // The card screen's view is built straight onto a canvas of its own, so no card game has
        // to be started to get at the strip.
        var root = new Pitwall.Engine.UI.RectTransform("CardGame");
        Views.CanvasRoot(root.GameObject, Theme.ScreenLayer);
        var screen = new CardGameScreen();
        screen.BuildView(root.GameObject);
        ScrollToBehaviourKRV glide = screen.m_ScrollBehaviour!;
        // IsType accepts this exact class only; a plain scroll rect would not have the drag state
        // checked at the end.
        var strip = Assert.IsType<ScrollRectKRV>(glide.scrollRect);
        // Aims at the last card, so the glide has a distance to cover and is still under way when
        // the drag begins.
        glide.SetScrollTarget(screen.m_Cards[^1].GameObject.GetComponent<Pitwall.Engine.UI.RectTransform>()!, ScrollToBehaviourKRV.Mode.Horizontal, false, null);
        Assert.True(glide.isScrolling);
        // Starts the drag by calling the handler itself, with empty event data. The glide must
        // give way at once, or it would go on pulling the strip against the player's finger.
        strip.OnBeginDrag(new Pitwall.Engine.UI.PointerEventData());
        Assert.False(glide.isScrolling);
        Assert.True(strip.isDragging);
    }
}
