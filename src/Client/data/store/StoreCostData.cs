/*
 * Pairs a currency type with an amount to price a store item.
 */
namespace Pitwall.Client.Data.Store;

public enum StoreCostType
{
    None = -1,
    RM = 0,
    HC = 1,
}

/// <summary>The price of a store item.</summary>
public class StoreCostData
{
    /// <summary>
    /// Starts as RM (0), not None (-1), so a default cost makes IsIAP true.
    /// </summary>
    public StoreCostType Type;
    public int Amount;

    public StoreCostData()
    {
    }

    public StoreCostData(StoreCostType type, int amount)
    {
        Type = type;
        Amount = amount;
    }
}
