/*
 * Pairs two teams' entries under the LapNumber that picks the lap's lock time in scoring.
 */
namespace Pitwall.LocalBackend.World;

/// <summary>A lap document (".../LapsCollection/{0..9}").</summary>
public sealed class LapDoc
{
    public string DocID = "";
    public int LapNumber;
    public LapTeamDoc TeamA = new();
    public LapTeamDoc TeamB = new();
}
