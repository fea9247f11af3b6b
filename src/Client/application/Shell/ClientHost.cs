using Pitwall.Engine;

namespace Pitwall.Client.Application.Shell;

/// <summary>How a host starts the client on a loop: the context with its app-wide services, then the root object.</summary>
public static class ClientHost
{
    public static App Boot(GameLoop loop, ClientBootOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        RequireShippedAssets(loop);
        // A host may make the context first, to wire its own services into it before the root object.
        if (loop.Services.Get<ClientContext>() is not { } context)
            CreateContext(loop, options);
        else if (options != null)
            App.Link(context, options);
        CrashReporter.Install();
        DevToolsScenes.Register();
        return App.CreateRoot();
    }

    /// <summary>
    /// Makes the client's context with its app-wide services wired and keeps it on the loop, replacing any earlier
    /// one (a restarted client starts from nothing); the root object and everything it makes then belong to it.
    /// </summary>
    public static ClientContext CreateContext(GameLoop loop, ClientBootOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var context = new ClientContext(loop);
        App.Link(context, options ?? new ClientBootOptions());
        context.Attach();
        return context;
    }

    // Names are checked against the profanity list; without it every name would pass, so the client does not start.
    private static void RequireShippedAssets(GameLoop loop)
    {
        if (loop.Assets.LoadText(ProfaneUtility.PROFANITY_LIST_PATH) == null)
            throw new InvalidOperationException("The profanity list assets/" + ProfaneUtility.PROFANITY_LIST_PATH + " is missing: the client cannot start without it.");
    }
}
