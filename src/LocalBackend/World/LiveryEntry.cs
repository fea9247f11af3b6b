/*
 * Pairs a livery number with a 64-bit timestamp, without checking either.
 */
namespace Pitwall.LocalBackend.World;

public sealed class LiveryEntry
{
    public int LiveryId;
    public long ValidTimestamp;
}
