using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Seed;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>The title balance values the world's rules read, from the title documents of the shipped client version.</summary>
public sealed class TitleBalance
{
    public const string BALANCE = DocumentIds.Title.BALANCE;
    public const string BOTS = "BotsBalance";

    /// <summary>Used where the title documents leave a value out, so a world can still be made.</summary>
    public const int DEFAULT_TEAM_MAX_SIZE = 10;
    public const int DEFAULT_MAX_REQUESTS = 3;
    public const int DEFAULT_REQUEST_EXPIRE_DAYS = 3;
    public const int DEFAULT_MAX_TRANSFERS = 5;
    public const int DEFAULT_CREATE_TEAM_COST = 100;
    public static readonly int[] DEFAULT_TEAM_MIN_LEVELS = { 1, 5, 10, 20, 30 };

    private readonly JsonObject? m_Ints;
    private readonly JsonObject? m_Arrays;

    private TitleBalance(JsonObject? balance, JsonObject? bots)
    {
        m_Ints = balance?["BalanceData"] as JsonObject;
        m_Arrays = balance?["BalanceDataArray"] as JsonObject;
        Bots = bots;
    }

    public static string DocumentPath(string id) => DocumentPaths.TitleDocument(Seeder.CLIENT_VERSION, id);

    // Read by nearly every call and large (the bots' name pools): parsed once per stored text, and only read here.
    public static TitleBalance Read(DocumentTransaction tx) => new(tx.GetShared(DocumentPath(BALANCE)), tx.GetShared(DocumentPath(BOTS)));

    /// <summary>The "BotsBalance" document, or null when the title data has none; shared between calls, so only read.</summary>
    public JsonObject? Bots { get; }

    public int Int(string key, int fallback) =>
        m_Ints?[key] is JsonValue v && v.TryGetValue(out int value) ? value : fallback;

    public int[] Array(string key, int[] fallback)
    {
        if (m_Arrays?[key] is not JsonArray array || array.Count == 0)
            return fallback;
        var values = new int[array.Count];
        for (int i = 0; i < values.Length; i++)
        {
            if (array[i] is not JsonValue v || !v.TryGetValue(out values[i]))
                return fallback;
        }
        return values;
    }

    public int TeamMaxSize => Math.Max(1, Int("TeamMaxSize", DEFAULT_TEAM_MAX_SIZE));
    public int MaxPlayerTeamRequests => Int("MaxPlayerTeamRequests", DEFAULT_MAX_REQUESTS);
    public int TeamRequestExpireDays => Int("TeamRequestExpireDays", DEFAULT_REQUEST_EXPIRE_DAYS);
    public int MaxTeamSeasonTransfers => Int("MaxTeamSeasonTransfers", DEFAULT_MAX_TRANSFERS);
    public int CreateTeamHCCost => Int("CreateTeamHCCost", DEFAULT_CREATE_TEAM_COST);
    public int[] TeamMinLevels => Array("TeamMinLevels", DEFAULT_TEAM_MIN_LEVELS);

    /// <summary>The minimum player level of a team's band; a band outside the table counts as its nearest end.</summary>
    public int MinLevelOfBand(int band)
    {
        int[] levels = TeamMinLevels;
        return levels[Math.Clamp(band, 0, levels.Length - 1)];
    }

    /// <summary>The player's level band: the highest band whose minimum level the level reaches (0 when none).</summary>
    public int BandOfLevel(int level)
    {
        int[] levels = TeamMinLevels;
        int band = 0;
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i] <= level)
                band = i;
        }
        return band;
    }

    /// <summary>The request has expired: "TeamRequestExpireDays" days or more since it was made.</summary>
    public bool HasExpired(long requestTimestamp, long nowMs) =>
        (nowMs - requestTimestamp) / 86_400_000.0 >= TeamRequestExpireDays;
}
