/*
 * Shows the results page of one race and sends the player onward from it. BuildView creates the
 * widgets and buttons, OnStart ties the buttons to their handlers, and Show is the way in: it
 * stores the race and the laps flag, sets what is visible, then switches to this screen. The
 * handlers work from the stored race and do nothing while it is null. The lap and qualifying
 * screens are looked up on first use and kept in fields for later presses.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.CardGame;

/// <summary>
/// The pit-stop stage's results of a race: the race, the way on to its reward claim, and to the race's lap and
/// qualifying results. The team leaderboard is laid out but not filled.
/// </summary>
public class PitstopResultsScreen : UIScreen
{
    public const string SCREEN = nameof(PitstopResultsScreen);
    public const string LAPS_RESULTS_SCREEN = "RaceResultsLapsScreen";
    public const string QUALIFYING_RESULTS_SCREEN = "QualifyingResultsScreen";
    public const int TITLE_TEXT = 9045130;
    public const int NEXT_LABEL = 9045131;
    public const int SKIP_LABEL = 9045132;
    public const int QUALY_LABEL = 9045133;
    public const int LAPS_LABEL = 9045134;
    public const int EMPTY_TEXT = 9045135;
    /// <summary>
    /// Fixed number of rows that BuildView creates up front; they start inactive and so leave the
    /// empty note showing.
    /// </summary>
    public const int LEADERBOARD_ROWS = 8;

    public ActionButton? m_NextScreenButton;
    public ActionButton? m_SkipButton;
    public ActionButton? m_QualyButton;
    public ActionButton? m_LapButton;
    public GameObject?[] m_TurnOnObjectsWhenLapsHidden = [];
    public GameObject?[] m_TurnOffObjectsWhenLapsHidden = [];
    public PitstopResultEntry[] m_TeamsLeaderboard = [];
    public ScrollRect? m_TeamsLeaderboardScrollRect;
    public SeasonsData.RaceData? m_RaceData;
    /// <summary>
    /// Null until the first press of the Laps button has found the screen;
    /// m_QualificationResultsScreen is filled the same way by its own button.
    /// </summary>
    public UIScreen? m_LapsResultScreen;
    public UIScreen? m_QualificationResultsScreen;
    /// <summary>
    /// Remembers the flag given to Show, because OnQualyButton passes it on to the qualifying
    /// screen.
    /// </summary>
    public bool m_ShowingLapResults;
    private GameObject? m_EmptyNote;

    public PitstopResultsScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBar = false };
    }

    public override void OnStart()
    {
        base.OnStart();
        // The buttons must exist by now: a field that BuildView has not filled is skipped without
        // an error, and that button would then do nothing.
        m_NextScreenButton?.SetListener(OnNextButton);
        m_SkipButton?.SetListener(OnSkipButton);
        m_LapButton?.SetListener(OnLapButton);
        m_QualyButton?.SetListener(OnQualyButton);
    }

    /// <summary>
    /// Entry point for callers. It can be called again for another race, since it overwrites both
    /// the stored race and the laps flag.
    /// </summary>
    public void Show(SeasonsData.RaceData race, bool showLaps)
    {
        m_RaceData = race;
        m_ShowingLapResults = showLaps;
        m_LapButton?.SetShown(showLaps);
        // The note depends on the rows themselves, not on the race: it shows when no row is
        // active. Code that fills the board has to activate its rows before this test, or the note
        // will lie over them.
        GameUtility.SetActive(m_EmptyNote, !m_TeamsLeaderboard.Any(e => e.GameObject.ActiveSelf));
        // The two groups are opposites, so an object belongs in one of them at most; in both, the
        // second call would win.
        GameUtility.SetActive(m_TurnOnObjectsWhenLapsHidden, !showLaps);
        GameUtility.SetActive(m_TurnOffObjectsWhenLapsHidden, showLaps);
        // Switching comes last, so the race and the visibility are already in place when the
        // screen opens.
        UIManager.instance?.ChangeScreen(SCREEN, true);
    }

    public override void SetupRaceDetails()
    {
        // Does nothing until both the header widget from BuildView and a race from Show are
        // present, so an early call is harmless.
        if (m_RaceDetailsDetails != null && m_RaceData != null)
            m_RaceDetailsDetails.SetupRace(m_RaceData);
    }

    public void OnNextButton()
    {
        if (m_RaceData == null)
            return;
        // The season screen is passed as a callback, so the dialog decides when to leave this
        // screen. If the manager or the dialog is not there, the null-conditional chain ends and
        // the player stays here.
        UIManager.instance?.dialogBoxManager?.GetDialog<CollectRaceEventDialogBox>()?.Show(m_RaceData, () => UIManager.instance?.ChangeScreen(nameof(SeasonScreen), false));
    }

    /// <summary>A race still running goes back to its details; a finished one on to its rewards.</summary>
    public void OnSkipButton()
    {
        // The pattern fails for a null race as well as for a finished one. Both go on to
        // OnNextButton, which returns early on null, so no separate null check is needed here.
        if (m_RaceData is { Finished: false } race)
        {
            RaceDetailsScreen.Open(race, intro: false, scrollToPlayerLap: true);
            return;
        }
        OnNextButton();
    }

    /// <summary>The race's lap results, found once and kept.</summary>
    public void OnLapButton()
    {
        if (m_RaceData is not { } race)
            return;
        // The type test also fails on null, so the first press takes the lookup below and later
        // presses reuse the stored screen.
        if (m_LapsResultScreen is RaceResultsLapsScreen laps)
        {
            laps.Show(race);
            return;
        }
        UIManager.instance?.GetScreen<RaceResultsLapsScreen>(screen =>
        {
            // Stored before it is shown, so the next press finds it and skips the lookup.
            m_LapsResultScreen = screen;
            screen.Show(race);
        });
    }

    /// <summary>The race's qualifying results, with the laps link as this screen shows it.</summary>
    public void OnQualyButton()
    {
        if (m_RaceData is not { } race)
            return;
        // Copied to a local so that the callback below uses the flag as it was at the press, even
        // if Show changes the field before the screen is delivered. The race is captured in the
        // same way by the pattern above.
        bool laps = m_ShowingLapResults;
        if (m_QualificationResultsScreen is QualifyingResultsScreen qualifying)
        {
            qualifying.Show(race, laps);
            return;
        }
        UIManager.instance?.GetScreen<QualifyingResultsScreen>(screen =>
        {
            m_QualificationResultsScreen = screen;
            screen.Show(race, laps);
        });
    }

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.Page(root, NavigationLooks.TOP_BAR_HEIGHT + Theme.Space3);
        // One object carries the logic of all four buttons, while the visible buttons are built
        // separately in the tabs row and the bottom row.
        GameObject logic = new("ButtonLogic", root);
        RectTransform header = page.Add(SeasonViews.Card("Header", Theme.Space1, Theme.CardPadding));
        SeasonViews.Text(header, "Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true);
        // The base class's details widget is created here, and SetupRaceDetails later fills it.
        // Only the event name label is wired up in this method.
        m_RaceDetailsDetails = header.GameObject.AddComponent(new UIRaceDetails());
        Label eventName = SeasonViews.Text(header, "EventName", "", Theme.CaptionSize, Theme.TextSecondary, bold: true);
        m_RaceDetailsDetails.m_EventName = [eventName];
        RectTransform tabs = page.Add(SeasonViews.Row("Tabs", Theme.MinTapTarget, Theme.Space2));
        // The tabs and the bottom buttons get no flexible height, which leaves the page's spare
        // height to the leaderboard, whose own value is 1.
        tabs.GetComponent<LayoutElement>()!.FlexibleHeight = 0;
        m_QualyButton = ActionButton.Create(logic, "QualyButton", UIText.Get(QUALY_LABEL));
        m_LapButton = ActionButton.Create(logic, "LapButton", UIText.Get(LAPS_LABEL));
        SeasonViews.Button(tabs, "Qualy", Theme.Secondary, m_QualyButton, height: Theme.MinTapTarget);
        SeasonViews.Button(tabs, "Laps", Theme.Secondary, m_LapButton, height: Theme.MinTapTarget);
        var list = new RectTransform("Leaderboard");
        list.With(new LayoutElement { FlexibleHeight = 1, MinHeight = 400 });
        list.With(new RectMask());
        page.Add(list);
        var content = new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0) };
        content.With(new VerticalLayoutGroup { Spacing = Theme.Space2, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        // The content grows to the preferred height of its rows, which gives the scroll rect its
        // range; the mask on the parent cuts off what lies outside.
        content.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        list.Add(content);
        m_TeamsLeaderboardScrollRect = list.With(new ScrollRect { Content = content, Horizontal = false, Vertical = true, Movement = ScrollRect.MovementType.Elastic });
        m_TeamsLeaderboard = new PitstopResultEntry[LEADERBOARD_ROWS];
        for (int i = 0; i < LEADERBOARD_ROWS; i++)
        {
            m_TeamsLeaderboard[i] = PitstopResultEntry.Create(content, "Team" + i);
            m_TeamsLeaderboard[i].GameObject.SetActive(false);
        }
        // An empty board says why rather than look unfinished.
        RectTransform note = Views.Label("Empty", UIText.Get(EMPTY_TEXT), Theme.BodySize, Theme.TextSecondary);
        // The note is a child of the list and not of its scrolling content, so it fills the
        // visible area and stays put when the rows are scrolled.
        note.Anchors = AnchorPreset.Stretch;
        note.Insets = new RectOffset(Theme.ScreenPadding);
        note.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        list.Add(note);
        m_EmptyNote = note.GameObject;
        m_NextScreenButton = ActionButton.Create(logic, "NextButton", UIText.Get(NEXT_LABEL));
        m_SkipButton = ActionButton.Create(logic, "SkipButton", UIText.Get(SKIP_LABEL));
        RectTransform buttons = page.Add(Views.ButtonRow(Views.Button("Skip", Theme.Secondary, m_SkipButton), Views.Button("Next", Theme.Primary, m_NextScreenButton)));
        buttons.GetComponent<LayoutElement>()!.FlexibleHeight = 0;
        // This layout has nothing to swap when laps are hidden, so the group toggles in Show act
        // on no objects and only the Laps button follows the flag.
        m_TurnOnObjectsWhenLapsHidden = [];
        m_TurnOffObjectsWhenLapsHidden = [];
    }
}
