/*
 * Registers three small functions on a test backend and checks what a caller gets back over real
 * connections. Two of them answer with text of a requested length, one declared stateless and one
 * using its transaction, and the third is declared stateless yet asks for the transaction. Each
 * networked test starts its own backend, signs a client in and posts raw bodies built by Body with
 * that client's id and token. The last test needs no backend and checks the registry's own rule.
 */
using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Functions;

namespace Pitwall.LocalBackend.Tests;

/// <summary>How a call is answered: functions that touch no stored data, and replies of every size one after another.</summary>
public sealed class CallReplyTests
{
    public sealed class SizeRequest
    {
        public int Length;
    }

    public sealed class TextReply
    {
        public string Text = "";
        public long Now;
    }

    private static void Register(FunctionRegistry registry)
    {
        // The text is Length filler characters plus "end", so Length 4 gives "xxxxend", seven
        // characters. The time comes from the call itself, since a stateless function is given no
        // transaction to read it from.
        registry.Add<SizeRequest, TextReply>("test-text", (c, r) => new TextReply { Text = new string('x', r.Length) + "end", Now = c.NowMs }, stateless: true);
        registry.Add<SizeRequest, TextReply>("test-storedtext", (c, r) => new TextReply { Text = new string('y', r.Length) + "end", Now = c.Transaction.NowMs });
        // Declared stateless but uses c.Transaction, so the call is expected to fail with a 500
        // before any text is made.
        registry.Add<SizeRequest, TextReply>("test-reachesforstore", (c, _) => new TextReply { Text = c.Transaction.Exists("Shared/Any") ? "yes" : "no" }, stateless: true);
    }

    /// <summary>
    /// The envelope goes under "data", and the uid must be that of the client whose token is sent
    /// with it.
    /// </summary>
    private static string Body(string uid, int length) =>
        JsonSerializer.Serialize(new Dictionary<string, object?> { ["data"] = TestBackend.Envelope(uid, new SizeRequest { Length = length }) }, BackendJson.Options);

    [Fact]
    public async Task Replies_large_and_small_in_turn_each_carry_only_their_own_text()
    {
        // Declared before the backend, so it is disposed after it and still covers what is logged
        // while the backend shuts down.
        using var expectedLog = LogAssert.Expect("Function test-reachesforstore failed");
        await using var backend = await TestBackend.StartAsync(Register);
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        string token = await client.Auth.GetIdTokenAsync();
        // A large reply, then shorter ones, on whatever threads answer them; a buffer past the kept size is let go.
        int[] lengths = [30_000, 10, 200_000, 3, 70_000, 0, 5_000, 1];
        // Four rounds make the last length, 1, be followed by 30,000 again, so growth after a tiny
        // reply is covered as well as shrinking.
        for (int round = 0; round < 4; round++)
        {
            foreach (int length in lengths)
            {
                // Even lengths go to the stateless function and odd ones, here 3 and 1, to the
                // stored one, so both kinds of reply alternate on the same backend.
                string function = length % 2 == 0 ? "test-text" : "test-storedtext";
                var (status, body) = await backend.PostRawAsync(function, Body(uid, length), token);
                Assert.Equal(200, status);
                // The result is itself JSON held in a string, so it needs a second parse.
                var reply = JsonDocument.Parse(body.GetProperty("result").GetString()!).RootElement;
                string text = reply.GetProperty("Text").GetString()!;
                // An exact length catches leftovers of a longer reply: after 200,000 characters,
                // the request for 3 must give 6.
                Assert.Equal(length + 3, text.Length);
                Assert.EndsWith("end", text);
                // The upper bound is read after the reply has arrived, so the handler's time
                // cannot lie beyond it.
                Assert.InRange(reply.GetProperty("Now").GetInt64(), backend.Host.Clock.NowMs - 60_000, backend.Host.Clock.NowMs);
            }
            // An error between replies is whole too, and a function that touches no store cannot reach for one.
            var (failed, error) = await backend.PostRawAsync("test-reachesforstore", Body(uid, 0), token);
            Assert.Equal(500, failed);
            Assert.Equal(ErrorStatus.INTERNAL, error.GetProperty("error").GetProperty("status").GetString());
            Assert.Equal("at test-reachesforstore", error.GetProperty("error").GetProperty("details").GetProperty("stack").GetString());
        }
    }

    [Theory]
    [InlineData(false)] // the caller closes its side
    [InlineData(true)]  // the caller resets the connection
    public async Task A_caller_that_leaves_halfway_through_its_body_is_no_error_and_others_are_still_answered(bool reset)
    {
        await using var backend = await TestBackend.StartAsync(Register);
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        string token = await client.Auth.GetIdTokenAsync();
        string body = Body(uid, 4);
        for (int i = 0; i < 3; i++)
        {
            using (var tcp = new System.Net.Sockets.TcpClient())
            {
                await tcp.ConnectAsync(System.Net.IPAddress.Loopback, backend.Host.Port);
                // Content-Length announces the whole body while only half is sent below, so the
                // server is still waiting for the rest when the connection ends.
                string head = "POST /test-text HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nAuthorization: Bearer " + token +
                              "\r\nContent-Length: " + body.Length + "\r\n\r\n";
                await tcp.GetStream().WriteAsync(System.Text.Encoding.ASCII.GetBytes(head + body[..(body.Length / 2)]));
                // Lingering for zero seconds makes the close a reset instead of an orderly end. It
                // must be set before the using block disposes the socket.
                if (reset) tcp.Client.LingerState = new System.Net.Sockets.LingerOption(true, 0);
            }
            // The same body sent whole must succeed right after each broken one; three turns show
            // that one lost caller does not spoil the next.
            var (status, reply) = await backend.PostRawAsync("test-text", body, token);
            Assert.Equal(200, status);
            Assert.Contains("xxxxend", reply.GetProperty("result").GetString());
        }
    }

    [Fact]
    public void A_function_cannot_both_write_and_touch_no_store()
    {
        var registry = new FunctionRegistry();
        Assert.Throws<ArgumentException>(() => registry.Add<SizeRequest, TextReply>("test-both", (_, _) => new TextReply(), writes: true, stateless: true));
        // The refused function must not stay behind in the registry after the exception.
        Assert.Null(registry.Find("test-both"));
    }
}
