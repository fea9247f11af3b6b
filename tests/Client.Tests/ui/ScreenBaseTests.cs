
/*
 * Checks what a screen does on entry and exit, and how the picture on display follows the current
 * screen. The tests boot a client to the hub and move between real screens, hanging small counting
 * or labelled objects on the legal screen to see what entry and exit do to them. A first visit to
 * a screen loads its scene and has to be waited for with RunUntilReal; a return to one already
 * loaded takes effect within the call, so results are read straight after it.
 */
namespace Pitwall.Client.Tests.UI;

public class ScreenBaseTests
{
    // Scenes load on workers: on a busy machine a wait counted in frames can end before they do.
    private static readonly TimeSpan s_SceneLoad = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Counts releases, so a double release shows up as 2 instead of passing unnoticed.
    /// </summary>
    private sealed class CountingLoad : IReleasableLoad
    {
        public int Releases;

        public void ReleaseLoad() => Releases++;
    }

    /// <summary>
    /// Counts resets, which shows both whether a reset happened and in which frame.
    /// </summary>
    private sealed class CountingScroll : IScrollResettable
    {
        public int Resets;

        public void ResetToStart() => Resets++;
    }

    [Fact]
    public void Leaving_a_screen_releases_each_registered_load_once_and_entering_resets_its_scrolls_a_frame_later()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        h.UI.ChangeScreen(nameof(LegalScreen), true);
        h.Driver.RunUntilReal(() => h.UI.currentScreen is LegalScreen, s_SceneLoad);
        UIScreen legal = h.UI.currentScreen!;
        var sprite = new CountingLoad();
        var texture = new CountingLoad();
        legal.RegisterAsyncSpriteToCleanUp(sprite);
        // The same sprite is registered twice on purpose; it must still be released only once.
        legal.RegisterAsyncSpriteToCleanUp(sprite);
        legal.RegisterAsyncTexture2DToCleanUp(texture);

        h.UI.ChangeScreen(nameof(SeasonScreen), true);
        Assert.Equal((1, 1), (sprite.Releases, texture.Releases));
        // Exit empties the list of pending releases as well as working through it, which is what
        // stops the next exit releasing the same loads again.
        Assert.Equal(0, legal.pendingReleaseCount);

