using System.Text.Json;

namespace Pitwall.BackendSdk;

/// <summary>What a function returned: its value, and the value as text when it is text (the game's replies are JSON text).</summary>
public sealed class FunctionResult
{
    internal FunctionResult(JsonElement value) => Value = value;

    /// <summary>The result value as the backend sent it.</summary>
    public JsonElement Value { get; }

    /// <summary>The result when it is text, else null.</summary>
    public string? Text => Value.ValueKind == JsonValueKind.String ? Value.GetString() : null;
}
