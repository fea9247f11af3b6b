using Pitwall.Client.Teams;
using Pitwall.Engine;

/// <summary>
/// One team's badge as cached by the team cosmetics manager: the current ids, the sprites loaded for them and the
/// callbacks waiting for those loads. Updated in place, so every widget holding it sees a change.
/// </summary>
public class TeamCosmetics
{
    /// <summary>Slots of a team's cosmetics array.</summary>
    public enum CosmeticsIndex
    {
        None = -1,
        BadgeBackground = 0,
        BadgeLogo = 1,
        Colours = 2,
        Livery = 4,
        Count = 5,
    }

    private int m_BadgeBgId = -1;
    private int m_LogoId = -1;
    private int m_TeamColoursId = -1;
    private Sprite? m_BadgeBacking;
    private Sprite? m_Logo;
    private SpriteLoad? m_LogoLoad;
    private SpriteLoad? m_BackingLoad;
    private Queue<Action>? m_Callbacks;
    private bool m_LoadingLogo;
    private bool m_LoadingBacking;
    private readonly TeamBadgeAndColourCatalogue m_Catalogue;

    public TeamCosmetics(TeamBadgeAndColourCatalogue catalogue) => m_Catalogue = catalogue;

    public int BadgeBgId => m_BadgeBgId;
    public int LogoId => m_LogoId;
    public int TeamColoursId => m_TeamColoursId;
    public Sprite? Logo => m_Logo;
    public Sprite? BadgeBacking => m_BadgeBacking;
    public bool IsLoading => m_LoadingLogo || m_LoadingBacking;

    /// <summary>Refreshes from a cosmetics array; the callback (waiting ones are dropped) runs once both loads are in.</summary>
    public void UpdateCosmetics(int[]? cosmetics, Action? callback)
    {
        m_Callbacks ??= new Queue<Action>();
        m_Callbacks.Clear();
        if (callback != null)
            m_Callbacks.Enqueue(callback);
        int logo = Slot(cosmetics, CosmeticsIndex.BadgeLogo), backing = Slot(cosmetics, CosmeticsIndex.BadgeBackground);
        if (logo != m_LogoId || m_Logo == null)
        {
            m_LoadingLogo = true;
            m_LogoId = logo;
            string reference = LogoRecord(logo).Icon;
            SpriteLoad? previous = m_LogoLoad;
            m_LogoLoad = CosmeticArt.LoadAsync(reference, load =>
            {
                if (load != m_LogoLoad)
                {
                    load.Release();
                    return;
                }
                previous?.Release();
                m_Logo = load.Sprite;
                m_LoadingLogo = false;
                RunCallbacks();
            });
        }
        if (backing != m_BadgeBgId || m_BadgeBacking == null)
        {
            m_LoadingBacking = true;
            m_BadgeBgId = backing;
            string reference = BackingRecord(backing).Backing;
            SpriteLoad? previous = m_BackingLoad;
            m_BackingLoad = CosmeticArt.LoadAsync(reference, load =>
            {
                if (load != m_BackingLoad)
                {
                    load.Release();
                    return;
                }
                previous?.Release();
                m_BadgeBacking = load.Sprite;
                m_LoadingBacking = false;
                RunCallbacks();
            });
        }
        m_TeamColoursId = Slot(cosmetics, CosmeticsIndex.Colours);
        RunCallbacks();
    }

    /// <summary>The same tests, but each changed sprite is loaded before returning; nothing is queued.</summary>
    public void UpdateCosmeticsSync(int[]? cosmetics)
    {
        int logo = Slot(cosmetics, CosmeticsIndex.BadgeLogo), backing = Slot(cosmetics, CosmeticsIndex.BadgeBackground);
        if (logo != m_LogoId || m_Logo == null)
        {
            m_LogoId = logo;
            m_LogoLoad?.Release();
            m_LogoLoad = CosmeticArt.LoadSync(LogoRecord(logo).Icon);
            m_Logo = m_LogoLoad.Sprite;
            m_LoadingLogo = false;
        }
        if (backing != m_BadgeBgId || m_BadgeBacking == null)
        {
            m_BadgeBgId = backing;
            m_BackingLoad?.Release();
            m_BackingLoad = CosmeticArt.LoadSync(BackingRecord(backing).Backing);
            m_BadgeBacking = m_BackingLoad.Sprite;
            m_LoadingBacking = false;
        }
        m_TeamColoursId = Slot(cosmetics, CosmeticsIndex.Colours);
    }

    /// <summary>Queues a callback to run after the loads in progress.</summary>
    public void AddLoadedCallback(Action? callback)
    {
        if (callback == null)
            return;
        m_Callbacks ??= new Queue<Action>();
        m_Callbacks.Enqueue(callback);
    }

    public void ClearCallbacks() => m_Callbacks?.Clear();

    public void Destroy()
    {
        m_Logo = null;
        m_BadgeBacking = null;
        m_LogoLoad?.Release();
        m_BackingLoad?.Release();
        m_LogoLoad = null;
        m_BackingLoad = null;
        m_LoadingLogo = m_LoadingBacking = false;
        m_Callbacks = null;
    }

    private void RunCallbacks()
    {
        if (IsLoading || m_Callbacks == null)
            return;
        while (m_Callbacks.Count > 0)
            m_Callbacks.Dequeue()();
    }

    // An id the shipped catalogue lacks falls back to the first record, so the entry still finishes loading and
    // its callbacks run; the badge shows the default art instead of staying blank for good.
    private TeamIcon LogoRecord(int id) => Lookup(() => m_Catalogue.GetTeamIcon(id), m_Catalogue.TeamIcons, id);

    private TeamBadgeBackground BackingRecord(int id) => Lookup(() => m_Catalogue.GetTeamBadgeBackground(id), m_Catalogue.TeamBadgeBackgrounds, id);

    private static T Lookup<T>(Func<T> find, List<T> list, int id) where T : BaseCosmetic, new()
    {
        try
        {
            return find();
        }
        catch (KeyNotFoundException e)
        {
            Pitwall.Engine.Log.Warning(e.Message + " Showing the default instead.", "Cosmetics");
            return list.Count > 0 ? list[0] : new T();
        }
    }

    private static int Slot(int[]? cosmetics, CosmeticsIndex index) =>
        cosmetics != null && (int)index < cosmetics.Length ? cosmetics[(int)index] : 0;
}
