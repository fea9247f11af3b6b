namespace Pitwall.LocalBackend.World;

/// <summary>A race document ("Seasons/{grouping}/RaceCollection/{ID}").</summary>
public sealed class RaceDoc
{
    public string DocID = "";
    public int ID;
    public int GlobalID;
    public string SeasonID = "";
    public int RaceEvent;
    public long RaceStartTimestamp;
    public long RaceFinishedTimestamp;
    public List<int> BallsPerMatchplay = new();
    public bool Setup;
    public bool Finished;
    public List<long> LapLocks = new();
    public long UnlockTimestamp;
    public List<PairDoc> Rivals = new();
    public Dictionary<string, int> PlayerPoints = new();
    public Dictionary<string, int> TeamPoints = new();
    public Dictionary<string, int> TeamOvertakes = new();
    public Dictionary<string, int> PlayerTrophies = new();
    public List<Dictionary<string, TeamLapResultDoc>> LapsSummary = new();
    public Dictionary<string, int> RaceResults = new();
    public Dictionary<string, int> PlayerTotalSpeed = new();
    public Dictionary<string, MvpDoc> MVP = new();

    /// <summary>
    /// Who rode for each team: its real members when the race was set up, and every player with speed on the
    /// team's laps by the finish. Only they are paid the race's rewards.
    /// </summary>
    public Dictionary<string, List<string>> Riders = new();
}
