using System.Text.Json;

namespace Pitwall.Client.Data.Title;

/// <summary>
/// The title document "DiceBalance". The dice balance inside belongs to the roll game, which reads it in its own
/// shape; until then the document keeps it as it came.
/// </summary>
public class DiceBalanceDataDocument : DataDocument
{
    public JsonElement DiceBalance;
}
