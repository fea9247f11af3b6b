using System.Text.Json;
using Pitwall.BackendSdk.Wire;

namespace Pitwall.BackendSdk;

/// <summary>An immutable query over a collection or a collection group; each method returns a new query.</summary>
public sealed class Query
{
    private Query(QueryDefinition definition) => Definition = definition;

    /// <summary>The query as it goes on the wire.</summary>
    public QueryDefinition Definition { get; }

    /// <summary>All documents of the collection at <paramref name="collectionPath"/>.</summary>
    public static Query Collection(string collectionPath) => new(new QueryDefinition
    {
        Path = DocumentPath.NormalizeCollection(collectionPath) ?? throw new ArgumentException("Not a collection path: " + collectionPath),
    });

    /// <summary>All documents of every collection with this id, wherever it sits.</summary>
    public static Query CollectionGroup(string collectionId) => new(new QueryDefinition
    {
        Path = DocumentPath.Normalize(collectionId) is { } id && !id.Contains('/') ? id : throw new ArgumentException("Not a collection id: " + collectionId),
        CollectionGroup = true,
    });

    /// <summary>Field equals the value.</summary>
    public Query WhereEqualTo(string field, object? value) => With(field, QueryOperator.EQUAL, value);
    /// <summary>Field is below the value.</summary>
    public Query WhereLessThan(string field, object value) => With(field, QueryOperator.LESS, value);
    /// <summary>Field is at most the value.</summary>
    public Query WhereLessThanOrEqualTo(string field, object value) => With(field, QueryOperator.LESS_OR_EQUAL, value);
    /// <summary>Field is above the value.</summary>
    public Query WhereGreaterThan(string field, object value) => With(field, QueryOperator.GREATER, value);
    /// <summary>Field is at least the value.</summary>
    public Query WhereGreaterThanOrEqualTo(string field, object value) => With(field, QueryOperator.GREATER_OR_EQUAL, value);
    /// <summary>The array field holds the value.</summary>
    public Query WhereArrayContains(string field, object value) => With(field, QueryOperator.ARRAY_CONTAINS, value);
    /// <summary>Field is one of the values.</summary>
    public Query WhereIn(string field, IEnumerable<object> values) => With(field, QueryOperator.IN, values.ToList());
    /// <summary>The document id is one of the ids.</summary>
    public Query WhereIdIn(IEnumerable<string> ids) => With("__id__", QueryOperator.ID_IN, ids.ToList());

    /// <summary>Text field starts with the prefix (a range up to prefix + U+F8FF).</summary>
    public Query WhereStartsWith(string field, string prefix) =>
        WhereGreaterThanOrEqualTo(field, prefix).WhereLessThanOrEqualTo(field, prefix + "\uF8FF");

    /// <summary>Orders by the field; documents without it drop out, as the hosted database does.</summary>
    public Query OrderBy(string field, bool descending = false)
    {
        Check(field);
        var definition = Copy();
        definition.OrderBy.Add(new QueryOrder { Field = field, Descending = descending });
        return new Query(definition);
    }

    /// <summary>At most <paramref name="count"/> documents.</summary>
    public Query Limit(int count)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count));
        var definition = Copy();
        definition.Limit = count;
        return new Query(definition);
    }

    private Query With(string field, string op, object? value)
    {
        if (op != QueryOperator.ID_IN) Check(field);
        var definition = Copy();
        definition.Filters.Add(new QueryFilter { Field = field, Op = op, Value = JsonSerializer.SerializeToElement(value, BackendJson.Options) });
        return new Query(definition);
    }

    private static void Check(string field)
    {
        if (!FieldPath.IsValid(field)) throw new ArgumentException("Not a valid field path: " + field, nameof(field));
    }

    private QueryDefinition Copy() => new()
    {
        Path = Definition.Path, CollectionGroup = Definition.CollectionGroup, Limit = Definition.Limit,
        Filters = new List<QueryFilter>(Definition.Filters), OrderBy = new List<QueryOrder>(Definition.OrderBy),
    };
}
