using System.Globalization;
using System.Text.Json;

namespace Pitwall.Client.UI.Text;

/// <summary>The condition expressions of the reference data, found by their authored text.</summary>
public sealed class CriteriaExpressionDatabase
{
    public const string RESOURCE_PATH = "Databases/CriteriaExpressionDatabase";

    public sealed class Data
    {
        public string unParsedExpression = string.Empty;
        public LogicExpressionData? logicExpressionData;

        public void Parse()
        {
            if (unParsedExpression.Length == 0)
                return;
            logicExpressionData = new LogicExpressionData(unParsedExpression);
            unParsedExpression = string.Empty;
        }
    }

    public List<Data> data = new();
    public bool requiresParsing;

    /// <summary>The first parsed entry whose authored text is exactly this one; throws when there is none.</summary>
    public Data GetDataForExpression(string expression) =>
        Find(expression) ?? throw new CriteriaException(string.Format(
            CultureInfo.InvariantCulture, "No data found for dynamic expression: {0}", expression));

    public bool HasDataForExpression(string expression) => Find(expression) != null;

    /// <summary>Builds the database from expression texts, parsed as they are added.</summary>
    public static CriteriaExpressionDatabase FromExpressions(IEnumerable<string> expressions)
    {
        var database = new CriteriaExpressionDatabase();
        foreach (string text in expressions)
        {
            var entry = new Data { unParsedExpression = text };
            entry.Parse();
            if (entry.logicExpressionData?.parseError is string error)
                Pitwall.Engine.Log.Warning("Condition \"" + text + "\" does not parse: " + error, "Criteria");
            database.data.Add(entry);
        }
        return database;
    }

    /// <summary>Loads the asset ({"data": [{"unParsedExpression": text}, ...]}); null, logged, when missing or malformed.</summary>
    public static CriteriaExpressionDatabase? Load(string resourcePath) => Load(TextServices.Current, resourcePath);

    /// <summary>Loads the asset through the given text services.</summary>
    public static CriteriaExpressionDatabase? Load(ITextServices text, string resourcePath)
    {
        string? json = TextServices.LoadResourceText(text, resourcePath);
        if (json == null)
        {
            Pitwall.Engine.Log.Error("Condition database missing: " + resourcePath, "Criteria");
            return null;
        }
        try
        {
            return FromExpressions(ReferenceJson.ReadExpressions(json));
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            Pitwall.Engine.Log.Error("Condition database " + resourcePath + " unreadable: " + ex.Message, "Criteria");
            return null;
        }
    }

    private Data? Find(string expression)
    {
        foreach (Data entry in data)
        {
            if (entry.logicExpressionData != null
                && string.Equals(entry.logicExpressionData.originalExpression, expression, StringComparison.Ordinal))
                return entry;
        }
        return null;
    }
}
