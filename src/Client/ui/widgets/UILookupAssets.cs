using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pitwall.Engine;

namespace Pitwall.Client.UI.Widgets;

/// <summary>
/// Reads the client's look-up assets (JSON under "UI/", edited with the client): colours as "#RRGGBB[AA]", enum
/// values by name, public fields by name. A missing or malformed asset is logged and read as empty.
/// </summary>
public static class UILookupAssets
{
    public const string FOLDER = "UI/";

    private static readonly JsonSerializerOptions s_Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(), new ColourConverter(), new VectorConverter() },
    };

    /// <summary>Parses an asset's text; null (logged) when it is not valid.</summary>
    public static T? Parse<T>(string? json, string key) where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Warning("Look-up asset '" + key + "' is missing.", "UI");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(json, s_Options);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or NotSupportedException)
        {
            Log.Error("Look-up asset '" + key + "' is not valid: " + ex.Message, "UI");
            return null;
        }
    }

    /// <summary>Loads an asset by its key on a later frame; the callback gets null when it is missing or broken.</summary>
    public static void LoadByKey<T>(string key, Action<T?> onLoaded) where T : class
    {
        AssetRequest<string> request = Assets.LoadTextAsync(FOLDER + key);
        request.OnCompleted(r => onLoaded(Parse<T>(r.Result, key)));
    }

    private sealed class ColourConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            Color.TryParseHex(reader.GetString() ?? "") ?? throw new FormatException("not a colour: " + reader.GetString());

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
    }

    private sealed class VectorConverter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            float[]? xy = JsonSerializer.Deserialize<float[]>(ref reader, options);
            return xy is { Length: 2 } ? new Vector2(xy[0], xy[1]) : throw new FormatException("a vector is [x, y]");
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }
}

/// <summary>A two-colour gradient of a look-up asset.</summary>
public sealed class UIColourGradient
{
    public Color From = Color.White;
    public Color To = Color.White;
}
