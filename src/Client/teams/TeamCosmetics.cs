using Pitwall.Engine;

namespace Pitwall.Client.Teams;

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

    private readonly BadgeSprite m_BadgeBacking = new();
    private readonly BadgeSprite m_Logo = new();
    private int m_TeamColoursId = -1;
    private Queue<Action>? m_Callbacks;
    private readonly TeamBadgeAndColourCatalogue m_Catalogue;

    public TeamCosmetics(TeamBadgeAndColourCatalogue catalogue) => m_Catalogue = catalogue;

    public int BadgeBgId => m_BadgeBacking.Id;
    public int LogoId => m_Logo.Id;
    public int TeamColoursId => m_TeamColoursId;
    public Sprite? Logo => m_Logo.Sprite;
    public Sprite? BadgeBacking => m_BadgeBacking.Sprite;
    public bool IsLoading => m_Logo.Loading || m_BadgeBacking.Loading;

    /// <summary>Refreshes from a cosmetics array; the callback (waiting ones are dropped) runs once both loads are in.</summary>
    public void UpdateCosmetics(int[]? cosmetics, Action? callback)
    {
        m_Callbacks ??= new Queue<Action>();
        m_Callbacks.Clear();
        if (callback != null)
            m_Callbacks.Enqueue(callback);
        int logo = Slot(cosmetics, CosmeticsIndex.BadgeLogo), backing = Slot(cosmetics, CosmeticsIndex.BadgeBackground);
        if (m_Logo.NeedsLoad(logo))
            m_Logo.LoadAsync(logo, () => LogoRecord(logo).Icon, RunCallbacks);
        if (m_BadgeBacking.NeedsLoad(backing))
            m_BadgeBacking.LoadAsync(backing, () => BackingRecord(backing).Backing, RunCallbacks);
        m_TeamColoursId = Slot(cosmetics, CosmeticsIndex.Colours);
        RunCallbacks();
    }

    /// <summary>The same tests, but each changed sprite is loaded before returning; nothing is queued.</summary>
    public void UpdateCosmeticsSync(int[]? cosmetics)
    {
        int logo = Slot(cosmetics, CosmeticsIndex.BadgeLogo), backing = Slot(cosmetics, CosmeticsIndex.BadgeBackground);
        if (m_Logo.NeedsLoad(logo))
            m_Logo.LoadSync(logo, LogoRecord(logo).Icon);
        if (m_BadgeBacking.NeedsLoad(backing))
            m_BadgeBacking.LoadSync(backing, BackingRecord(backing).Backing);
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
        m_Logo.Destroy();
        m_BadgeBacking.Destroy();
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

    // One of the badge's two sprites: its id, the sprite loaded for it and the load that owns it.
    private sealed class BadgeSprite
    {
        private SpriteLoad? m_Load;
        // A newer load makes an older one's answer stale; the number also works when an answer comes at once.
        private int m_Version;

        public int Id { get; private set; } = -1;
        public Sprite? Sprite { get; private set; }
        public bool Loading { get; private set; }

        public bool NeedsLoad(int id) => id != Id || Sprite == null;

        // The id and the loading flag are set before the look-up, so a failing look-up cannot finish the entry early.
        public void LoadAsync(int id, Func<string> reference, Action loaded)
        {
            Loading = true;
            Id = id;
            int version = ++m_Version;
            CosmeticArt.LoadAsync(reference(), load =>
            {
                if (version != m_Version)
                {
                    load.Release();
                    return;
                }
                m_Load?.Release();
                m_Load = load;
                Sprite = load.Sprite;
                Loading = false;
                loaded();
            });
        }

        public void LoadSync(int id, string reference)
        {
            Id = id;
            m_Version++;
            m_Load?.Release();
            m_Load = CosmeticArt.LoadSync(reference);
            Sprite = m_Load.Sprite;
            Loading = false;
        }

        public void Destroy()
        {
            m_Version++;
            Sprite = null;
            m_Load?.Release();
            m_Load = null;
            Loading = false;
        }
    }

    private static int Slot(int[]? cosmetics, CosmeticsIndex index) =>
        cosmetics != null && (int)index < cosmetics.Length ? cosmetics[(int)index] : 0;
}
