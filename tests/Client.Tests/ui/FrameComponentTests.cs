/*
 * Tests small pieces of the screen frame: fitting to the safe area, buttons that open screens or
 * dialogs, a panel that hides behind dialogs, and button palettes. The safe area and palette tests
 * build bare objects on a FrameDriver, while the other two boot the whole client because they need
 * real screens and dialogs. Some changes take effect at once and others only on the next frame, so
 * where a test calls Frame is part of what it checks.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.UI;

public class FrameComponentTests
{
    /// <summary>
    /// Builds a root with a canvas and a SafeArea child. The helper is attached last and is not
    /// handed the container, so it has to find that child itself.
    /// </summary>
    private static (UISafeAreaHelper Helper, RectTransform Container) SafeScreen(string name)
    {
        var root = new RectTransform(name);
        root.With(new Canvas());
        var container = new RectTransform("SafeArea", root.GameObject) { Anchors = AnchorPreset.Stretch };
        return (root.With(new UISafeAreaHelper()), container);
    }

    /// <summary>
    /// Anchors are fractions of the screen: a top inset of 96 in 1920 gives 0.05. In the tall and
    /// wide rows the container runs on to the bottom, although the area ends at 1860 of 1920 and
    /// 1000 of 1080. In the square row the lower edge does follow the area, 950 of 1000.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 96, 1080, 1764, 0, 0.05f, 1, 1)]
    [InlineData(1920, 1080, 80, 0, 1760, 1000, 80f / 1920, 0, 1840f / 1920, 1)]
    [InlineData(1000, 1000, 0, 50, 1000, 900, 0, 0.05f, 1, 0.95f)]
    public void The_container_follows_the_safe_area_left_right_and_top_and_keeps_the_bottom_edge(
        float w, float h, float x, float y, float sw, float sh, float minX, float minY, float maxX, float maxY)
    {
        using var driver = new FrameDriver();
        TestContexts.Create(driver.Loop).DeviceScreen = new FakeDeviceScreen { Size = (w, h), SafeArea = new Rect(x, y, sw, sh) };
        (_, RectTransform container) = SafeScreen("Screen");
        driver.Frame();
        Assert.Equal(minX, container.AnchorMin.X, 3);
        Assert.Equal(minY, container.AnchorMin.Y, 3);
        Assert.Equal(maxX, container.AnchorMax.X, 3);
        Assert.Equal(maxY, container.AnchorMax.Y, 3);
    }

    [Fact]
    public void A_resize_refits_every_screen_and_one_hidden_meanwhile_is_fitted_when_shown()
    {
        using var driver = new FrameDriver();
        var screen = new FakeDeviceScreen { Size = (1080, 1920), SafeArea = new Rect(0, 0, 1080, 1920) };
        TestContexts.Create(driver.Loop).DeviceScreen = screen;
        (UISafeAreaHelper shown, RectTransform a) = SafeScreen("A");
        (UISafeAreaHelper hidden, RectTransform b) = SafeScreen("B");
        driver.Frame();
        // An extra OnStart must not enter the helper twice; the list stays at two.
        shown.OnStart();
        Assert.Equal(2, UISafeAreaHelper.registered.Count);

        // Hidden before the resize, so the coming frame can refit only the first screen.
        hidden.GameObject.SetActive(false);
        screen.Size = (1920, 1080);
        screen.SafeArea = new Rect(120, 40, 1680, 1000);
        driver.Frame();
        Assert.True(UISafeAreaHelper.isLandscape);
        Assert.Equal(120f / 1920, a.AnchorMin.X, 3);
        // In landscape the top inset is dropped too: the area starts at 40, yet the anchor stays
        // at 0.
        Assert.Equal(0, a.AnchorMin.Y, 3);
        // The hidden helper is only marked, and its container keeps the anchors of the first fit.
        Assert.True(hidden.isDirty);
        Assert.Equal(0, b.AnchorMin.X, 3);

        // Activation refits it at once; no frame is run before the checks.
        hidden.GameObject.SetActive(true);
        Assert.False(hidden.isDirty);
        Assert.Equal(120f / 1920, b.AnchorMin.X, 3);
    }

    [Fact]
    public void Openers_open_their_screen_or_dialog_and_a_misspelt_dialog_only_warns()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        h.Frames(3);
        var host = new GameObject("Openers", h.UI.currentScreen!.GameObject);
        var toStore = ActionButton.Create(host, "ToStore");
        toStore.GameObject.AddComponent(new UIOpenScreenButton { m_GoToScreen = NavigationToggles.STORE_SCREEN });
        var toMessage = ActionButton.Create(host, "ToMessage");
        // Told not to close other dialogs, unlike the next opener, which leaves that setting at
        // its default.
        toMessage.GameObject.AddComponent(new UIOpenDialogBox { m_DialogBoxName = nameof(GenericMessageDialogBox), m_CloseOtherDialogs = false });
        var closeOnly = ActionButton.Create(host, "CloseOnly");
        // An empty name opens nothing, so a click only closes what is open.
        closeOnly.GameObject.AddComponent(new UIOpenDialogBox { m_DialogBoxName = "" });
        var misspelt = ActionButton.Create(host, "Misspelt");
        // The name lacks an "s" on purpose, and the warning is expected to repeat it as written.
        misspelt.GameObject.AddComponent(new UIOpenDialogBox { m_DialogBoxName = "GenericMesageDialogBox" });
        var log = new CaptureLogSink();
        h.Driver.Loop.LogSinks.Add(log);
        try
        {
            toMessage.Click();
            Assert.True(h.Dialogs.IsDialogOpen<GenericMessageDialogBox>());
            closeOnly.Click();
            Assert.False(h.Dialogs.AreAnyDialogsOpen(false));
            misspelt.Click();
            Assert.False(h.Dialogs.AreAnyDialogsOpen(false));
            Assert.True(log.Contains("Dialog Box GenericMesageDialogBox not found"));

            toStore.Click();
            // The screen change takes some frames, unlike the dialogs, which answer within the
            // click.
            h.RunUntil(() => h.UI.CurrentScreenName == NavigationToggles.STORE_SCREEN);
            Assert.Equal(NavigationToggles.STORE_SCREEN, h.UI.CurrentScreenName);
        }
        finally
        {
            h.Driver.Loop.LogSinks.Remove(log);
        }
    }

    [Fact]
    public void A_hiding_panel_hides_on_every_open_and_shows_on_every_close_unless_the_tutorial_decides()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        h.Frames(3);
        var panel = new RectTransform("Panel", h.UI.currentScreen!.GameObject);
        var group = panel.With(new CanvasGroup());
        var hider = panel.With(new UIHideWhenDialogBoxIsOpen { m_CanvasGroup = group });
        var message = h.Dialogs.GetDialog<GenericMessageDialogBox>()!;
        var noInternet = h.Dialogs.GetDialog<NoInternetDialogBox>()!;

        message.Show("one");
        // Two dialogs are open now, so the panel has been told to hide twice; a single close is
        // still enough to show it.
        noInternet.Show(null);
        Assert.True(hider.isHidden);
        Assert.False(group.Interactable);
        noInternet.Hide();
        // One of two dialogs closed: the panel shows again although the other is open.
        Assert.False(hider.isHidden);

        // From here a close no longer brings the panel back; only the tutorial's own call does.
        hider.m_OverrideBasedOnTutorial = true;
        noInternet.Show(null);
        noInternet.Hide();
        Assert.True(hider.isHidden);
        hider.OnTutorialSetElementsHidden(false);
        Assert.False(hider.isHidden);
    }

    [Fact]
    public void A_palette_sets_its_state_colours_with_its_alpha_and_follows_mode_and_alpha_changes()
    {
        // There is no client harness in this test, so static state is cleared by an explicit call.
        ClientHarness.ResetStatics();
        using var driver = new FrameDriver();
        var rt = new RectTransform("Button");
        rt.With(new Canvas());
        var image = rt.With(new Image());
        var button = rt.With(new Button());
        var palette = rt.With(new UIButtonColor { m_Mode = UIButtonColor.ColorMode.Cancel, m_Alpha = 0.5f });
        driver.Frame();
        // The palette's alpha of 0.5 is carried into each state colour, the disabled one included.
        Assert.Equal(new Color(171, 60, 60).WithAlpha(0.5f), button.Colors.Normal);
        Assert.Equal(new Color(94, 94, 94).WithAlpha(0.5f), button.Colors.Disabled);

        // SetMode recolours the button immediately, whereas the alpha field set next is picked up
        // only when a frame runs.
        palette.SetMode(UIButtonColor.ColorMode.Confirm);
        Assert.Equal(new Color(0, 255, 0).WithAlpha(0.5f), button.Colors.Normal);
        palette.m_Alpha = 1;
        driver.Frame();
        Assert.Equal(new Color(0, 255, 50), button.Colors.Highlighted);

        // An image alone is left as it is.
        var plain = new RectTransform("Plain");
        plain.With(new Canvas());
        var plainImage = plain.With(new Image { Color = Theme.Accent });
        plain.With(new UIButtonColor { m_Mode = UIButtonColor.ColorMode.Close });
        driver.Frame();
        Assert.Equal(Theme.Accent, plainImage.Color);
        _ = image;
    }
}
