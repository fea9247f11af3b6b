using Pitwall.Engine;

namespace Pitwall.Client.Teams;

/// <summary>
/// Turns the cosmetic ids of team documents into badges, colours and flags: loads the team catalogue and the cup
/// looks once per session and keeps one badge entry per team, so every badge of a team shares one load.
/// </summary>
public class TeamCosmeticsManager : BaseGameManager
{
    public const string CATALOGUE_KEY = "TeamBadgeAndColourData";
    public const string CIRCUIT_COLOURS_KEY = "UICircuitColours";
    private const int ASSETS_TO_LOAD = 2;

    private TeamBadgeAndColourCatalogue? m_Catalogue;
    private AssetRequest<TeamBadgeAndColourCatalogue>? m_CatalogueLoad;
    private UICircuitColours? m_CircuitColours;
    private AssetRequest<UICircuitColours>? m_CircuitColoursLoad;
    private readonly Dictionary<string, TeamCosmetics> m_Cache = new(StringComparer.Ordinal);
    private int m_LoadCount;

    public TeamCosmeticsManager() => m_IsLoaded = false;

    public TeamBadgeAndColourCatalogue? BadgeAndColourData => m_Catalogue;

    public override bool isLoaded => m_LoadCount >= ASSETS_TO_LOAD;

    public override void OnStart()
    {
        m_LoadCount = 0;
        m_CatalogueLoad = CosmeticsCatalogues.LoadAsync<TeamBadgeAndColourCatalogue>(CATALOGUE_KEY, catalogue =>
        {
            m_Catalogue = CosmeticsCatalogues.WithFlags(catalogue ?? new TeamBadgeAndColourCatalogue());
            m_LoadCount++;
        });
        m_CircuitColoursLoad = CosmeticsCatalogues.LoadAsync<UICircuitColours>(CIRCUIT_COLOURS_KEY, colours =>
        {
            m_CircuitColours = colours ?? new UICircuitColours();
            m_LoadCount++;
        });
        m_IsReady = true;
    }

    public override void OnDestroy()
    {
        foreach (TeamCosmetics entry in m_Cache.Values)
            entry.Destroy();
        m_Cache.Clear();
        m_Catalogue = null;
        m_CatalogueLoad = null;
        m_CircuitColours = null;
        m_CircuitColoursLoad = null;
    }

    private TeamBadgeAndColourCatalogue Catalogue =>
        m_Catalogue ?? throw new InvalidOperationException("The team cosmetics catalogue has not loaded yet.");

    public TeamIcon GetBadgeLogo(int id) => Catalogue.GetTeamIcon(id);

    public TeamBadgeBackground GetBadgeBackground(int id) => Catalogue.GetTeamBadgeBackground(id);

    /// <summary>The colour set of an id; an id the catalogue lacks gets the first set (logged) so a badge still draws.</summary>
    public TeamColours GetTeamColours(int colourId)
    {
        try
        {
            return Catalogue.GetTeamColour(colourId);
        }
        catch (KeyNotFoundException e) when (Catalogue.TeamColours.Count > 0)
        {
            Log.Warning(e.Message + " Showing the default colours instead.", "Cosmetics");
            return Catalogue.TeamColours[0];
        }
    }

    /// <summary>A national team's colours come from its nationality, any other team's from slot 2 of its cosmetics.</summary>
    public TeamColours GetTeamColours(TeamsData.TeamData team) =>
        team.IsNationalTeam ? GetNationalColours((Nationality.Country)team.NationalityId) : GetTeamColours(team.TeamCosmetics);

    /// <summary>The colour set whose id is in slot 2 of a team's cosmetics array.</summary>
    public TeamColours GetTeamColours(int[]? cosmetics) =>
        GetTeamColours(cosmetics != null && cosmetics.Length > (int)TeamCosmetics.CosmeticsIndex.Colours ? cosmetics[(int)TeamCosmetics.CosmeticsIndex.Colours] : 0);

    public TeamColours GetTeamColours(TeamCosmetics entry) => GetTeamColours(entry.TeamColoursId);

    public NationalTeamColours GetNationalColours(Nationality.Country country) => Catalogue.GetNationalTeamColours(country);

    public NationalTeamColours[] GetNationalColours() => Catalogue.NationalityColours.ToArray();

    public NationalTeamColours GetNationalColoursByIndex(int position) => Catalogue.NationalityColours[position];

    public NationalFlagIcon GetNationalFlag(Nationality.Country country) => Catalogue.GetNationalityIcon(country);

    public NationalFlagIcon GetNationalFlag(int country) => GetNationalFlag((Nationality.Country)country);

    public bool CanShowCountryFlag(Nationality.Country country) => Catalogue.CanShowCountryFlag(country);

    /// <summary>The look of a cup type; none while the cup looks have not loaded.</summary>
    public UICircuitColours.CircuitColour? GetCircuitColourData(int cupType) => m_CircuitColours?.GetCircuitColour(cupType);

    public List<TeamColours> GetAllTeamColours() =>
        Catalogue.GetAllTeamCosmetic(Catalogue.TeamColours, TeamsSession.TeamUnlocked(TeamCosmetics.CosmeticsIndex.Colours));

    public List<TeamBadgeBackground> GetAllTeamBackgrounds() =>
        Catalogue.GetAllTeamCosmetic(Catalogue.TeamBadgeBackgrounds, TeamsSession.TeamUnlocked(TeamCosmetics.CosmeticsIndex.BadgeBackground));

    // Logos are offered Default first, then by id, whether unlocked or not.
    public List<TeamIcon> GetAllTeamIcons() => Catalogue.GetAllTeamCosmetic(Catalogue.TeamIcons, null);

    public void UpdateTeamCosmetics(TeamsData.TeamData team) => UpdateTeamCosmetics(team.ID, team.TeamCosmetics);

    public TeamCosmetics GetTeamCosmetics(TeamsData.TeamData team, Action? callback) => GetTeamCosmetics(team.ID, team.TeamCosmetics, callback);

    /// <summary>Refreshes a team's entry (made when missing) without a callback; waits for nothing before the catalogue.</summary>
    public void UpdateTeamCosmetics(string teamId, int[]? cosmetics)
    {
        if (!isLoaded || m_Catalogue == null)
            return;
        if (!m_Cache.TryGetValue(teamId ?? "", out TeamCosmetics? entry))
        {
            entry = new TeamCosmetics(m_Catalogue);
            m_Cache[teamId ?? ""] = entry;
        }
        entry.UpdateCosmetics(cosmetics, null);
    }

    /// <summary>
    /// The team's entry. A known entry is returned as it is (the callback queued only while it loads); a new one is
    /// made from the array and the callback runs once both sprites are in.
    /// </summary>
    public TeamCosmetics GetTeamCosmetics(string teamId, int[]? cosmetics, Action? callback)
    {
        if (m_Cache.TryGetValue(teamId ?? "", out TeamCosmetics? entry))
        {
            if (entry.IsLoading)
                entry.AddLoadedCallback(callback);
            return entry;
        }
        entry = new TeamCosmetics(Catalogue);
        m_Cache[teamId ?? ""] = entry;
        entry.UpdateCosmetics(cosmetics, callback);
        return entry;
    }

    public void RemoveTeam(string teamId)
    {
        if (m_Cache.Remove(teamId ?? "", out TeamCosmetics? entry))
            entry.Destroy();
    }
}
