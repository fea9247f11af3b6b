using System.Globalization;
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// A team's record in its "TeamStats" document: each championship race adds to the season's line and the all-time
/// totals, and a season's end writes the final place, the title for the winner and a medal for the podium.
/// </summary>
public static class TeamSeasonRecords
{
    /// <summary>The key of championship wins among the event wins (cups count from 1).</summary>
    public const string CHAMPIONSHIP_KEY = "0";
    private static readonly string[] s_Accolades = ["AccoladesGold", "AccoladesSilver", "AccoladesBronze"];

    private static string StatsPath(string teamId) => TeamWorld.TeamPath(teamId, TeamWorld.STATS_DATA);

    private static JsonObject Child(JsonObject parent, string key)
    {
        if (parent[key] is JsonObject child)
            return child;
        var made = new JsonObject();
        parent[key] = made;
        return made;
    }

    private static void Add(JsonObject record, string key, int amount) => record[key] = TeamWorld.Int(record, key) + amount;

    private static JsonObject Load(DocumentTransaction tx, string teamId) =>
        WithParts(tx.Get(StatsPath(teamId)) ?? new JsonObject { ["DocID"] = TeamWorld.STATS_DATA });

    /// <summary>The record with its three parts made where missing.</summary>
    internal static JsonObject WithParts(JsonObject doc)
    {
        Child(doc, "GlobalStats");
        Child(doc, "SeasonStats");
        Child(doc, "PlayerHallOfFame");
        return doc;
    }

    /// <summary>One championship race's result for the team: counted in the season it belongs to and all time.</summary>
    public static void AfterRace(DocumentTransaction tx, int iteration, string teamId, int result, int points, int scored)
    {
        // The counts change in the record's text as it lies; a record of another shape is read whole and written back.
        string path = StatsPath(teamId);
        if (DocumentTransaction.IsNormalDocumentPath(path)
            && tx.ReadUtf8(path, text => TeamStatsText.AfterRace(text, iteration, result, points, scored)) is { } edited)
        {
            tx.SetUtf8(path, edited);
            return;
        }
        JsonObject doc = Load(tx, teamId);
        AfterRace(doc, iteration, result, points, scored);
        tx.Set(path, doc);
    }

    /// <summary>As above on the record read whole.</summary>
    internal static void AfterRace(JsonObject doc, int iteration, int result, int points, int scored)
    {
        JsonObject season = Child(Child(doc, "SeasonStats"), iteration.ToString(CultureInfo.InvariantCulture));
        foreach (JsonObject record in new[] { season, Child(doc, "GlobalStats") })
        {
            Add(record, "Matches", 1);
            Add(record, "Wins", result == LapResults.WIN ? 1 : 0);
            Add(record, "Points", points);
            Add(record, "ScoredPoints", scored);
            Child(record, "EventWins");
        }
        if (season["MatchResult"] is not JsonArray results)
            season["MatchResult"] = results = new JsonArray();
        results.Add(result);
    }

    /// <summary>The team's final place (0 first) of the season that ends: the winner's title and the podium's medal.</summary>
    public static void AfterSeason(DocumentTransaction tx, int iteration, string teamId, int place)
    {
        JsonObject doc = Load(tx, teamId);
        JsonObject season = Child(Child(doc, "SeasonStats"), iteration.ToString(CultureInfo.InvariantCulture));
        season["Position"] = place + 1;
        if (place == 0)
        {
            Add(Child(season, "EventWins"), CHAMPIONSHIP_KEY, 1);
            Add(Child(Child(doc, "GlobalStats"), "EventWins"), CHAMPIONSHIP_KEY, 1);
            Add(Child(doc, "GlobalStats"), "Trophies", 1);
        }
        if (place < s_Accolades.Length)
            Add(doc, s_Accolades[place], 1);
        tx.Set(StatsPath(teamId), doc);
    }
}
