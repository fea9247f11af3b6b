using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.BackendSdk.Wire;

namespace Pitwall.LocalBackend.Storage;

/// <summary>Turns a query into SQL. Field paths must match the safe pattern and every value is a parameter.</summary>
internal static class QueryCompiler
{
    public const int MAX_FILTERS = 16;
    public const int MAX_ORDERS = 8;
    public const int MAX_LIMIT = 10000;

    /// <summary>The limit of a query that gives none, where its result is sent or kept: no reader gets a whole collection group by asking for no limit.</summary>
    public const int DEFAULT_LIMIT = 1000;

    /// <summary>The query as given, or a copy limited to <see cref="DEFAULT_LIMIT"/> when it has no limit.</summary>
    public static QueryDefinition WithDefaultLimit(QueryDefinition definition) =>
        definition.Limit != 0 ? definition : new QueryDefinition
        {
            Path = definition.Path, CollectionGroup = definition.CollectionGroup, Filters = definition.Filters,
            OrderBy = definition.OrderBy, Limit = DEFAULT_LIMIT,
        };

    /// <summary>Refuses a query the compiler cannot take: missing parts, nulls, or more filters or orders than allowed.</summary>
    public static void Check(QueryDefinition? definition)
    {
        if (definition == null) throw new QueryException("Not a query.");
        if (definition.Path == null) throw new QueryException("A query names a collection.");
        if (definition.Filters == null || definition.Filters.Contains(null!)) throw new QueryException("Filters must be a list of filters.");
        if (definition.OrderBy == null || definition.OrderBy.Contains(null!)) throw new QueryException("OrderBy must be a list of orders.");
        if (definition.Filters.Count > MAX_FILTERS) throw new QueryException("At most " + MAX_FILTERS + " filters.");
        if (definition.OrderBy.Count > MAX_ORDERS) throw new QueryException("At most " + MAX_ORDERS + " orders.");
        foreach (var filter in definition.Filters)
        {
            if (filter.Field == null || filter.Op == null) throw new QueryException("A filter names a field and an operator.");
            if (!JsonText.IsWellFormed(filter.Value)) throw new QueryException("Filter texts must be Unicode.");
        }
        foreach (var order in definition.OrderBy)
            if (order.Field == null) throw new QueryException("An order names a field.");
    }

    private static string? RangeField(QueryDefinition definition)
    {
        foreach (var filter in definition.Filters)
            if (filter.Op is QueryOperator.LESS or QueryOperator.LESS_OR_EQUAL or QueryOperator.GREATER or QueryOperator.GREATER_OR_EQUAL)
                return filter.Field;
        return null;
    }

    /// <summary>Collection groups whose fields have partial indexes (the world's team and profile indexes).</summary>
    private static readonly HashSet<string> s_IndexedGroups = new(StringComparer.Ordinal) { DocumentPaths.TEAM_DATA_COLLECTION, DocumentPaths.PLAYER_DATA };

    public static SqliteCommand Compile(SqliteConnection connection, QueryDefinition definition, bool withLimit = true)
    {
        Check(definition);
        var command = connection.CreateCommand();
        try
        {
            var sql = new StringBuilder();
            var where = new List<string>();
            int n = 0;
            string Param(object value)
            {
                string name = "$v" + n++;
                command.Parameters.AddWithValue(name, value);
                return name;
            }

            if (definition.CollectionGroup)
            {
                if (DocumentPath.Normalize(definition.Path) is not { } id || id.Contains('/')) throw new QueryException("Not a collection id: " + definition.Path);
                // A group with indexes of its own is named as a literal (ours, never the request's text): the planner
                // takes a partial index only for a query whose terms name its group as the index does.
                where.Add("group_id = " + (s_IndexedGroups.Contains(id) ? "'" + id + "'" : Param(id)));
            }
            else
            {
                string path = DocumentPath.NormalizeCollection(definition.Path) ?? throw new QueryException("Not a collection path: " + definition.Path);
                where.Add("parent = " + Param(path));
            }
            foreach (var filter in definition.Filters) where.Add(Filter(filter, Param));
            foreach (var order in definition.OrderBy)
            {
                CheckField(order.Field);
                where.Add("json_type(data, " + JsonPath(order.Field) + ") IS NOT NULL");
            }
            if (definition.Limit < 0 || definition.Limit > MAX_LIMIT) throw new QueryException("The limit must be between 1 and " + MAX_LIMIT + ".");

            sql.Append("SELECT path, data FROM docs WHERE ");
            sql.Append(string.Join(" AND ", where));
            sql.Append(" ORDER BY ");
            foreach (var order in definition.OrderBy)
                sql.Append("json_extract(data, ").Append(JsonPath(order.Field)).Append(order.Descending ? ") DESC, " : ") ASC, ");
            // As the hosted store does: with no order given, a range filter orders by its own field first. It is also
            // what lets a name search walk its index and stop at the limit, rather than sort every match.
            if (definition.OrderBy.Count == 0 && RangeField(definition) is { } range)
                sql.Append("json_extract(data, ").Append(JsonPath(range)).Append(") ASC, ");
            sql.Append("path ASC");
            if (withLimit && definition.Limit > 0) sql.Append(" LIMIT ").Append(Param((long)definition.Limit));
            command.CommandText = sql.ToString();
            return command;
        }
        catch
        {
            command.Dispose();
            throw;
        }
    }

