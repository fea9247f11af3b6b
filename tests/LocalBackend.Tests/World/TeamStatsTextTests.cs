/*
 * Holds two ways of counting a race in a team's record to the same result: TeamSeasonRecords works
 * on the parsed tree, and TeamStatsText edits the stored bytes directly. ByTree gives the
 * reference output for a race. The text edit must match it exactly, or return null to leave the
 * record to the tree.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

public class TeamStatsTextTests
{
    /// <summary>
    /// The writer is disposed before the buffer is read, because it flushes its last bytes only
    /// then.
    /// </summary>
    private static string Written(JsonObject doc)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer)) doc.WriteTo(writer);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// WithParts comes first because a record may lack the parts AfterRace counts in; the test's
    /// starting text has neither GlobalStats nor SeasonStats.
    /// </summary>
    private static string ByTree(string text, int iteration, int result, int points, int scored)
    {
        JsonObject doc = TeamSeasonRecords.WithParts(JsonNode.Parse(text)!.AsObject());
        TeamSeasonRecords.AfterRace(doc, iteration, result, points, scored);
        return Written(doc);
    }

    [Fact]
    public void A_race_counted_in_the_text_comes_out_as_the_record_read_whole_writes_it_across_seasons_and_their_ends()
    {
        // A record as a first season writes it, with the hall of fame and medals of a past season's end.
        string text = ByTree("{\"DocID\":\"TeamStats\",\"PlayerHallOfFame\":{\"u1\":{\"Name\":\"É\"}}}", 1, LapResults.WIN, 3, 7);
        // Adds fields after each win count of one, so the text edit has to pass over members it
        // does not count.
        text = text.Replace("\"Wins\":1,", "\"Wins\":1,\"Trophies\":2,\"AccoladesGold\":1,", StringComparison.Ordinal);
        int edited = 0;
        for (int race = 0; race < 60; race++)
        {
            // Twenty races a season: races 0 to 19 fall in season 1, 20 to 39 in season 2, 40 to
            // 59 in season 3. Season 1 already has its line from the setup race, so only races 20
            // and 40 open a new one.
            int season = 1 + race / 20;
            int result = race % 3;
            string expected = ByTree(text, season, result, result == LapResults.WIN ? 3 : 0, race % 11);
            byte[]? changed = TeamStatsText.AfterRace(Encoding.UTF8.GetBytes(text), season, result, result == LapResults.WIN ? 3 : 0, race % 11);
            if (changed != null)
            {
                edited++;
                Assert.Equal(expected, Encoding.UTF8.GetString(changed));
            }
            // A season's first race makes its line, which the text leaves to the tree.
            else Assert.True(race is 20 or 40, "race " + race);
            // Goes on from the tree's output whether or not the text was edited, so one difference
            // cannot carry over into later races.
            text = expected;
        }
        // Sixty races less the two that open a season. This fails if the text edit starts giving
        // up on records it should handle.
        Assert.Equal(58, edited);
        JsonObject last = JsonNode.Parse(text)!.AsObject();
        // The setup race plus sixty.
        Assert.Equal(61, last["GlobalStats"]!["Matches"]!.GetValue<int>());
        Assert.Equal(20, last["SeasonStats"]!["3"]!["MatchResult"]!.AsArray().Count);
    }

    /// <summary>
    /// Each record departs from the accepted shape in one way: a missing DocID, ScoredPoints,
    /// MatchResult or PlayerHallOfFame, a fractional count, an array for EventWins, or a repeated
    /// Matches. Each has a line for season 1, the season asked for, so null cannot come from a
    /// missing season.
    /// </summary>
    [Theory]
    [InlineData("{\"GlobalStats\":{\"Matches\":1,\"Wins\":0,\"Points\":0,\"ScoredPoints\":0,\"EventWins\":{}},\"SeasonStats\":{\"1\":{\"Matches\":1,\"Wins\":0,\"Points\":0,\"ScoredPoints\":0,\"EventWins\":{},\"MatchResult\":[1]}},\"PlayerHallOfFame\":{}}")]
    [InlineData("{\"DocID\":\"TeamStats\",\"GlobalStats\":{\"Matches\":1,\"Wins\":0,\"Points\":0,\"EventWins\":{}},\"SeasonStats\":{\"1\":{\"Matches\":1,\"Wins\":0,\"Points\":0,\"ScoredPoints\":0,\"EventWins\":{},\"MatchResult\":[1]}},\"PlayerHallOfFame\":{}}")]
    [InlineData("{\"DocID\":\"TeamStats\",\"GlobalStats\":{\"Matches\":1,\"Wins\":0,\"Points\":0,\"ScoredPoints\":0,\"EventWins\":{}},\"SeasonStats\":{\"1\":{\"Matches\":1,\"Wins\":0,\"Points\":0,\"ScoredPoints\":0,\"EventWins\":{}}},\"PlayerHallOfFame\":{}}")]
    [InlineData("{\"DocID\":\"TeamStats\",\"GlobalStats\":{\"Matches\":1.5,\"Wins\":0,\"Points\":0,\"ScoredPoints\":0,\"EventWins\":{}},\"SeasonStats\":{\"1\":{\"Matches\":1,\"Wins\":0,\"Points\":0,\"ScoredPoints\":0,\"EventWins\":{},\"MatchResult\":[1]}},\"PlayerHallOfFame\":{}}")]
    [InlineData("{\"DocID\":\"TeamStats\",\"GlobalStats\":{\"Matches\":1,\"Wins\":0,\"Points\":0,\"ScoredPoints\":0,\"EventWins\":[]},\"SeasonStats\":{\"1\":{\"Matches\":1,\"Wins\":0,\"Points\":0,\"ScoredPoints\":0,\"EventWins\":{},\"MatchResult\":[1]}},\"PlayerHallOfFame\":{}}")]
    [InlineData("{\"DocID\":\"TeamStats\",\"GlobalStats\":{\"Matches\":1,\"Wins\":0,\"Points\":0,\"ScoredPoints\":0,\"EventWins\":{}},\"SeasonStats\":{\"1\":{\"Matches\":1,\"Wins\":0,\"Points\":0,\"ScoredPoints\":0,\"EventWins\":{},\"MatchResult\":[1]}}}")]
    [InlineData("{\"DocID\":\"TeamStats\",\"GlobalStats\":{\"Matches\":1,\"Matches\":1,\"Wins\":0,\"Points\":0,\"ScoredPoints\":0,\"EventWins\":{}},\"SeasonStats\":{\"1\":{\"Matches\":1,\"Wins\":0,\"Points\":0,\"ScoredPoints\":0,\"EventWins\":{},\"MatchResult\":[1]}},\"PlayerHallOfFame\":{}}")]
    public void A_record_of_another_shape_is_left_to_the_tree(string stored) =>
        Assert.Null(TeamStatsText.AfterRace(Encoding.UTF8.GetBytes(stored), 1, LapResults.WIN, 3, 2));
}
