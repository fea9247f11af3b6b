using System.Text.Json;
using System.Text.Json.Serialization;
using Pitwall.Engine;

namespace Pitwall.Client.Teams;

/// <summary>
/// The cosmetics catalogue files, "Cosmetics/KEY.json" among the client's assets: plain records by field name,
/// colours as "#RRGGBB" or "#RRGGBBAA", enumerations as numbers.
/// </summary>
public static class CosmeticsCatalogues
{
    public const string FOLDER = "Cosmetics/";
    /// <summary>The sprite of the Flags sheet that stands for an unknown or hidden country; it is the neutral flag.</summary>
    public const string UNKNOWN_FLAG = "Unknown";

    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new HexColourConverter() },
    };

    /// <summary>Starts reading a catalogue; the completion runs on the main thread (with none when it is missing or malformed).</summary>
    public static AssetRequest<T>? LoadAsync<T>(string key, Action<T?> completed) where T : class
    {
        AssetStore? store = GameLoop.Current?.Assets;
        if (store == null)
        {
            Unreadable(key);
            completed(null);
            return null;
        }
        AssetRequest<T> request = store.LoadJsonAsync<T>(FOLDER + key + ".json", Options);
        request.OnCompleted(r =>
        {
            if (r.Result == null)
                Unreadable(key);
            completed(r.Result);
        });
        return request;
    }

    // The screens go on with an empty catalogue (default pictures), so say why they look bare.
    private static void Unreadable(string key) =>
        Log.Warning("The cosmetics catalogue '" + key + "' could not be read: default pictures are shown.", "Cosmetics");

    /// <summary>Reads a catalogue at once (tools and tests).</summary>
    public static T? Load<T>(string key) where T : class => GameLoop.Current?.Assets.LoadJson<T>(FOLDER + key + ".json", Options);

    /// <summary>
    /// A catalogue that lists no flags takes them from the Flags sheet, which holds them in the order of the
    /// nationality table: the neutral flag first, then country i at sheet position i.
    /// </summary>
    public static TeamBadgeAndColourCatalogue WithFlags(TeamBadgeAndColourCatalogue catalogue)
    {
        if (catalogue.NationalityIcons.Count > 0)
            return catalogue;
        IReadOnlyList<string>? sprites = CosmeticArt.SpriteNames(CosmeticArt.FLAGS_ATLAS);
        var flags = new List<NationalFlagIcon>();
        flags.Add(new NationalFlagIcon { ID = (int)Nationality.Country.Count, Country = Nationality.Country.Count, Icon = CosmeticArt.FLAGS_ATLAS + "/" + UNKNOWN_FLAG });
        if (sprites != null)
        {
            for (int i = 0; i < sprites.Count && i < (int)Nationality.Country.Count; i++)
                flags.Add(new NationalFlagIcon { ID = i, Country = (Nationality.Country)i, Icon = CosmeticArt.FLAGS_ATLAS + "/" + sprites[i] });
        }
        catalogue.NationalityIcons = flags;
        return catalogue;
    }

    private sealed class HexColourConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            string? text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            return text != null && Color.TryParseHex(text) is Color c ? c : throw new JsonException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            writer.WriteStringValue($"#{value.R:X2}{value.G:X2}{value.B:X2}{value.A:X2}");
    }
}
