/*
 * Holds ChatCardText.AfterRace, which adds race cards to a chat's stored bytes, to the result of
 * ChatEvents.AppendRaceCards, which does it on a parsed tree. One test feeds both the same chat
 * and compares their text race after race; the other gives chats of unexpected shape, where the
 * text editor must return null. Both sides rely on Written for one common way of turning a tree
 * into text.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.Chat;

public class ChatCardTextTests
{
    /// <summary>
    /// The inner using must end before the buffer is read, since disposing the writer flushes its
    /// last bytes.
    /// </summary>
    private static string Written(JsonObject chat)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer)) chat.WriteTo(writer);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // A chat with players' messages that escape and cards of every kind, as the world stores it.
    private static string StoredChat()
    {
        JsonObject chat = TeamWorld.NewChat();
        // Quotes, angle brackets, an ampersand, accents and an emoji take escaped forms in the
        // text, so an editor that rewrote or miscounted them would differ from the tree.
        chat["Messages"]!.AsArray().Add(new JsonObject { ["Message"] = "Vite! <\"été\"> & ✓ 🏁", ["Timestamp"] = 5L, ["UserId"] = "u1" });
        chat["TeamNotifications"]!.AsArray().Add(new JsonObject { ["Notification"] = ChatEvents.SIMULATOR_STARTING, ["Timestamp"] = 7L, ["Subject"] = "" });
        chat["ScheduledTeamNotifications"]!.AsArray().Add(new JsonObject
        {
            ["Notification"] = ChatEvents.VIP_PURCHASE, ["Timestamp"] = 9L, ["Subject"] = "u1", ["ExpiryTimestamp"] = -1, ["RaceID"] = 0,
            ["ClaimedUsers"] = new JsonArray("u2"), [ChatEvents.VIP_MEMBERS] = new JsonArray("u2", "u3"),
        });
        // Matches the season passed for the first 45 races, so the scheduled cards are kept until
        // the season changes.
        chat["ScheduledNotificationsSeasonIteration"] = 1;
        return Written(chat);
    }

    [Fact]
    public void Cards_put_into_the_text_come_out_as_the_chat_read_whole_writes_them_through_full_lists_and_a_new_season()
    {
        string text = StoredChat();
        // Past both lists' limits, with and without an MVP, and a season that starts the scheduled cards again.
        for (int race = 0; race < 70; race++)
        {
            long now = 1_000_000L + race * 60_000L;
            // Races 2, 5, 8 and so on have no MVP; the others name one.
            string? mvp = race % 3 == 2 ? null : "mvp-" + race;
            int season = race < 45 ? 1 : 2;
            JsonObject tree = JsonNode.Parse(text)!.AsObject();
            // Changes the parsed tree in place, leaving the text untouched for the editor to start
            // from.
            ChatEvents.AppendRaceCards(tree, now, race.ToString(), mvp, 1000 + race, season);
            string expected = Written(tree);
            byte[]? edited = ChatCardText.AfterRace(Encoding.UTF8.GetBytes(text), now, race.ToString(), mvp, 1000 + race, season);
            Assert.NotNull(edited);
            // The edited text becomes the next race's input, so 70 edits build on one another and
            // full lists are reached naturally.
            text = Encoding.UTF8.GetString(edited);
            Assert.Equal(expected, text);
        }
        JsonObject last = JsonNode.Parse(text)!.AsObject();
        // The list is exactly at its limit: older cards have made room for newer ones. The single
        // message below shows that trimming cards leaves messages alone.
        Assert.Equal(TeamWorld.MAX_TEAM_EVENTS, last["TeamNotifications"]!.AsArray().Count);
        Assert.Equal(2, last["ScheduledNotificationsSeasonIteration"]!.GetValue<int>());
        Assert.Single(last["Messages"]!.AsArray());
    }

    /// <summary>
    /// Each row departs in one way: no season, no DocID, an object for a list, a missing list, a
    /// repeated list, a fractional season, and an array as the root. Null tells the caller to use
    /// the tree instead.
    /// </summary>
    [Theory]
    [InlineData("{\"DocID\":\"TeamChat\",\"TeamNotifications\":[],\"ScheduledTeamNotifications\":[]}")]
    [InlineData("{\"TeamNotifications\":[],\"ScheduledTeamNotifications\":[],\"ScheduledNotificationsSeasonIteration\":1}")]
    [InlineData("{\"DocID\":\"TeamChat\",\"TeamNotifications\":{},\"ScheduledTeamNotifications\":[],\"ScheduledNotificationsSeasonIteration\":1}")]
    [InlineData("{\"DocID\":\"TeamChat\",\"TeamNotifications\":[],\"ScheduledNotificationsSeasonIteration\":1}")]
    [InlineData("{\"DocID\":\"TeamChat\",\"TeamNotifications\":[],\"TeamNotifications\":[],\"ScheduledTeamNotifications\":[],\"ScheduledNotificationsSeasonIteration\":1}")]
    [InlineData("{\"DocID\":\"TeamChat\",\"TeamNotifications\":[],\"ScheduledTeamNotifications\":[],\"ScheduledNotificationsSeasonIteration\":1.5}")]
    [InlineData("[]")]
    public void A_chat_of_another_shape_is_left_to_the_tree(string stored) =>
        Assert.Null(ChatCardText.AfterRace(Encoding.UTF8.GetBytes(stored), 1, "1", "mvp", 1, 1));
}