        var scroll = new CountingScroll();
        legal.m_ScrollsToReset.Add(scroll);
        h.UI.ChangeScreen(nameof(LegalScreen), true);
        // The change has already happened here, but the reset waits for the next frame.
        Assert.Equal(0, scroll.Resets);
        h.Frame();
        Assert.Equal(1, scroll.Resets);
        // Leaving again releases nothing more: the lists were emptied.
        h.UI.ChangeScreen(nameof(SeasonScreen), true);
        Assert.Equal((1, 1), (sprite.Releases, texture.Releases));
    }

    [Fact]
    public void Entering_sets_up_the_screens_player_header_and_race_card_and_restarts_its_animated_objects()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        h.UI.ChangeScreen(nameof(LegalScreen), true);
        h.Driver.RunUntilReal(() => h.UI.currentScreen is LegalScreen, s_SceneLoad);
        UIScreen legal = h.UI.currentScreen!;
        var nameLabel = new Pitwall.Engine.UI.RectTransform("PlayerName", legal.GameObject).With(new Pitwall.Engine.UI.Label());
        // The header, race card and animated object are attached by hand while the screen is
        // already entered, so only the next entry can fill them in.
        legal.m_PlayerDetails = legal.GameObject.AddComponent(new UIPlayerDetails { m_PlayerName = nameLabel });
        legal.m_RaceDetailsDetails = new Pitwall.Engine.GameObject("RaceCard", legal.GameObject).AddComponent(new UIRaceDetails());
        var animated = new Pitwall.Engine.GameObject("Pulse", legal.GameObject);
        int enables = 0;
        animated.AddComponent(new EnableCounter(() => enables++));
        legal.m_Animations.Add(animated);
        // A null entry in the list has to be tolerated when the screen is entered.
        legal.m_Animations.Add(null);
        // Read after the component was added, because adding it to an active object may itself
        // count as an enable.
        int before = enables;
        // The profile may still be null after the boot, so one is made if needed before the name
        // is set.
        Game.instance!.UserData.profile ??= new UserData.PlayerProfileData { ID = "u1" };
        Game.instance.UserData.profile.DisplayName = "Sam";

        h.UI.ChangeScreen(nameof(SeasonScreen), true);
        h.UI.ChangeScreen(nameof(LegalScreen), true);
        Assert.Equal("Sam", nameLabel.Text);
        // The race card must hold the very race object of the season data, not an equal one.
        Assert.Same(Game.instance.SeasonsData.CurrentPlayerRace, legal.m_RaceDetailsDetails.race);
        // A rise in the count shows the object was enabled afresh; being active at the end would
        // not prove a restart.
        Assert.True(enables > before);
        Assert.True(animated.ActiveSelf);
    }

    [Fact]
    public void A_screen_with_a_safe_area_helper_fits_the_helpers_container_and_one_without_its_first_child()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        var withHelper = new Pitwall.Engine.UI.RectTransform("WithHelper");
        // The backdrop comes first, so a screen that simply took its first child would pick the
        // wrong object here.
        withHelper.Add(new Pitwall.Engine.UI.RectTransform("Backdrop"));
        Pitwall.Engine.UI.RectTransform safe = withHelper.Add(new Pitwall.Engine.UI.RectTransform("Safe"));
        // The helper is added before the screen, so it is there to be found when the screen is set
        // up.
        var helper = withHelper.GameObject.AddComponent(new UISafeAreaHelper { safeAreaTransform = safe });
        var screen = withHelper.GameObject.AddComponent(new LegalScreen());
        Assert.Same(safe.GameObject, screen.resizeContainer);
        Assert.Contains(helper, UISafeAreaHelper.registered);

        var plain = new Pitwall.Engine.UI.RectTransform("Plain");
        Pitwall.Engine.UI.RectTransform first = plain.Add(new Pitwall.Engine.UI.RectTransform("First"));
        plain.Add(new Pitwall.Engine.UI.RectTransform("Second"));
        // With no helper present the first child is used, and the second is ignored.
        Assert.Same(first.GameObject, plain.GameObject.AddComponent(new LegalScreen()).resizeContainer);
    }

    /// <summary>
    /// Turns the engine's enable callback into a plain action, so a test can count it.
    /// </summary>
    private sealed class EnableCounter(Action onEnable) : Pitwall.Engine.Component
    {
        protected override void OnEnable() => onEnable();
    }

    [Fact]
    public void Two_screens_cross_fade_and_the_one_left_takes_no_taps_at_once()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        // Lets the hub's own fade finish, with a small margin, so it starts from full alpha.
        h.RunFor(Theme.ScreenFadeTime + 0.05f);
        UIScreen hub = h.UI.currentScreen!;
        ScreenFade hubFade = hub.GameObject.GetComponent<ScreenFade>()!;
        Assert.Equal(1f, hubFade.Alpha);

        h.UI.ChangeScreen(nameof(LegalScreen), true);
        h.Driver.RunUntilReal(() => h.UI.currentScreen is LegalScreen, s_SceneLoad);
        ScreenFade legalFade = h.UI.currentScreen!.GameObject.GetComponent<ScreenFade>()!;
        // Three frames in, both fades are under way: neither screen is fully shown or fully gone.
        h.Frames(3);
        // Taps are cut off while the old screen is still visible, so a player cannot press a
        // button on a screen being left.
        Assert.False(hub.GameObject.GetComponent<Pitwall.Engine.UI.CanvasGroup>()!.BlocksRaycasts);
        Assert.InRange(hubFade.Alpha, 0.01f, 0.99f);
        Assert.InRange(legalFade.Alpha, 0.01f, 0.99f);
        Assert.True(hubFade.IsDrawn);

        // A whole fade time on top of the three frames already run is enough to complete both
        // fades.
        h.RunFor(Theme.ScreenFadeTime);
        Assert.False(hubFade.IsDrawn);
        Assert.Equal(1f, legalFade.Alpha);
    }

    [Fact]
    public void The_race_picture_follows_the_current_screen_and_a_switch_replaces_the_race_scene()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        h.Driver.RunUntilReal(() => h.UI.RaceScene != null && h.UI.isReady, s_SceneLoad);
        MatchRepresentation first = h.UI.RaceScene!;
        // The race scene is loaded, but the hub has not asked for it, so its object stays
        // inactive.
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(ClientScenes.BuildIndex(UIManager.FIELD_SCREEN), h.UI.RaceSceneIndex);

        h.UI.currentScreen!.m_RaceRepresentationEnabled = true;
        // Changing the flag alone is not enough; the refresh makes the manager read it again.
        h.UI.RefreshCurrentScreen();
        Assert.True(first.GameObject.ActiveSelf);
        h.UI.ChangeScreen(nameof(LegalScreen), true);
        h.Driver.RunUntilReal(() => h.UI.currentScreen is LegalScreen, s_SceneLoad);
        Assert.False(first.GameObject.ActiveSelf);

        h.UI.SwitchCircuitScene();
        // The dialog opens within the call and closes once the switch is over, so the test uses
        // its closing as the signal.
        Assert.True(h.Dialogs.IsDialogOpen<TalkingToServerDialogBox>());
        h.Driver.RunUntilReal(() => !h.Dialogs.IsDialogOpen<TalkingToServerDialogBox>(), s_SceneLoad);
        Assert.NotNull(h.UI.RaceScene);
        // A different object shows the scene was really replaced, although the same field scene is
        // loaded again.
        Assert.NotSame(first, h.UI.RaceScene);
        Assert.True(h.Driver.Loop.Scenes.IsLoaded(UIManager.FIELD_SCREEN));
    }
}
