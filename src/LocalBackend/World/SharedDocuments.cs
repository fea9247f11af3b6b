using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.BackendSdk.Wire;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The documents every player reads under "Shared/": made at the first start and kept current. The global
/// leaderboard is recomputed on the backend's clock from the club teams' season points.
/// </summary>
public static class SharedDocuments
{
    public const string GLOBAL_LEADERBOARD = DocumentPaths.SHARED + "/" + DocumentIds.Shared.GLOBAL_LEADERBOARD;
    public const string SEASON_PASS = DocumentPaths.SHARED + "/" + DocumentIds.Shared.SEASON_PASS_DATA;
    public const string PREVIOUS_SEASON_PASS = DocumentPaths.SHARED + "/" + DocumentIds.Shared.PREVIOUS_SEASON_PASS_DATA;
    public const string SEASON_DATA = DocumentPaths.SHARED + "/" + DocumentIds.Shared.SEASON_DATA;
    public const string NEWS = DocumentPaths.SHARED + "/" + DocumentIds.Shared.NEWS;
    public const string WORLD_CUP = DocumentPaths.SHARED + "/" + DocumentIds.Shared.WORLD_CUP_DATA;

    public const string REFRESH_LEADERBOARD_JOB = "shared-refreshleaderboard";

    /// <summary>Teams listed on the board; the rest are placed by estimate on the client.</summary>
    public const int LEADERBOARD_SIZE = 100;

    /// <summary>How often the board is recomputed: often enough to feel live, rare enough to stay cheap.</summary>
    public static readonly TimeSpan LEADERBOARD_REFRESH = TimeSpan.FromMinutes(10);

    public const int DEFAULT_SEASON_DAYS = 7;
    public const long DAY_MS = 86_400_000;

    /// <summary>The id of the authored news item that carries a reward.</summary>
    public const string WELCOME_GIFT_NEWS_ID = "welcome-gift";

    /// <summary>Makes every shared document that is missing; the leaderboard's refresh is then scheduled by the caller.</summary>
    public static void CreateMissing(DocumentTransaction tx)
    {
        long now = tx.NowMs;
        long seasonDay = now - now % DAY_MS;
        if (tx.Get(SEASON_DATA) == null)
        {
            tx.Set(SEASON_DATA, new JsonObject
            {
                ["SeasonIteration"] = 1, ["SeasonDayIndex"] = 0, ["SeasonSetupTimestamp"] = seasonDay,
                ["NextSeasonSetupTimestamp"] = seasonDay + DEFAULT_SEASON_DAYS * DAY_MS, ["Days"] = DEFAULT_SEASON_DAYS,
            });
        }
        if (tx.Get(WORLD_CUP) == null)
            tx.Set(WORLD_CUP, new JsonObject { ["CurrentSeasonId"] = "", ["CurrentSeasonIteration"] = 1, ["ClassifiedCountries"] = new JsonArray() });
        int iteration = TeamWorld.Int(tx.Get(SEASON_DATA), "SeasonIteration");
        if (tx.Get(SEASON_PASS) == null)
            tx.Set(SEASON_PASS, GenerateSeasonPass(tx, iteration));
        if (tx.Get(PREVIOUS_SEASON_PASS) == null)
            tx.Set(PREVIOUS_SEASON_PASS, GenerateSeasonPass(tx, iteration - 1));
        if (tx.Get(NEWS) == null)
            tx.Set(NEWS, AuthoredNews(now));
        RefreshLeaderboard(tx);
    }

    /// <summary>
    /// The season pass of a season from the title's pass levels: each level also carries the medal total at which
    /// it is reached (the sum of the levels' medals up to it).
    /// </summary>
    public static JsonObject GenerateSeasonPass(DocumentTransaction tx, int seasonIteration)
    {
        JsonObject? title = tx.Get(TitleBalance.DocumentPath("SeasonPass"));
        return new JsonObject
        {
            ["Player"] = WithMedalsRequired(title?["Player"] as JsonArray),
            ["Team"] = WithMedalsRequired(title?["Team"] as JsonArray),
            ["SeasonIteration"] = seasonIteration,
        };
    }

    private static JsonArray WithMedalsRequired(JsonArray? levels)
    {
        var result = new JsonArray();
        if (levels == null)
            return result;
        int required = 0;
        foreach (JsonObject level in levels.OfType<JsonObject>().OrderBy(l => TeamWorld.Int(l, "Level")))
        {
            var copy = (JsonObject)level.DeepClone();
            required += TeamWorld.Int(level, "MedalsToUnlock");
            copy["MedalsRequired"] = required;
            result.Add(copy);
        }
        return result;
    }

