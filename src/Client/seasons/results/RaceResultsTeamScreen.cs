/*
 * Lists a race's pairings as rows and handles the ways on from them. Show stores the race, then
 * SetupRaceResults orders the pairings, fills the rows and sets the cup banners, and only after
 * that does the screen change. BuildView must have run by then, because rows and banners come from
 * it. A row reports a tap on its points through m_BestLapsRequested, which opens the best-laps
 * panel for that team. Back closes that panel first if it is open, and otherwise leaves past the
 * race.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Results;

/// <summary>
/// Every pairing of a finished race with both teams' points, the player's pairing first; for a cup race whether
/// the player's team won its round. Continue leads to the table after a championship race, else to the hub.
/// </summary>
public class RaceResultsTeamScreen : UIScreen
{
    public const int TITLE_TEXT = 9029003;
    public const int WON_ROUND_TEXT = 9029009;
    public const int LOST_ROUND_TEXT = 9029010;
    public const int LAPS_BUTTON_TEXT = 9029004;
    /// <summary>
    /// Caps the pairings shown: with 14 raced pairings the last two of the ordered list are left
    /// out.
    /// </summary>
    public const int ROWS = 12;

    public UIFixtureResultEntry?[] m_FixturesEntries = [];
    public GameObject? m_CupPlayerWonRound;
    public GameObject? m_CupPlayerLostRound;
    public SeasonsData.RaceData? m_RaceData;
    public ScrollRect? m_TeamsLeaderboardScrollView;
    public ActionButton? m_LapsButton;
    public UIBestLapDistribution? m_BestLaps;
    private Label? m_RaceLabel;
    /// <summary>
    /// Parent of both cup banners; hiding it as well removes the whole line for races that are not
    /// cup races.
    /// </summary>
    private GameObject? m_CupRow;

    public RaceResultsTeamScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBarContinue = true };
    }

    public void Show(SeasonsData.RaceData race)
    {
        m_RaceData = race;
        SetupRaceResults();
        UIManager.instance?.ChangeScreen(nameof(RaceResultsTeamScreen), true);
    }

    public override void OnStart()
    {
        base.OnStart();
        // The race is read at the tap, so this one listener follows whatever Show stored last.
        m_LapsButton?.SetListener(() =>
        {
            if (m_RaceData is { } race)
                UIManager.instance?.GetScreen<RaceResultsLapsScreen>(s => s.Show(race));
        });
    }

    public override void OnEnter()
    {
        base.OnEnter();
        SetupRaceDetails();
    }

    public override void SetupRaceDetails()
    {
        if (m_RaceData != null)
            m_RaceDetailsDetails?.SetupRace(m_RaceData);
        if (m_RaceLabel != null)
            m_RaceLabel.Text = ResultPages.RaceName(m_RaceData);
    }

    public void SetupRaceResults()
    {
        SeasonsData.RaceData? race = m_RaceData;
        Game? game = Game.instance;
        if (race == null || game == null)
            return;
        // Without a team id no pairing is put first and no row is marked as the player's.
        string own = game.UserData.gameData?.GetTeamID(race) ?? "";
        string rival = race.GetRival(own) ?? "";
        List<SeasonsData.RivalPair> pairs = OrderedPairs(race.Rivals, own);
        for (int i = 0; i < m_FixturesEntries.Length; i++)
        {
            if (m_FixturesEntries[i] is not { } row)
                continue;
            // Surplus rows are hidden, as they may still hold pairings from a race shown before.
            if (i >= pairs.Count)
            {
                row.GameObject.SetActive(false);
                continue;
            }
            // Set on each fill because the row itself only knows the team id; this screen supplies
            // the race for the panel.
            row.m_BestLapsRequested = ShowBestLaps;
            // Setup may swap the two sides so that the player's team stands left. A side whose
            // team record is missing leaves the row in its loading state until the record arrives.
            row.Setup(race, UIFixtureEntry.SideOf(race, pairs[i].TeamA, own, rival), UIFixtureEntry.SideOf(race, pairs[i].TeamB, own, rival));
            row.GameObject.SetActive(true);
            row.GameObject.SetSiblingIndex(i);
        }
        bool cup = race.RaceEvent == SeasonsData.RaceEvent.CupRace;
        // Anything but a recorded win, including no entry for the player's team, counts as not
        // won, so a cup race shows exactly one of the two banners.
        bool won = race.RaceResults != null && race.RaceResults.TryGetValue(own, out int result) && result == (int)SeasonsData.MatchResult.Win;
        GameUtility.SetActive(m_CupPlayerWonRound, cup && won);
        GameUtility.SetActive(m_CupPlayerLostRound, cup && !won);
        GameUtility.SetActive(m_CupRow, cup);
    }

    /// <summary>
    /// The pairings to show, the player's first: with more pairings than rows it is the others that are left out.
    /// A cup's byes are no races (a team through unraced, or an empty slot of a short bracket), so they are not listed.
    /// </summary>
    public static List<SeasonsData.RivalPair> OrderedPairs(List<SeasonsData.RivalPair>? pairs, string own)
    {
        var ordered = new List<SeasonsData.RivalPair>();
        if (pairs == null)
            return ordered;
        // For own "C", the pairs A-B, C-D, E-F come out as C-D, A-B, E-F. An empty id is ruled out
        // first, since it could otherwise match the empty side of a pairing.
        SeasonsData.RivalPair? mine = own.Length == 0 ? null : pairs.Find(p => UIKnockoutEntry.IsRaced(p) && (p.TeamA == own || p.TeamB == own));
        if (mine != null)
            ordered.Add(mine);
        // The others keep their order, and the player's pairing is skipped because it is already
        // in the list.
        foreach (SeasonsData.RivalPair pair in pairs)
            if (UIKnockoutEntry.IsRaced(pair) && pair != mine)
                ordered.Add(pair);
        return ordered;
    }

    private void ShowBestLaps(string teamId)
    {
        if (m_RaceData != null)
            m_BestLaps?.Show(m_RaceData, teamId);
    }

    public override UIManager.NavigationResult OnBackButton()
    {
        // One press closes only the panel; a second one leaves the screen.
        if (m_BestLaps is { isShown: true })
        {
            m_BestLaps.Hide();
            return UIManager.NavigationResult.HandledByScreen;
        }
        // Pops the live race and practice screens off the back stack and opens what lies beneath.
        // Both branches report the press as handled, as the navigation is done here.
        ResultPages.BackPastTheRace();
        return UIManager.NavigationResult.HandledByScreen;
    }

    public override UIManager.NavigationResult OnContinueButton()
    {
        SeasonsData.RaceData? race = m_RaceData;
        // A null race fails this comparison too and so goes to the hub.
        if (race?.RaceEvent == SeasonsData.RaceEvent.ChampionshipRace)
        {
            // The watched race when there is one, the race shown otherwise.
            int watched = Game.instance?.simulationManager.m_GlobalRaceId ?? -1;
            // Falls back to the shown race when there is no game or the id, -1 at worst, finds no
            // race.
            SeasonsData.RaceData? post = Game.instance?.SeasonsData.GetRaceFromGlobalID(watched) ?? race;
            LeagueScreen.Open(LeagueScreen.LeaderboardType.PostRace, post);
        }
        else
        {
            LeagueScreen.ToHub();
        }
        return UIManager.NavigationResult.HandledByScreen;
    }

    public override void BuildView(GameObject root)
    {
        RectTransform page = ResultPages.Page(root, UIText.Get(TITLE_TEXT), out m_RaceLabel);
        GameObject logic = new("ButtonLogic", root);
        // Fixed stops the line from stretching, so the spare height goes to the list below.
        RectTransform cup = page.Add(ResultPages.Fixed(SeasonViews.Row("CupRound", Theme.SubheadingSize * 1.5f)));
        m_CupPlayerWonRound = SeasonViews.Text(cup, "WonRound", UIText.Get(WON_ROUND_TEXT), Theme.SubheadingSize, Theme.Positive, bold: true).GameObject;
        m_CupPlayerLostRound = SeasonViews.Text(cup, "LostRound", UIText.Get(LOST_ROUND_TEXT), Theme.SubheadingSize, Theme.Negative, bold: true).GameObject;
        m_CupPlayerWonRound.SetActive(false);
        m_CupPlayerLostRound.SetActive(false);
        m_CupRow = cup.GameObject;
        m_CupRow.SetActive(false);
        RectTransform list = SeasonScreen.Scroll(page, "Fixtures", out RectTransform rows);
        m_TeamsLeaderboardScrollView = list.GetComponent<ScrollRect>();
        m_FixturesEntries = new UIFixtureResultEntry?[ROWS];
        // Rows stay hidden until SetupRaceResults has a pairing for them, so no blank ones show.
        for (int i = 0; i < ROWS; i++)
        {
            m_FixturesEntries[i] = UIFixtureEntry.Create<UIFixtureResultEntry>(rows.Add(new RectTransform("Fixture" + i)), UIFixtureResultEntry.RESULT_HEIGHT);
            m_FixturesEntries[i]!.GameObject.SetActive(false);
        }
        m_LapsButton = ActionButton.Create(logic, "LapsButton", UIText.Get(LAPS_BUTTON_TEXT));
        ResultPages.Buttons(page, ("Laps", Theme.Secondary, m_LapsButton));
        // Built once and hidden; ShowBestLaps refills it for each team asked for.
        m_BestLaps = UIBestLapDistribution.Create(root);
    }
}
