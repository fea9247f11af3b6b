/*
 * Checks how a locale string becomes a region code, and that the country endpoint reports the
 * region its own methods compute. The two theories call the static methods of
 * CountryLookupEndpoint directly, with the environment passed in as a lookup function, so they
 * need no server and leave the process variables alone. The last test starts a backend and reads
 * the reply over HTTP.
 */
using System.Text.Json;
using Pitwall.LocalBackend.Geo;

namespace Pitwall.LocalBackend.Tests;

public class CountryLookupTests
{
    [Theory]
    [InlineData("fr_FR.UTF-8", "FR")]
    [InlineData("en_GB.UTF-8", "GB")]
    [InlineData("en_US", "US")]
    [InlineData("pt-BR", "BR")]
    [InlineData("de_DE@euro", "DE")]
    [InlineData("sr_RS@latin", "RS")]
    [InlineData("en_UK", "GB")]
    [InlineData("fr", "FR")]          // no territory: where the language is mostly spoken
    [InlineData("ja.UTF-8", "JP")]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("xx_ZZ", null)]
    [InlineData("", null)]
    public void Region_of_a_locale(string locale, string? region) => Assert.Equal(region, CountryLookupEndpoint.RegionOfLocale(locale));

    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", "en_GB.UTF-8", "FR")]
    [InlineData(null, "de_DE.UTF-8", "en_GB.UTF-8", "DE")]
    [InlineData("", "", "en_GB.UTF-8", "GB")]
    [InlineData("C", null, "en_GB.UTF-8", null)]   // the first set variable decides, even when it names no region
    [InlineData(null, null, null, null)]
    public void The_first_set_locale_variable_decides(string? lcAll, string? lcMessages, string? lang, string? region)
    {
        // The indexer throws on a name outside these three, so the test also fails if the method
        // asks for another variable.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(region, CountryLookupEndpoint.RegionFromEnvironment(name => variables[name]));
    }

    [Fact]
    public async Task The_endpoint_answers_in_the_lookup_reply_shape()
    {
        await using var backend = await TestBackend.StartAsync();
        using var reply = await backend.Http.GetAsync(CountryLookupEndpoint.PATH.TrimStart('/'));
        Assert.Equal(200, (int)reply.StatusCode);
        JsonElement body = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
        // The expected region comes from the machine's own environment, so the test holds under
        // whatever locale it runs; with no region the reply must carry a JSON null.
        string? expected = CountryLookupEndpoint.RegionFromEnvironment(Environment.GetEnvironmentVariable);
        if (expected == null)
            Assert.Equal(JsonValueKind.Null, body.GetProperty("country").ValueKind);
        else
            Assert.Equal(expected, body.GetProperty("country").GetProperty("code").GetString());
    }
}
