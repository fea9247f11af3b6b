/*
 * Asks the backend for teams, player profiles and team counts, and hands the answers to callbacks.
 * Searches and the national leaderboard go through RunTeamQuery, and lookups by id go through
 * QueryInChunks. Both turn an exception thrown while building or starting a query into a failed
 * task, so errors reach onError by one route. The finished task comes back through a
 * MainThreadPoster captured at the start of the call, and team answers are then read, filtered and
 * capped in TakeTeamAnswer.
 */
using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Wire;
using Pitwall.Engine;

namespace Pitwall.Client.Backend.KRV_Backend;

public partial class FirebaseCloudData
{
    public const string TEAM_GROUP = Pitwall.BackendSdk.Vocabulary.DocumentPaths.TEAM_DATA_COLLECTION;
    public const string PLAYER_GROUP = Pitwall.BackendSdk.Vocabulary.DocumentPaths.PLAYER_DATA;

    /// <summary>Top of the name-prefix range: every upper-case name that starts with the text sorts below it.</summary>
    public const string PREFIX_RANGE_END = "\uF8FF";

    /// <summary>
    /// The query is built inside a delegate, so that a failure while looking up the context or the
    /// level band is caught in RunTeamQuery and reaches onError instead of the caller.
    /// </summary>
    public void SearchForTeamByName(CloudData.SearchForTeamsRequest request, Action<List<TeamsData.TeamData>>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        RunTeamQuery(() => BuildTeamSearch(request, ClientContext.Require().Balance.HigherTeamIndexForLevel(ClientContext.Require().Player.XPLevel)), request, onResult, onError);

    /// <summary>
    /// The search as a query. The name is a filter value (a parameter at the database), never query text; the
    /// player's level band is passed in by the caller.
    /// </summary>
    public static Query BuildTeamSearch(CloudData.SearchForTeamsRequest request, int levelBand)
    {
        // There are two separate searches: a name search looks only at active teams and the name,
        // while the filters for size, recruitment, level and nationality apply only when no name
        // is given.
        Query query = Query.CollectionGroup(TEAM_GROUP).WhereEqualTo("ActiveSeason", true);
        if (!string.IsNullOrEmpty(request.Name))
        {
            // For "RED" the range runs from "RED" to "RED" plus the end character, so "RED" and
            // "REDWOOD" match and "REED" does not. The name is compared as given, so it must
            // already be in upper case.
            query = query.WhereGreaterThanOrEqualTo("TeamNameUpper", request.Name)
                .WhereLessThanOrEqualTo("TeamNameUpper", request.Name + PREFIX_RANGE_END);
        }
        else
        {
            // Fullest teams come first. The lower bound is exclusive and the upper one inclusive:
            // a minimum of 5 and a maximum of 10 finds teams with 6 to 10 members.
            query = query.OrderBy("RealMembersAmount", descending: true)
                .WhereLessThanOrEqualTo("RealMembersAmount", request.MaximumMembersAmount)
                .WhereGreaterThan("RealMembersAmount", request.MinimumMembersAmount)
                .WhereEqualTo("RecruitmentState", (int)TeamsData.RecruitmentState.Open)
                .WhereArrayContains("MinPlayerLevelIdxArray", levelBand);
            // -1 stands for any nationality, so no filter is added.
            if (request.NationalityID != -1)
                query = query.WhereEqualTo("NationalityId", request.NationalityID);
        }
        return query.Limit(QueryLimit(request));
    }

    /// <summary>
    /// Asks for one more when the player's own team is to be left out, because TakeTeamAnswer may
    /// drop it: 20 results need a limit of 21. The limit is kept at 1 or more, even for a request
    /// of 0.
    /// </summary>
    private static int QueryLimit(CloudData.SearchForTeamsRequest request) =>
        Math.Max(1, request.MaxResults + (request.IncludeCurrentTeam ? 0 : 1));

    /// <summary>
    /// Null is the answer only when no ids were given. Ids that match no team give an empty list
    /// instead, so callers must handle both.
    /// </summary>
    public void GetMultipleTeamsData(CloudData.GetMultipleTeamsDataRequest request, Action<List<TeamsData.TeamData>?>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError)
    {
        if (request.TeamIds == null || request.TeamIds.Count == 0)
        {
            // Nothing to ask: answered now, with null for "none".
            Deliver(onResult, null);
            return;
        }
        MainThreadPoster poster = MainThreadPoster.Capture();
        Task<List<DocumentSnapshot>> read = QueryInChunks(request.TeamIds, ids => Query.CollectionGroup(TEAM_GROUP)
            .WhereEqualTo("DocID", TeamsData.TEAM_DATA).WhereEqualTo("HasRealMembers", true).WhereIn("ID", ids));
        poster.WhenDone(read, t => TakeTeamAnswer(t, request, onResult, onError));
    }

    /// <summary>
    /// Works like the team lookup but reads any profile type, with no cap and no own-team filter.
    /// Profiles arrive in query order and may be fewer than the ids, so match them by their content
    /// and not by position.
    /// </summary>
    public void GetMultipleUsersData<T>(CloudData.GetMultipleUsersDataRequest request, Action<List<T>?>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError)
    {
        if (request.UserIds == null || request.UserIds.Count == 0)
        {
            // Nothing to ask: answered now, with null for "none".
            Deliver(onResult, null);
            return;
        }
        MainThreadPoster poster = MainThreadPoster.Capture();
        Task<List<DocumentSnapshot>> read = QueryInChunks(request.UserIds, ids => Query.CollectionGroup(PLAYER_GROUP)
            .WhereEqualTo("DocID", Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.PROFILE_DATA).WhereIn("ID", ids));
        poster.WhenDone(read, t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                Deliver(onError, ErrorOf(t));
                return;
            }
            var profiles = new List<T>();
            foreach (DocumentSnapshot document in t.Result)
            {
                if (string.IsNullOrEmpty(document.Path) || !document.Exists)
                    continue;
                try
                {
                    // A JSON null deserializes to null without an exception; throwing here sends
                    // it down the same logged path as an unreadable profile.
                    profiles.Add(document.Data.Deserialize<T>(BackendJson.Options) ?? throw new JsonException("The document is null."));
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
                {
                    // One bad profile leaves the others to be shown rather than stopping the answer.
                    Log.Warning("Document " + document.Path + " could not be read as " + typeof(T).FullName + ": " + e.Message, CATEGORY);
                }
            }
            Deliver(onResult, profiles);
        });
    }

