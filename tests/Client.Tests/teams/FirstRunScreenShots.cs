/*
 * Draws the first-run screens in a real window and checks that the saved picture has many colours.
 * Each test gives Shot an action that runs once the client is at the hub, puts a FakeTeamsSession
 * in the context, opens a screen and waits until its data and art have loaded. Shot then saves the
 * frame, reads it back and returns it for Distinct to count. The session must be in place before
 * the screen opens, because the screen takes its data from there.
 */
using Pitwall.Client.Tests.UI;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Teams;

/// <summary>The first-run screens drawn in a real window: they must show their art, not an empty frame.</summary>
[Collection(ClientWindowCollection.NAME)]
public class FirstRunScreenShots
{
    /// <summary>
    /// When this variable is set, shots go to that folder and are kept; otherwise they go to the
    /// temporary folder and are deleted.
    /// </summary>
    private static readonly string? s_KeepShots = Environment.GetEnvironmentVariable("PITWALL_KEEP_SHOTS");

    [ClientWindowFact]
    public void The_new_player_appearance_screen_draws_the_helmets_and_the_flag()
    {
        ImageData shot = Shot("appearance", h =>
        {
            var session = new FakeTeamsSession();
            // The manager needs the session and the session must return the manager, so the
            // session is made first and the manager is assigned to it afterwards.
            var players = new PlayerCosmeticsManager(session);
            session.Players = players;
            players.OnStart();
            ClientContext.Require().TeamsSession = session;
            // Waits in real time for both catalogues, as loading does not keep pace with the
            // driver's simulated frames.
            h.Driver.RunUntilReal(() => players.isLoaded && Game.instance!.teamCosmeticsManager.isLoaded, TimeSpan.FromSeconds(60));
            h.UI.GetScreen<AppearanceScreen>(s => s.ShowNewUser());
            h.Driver.RunUntilReal(() => h.UI.currentScreen is AppearanceScreen { isUIActive: true } && !h.UI.isScreenFadeActive, TimeSpan.FromSeconds(60));
            AppearanceScreen screen = (AppearanceScreen)h.UI.currentScreen!;
            h.Driver.RunUntilReal(() => screen.m_ProfilePicSelection!.selectedPosition == 0, TimeSpan.FromSeconds(60));
            screen.m_NameInputField!.Text = "Lightning";
            h.Driver.RunFor(0.5f);
            // An image still loading would leave a gap in the shot, so pending loads must reach
            // zero, and the frames after that draw what arrived.
            h.Driver.RunUntilReal(() => h.Driver.Loop.Assets.PendingLoads == 0, TimeSpan.FromSeconds(60));
            h.Frames(3);
        });
        Assert.True(Distinct(shot) > 200, "the screen looks blank");
    }

