/*
 * Holds the roster that decides who may roll in a group's events.
 */
namespace Pitwall.LocalBackend.World;

/// <summary>A simulator group document ("Seasons/{season}/SimulatorGroupCollection/{group}").</summary>
public sealed class SimulatorGroup
{
    public string DocID = "";
    public string SeasonID = "";
    public int GroupID;
    public List<string> Members = new();
    /// <summary>
    /// Names bot defenders in overtakes; a bot whose ID is missing here is shown by its raw id.
    /// </summary>
    public List<FakeMember> FakeMembers = new();
    public bool HasSpace;
    public int EventCount;
    public int AveragePlayerLevel;
}
