/*
 * Serves the social network interface from the game's own backend. Login state and login go
 * through the context's Authentication, and the one supported graph path is an HTTP request
 * carrying the player's id token. Init and an unsupported path answer before returning, whereas a
 * friends request runs on a worker and posts its reply to the game loop.
 */
using System.Net.Http.Headers;
using Pitwall.Engine;

namespace Pitwall.Client.Backend;

using AuthProvider = AuthProvider;

/// <summary>
/// The social network's stand-in: signed in is the player's linked social account, signing in links one, and the
/// graph's "/me/friends" is the backend's list of that account's friends.
/// </summary>
public sealed class StandInSocialNetwork : ISocialNetwork
{
    public const string FRIENDS_PATH = "/me/friends";
    public const string BACKEND_FRIENDS_ROUTE = "social/me/friends";
    /// <summary>
    /// Shared by all instances. A request over 15 seconds ends in TaskCanceledException, which
    /// GraphGet turns into a null reply.
    /// </summary>
    private static readonly HttpClient s_Http = new() { Timeout = TimeSpan.FromSeconds(15) };

    private readonly ClientContext m_Context;
    private bool m_Initialised;

    public StandInSocialNetwork(ClientContext context) => m_Context = context ?? throw new ArgumentNullException(nameof(context));

    public bool IsInitialized => m_Initialised;

    public bool IsLoggedIn => m_Context.Backend.Authentication.IsProviderLinked(AuthProvider.Facebook);

    public void Init(Action<bool> onInitialised)
    {
        // There is nothing to wait for, so success is reported synchronously.
        m_Initialised = true;
        onInitialised(true);
    }

    public void ActivateApp() => Log.Info("Social network: app activated", "Social");

    /// <summary>
    /// The two other outcomes both report false, so the caller cannot tell them apart.
    /// </summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<bool> onLoggedIn) =>
        m_Context.Backend.Authentication.LinkFacebookAuthentication(() => onLoggedIn(true), _ => onLoggedIn(false), () => onLoggedIn(false));

    /// <summary>
    /// Replies with the response body, or with null for another path, no client, an error status or
    /// a caught failure.
    /// </summary>
    public void GraphGet(string path, Action<string?> onReply)
    {
        GameLoop loop = m_Context.Loop;
        if (path != FRIENDS_PATH || FirebaseManager.client is not { } client)
        {
            onReply(null);
            return;
        }
        _ = Task.Run(async () =>
        {
            string? reply = null;
            try
            {
                string token = await client.Auth.GetIdTokenAsync().ConfigureAwait(false);
                // Trimming the base address gives exactly one slash before the route, whether or
                // not it ends in one.
                using var request = new HttpRequestMessage(HttpMethod.Get, client.Options.BackendUrl.TrimEnd('/') + "/" + BACKEND_FRIENDS_ROUTE);
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using HttpResponseMessage response = await s_Http.SendAsync(request).ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                    reply = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException or Pitwall.BackendSdk.BackendException)
            {
                Log.Warning("Social network friends request failed: " + ex.Message, "Social");
            }
            // Placed after the catch so that a handled failure is answered too, and posted so that
            // onReply runs on the loop, not on the worker.
            loop.Posts.Post(() => onReply(reply));
        });
    }
}
