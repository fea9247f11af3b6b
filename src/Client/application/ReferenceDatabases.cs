using System.Text.Json;

namespace Pitwall.Client.Application;

/// <summary>
/// The reference tables the client loads from its own assets at start. The consent countries are read here; the
/// other tables are kept as their asset text for the condition, special-string and tweet parts to parse.
/// </summary>
public class ReferenceDatabases
{
    public const string EXPRESSION_PATH = "Databases/CriteriaExpressionDatabase";
    public const string SPECIAL_STRINGS_PATH = "Databases/SpecialStringsDatabase";
    public const string GDPR_PATH = "Databases/GDPRCountries";
    public const string TWEETS_PATH = "Databases/TweetsDatabase";
    public const string PRESS_PATH = "Databases/TweetRelated/PressDatabase";
    public const string FAN_PATH = "Databases/TweetRelated/FanDatabase";

    // Reads an asset's text by resource path (no extension); null when missing.
    private readonly Func<string, string?> m_LoadAssetText;

    /// <param name="loadAssetText">Reads an asset's text by resource path (no extension); null when missing.</param>
    public ReferenceDatabases(Func<string, string?> loadAssetText)
    {
        m_LoadAssetText = loadAssetText ?? throw new ArgumentNullException(nameof(loadAssetText));
    }

    public string? expressionDatabase;
    public string? specialStringsDatabase;
    public GDPRCountries? gdprCountries;
    public string? tweetsDatabase;
    public string? pressDatabase;
    public string? fanDatabase;

    public void LoadDatabases()
    {
        expressionDatabase = m_LoadAssetText(EXPRESSION_PATH);
        specialStringsDatabase = m_LoadAssetText(SPECIAL_STRINGS_PATH);
        gdprCountries = LoadGdpr(m_LoadAssetText(GDPR_PATH));
        tweetsDatabase = m_LoadAssetText(TWEETS_PATH);
        pressDatabase = m_LoadAssetText(PRESS_PATH);
        fanDatabase = m_LoadAssetText(FAN_PATH);
    }

    private static GDPRCountries? LoadGdpr(string? text)
    {
        if (text == null)
            return null;
        try
        {
            return JsonSerializer.Deserialize<GDPRCountries>(text, Pitwall.BackendSdk.BackendJson.Options);
        }
        catch (JsonException ex)
        {
            Pitwall.Engine.Log.Error($"{GDPR_PATH} is not valid: {ex.Message}", "Databases");
            return null;
        }
    }

    /// <summary>The text of an asset shipped beside the client (.json, .txt or no extension); null when missing or unreadable.</summary>
    public static string? ReadShippedAssetText(string path)
    {
        string root = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (string ext in new[] { ".json", ".txt", "" })
        {
            string full = Path.Combine(root, path + ext);
            if (File.Exists(full))
            {
                try
                {
                    return File.ReadAllText(full);
                }
                catch (IOException)
                {
                    return null;
                }
            }
        }
        return null;
    }
}
