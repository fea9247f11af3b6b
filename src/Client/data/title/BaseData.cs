namespace Pitwall.Client.Data.Title;

/// <summary>Base of every record that mirrors a per-player, per-team, per-season or simulator document.</summary>
public class BaseData
{
    /// <summary>The document's id as the backend writes it into the document.</summary>
    public string? DocID;
}

/// <summary>Base of the title-document entries that carry a numeric id.</summary>
public class BalanceData
{
    public int ID;
}

/// <summary>Base of every whole configuration document; names the files of their local JSON copies.</summary>
public class DataDocument
{
    public const string BALANCE_DOC = "BalanceDoc.json";
    public const string TIERS_DOC = "TiersDoc.json";
    public const string CUPS_DOC = "CupsDoc.json";
    public const string SEASON_PASS_DOC = "SeasonPassDoc.json";
    public const string STORE_DOC = "StoreDoc.json";
    public const string DICE_DOC = "DiceDoc.json";
    public const string SIMULATOR_DICE_DOC = "SimulatorDiceDoc.json";
    public const string NEWS_DOC = "NewsDoc.json";
    public const string SERVER_LOC = "ServerLoc.json";
}
