namespace Pitwall.LocalBackend.World;

// The documents of seasons, cups and races as the world writes them (field names are the document keys).

public sealed class SeasonTeamRow
{
    public string TeamID = "";
    public int Points;
    public int ScoredPoints;
    public int Wins;
    public int Draws;
    public int Loses;
}

public sealed class PairDoc
{
    public string TeamA = "";
    public string TeamB = "";
}

public sealed class CupRoundDoc
{
    public List<PairDoc> RoundPairs = new();
}

/// <summary>A season, a cup or a world cup document ("Seasons/{id}").</summary>
public sealed class GroupingDoc
{
    public string DocID = "";
    public List<SeasonTeamRow> Teams = new();
    public int SeasonIteration;
    public int CurrentRaceIndex;
    public int RacesCount;
    public int EventType;

    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public int? Tier;

    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public int? CupType;

    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public List<CupRoundDoc>? Rounds;
}

public sealed class MvpDoc
{
    public string ID = "";
    public int Speed;
}

public sealed class TeamLapResultDoc
{
    public string TeamID = "";
    public bool BeatRival;
    public string PerfectLapPlayerID = "";
    public string PerfectLapAssisterID = "";
    public List<int> Shots = new();
    public int ShotsFor1stOwner;
}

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

public sealed class FixtureTeamDoc
{
    public string TeamId = "";
    public int TotalSpeedForRace;
}

/// <summary>A fixture document (".../FixturesDataCollection/{TeamA}_{TeamB}").</summary>
public sealed class FixtureDoc
{
    public string DocID = "";
    public FixtureTeamDoc TeamA = new();
    public FixtureTeamDoc TeamB = new();
}

public sealed class BotActionDoc
{
    public long Timestamp;
    public int Value;
}

public sealed class BotEntryDoc
{
    public string ID = "";
    public List<BotActionDoc> BotActions = new();
}

public sealed class LapTeamDoc
{
    public string DocID = "";
    public string TeamId = "";
    public string Owner1 = "";
    public string Owner2 = "";
    public Dictionary<string, int> PlayerSpeedEntries = new();
    public List<BotEntryDoc> BotsSpeedEntries = new();
    public int Overtakes;
    public int SpeedValue;
    public int SpeedValueDelta;
    public int LapNumber;
}

/// <summary>A lap document (".../LapsCollection/{0..9}").</summary>
public sealed class LapDoc
{
    public string DocID = "";
    public int LapNumber;
    public LapTeamDoc TeamA = new();
    public LapTeamDoc TeamB = new();
}
