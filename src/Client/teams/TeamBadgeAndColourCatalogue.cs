namespace Pitwall.Client.Teams;

/// <summary>
/// Badge backings and logos, team colour sets, liveries, flags and national colour sets shipped with the client
/// (asset "TeamBadgeAndColourData"), with the order in which choices are offered and the rule for showing a flag.
/// </summary>
public class TeamBadgeAndColourCatalogue
{
    // The Next...ID members are authoring bookkeeping; the game never reads them.
    public int NextColourID;
    public List<TeamColours> TeamColours = new();
    public int NextBadgeID;
    public List<TeamBadgeBackground> TeamBadgeBackgrounds = new();
    public int NextIconID;
    public List<TeamIcon> TeamIcons = new();
    public int NextNationalityID;
    /// <summary>Flags; the first one is the neutral flag shown where a country's may not be.</summary>
    public List<NationalFlagIcon> NationalityIcons = new();
    public int NextNationalityColourID;
    /// <summary>National team colours; the first set is used for a country without its own.</summary>
    public List<NationalTeamColours> NationalityColours = new();
    /// <summary>Countries whose flag only players of that nationality see.</summary>
    public List<Nationality.Country> RestrictedCountries = new();
    public int NextLiveryID;
    /// <summary>Livery colour sets, by the livery ids that team unlocks name.</summary>
    public List<TeamColours> Liveries = new();

    public TeamColours GetTeamColour(int id) => Find(TeamColours, id, "Color with ID ");

    public TeamBadgeBackground GetTeamBadgeBackground(int id) => Find(TeamBadgeBackgrounds, id, "TeamBadgeBackgrounds with ID ");

    public TeamIcon GetTeamIcon(int id) => Find(TeamIcons, id, "Team Icon with ID ");

    public TeamColours GetLivery(int id) => Find(Liveries, id, "Livery with ID ");

    public bool CanShowCountryFlag(Nationality.Country country)
    {
        if (!RestrictedCountries.Contains(country))
            return true;
        // The player's own nationality; none without a session or game document.
        return TeamsSession.PlayerNationality == country;
    }

    /// <summary>The country's flag when it may be shown and exists, else the first (neutral) flag.</summary>
    public NationalFlagIcon GetNationalityIcon(Nationality.Country country)
    {
        if (CanShowCountryFlag(country))
        {
            NationalFlagIcon? flag = NationalityIcons.Find(f => f.Country == country);
            if (flag != null)
                return flag;
        }
        return NationalityIcons[0];
    }

    public NationalTeamColours GetNationalTeamColours(Nationality.Country country) =>
        NationalityColours.Find(c => c.Country == country) ?? NationalityColours[0];

    /// <summary>
    /// Sorts the list in place and returns it: unlocked first (when unlock ids are given), then Default, then by id.
    /// The catalogue's own list keeps the order for later readers.
    /// </summary>
    public List<T> GetAllTeamCosmetic<T>(List<T> list, IReadOnlyList<int>? unlockedIds) where T : BaseCosmetic
    {
        list.Sort((a, b) => Compare(a, b, unlockedIds));
        return list;
    }

    private static int Compare(BaseCosmetic a, BaseCosmetic b, IReadOnlyList<int>? unlockedIds)
    {
        if (unlockedIds != null)
        {
            bool ua = unlockedIds.Contains(a.ID), ub = unlockedIds.Contains(b.ID);
            if (ua != ub)
                return ua ? -1 : 1;
        }
        bool da = a.Source == CosmeticSource.Default, db = b.Source == CosmeticSource.Default;
        if (da != db)
            return da ? -1 : 1;
        return a.ID.CompareTo(b.ID);
    }

    private static T Find<T>(List<T> list, int id, string what) where T : BaseCosmetic
    {
        foreach (T record in list)
        {
            if (record.ID == id)
                return record;
        }
        throw new KeyNotFoundException(nameof(TeamBadgeAndColourCatalogue) + ": " + what + id + " not found.");
    }
}
