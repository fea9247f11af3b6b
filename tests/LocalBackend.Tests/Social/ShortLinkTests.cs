/*
 * Checks the short-link service over HTTP: a signed-in client posts a long link and gets a code,
 * and a GET with that code returns the long link. The small helpers do the posting, cut the code
 * out of the reply and reduce a lookup to its status. The last test depends on its order, since it
 * fills one player's allowance, counts the stored links, brings in a second player and only then
 * moves the clock past the lifetime.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Pitwall.LocalBackend.Tests.Social;

/// <summary>The stand-in short-link service: signed-in clients make codes, anyone holding a code gets its long link back.</summary>
public class ShortLinkTests
{
    /// <summary>
    /// Already percent-encoded, and expected back character for character, so the service must
    /// neither decode nor re-encode it.
    /// </summary>
    private const string LONG = "https://www.pitwall.game/invite/type/0/data/%7B%22p_id%22%3A%22abc%22%7D";

    private static async Task<HttpResponseMessage> CreateAsync(TestBackend backend, string? bearer, object body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/links") { Content = JsonContent.Create(body) };
        // A null bearer sends no Authorization header, which is how the 401 case is made.
        if (bearer != null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        return await backend.Http.SendAsync(request);
    }

    [Fact]
    public async Task A_short_link_gives_its_long_link_back_and_an_unknown_code_gives_nothing()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        using HttpResponseMessage made = await CreateAsync(backend, await client.Auth.GetIdTokenAsync(), new { longLink = LONG, domainUriPrefix = "https://go-dev.pitwall.game" });
        Assert.Equal(200, (int)made.StatusCode);
        string shortLink = JsonNode.Parse(await made.Content.ReadAsStringAsync())!["shortLink"]!.GetValue<string>();
        Assert.StartsWith("https://go-dev.pitwall.game/", shortLink, StringComparison.Ordinal);
        // The code is what follows the last slash: a short link ending in /Ab3 gives Ab3.
        string code = shortLink[(shortLink.LastIndexOf('/') + 1)..];

        using HttpResponseMessage resolved = await backend.Http.GetAsync("/links/" + code);
        // The lookup carries no token, so holding the code is enough.
        Assert.Equal(LONG, JsonNode.Parse(await resolved.Content.ReadAsStringAsync())!["longLink"]!.GetValue<string>());
        using HttpResponseMessage unknown = await backend.Http.GetAsync("/links/" + new string('A', code.Length));
        // The wrong code has the right length, so it is refused for being unknown and not for its
        // shape.
        Assert.Equal(404, (int)unknown.StatusCode);
    }

    /// <summary>
    /// Each row breaks one thing and leaves the rest valid: no token gives 401, a long link that is
    /// no web address gives 400, and so does a prefix that is no address.
    /// </summary>
    [Theory]
    [InlineData(false, LONG, "https://go-dev.pitwall.game", 401)]
    [InlineData(true, "javascript:alert(1)", "https://go-dev.pitwall.game", 400)]
    [InlineData(true, LONG, "not a prefix", 400)]
    public async Task Only_a_signed_in_client_makes_links_and_only_of_web_addresses(bool signedIn, string longLink, string prefix, int status)
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        using HttpResponseMessage made = await CreateAsync(backend, signedIn ? await client.Auth.GetIdTokenAsync() : null, new { longLink, domainUriPrefix = prefix });
        Assert.Equal(status, (int)made.StatusCode);
    }

    /// <summary>
    /// Makes a link that has to succeed and returns only its code, ready for ResolveAsync.
    /// </summary>
    private static async Task<string> CodeAsync(TestBackend backend, string bearer, string longLink)
    {
        using HttpResponseMessage made = await CreateAsync(backend, bearer, new { longLink, domainUriPrefix = "https://go-dev.pitwall.game" });
        Assert.Equal(200, (int)made.StatusCode);
        string shortLink = JsonNode.Parse(await made.Content.ReadAsStringAsync())!["shortLink"]!.GetValue<string>();
        return shortLink[(shortLink.LastIndexOf('/') + 1)..];
    }

    private static async Task<int> ResolveAsync(TestBackend backend, string code)
    {
        using HttpResponseMessage resolved = await backend.Http.GetAsync("/links/" + code);
        return (int)resolved.StatusCode;
    }

    [Fact]
    public async Task A_player_keeps_a_bounded_number_of_links_the_newest_retiring_the_oldest_and_each_lives_a_while()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string bearer = await client.Auth.GetIdTokenAsync();
        var codes = new List<string>();
        // Counting from 0 up to and including the bound makes one link too many. The number at the
        // end keeps the long links distinct; equal ones would share a code and never reach the
        // bound.
        for (int i = 0; i <= Pitwall.LocalBackend.Links.ShortLinks.MAX_LINKS_PER_PLAYER; i++)
            codes.Add(await CodeAsync(backend, bearer, LONG + "&n=" + i));

        // The one past the bound retired the oldest; the rest answer, and asking again for a live one gives its code back.
        Assert.Equal(404, await ResolveAsync(backend, codes[0]));
        // Blocks on the result because the check passed to Assert.All is not asynchronous.
        Assert.All(codes.Skip(1), c => Assert.Equal(200, ResolveAsync(backend, c).Result));
        // The link at index 5 was made with n=5. Getting its code again means no new link is made,
        // so nothing else is retired.
        Assert.Equal(codes[5], await CodeAsync(backend, bearer, LONG + "&n=5"));
        using (var connection = backend.Host.Services.Store.OpenReader())
        using (var count = connection.CreateCommand())
        {
            // Counts the stored documents, which shows that the retired link is gone from the
            // store and not merely unanswered. It has to run before the other player makes a link,
            // or the count would be one higher.
            count.CommandText = "SELECT COUNT(*) FROM docs WHERE path LIKE 'shortlinks/%'";
            Assert.Equal((long)Pitwall.LocalBackend.Links.ShortLinks.MAX_LINKS_PER_PLAYER, (long)count.ExecuteScalar()!);
        }

        // Another player's links are bounded on their own.
        var other = await backend.NewClientAsync();
        string theirs = await CodeAsync(backend, await other.Auth.GetIdTokenAsync(), LONG);
        Assert.Equal(200, await ResolveAsync(backend, theirs));

        // One second past the lifetime, with no further links made, so both codes below stop
        // answering because of age and not because of the bound.
        await Pitwall.LocalBackend.Tests.World.RacingWorld.AdvanceAsync(backend, Pitwall.LocalBackend.Links.ShortLinks.LIFETIME.TotalSeconds + 1);
        Assert.Equal(404, await ResolveAsync(backend, theirs));
        Assert.Equal(404, await ResolveAsync(backend, codes[^1]));
    }
}
