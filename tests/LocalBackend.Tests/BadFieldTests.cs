/*
 * Sends malformed input to a running TestBackend and checks that the refusal is a client error
 * that gives away no internals. Function calls are built as raw JSON by EnvelopeJson and sent with
 * PostRawAsync under a real id token, so bad values reach the handler instead of being caught by
 * typed client code. For ids and versions, AllDocuments is taken before and after the call to
 * prove that nothing was written. The clock route and the identity routes are tested with raw HTTP
 * in the same spirit.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Tests;

/// <summary>
/// Fields a handler would build a path or a number from: a value of the wrong shape is INVALID_ARGUMENT naming the
/// field, in our words (never the serializer's), and nothing is written.
/// </summary>
public class BadFieldTests
{
    /// <summary>
    /// The request is itself JSON text carried as a string inside the envelope, so a test can put
    /// any shape there without breaking the outer object. Version is a parameter because some
    /// functions take an id from it.
    /// </summary>
    private static string EnvelopeJson(string uid, string request, string version = "0.1.0") =>
        new JsonObject
        {
            ["data"] = new JsonObject
            {
                ["Version"] = version, ["PlayerId"] = uid, ["SessionId"] = "", ["Environment"] = "dev", ["AppInstanceId"] = null,
                ["ABTest"] = -1, ["DevicePlatform"] = "android", ["Request"] = request,
            },
        }.ToJsonString();

    /// <summary>
    /// Flattens the whole docs table into one string. Ordering by path makes two snapshots equal
    /// exactly when paths and data are equal, whatever order the rows are stored in.
    /// </summary>
    private static string AllDocuments(TestBackend backend)
    {
        using var connection = backend.Host.Services.Store.OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT path, data FROM docs ORDER BY path";
        var sb = new StringBuilder();
        using var reader = command.ExecuteReader();
        while (reader.Read()) sb.Append(reader.GetString(0)).Append('=').Append(reader.GetString(1)).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Gives the bad-id rows a season that exists, so the backend has to be started with its world.
    /// </summary>
    private static string FirstSeasonId(TestBackend backend)
    {
        using var connection = backend.Host.Services.Store.OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT doc_id FROM docs WHERE parent = 'Seasons' ORDER BY path LIMIT 1";
        return (string)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Each value would break out of, or not fit, a single path segment. "SEASON/RaceCollection"
    /// matters most: it starts with a real season id, so joined into a path it would point below
    /// that season instead of at nothing. The simulator groups rows put the bad value in the
    /// envelope's version, with a slash, a space or 200 digits.
    /// </summary>
    public static TheoryData<string, string, string> BadIds => new()
    {
        // function, request ("SEASON" stands for a season of the world), envelope version
        { "race-claimliveraceenergy", "{\"SeasonID\":\"a/b\",\"Race\":0}", "0.1.0" },
        { "race-claimliveraceenergy", "{\"SeasonID\":\"SEASON/RaceCollection\",\"Race\":0}", "0.1.0" },
        { "race-purchasedliveracebundle", "{\"SeasonID\":\"a/b\",\"Race\":0,\"BundleID\":\"pellorin.live.bundle1\"}", "0.1.0" },
        { "race-claimracerewards", "{\"SeasonID\":\"a/b\",\"TeamID\":\"T\",\"Races\":[0]}", "0.1.0" },
        { "race-claimracerewards", "{\"SeasonID\":\"SEASON\",\"TeamID\":\"a/b\",\"Races\":[0]}", "0.1.0" },
        { "race-claimracerewards", "{\"SeasonID\":\"SEASON\",\"TeamID\":\"a//b\",\"Races\":[0]}", "0.1.0" },
        { "simulator-claimsimulatorrewards", "{\"SeasonID\":\"a/b\",\"SimulatorID\":0,\"EventID\":0}", "0.1.0" },
        { "simulator-claimsimulatorrewards", "{\"SeasonID\":\"SEASON/x\",\"SimulatorID\":0,\"EventID\":0}", "0.1.0" },
        { "simulator-getplayersimulatorgroups", "{}", "a/b" },
        { "simulator-getplayersimulatorgroups", "{}", "1 2" },
        { "simulator-getplayersimulatorgroups", "{}", new string('7', 200) },
        { "simulator-claimsimulatorrewards", "{\"SeasonID\":\"SEASON\",\"SimulatorID\":0,\"EventID\":0}", "../x" },
    };

    [Theory]
    [MemberData(nameof(BadIds))]
    public async Task An_id_or_version_that_is_not_one_path_segment_is_refused_and_writes_nothing(string function, string request, string version)
    {
        await using var backend = await TestBackend.StartAsync(world: true);
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        // The player needs a profile first, or the call could be refused for lacking one and not
        // for its id.
        await client.Functions.CallByNameAsync("profile-generateuserclouddata", TestBackend.Envelope(uid, new { DisplayName = "Racer", Nationality = 1, ProfilePic = 0 }));
        // In a club team, so the claims get as far as their ids.
        await client.Functions.CallByNameAsync("team-jointeam", TestBackend.Envelope(uid, new { CurrentTeamId = "", NewTeamId = "FAKE_TEAM_1" }));
        // The join may book the world's growth; it runs before the snapshot, so only the refused call could change it.
        await backend.Host.WhenIdleAsync();
        string before = AllDocuments(backend);

        // Replace is case-sensitive, so the SEASON marker is swapped for the real id while the
        // field name SeasonID stays as it is. A value such as "SEASON/x" becomes that id followed
        // by "/x".
        var (status, body) = await backend.PostRawAsync(function, EnvelopeJson(uid, request.Replace("SEASON", FirstSeasonId(backend)), version),
            await client.Auth.GetIdTokenAsync());

        Assert.Equal(400, status);
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, body.GetProperty("error").GetProperty("status").GetString());
        HostileInputTests.AssertNoStack(body.GetRawText());
        // An equal snapshot rules out a partial write made before the id was checked.
        Assert.Equal(before, AllDocuments(backend));
    }

    /// <summary>
    /// The second row is a number, but 1e40 is too large for an integer field, so it must be
    /// refused like text and not overflow.
    /// </summary>
    public static TheoryData<string, string, string> BadTypes => new()
    {
        // function, request, the field the reply must name
        { "auth-setsession", "{\"SessionID\":\"abc\"}", "SessionID" },
        { "auth-setsession", "{\"SessionID\":1e40}", "SessionID" },
        { "race-claimracerewards", "{\"SeasonID\":7,\"TeamID\":\"T\",\"Races\":[0]}", "SeasonID" },
        { "race-claimracerewards", "{\"SeasonID\":\"S\",\"TeamID\":\"T\",\"Races\":\"all\"}", "Races" },
        { "simulator-claimsimulatorrewards", "{\"SeasonID\":\"S\",\"SimulatorID\":true,\"EventID\":0}", "SimulatorID" },
    };

    [Theory]
    [MemberData(nameof(BadTypes))]
    public async Task A_request_field_of_the_wrong_kind_is_named_in_our_words(string function, string request, string field)
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        var (status, body) = await backend.PostRawAsync(function, EnvelopeJson(uid, request), await client.Auth.GetIdTokenAsync());
        Assert.Equal(400, status);
        string message = body.GetProperty("error").GetProperty("message").GetString()!;
        // The quotes are part of the match, so the message has to name the field itself and not
        // merely contain its letters.
        Assert.Contains("\"" + field + "\"", message);
        // These are fragments of .NET type names and System.Text.Json error texts; finding one
        // would mean that an exception message was passed on to the caller.
        foreach (string leak in new[] { "System.", "LineNumber", "BytePositionInLine", "Path: $", "could not be converted" })
            Assert.DoesNotContain(leak, message);
        HostileInputTests.AssertNoStack(body.GetRawText());
    }

    /// <summary>
    /// A repeated key, text, a fraction and an array: the body must be one object with one whole
    /// number.
    /// </summary>
    public static TheoryData<string> BadClockBodies => new()
    {
        "{\"advanceSeconds\":1,\"advanceSeconds\":2}",
        "{\"advanceSeconds\":\"soon\"}",
        "{\"advanceSeconds\":1.5}",
        "[1]",
    };

    [Theory]
    [MemberData(nameof(BadClockBodies))]
    public async Task A_clock_body_that_is_not_one_whole_number_is_refused_and_the_clock_stays(string body)
    {
        await using var backend = await TestBackend.StartAsync();
        long before = backend.Host.Clock.NowMs;
        // The body is sent as plain text, since a JsonObject could not hold the repeated key. The
        // relative address relies on the base address set on backend.Http.
        using var request = new HttpRequestMessage(HttpMethod.Post, "admin/clock") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Admin-Token", backend.Host.AdminToken);
        using var response = await backend.Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        Assert.Equal(400, (int)response.StatusCode);
        Assert.Contains("advanceSeconds", text);
        // "same key" is looked for because .NET's own complaint about a repeated key uses those
        // words.
        foreach (string leak in new[] { "System.", "LineNumber", "could not be converted", "same key" })
            Assert.DoesNotContain(leak, text);
        HostileInputTests.AssertNoStack(text);
        Assert.InRange(backend.Host.Clock.NowMs - before, 0, 60_000);
    }

    [Theory]
    [InlineData("/identitytoolkit/v1/accounts:lookup")]
    [InlineData("/identitytoolkit.googleapis.com/v1/accounts:signInWithCustomToken")]
    [InlineData("/securetoken/v1/token")]
    public async Task A_chunk_size_that_overflows_on_the_identity_routes_is_a_bad_request(string route)
    {
        await using var backend = await TestBackend.StartAsync();
        // Both content types are tried, so that the JSON and the form way of reading a body each
        // meet the bad chunk.
        foreach (string type in new[] { "application/json", "application/x-www-form-urlencoded" })
        {
            // The chunk size has 24 hex digits, or 96 bits, which no 64-bit length can hold. It
            // goes out as raw text because HttpClient writes its own chunk sizes and could not
            // send this one.
            string head = await backend.SendRawAsync("POST " + route + " HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: " + type + "\r\n" +
                                                     "Transfer-Encoding: chunked\r\n\r\nFFFFFFFFFFFFFFFFFFFFFFFF\r\n{}\r\n0\r\n\r\n");
            // Any 4xx passes; a 5xx would mean that the overflow surfaced as a server error.
            Assert.StartsWith("HTTP/1.1 4", head);
        }
    }
}
