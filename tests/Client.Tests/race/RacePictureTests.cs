/*
 * Runs the race picture on a headless client, stepping frames by hand and reading widget
 * positions, active flags and particle states. The constructor boots to the hub, waits for the
 * scene, and builds two teams and a race with one lap; Open then writes that lap's speeds and sets
 * the track up in practice mode. From there the tests call the picture's own event and refresh
 * methods directly, so a lead change is announced to it without the lap's speeds changing. The
 * tests share the fields the constructor fills, and an Open call has to come before the picture is
 * inspected.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Race;

/// <summary>The race picture behind the roll screen, frame-stepped on a headless client: layout by leader, glides, overlays.</summary>
public sealed class RacePictureTests : IDisposable
{
    /// <summary>
    /// These ids tie the fixture together: the race's pairing, the lap's team entries, both teams'
    /// data and the calls into the picture all have to use the same two.
    /// </summary>
    private const string PLAYER_TEAM = "T1", RIVAL_TEAM = "T2";
    private readonly ClientHarness m_H = new();
    private readonly MatchRepresentation m_Picture;
    private readonly SeasonsData.RaceData m_Race;

    public RacePictureTests()
    {
        m_H.BootToHub();
        // The scene may not exist yet when the hub is reached, so m_Picture is taken only after
        // RaceScene stops being null.
        m_H.RunUntil(() => m_H.UI.RaceScene != null);
        m_H.Frames(3);
        m_Picture = m_H.UI.RaceScene!;
        // Shown as the roll screen shows it.
        m_Picture.GameObject.SetActive(true);
        // The two teams are stored in different places: the player's own as PlayerTeamData, the
        // rival's in the season cache under its id, where the overlay test reads it back with
        // GetRivalTeamData.
        Game.instance!.TeamsData.PlayerTeamData = Team(PLAYER_TEAM, "Silverstone 8", "me", "mate");
        Game.instance.SeasonsData.CacheTeam(RIVAL_TEAM, Team(RIVAL_TEAM, "Storm Chasers", "rival", "rival2"));
        m_Race = new SeasonsData.RaceData
        {
            ID = 3, GlobalID = 903, SeasonID = "S1",
            Rivals = [new SeasonsData.RivalPair { TeamA = PLAYER_TEAM, TeamB = RIVAL_TEAM }],
            Fixture = new SeasonsData.FixtureRaceData(),
        };
        // Only lap 0 gets data. The dice game's lap below and the index passed to the assisting
        // refreshes have to stay 0 to match it.
        m_Race.Fixture.Laps[0] = new SeasonsData.LapData
        {
            TeamA = new SeasonsData.LapDataTeamEntry { TeamId = PLAYER_TEAM, Owner1 = "me" },
            TeamB = new SeasonsData.LapDataTeamEntry { TeamId = RIVAL_TEAM, Owner1 = "rival" },
        };
        Game.instance.diceGame.Lap = 0;
        // With the delays at zero, a lead change starts moving things within the next frames, so
        // the tests can count frames instead of waiting.
        m_Picture.m_BackgroundDelayTime = 0;
        m_Picture.m_WidgetsDelayTime = 0;
        m_Picture.m_PlayerItemsDelayTime = 0;
    }

    public void Dispose() => m_H.Dispose();

    private static TeamsData.TeamData Team(string id, string name, params string[] members)
    {
        var team = new TeamsData.TeamData { ID = id, TeamName = name };
        foreach (string m in members)
            team.Members.Add(new TeamsData.TeamMember { UserID = m, DisplayName = m + " name", Level = 3 });
        return team;
    }

    private SeasonsData.LapData Lap => m_Race.Fixture!.Laps[0]!;

    /// <summary>
    /// Puts the speeds on the lap before setup, because the opening layout follows from them: 5
    /// against 10 opens on the rival's layout, 7 against 7 on the player's.
    /// </summary>
    private void Open(int playerSpeed, int rivalSpeed)
    {
        Lap.TeamA.SpeedValue = playerSpeed;
        Lap.TeamB.SpeedValue = rivalSpeed;
        m_Picture.SetupTrack(m_Race, null);
        m_Picture.SetMode(MatchRepresentation.RepresentationMode.Practice);
    }

    /// <summary>
    /// Reads the highlight on the first owner's profile only; the second owner's is not looked at.
    /// </summary>
    private static bool Bat(RaceCarUI ui) => ui.m_ProfileOwner1!.m_PlayerHighlightIconBat!.ActiveSelf;

    [Theory]
    [InlineData(10, 5, MatchRepresentation.RaceState.PlayerLead)]
    [InlineData(5, 10, MatchRepresentation.RaceState.RivalLead)]
    [InlineData(7, 7, MatchRepresentation.RaceState.Tie)]
    public void A_lap_opens_on_its_leaders_layout_with_the_smoke_behind_the_leader_and_the_bat_on_its_side(int player, int rival, MatchRepresentation.RaceState state)
    {
        Open(player, rival);
        // A tie counts as the player's side: for 7 against 7 this is false, so the player's
        // anchors, bat and smoke are expected.
        bool rivalLeads = state == MatchRepresentation.RaceState.RivalLead;
        Assert.Equal(state, m_Picture.m_PracticeRaceState);
        Assert.True(m_Picture.m_StateContainers[1]!.ActiveSelf);
        Assert.False(m_Picture.m_StateContainers[2]!.ActiveSelf);
        // No frame has run since Open, so this exact comparison also shows that an opening lap is
        // placed at once and does not glide.
        Assert.Equal(rivalLeads ? m_Picture.m_RivalWinBackgroundPosition : m_Picture.m_PlayerWinBackgroundPosition, m_Picture.m_BackgroundTransform!.AnchoredPosition.X);
        RectTransform?[] playerAnchors = rivalLeads ? m_Picture.m_RivalWinPlayerWidgets : m_Picture.m_PlayerWinPlayerWidgets;
        RectTransform?[] rivalAnchors = rivalLeads ? m_Picture.m_RivalWinRivalWidgets : m_Picture.m_PlayerWinRivalWidgets;
        // The player's widget count drives the loop for both sides, so the rival widgets and each
        // anchor array need at least as many entries.
        for (int i = 0; i < m_Picture.m_PlayerWidgets.Length; i++)
        {
            Assert.Equal(playerAnchors[i]!.AnchoredPosition, m_Picture.m_PlayerWidgets[i]!.AnchoredPosition);
            Assert.Equal(rivalAnchors[i]!.AnchoredPosition, m_Picture.m_RivalWidgets[i]!.AnchoredPosition);
        }
        Assert.Equal(!rivalLeads, Bat(m_Picture.m_PlayerRaceCarUI[0]!));
        Assert.Equal(rivalLeads, Bat(m_Picture.m_RivalRaceCarUI[0]!));
        Assert.Equal(!rivalLeads, m_Picture.m_SmokePlayerParticleSystems[0]!.IsEmitting);
        Assert.Equal(rivalLeads, m_Picture.m_SmokeRivalParticleSystems[0]!.IsEmitting);
    }

    [Fact]
    public void A_lead_change_throws_confetti_glides_to_the_new_layout_and_a_tie_goes_back_with_only_a_pending_swap()
    {
        Open(10, 5);
        RectTransform car = m_Picture.m_PlayerWidgets[0]!;
        Vector2 target = m_Picture.m_RivalWinPlayerWidgets[0]!.AnchoredPosition;
        // The lap still holds 10 against 5 here. The new layout comes from this call, not from
        // comparing the speeds again.
        m_Picture.OnRivalOvertakesPlayer(RIVAL_TEAM);
        Assert.True(m_Picture.m_RivalConfettiPS!.IsEmitting);
        Assert.False(m_Picture.m_PlayerConfettiPS!.IsEmitting);
        Assert.True(m_Picture.m_SmokeRivalParticleSystems[0]!.IsEmitting);
        Assert.True(m_Picture.m_PlayerItemsPendingChange);
        // The items wait strictly longer than their delay: with 0 they swap on the second frame.
        m_H.Frame();
        Assert.True(Bat(m_Picture.m_PlayerRaceCarUI[0]!));
        m_H.Frame();
        Assert.False(Bat(m_Picture.m_PlayerRaceCarUI[0]!));
        Assert.True(Bat(m_Picture.m_RivalRaceCarUI[0]!));
        // The distance left is judged against the distance measured here, so the check does not
        // depend on the anchors' spacing: from 200 units away the car must end within 10. It needs
        // the two layouts' anchors to differ, since a start distance of zero could never pass.
        float before = Vector2.Distance(car.AnchoredPosition, target);
        m_H.RunFor(2f);
        Assert.True(Vector2.Distance(car.AnchoredPosition, target) < before * 0.05f);
        Assert.True(m_Picture.m_BackgroundTransform!.AnchoredPosition.X > m_Picture.m_PlayerWinBackgroundPosition + 100);

        // Level again: the layout goes back to the player-ahead anchors and the owner items stay, as nothing is pending.
        m_Picture.OnCarsSpeedTied();
        // The state changes with the call itself, while the widgets need the two seconds that
        // follow to glide back.
        Assert.Equal(MatchRepresentation.RaceState.Tie, m_Picture.m_PracticeRaceState);
        m_H.RunFor(2f);
        Assert.True(Vector2.Distance(car.AnchoredPosition, m_Picture.m_PlayerWinPlayerWidgets[0]!.AnchoredPosition) < 2f);
        // A lap that opens level has the bat on the player's side, but one that becomes level
        // after a rival lead does not bring it back. The smoke does return to the player.
        Assert.False(Bat(m_Picture.m_PlayerRaceCarUI[0]!));
        Assert.True(m_Picture.m_SmokePlayerParticleSystems[0]!.IsEmitting);
    }

    [Fact]
    public void An_overlay_shows_the_faster_owner_on_top_the_assisters_fastest_first_and_counts_those_beyond_its_rows()
    {
        SeasonsData.LapDataTeamEntry own = Lap.TeamA;
        own.Owner2 = "mate";
        // The entries add up to the 155 passed to Open: 20 + 50 + 5 + 40 + 0 + 10 + 30. The second
        // owner is faster than the first, 50 to 20, so the expected profile order is the reverse
        // of Owner1 and Owner2.
        own.PlayerSpeedEntries = new Dictionary<string, int> { ["me"] = 20, ["mate"] = 50, ["a"] = 5, ["b"] = 40, ["c"] = 0, ["d"] = 10, ["e"] = 30 };
        // A bot with no speed in the lap yet is not an assister.
        own.BotsSpeedEntries = [new SeasonsData.BotTimestampEntry { ID = PLAYER_TEAM + "_bot1" }];
        // The assisters need to be members of the team as well as have a speed entry; the
        // constructor added only the two owners.
        foreach (string id in new[] { "a", "b", "c", "d", "e" })
            Game.instance!.TeamsData.PlayerTeamData!.Members.Add(new TeamsData.TeamMember { UserID = id, DisplayName = id });
        Open(155, 0);
        m_Picture.RefreshPlayerAssisting(0, m_Race, Game.instance!.TeamsData.PlayerTeamData, PLAYER_TEAM);
        RaceCarUI ui = m_Picture.m_PlayerRaceCarUI[0]!;
        Assert.Equal("mate name", ui.m_ProfileOwner1!.m_OwnerLabel!.Text);
        Assert.Equal("me name", ui.m_ProfileOwner2!.m_OwnerLabel!.Text);
        Assert.True(ui.m_ProfileOwner2.GameObject.ActiveSelf);
        // The owners are left out and the rest sorted by speed: 40, 30, 10, 5, 0. A member with an
        // entry of 0 still counts, unlike the bot that has no action.
        Assert.Equal(["b", "e", "d", "a", "c"], ui.m_Assistors.Select(a => a.Owner));
        Assert.All(ui.m_Assists, row => Assert.True(row!.GameObject.ActiveSelf));
        Assert.True(ui.m_AssistingAdditionalSum!.ActiveSelf);
        // Five assisters on three rows leave two to be counted in the label.
        Assert.Equal("+2", ui.m_AssistingAdditionalSumLabel!.Text);

        // One owner and no one else: one row, no assisters.
        Lap.TeamB.PlayerSpeedEntries = new Dictionary<string, int> { ["rival"] = 12 };
        // The rival entry has no second owner and its only speed belongs to the first, so the
        // second profile, the rows and the extra count all have to be hidden.
        m_Picture.RefreshRivalAssisting(0, m_Race, Game.instance.SeasonsData.GetRivalTeamData(RIVAL_TEAM, false), RIVAL_TEAM);
        RaceCarUI rival = m_Picture.m_RivalRaceCarUI[0]!;
        Assert.False(rival.m_ProfileOwner2!.GameObject.ActiveSelf);
        Assert.All(rival.m_Assists, row => Assert.False(row!.GameObject.ActiveSelf));
        Assert.False(rival.m_AssistingAdditionalSum!.ActiveSelf);
    }

    [Fact]
    public void The_picture_draws_its_track_and_cars_inside_the_window_it_is_given()
    {
        Open(10, 5);
        var window = new Rect(32, 700, 1016, 300);
        m_Picture.SetViewport(window);
        // Frames have to run after the viewport is set, so that the commands read next were drawn
        // with it.
        m_H.Frames(3);
        IReadOnlyList<Pitwall.Engine.DrawCommand> drawn = m_H.Driver.Headless!.Commands;
        // Only a command's centre has to lie in the window, x 32 to 1048 and y 700 to 1000; its
        // edges may reach beyond.
        Assert.Contains(drawn, c => c.Kind == Pitwall.Engine.DrawKind.Gradient && window.Contains(c.Rect.Center));
        Assert.Contains(drawn, c => c.Kind == Pitwall.Engine.DrawKind.Texture && window.Contains(c.Rect.Center));
        Assert.Equal(window, m_Picture.m_Viewport!.Rect);
    }

    [Fact]
    public void The_scene_holds_its_switcher_and_test_cameras_a_lead_change_asks_for_its_pose_and_the_panel_runs_one_test_camera()
    {
        // The rival starts ahead, so the player's overtake below is a real change of leader.
        Open(5, 10);
        CameraSwitcher switcher = m_Picture.GameObject.GetComponent<CameraSwitcher>()!;
        m_Picture.OnPlayerOvertakesRival(RIVAL_TEAM);
        // The first wait sees the overtake pose become current; the second sees the switcher
        // return to the main one without another request.
        m_H.RunUntil(() => switcher.CurrentCamera == CameraEvent.SuccessfulOvertake, 300);
        m_H.RunUntil(() => switcher.CurrentCamera == CameraEvent.Main, 1200);

        GameObject tests = m_Picture.GameObject.Find("TestCameras")!;
        CameraTestPanel panel = tests.Find("CameraTestPanel")!.GetComponent<CameraTestPanel>()!;
        // The panel starts hidden with its cameras off, so it has to be toggled on before its
        // buttons are used.
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.All(panel.m_TestingCameras, c => Assert.False(c!.ActiveSelf));
        Assert.NotNull(panel.m_TestingCameras[0]!.GetComponent<CarLockCameraBehaviour>());
        Assert.NotNull(panel.m_TestingCameras[1]!.GetComponent<GenericOrbitCamera>());
        Assert.NotNull(panel.m_TestingCameras[2]!.GetComponent<CameraRotate>());
        panel.ToggleTestingUI();
        m_H.Frames(2);
        panel.m_CameraTestUIEntries[1]!.m_ActivateButton!.Click();
        // Entries and cameras share an index: the button of entry 1 turns on camera 1 and leaves
        // the others off.
        Assert.Equal([false, true, false], panel.m_TestingCameras.Select(c => c!.ActiveSelf));
        // No camera has the index -1, so this selects none, and the second toggle pairs with the
        // one above.
        panel.SetTestingCamera(-1);
        panel.ToggleTestingUI();
    }
}
