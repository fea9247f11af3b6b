/*
 * Holds a fixture's two sides, each starting as an empty record, not null.
 */
namespace Pitwall.LocalBackend.World;

/// <summary>A fixture document (".../FixturesDataCollection/{TeamA}_{TeamB}").</summary>
public sealed class FixtureDoc
{
    public string DocID = "";
    public FixtureTeamDoc TeamA = new();
    public FixtureTeamDoc TeamB = new();
}
