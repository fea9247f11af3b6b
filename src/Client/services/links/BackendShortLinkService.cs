/*
 * Makes short links and turns received ones back into long links through the backend's link route.
 * CreateShortLink posts the long link with the player's token and answers through a callback.
 * Receive tests the link with ShortCode: a plain link is raised at once, while a short one is
 * looked up on a pool thread and its long link raised through the game loop. Raise hands links to
 * the listeners, or keeps them until the first one subscribes.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Pitwall.Engine;

namespace Pitwall.Client.Services.Links;

/// <summary>
/// The short-link service's stand-in on the local backend: it keeps a code for each long link. A received link on
/// one of the short-link domains is looked up there; any other link is taken as the long link itself.
/// </summary>
public sealed class BackendShortLinkService : IShortLinkService
{
    /// <summary>
    /// The path for both directions: a POST to it creates a link, a GET with the code after it
    /// looks one up.
    /// </summary>
    public const string ROUTE = "links";
    private const string CATEGORY = "Links";
    private static readonly HttpClient s_Http = new() { Timeout = TimeSpan.FromSeconds(15) };

    private readonly ClientContext m_Context;

    public BackendShortLinkService(ClientContext context) => m_Context = context ?? throw new ArgumentNullException(nameof(context));

    /// <summary>
    /// Null means nobody is listening, which Raise tests; after the last listener leaves, links
    /// wait again.
    /// </summary>
    private Action<string>? m_LinkReceived;
    private readonly List<string> m_Waiting = new();

    /// <summary>A link that arrives before anyone listens (the one the app was opened with) waits for the first listener.</summary>
    public event Action<string>? LinkReceived
    {
        add
        {
            // Subscribed before the waiting links are handed over, so a link raised by the handler
            // itself reaches it instead of being put back in the list.
            m_LinkReceived += value;
            if (value == null || m_Waiting.Count == 0)
                return;
            // Copied and cleared first, so a handler that subscribes or receives again neither
            // gets these links twice nor changes the list during the loop.
            string[] waiting = m_Waiting.ToArray();
            m_Waiting.Clear();
            foreach (string link in waiting)
                value(link);
        }
        remove => m_LinkReceived -= value;
    }

    /// <summary>
    /// The running client's address wins over the settings; null means neither is there yet.
    /// </summary>
    private string? BackendUrl => FirebaseManager.client?.Options.BackendUrl ?? m_Context.BackendSettingsIfGiven?.BackendUrl;

    /// <summary>
    /// Returns at once; the answer comes on a pool thread, so a caller that touches game state must
    /// move it to its own thread.
    /// </summary>
    public void CreateShortLink(ShortLinkRequest request, Action<ShortLinkResult> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onAnswer);
        Pitwall.BackendSdk.BackendClient? client = FirebaseManager.client;
        _ = Task.Run(async () =>
        {
            if (client == null)
            {
                onAnswer(new ShortLinkResult(null, [], "the backend is not started", false));
                return;
            }
            try
            {
                string token = await client.Auth.GetIdTokenAsync().ConfigureAwait(false);
                using var message = new HttpRequestMessage(HttpMethod.Post, client.Options.BackendUrl.TrimEnd('/') + "/" + ROUTE)
                {
                    Content = JsonContent.Create(new JsonObject { ["longLink"] = request.LongLink, ["domainUriPrefix"] = request.DomainUriPrefix }),
                };
                message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using HttpResponseMessage response = await s_Http.SendAsync(message).ConfigureAwait(false);
                JsonNode? body = JsonNode.Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false));
                // A link counts only with a success status and a "shortLink" member; a 404 with a
                // JSON body, for example, is answered as "status 404".
                string? link = response.IsSuccessStatusCode ? (string?)body?["shortLink"] : null;
                List<string> warnings = body?["warning"] is JsonArray list ? list.Select(w => w?.ToString() ?? "").ToList() : [];
                onAnswer(link != null ? new ShortLinkResult(link, warnings, null, false) : new ShortLinkResult(null, [], "status " + (int)response.StatusCode, false));
            }
            catch (TaskCanceledException)
            {
                // HttpClient reports its 15-second timeout as a cancelled task, so this case gives
                // no error text and sets the result's last argument to true.
                onAnswer(new ShortLinkResult(null, [], null, true));
            }
            catch (Exception ex) when (ex is HttpRequestException or System.Text.Json.JsonException or InvalidOperationException or Pitwall.BackendSdk.BackendException)
            {
                onAnswer(new ShortLinkResult(null, [], ex.Message, false));
            }
        });
    }

    /// <summary>
    /// A blank link is ignored. The address and the loop are read here, before the task starts, so
    /// the lookup works with the values of this moment.
    /// </summary>
    public void Receive(string link)
    {
        if (string.IsNullOrWhiteSpace(link))
            return;
        link = link.Trim();
        string? code = ShortCode(link, m_Context.ShellSettings.Links);
        if (code == null)
        {
            Raise(link);
            return;
        }
        string? backend = BackendUrl;
        GameLoop loop = m_Context.Loop;
        if (backend == null)
        {
            Log.Warning("A short link came before the backend is known; it is dropped.", CATEGORY);
            return;
        }
        _ = Task.Run(async () =>
        {
            string? longLink = null;
            try
            {
                using HttpResponseMessage response = await s_Http.GetAsync(backend.TrimEnd('/') + "/" + ROUTE + "/" + Uri.EscapeDataString(code)).ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                    longLink = (string?)JsonNode.Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false))?["longLink"];
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
            {
                Log.Warning("The short link could not be looked up: " + ex.Message, CATEGORY);
            }
            // Covers a failed request, an error status and a reply without the member; nothing is
            // raised then.
            if (longLink == null)
                Log.Warning("No long link for the short link " + link, CATEGORY);
            else
                loop.Posts.Post(() => Raise(longLink));
        });
    }

    /// <summary>The code of a link on one of the short-link domains, or null for any other link.</summary>
    public static string? ShortCode(string link, LinkSettings settings)
    {
        // With P as a prefix, "P/abc/" gives "abc", while "P/" and "P/a/b" give null and are
        // treated as long links by Receive.
        foreach (string prefix in new[] { settings.PrefixProdUrl, settings.PrefixDevUrl })
        {
            // Ending the prefix in exactly one slash stops a longer domain that merely begins with
            // the same text from matching.
            string start = prefix.TrimEnd('/') + "/";
            if (link.StartsWith(start, StringComparison.OrdinalIgnoreCase))
            {
                string code = link[start.Length..].TrimEnd('/');
                return code.Length > 0 && !code.Contains('/') ? code : null;
            }
        }
        return null;
    }

    /// <summary>
    /// The waiting list has no lock, so a lookup's pool thread must come here through the loop's
    /// posts, not directly.
    /// </summary>
    private void Raise(string longLink)
    {
        if (m_LinkReceived == null)
            m_Waiting.Add(longLink);
        else
            m_LinkReceived(longLink);
    }
}
