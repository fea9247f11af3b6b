
/*
 * Exercises the link code at three levels. Static LongLink and ParseDynamicLink are run as a round
 * trip and on malformed input, with no manager involved. The request tests build their own
 * DynamicLinkManager and drive it by hand: OnStart, CreateLink, an answer given through the fake
 * service, then OnUpdate, which is where a result reaches its taker. The last tests use
 * BackendShortLinkService itself, for picking the code out of a short link and for holding a link
 * until somebody listens.
 */
namespace Pitwall.Client.Tests.Teams;

/// <summary>Invite links: the long link a payload makes, how received links are read, and making one short link at a time.</summary>
public sealed class DynamicLinkTests : IDisposable
{
    private const string BASE = "https://www.pitwall.game/invite/";
    private readonly FakeShortLinks m_Links = new();
    private readonly ClientHarness m_H;

    public DynamicLinkTests()
    {
        // The fake goes in through the harness's configuration, so the object the tests inspect
        // and answer is the same one the client context holds as ShortLinks.
        m_H = new ClientHarness(configure: c => c.ShortLinks = m_Links);
    }

    public void Dispose() => m_H.Dispose();

    [Theory]
    [InlineData("abcDEF123")]
    [InlineData("odd%25id/with slash+plus")]
    public void A_payload_survives_its_long_link_as_it_was_sent(string id)
    {
        // The second id carries a percent sequence, a slash, a space and a plus. Each would change
        // if the payload were escaped too little or unescaped once too often: %25 would come back
        // as %, a plus as a space, and a bare slash would split the path.
        string link = DynamicLinkManager.LongLink(BASE, DynamicLinkManager.LinkMessageType.AddFriend, new DynamicLinkInterfaces.AddFriendLink { p_id = id });
        Assert.StartsWith(BASE + "type/0/data/", link, StringComparison.Ordinal);
        var parsed = Assert.IsType<DynamicLinkInterfaces.AddFriendLink>(DynamicLinkManager.ParseDynamicLink(link));
        Assert.Equal(id, parsed.p_id);
        // A link that arrives encoded as a whole reads the same.
        var whole = Assert.IsType<DynamicLinkInterfaces.AddFriendLink>(DynamicLinkManager.ParseDynamicLink(System.Net.WebUtility.UrlEncode(link)));
        Assert.Equal(id, whole.p_id);
    }

    /// <summary>
    /// Each case breaks one rule of the path, which is type, number, data, payload in that order.
    /// The second case holds both pairs but with data first, and it is still refused, so the order
    /// of segments matters and not just their presence.
    /// </summary>
    [Theory]
    [InlineData(BASE + "type/5/data/%7B%22p_id%22%3A%22x%22%7D", "5 parsing not implemented")]
    [InlineData(BASE + "data/%7B%22p_id%22%3A%22x%22%7D/type/0", "Count parsing not implemented")]
    [InlineData(BASE + "type/zero/data/%7B%7D", "type is not a number")]
    [InlineData(BASE + "type/0/data/not-json", "payload is not valid")]
    [InlineData(BASE + "type/0", "without a payload")]
    public void A_link_of_no_known_kind_is_dropped_with_a_line_in_the_log(string link, string logged)
    {
        using var expected = Pitwall.Tests.LogAssert.Expect(logged);
        Assert.Null(DynamicLinkManager.ParseDynamicLink(link));
    }

    [Fact]
    public void A_team_invite_is_read_as_one()
    {
        string link = DynamicLinkManager.LongLink(BASE, DynamicLinkManager.LinkMessageType.InviteToTeam, new DynamicLinkInterfaces.TeamInviteLink { t_id = "TEAM_9" });
        Assert.Equal("TEAM_9", Assert.IsType<DynamicLinkInterfaces.TeamInviteLink>(DynamicLinkManager.ParseDynamicLink(link)).t_id);
    }