    private static string Filter(QueryFilter filter, Func<object, string> param)
    {
        if (!QueryOperator.IsKnown(filter.Op)) throw new QueryException("Unknown operator: " + filter.Op);
        if (filter.Op == QueryOperator.ID_IN)
        {
            var ids = List(filter.Value).Select(v => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new QueryException("Document ids must be text.")).ToList();
            return ids.Count == 0 ? "0" : "doc_id IN (" + string.Join(", ", ids.Select(id => param(id))) + ")";
        }
        CheckField(filter.Field);
        string field = JsonPath(filter.Field);
        switch (filter.Op)
        {
            case QueryOperator.EQUAL:
                return Equal(field, filter.Value, param);
            case QueryOperator.IN:
                var values = List(filter.Value);
                if (values.Count == 0) return "0";
                string any = "(" + string.Join(" OR ", values.Select(v => Equal(field, v, param))) + ")";
                // Said outright, as each value's own term says it only inside the "or": the field's index holds only
                // the documents that have it, and the planner takes it only for a query that says so.
                return values.Any(v => v.ValueKind == JsonValueKind.Null) ? any : "(json_extract(data, " + field + ") IS NOT NULL AND " + any + ")";
            case QueryOperator.ARRAY_CONTAINS:
                var (value, types) = Scalar(filter.Value);
                return "(json_type(data, " + field + ") = 'array' AND EXISTS (SELECT 1 FROM json_each(data, " + field +
                       ") AS e WHERE e.type IN (" + types + ") AND e.value = " + param(value) + "))";
            default:
                var (bound, boundTypes) = Scalar(filter.Value);
                if (filter.Value.ValueKind is not (JsonValueKind.Number or JsonValueKind.String))
                    throw new QueryException("Range filters take numbers or text.");
                return "(json_type(data, " + field + ") IN (" + boundTypes + ") AND json_extract(data, " + field + ") " +
                       filter.Op + " " + param(bound) + ")";
        }
    }

    private static string Equal(string field, JsonElement value, Func<object, string> param)
    {
        if (value.ValueKind == JsonValueKind.Null) return "json_type(data, " + field + ") = 'null'";
        var (scalar, types) = Scalar(value);
        return "(json_type(data, " + field + ") IN (" + types + ") AND json_extract(data, " + field + ") = " + param(scalar) + ")";
    }

    private static (object Value, string Types) Scalar(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => (value.GetString()!, "'text'"),
        JsonValueKind.Number => value.TryGetInt64(out long l) ? (l, "'integer', 'real'") : (value.GetDouble(), "'integer', 'real'"),
        JsonValueKind.True => (1L, "'true'"),
        JsonValueKind.False => (0L, "'false'"),
        _ => throw new QueryException("Filter values must be text, numbers or flags."),
    };

    private static List<JsonElement> List(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array) throw new QueryException("An 'in' filter takes a list.");
        var list = value.EnumerateArray().ToList();
        if (list.Count > QueryOperator.MAX_IN_VALUES) throw new QueryException("An 'in' filter takes at most " + QueryOperator.MAX_IN_VALUES + " values.");
        return list;
    }

    /// <summary>
    /// A checked field path as a JSON path literal in the SQL text: the pattern admits letters, digits, "_" and
    /// "." only, so no text reaches the SQL, and a literal path lets the planner use the store's field indexes.
    /// </summary>
    private static string JsonPath(string field)
    {
        CheckField(field);
        return "'$." + field + "'";
    }

    private static void CheckField(string field)
    {
        if (!FieldPath.IsValid(field)) throw new QueryException("Not a valid field path: " + field);
    }
}
