namespace Pitwall.Client.Data.Title;

/// <summary>The title document "ServerLoc": texts the backend writes, by key.</summary>
public class ServerLocalisationDataDocument : DataDocument
{
    public Dictionary<string, List<LocLineData>> LocData = new(StringComparer.Ordinal);
}

public class LocLineData : BalanceData
{
    public string Loc = "";
}
