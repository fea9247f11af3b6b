/*
 * Checks how the team and player cosmetics managers load their catalogues, cache one entry per
 * team or player and notify those waiting for sprites. The constructor starts both managers on a
 * headless loop, and nothing arrives until the driver runs it, so most tests call Loaded first.
 * Requests then return an entry at once, and the driver is run until its art is there. Facebook
 * lookups go through the fake session instead, whose handlers let a test choose when and in which
 * order the answers come.
 */
using Pitwall.Engine;
using Pitwall.Engine.Testing;

namespace Pitwall.Client.Tests.Teams;

/// <summary>The cosmetics managers against the shipped catalogues and art, on a headless loop.</summary>
public sealed class CosmeticsManagerTests : IDisposable
{
    private static readonly TimeSpan s_Timeout = TimeSpan.FromSeconds(60);
    private readonly FrameDriver m_Driver = new();
    private readonly TeamCosmeticsManager m_Teams = new();
    private readonly FakeTeamsSession m_Session = new();
    private readonly PlayerCosmeticsManager m_Players;

    public CosmeticsManagerTests()
    {
        m_Players = new PlayerCosmeticsManager(m_Session);
        m_Teams.OnStart();
        m_Players.OnStart();
    }

    /// <summary>
    /// The managers are destroyed before the driver, so their clean-up still has a live loop to
    /// work with.
    /// </summary>
    public void Dispose()
    {
        m_Teams.OnDestroy();
        m_Players.OnDestroy();
        m_Driver.Dispose();
    }

    /// <summary>
    /// Until this has run, look-ups into the catalogues give null. It waits on real time because
    /// the assets are read outside the frame loop's own clock.
    /// </summary>
    private void Loaded()
    {
        m_Driver.RunUntilReal(() => m_Teams.isLoaded && m_Players.isLoaded, s_Timeout);
        Assert.NotNull(m_Teams.BadgeAndColourData);
    }

    [Fact]
    public void Managers_are_ready_at_once_and_loaded_once_their_assets_arrive()
    {
        Assert.True(m_Teams.isReady);
        Assert.False(m_Teams.isLoaded);
        Assert.Null(m_Players.GetPlayerIcon(0));
        Assert.Null(m_Teams.GetCircuitColourData(0));
        Loaded();
        Assert.NotNull(m_Players.GetPlayerIcon(0));
        Assert.NotNull(m_Teams.GetCircuitColourData(0));
    }

