using Pitwall.Client.Teams;
using Pitwall.Client.Tests.UI;
using Pitwall.Client.UI;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Teams;

/// <summary>The first-run screens drawn in a real window: they must show their art, not an empty frame.</summary>
[Collection(ClientStaticsCollection.NAME)]
public class FirstRunScreenShots
{
    private static readonly string? s_KeepShots = Environment.GetEnvironmentVariable("PITWALL_KEEP_SHOTS");

    [ClientWindowFact]
    public void The_new_player_appearance_screen_draws_the_helmets_and_the_flag()
    {
        ImageData shot = Shot("appearance", h =>
        {
            var players = new PlayerCosmeticsManager();
            players.OnStart();
            Func<PlayerCosmeticsManager?> before = CosmeticsSession.Players;
            CosmeticsSession.Players = () => players;
            try
            {
                h.Driver.RunUntilReal(() => players.isLoaded && Game.instance!.teamCosmeticsManager.isLoaded, TimeSpan.FromSeconds(10));
                h.UI.GetScreen<AppearanceScreen>(s => s.ShowNewUser());
                h.Driver.RunUntilReal(() => h.UI.currentScreen is AppearanceScreen { isUIActive: true } && !h.UI.isScreenFadeActive, TimeSpan.FromSeconds(10));
                AppearanceScreen screen = (AppearanceScreen)h.UI.currentScreen!;
                h.Driver.RunUntilReal(() => screen.m_ProfilePicSelection!.selectedPosition == 0, TimeSpan.FromSeconds(10));
                screen.m_NameInputField!.Text = "Lightning";
                h.Driver.RunFor(0.5f);
                h.Driver.RunUntilReal(() => h.Driver.Loop.Assets.PendingLoads == 0, TimeSpan.FromSeconds(10));
                h.Frames(3);
            }
            finally
            {
                CosmeticsSession.Players = before;
            }
        });
        Assert.True(Distinct(shot) > 200, "the screen looks blank");
    }

    internal static ImageData Shot(string name, Action<ClientHarness> atHub)
    {
        string path = Path.Combine(s_KeepShots ?? Path.GetTempPath(), $"pitwall-{name}-{Guid.NewGuid():N}.png");
        try
        {
            return ClientWindow.Run(w =>
            {
                using var h = new ClientHarness(renderer: w.Renderer);
                Localisation.Start();
                UIText.Reset();
                h.BootToHub();
                atHub(h);
                Assert.True(w.Renderer.SaveScreenshot(path));
                return ImageDecoder.DecodePng(File.ReadAllBytes(path))!;
            });
        }
        finally
        {
            if (s_KeepShots == null)
                File.Delete(path);
        }
    }

    // Colours in a coarse grid of samples: a drawn screen has many, a blank one a few.
    internal static int Distinct(ImageData shot)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < shot.Height; y += 7)
        {
            for (int x = 0; x < shot.Width; x += 7)
            {
                int i = (y * shot.Width + x) * 4;
                seen.Add(shot.Rgba[i] << 16 | shot.Rgba[i + 1] << 8 | shot.Rgba[i + 2]);
            }
        }
        return seen.Count;
    }
}