    /// <summary>Recomputes the board from the club teams of the season and says when it will be recomputed next.</summary>
    public static void RefreshLeaderboard(DocumentTransaction tx)
    {
        var top = tx.Query(new QueryDefinition
        {
            Path = "TeamDataCollection",
            CollectionGroup = true,
            Filters =
            {
                Equal("DocID", TeamWorld.TEAM_DATA), Equal("ActiveSeason", true), Equal("IsNationalTeam", false),
            },
            OrderBy = { new QueryOrder { Field = "TotalSeasonPoints", Descending = true } },
            Limit = LEADERBOARD_SIZE,
        });
        var entries = new JsonArray();
        long lastPoints = 0;
        foreach (StoredDocument document in top)
        {
            if (document.Json == null || JsonNode.Parse(document.Json) is not JsonObject team)
                continue;
            lastPoints = TeamWorld.Long(team, "TotalSeasonPoints");
            entries.Add(new JsonObject
            {
                ["TeamID"] = TeamWorld.Text(team, "ID"),
                ["TeamName"] = TeamWorld.Text(team, "TeamName"),
                ["TeamCosmetics"] = team["TeamCosmetics"]?.DeepClone() ?? new JsonArray(0, 0, 0, 0, 0),
                ["TeamNationality"] = TeamWorld.Int(team, "NationalityId"),
                ["TotalSeasonPoints"] = lastPoints,
                ["TotalSeasonRaces"] = TeamWorld.Int(team, "TotalSeasonRaces"),
                ["TotalSeasonWins"] = TeamWorld.Int(team, "TotalSeasonWins"),
                ["TotalSeasonScoredPoints"] = TeamWorld.Int(team, "TotalSeasonScoredPoints"),
            });
        }
        using var count = tx.Command("SELECT COUNT(*) FROM docs WHERE group_id = 'TeamDataCollection' AND doc_id = 'TeamData' " +
                                     "AND json_extract(data, '$.ActiveSeason') = 1 AND coalesce(json_extract(data, '$.IsNationalTeam'), 0) = 0");
        long total = (long)count.ExecuteScalar()!;
        tx.Set(GLOBAL_LEADERBOARD, new JsonObject
        {
            ["TopEntries"] = entries,
            ["TotalTeamsCount"] = (int)Math.Min(int.MaxValue, total),
            ["LastTeamPoints"] = lastPoints,
            ["SeasonIteration"] = TeamWorld.Int(tx.Get(SEASON_DATA), "SeasonIteration"),
            ["LastRefreshTimestamp"] = tx.NowMs,
            ["NextRefreshTimestamp"] = tx.NowMs + (long)LEADERBOARD_REFRESH.TotalMilliseconds,
        });
    }

    private static QueryFilter Equal(string field, object value) => new()
    {
        Field = field, Op = QueryOperator.EQUAL, Value = System.Text.Json.JsonSerializer.SerializeToElement(value),
    };

    /// <summary>The few items the game starts with: a welcome, a gift to claim, an urgent notice and a weekly reminder.</summary>
    public static JsonObject AuthoredNews(long now)
    {
        JsonObject Item(string id, int subject, string title, string body, bool urgent, JsonArray? rewards = null) => new()
        {
            ["UniqueID"] = id,
            ["ItemStatus"] = 1,
            ["ItemSubject"] = subject,
            ["ShowTimestamp"] = true,
            ["Data"] = new JsonObject
            {
                ["ImageURL"] = "", ["BiggerImageURL"] = "", ["Rewards"] = rewards ?? new JsonArray(), ["Timestamp"] = now,
                ["RequiredVersion"] = "", ["ScreenToNavigate"] = "", ["MinPlayerLevel"] = 0, ["MaxPlayerLevel"] = 0,
                ["MinTeamChampionshipTierLevel"] = -1, ["MaxTeamChampionshipTierLevel"] = -1, ["RequiresSeasonPass"] = false,
                ["RequiresTeam"] = false, ["EndType"] = 0, ["EndTimestamp"] = 0, ["Country"] = -1, ["TitleID"] = -1,
                ["BodyID"] = -1, ["IsUrgent"] = urgent, ["ScaledReward"] = false, ["UseInGameLoc"] = false,
            },
            ["Content"] = new JsonArray(new JsonObject { ["Language"] = 10, ["Title"] = title, ["Body"] = body }),
        };
        JsonObject reminder = Item("weekly-reminder", 2, "A new race week", "The season's first races are open: roll your laps before they lock.", false);
        reminder["StartOffset"] = 0L;
        reminder["EndOffset"] = 2 * DAY_MS;
        return new JsonObject
        {
            ["NewsItems"] = new JsonArray(
                Item("welcome", 2, "Welcome to the paddock", "Join a team, roll your laps and race for the championship.", false),
                Item(WELCOME_GIFT_NEWS_ID, 3, "A gift from the team", "Claim your welcome bonus of hard currency.", false,
                    new JsonArray(new JsonObject { ["Type"] = 1, ["Amount"] = 50 })),
                Item("server-notice", 1, "Local server", "This world runs on your own machine; its clock drives every race.", true)),
            ["AutoScheduledNewsItems"] = new JsonArray(reminder),
            ["DefaultImageURLs"] = new JsonArray(),
        };
    }
}
