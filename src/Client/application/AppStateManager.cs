
/*
 * Holds one instance of each app state and moves between them: ChangeState exits the current
 * state, then enters the next. OnStart starts the states, subscribes to reachability and enters
 * boot. That subscription ends when play begins or when a reachable network during start-up
 * triggers a reload. Button presses go to the UI manager first and reach the game's state manager
 * only when its answer calls for it.
 */
namespace Pitwall.Client.Application;

/// <summary>Carries the client from boot through set-up into play, and routes the bars' back and continue buttons.</summary>
public class AppStateManager
{
    private readonly AppState[] m_States;
    private AppState? m_CurrentState;
    private bool m_ReachabilitySubscribed;

    public AppStateManager()
    {
        m_States = [new BootAppState(), new SetupGameAppState(), new PlayingAppState()];
    }

    public AppState? currentState => m_CurrentState;

    public IReadOnlyList<AppState> states => m_States;

    public void OnStart()
    {
        foreach (AppState state in m_States)
            state.OnStart();
        if (App.instance != null && !m_ReachabilitySubscribed)
        {
            App.instance.OnInternetReachabilityChanged += OnReachabilityChanged;
            m_ReachabilitySubscribed = true;
        }
        ChangeState<BootAppState>();
    }

    /// <summary>
    /// Takes the first match in array order, so AppState itself gives the boot state; a type with
    /// no match throws.
    /// </summary>
    public T GetState<T>() where T : AppState => m_States.OfType<T>().First();

    public void ChangeState<T>() where T : AppState
    {
        // The old state is still the current one while it exits, and its load report goes out
        // before the next state enters.
        m_CurrentState?.OnExit();
        m_CurrentState = GetState<T>();
        m_CurrentState.OnEnter();
        if (m_CurrentState is PlayingAppState)
            UnsubscribeReachability();
    }

    public void OnContinueButton()
    {
        // Without a UI manager the comparison with null is false and the press is dropped.
        if (UIManager.instance?.OnContinueButton() == UIManager.NavigationResult.LetGameStateHandle)
            Game.instance?.stateManager.OnContinueButton();
    }

    public void OnBackButton()
    {
        if (UIManager.instance == null)
            return;
        switch (UIManager.instance.OnBackButton())
        {
            case UIManager.NavigationResult.HandledByNavigationStack:
                Game.instance?.stateManager.OnBackNavigation();
                break;
            case UIManager.NavigationResult.LetGameStateHandle:
                Game.instance?.stateManager.OnBackButton();
                break;
        }
    }

    public bool isSubscribedToReachability => m_ReachabilitySubscribed;

    private void OnReachabilityChanged(InternetReachability reachability)
    {
        if (reachability == InternetReachability.NotReachable)
        {
            UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Show(false);
            return;
        }
        if (m_CurrentState == null || m_CurrentState is BootAppState || m_CurrentState is SetupGameAppState)
        {
            // Unsubscribing first keeps a further network change from asking for a second reload.
            UnsubscribeReachability();
            App.instance?.TryReloadGame(false);
        }
    }

    private void UnsubscribeReachability()
    {
        if (!m_ReachabilitySubscribed)
            return;
        if (App.instance != null)
            App.instance.OnInternetReachabilityChanged -= OnReachabilityChanged;
        // Cleared even when the app instance is gone, so a later OnStart can subscribe again.
        m_ReachabilitySubscribed = false;
    }
}