    public void GrabNationalLeaderboard(CloudData.SearchForTeamsRequest request, Action<List<TeamsData.TeamData>>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        RunTeamQuery(() => NationalBoard(request).OrderBy("TotalSeasonPoints", descending: true).Limit(Math.Max(1, request.MaxResults)), request, onResult, onError);

    /// <summary>
    /// The database does the counting, so no team documents are read and neither MaxResults nor
    /// IncludeCurrentTeam affects the number.
    /// </summary>
    public void GrabNationalLeaderboardCount(CloudData.SearchForTeamsRequest request, Action<int>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError)
    {
        MainThreadPoster poster = MainThreadPoster.Capture();
        Task<long> count;
        try
        {
            count = Documents.CountAsync(NationalBoard(request));
        }
        catch (Exception e)
        {
            // Stored as a failed task so that the handler below reports it just like a failure of
            // the request itself.
            count = Task.FromException<long>(e);
        }
        poster.WhenDone(count, t =>
        {
            if (!t.IsCompletedSuccessfully)
                Deliver(onError, ErrorOf(t));
            else
                Deliver(onResult, (int)Math.Min(int.MaxValue, t.Result));
        });
    }

    /// <summary>
    /// Shared by the leaderboard and its count so that both cover the same teams. A change to these
    /// filters changes both.
    /// </summary>
    private static Query NationalBoard(CloudData.SearchForTeamsRequest request) =>
        Query.CollectionGroup(TEAM_GROUP).WhereEqualTo("ActiveSeason", true).WhereEqualTo("NationalityId", request.NationalityID);

    private static void RunTeamQuery(Func<Query> build, CloudData.SearchForTeamsRequest request, Action<List<TeamsData.TeamData>>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError)
    {
        MainThreadPoster poster = MainThreadPoster.Capture();
        Task<List<DocumentSnapshot>> read;
        try
        {
            // If the query failed, t.Result throws inside the continuation, which makes read a
            // failed task too, and TakeTeamAnswer passes the error on.
            read = Documents.QueryAsync(build()).ContinueWith(t => t.Result.Documents.ToList(), TaskContinuationOptions.ExecuteSynchronously);
        }
        catch (Exception e)
        {
            read = Task.FromException<List<DocumentSnapshot>>(e);
        }
        poster.WhenDone(read, t => TakeTeamAnswer(t, request, onResult, onError));
    }

    /// <summary>"in" filters take a bounded list, so a long id list is asked in parts.</summary>
    private static Task<List<DocumentSnapshot>> QueryInChunks(List<string> ids, Func<IEnumerable<object>, Query> build)
    {
        try
        {
            // Duplicates go before the split, since an id present in two parts would bring its
            // document back twice. ToList starts all the queries at once, within the try.
            var parts = ids.Distinct(StringComparer.Ordinal).Chunk(QueryOperator.MAX_IN_VALUES)
                .Select(chunk => Documents.QueryAsync(build(chunk))).ToList();
            // Results are joined in the order of the parts, whichever finishes first. One failed
            // part fails the whole answer; there is no partial result.
            return Task.WhenAll(parts).ContinueWith(t => t.Result.SelectMany(s => s.Documents).ToList(), TaskContinuationOptions.ExecuteSynchronously);
        }
        catch (Exception e)
        {
            return Task.FromException<List<DocumentSnapshot>>(e);
        }
    }

    /// <summary>The shared answer of the team queries: readable teams, capped, the player's own team left out unless asked for.</summary>
    private static void TakeTeamAnswer(Task<List<DocumentSnapshot>> task, CloudData.SearchForTeamsRequest request,
        Action<List<TeamsData.TeamData>>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError)
    {
        if (!task.IsCompletedSuccessfully)
        {
            Deliver(onError, ErrorOf(task));
            return;
        }
        // The player's team is looked up when the answer arrives, not when the question was sent,
        // so a team change in between is taken into account.
        string ownTeam = request.IncludeCurrentTeam ? "" : ClientContext.Require().Player.PlayerTeamId ?? "";
        // A lookup by id with no positive MaxResults is uncapped, since its id list already bounds
        // it. For other requests MaxResults counts as it stands, so 0 gives an empty list even
        // though the query asked for one document.
        int max = request is CloudData.GetMultipleTeamsDataRequest && request.MaxResults <= 0 ? int.MaxValue : request.MaxResults;
        var teams = new List<TeamsData.TeamData>();
        foreach (DocumentSnapshot document in task.Result)
        {
            if (string.IsNullOrEmpty(document.Path) || !document.Exists)
                continue;
            TeamsData.TeamData? team;
            try
            {
                team = document.Data.Deserialize<TeamsData.TeamData>(BackendJson.Options);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                // One unreadable team leaves the others in the answer, but never unseen.
                Log.Warning("Document " + document.Path + " could not be read as " + typeof(TeamsData.TeamData).FullName + ": " + e.Message, CATEGORY);
                continue;
            }
            // The cap counts only teams that were kept. With a maximum of 20 and 21 documents,
            // either the own team is skipped and the other 20 stay, or the 21st is dropped here.
            if (team == null || teams.Count >= max)
                continue;
            if (ownTeam.Length > 0 && team.ID == ownTeam)
                continue;
            teams.Add(team);
        }
        Deliver(onResult, teams);
    }
}
