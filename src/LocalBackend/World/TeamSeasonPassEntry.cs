/*
 * Stored as TeamDocument.SeasonPass; starts at zero with an empty, non-null map.
 */
namespace Pitwall.LocalBackend.World;

public sealed class TeamSeasonPassEntry
{
    public int SeasonIteration;
    public int Medals;
    public Dictionary<string, int> MedalsContribution = new();
}
