/*
 * Shows one race's qualifying page and passes that race on to the lap, pitstop and details
 * screens. Show is the way in: it stores the race and the laps flag and then switches screen, and
 * OnEnter reads the stored race to fill the header. BuildView creates the buttons that OnStart
 * gives listeners to, so it has to run before OnStart. The listeners read the stored race when
 * tapped, so wiring them once serves later races too.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Results;

/// <summary>
/// The qualifying page of a race, with buttons to the lap page and the pitstop results. The grid is not filled:
/// the race keeps no qualifying times, so the page says the grid is still to form.
/// </summary>
public class QualifyingResultsScreen : UIScreen
{
    public const int TITLE_TEXT = 9029005;
    public const int NEXT_TEXT = 9029006;
    public const int SKIP_TEXT = 9029007;
    public const int LAPS_TEXT = 9029008;
    public const int EMPTY_GRID_TEXT = 9029032;
    public const int GRID_ROWS = 12;

    public ActionButton? m_NextScreenButton;
    public ActionButton? m_SkipButton;
    public ActionButton? m_LapsButton;
    public ActionButton? m_PitstopButton;
    public GameObject?[] m_TurnOnObjectsWhenLapsHidden = [];
    public GameObject?[] m_TurnOffObjectsWhenLapsHidden = [];
    public ScrollRect? m_GridEntriesScrollView;
    public QualificationResultEntry?[] m_GridEntries = [];
    public SeasonsData.RaceData? m_RaceData;
    /// <summary>
    /// Null until OpenLaps first gets the screen; later taps reuse it without another lookup.
    /// </summary>
    private RaceResultsLapsScreen? m_LapsResultScreen;
    private bool m_ShowingLapResults;
    private Label? m_RaceLabel;

    public QualifyingResultsScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBarBack = true };
    }

    public bool showingLapResults => m_ShowingLapResults;

    /// <summary>
    /// The race and flag are stored before the switch because OnEnter and the button listeners work
    /// from them. True shows the laps button and the m_TurnOff objects and hides the m_TurnOn
    /// objects; false does the reverse.
    /// </summary>
    public void Show(SeasonsData.RaceData race, bool _show_laps)
    {
        m_RaceData = race;
        m_ShowingLapResults = _show_laps;
        m_LapsButton?.SetShown(_show_laps);
        GameUtility.SetActive(m_TurnOnObjectsWhenLapsHidden, !_show_laps);
        GameUtility.SetActive(m_TurnOffObjectsWhenLapsHidden, _show_laps);
        UIManager.instance?.ChangeScreen(nameof(QualifyingResultsScreen), true);
    }

    public override void OnStart()
    {
        base.OnStart();
        m_LapsButton?.SetListener(OpenLaps);
        // Pitstops and Next both open the pitstop results and pass the laps flag on. OpenPitstops
        // does nothing while the race is null.
        m_PitstopButton?.SetListener(() => ResultPages.OpenPitstops(m_RaceData, m_ShowingLapResults));
        m_NextScreenButton?.SetListener(() => ResultPages.OpenPitstops(m_RaceData, m_ShowingLapResults));
        m_SkipButton?.SetListener(OnSkip);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        // Checked by name so that neither button leads to a screen the client does not have.
        bool pitstops = ResultPages.HasScreen(RaceResultsLapsScreen.PITSTOP_RESULTS_SCREEN);
        m_PitstopButton?.SetShown(pitstops);
        m_NextScreenButton?.SetShown(pitstops);
        SetupRaceDetails();
    }

    public override void SetupRaceDetails()
    {
        // With no race the details stay as they are but the label is cleared, since RaceName
        // returns an empty string for null. Its number is ID + 1, so ID 0 reads as race 1.
        if (m_RaceData != null)
            m_RaceDetailsDetails?.SetupRace(m_RaceData);
        if (m_RaceLabel != null)
            m_RaceLabel.Text = ResultPages.RaceName(m_RaceData);
    }

    private void OpenLaps()
    {
        // The local copy keeps the race of this tap for the callback, even if Show stores another
        // one before the screen arrives.
        SeasonsData.RaceData? race = m_RaceData;
        if (race == null)
            return;
        if (m_LapsResultScreen != null)
        {
            m_LapsResultScreen.Show(race);
            return;
        }
        UIManager.instance?.GetScreen<RaceResultsLapsScreen>(screen =>
        {
            m_LapsResultScreen = screen;
            screen.Show(race);
        });
    }

    // A race not over yet goes back to its details, and back from there skips this page.
    private void OnSkip()
    {
        if (m_RaceData is { Finished: true } race)
        {
            LeagueScreen.ClaimRewardsThenHub(race);
            return;
        }
        UIManager? ui = UIManager.instance;
        if (ui == null)
            return;
        if (m_RaceData != null)
            ui.GetScreen<RaceDetailsScreen>(null)?.SetRaceData(m_RaceData);
        // The pop has to follow the change, as it is this page's own back entry that must go.
        ui.ChangeScreen(nameof(RaceDetailsScreen), true);
        ui.PopBackStack();
    }

    public override void BuildView(GameObject root)
    {
        RectTransform page = ResultPages.Page(root, UIText.Get(TITLE_TEXT), out m_RaceLabel);
        GameObject logic = new("ButtonLogic", root);
        Label empty = SeasonViews.Text(page, "EmptyGrid", UIText.Get(EMPTY_GRID_TEXT), Theme.BodySize, Theme.TextSecondary, lines: 2);
        ResultPages.Fixed(empty.GameObject.GetComponent<RectTransform>()!);
        RectTransform list = SeasonScreen.Scroll(page, "Grid", out RectTransform rows);
        m_GridEntriesScrollView = list.GetComponent<ScrollRect>();
        m_GridEntries = new QualificationResultEntry?[GRID_ROWS];
        for (int i = 0; i < GRID_ROWS; i++)
        {
            m_GridEntries[i] = QualificationResultEntry.Create(rows.Add(new RectTransform("Grid" + i)));
            m_GridEntries[i]!.GameObject.SetActive(false);
        }
        // These hold the click logic under ButtonLogic. ResultPages.Buttons makes the visible
        // buttons from them, so all four must exist before that call.
        m_LapsButton = ActionButton.Create(logic, "LapsButton", UIText.Get(LAPS_TEXT));
        m_NextScreenButton = ActionButton.Create(logic, "NextButton", UIText.Get(NEXT_TEXT));
        m_SkipButton = ActionButton.Create(logic, "SkipButton", UIText.Get(SKIP_TEXT));
        m_PitstopButton = ActionButton.Create(logic, "PitstopButton", UIText.Get(ResultPages.PITSTOP_TEXT));
        ResultPages.Buttons(page, ("Laps", Theme.Secondary, m_LapsButton), ("Skip", Theme.Secondary, m_SkipButton), ("Pitstops", Theme.Secondary, m_PitstopButton), ("Next", Theme.Primary, m_NextScreenButton));
    }
}
