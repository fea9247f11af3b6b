namespace Pitwall.BackendSdk.Wire;

/// <summary>One order-by clause of a query.</summary>
public sealed class QueryOrder
{
    public string Field = "";
    public bool Descending;
}
