using Pitwall.Client.Shell;

/// <summary>
/// The session object, as far as the shell needs it: the managers in their update order, a start once the set-up
/// begins, readiness from the session's data, and the one-instance rule (a new session destroys the old one's
/// managers). The data objects and the set-up state machine come with the session's own part.
/// </summary>
public class Game
{
    private static Game? s_Instance;

    public enum TeamMode
    {
        Club = 0,
        National = 1,
    }

    private readonly List<BaseGameManager> m_Managers = new();

    public TeamMode m_TeamMode = TeamMode.Club;
    private bool m_ManagersStarted;

    public readonly GameStateManager stateManager;
    public readonly EnergyManager energyManager;
    public readonly StoreManager storeManager;
    public readonly TutorialManager tutorialManager;
    public readonly GiftManager giftManager;
    public readonly TeamCosmeticsManager teamCosmeticsManager;
    public readonly PopupNotificationQueue popupNotificationQueue;
    public readonly ISessionData sessionData;

    private Game(bool lightweight)
    {
        sessionData = ShellServices.SessionDataFactory();
        stateManager = new GameStateManager();
        energyManager = new EnergyManager();
        storeManager = new StoreManager();
        tutorialManager = new TutorialManager();
        giftManager = new GiftManager();
        teamCosmeticsManager = new TeamCosmeticsManager();
        popupNotificationQueue = new PopupNotificationQueue();
        m_Managers.Add(stateManager);
        m_Managers.Add(energyManager);
        m_Managers.Add(giftManager);
        m_Managers.Add(teamCosmeticsManager);
        m_Managers.Add(storeManager);
        if (!lightweight)
            m_Managers.Add(tutorialManager);
    }

    public static Game? instance => s_Instance;

    public static bool IsActive => s_Instance != null;

    public static bool IsActiveAndReady => s_Instance != null && s_Instance.m_ManagersStarted && s_Instance.m_Managers.TrueForAll(m => m.isReady);

    public static bool DataIsReady => s_Instance != null && s_Instance.sessionData.DataIsReady;

    public IReadOnlyList<BaseGameManager> managers => m_Managers;

    /// <summary>Makes a new session; the previous one's managers are destroyed first.</summary>
    public static void CreateGame(bool lightweight)
    {
        DestroyGame();
        s_Instance = new Game(lightweight);
    }

    /// <summary>Ends the session: every manager's destroy runs (used by a new session and by tests).</summary>
    public static void DestroyGame()
    {
        Game? old = s_Instance;
        s_Instance = null;
        if (old == null)
            return;
        old.ForEachManager(static m => m.OnDestroy(), nameof(BaseGameManager.OnDestroy));
    }

    /// <summary>One step of the session set-up; the first step starts the managers.</summary>
    public static void DataSyncUpdate()
    {
        Game? game = s_Instance;
        if (game == null)
            return;
        if (!game.m_ManagersStarted)
        {
            game.m_ManagersStarted = true;
            foreach (BaseGameManager m in game.m_Managers)
                m.OnStart();
        }
        game.sessionData.DataSyncStep(game);
    }

    /// <summary>The session's frame update: every manager in its order.</summary>
    public static void Update()
    {
        Game? game = s_Instance;
        if (game == null || !game.m_ManagersStarted)
            return;
        game.ForEachManager(static m => m.OnUpdate(), nameof(BaseGameManager.OnUpdate));
    }

    // One manager that throws is logged and the rest still run.
    private void ForEachManager(Action<BaseGameManager> step, string stepName)
    {
        foreach (BaseGameManager m in m_Managers)
        {
            try
            {
                step(m);
            }
            catch (Exception ex)
            {
                Pitwall.Engine.Log.Exception(ex, $"{m.GetType().Name}.{stepName} threw", "Game");
            }
        }
    }
}