    [Fact]
    public void One_short_link_is_made_at_a_time_and_its_taker_gets_it_on_a_later_frame()
    {
        var manager = new DynamicLinkManager();
        manager.OnStart();
        var got = new List<string>();
        manager.CreateLink(DynamicLinkManager.LinkMessageType.AddFriend, new DynamicLinkInterfaces.AddFriendLink { p_id = "me" }, got.Add);
        manager.CreateLink(DynamicLinkManager.LinkMessageType.AddFriend, new DynamicLinkInterfaces.AddFriendLink { p_id = "me" }, got.Add);
        // The first request is still unanswered, so the second CreateLink never reached the
        // service. It is dropped rather than queued, as the count is still one after the answer
        // and the update below.
        Assert.Single(m_Links.Requests);
        Assert.Contains("type/0/data/", m_Links.Requests[0].Request.LongLink, StringComparison.Ordinal);

        // The answer runs inside this call, yet the taker's list stays empty until OnUpdate. Code
        // that asks for a link must not expect its callback from within the service's answer.
        m_Links.Requests[0].Answer(new ShortLinkResult("https://go-dev.pitwall.game/abc", [], null, false));
        Assert.Empty(got);
        manager.OnUpdate();
        Assert.Equal(["https://go-dev.pitwall.game/abc"], got);
        // A link just handed over keeps the next one out for a moment: the second tap of a double tap.
        Assert.True(manager.isProcessing);
        manager.CreateLink(DynamicLinkManager.LinkMessageType.AddFriend, new DynamicLinkInterfaces.AddFriendLink { p_id = "me" }, got.Add);
        Assert.Single(m_Links.Requests);
        // The extra 0.1 seconds takes the clock past the hold, so the check does not sit on its
        // exact boundary.
        m_H.RunFor((float)DynamicLinkManager.SHARE_HOLD_SECONDS + 0.1f);
        manager.OnUpdate();
        Assert.False(manager.isProcessing);
    }

    [Fact]
    public void A_failed_short_link_gives_the_taker_nothing_and_frees_the_next_request()
    {
        using var expected = Pitwall.Tests.LogAssert.Expect("GetShortLinkAsync encountered an error");
        var manager = new DynamicLinkManager();
        manager.OnStart();
        var got = new List<string>();
        manager.CreateLink(DynamicLinkManager.LinkMessageType.AddFriend, new DynamicLinkInterfaces.AddFriendLink(), got.Add);
        m_Links.Requests[0].Answer(new ShortLinkResult(null, [], "refused", false));
        manager.OnUpdate();
        Assert.Empty(got);
        // No time is run between the failure and this call, so the second request shows that a
        // failed link starts no hold, unlike a delivered one.
        manager.CreateLink(DynamicLinkManager.LinkMessageType.AddFriend, new DynamicLinkInterfaces.AddFriendLink(), got.Add);
        Assert.Equal(2, m_Links.Requests.Count);
    }

    /// <summary>
    /// A code is the only path segment on a short link host: a closing slash is ignored, while a/b
    /// has two segments and gives null. The www host gives null because it carries long links,
    /// which are parsed and not looked up.
    /// </summary>
    [Theory]
    [InlineData("https://go-dev.pitwall.game/Abc123", "Abc123")]
    [InlineData("https://go.pitwall.game/Abc123/", "Abc123")]
    [InlineData("https://www.pitwall.game/invite/type/0/data/x", null)]
    [InlineData("https://go.pitwall.game/a/b", null)]
    public void Only_a_link_on_a_short_link_domain_is_looked_up(string link, string? code) =>
        Assert.Equal(code, BackendShortLinkService.ShortCode(link, new LinkSettings()));

    [Fact]
    public void A_link_the_game_was_opened_with_waits_for_the_first_listener()
    {
        var service = new BackendShortLinkService(m_H.Context);
        string link = BASE + "type/0/data/%7B%22p_id%22%3A%22x%22%7D";
        service.Receive(link);
        var got = new List<string>();
        // Subscribing is itself what delivers the waiting link, since the list is checked with no
        // further call. The second Receive then goes straight through, making two entries.
        service.LinkReceived += got.Add;
        Assert.Equal([link], got);
        service.Receive(link);
        Assert.Equal(2, got.Count);
    }

    private sealed class FakeShortLinks : IShortLinkService
    {
        /// <summary>
        /// Each request is kept with its callback, so a test decides when the answer comes and can
        /// look at the state in between.
        /// </summary>
        public readonly List<(ShortLinkRequest Request, Action<ShortLinkResult> Answer)> Requests = new();

        public event Action<string>? LinkReceived;

        public void CreateShortLink(ShortLinkRequest request, Action<ShortLinkResult> onAnswer) => Requests.Add((request, onAnswer));

        public void Receive(string link) => LinkReceived?.Invoke(link);
    }
}
