namespace Pitwall.LocalBackend.World;

/// <summary>A simulator event document (the group's "Events/{EventID}").</summary>
public sealed class SimulatorEvent
{
    public string DocID = "";
    public int SimulatorID;
    public int EventID;
    public Dictionary<string, int> PlayersSpeed = new();
    public long StartTimestamp;
    public long EndTimestamp;
}
