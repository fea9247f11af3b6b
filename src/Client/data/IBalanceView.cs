namespace Pitwall.Client.Data;

/// <summary>What the data objects read of the title balance document.</summary>
public interface IBalanceView
{
    /// <summary>A balance integer by key; null when the key (or the document) is missing.</summary>
    int? Int(string key);

    int[]? Array(string key);

    /// <summary>The "TeamMinLevels" band a player level falls in (the higher team index of the balance document).</summary>
    int HigherTeamIndexForLevel(int level);
}
