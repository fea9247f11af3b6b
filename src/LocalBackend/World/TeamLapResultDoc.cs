/*
 * Holds one team's lap outcome as plain fields; texts and list start empty, never null.
 */
namespace Pitwall.LocalBackend.World;

public sealed class TeamLapResultDoc
{
    public string TeamID = "";
    public bool BeatRival;
    public string PerfectLapPlayerID = "";
    public string PerfectLapAssisterID = "";
    public List<int> Shots = new();
    public int ShotsFor1stOwner;
}
