/*
 * Pulls the expression texts out of a reference database in their authored order, tolerating
 * comments and trailing commas. Broken JSON surfaces as JsonException and a wrong shape as
 * FormatException, so callers need to handle both.
 */
using System.Text.Json;

namespace Pitwall.Client.UI.Text;

/// <summary>Reads the authored reference databases: {"data": [{"unParsedExpression": "..."}, ...]}.</summary>
internal static class ReferenceJson
{
    public static List<string> ReadExpressions(string json)
    {
        using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
        });
        // The kind is checked first because TryGetProperty throws InvalidOperationException on
        // anything but an object.
        if (document.RootElement.ValueKind != JsonValueKind.Object
            || !document.RootElement.TryGetProperty("data", out JsonElement list)
            || list.ValueKind != JsonValueKind.Array)
            throw new FormatException("expected an object with a \"data\" array");
        var result = new List<string>(list.GetArrayLength());
        foreach (JsonElement item in list.EnumerateArray())
        {
            // One bad entry rejects the whole database, so no partial list is returned.
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("unParsedExpression", out JsonElement text)
                || text.ValueKind != JsonValueKind.String)
                throw new FormatException("every entry needs an \"unParsedExpression\" text");
            result.Add(text.GetString() ?? string.Empty);
        }
        return result;
    }
}
