namespace Pitwall.BackendSdk.Wire;

/// <summary>The filter operators a query may carry.</summary>
public static class QueryOperator
{
    public const string EQUAL = "==";
    public const string LESS = "<";
    public const string LESS_OR_EQUAL = "<=";
    public const string GREATER = ">";
    public const string GREATER_OR_EQUAL = ">=";
    public const string ARRAY_CONTAINS = "array-contains";
    public const string IN = "in";
    /// <summary>The document's own id is one of the listed texts (the field is ignored).</summary>
    public const string ID_IN = "id-in";

    /// <summary>Largest list an "in" filter takes.</summary>
    public const int MAX_IN_VALUES = 30;

    /// <summary>True for a known operator.</summary>
    public static bool IsKnown(string op) => op is EQUAL or LESS or LESS_OR_EQUAL or GREATER or GREATER_OR_EQUAL
        or ARRAY_CONTAINS or IN or ID_IN;
}
