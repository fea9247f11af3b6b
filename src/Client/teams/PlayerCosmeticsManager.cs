using Pitwall.Engine;

namespace Pitwall.Client.Teams;

/// <summary>
/// Turns player icon ids into pictures: loads the player catalogue once per session, keeps one picture entry per
/// player and builds the Facebook picture entry on request.
/// </summary>
public class PlayerCosmeticsManager : BaseGameManager
{
    public const string CATALOGUE_KEY = "PlayerCosmeticsData";
    /// <summary>The icon id that stands for the player's Facebook picture.</summary>
    public const int FACEBOOK_ICON_ID = -100;
    private const int ASSETS_TO_LOAD = 1;

    private PlayerCosmeticsCatalogue? m_Catalogue;
    private AssetRequest<PlayerCosmeticsCatalogue>? m_CatalogueLoad;
    private readonly Dictionary<string, PlayerCosmetics> m_Cache = new(StringComparer.Ordinal);
    private int m_LoadCount;
    // One pending Facebook answer per player: a second request for another player must not take the first one's
    // picture, and a newer request for the same player replaces the older one.
    private readonly Dictionary<string, Action<PlayerIcon?>> m_FacebookCallbacks = new(StringComparer.Ordinal);

    private readonly ITeamsSession m_Session;

    public PlayerCosmeticsManager(ITeamsSession session)
    {
        m_Session = session;
        m_IsLoaded = false;
    }

    public PlayerCosmeticsCatalogue? PlayerCosmeticsData => m_Catalogue;

    public override bool isLoaded => m_LoadCount >= ASSETS_TO_LOAD;

    public override void OnStart()
    {
        m_LoadCount = 0;
        m_CatalogueLoad = CosmeticsCatalogues.LoadAsync<PlayerCosmeticsCatalogue>(CATALOGUE_KEY, catalogue =>
        {
            m_Catalogue = catalogue ?? new PlayerCosmeticsCatalogue();
            m_LoadCount++;
        });
        m_IsReady = true;
    }

    public override void OnDestroy()
    {
        foreach (PlayerCosmetics entry in m_Cache.Values)
            entry.Destroy();
        m_Cache.Clear();
        m_FacebookCallbacks.Clear();
        m_Catalogue = null;
        m_CatalogueLoad = null;
    }

    /// <summary>The icon of an id; none before the catalogue has loaded. An id it lacks gets the first icon (logged).</summary>
    public PlayerIcon? GetPlayerIcon(int id) => m_Catalogue == null ? null : Resolve(m_Catalogue, id);

    /// <summary>Icons a new player may start with: the unlocked ones, then every Default one.</summary>
    public List<PlayerIcon> GetPlayerUnlockedIcons() => m_Catalogue?.GetUnlockedIcons(m_Session.User?.unlockedCosmetics?.Icons) ?? new List<PlayerIcon>();

    /// <summary>A new player's starting picture: one of the unlocked icons, each position equally likely; 0 without any.</summary>
    public int RandomUnlockedIconId()
    {
        List<PlayerIcon> icons = GetPlayerUnlockedIcons();
        return icons.Count == 0 ? 0 : icons[RandomUtility.GetRandom(0, icons.Count)].ID;
    }

    /// <summary>Icons offered on the appearance screen: Default, then unlocked, then locked.</summary>
    public List<PlayerIcon> GetAllPlayerIcons() => m_Catalogue?.GetAllIcons(m_Session.User?.unlockedCosmetics?.Icons) ?? new List<PlayerIcon>();

    /// <summary>Refreshes a player's entry (made when missing) from slot 0 of the cosmetics array.</summary>
    public void UpdatePlayerCosmetics(string userId, int[]? cosmetics)
    {
        PlayerCosmetics entry = Entry(userId, out bool made, cosmetics);
        if (!made)
            entry.UpdateCosmetics(FirstIcon(cosmetics));
    }

    /// <summary>The player's entry; a new one is refreshed from the array (icon 0 without one), a known one returned as it is.</summary>
    public PlayerCosmetics GetPlayerCosmetics(string userId, int[]? cosmetics) => Entry(userId, out _, cosmetics);

    /// <summary>A team member's entry; none when no member is given.</summary>
    public PlayerCosmetics? GetPlayerCosmetics(TeamsData.TeamMember? member) => member == null ? null : GetPlayerCosmetics(member.UserID, member.Cosmetics);

    public void RemovePlayer(string playerId)
    {
        if (m_Cache.Remove(playerId ?? "", out PlayerCosmetics? entry))
            entry.Destroy();
    }

    /// <summary>Later calls back with the player's Facebook entry, or with none when the player has no Facebook picture.</summary>
    public void GetFacebookIcon(string playerId, Action<PlayerIcon?>? callback)
    {
        playerId ??= "";
        if (callback != null)
            m_FacebookCallbacks[playerId] = callback;
        m_Session.FacebookProfile(playerId, (facebookId, pictureUrl) =>
        {
            if (playerId.Length > 0 && !string.IsNullOrEmpty(facebookId) && !string.IsNullOrEmpty(pictureUrl))
                m_Session.FacebookPicture(playerId, pictureUrl, OnFacebookPicture);
            else if (m_FacebookCallbacks.Remove(playerId, out Action<PlayerIcon?>? pending))
                pending(null);
        });
    }

    /// <summary>As <see cref="GetFacebookIcon(string, Action{PlayerIcon?})"/> for a known picture address.</summary>
    public void GetFacebookIcon(string playerId, string pictureUrl, Action<PlayerIcon?>? callback)
    {
        playerId ??= "";
        if (callback != null)
            m_FacebookCallbacks[playerId] = callback;
        // The picture cache never answers for an empty user id; a screen waiting on it would never show its list.
        if (playerId.Length == 0 || string.IsNullOrEmpty(pictureUrl))
            OnFacebookPicture(playerId, null);
        else
            m_Session.FacebookPicture(playerId, pictureUrl, OnFacebookPicture);
    }

    private void OnFacebookPicture(string userId, Sprite? picture)
    {
        if (!m_FacebookCallbacks.Remove(userId ?? "", out Action<PlayerIcon?>? pending))
            return;
        pending(new PlayerIcon { ID = FACEBOOK_ICON_ID, Source = CosmeticSource.Default, TextColor = Color.White, FacebookIcon = picture });
    }

    private PlayerCosmetics Entry(string userId, out bool made, int[]? cosmetics = null)
    {
        userId ??= "";
        if (m_Cache.TryGetValue(userId, out PlayerCosmetics? entry))
        {
            made = false;
            return entry;
        }
        entry = new PlayerCosmetics(() => m_Catalogue);
        m_Cache[userId] = entry;
        entry.UpdateCosmetics(FirstIcon(cosmetics));
        made = true;
        return entry;
    }

    private static int FirstIcon(int[]? cosmetics) => cosmetics is { Length: > 0 } ? cosmetics[(int)PlayerCosmetics.CosmeticsIndex.Icon] : 0;

    // An icon id the shipped catalogue lacks (ids come from the backend) shows the first icon instead of failing the
    // screen that asked.
    internal static PlayerIcon? Resolve(PlayerCosmeticsCatalogue catalogue, int id)
    {
        try
        {
            return catalogue.GetPlayerIcon(id);
        }
        catch (KeyNotFoundException e)
        {
            Log.Warning(e.Message + " Showing the default picture instead.", "Cosmetics");
            return catalogue.PlayerIcons.Count > 0 ? catalogue.PlayerIcons[0] : null;
        }
    }
}
