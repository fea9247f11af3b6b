using Pitwall.Client.UI;

namespace Pitwall.Client.Tests.UI;

[Collection(ClientStaticsCollection.NAME)]
public class ScreenBaseTests
{
    private sealed class CountingLoad : IReleasableLoad
    {
        public int Releases;

        public void ReleaseLoad() => Releases++;
    }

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
        h.RunUntil(() => h.UI.currentScreen is LegalScreen);
        UIScreen legal = h.UI.currentScreen!;
        var sprite = new CountingLoad();
        var texture = new CountingLoad();
        legal.RegisterAsyncSpriteToCleanUp(sprite);
        legal.RegisterAsyncSpriteToCleanUp(sprite);
        legal.RegisterAsyncTexture2DToCleanUp(texture);

        h.UI.ChangeScreen(nameof(SeasonScreen), true);
        Assert.Equal((1, 1), (sprite.Releases, texture.Releases));
        Assert.Equal(0, legal.pendingReleaseCount);

        var scroll = new CountingScroll();
        legal.m_ScrollsToReset.Add(scroll);
        h.UI.ChangeScreen(nameof(LegalScreen), true);
        Assert.Equal(0, scroll.Resets);
        h.Frame();
        Assert.Equal(1, scroll.Resets);
        // Leaving again releases nothing more: the lists were emptied.
        h.UI.ChangeScreen(nameof(SeasonScreen), true);
        Assert.Equal((1, 1), (sprite.Releases, texture.Releases));
    }

    [Fact]
    public void Two_screens_cross_fade_and_the_one_left_takes_no_taps_at_once()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        h.RunFor(Theme.ScreenFadeTime + 0.05f);
        UIScreen hub = h.UI.currentScreen!;
        ScreenFade hubFade = hub.GameObject.GetComponent<ScreenFade>()!;
        Assert.Equal(1f, hubFade.Alpha);

        h.UI.ChangeScreen(nameof(LegalScreen), true);
        h.RunUntil(() => h.UI.currentScreen is LegalScreen);
        ScreenFade legalFade = h.UI.currentScreen!.GameObject.GetComponent<ScreenFade>()!;
        h.Frames(3);
        Assert.False(hub.GameObject.GetComponent<Pitwall.Engine.UI.CanvasGroup>()!.BlocksRaycasts);
        Assert.InRange(hubFade.Alpha, 0.01f, 0.99f);
        Assert.InRange(legalFade.Alpha, 0.01f, 0.99f);
        Assert.True(hubFade.IsDrawn);

        h.RunFor(Theme.ScreenFadeTime);
        Assert.False(hubFade.IsDrawn);
        Assert.Equal(1f, legalFade.Alpha);
    }

    [Fact]
    public void The_race_picture_follows_the_current_screen_and_a_switch_replaces_the_race_scene()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        h.RunUntil(() => h.UI.RaceScene != null && h.UI.isReady);
        MatchRepresentation first = h.UI.RaceScene!;
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(ClientScenes.BuildIndex(UIManager.FIELD_SCREEN), h.UI.RaceSceneIndex);

        h.UI.currentScreen!.m_RaceRepresentationEnabled = true;
        h.UI.RefreshCurrentScreen();
        Assert.True(first.GameObject.ActiveSelf);
        h.UI.ChangeScreen(nameof(LegalScreen), true);
        h.RunUntil(() => h.UI.currentScreen is LegalScreen);
        Assert.False(first.GameObject.ActiveSelf);

        h.UI.SwitchCircuitScene();
        Assert.True(h.Dialogs.IsDialogOpen<TalkingToServerDialogBox>());
        h.RunUntil(() => !h.Dialogs.IsDialogOpen<TalkingToServerDialogBox>());
        Assert.NotNull(h.UI.RaceScene);
        Assert.NotSame(first, h.UI.RaceScene);
        Assert.True(h.Driver.Loop.Scenes.IsLoaded(UIManager.FIELD_SCREEN));
    }
}
