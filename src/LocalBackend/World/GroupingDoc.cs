/*
 * Holds a competition's teams and race counters in one shape, with the nullable fields left out of
 * the JSON while they are null.
 */
namespace Pitwall.LocalBackend.World;

/// <summary>A season, a cup or a world cup document ("Seasons/{id}").</summary>
public sealed class GroupingDoc
{
    public string DocID = "";
    public List<SeasonTeamRow> Teams = new();
    public int SeasonIteration;
    public int CurrentRaceIndex;
    public int RacesCount;
    public int EventType;

    /// <summary>
    /// Tier 0 is still written; only null drops the key, so absent and zero stay distinct.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public int? Tier;

    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public int? CupType;

    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public List<CupRoundDoc>? Rounds;
}