    [ClientWindowFact]
    public void The_forced_transfer_screen_draws_team_rows_with_badges_and_flags()
    {
        // The three member ranges decide which searches the screen sends; the handler below tells
        // them apart by their lower bounds, 10 and 4.
        var balance = new BalanceDataDocument();
        balance.BalanceDataArray["QueryTeamsHigh"] = [10, 15];
        balance.BalanceDataArray["QueryTeamsMedium"] = [4, 10];
        balance.BalanceDataArray["QueryTeamsLow"] = [0, 4];
        balance.BalanceDataArray["TeamMinLevels"] = [1, 5, 10];
        balance.BalanceData["TeamMaxSize"] = 15;
        var session = new FakeTeamsSession { Balance = balance };
        session.OnSearch = (request, onResult, _) =>
        {
            // Teams of any nationality in the high band, a few of the player's own in the medium band.
            static TeamsData.TeamData Team(string id, string name, int members, Nationality.Country country, int[] looks, TeamsData.RecruitmentState state, int minLevel = 0) =>
                new() { ID = id, TeamName = name, RealMembersAmount = members, NationalityId = (int)country, TeamCosmetics = looks, RecruitmentState = state, MinPlayerLevelIdx = minLevel };
            // A minimum of 10 with nationality -1 gets the four large teams, a minimum from 4 to 9
            // with a real nationality gets three smaller ones, and other requests get an empty
            // list.
            List<TeamsData.TeamData> teams = request.MinimumMembersAmount >= 10 && request.NationalityID == -1
                ? [
                    Team("t1", "Scuderia Nova", 14, Nationality.Country.Italy, [1, 4, 3, 0, 0], TeamsData.RecruitmentState.Open, 1),
                    Team("t2", "Maple Motorsport", 12, Nationality.Country.Canada, [0, 2, 6, 0, 0], TeamsData.RecruitmentState.Request),
                    Team("t3", "Samba Speed", 11, Nationality.Country.Brazil, [2, 0, 2, 0, 0], TeamsData.RecruitmentState.Open, 2),
                    Team("t4", "Fjord Flyers", 13, Nationality.Country.Norway, [3, 7, 1, 0, 0], TeamsData.RecruitmentState.Locked),
                ]
                : request.MinimumMembersAmount is >= 4 and < 10 && request.NationalityID >= 0
                    ? [
                        Team("t5", "Thames Torque", 7, Nationality.Country.UK, [4, 5, 0, 0, 0], TeamsData.RecruitmentState.Open),
                        Team("t6", "Highland Heat", 6, Nationality.Country.Scotland, [5, 1, 5, 0, 0], TeamsData.RecruitmentState.Open),
                        Team("t7", "Red Dragon Racing", 9, Nationality.Country.Wales, [6, 8, 3, 0, 0], TeamsData.RecruitmentState.Request),
                    ]
                    : [];
            // The answer is posted to the loop, so it arrives after SearchTeams has returned and
            // not inside the call.
            s_Harness!.Driver.Loop.Posts.Post(() => onResult?.Invoke(teams));
        };
        try
        {
            ImageData shot = Shot("transfer", h =>
            {
                // Set before the screen opens, because the search handler needs the harness to
                // post its answer.
                s_Harness = h;
                ClientContext.Require().TeamsSession = session;
                h.Driver.RunUntilReal(() => Game.instance!.teamCosmeticsManager.isLoaded, TimeSpan.FromSeconds(60));
                h.UI.GetScreen<TransferScreen>(s => s.ShowForced());
                h.Driver.RunUntilReal(() => h.UI.currentScreen is TransferScreen { m_Searching: false } t && t.m_RetrievedTeams.Count > 0 && !h.UI.isScreenFadeActive, TimeSpan.FromSeconds(60));
                h.Driver.RunFor(0.5f);
                h.Driver.RunUntilReal(() => h.Driver.Loop.Assets.PendingLoads == 0, TimeSpan.FromSeconds(60));
                h.Frames(3);
                TransferScreen screen = (TransferScreen)h.UI.currentScreen!;
                // At most N - 1 real teams, fullest first.
                Assert.Equal(TransferScreen.SEARCH_ROWS - 1, screen.m_RetrievedTeams.Count);
                // With 14 members this is the fullest team in the answers, so it must head the
                // list.
                Assert.Equal("Scuderia Nova", screen.m_RetrievedTeams[0].TeamName);
            });
            Assert.True(Distinct(shot) > 200, "the screen looks blank");
        }
        finally
        {
            // Cleared even when a check fails, so the static field does not hold on to a disposed
            // harness.
            s_Harness = null;
        }
    }

    /// <summary>
    /// Static field shared with the search handler, which is written before Shot has created the
    /// harness.
    /// </summary>
    private static ClientHarness? s_Harness;

    internal static ImageData Shot(string name, Action<ClientHarness> atHub)
    {
        // The random part keeps parallel or repeated runs from writing to the same file.
        string path = Path.Combine(s_KeepShots ?? Path.GetTempPath(), $"pitwall-{name}-{Guid.NewGuid():N}.png");
        try
        {
            return ClientWindow.Run(w =>
            {
                using var h = new ClientHarness(renderer: w.Renderer);
                Localisation.Start();
                h.Context.UITexts = new LocalisedUITexts();
                // The action runs only after this, so it can count on a booted game and a UI.
                h.BootToHub();
                atHub(h);
                Assert.True(w.Renderer.SaveScreenshot(path));
                // The picture is decoded into memory here, before the outer finally block may
                // delete the file.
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
                // Four bytes per pixel, row after row: in a picture 100 wide, the sample at x 7, y
                // 7 starts at (7 * 100 + 7) * 4 = 2828.
                int i = (y * shot.Width + x) * 4;
                // Packs red, green and blue into one number, so pure red becomes 16711680; alpha
                // is left out and cannot make two equal colours differ.
                seen.Add(shot.Rgba[i] << 16 | shot.Rgba[i + 1] << 8 | shot.Rgba[i + 2]);
            }
        }
        return seen.Count;
    }
}
