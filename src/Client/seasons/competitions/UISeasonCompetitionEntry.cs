/*
 * Fills the season card each time Setup is called: it works out the player's place from the team
 * list of the current season, and switches two sets of objects according to whether a race is in
 * progress. The buttons are wired on the first call only, guarded by m_Wired.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Competitions;

/// <summary>The championship season's card on the competitions screen: the team's place, and whether its season is running.</summary>
public class UISeasonCompetitionEntry : UIWidgetBase
{
    public GameObject?[] m_ActiveObjects = [];
    public GameObject?[] m_NonActiveObjects = [];
    public ActionButton? m_DetailsButton;
    public ActionButton? m_SeasonInfoButton;
    public Label? m_SeasonLabel;

    private bool m_Wired;
    private int m_Position;

    public int position => m_Position;

    public void Setup()
    {
        if (!m_Wired)
        {
            m_Wired = true;
            m_DetailsButton?.SetListener(OnDetailsButton);
            m_SeasonInfoButton?.SetListener(OnSeasonInfoButton);
        }
        Game? game = Game.instance;
        SeasonsData.SeasonData? season = game?.SeasonsData.PlayerSeason;
        // The two enums are compared by number. A season of the world cup type is looked up with
        // the national team's ID, any other with the club team's.
        bool national = season != null && (int)season.EventType == (int)SeasonsData.RaceEvent.WorldCupRace;
        string teamId = (national ? game?.TeamsData.NationalTeamData?.ID : game?.TeamsData.PlayerTeamData?.ID) ?? "";
        int index = season?.Teams?.FindLastIndex(t => t?.TeamID == teamId) ?? -1;
        // The place is the team's index in Teams plus one, so the list order decides it: index 4
        // gives 5. A missing team gives -1 + 1 = 0, which becomes 1.
        m_Position = index + 1 > 0 ? index + 1 : 1;
        CompetitionViews.Set(m_SeasonLabel, GameUtility.OrdinalString(m_Position));
        // No current race counts as not running, just as a finished one does.
        bool running = game?.SeasonsData.CurrentPlayerRace is { Finished: false };
        CompetitionViews.SetAll(m_ActiveObjects, running);
        CompetitionViews.SetAll(m_NonActiveObjects, !running);
    }

    public void OnDetailsButton() => UIManager.instance?.ChangeScreen(SeasonEntryPoints.LEAGUE_SCREEN, true);

    public void OnSeasonInfoButton() => CupsInfoDialogBox.Open(d => d.ShowSeason());
}
