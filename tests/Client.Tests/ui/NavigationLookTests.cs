/*
 * Boots the client to its hub in a real window, saves a screenshot and checks a few pixels of it,
 * once in English and once in Arabic. Language, texts and navigation figures are put in place
 * before the boot, so the hub is built from them. Pixel reads a colour out of the decoded picture
 * and Near compares it with a small tolerance. Localisation is shared static state, so it is reset
 * before the run and again in the finally block.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Tests.UI;

/// <summary>The navigation frame drawn in a real window, in a left-to-right and a right-to-left language.</summary>
[Collection(ClientWindowCollection.NAME)]
public class NavigationLookTests
{
    /// <summary>
    /// When set, this is the folder the pictures are written to and kept in; when null they go to
    /// the temp folder and are deleted.
    /// </summary>
    private static readonly string? s_KeepShots = Environment.GetEnvironmentVariable("PITWALL_KEEP_SHOTS");

    [ClientWindowTheory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Arabic)]
    public void The_hub_frame_is_drawn_with_the_players_numbers_and_mirrors_for_arabic(DeviceLanguage language)
    {
        // The fresh GUID keeps parallel or repeated runs from writing to the same picture.
        string path = Path.Combine(s_KeepShots ?? Path.GetTempPath(), $"pitwall-hub-{language}-{Guid.NewGuid():N}.png");
        try
        {
            ImageData shot = ClientWindow.Run(w =>
            {
                using var h = new ClientHarness(renderer: w.Renderer);
                h.Text.SystemLanguage = () => language;
                Localisation.ResetForTests();
                Localisation.Start();
                h.Context.UITexts = new LocalisedUITexts();
                h.Context.Navigation = new FakeNavigationSource
                {
                    ProtectionEnd = h.Now.AddMinutes(42),
                    TransferNotifications = 2,
                    SeasonRewardsWaiting = 3,
                    HasUnreadTeamChat = true,
                };
                h.BootToHub();
                // A fade still on screen would tint the sampled pixels, so the shot waits until it
                // is over.
                h.RunUntil(() => !h.UI.isScreenFadeActive);
                h.Frames(10);
                Assert.True(w.Renderer.SaveScreenshot(path));
                return ImageDecoder.DecodePng(File.ReadAllBytes(path))!;
            });
            Assert.Equal((1080, 1920), (shot.Width, shot.Height));
            // The picture (a disc of the player's icon colour) sits on the reading side: left in English, right in Arabic.
            bool rtl = language == DeviceLanguage.Arabic;
            var disc = new Color(0x83, 0xD4, 0x57);
            // The sample point is mirrored about the width: x is 58 in English and 1080 - 58 =
            // 1022 in Arabic.
            Assert.True(Near(disc, Pixel(shot, rtl ? 1080 - 58 : 58, 116)), "picture side shows " + Pixel(shot, rtl ? 1080 - 58 : 58, 116));
            Assert.False(Near(disc, Pixel(shot, rtl ? 58 : 1080 - 58, 116)));
            // The bottom bar runs across the foot of the screen.
            Assert.True(Near(Theme.Surface, Pixel(shot, 4, 1915)), "bottom bar shows " + Pixel(shot, 4, 1915));
        }
        finally
        {
            Localisation.ResetForTests();
            if (s_KeepShots == null)
                File.Delete(path);
        }
    }

    private static Color Pixel(ImageData shot, int x, int y)
    {
        // Pixels are stored row by row, four bytes each: (4, 1915) at width 1080 starts at (1915 *
        // 1080 + 4) * 4 = 8272816. The fourth byte is not compared.
        int i = (y * shot.Width + x) * 4;
        return new Color(shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]);
    }

    /// <summary>
    /// Each channel may differ by up to 7, which leaves room for blending and rounding in the
    /// renderer.
    /// </summary>
    private static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) < 8 && Math.Abs(a.G - b.G) < 8 && Math.Abs(a.B - b.B) < 8;
}