    [Fact]
    public void A_new_team_entry_loads_both_sprites_and_runs_every_waiting_callback_once_in_order()
    {
        Loaded();
        var calls = new List<string>();
        // The first three numbers are the badge background, the logo and the team colours, in that
        // order.
        TeamCosmetics entry = m_Teams.GetTeamCosmetics("team-a", [3, 5, 7, 0, 0], () => calls.Add("first"));
        Assert.Equal((3, 5, 7), (entry.BadgeBgId, entry.LogoId, entry.TeamColoursId));
        Assert.True(entry.IsLoading);
        Assert.Null(entry.Logo);
        Assert.Same(entry, m_Teams.GetTeamCosmetics("team-a", [0, 0, 0, 0, 0], () => calls.Add("second")));

        m_Driver.RunUntilReal(() => !entry.IsLoading, s_Timeout);
        // Extra frames give the callbacks time to run, and would also expose one that runs twice.
        m_Driver.Frames(2);
        Assert.Equal(["first", "second"], calls);
        Assert.NotNull(entry.Logo);
        Assert.NotNull(entry.BadgeBacking);
        Assert.Equal(5, entry.LogoId); // a known entry is not refreshed from the array given

        // Finished loading: no callback for a later request.
        m_Teams.GetTeamCosmetics("team-a", null, () => calls.Add("late"));
        m_Driver.Frames(3);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_colour_only_change_loads_nothing_and_keeps_the_sprites()
    {
        Loaded();
        TeamCosmetics entry = m_Teams.GetTeamCosmetics("team-b", [1, 2, 3, 0, 0], null);
        m_Driver.RunUntilReal(() => !entry.IsLoading, s_Timeout);
        Sprite logo = entry.Logo!, backing = entry.BadgeBacking!;

        // Only the third number differs from the first request, so neither sprite has to be
        // fetched and the entry never goes back to loading.
        m_Teams.UpdateTeamCosmetics("team-b", [1, 2, 9, 0, 0]);
        Assert.False(entry.IsLoading);
        Assert.Same(logo, entry.Logo);
        Assert.Same(backing, entry.BadgeBacking);
        Assert.Equal(9, entry.TeamColoursId);
        Assert.Equal(m_Teams.GetTeamColours(9), m_Teams.GetTeamColours(entry));
    }

    [Fact]
    public void An_id_missing_from_the_catalogue_still_finishes_the_entry_with_the_default_art()
    {
        Loaded();
        bool called = false;
        // None of the three ids exists. The callback must still come, or anything waiting for this
        // team would wait for ever; the colours fall back to the first in the catalogue.
        TeamCosmetics entry = m_Teams.GetTeamCosmetics("team-c", [999, 998, 997, 0, 0], () => called = true);
        m_Driver.RunUntilReal(() => called, s_Timeout);
        Assert.False(entry.IsLoading);
        Assert.NotNull(entry.Logo);
        Assert.Equal(m_Teams.BadgeAndColourData!.TeamColours[0], m_Teams.GetTeamColours(entry));
    }

    [Fact]
    public void A_national_team_takes_its_colours_from_its_nationality_never_its_cosmetics()
    {
        Loaded();
        // Both teams carry colour id 3 and the same nationality, so IsNationalTeam alone decides
        // which of the two is used.
        var national = new TeamsData.TeamData { ID = "-NAT_1_184", IsNationalTeam = true, NationalityId = (int)Nationality.Country.Spain, TeamCosmetics = [0, 0, 3, 0, 0] };
        Assert.Equal(Nationality.Country.Spain, ((NationalTeamColours)m_Teams.GetTeamColours(national)).Country);
        var club = new TeamsData.TeamData { ID = "club", NationalityId = (int)Nationality.Country.Spain, TeamCosmetics = [0, 0, 3, 0, 0] };
        Assert.Equal(3, m_Teams.GetTeamColours(club).ID);
    }

    [Fact]
    public void Removing_a_team_drops_its_entry_so_the_next_request_starts_afresh()
    {
        Loaded();
        TeamCosmetics entry = m_Teams.GetTeamCosmetics("team-d", [1, 1, 1, 0, 0], null);
        m_Teams.RemoveTeam("team-d");
        Assert.NotSame(entry, m_Teams.GetTeamCosmetics("team-d", [2, 2, 2, 0, 0], null));
    }

    [Fact]
    public void Player_entries_start_from_the_first_cosmetics_array_seen_and_hand_the_picture_to_waiters()
    {
        Loaded();
        Assert.Null(m_Players.GetPlayerCosmetics((TeamsData.TeamMember?)null));
        // An empty array is accepted and leaves the logo id at 0, while a null member yields no
        // entry at all.
        PlayerCosmetics noArray = m_Players.GetPlayerCosmetics(new TeamsData.TeamMember { UserID = "bot-1", Cosmetics = [] })!;
        Assert.Equal(0, noArray.LogoId);

        PlayerCosmetics entry = m_Players.GetPlayerCosmetics("player-1", [5]);
        Sprite? handed = null;
        // The logo is not loaded yet, so GetLogo returns null and hands the sprite to the callback
        // later. A caller has to handle both ways.
        Assert.Null(entry.GetLogo((sprite, _) => handed = sprite));
        m_Driver.RunUntilReal(() => handed != null, s_Timeout);
        Assert.Same(handed, entry.Logo);
        Assert.Same(entry, m_Players.GetPlayerCosmetics("player-1", [7]));
        Assert.Equal(5, entry.LogoId);

        m_Players.UpdatePlayerCosmetics("player-1", [7]);
        Assert.Equal(7, entry.LogoId);
        Assert.Equal(m_Players.GetPlayerIcon(7)!.TextColor, entry.TextColor);
    }

    [Fact]
    public void An_icon_id_missing_from_the_catalogue_shows_the_first_icon()
    {
        Loaded();
        Assert.Equal(m_Players.PlayerCosmeticsData!.PlayerIcons[0], m_Players.GetPlayerIcon(12345));
    }

    [Fact]
    public void Facebook_answers_go_to_the_player_they_were_asked_for()
    {
        Loaded();
        var pictures = new Dictionary<string, Action<string, Sprite?>>();
        // The profile answers at once. An empty id and address mean no Facebook account, so that
        // request ends with a null icon and never asks for a picture.
        m_Session.OnFacebookProfile = (id, answer) => answer(id == "no-fb" ? "" : "fb-" + id, id == "no-fb" ? "" : "https://pictures/" + id);
        m_Session.OnFacebookPicture = (id, _, answer) => pictures[id] = answer;
        var answers = new List<(string Asked, PlayerIcon? Icon)>();
        var sprite = new Sprite(default(TextureHandle), "picture");

        m_Players.GetFacebookIcon("alice", icon => answers.Add(("alice", icon)));
        m_Players.GetFacebookIcon("bob", icon => answers.Add(("bob", icon)));
        m_Players.GetFacebookIcon("no-fb", icon => answers.Add(("no-fb", icon)));
        // Answered in the reverse of the order asked, so matching answers by arrival would mix up
        // the two players. Alice's null picture still yields an icon, just one without a sprite.
        pictures["bob"]("bob", sprite);
        pictures["alice"]("alice", null);

        Assert.Equal(3, answers.Count);
        Assert.Null(answers.Single(a => a.Asked == "no-fb").Icon);
        PlayerIcon bob = answers.Single(a => a.Asked == "bob").Icon!;
        Assert.Equal((PlayerCosmeticsManager.FACEBOOK_ICON_ID, CosmeticSource.Default), (bob.ID, bob.Source));
        Assert.Same(sprite, bob.FacebookIcon);
        Assert.Null(answers.Single(a => a.Asked == "alice").Icon!.FacebookIcon);
    }

    /// <summary>
    /// The second request replaces the first one's callback, which is dropped without ever being
    /// called: counts of 0 and 1.
    /// </summary>
    [Fact]
    public void Asking_again_for_the_same_player_keeps_only_the_newest_callback()
    {
        Loaded();
        Action<string, Sprite?>? pending = null;
        m_Session.OnFacebookPicture = (_, _, answer) => pending = answer;
        int first = 0, second = 0;
        m_Players.GetFacebookIcon("carol", "https://pictures/carol", _ => first++);
        m_Players.GetFacebookIcon("carol", "https://pictures/carol", _ => second++);
        pending!("carol", null);
        Assert.Equal((0, 1), (first, second));
    }
}
