/*
 * A team's table row, ranked by Points, then ScoredPoints (summed laps), then TeamID.
 */
namespace Pitwall.LocalBackend.World;

public sealed class SeasonTeamRow
{
    public string TeamID = "";
    public int Points;
    public int ScoredPoints;
    public int Wins;
    public int Draws;
    public int Loses;
}
