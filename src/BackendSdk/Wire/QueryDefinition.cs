namespace Pitwall.BackendSdk.Wire;

/// <summary>A query as it travels to the server: a collection or collection group, filters, order and limit.</summary>
public sealed class QueryDefinition
{
    /// <summary>A collection path, or a collection id when <see cref="CollectionGroup"/> is set.</summary>
    public string Path = "";
    public bool CollectionGroup;
    public List<QueryFilter> Filters = new();
    public List<QueryOrder> OrderBy = new();
    /// <summary>0 means no limit.</summary>
    public int Limit;
}
