using Pitwall.Client.UI;
using Pitwall.Engine;
using Pitwall.Engine.UI;

/// <summary>
/// The season hub; the back key on it asks to quit. Until the seasons screens bring its contents it greets the
/// player and names the team and its next race, read from the session when it is entered.
/// </summary>
public class SeasonScreen : UIScreen
{
    public ThemeLabel? m_Welcome;
    public ThemeLabel? m_TeamName;
    public ThemeLabel? m_NextRace;

    public SeasonScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBarNavigation = true };
    }

    public override void BuildView(GameObject root)
    {
        // Texts only, over the window's background: the bars and the seasons screens bring the panels.
        RectTransform page = Views.Fill("Page", root);
        // Below the top bar, whose height the page leaves free.
        float top = NavigationLooks.TOP_BAR_HEIGHT + Theme.Space8 * 2;
        page.With(Pitwall.Client.Shell.AppViews.Column(Theme.Space3, new RectOffset(Theme.ScreenPadding, top, Theme.ScreenPadding, Theme.ScreenPadding)));
        page.Add(Views.Label("Title", "", Theme.TitleSize, Theme.Text, bold: true));
        m_Welcome = page.Add(Views.Label("Welcome", "", Theme.SubheadingSize, Theme.Text, bold: true)).GameObject.GetComponent<ThemeLabel>();
        m_TeamName = page.Add(Views.Label("TeamName", "", Theme.HeadingSize, Theme.Accent, bold: true)).GameObject.GetComponent<ThemeLabel>();
        m_NextRace = page.Add(Views.Label("NextRace", "", Theme.BodySize, Theme.TextSecondary)).GameObject.GetComponent<ThemeLabel>();
        page.GameObject.Find("Title")!.GetComponent<ThemeLabel>()!.Text = UIText.Get(LocId.HubSeasonTitle);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        Refresh();
    }

    /// <summary>Fills the greeting, the team and the next race from the session.</summary>
    public void Refresh()
    {
        Game? game = Game.instance;
        if (m_Welcome != null)
            m_Welcome.Text = UIText.Get(LocId.HubWelcomeBack);
        if (m_TeamName != null)
            m_TeamName.Text = game?.TeamsData.PlayerTeamData?.TeamName ?? "";
        if (m_NextRace != null)
        {
            SeasonsData.RaceData? race = game?.SeasonsData.CurrentPlayerRace;
            if (race == null)
            {
                m_NextRace.Text = "";
            }
            else
            {
                // The month in the player's language, the time as a 24-hour clock reads everywhere.
                DateTime start = ServerTime.GetCorrectedLocalTimeOffset(race.RaceStartTimestamp);
                var text = new System.Text.StringBuilder(UIText.Get(LocId.HubNextRace)).Append(": ");
                GameUtility.AppendLocalisedShortMonthAndDay(text, start);
                m_NextRace.Text = text.Append(", ").Append(start.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture)).ToString();
            }
        }
    }
}
