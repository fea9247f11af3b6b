namespace Pitwall.Client.Services.Attribution;

/// <summary>The game session as the attribution wrapper sees it: whether play is ready, the profile, backend calls.</summary>
public interface IAttributionSession
{
    bool IsActiveAndReady { get; }
    UserData.PlayerProfileData? Profile { get; }
    void SetStoreData(UserData.PlayerStoreData store);
    /// <summary>Calls a backend function; the reply's JSON text, or errors to the shared error handler.</summary>
    void Call(string functionName, object? request, Action<CloudFunctions.ExecutedFunctionResult> onResult);
}

/// <summary>The running game's session.</summary>
public sealed class GameAttributionSession : IAttributionSession
{
    public bool IsActiveAndReady => Game.IsActiveAndReady;

    public UserData.PlayerProfileData? Profile => Game.instance?.UserData.profile;

    public void SetStoreData(UserData.PlayerStoreData store)
    {
        if (Game.instance?.UserData is { } user)
            user.storeData = store;
    }

    public void Call(string functionName, object? request, Action<CloudFunctions.ExecutedFunctionResult> onResult) =>
        CloudFunctions.ExecuteCloudFunctionURL(functionName, request, onResult, CloudFunctions.OnErrorCallback);
}
