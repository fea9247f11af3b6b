namespace Pitwall.BackendSdk.Vocabulary;

/// <summary>The kind of a grouping and of its races ("EventType", "RaceEvent").</summary>
public enum RaceEvent
{
    None = -1,
    ChampionshipRace = 0,
    CupRace = 1,
    WorldCupRace = 2,
    Count = 3,
}
