using System.Text.Json;

namespace Pitwall.BackendSdk.Wire;

/// <summary>One filter of a query; <see cref="Op"/> is one of <see cref="QueryOperator"/>.</summary>
public sealed class QueryFilter
{
    public string Field = "";
    public string Op = QueryOperator.EQUAL;
    public JsonElement Value;
}
