/*
 * Fills a team header and tints its images and labels in the team's colours. Setup with a team
 * record draws everything and remembers the team; Setup with a name and cosmetics redraws name,
 * badge and colours but leaves the remembered team as it was. That team decides what the button
 * opens and whether the second overload shows the flag. The static helpers take their targets as
 * arguments, so they can serve other widgets too.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>A team header: name, badge, colours, summed member levels and flag; its button opens the team dialog.</summary>
public class UITeamDetails : Component
{
    public Label? m_TeamName;
    public UITeamBadge? m_TeamBadge;
    public UIFlag? m_TeamFlag;
    public Label? m_TeamXPLevel;
    public Image?[] m_PrimaryColour = [];
    public Image?[] m_SecondaryColour = [];
    public Image?[] m_TertiaryColour = [];
    public Image?[] m_TrimColour = [];
    public Label?[] m_FontColours = [];
    public ActionButton? m_OpenTeamDialogBox;
    private TeamsData.TeamData? m_TeamData;

    public TeamsData.TeamData? team => m_TeamData;

    /// <summary>
    /// The lambda reads m_TeamData at the press, so one listener added here serves whichever team
    /// was set last.
    /// </summary>
    protected override void Awake() => m_OpenTeamDialogBox?.AddListener(() => WidgetSession.Current?.OpenTeamDialog(m_TeamData));

    public void Setup(TeamsData.TeamData? team)
    {
        // Stored before the null check: a null team clears what the button opens, while the texts
        // and colours already drawn stay.
        m_TeamData = team;
        if (team == null)
            return;
        GameUtility.SetOptionalPlayerText(m_TeamName, team.TeamName);
        m_TeamBadge?.Setup(team);
        TeamCosmeticsManager? manager = TeamsSession.Current?.Teams;
        // Tinting waits for the colour data and skips a team whose colour id is -1, leaving the
        // present colours.
        if (manager?.BadgeAndColourData != null && manager.GetTeamCosmetics(team, null).TeamColoursId != -1)
            Tint(this, manager.GetTeamColours(team));
        WriteTeamLevel(m_TeamXPLevel, team);
        ShowFlag(m_TeamFlag, team);
    }

    public void Setup(string? teamName, TeamCosmetics? cosmetics)
    {
        GameUtility.SetOptionalPlayerText(m_TeamName, teamName);
        // Given cosmetics win; without them the badge is redrawn from the remembered team, and
        // with neither it is left untouched.
        if (cosmetics != null)
            m_TeamBadge?.Setup(cosmetics.BadgeBacking, cosmetics.Logo, cosmetics.TeamColoursId);
        else if (m_TeamData != null)
            m_TeamBadge?.Setup(m_TeamData);
        // The pattern also fails on null, so the flag is hidden when no team is remembered as well
        // as for a national team.
        GameUtility.SetActive(m_TeamFlag, m_TeamData is { IsNationalTeam: false });
        if (cosmetics != null && cosmetics.TeamColoursId != -1 && TeamsSession.Current?.Teams is { } manager)
            Tint(this, manager.GetTeamColours(cosmetics.TeamColoursId));
    }

    /// <summary>The team level: the sum of its members' levels behind the XP-level icon.</summary>
    public static int TeamLevel(TeamsData.TeamData team)
    {
        // Members at levels 5, 7 and 12 give 24; a team without members gives 0.
        int sum = 0;
        foreach (TeamsData.TeamMember member in team.Members)
            sum += member.Level;
        return sum;
    }

    internal static void WriteTeamLevel(Label? label, TeamsData.TeamData team)
    {
        if (label != null)
            label.Text = UIConstants.XP_LEVEL_ICON + TeamLevel(team);
    }

    internal static void ShowFlag(UIFlag? flag, TeamsData.TeamData team)
    {
        if (flag == null)
            return;
        // A national team already has its flag as the badge, so the separate one is hidden.
        GameUtility.SetActive(flag, !team.IsNationalTeam);
        flag.SetNationality(team.NationalityId);
    }

    private static void Tint(UITeamDetails details, TeamColours colours) =>
        TintAll(colours, details.m_PrimaryColour, details.m_SecondaryColour, details.m_TertiaryColour, details.m_TrimColour, details.m_FontColours);

    /// <summary>
    /// Each array takes one colour of the set, and an empty array is simply passed over. Label
    /// slots may be null and are checked here, whereas image slots go to SetImageColour as they
    /// are.
    /// </summary>
    internal static void TintAll(TeamColours colours, Image?[] primary, Image?[] secondary, Image?[] tertiary, Image?[] trim, Label?[] fonts)
    {
        foreach (Image? i in primary)
            GameUtility.SetImageColour(i, colours.PrimaryColor);
        foreach (Image? i in secondary)
            GameUtility.SetImageColour(i, colours.SecondaryColor);
        foreach (Image? i in tertiary)
            GameUtility.SetImageColour(i, colours.TertiaryColor);
        foreach (Image? i in trim)
            GameUtility.SetImageColour(i, colours.TrimColor);
        foreach (Label? l in fonts)
            if (l != null)
                l.Color = colours.FontColor;
    }
}
