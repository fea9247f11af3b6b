/*
 * Plain data holder for one team's lap; its texts and collections start empty, not null, so
 * entries can be added straight away.
 */
namespace Pitwall.LocalBackend.World;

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
