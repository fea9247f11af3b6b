/*
 * Runs a small state machine over two state objects that are created with the manager and reused
 * for every switch. OnStart enters the Null state without raising the change event; SetState
 * handles later switches as exit, enter, announce. Frame updates and button calls go to the
 * current state and do nothing while there is none.
 */
namespace Pitwall.Client.Application;

/// <summary>The session's first manager: holds the game states, switches between them and announces every switch.</summary>
public class GameStateManager : BaseGameManager
{
    private static Action? s_OnStateChange
    {
        get => S.OnStateChange;
        set => S.OnStateChange = value;
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public Action? OnStateChange;
    }

    private readonly List<GameState> m_GameStates = [new NullState(), new FrontendState()];
    private GameState? m_CurrentState;
    private GameState.State m_PreviousState = GameState.State.None;
    private bool m_IsStarting;

    /// <summary>Raised after every switch; emptied when a session ends so it never reaches the next one.</summary>
    public static event Action? OnStateChange
    {
        add => s_OnStateChange += value;
        remove => s_OnStateChange -= value;
    }

    public GameState.State initialState => GameState.State.Null;

    public GameState? currentState => m_CurrentState;

    public GameState.State previousState => m_PreviousState;

    public bool isStarting => m_IsStarting;

    public override void OnStart()
    {
        m_IsStarting = true;
        m_CurrentState = GetState(initialState);
        m_CurrentState?.OnEnter();
        m_IsStarting = false;
        base.OnStart();
    }

    public void SetState(GameState.State type, bool clearBackStack)
    {
        if (clearBackStack)
            UIManager.instance?.ClearBackStack();
        GameState? next = GetState(type);
        if (next == null)
        {
            Pitwall.Engine.Log.Error($"No game state of type {type}.", "GameState");
            return;
        }
        // Read before m_CurrentState is replaced: a switch from Null to Frontend leaves Null here.
        // Nothing filters out a request for the current type, so that state exits and enters
        // again.
        m_PreviousState = m_CurrentState?.type ?? GameState.State.None;
        // The outgoing state receives the next one to decide whether its screen set is unloaded.
        // The field changes before OnEnter, so code run from there already sees the new state.
        m_CurrentState?.OnExit(next);
        m_CurrentState = next;
        next.OnEnter();
        s_OnStateChange?.Invoke();
    }

    public GameState? GetState(GameState.State type) => m_GameStates.FirstOrDefault(s => s.type == type);

    public T? GetState<T>() where T : GameState => m_GameStates.OfType<T>().FirstOrDefault();

    public bool IsInState(GameState.State type) => m_CurrentState != null && m_CurrentState.type == type;

    /// <summary>
    /// Compares classes, not references, so another instance of the same state class also matches.
    /// </summary>
    public bool IsInState(GameState state) => m_CurrentState != null && m_CurrentState.GetType() == state.GetType();

    public override void OnUpdate() => m_CurrentState?.Update();

    public void OnContinueButton() => m_CurrentState?.OnContinueButton();

    public void OnBackButton() => m_CurrentState?.OnBackButton();

    public void OnBackNavigation() => m_CurrentState?.OnBackNavigation();

    /// <summary>
    /// The listeners sit in per-client storage rather than in this object, so they must be
    /// subscribed again for each session.
    /// </summary>
    public override void OnDestroy() => s_OnStateChange = null;
}
