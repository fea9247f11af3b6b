using System.Globalization;
using System.Text;

namespace Pitwall.Client.UI.Text;

/// <summary>A chain of text variables, written as names joined by "_" (for example "TeamName" or "TC1Name_String").</summary>
public sealed class CriteriaData
{
    private static readonly Dictionary<string, CriteriaEnum.Criteria> s_ByName = BuildNames();

    public List<CriteriaEnum.Criteria> criteria = new();

    /// <summary>The text the chain was parsed from, unchanged; special strings are found by it.</summary>
    public string criteriaString = string.Empty;

    public bool obsolete;

    /// <summary>Parses a chain: blanks removed, split at "_"; names match exactly, digits give the variable of that number, anything else is String.</summary>
    public static CriteriaData GetCriteriaData(string text)
    {
        var chain = new CriteriaData { criteriaString = text };
        string compact = RemoveBlanks(text);
        foreach (string clause in compact.Split('_'))
            chain.criteria.Add(ParseName(clause));
        return chain;
    }

    /// <summary>
    /// The chain's value: each variable in order with the same builder (each may append), the last one's value.
    /// Without a builder the first variable that yields nothing ends the chain with no value.
    /// </summary>
    public object? GetData(StringBuilder? builder)
    {
        object? value = null;
        foreach (CriteriaEnum.Criteria variable in criteria)
        {
            value = CriteriaEnum.GetData(variable, null, builder);
            if (value == null && builder == null)
                return null;
        }
        return value;
    }

    /// <summary>The kind of value of the chain's last variable.</summary>
    public CriteriaValueType GetDataType()
    {
        if (criteria.Count == 0)
            throw new CriteriaException("Empty criteria chain: " + criteriaString);
        return CriteriaEnum.GetDataType(criteria[^1]);
    }

    public override string ToString() => Convert.ToString(GetData(null), CultureInfo.InvariantCulture) ?? string.Empty;

    internal static string RemoveBlanks(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (!char.IsWhiteSpace(c))
                builder.Append(c);
        }
        return builder.ToString();
    }

    private static CriteriaEnum.Criteria ParseName(string clause)
    {
        if (s_ByName.TryGetValue(clause, out CriteriaEnum.Criteria named))
            return named;
        if (clause.Length > 0 && clause.All(char.IsAsciiDigit)
            && int.TryParse(clause, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
            return (CriteriaEnum.Criteria)number;
        return CriteriaEnum.Criteria.String;
    }

    private static Dictionary<string, CriteriaEnum.Criteria> BuildNames()
    {
        var names = new Dictionary<string, CriteriaEnum.Criteria>(StringComparer.Ordinal);
        foreach (CriteriaEnum.Criteria value in Enum.GetValues<CriteriaEnum.Criteria>())
            names[value.ToString()] = value;
        return names;
    }
}
