namespace Pitwall.BackendSdk;

/// <summary>The documents a query matched, in the query's order.</summary>
public sealed class QuerySnapshot
{
    internal QuerySnapshot(IReadOnlyList<DocumentSnapshot> documents) => Documents = documents;

    /// <summary>The matched documents.</summary>
    public IReadOnlyList<DocumentSnapshot> Documents { get; }
}
