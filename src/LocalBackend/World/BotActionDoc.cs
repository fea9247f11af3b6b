/*
 * Holds one timestamped integer value, an element of BotEntryDoc's BotActions list.
 */
namespace Pitwall.LocalBackend.World;

public sealed class BotActionDoc
{
    public long Timestamp;
    public int Value;
}
