/*
 * Exercises team chat through the backend's functions: sending messages, cleaning their text and
 * tags, and claiming the energy reward of a premium pass card. InitializeAsync builds a new world
 * for each test, with a leader and a member in one team and an outsider in another. Tests act
 * through SendAsync and ClaimAsync, then read the stored chat or compare world snapshots to show
 * that a refusal changed nothing. The helpers work on the shared team unless told otherwise.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Tests.Teams;
using Pitwall.LocalBackend.Tests.World;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.Chat;

using static Pitwall.LocalBackend.Tests.Teams.TeamWorldHarness;

public class ChatFunctionTests : IAsyncLifetime
{
    private TeamWorldHarness m_World = null!;
    private Player m_Leader = null!;
    private Player m_Member = null!;
    private Player m_Outsider = null!;
    private string m_TeamId = "";

    /// <summary>
    /// Order matters: the leader joins first, and the last assertion confirms that this player did
    /// become leader, which the tests of tags depend on.
    /// </summary>
    public async Task InitializeAsync()
    {
        m_World = await StartAsync();
        m_TeamId = m_World.OpenTeam().ID;
        m_Leader = await m_World.NewPlayerAsync(name: "Leader");
        m_Member = await m_World.NewPlayerAsync(name: "Mary Ann");
        m_Outsider = await m_World.NewPlayerAsync(name: "Outsider");
        Assert.Equal(0, Code(await CallAsync(m_Leader, "team-jointeam", new { NewTeamId = m_TeamId })));
        Assert.Equal(0, Code(await CallAsync(m_Member, "team-jointeam", new { NewTeamId = m_TeamId })));
        // The outsider gets a team as well, so later refusals come from belonging elsewhere and
        // not from having no team.
        Assert.Equal(0, Code(await CallAsync(m_Outsider, "team-jointeam", new { NewTeamId = m_World.OpenTeam(1).ID })));
        Assert.True(m_World.Team(m_TeamId).IsLeader(m_Leader.Uid));
    }

    public async Task DisposeAsync() => await m_World.DisposeAsync();

    /// <summary>
    /// Reads the stored document anew on each call, so a chat fetched before a send does not show
    /// that message.
    /// </summary>
    private JsonObject Chat() => m_World.Doc(TeamWorld.TeamPath(m_TeamId, TeamWorld.CHAT_DATA))!;

    private JsonArray Messages() => Chat()["Messages"]!.AsArray();

    /// <summary>
    /// The local time is the sender's own stamp and is separate from the server's. A null teamId
    /// means the shared team.
    /// </summary>
    private Task<JsonObject> SendAsync(Player from, string message, long local = 1234, string? teamId = null) =>
        CallAsync(from, "chat-submitteammessage", new { TeamId = teamId ?? m_TeamId, LocalSentTimestamp = local, Message = message });

    [Fact]
    public async Task A_message_is_stored_under_its_sender_with_the_server_time_and_the_senders_own_stamp()
    {
        long before = m_World.Backend.Host.Clock.NowMs;
        await SendAsync(m_Member, "Hello team", local: 42);

        // New messages go to the end of the list, so the last one is the one just sent.
        JsonObject stored = Messages()[^1]!.AsObject();
        Assert.Equal("Hello team", stored["Message"]!.GetValue<string>());
        Assert.Equal(m_Member.Uid, stored["UserId"]!.GetValue<string>());
        Assert.Equal(42, stored["LocalSentTimestamp"]!.GetValue<long>());
        Assert.True(stored["Timestamp"]!.GetValue<long>() >= before);
        // The team document carries the same time as the message, so a change in the chat can be
        // noticed without reading the chat.
        Assert.Equal(stored["Timestamp"]!.GetValue<long>(), m_World.Team(m_TeamId).LastChatUpdatedTimestamp);
    }

    [Fact]
    public async Task The_sender_is_the_signed_in_caller_whatever_the_request_says()
    {
        // The request names the leader as sender, but the member's sign-in decides.
        await CallAsync(m_Member, "chat-submitteammessage", new { TeamId = m_TeamId, LocalSentTimestamp = 1, Message = "hi", UserId = m_Leader.Uid });
        Assert.Equal(m_Member.Uid, Messages()[^1]!["UserId"]!.GetValue<string>());
    }

    /// <summary>
    /// A team that does not exist gets the same refusal as one the caller is not in. The word
    /// "long" is replaced in the test by a text one character over the limit.
    /// </summary>
    [Theory]
    [InlineData("outsider", "hi", ErrorStatus.PERMISSION_DENIED)]
    [InlineData("no-such-team", "hi", ErrorStatus.PERMISSION_DENIED)]
    [InlineData("member", "   ", ErrorStatus.INVALID_ARGUMENT)]
    [InlineData("member", "", ErrorStatus.INVALID_ARGUMENT)]
    [InlineData("member", "long", ErrorStatus.INVALID_ARGUMENT)]
    public async Task A_message_that_may_not_be_written_is_refused_and_writes_nothing(string who, string message, string status)
    {
        Player from = who == "member" ? m_Member : m_Outsider;
        if (message == "long")
            message = new string('x', ChatTags.MAX_MESSAGE_LENGTH + 1);
        // Taken after setup and before the send, so an equal snapshot afterwards shows that the
        // refused message left no trace.
        string before = m_World.Snapshot();
        var e = await Assert.ThrowsAsync<BackendException>(() => SendAsync(from, message, teamId: who == "no-such-team" ? m_TeamId + "x" : m_TeamId));
        Assert.Equal(status, e.Status);
        Assert.Equal(before, m_World.Snapshot());
    }

    public static TheoryData<string, string> HOSTILE => new()
    {
        // The player's own text is kept as typed; every client shows it literally.
        { "a </noparse><color=red>red</color> <link=x>y</link>", "a </noparse><color=red>red</color> <link=x>y</link>" },
        { "two\nlines\there", "two lines here" },
        // A tag of the one shape naming a stranger is only its visible text.
        { "hi " + ChatTags.Build("nobody", "Ghost"), "hi @Ghost" },
    };

    [Theory]
    [MemberData(nameof(HOSTILE))]
    public async Task Markup_and_foreign_tags_are_stored_as_plain_text(string sent, string stored)
    {
        await SendAsync(m_Member, sent);
        Assert.Equal(stored, Messages()[^1]!["Message"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_member_tag_keeps_its_shape_with_the_members_own_name()
    {
        // A tag claiming another name for the member is given the member's real one.
        await SendAsync(m_Leader, "hi " + ChatTags.Build(m_Member.Uid, "Boss") + "and " + ChatTags.Build(ChatTags.TAG_ALL, "All"));
        // The member is called "Mary Ann", but the tag holds "MaryAnn": the name loses its space
        // there. The leader's tag for all stays a tag.
        Assert.Equal("hi " + ChatTags.Build(m_Member.Uid, "MaryAnn") + "and " + ChatTags.Build(ChatTags.TAG_ALL, "All"), Messages()[^1]!["Message"]!.GetValue<string>());

        await SendAsync(m_Member, ChatTags.Build(ChatTags.TAG_ALL, "All"));
        Assert.Equal("@All", Messages()[^1]!["Message"]!.GetValue<string>());
    }

    [Fact]
    public async Task The_chat_keeps_its_newest_messages()
    {
        // Three more than the limit are sent, so m0, m1 and m2 fall out and m3 becomes the oldest.
        // With a limit of 50 the last would be m52.
        for (int i = 0; i < ChatMessages.MAX_MESSAGES + 3; i++)
            await SendAsync(m_Member, "m" + i, local: i);
        JsonArray messages = Messages();
        Assert.Equal(ChatMessages.MAX_MESSAGES, messages.Count);
        Assert.Equal("m" + (ChatMessages.MAX_MESSAGES + 2), messages[^1]!["Message"]!.GetValue<string>());
        Assert.Equal("m3", messages[0]!["Message"]!.GetValue<string>());
    }

    /// <summary>
    /// Makes the card directly in a store transaction instead of through a purchase. It returns the
    /// card's timestamp, which a claim sends with the kind and team to point at the card; the buyer
    /// must be in the shared team, whose chat is read back.
    /// </summary>
    private async Task<long> BuyPremiumAsync(Player buyer)
    {
        await m_World.Backend.Host.Services.Store.WriteAsync(m_World.Backend.Host.Clock.NowMs, tx =>
        {
            ChatEvents.PremiumPassBought(tx, buyer.Uid);
            return true;
        });
        JsonObject card = Chat()["ScheduledTeamNotifications"]!.AsArray()[^1]!.AsObject();
        Assert.Equal(ChatEvents.VIP_PURCHASE, card["Notification"]!.GetValue<int>());
        Assert.Equal(buyer.Uid, card["Subject"]!.GetValue<string>());
        return card["Timestamp"]!.GetValue<long>();
    }

    private Task<JsonObject> ClaimAsync(Player who, long timestamp, int notification = ChatEvents.VIP_PURCHASE) =>
        CallAsync(who, "chat-claimnotificationrewards", new { Notification = notification, Timestamp = timestamp, TeamId = m_TeamId });

    [Fact]
    public async Task A_premium_pass_card_pays_each_other_member_once()
    {
        long timestamp = await BuyPremiumAsync(m_Leader);
        // A player without a stored Energy value counts as having zero, so the sum below still
        // holds.
        int energy = m_World.Game(m_Member)["Energy"]?.GetValue<int>() ?? 0;

        JsonObject reply = await ClaimAsync(m_Member, timestamp);

        int reward = m_World.Balance.Int("VIPNotificationEnergyReward", 0);
        // The reward is read from the balance data, so the test follows a change of its value.
        Assert.Equal(energy + reward, reply["EnergyData"]!["Energy"]!.GetValue<int>());
        Assert.Contains(m_Member.Uid, Chat()["ScheduledTeamNotifications"]!.AsArray()[^1]!["ClaimedUsers"]!.AsArray().Select(u => u!.GetValue<string>()));
        // Taken after the paid claim, so it covers the four refusals that follow and not the
        // payment.
        string before = m_World.Snapshot();
        // The four refusals differ by cause: a second claim, the buyer claiming the own card, a
        // player of another team, and a timestamp one millisecond off, which matches no card.
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await RefusalAsync(m_Member, "chat-claimnotificationrewards", new { Notification = 38, Timestamp = timestamp, TeamId = m_TeamId }));
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await RefusalAsync(m_Leader, "chat-claimnotificationrewards", new { Notification = 38, Timestamp = timestamp, TeamId = m_TeamId }));
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await RefusalAsync(m_Outsider, "chat-claimnotificationrewards", new { Notification = 38, Timestamp = timestamp, TeamId = m_TeamId }));
        Assert.Equal(ErrorStatus.NOT_FOUND, await RefusalAsync(m_Member, "chat-claimnotificationrewards", new { Notification = 38, Timestamp = timestamp + 1, TeamId = m_TeamId }));
        Assert.Equal(before, m_World.Snapshot());
    }

    [Fact]
    public async Task A_premium_pass_card_pays_only_the_members_the_team_had_when_it_was_made()
    {
        long timestamp = await BuyPremiumAsync(m_Leader);
        // Joins after the card was made. Being in the team at the time of the claim is not enough;
        // the card keeps the members it was made for.
        var newcomer = await m_World.NewPlayerAsync(name: "Newcomer");
        Assert.Equal(0, Code(await CallAsync(newcomer, "team-jointeam", new { NewTeamId = m_TeamId, CurrentTeamId = "" })));
        string before = m_World.Snapshot();

        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await RefusalAsync(newcomer, "chat-claimnotificationrewards", new { Notification = 38, Timestamp = timestamp, TeamId = m_TeamId }));
        Assert.Equal(before, m_World.Snapshot());
        await ClaimAsync(m_Member, timestamp);
        // The exact list shows that the newcomer's refused attempt was not recorded, while the
        // earlier member could still claim afterwards.
        Assert.Equal([m_Member.Uid], Chat()["ScheduledTeamNotifications"]!.AsArray()[^1]!["ClaimedUsers"]!.AsArray().Select(u => u!.GetValue<string>()));
    }

    [Fact]
    public async Task A_premium_pass_card_can_no_longer_be_claimed_after_its_hours()
    {
        // The member buys this time, so the leader is someone who could have claimed, and lateness
        // is the reason for the refusal.
        long timestamp = await BuyPremiumAsync(m_Member);
        int hours = m_World.Balance.Int("VIPClaimExpiryHours", 0);
        // One second past the period: 24 hours, for example, would give 86,401 seconds. The card
        // must exist before the clock moves, since its age is what counts.
        await RacingWorld.AdvanceAsync(m_World.Backend, hours * 3600 + 1);
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await RefusalAsync(m_Leader, "chat-claimnotificationrewards", new { Notification = 38, Timestamp = timestamp, TeamId = m_TeamId }));
    }
}
