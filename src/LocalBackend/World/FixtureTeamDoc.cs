/*
 * Pairs one side's team id with its speed total, zero until set.
 */
namespace Pitwall.LocalBackend.World;

public sealed class FixtureTeamDoc
{
    public string TeamId = "";
    public int TotalSpeedForRace;
}
