/*
 * Checks that each item of the authored news, direct or scheduled, has one non-empty title and
 * body per language, and that the welcome item keeps its English title.
 */
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests;

public class NewsContentTests
{
    [Fact]
    public void Every_authored_item_speaks_every_shipped_language_once_with_its_English_as_authored()
    {
        JsonObject news = SharedDocuments.AuthoredNews(0);
        // OfType drops entries that are not objects, so a null in either list shows up as a wrong
        // count below.
        var items = news["NewsItems"]!.AsArray().Concat(news["AutoScheduledNewsItems"]!.AsArray()).OfType<JsonObject>().ToList();
        Assert.Equal(NewsContent.Items.Count, items.Count);
        foreach (JsonObject item in items)
        {
            var content = item["Content"]!.AsArray().OfType<JsonObject>().ToList();
            Assert.Equal(NewsContent.LanguageCount, content.Count);
            // No language repeats when the distinct count equals the total; with the total already
            // equal to LanguageCount, none can be missing unless an unknown number took its place.
            Assert.Equal(content.Count, content.Select(c => (int)c["Language"]!).Distinct().Count());
            Assert.All(content, c => Assert.False(string.IsNullOrWhiteSpace((string?)c["Title"]) || string.IsNullOrWhiteSpace((string?)c["Body"])));
            Assert.Contains(content, c => (int)c["Language"]! == NewsContent.ENGLISH);
        }
        JsonObject welcome = items.First(i => (string?)i["UniqueID"] == "welcome");
        JsonObject english = welcome["Content"]!.AsArray().OfType<JsonObject>().First(c => (int)c["Language"]! == NewsContent.ENGLISH);
        Assert.Equal("Welcome to the paddock", (string?)english["Title"]);
    }
}
