/*
 * Fetches the banner addresses listed in the news document from a running backend and checks that
 * other names under the same path answer 404.
 */
using System.Net;
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests;

public class NewsImageTests
{
    [Fact]
    public async Task Every_subject_has_a_banner_the_news_document_points_at()
    {
        await using var backend = await TestBackend.StartAsync();
        JsonObject news = SharedDocuments.AuthoredNews(0);
        var addresses = news["DefaultImageURLs"]!.AsArray().Select(n => (string)n!).ToList();
        Assert.Equal(NewsImages.SUBJECTS, addresses.Count);
        foreach (string address in addresses)
        {
            // Without its leading slash the address is resolved relative to the client's base
            // address.
            using var reply = await backend.Http.GetAsync(address.TrimStart('/'));
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            Assert.Equal("image/png", reply.Content.Headers.ContentType?.MediaType);
            byte[] png = await reply.Content.ReadAsByteArrayAsync();
            // A PNG file starts with 0x89 and the letters PNG, so this checks the bytes themselves
            // and not just the declared type.
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        }
        Assert.NotEqual(NewsImages.Banner(0), NewsImages.Banner(1));
    }

    /// <summary>
    /// Covers numbers without a banner, a negative number and a name that is no number. The last
    /// path encodes its slashes, so the client does not resolve the dots and the server gets them.
    /// </summary>
    [Theory]
    [InlineData("news/images/9.png")]
    [InlineData("news/images/12.png")]
    [InlineData("news/images/-1.png")]
    [InlineData("news/images/x.png")]
    [InlineData("news/images/..%2F..%2Fsecret")]
    public async Task Anything_but_a_subject_s_banner_is_not_found(string path)
    {
        await using var backend = await TestBackend.StartAsync();
        using var reply = await backend.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }
}
