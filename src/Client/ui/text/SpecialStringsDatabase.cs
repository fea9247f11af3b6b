using System.Text.Json;

namespace Pitwall.Client.UI.Text;

/// <summary>The named special strings that texts insert, each a chain of text variables.</summary>
public sealed class SpecialStringsDatabase
{
    public const string RESOURCE_PATH = "Databases/SpecialStringsDatabase";

    /// <summary>One special string: its name as authored (emptied once parsed) and its chain.</summary>
    public sealed class Data
    {
        public string unParsedExpression = string.Empty;
        public CriteriaData data = new();

        public void Parse()
        {
            if (unParsedExpression.Length == 0)
                return;
            data = CriteriaData.GetCriteriaData(unParsedExpression);
            unParsedExpression = string.Empty;
        }
    }

    public List<Data> data = new();
    public bool requiresParsing;

    /// <summary>The first entry whose chain was parsed from exactly this name (case-sensitive); null when none.</summary>
    public Data? GetEntry(string name)
    {
        foreach (Data entry in data)
        {
            if (string.Equals(entry.data.criteriaString, name, StringComparison.Ordinal))
                return entry;
        }
        return null;
    }

    /// <summary>Builds the database from special-string names, parsed as they are added.</summary>
    public static SpecialStringsDatabase FromNames(IEnumerable<string> names)
    {
        var database = new SpecialStringsDatabase();
        foreach (string name in names)
        {
            var entry = new Data { unParsedExpression = name };
            entry.Parse();
            database.data.Add(entry);
        }
        return database;
    }

    /// <summary>Loads the asset ({"data": [{"unParsedExpression": name}, ...]}); null, logged, when missing or malformed.</summary>
    public static SpecialStringsDatabase? Load(string resourcePath) => Load(TextServices.Current, resourcePath);

    /// <summary>Loads the asset through the given text services.</summary>
    public static SpecialStringsDatabase? Load(ITextServices text, string resourcePath)
    {
        string? json = TextServices.LoadResourceText(text, resourcePath);
        if (json == null)
        {
            Pitwall.Engine.Log.Error("Special strings database missing: " + resourcePath, "Localisation");
            return null;
        }
        try
        {
            return FromNames(ReferenceJson.ReadExpressions(json));
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            Pitwall.Engine.Log.Error("Special strings database " + resourcePath + " unreadable: " + ex.Message, "Localisation");
            return null;
        }
    }
}
