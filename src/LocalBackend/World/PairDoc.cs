/*
 * Holds a pair of team strings, each empty rather than null until assigned.
 */
namespace Pitwall.LocalBackend.World;

public sealed class PairDoc
{
    public string TeamA = "";
    public string TeamB = "";
}
