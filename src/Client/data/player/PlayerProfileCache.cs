namespace Pitwall.Client.Data.Player;

/// <summary>
/// Other players' public profiles, read once each and handed to every caller that asks while the read is under
/// way and afterwards. Lives for the whole process.
/// </summary>
public class PlayerProfileCache
{
    public enum Priority
    {
        Chat = 0,
        Friend = 1,
    }

    public class ProfileCache
    {
        public UserData.PlayerProfileData Profile = new();
        public Priority PriorityLvl = Priority.Chat;
    }

    public readonly Dictionary<string, ProfileCache> ProfileDataCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<UserData.PlayerProfileData>?>> m_Requests = new(StringComparer.Ordinal);

    public PlayerProfileCache()
    {
        UserData.RegisterRecordTypes();
    }

    /// <summary>Callers waiting for a read under way (tests).</summary>
    internal int pendingReads => m_Requests.Count;

    /// <summary>Hands the player's profile to the callback: at once when cached, else when the read returns.</summary>
    public void CachePlayerProfile(string playerId, Action<UserData.PlayerProfileData>? onProfileRetrieved)
    {
        if (string.IsNullOrEmpty(playerId))
            return;
        if (ProfileDataCache.TryGetValue(playerId, out ProfileCache? cached))
        {
            onProfileRetrieved?.Invoke(cached.Profile);
            return;
        }
        if (m_Requests.TryGetValue(playerId, out List<Action<UserData.PlayerProfileData>?>? waiting))
        {
            waiting.Add(onProfileRetrieved);
            return;
        }
        m_Requests[playerId] = new List<Action<UserData.PlayerProfileData>?> { onProfileRetrieved };
        var request = new CloudData.GetUserDataRequest { ID = playerId, Keys = new List<string> { UserData.PROFILE_DATA } };
        CloudData.GetUserData(request, result => OnDataRetrieved(playerId, result), error =>
        {
            // The waiting callers expect a profile whenever they are called back, so they are not; the next ask reads again.
            m_Requests.Remove(playerId);
            CloudFunctions.OnErrorCallback(error);
        });
    }

    /// <summary>
    /// The read of <paramref name="playerId"/> returned. The profile is filed under the id that was asked for, so a
    /// document whose own id differs still answers its callers; a reply without the document answers nobody and
    /// lets the next ask read again.
    /// </summary>
    public void OnDataRetrieved(string playerId, CloudData.GetDataResult result)
    {
        m_Requests.Remove(playerId, out List<Action<UserData.PlayerProfileData>?>? waiting);
        if (!result.Result.TryGetValue(UserData.PROFILE_DATA, out object? doc) || doc is not UserData.PlayerProfileData profile)
            return;
        ProfileDataCache[playerId] = new ProfileCache { Profile = profile, PriorityLvl = Priority.Chat };
        if (waiting == null)
            return;
        for (int i = 0; i < waiting.Count; i++)
        {
            Action<UserData.PlayerProfileData>? callback = waiting[i];
            waiting[i] = null;
            callback?.Invoke(profile);
        }
    }
}
