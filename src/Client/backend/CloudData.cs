
/*
 * Forwards backend reads, searches, leaderboard queries and live subscriptions to the one
 * ICloudData object held for the current client. That object is looked up through ClientContext on
 * each call, so replacing it takes effect from the next call on. Requests are small mutable
 * objects or plain ids, and answers arrive through onResult or onError, not through the return
 * value. The Subscribe methods are the exception: they also return an int handle, which the caller
 * must keep and give to UnsubscribeToDataUpdates to end that listener.
 */
namespace Pitwall.Client.Backend;

/// <summary>The one road to the backend's documents: reads, live listeners named by handles, and presence.</summary>
public static class CloudData
{
    /// <summary>
    /// Names the wanted documents by key. It serves title and shared data as it is; the user and
    /// team reads derive from it to add whose documents are meant.
    /// </summary>
    public class GetDataRequest
    {
        /// <summary>
        /// Starts as an empty list, not null, so a caller can add keys straight after construction.
        /// </summary>
        public List<string> Keys = new();
    }

    /// <summary>
    /// Keys says which documents and ID says whose, so a caller fills in both.
    /// </summary>
    public class GetUserDataRequest : GetDataRequest
    {
        public string ID = "";
    }

    public class GetTeamDataRequest : GetDataRequest
    {
        public string ID = "";
    }

    /// <summary>
    /// Filters for finding teams. The two national leaderboard calls take this same type, so a
    /// field added here reaches them as well as the search.
    /// </summary>
    public class SearchForTeamsRequest
    {
        public string Name = "";
        /// <summary>
        /// Stays 0 until the caller sets it; this class puts no default in its place. The same goes
        /// for the two member limits below.
        /// </summary>
        public int MaxResults;
        public bool IncludeCurrentTeam;
        public int MinimumMembersAmount;
        public int MaximumMembersAmount;
        /// <summary>
        /// Starts at -1 while the other numbers start at 0, so an untouched request can be told
        /// from one that names nationality 0.
        /// </summary>
        public int NationalityID = -1;
    }

    /// <summary>
    /// Inherits the search fields besides its own id list, and the whole object is handed to the
    /// service.
    /// </summary>
    public class GetMultipleTeamsDataRequest : SearchForTeamsRequest
    {
        public List<string> TeamIds = new();
    }

    public class GetMultipleUsersDataRequest : SearchForTeamsRequest
    {
        public List<string> UserIds = new();
    }

    /// <summary>
    /// A listener follows one Key, where a read takes a list; following three documents takes three
    /// subscriptions and three handles.
    /// </summary>
    public class SubscribeToDataRequest
    {
        public string Key = "";
    }

    public class SubscribeToUserDataRequest : SubscribeToDataRequest
    {
        public string ID = "";
    }

    public class SubscribeToTeamDataRequest : SubscribeToDataRequest
    {
        public string ID = "";
    }

    /// <summary>Records by document id; the service's shared one, valid only while the callback runs.</summary>
    public class GetDataResult
    {
        public Dictionary<string, object> Result = new();
    }

    /// <summary>The one service object of the current client; replaceable for tools.</summary>
    public static ICloudData service
    {
        // Fetches the holder from the current client's context on each access, so the result
        // depends on which client is current at that moment.
        get => ClientContext.Statics<ServiceHolder>().Service;
        set => ClientContext.Statics<ServiceHolder>().Service = value ?? throw new ArgumentNullException(nameof(value));
    }

    // The service lives on the client's context, so each client reads its own documents.
    private sealed class ServiceHolder
    {
        /// <summary>
        /// Created together with the holder, so the first access already finds a working service.
        /// It stays non-null afterwards because the public setter throws on null.
        /// </summary>
        public ICloudData Service = new FirebaseCloudData();
    }

    /// <summary>
    /// Reaches whichever service is installed at this moment; a replacement has to be set
    /// beforehand if it is to receive the start.
    /// </summary>
    public static void Start() => service.OnStart();

    public static void Restart() => service.OnRestart();

