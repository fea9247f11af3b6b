/*
 * Runs the world until a race is decided and checks what that leaves in team chats and team
 * documents, for championships and for cups. Each test seeds the title first and clubs second,
 * adds players to chosen teams, and advances the clock just past the race's finish. The race is
 * then read again, because its first copy was taken before it was decided. Teams with players are
 * compared with teams of bots, which must get no cards and no new chat time.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Tests.World;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.Chat;

public class ChatEventWorldTests
{
    [Fact]
    public async Task A_decided_race_gives_each_team_with_players_its_result_and_MVP_cards()
    {
        await using var backend = await TestBackend.StartAsync();
        await RacingWorld.SeedTitleAsync(backend, 4);
        await RacingWorld.SeedClubsAsync(backend, 4, 4);
        await RacingWorld.AddPlayerAsync(backend, "player1", RacingWorld.ClubId(0));
        // Advancing by zero seconds lets the world set up its championships without time passing;
        // the state and race read below depend on it.
        await RacingWorld.AdvanceAsync(backend, 0);
        WorldState state = RacingWorld.State(backend);
        string grouping = state.Championships[0];
        var race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(grouping, 0));
        // The gap in milliseconds becomes seconds, plus one to land past the finish: 90,000 ms
        // left gives 91 seconds.
        await RacingWorld.AdvanceAsync(backend, (race.RaceFinishedTimestamp - backend.Host.Clock.NowMs) / 1000.0 + 1);
        race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(grouping, 0));
        Assert.True(race.Finished);

        JsonObject chat = JsonNode.Parse(backend.Read(TeamWorld.TeamPath(RacingWorld.ClubId(0), TeamWorld.CHAT_DATA))!)!.AsObject();
        // Single fails on a missing card and on a doubled one alike, so the race must have been
        // announced exactly once.
        JsonObject ended = chat["TeamNotifications"]!.AsArray().OfType<JsonObject>().Single(e => e["Notification"]!.GetValue<int>() == ChatEvents.RACE_HAS_ENDED);
        Assert.Equal(race.GlobalID.ToString(CultureInfo.InvariantCulture), ended["Subject"]!.GetValue<string>());
        JsonObject mvp = chat["ScheduledTeamNotifications"]!.AsArray().OfType<JsonObject>().Single(e => e["Notification"]!.GetValue<int>() == ChatEvents.MVP_ANNOUNCEMENT);
        Assert.Equal(race.GlobalID, mvp["RaceID"]!.GetValue<int>());
        // The race keeps one MVP for each team under the team's id, and the card must name this
        // team's own.
        Assert.Equal(race.MVP[RacingWorld.ClubId(0)].ID, mvp["Subject"]!.GetValue<string>());
        Assert.Equal(state.SeasonIteration, chat["ScheduledNotificationsSeasonIteration"]!.GetValue<int>());

        // A team of bots alone gets no cards: nobody reads its chat.
        string botTeam = race.RaceResults.Keys.First(t => t != RacingWorld.ClubId(0));
        string? botChat = backend.Read(TeamWorld.TeamPath(botTeam, TeamWorld.CHAT_DATA));
        Assert.True(botChat == null || !botChat.Contains("\"Notification\":17", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_decided_championship_race_adds_the_totals_and_the_chat_time_of_a_team_with_players_even_one_lacking_a_field()
    {
        await using var backend = await TestBackend.StartAsync();
        await RacingWorld.SeedTitleAsync(backend, 4);
        await RacingWorld.SeedClubsAsync(backend, 4, 4);
        // Both teams get a player; the second also loses a field below, so the two can be held to
        // the same result.
        string full = RacingWorld.ClubId(0), lacking = RacingWorld.ClubId(1);
        await RacingWorld.AddPlayerAsync(backend, "player1", full);
        await RacingWorld.AddPlayerAsync(backend, "player2", lacking);
        // A team document from before the chat time was kept: the world still adds both to it.
        await backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, (Pitwall.LocalBackend.Storage.DocumentTransaction tx) =>
        {
            var team = tx.Get(RaceTeams.TeamPath(lacking))!;
            team.Remove("LastChatUpdatedTimestamp");
            tx.Set(RaceTeams.TeamPath(lacking), team);
            return true;
        });
        await RacingWorld.AdvanceAsync(backend, 0);
        string grouping = RacingWorld.State(backend).Championships[0];
        var race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(grouping, 0));
        await RacingWorld.AdvanceAsync(backend, (race.RaceFinishedTimestamp - backend.Host.Clock.NowMs) / 1000.0 + 1);
        race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(grouping, 0));
        var season = RacingWorld.Get<GroupingDoc>(backend, Races.GroupingPath(grouping));
        Assert.True(race.Finished);

        // The season table is the reference here. Every team in it, bots included, must have the
        // same totals in its own document.
        foreach (SeasonTeamRow row in season.Teams)
        {
            var team = JsonNode.Parse(backend.Read(RaceTeams.TeamPath(row.TeamID))!)!;
            Assert.Equal(row.Points, team["TotalSeasonPoints"]!.GetValue<long>());
            // Only one race has been decided, so the count must be one; two would mean the result
            // was added twice.
            Assert.Equal(1, team["TotalSeasonRaces"]!.GetValue<int>());
            Assert.Equal(row.Wins, team["TotalSeasonWins"]!.GetValue<int>());
            Assert.Equal(row.ScoredPoints, team["TotalSeasonScoredPoints"]!.GetValue<int>());
            // The race is decided as its last lap locks: that is when the players' chat changed.
            long? chatTime = team["LastChatUpdatedTimestamp"]?.GetValue<long>();
            // The time is the last lap's lock, not the later moment to which the clock was
            // advanced. For teams of bots a missing field is fine too, since null also differs
            // from the lock.
            if (row.TeamID == full || row.TeamID == lacking) Assert.Equal(race.LapLocks[^1], chatTime);
            else Assert.NotEqual(race.LapLocks[^1], chatTime);
        }
    }

    [Fact]
    public async Task A_decided_cup_round_gives_a_team_with_players_its_cup_card_and_a_team_of_bots_none()
    {
        await using var backend = await TestBackend.StartAsync();
        await RacingWorld.SeedTitleAsync(backend, 8);
        // A full bracket, so the first round races every team.
        await RacingWorld.SeedClubsAsync(backend, Cups.BRACKET_SIZE, 8);
        await RacingWorld.AdvanceAsync(backend, 0);
        // Single both fetches the cup and requires that seeding led to just one.
        string cupId = Assert.Single(RacingWorld.State(backend).Cups);
        var race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(cupId, 0));
        // A player joins a team the cup's first round races, before the round is decided.
        string player = race.Rivals.First(Races.IsRaced).TeamA;
        await RacingWorld.AddPlayerAsync(backend, "player1", player);
        await RacingWorld.AdvanceAsync(backend, (race.RaceFinishedTimestamp - backend.Host.Clock.NowMs) / 1000.0 + 1);
        race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(cupId, 0));
        Assert.True(race.Finished);

        // Counts scheduled cards of either cup kind that name this cup. The "or" belongs to the
        // pattern, so the subject check applies to both kinds. A missing chat or missing list
        // counts as zero.
        int CupCards(string team) => backend.Read(TeamWorld.TeamPath(team, TeamWorld.CHAT_DATA)) is { } text
            ? JsonNode.Parse(text)!["ScheduledTeamNotifications"]?.AsArray().OfType<JsonObject>()
                .Count(e => e["Notification"]!.GetValue<int>() is ChatEvents.CUP_RESULT or ChatEvents.CUP_ENDING && e["Subject"]?.GetValue<string>() == cupId) ?? 0
            : 0;
        Assert.True(race.RaceResults.ContainsKey(player), "the player's team raced the cup's first round");
        Assert.True(CupCards(player) >= 1);
        // No player joined another team, so each of the others must have none.
        Assert.All(race.RaceResults.Keys.Where(t => t != player), t => Assert.Equal(0, CupCards(t)));
    }
}
