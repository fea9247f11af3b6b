using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Functions;

/// <summary>The callable-function protocol: {"data": envelope} in, {"result": text} or {"error": {...}} out.</summary>
internal static class CallableEndpoint
{
    public static async Task HandleAsync(HttpContext http, BackendServices services, string rawName)
    {
        bool valid = FunctionAddress.IsValidName(rawName);
        // Only a name that starts "v<digit>" can carry a version prefix to strip.
        string name = valid && rawName.Length > 1 && rawName[0] == 'v' && char.IsAsciiDigit(rawName[1]) ? FunctionAddress.StripVersionPrefix(rawName) : rawName;
        FunctionRegistry.Entry? entry = valid ? services.Functions.Find(name) : null;
        if (entry == null)
        {
            await WriteErrorAsync(http, ErrorStatus.NOT_FOUND, "Function " + Trim(rawName) + " not found.", "at " + Trim(rawName));
            return;
        }

        string? uid = SignedInUser(http, services, out bool bearer);
        if (bearer)
        {
            if (uid == null)
            {
                await WriteErrorAsync(http, ErrorStatus.UNAUTHENTICATED, "The id token is not valid or has expired.", "at " + name);
                return;
            }
        }
        else if (!entry.AllowAnonymous)
        {
            await WriteErrorAsync(http, ErrorStatus.UNAUTHENTICATED, "The function must be called while signed in.", "at " + name);
            return;
        }

        FunctionEnvelope? envelope;
        string? problem;
        try
        {
            // Not tied to the request's abort token, which would cost every call a cancellation source of its own: a
            // client that goes away ends the read all the same.
            using var body = await JsonDocument.ParseAsync(http.Request.Body, WireJson.DOCUMENT_OPTIONS);
            if (body.RootElement.ValueKind != JsonValueKind.Object || !body.RootElement.TryGetProperty("data", out var data))
            {
                await WriteErrorAsync(http, ErrorStatus.INVALID_ARGUMENT, "The body must be {\"data\": envelope}.", "at " + name);
                return;
            }
            envelope = FunctionEnvelope.TryParse(data, out problem);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: the duplicate-key check meets a key that is no Unicode text
            await WriteErrorAsync(http, ErrorStatus.INVALID_ARGUMENT, "The body is not JSON.", "at " + name);
            return;
        }
        if (envelope == null)
        {
            await WriteErrorAsync(http, ErrorStatus.INVALID_ARGUMENT, problem!, "at " + name);
            return;
        }
        if (uid != null && envelope.PlayerId != uid && !(entry.AllowAnonymous && envelope.PlayerId.Length == 0))
        {
            await WriteErrorAsync(http, ErrorStatus.PERMISSION_DENIED, "PlayerId does not match the signed-in user.", "at " + name);
            return;
        }

        string result;
        try
        {
            // A call that writes nothing (a read, a refusal) is answered from a snapshot and never waits for the writer;
            // one that writes on its usual road goes to the writer at once rather than run twice.
            if (entry.Stateless)
            {
                // Nothing stored is read or written: no snapshot to begin and end, no reader to take from the pool.
                result = await entry.Handler(new FunctionContext(name, uid, envelope, null, services.Clock.NowMs, services));
            }
            else
            {
                Func<Storage.DocumentTransaction, Task<string>> work = tx => entry.Handler(new FunctionContext(name, uid, envelope, tx, services));
                result = entry.Writes
                    ? await services.Store.WriteAsync(services.Clock.NowMs, work, name)
                    : await services.Store.ReadOrWriteAsync(services.Clock.NowMs, work, name);
            }
        }
        catch (FunctionException e)
        {
            await WriteErrorAsync(http, e.Status, e.Message, "at " + name);
            return;
        }
        catch (Exception e)
        {
            // The log keeps the whole error; the caller learns only that it happened, never the server's stack or paths.
            services.Logger.LogError(e, "Function {Name} failed", name);
            await WriteErrorAsync(http, ErrorStatus.INTERNAL, "Internal error in function " + name + ".", "at " + name);
            return;
        }
        await WriteReplyAsync(http, 200, result, static (writer, text) =>
        {
            writer.WriteStartObject();
            writer.WriteString("result"u8, text);
            writer.WriteEndObject();
        });
    }

    // The caller's user when a bearer token came and holds; null when none came or it does not.
    private static string? SignedInUser(HttpContext http, BackendServices services, out bool bearer)
    {
        ReadOnlySpan<char> token = Auth.BearerToken.Span(http);
        bearer = !token.IsEmpty;
        return bearer ? services.Tokens.ValidateIdToken(token) : null;
    }

    public static int HttpStatusOf(string status) => status switch
    {
        ErrorStatus.INVALID_ARGUMENT => 400,
        ErrorStatus.UNAUTHENTICATED => 401,
        ErrorStatus.PERMISSION_DENIED => 403,
        ErrorStatus.NOT_FOUND => 404,
        ErrorStatus.ALREADY_EXISTS => 409,
        ErrorStatus.RESOURCE_EXHAUSTED => 429,
        _ => 500,
    };

    /// <summary>Writes a callable error; <paramref name="stack"/> is a short place ("at name"), never a server stack.</summary>
    public static Task WriteErrorAsync(HttpContext http, string status, string message, string stack, int? httpStatus = null) =>
        WriteReplyAsync(http, httpStatus ?? HttpStatusOf(status), (status, message, stack), static (writer, error) =>
        {
            writer.WriteStartObject();
            writer.WriteStartObject("error"u8);
            writer.WriteString("status"u8, error.status);
            writer.WriteString("message"u8, error.message);
            writer.WriteStartObject("details"u8);
            writer.WriteString("stack"u8, error.stack);
            writer.WriteEndObject();
            writer.WriteEndObject();
            writer.WriteEndObject();
        });

    // Each thread keeps one buffer and one JSON writer for replies: a reply is built and copied into the response
    // before the thread moves on, so no call pays for a buffer, a writer and a copy of its own. A buffer a large
    // reply grew is let go rather than held by the thread for good.
    [ThreadStatic] private static ArrayBufferWriter<byte>? s_ReplyBuffer;
    [ThreadStatic] private static Utf8JsonWriter? s_ReplyWriter;
    private const int KEPT_REPLY_BUFFER_BYTES = 64 * 1024;

    // The reply is built whole and sent with its length: one write, and no chunk framing for either side to do.
    private static Task WriteReplyAsync<TState>(HttpContext http, int status, TState state, Action<Utf8JsonWriter, TState> write)
    {
        var buffer = s_ReplyBuffer ??= new ArrayBufferWriter<byte>(1024);
        var writer = s_ReplyWriter ??= new Utf8JsonWriter(buffer, WireJson.WRITER_OPTIONS);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        try
        {
            write(writer, state);
            writer.Flush();
            http.Response.StatusCode = status;
            http.Response.ContentType = "application/json";
            http.Response.ContentLength = buffer.WrittenCount;
            http.Response.BodyWriter.Write(buffer.WrittenSpan);
        }
        finally
        {
            if (buffer.Capacity > KEPT_REPLY_BUFFER_BYTES)
            {
                s_ReplyBuffer = null;
                s_ReplyWriter = null;
            }
        }
        var flushed = http.Response.BodyWriter.FlushAsync();
        return flushed.IsCompletedSuccessfully ? Task.CompletedTask : flushed.AsTask();
    }

    private static string Trim(string name) => name.Length > 64 ? name[..64] + "..." : name;
}