    public static void GetUserData(GetUserDataRequest request, Action<GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.GetUserData(request, onResult, onError);

    public static void GetTitleData(GetDataRequest request, Action<GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.GetTitleData(request, onResult, onError);

    public static void GetVersionData(Action<VersionManager.VersionDocument?>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.GetVersionData(onResult, onError);

    public static void GetTeamData(GetTeamDataRequest request, Action<GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.GetTeamData(request, onResult, onError);

    public static void GetSharedData(GetDataRequest request, Action<GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.GetSharedData(request, onResult, onError);

    /// <summary>
    /// T is inferred from the type of onResult. A caller that passes a bare null there must write
    /// the type argument itself.
    /// </summary>
    public static void GetSeasonData<T>(string seasonId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.GetSeasonData(seasonId, onResult, onError);

    /// <summary>
    /// The service calls this a race read; season and race id together pick the record.
    /// </summary>
    public static void GetSeasonRaceData<T>(string seasonId, int raceId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.GetRaceData(seasonId, raceId, onResult, onError);

    /// <summary>
    /// Maps to the service's fixture read, with the team id passed in the place that selects the
    /// fixture.
    /// </summary>
    public static void GetSeasonTeamRaceData<T>(string seasonId, int raceId, string teamId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.GetFixtureData(seasonId, raceId, teamId, onResult, onError);

    /// <summary>
    /// Narrows the fixture read by one more step, so the path is season, race, team, then lap.
    /// </summary>
    public static void GetSeasonRaceLapData<T>(string seasonId, int raceId, string teamId, int lap, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.GetLapData(seasonId, raceId, teamId, lap, onResult, onError);

    /// <summary>
    /// The handle is the caller's one link to the listener. Dropping it leaves no way through this
    /// class to stop that listener on its own.
    /// </summary>
    public static int SubscribeToTitleDataUpdates<T>(SubscribeToDataRequest request, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.SubscribeToTitleDataUpdates(request, onResult, onError);

    public static int SubscribeToSharedDataUpdates<T>(SubscribeToDataRequest request, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.SubscribeToSharedDataUpdates(request, onResult, onError);

    public static int SubscribeToUserDataUpdates<T>(SubscribeToUserDataRequest request, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.SubscribeToUserDataUpdates(request, onResult, onError);

    public static int SubscribeToTeamDataUpdates<T>(SubscribeToTeamDataRequest request, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.SubscribeToTeamDataUpdates(request, onResult, onError);

    public static int SubscribeToSeasonUpdates<T>(string seasonId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.SubscribeToSeasonUpdates(seasonId, onResult, onError);

    public static int SubscribeToSeasonRacesUpdates<T>(string seasonId, int raceId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.SubscribeToRaceUpdates(seasonId, raceId, onResult, onError);

    /// <summary>
    /// Unlike the season and race listeners, the callback receives an int beside the record, so its
    /// handler needs two parameters.
    /// </summary>
    public static int SubscribeToSeasonRaceTeamUpdates<T>(string seasonId, int raceId, string fixtureId, Action<T, int>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.SubscribeToFixtureUpdates(seasonId, raceId, fixtureId, onResult, onError);

    /// <summary>
    /// The callback receives a string and an int beside the record, which lets one handler serve
    /// several lap subscriptions.
    /// </summary>
    public static int SubscribeToLapUpdates<T>(string seasonId, int raceId, string fixtureId, int lap, Action<T, string, int>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.SubscribeToLapUpdates(seasonId, raceId, fixtureId, lap, onResult, onError);

    public static int SubscribeToSimulatorGroupUpdates<T>(string seasonId, string groupId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.SubscribeToSimulatorGroupUpdates(seasonId, groupId, onResult, onError);

    public static int SubscribeToSimulatorGroupEventUpdates<T>(string seasonId, string groupId, int eventId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.SubscribeToSimulatorGroupEventUpdates(seasonId, groupId, eventId, onResult, onError);

    public static int SubscribeToGlobalLeaderboardUpdates<T>(Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.SubscribeToGlobalLeaderboardUpdates(onResult, onError);

    /// <summary>
    /// Takes a handle from any of the Subscribe methods above, since they share one number type and
    /// this one way out.
    /// </summary>
    public static void UnsubscribeToDataUpdates(int handle) => service.UnsubscribeToDataUpdates(handle);

    /// <summary>The transfer screen's team search: by name prefix, or by fit for the player when the name is empty.</summary>
    public static void SearchForTeamByName(SearchForTeamsRequest request, Action<List<TeamsData.TeamData>>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.SearchForTeamByName(request, onResult, onError);

    /// <summary>The teams behind a list of ids; an empty list is answered at once with null, which callers read as "none".</summary>
    public static void GetMultipleTeamsData(GetMultipleTeamsDataRequest request, Action<List<TeamsData.TeamData>?>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.GetMultipleTeamsData(request, onResult, onError);

    /// <summary>The player profiles behind a list of user ids, as records of <typeparamref name="T"/>; an empty list is answered at once with null.</summary>
    public static void GetMultipleUsersData<T>(GetMultipleUsersDataRequest request, Action<List<T>?>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.GetMultipleUsersData(request, onResult, onError);

    public static void GrabNationalLeaderboard(SearchForTeamsRequest request, Action<List<TeamsData.TeamData>>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.GrabNationalLeaderboard(request, onResult, onError);

    /// <summary>
    /// Takes the same request as GrabNationalLeaderboard but answers with a number, so a caller can
    /// learn the size without receiving the teams.
    /// </summary>
    public static void GrabNationalLeaderboardCount(SearchForTeamsRequest request, Action<int>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        service.GrabNationalLeaderboardCount(request, onResult, onError);
}
