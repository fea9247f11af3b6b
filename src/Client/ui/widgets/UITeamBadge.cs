/*
 * Draws a team's badge from one of three sources: ready sprites, a team id whose cosmetics may
 * still be loading, or a country's flag. Setup with a team record picks between the last two. The
 * paths share m_Request, raised when each begins drawing, so a load that finishes late can tell
 * that the badge has since been given to another team and leave it alone.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>A team's badge: backing and logo tinted with the team's trim colour; a national team's flag on white.</summary>
public class UITeamBadge : Component
{
    public Image? m_Backing;
    public Image? m_Logo;
    public Image?[] m_NationalTeamPrimaryColoured = [];
    private TeamCosmetics? m_Cosmetics;
    private readonly AsyncSprite m_NationalFlagHandle = new();
    /// <summary>
    /// Number of the latest request; a load callback draws only while the number it captured still
    /// matches.
    /// </summary>
    private int m_Request;

    public TeamCosmetics? cosmetics => m_Cosmetics;

    public void Setup(TeamsData.TeamData? team)
    {
        if (team == null)
            return;
        if (team.IsNationalTeam)
        {
            SetupNationality(team.NationalityId);
            return;
        }
        Setup(team.ID, team.TeamCosmetics);
    }

    /// <summary>
    /// Needs no callback, yet still raises the number so that a load under way cannot overwrite
    /// these sprites.
    /// </summary>
    public void Setup(Sprite? backing, Sprite? logo, int colourId)
    {
        m_Request++;
        GameUtility.SetSpriteCanBeNull(m_Backing, backing);
        GameUtility.SetSpriteCanBeNull(m_Logo, logo);
        GameUtility.SetActive(m_Logo, true);
        UpdateColours(colourId);
    }

    public void Setup(string teamId, int[]? cosmeticIds)
    {
        if (TeamsSession.Current?.Teams is not { } manager)
            return;
        int request = ++m_Request;
        TeamCosmetics? entry = null;
        // The callback may run before this call returns; entry is then still null and the callback
        // does nothing, as the Apply below draws the result anyway.
        entry = manager.GetTeamCosmetics(teamId, cosmeticIds, () =>
        {
            // Set up again while the sprites were loading: the later team wins.
            if (request == m_Request && entry != null)
                Apply(entry);
        });
        m_Cosmetics = entry;
        Apply(entry);
    }

    public void SetupNationality(int country)
    {
        int request = ++m_Request;
        // A flag fills the backing alone. Apply and the sprite overload switch the logo back on
        // when the badge is reused for a club.
        GameUtility.SetActive(m_Logo, false);
        TeamCosmeticsManager? manager = TeamsSession.Current?.Teams;
        if (manager?.BadgeAndColourData == null)
            return;
        m_NationalFlagHandle.Load(manager.GetNationalFlag(country).Icon, () =>
        {
            if (request != m_Request)
                return;
            GameUtility.SetImageColour(m_Backing, Color.White);
            GameUtility.SetSpriteCanBeNull(m_Backing, m_NationalFlagHandle.sprite);
            GameUtility.SetImageColour(m_Backing, Color.White);
        });
        NationalTeamColours colours = manager.GetNationalColours((Nationality.Country)country);
        foreach (Image? image in m_NationalTeamPrimaryColoured)
            GameUtility.SetImageColour(image, colours.PrimaryColor);
    }

    public void UpdateColours(int colourId)
    {
        // An id of -1 means no colours are set, and the backing keeps its present tint.
        if (colourId == -1 || TeamsSession.Current?.Teams is not { } manager)
            return;
        GameUtility.SetImageColour(m_Backing, manager.GetTeamColours(colourId).TrimColor);
    }

    protected override void OnDestroy()
    {
        m_NationalFlagHandle.OnDestroy();
        base.OnDestroy();
    }

    private void Apply(TeamCosmetics entry)
    {
        GameUtility.SetSpriteCanBeNull(m_Backing, entry.BadgeBacking);
        GameUtility.SetSpriteCanBeNull(m_Logo, entry.Logo);
        GameUtility.SetActive(m_Logo, true);
        UpdateColours(entry.TeamColoursId);
    }
}
