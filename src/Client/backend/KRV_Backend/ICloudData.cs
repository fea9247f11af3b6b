/*
 * Sets out the data calls the game can make on its backend: one-off reads, subscriptions to
 * document changes, and team or user lookups. Nothing is returned directly except a subscription's
 * int; data and errors arrive later through two optional callbacks. FirebaseCloudData implements
 * it, with OnStart and OnRestart bracketing a run.
 */
namespace Pitwall.Client.Backend.KRV_Backend;

/// <summary>The service behind <see cref="CloudData"/>; results come through the callbacks on the main thread.</summary>
public interface ICloudData
{
    void OnStart();

    /// <summary>
    /// In FirebaseCloudData this stops presence and all listeners, so subscriptions have to be made
    /// again afterwards.
    /// </summary>
    void OnRestart();

    /// <summary>
    /// The request's ID picks the player's collection and its Keys the documents in it. The result
    /// object is reused by later collection reads, so it should not be kept after the callback.
    /// </summary>
    void GetUserData(CloudData.GetUserDataRequest request, Action<CloudData.GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    void GetTitleData(CloudData.GetDataRequest request, Action<CloudData.GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    /// <summary>
    /// The document may be null even on the success path, unlike the records of the keyed reads.
    /// </summary>
    void GetVersionData(Action<VersionManager.VersionDocument?>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    void GetTeamData(CloudData.GetTeamDataRequest request, Action<CloudData.GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    void GetSharedData(CloudData.GetDataRequest request, Action<CloudData.GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    /// <summary>
    /// The caller names the record type, which must match the stored document's shape; a mismatch
    /// is reported through onError.
    /// </summary>
    void GetSeasonData<T>(string seasonId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    void GetRaceData<T>(string seasonId, int raceId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    void GetFixtureData<T>(string seasonId, int raceId, string teamId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    void GetLapData<T>(string seasonId, int raceId, string teamId, int lap, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    /// <summary>
    /// Keep the returned number, as it is what UnsubscribeToDataUpdates takes to end this
    /// subscription.
    /// </summary>
    int SubscribeToTitleDataUpdates<T>(CloudData.SubscribeToDataRequest request, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    int SubscribeToSharedDataUpdates<T>(CloudData.SubscribeToDataRequest request, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    int SubscribeToUserDataUpdates<T>(CloudData.SubscribeToUserDataRequest request, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    int SubscribeToTeamDataUpdates<T>(CloudData.SubscribeToTeamDataRequest request, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    int SubscribeToSeasonUpdates<T>(string seasonId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    int SubscribeToRaceUpdates<T>(string seasonId, int raceId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    int SubscribeToFixtureUpdates<T>(string seasonId, int raceId, string fixtureId, Action<T, int>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    /// <summary>
    /// Addressed by fixture id, whereas GetLapData takes a team id, so the two are not
    /// interchangeable. The callback also receives a string and an int beside the record.
    /// </summary>
    int SubscribeToLapUpdates<T>(string seasonId, int raceId, string fixtureId, int lap, Action<T, string, int>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    int SubscribeToSimulatorGroupUpdates<T>(string seasonId, string groupId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    int SubscribeToSimulatorGroupEventUpdates<T>(string seasonId, string groupId, int eventId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    int SubscribeToGlobalLeaderboardUpdates<T>(Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    /// <summary>
    /// Takes the number returned by any of the subscribe methods, whatever kind of document was
    /// subscribed to.
    /// </summary>
    void UnsubscribeToDataUpdates(int handle);

    void SearchForTeamByName(CloudData.SearchForTeamsRequest request, Action<List<TeamsData.TeamData>>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    /// <summary>
    /// Here the list itself may be null on success, which the two team searches by
    /// SearchForTeamsRequest do not allow for.
    /// </summary>
    void GetMultipleTeamsData(CloudData.GetMultipleTeamsDataRequest request, Action<List<TeamsData.TeamData>?>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    void GetMultipleUsersData<T>(CloudData.GetMultipleUsersDataRequest request, Action<List<T>?>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    void GrabNationalLeaderboard(CloudData.SearchForTeamsRequest request, Action<List<TeamsData.TeamData>>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    /// <summary>
    /// Takes the same request as GrabNationalLeaderboard but yields only a number, with no team
    /// records.
    /// </summary>
    void GrabNationalLeaderboardCount(CloudData.SearchForTeamsRequest request, Action<int>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);
}
