namespace Pitwall.Client.Race.Picture;

/// <summary>
/// The race the player watches or plays live, by global id. Setting a race brings its fixture's figures up to date,
/// so the screens opened next show the current lap and race speeds.
/// </summary>
public class SimulationManager : BaseGameManager
{
    public delegate void OnStartRace();

    private readonly Func<int, SeasonsData.RaceData?> m_FindRace;
    // -1 until a race is set: 0 is a real race's global id in this world.
    public int m_GlobalRaceId = -1;
    private bool m_RaceStarted;
    private bool m_Replay;

    public SimulationManager() : this(static id => Game.instance?.SeasonsData.GetRaceFromGlobalID(id))
    {
    }

    public SimulationManager(Func<int, SeasonsData.RaceData?> findRace)
    {
        m_FindRace = findRace;
        m_IsLoaded = true;
    }

    /// <summary>The season data's next-lap-lock timing listens here; nothing raises it.</summary>
    public event OnStartRace? OnRaceStarted;

    public int GlobalRaceId => m_GlobalRaceId;

    public bool RaceStarted => m_RaceStarted;

    public bool Replay => m_Replay;

    public override void OnStart()
    {
        m_IsReady = true;
        m_IsLoaded = true;
    }

    /// <summary>Makes the race the watched one and recomputes its fixture's race and lap figures when they are held.</summary>
    public void SetRace(int raceGlobalId, bool replay)
    {
        m_GlobalRaceId = raceGlobalId;
        m_Replay = replay;
        if (m_FindRace(raceGlobalId) is { Fixture: { } fixture } race)
        {
            fixture.CalculateRaceStats();
            fixture.CalculateAllLapStats(false, race.GlobalID, "");
        }
        m_RaceStarted = true;
    }

    /// <summary>The race view has closed; the race id stays for the screens that show its results.</summary>
    public void StopRace() => m_RaceStarted = false;

    public void RaiseRaceStarted() => OnRaceStarted?.Invoke();
}
