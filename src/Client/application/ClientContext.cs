using System.Collections.Concurrent;
using Pitwall.Engine;

namespace Pitwall.Client.Application;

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

    // ---- the singletons the game declares static: their static API reads these ----

    /// <summary>The root object (<see cref="App.instance"/>).</summary>
    public App? App { get; internal set; }

    /// <summary>The session (<see cref="Game.instance"/>).</summary>
    public Game? Game { get; internal set; }

    /// <summary>The screen manager (<see cref="UIManager.instance"/>).</summary>
    public UIManager? UIManager { get; internal set; }

    /// <summary>The sound manager (<see cref="AudioManager.instance"/>).</summary>
    public AudioManager? AudioManager { get; internal set; }

    // ---- the state of the game's static types, one set per client ----

    private readonly ConcurrentDictionary<Type, object> m_State = new();

    /// <summary>This client's instance of a static type's state object, made on first use.</summary>
    public T StateOf<T>() where T : class, new() => (T)m_State.GetOrAdd(typeof(T), static _ => new T());

    /// <summary>
    /// The state object of the current client; on a loop with no client (tools, tests of one part) the loop's own;
    /// outside any loop one shared instance stands for the process, as a single client would have it.
    /// </summary>
    public static T Statics<T>() where T : class, new()
    {
        if (Current is { } context)
            return context.StateOf<T>();
        if (GameLoop.Current is { } loop)
            return LoopState.Of(loop).StateOf<T>();
        return Detached<T>.VALUE;
    }

    /// <summary>The setter's client: a singleton made outside a client is a wiring fault.</summary>
    internal static ClientContext ForSingleton(string name) =>
        Current ?? throw new InvalidOperationException($"{name} was made outside a client: the client boots through ClientHost.Boot.");

    private static class Detached<T> where T : class, new()
    {
        public static readonly T VALUE = new();
    }

    // The static types' state of a loop no client runs on: two such loops in one process never share it.
    private sealed class LoopState
    {
        private static readonly object s_Gate = new();
        private readonly ConcurrentDictionary<Type, object> m_State = new();

        public static LoopState Of(GameLoop loop)
        {
            if (loop.Services.Get<LoopState>() is { } state)
                return state;
            lock (s_Gate)
            {
                state = loop.Services.Get<LoopState>();
                if (state == null)
                    loop.Services.Set(state = new LoopState());
                return state;
            }
        }

        public T StateOf<T>() where T : class, new() => (T)m_State.GetOrAdd(typeof(T), static _ => new T());
    }
}
