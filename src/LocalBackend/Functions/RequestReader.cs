/*
 * Turns the JSON of a request into the record a function takes, and a failure to do so into a
 * message the caller can act on. Read deserializes; when that throws, Problem takes the first
 * field from the exception's path, finds its type on the record by reflection and puts it into
 * words with Describe.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Functions;

/// <summary>
/// Reads a typed request record from the envelope's "Request". A field that does not fit its record is refused
/// naming the field and what it must be; the serializer's own text goes to the log only.
/// </summary>
public static class RequestReader
{
    public static T Read<T>(FunctionContext context) where T : new()
    {
        try
        {
            // A JSON null deserializes to null and is replaced by a record with its default
            // values, so handlers never receive null.
            return JsonSerializer.Deserialize<T>(context.Envelope.Request, BackendJson.Options) ?? new T();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            context.Services.Logger.LogDebug(e, "A request to {Name} did not fit {Record}", context.Name, typeof(T).Name);
            // Only a JsonException carries a path; the other two kinds get the message about the
            // whole request.
            throw FunctionException.InvalidArgument(Problem(typeof(T), (e as JsonException)?.Path));
        }
    }

    /// <summary>"\"Field\" must be ..." for the first field of the failing path, or a word on the whole request.</summary>
    internal static string Problem(Type record, string? jsonPath)
    {
        // For example, text sent for a List<int> field Races fails at "$.Races" and gives "Races"
        // must be a list of whole numbers.
        string? name = FirstMember(jsonPath);
        Type? type = name == null ? null : MemberType(record, name);
        if (type == null) return "The request must be a JSON object of the fields the function takes.";
        return "\"" + name + "\" must be " + Describe(type) + ".";
    }

    private static string? FirstMember(string? jsonPath)
    {
        // "$.Races[2]" gives "Races"; a bare "$", where the request itself has the wrong shape,
        // gives null.
        if (string.IsNullOrEmpty(jsonPath) || !jsonPath.StartsWith("$.", StringComparison.Ordinal)) return null;
        string rest = jsonPath[2..];
        int end = rest.IndexOfAny(['.', '[']);
        string name = end < 0 ? rest : rest[..end];
        return name.Length == 0 ? null : name;
    }

    private static Type? MemberType(Type record, string name)
    {
        const BindingFlags PUBLIC = BindingFlags.Public | BindingFlags.Instance;
        // Names are matched with exact case, and one that is not found sends Problem to its
        // general message.
        return record.GetField(name, PUBLIC)?.FieldType ?? record.GetProperty(name, PUBLIC)?.PropertyType;
    }

    private static string Describe(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string)) return "text";
        if (type == typeof(bool)) return "true or false";
        if (type.IsEnum || type == typeof(int) || type == typeof(short) || type == typeof(byte) || type == typeof(sbyte) || type == typeof(ushort))
            return "a whole number that fits in 32 bits";
        if (type == typeof(long) || type == typeof(uint) || type == typeof(ulong)) return "a whole number";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return "a number";
        if (type.IsArray) return "a list of " + Plural(type.GetElementType()!);
        // Must stay ahead of the next test, because a dictionary is enumerable too and would be
        // described as a list of its keys.
        if (type.IsGenericType && typeof(IDictionary).IsAssignableFrom(type)) return "an object";
        if (type.IsGenericType && typeof(IEnumerable).IsAssignableFrom(type)) return "a list of " + Plural(type.GetGenericArguments()[0]);
        return "an object";
    }

    /// <summary>
    /// Works on Describe's wording, so a phrase changed there must be changed here. A list inside a
    /// list falls through to "values".
    /// </summary>
    private static string Plural(Type element)
    {
        string one = Describe(element);
        return one switch
        {
            "text" => "texts",
            "true or false" => "flags",
            "a number" => "numbers",
            "an object" => "objects",
            _ when one.StartsWith("a whole number", StringComparison.Ordinal) => "whole numbers",
            _ => "values",
        };
    }
}
