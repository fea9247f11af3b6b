/*
 * Ties an ID to its BotActionDoc list, which starts empty.
 */
namespace Pitwall.LocalBackend.World;

public sealed class BotEntryDoc
{
    public string ID = "";
    public List<BotActionDoc> BotActions = new();
}
