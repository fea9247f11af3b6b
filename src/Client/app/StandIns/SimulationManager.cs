/// <summary>
/// Stand-in for the manager of the race being watched: it keeps the watched race's global id and the event the
/// season data's lap-lock timing listens to; the race picture gives it its work when it comes.
/// </summary>
public class SimulationManager : BaseGameManager
{
    public float m_TimeMultiplier = 1f;
    public int m_NextLap = -1;
    public int m_PlayerPosition = -1;
    public int m_GlobalRaceId = -1;

    public SimulationManager() => m_IsLoaded = true;

    /// <summary>A watched race has started.</summary>
    public event Action? OnRaceStarted;

    public void RaiseRaceStarted() => OnRaceStarted?.Invoke();
}
