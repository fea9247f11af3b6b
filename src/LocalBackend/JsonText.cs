using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Unicode;

namespace Pitwall.LocalBackend;

/// <summary>Text from outside JSON that may hold escapes no string can carry (a lone surrogate such as "\ud800").</summary>
internal static class JsonText
{
    /// <summary>The string value, or false when the element is not a string or its escapes do not make Unicode text.</summary>
    public static bool TryGetString(JsonElement element, out string? text)
    {
        text = null;
        if (element.ValueKind != JsonValueKind.String) return false;
        try
        {
            text = element.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The string at <paramref name="key"/> of an object, or null when missing, not a string or not Unicode.</summary>
    public static string? Get(JsonElement element, string key)
    {
        try
        {
            return element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out var value) && TryGetString(value, out string? text) ? text : null;
        }
        catch (InvalidOperationException)
        {
            return null; // looking a key up compares against keys that are no Unicode text
        }
    }

    /// <summary>The 32-bit integer at <paramref name="key"/> of an object, or null.</summary>
    public static int? GetInt32(JsonElement element, string key)
    {
        try
        {
            return element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out var value)
                && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) ? number : null;
        }
        catch (InvalidOperationException)
        {
            return null; // as in Get
        }
    }

    /// <summary>True when every key and string value below <paramref name="element"/> is Unicode text.</summary>
    /// <remarks>
    /// Checked on the raw bytes, so the common text (valid UTF-8, no escape) costs no string: only a text with an
    /// escape is decoded, since an escape can name a lone surrogate.
    /// </remarks>
    public static bool IsWellFormed(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return IsText(JsonMarshal.GetRawUtf8Value(element)) is bool text ? text : TryGetString(element, out _);
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    if (!IsWellFormed(item)) return false;
                return true;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (!IsWellFormedName(property)) return false;
                    if (!IsWellFormed(property.Value)) return false;
                }
                return true;
            default:
                return true;
        }
    }

    /// <summary>True when the property's key is Unicode text (its value is not looked at).</summary>
    public static bool IsWellFormedName(JsonProperty property) => IsText(JsonMarshal.GetRawUtf8PropertyName(property)) ?? NameIsText(property);

    // The reader leaves the bytes inside a text unchecked: false for bytes that are no UTF-8, null when an escape
    // must be decoded to tell.
    private static bool? IsText(ReadOnlySpan<byte> raw)
    {
        if (!Utf8.IsValid(raw)) return false;
        return raw.IndexOf((byte)'\\') < 0 ? true : null;
    }

    private static bool NameIsText(JsonProperty property)
    {
        try
        {
            _ = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
