using Pitwall.Engine;

namespace Pitwall.Client;

/// <summary>
/// Everything one running client is made of, built once where the client boots and kept on its game loop. The
/// objects the game declares as singletons (the root object, the session, the screen manager) are held here, so
/// two clients in one process (tests) never share them; the services classes need reach them through the small
/// interfaces this context hands out, never through settable statics.
/// </summary>
public sealed partial class ClientContext
{
    public ClientContext(GameLoop loop)
    {
        Loop = loop ?? throw new ArgumentNullException(nameof(loop));
    }

    /// <summary>The context of the loop that runs on this thread (or that this flow created); null outside a client.</summary>
    public static ClientContext? Current => GameLoop.Current?.Services.Get<ClientContext>();

    /// <summary>The current context; a missing one is a wiring fault, not a state to run on.</summary>
    public static ClientContext Require() =>
        Current ?? throw new InvalidOperationException("No client context on this loop: the client boots through ClientHost.Boot.");

    public GameLoop Loop { get; }

    /// <summary>Keeps this context on its loop.</summary>
    public void Attach() => Loop.Services.Set(this);

    public void Detach() => Loop.Services.Remove(this);
}
