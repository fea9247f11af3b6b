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
        string name = FunctionAddress.IsValidName(rawName) ? FunctionAddress.StripVersionPrefix(rawName) : rawName;
        FunctionRegistry.Entry? entry = FunctionAddress.IsValidName(rawName) ? services.Functions.Find(name) : null;
        if (entry == null)
        {
            await WriteErrorAsync(http, ErrorStatus.NOT_FOUND, "Function " + Trim(rawName) + " not found.", "at " + Trim(rawName));
            return;
        }

        string? uid = null;
        string? bearer = Auth.BearerToken.From(http);
        if (bearer != null)
        {
            uid = services.Tokens.ValidateIdToken(bearer);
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
            using var body = await JsonDocument.ParseAsync(http.Request.Body, WireJson.DOCUMENT_OPTIONS, http.RequestAborted);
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
            Func<Storage.DocumentTransaction, Task<string>> work = tx => entry.Handler(new FunctionContext(name, uid, envelope, tx, services));
            result = entry.Writes
                ? await services.Store.WriteAsync(services.Clock.NowMs, work, name)
                : await services.Store.ReadOrWriteAsync(services.Clock.NowMs, work, name);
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
        await WriteReplyAsync(http, 200, writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("result", result);
            writer.WriteEndObject();
        });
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
        WriteReplyAsync(http, httpStatus ?? HttpStatusOf(status), writer =>
        {
            writer.WriteStartObject();
            writer.WriteStartObject("error");
            writer.WriteString("status", status);
            writer.WriteString("message", message);
            writer.WriteStartObject("details");
            writer.WriteString("stack", stack);
            writer.WriteEndObject();
            writer.WriteEndObject();
            writer.WriteEndObject();
        });

    // The reply is built whole and sent with its length: one write, and no chunk framing for either side to do.
    private static Task WriteReplyAsync(HttpContext http, int status, Action<Utf8JsonWriter> write)
    {
        byte[] body = WireJson.Build(write);
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json";
        http.Response.ContentLength = body.Length;
        return http.Response.Body.WriteAsync(body).AsTask();
    }

    private static string Trim(string name) => name.Length > 64 ? name[..64] + "..." : name;
}
