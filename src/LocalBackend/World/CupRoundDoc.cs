/*
 * Keeps one cup round's pairs in order; winners of neighbouring pairs meet next.
 */
namespace Pitwall.LocalBackend.World;

public sealed class CupRoundDoc
{
    public List<PairDoc> RoundPairs = new();
}
