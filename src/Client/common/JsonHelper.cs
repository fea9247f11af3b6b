using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pitwall.Client.Common;

/// <summary>Shared JSON writing options of the client.</summary>
public static class JsonHelper
{
    /// <summary>Writes plain objects (public fields and properties by name) and leaves out members whose value is null.</summary>
    public sealed class IgnoreNullValuesJsonSerializerStrategy
    {
        // The shared options of every backend record, with nulls left out.
        public JsonSerializerOptions Options { get; } = new(Pitwall.BackendSdk.BackendJson.Options)
        {
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        };

        public string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

        public string Serialize(object? value, Type type) => JsonSerializer.Serialize(value, type, Options);

        /// <summary>False, with the reason, when the value cannot be written.</summary>
        public bool TrySerialize(object? value, out string json, out string? error)
        {
            try
            {
                json = JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), Options);
                error = null;
                return true;
            }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or JsonException or ArgumentException)
            {
                json = "";
                error = e.Message;
                return false;
            }
        }
    }

    public static readonly IgnoreNullValuesJsonSerializerStrategy ignoreNullSerializationStrategy = new();
}
