/*
 * Checks that textures loaded with registerForCleanup leave the asset store when the screen
 * changes. The test boots to the hub, moves to the legal screen, loads one picture set
 * asynchronously and one synchronously, then moves on and compares the store's texture count with
 * the count before loading.
 */
namespace Pitwall.Client.Tests.UI;

public class ScreenPictureReleaseTests
{
    [Fact]
    public void Pictures_a_screen_loaded_are_released_when_it_is_left()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        h.UI.ChangeScreen(nameof(LegalScreen), true);
        h.RunUntil(() => h.UI.currentScreen is LegalScreen);
        var store = h.Driver.Loop.Assets;
        // Counted only once the legal screen is current, so textures loaded on the way there do
        // not distort the comparison.
        int before = store.CachedTextures;

        var logos = new AsyncSprite();
        var backings = new AsyncSprite();
        logos.Load("Art/BadgeLogos", registerForCleanup: true);
        backings.LoadSync("Art/BadgeBackings", registerForCleanup: true);
        // Only the asynchronous set needs waiting for; the synchronous one must already have its
        // sprite.
        h.Driver.RunUntilReal(() => logos.sprite != null, TimeSpan.FromSeconds(5));
        Assert.NotNull(backings.sprite);
        Assert.True(store.CachedTextures > before);

        h.UI.ChangeScreen(nameof(SeasonScreen), true);
        h.Frames(2);
        Assert.Equal(before, store.CachedTextures);
        Assert.Null(logos.sprite);
    }
}
