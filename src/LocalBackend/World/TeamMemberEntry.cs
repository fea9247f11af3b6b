/*
 * Carries one member in a team document's list, looked up by UserID; TeamDocument.IsLeader needs
 * Leader set and Bot clear.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pitwall.LocalBackend.World;

public sealed class TeamMemberEntry
{
    public string UserID = "";
    public string DisplayName = "";
    public string ProfilePic = "";
    public bool Leader;
    public bool Bot;
    public int Level;
    public int License = -1;
    public int[] Cosmetics = Array.Empty<int>();
    public int NationalityId;
    public int Defends;
    public int PerfectLaps;
    public int PerfectLapsSeason;
    public bool UseFBProfilePic;
    public bool HasTeamNational;
    public string Language = "";

    /// <summary>
    /// Keeps JSON properties that match no field here, so writing the entry back retains them.
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Extra;
}
