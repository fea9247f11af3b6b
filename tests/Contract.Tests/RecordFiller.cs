using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Pitwall.BackendSdk;

namespace Pitwall.Contract.Tests;

/// <summary>
/// Builds a record with every serialised member set to a value of its own (never the default, never shared with
/// another member), so a member that lands in the wrong place or nowhere shows in the comparison. Members the
/// record keeps as raw JSON take the shape of the other side's member of the same name.
/// </summary>
public sealed class RecordFiller
{
    private const int MAX_DEPTH = 4;

    // Look-ups a record works out from its members (a cup's "IsFinished") are written but never read: not the wire's.
    public static readonly JsonSerializerOptions WRITER = new(BackendJson.Options)
    {
        TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers =
            {
                info =>
                {
                    if (info.Kind != JsonTypeInfoKind.Object) return;
                    for (int i = info.Properties.Count - 1; i >= 0; i--)
                        if (info.Properties[i].Set == null) info.Properties.RemoveAt(i);
                },
            },
        },
    };

    private int m_Next = 1;

    public object Fill(Type type, Type? shape) => Value(type, shape, 0) ?? throw new InvalidOperationException("Cannot fill " + type);

    /// <summary>The members the serializer writes and reads: public fields and properties, not ignored, not extension data.</summary>
    public static IEnumerable<MemberInfo> WireMembers(Type type) =>
        type.GetMembers(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m is FieldInfo { IsInitOnly: false, IsLiteral: false } || m is PropertyInfo { CanRead: true, CanWrite: true } p && p.GetIndexParameters().Length == 0)
            .Where(m => m.GetCustomAttribute<JsonIgnoreAttribute>() is not { Condition: JsonIgnoreCondition.Always })
            .Where(m => m.GetCustomAttribute<JsonExtensionDataAttribute>() == null);

    public static Type MemberType(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    private object? Value(Type type, Type? shape, int depth)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null) return Value(nullable, shape is null ? null : Nullable.GetUnderlyingType(shape) ?? shape, depth);
        int n = m_Next++;
        if (type == typeof(string)) return "v" + n;
        if (type == typeof(bool)) return true;
        if (type == typeof(int)) return n;
        if (type == typeof(long)) return 1_000_000_000_000L + n;
        if (type == typeof(float)) return n + 0.5f;
        if (type == typeof(double)) return n + 0.25;
        if (type.IsEnum)
        {
            // A defined member other than the default, so both sides know the number.
            Array values = Enum.GetValues(type);
            object? pick = null;
            foreach (object v in values)
                if (Convert.ToInt64(v) != 0 && (pick == null || Convert.ToInt64(v) == n % values.Length)) pick = v;
            return pick ?? values.GetValue(0);
        }
        if (type == typeof(JsonElement) || type == typeof(JsonNode) || type == typeof(JsonObject) || type == typeof(JsonArray))
        {
            if (shape == null || shape == typeof(JsonElement) || typeof(JsonNode).IsAssignableFrom(shape))
            {
                // Raw on both sides: any object will do, as long as it is this member's own.
                JsonNode rawNode = type == typeof(JsonArray) || shape == typeof(JsonArray) ? new JsonArray(n) : new JsonObject { ["v"] = n };
                return type == typeof(JsonElement) ? JsonSerializer.SerializeToElement(rawNode) : rawNode;
            }
            object? raw = Value(shape, null, depth);
            if (raw == null) return null;
            return type == typeof(JsonElement) ? JsonSerializer.SerializeToElement(raw, shape, WRITER) : JsonSerializer.SerializeToNode(raw, shape, WRITER);
        }
        if (depth >= MAX_DEPTH) return null;
        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            Array array = Array.CreateInstance(element, 1);
            array.SetValue(Value(element, ElementOf(shape), depth + 1), 0);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dictionary = (IDictionary)Activator.CreateInstance(type)!;
            Type valueType = type.GetGenericArguments()[1];
            dictionary["k" + n] = Value(valueType, ValueOf(shape), depth + 1);
            return dictionary;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            list.Add(Value(type.GetGenericArguments()[0], ElementOf(shape), depth + 1));
            return list;
        }
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) != null)
        {
            object record = Activator.CreateInstance(type)!;
            foreach (MemberInfo member in WireMembers(type))
            {
                Type? counterpart = shape == null ? null : WireMembers(shape).Where(m => m.Name == member.Name).Select(MemberType).FirstOrDefault();
                object? value = Value(MemberType(member), counterpart, depth + 1);
                if (member is FieldInfo f) f.SetValue(record, value);
                else ((PropertyInfo)member).SetValue(record, value);
            }
            return record;
        }
        throw new InvalidOperationException("No filler for " + type);
    }

    private static Type? ElementOf(Type? collection) =>
        collection == null ? null : collection.IsArray ? collection.GetElementType() : collection.IsGenericType ? collection.GetGenericArguments()[^1] : null;

    private static Type? ValueOf(Type? dictionary) =>
        dictionary is { IsGenericType: true } && dictionary.GetGenericTypeDefinition() == typeof(Dictionary<,>) ? dictionary.GetGenericArguments()[1] : null;
}
