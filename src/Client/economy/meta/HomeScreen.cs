/*
 * Drives the home screen while it is open. OnEnter resets the switch to the current race, draws
 * the card and subscribes RefreshRaceWidget to the season's race ticks; OnExit removes that
 * subscription. RefreshRaceWidget picks the race, chooses between race card and season-end panel,
 * and sets the target time that the matching countdown reads. OnUpdate then rewrites the visible
 * countdown and calls for a full refresh when the start time passes. The panels' active states
 * serve as shared state: OnUpdate, the fade and the public properties read them.
 */
using Pitwall.Engine;
using Pitwall.Engine.Tweening;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Meta;

/// <summary>
/// The player's current or next race against its rival, the team's place in the season, the live button once the
/// race has started, the end-of-season panel with its countdown to the next season, the simulator event card, the
/// starter-pack offer with its own countdown and, during the main tutorial, the licence-race card.
/// </summary>
public partial class HomeScreen : UIScreen
{
    public const string SCREEN = nameof(HomeScreen);
    public const int NEW_SEASON_SOON_TEXT = 7000004;
    public const int FIRST_TIME_FIXUP_FRAMES = 30;

    public Toggle? m_CurrentRaceToggle;
    public Toggle? m_NextRaceToggle;
    public ActionButton? m_OpenRaceDetailsButton;
    public ActionButton? m_LiveRaceButton;
    public ActionButton? m_CupKnockoutButton;
    public ActionButton? m_FriendsButton;
    public const int FRIENDS_LABEL = 9052014;
    public ActionButton? m_PlayerButton;
    public ActionButton? m_DailyJackpotButton;
    public ActionButton? m_InboxButton;
    public TutorialRaceWidget? m_TutorialRaceWidget;
    public UISimulatorWidget? m_SimulatorWidget;
    /// <summary>The starter-pack container with its button, countdown and discount label.</summary>
    public UIStarterPackOffer? m_StarterPack;
    public Label? m_SeasonPositionLabel;
    public GameObject? m_RaceWidgetContainer;
    public GameObject? m_OpenRaceDetailsObject;
    public GameObject? m_LiveRaceObject;
    public GameObject? m_TogglesObject;
    public UITeamDetails? m_PlayerTeamDetails;
    public UITeamDetails? m_RivalTeamDetails;
    public UIRaceDetails? m_RaceDetails;
    public Label? m_RaceCountdownLabel;
    public Label? m_RaceNameLabel;
    public GameObject? m_SeasonEndObject;
    public Label? m_NewSeasonTimer;
    public Label? m_OldSeasonTier;

    /// <summary>
    /// The race selected by the toggles, so it holds the current race while the current toggle is
    /// on. It can also be a finished race, in which case the season-end panel is showing.
    /// </summary>
    private SeasonsData.RaceData? m_NextRace;
    private DateTime m_NextRaceTime;
    private DateTime m_NextSeasonSetupTime;
    private int m_NextSeasonLastSecond = -1;
    /// <summary>
    /// The seconds value last written to the countdown. It is set to -1 to force a write, since a
    /// positive time left has seconds from 0 to 59.
    /// </summary>
    private int m_RaceLastSecond = -1;
    /// <summary>
    /// Counts down once for the life of the screen; OnEnter does not restart it.
    /// </summary>
    private int m_FirstTimeFixup = FIRST_TIME_FIXUP_FRAMES;
    private bool m_CurrentRaceToggleState = true;
    /// <summary>
    /// The very object subscribed to in OnEnter, kept so that OnExit unsubscribes from it even if
    /// the game holds another SeasonsData by then.
    /// </summary>
    private SeasonsData? m_Listening;

    public HomeScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBarNavigation = true, showSettingsButton = true };
    }

    /// <summary>The race the card shows; null when the season is over.</summary>
    public SeasonsData.RaceData? shownRace => m_NextRace;

    public bool showingCurrentRace => m_CurrentRaceToggleState;

    public bool seasonOver => m_SeasonEndObject?.ActiveSelf ?? false;

    public bool liveButtonShown => m_LiveRaceObject?.ActiveSelf ?? false;

    public override void OnStart()
    {
        base.OnStart();
        m_OpenRaceDetailsButton?.SetListener(OnRaceDetailsButton);
        m_LiveRaceButton?.SetListener(OnLiveRaceButton);
        m_FriendsButton?.SetListener(static () => Game.instance?.friendManager.CheckFacebookUpsell(false));
        m_StarterPack?.m_StarterPackButton?.SetListener(m_StarterPack.OnStarterPackButton);
        // The header's own picture already opens the player's card; the button behind it does nothing more.
        m_PlayerButton?.SetListener(static () => { });
        // A switch changes both toggles, one on and one off. Acting on the one turned on gives a
        // single refresh and a single fade.
        m_CurrentRaceToggle?.OnValueChanged.AddListener(on =>
        {
            if (on)
                SelectRace(current: true);
        });
        m_NextRaceToggle?.OnValueChanged.AddListener(on =>
        {
            if (on)
                SelectRace(current: false);
        });
    }

    public override void OnEnter()
    {
        base.OnEnter();
        Game? game = Game.instance;
        if (game == null)
            return;
        bool tutorialDone = game.tutorialManager.MainTutorialFinished;
        if (m_TutorialRaceWidget != null)
        {
            m_TutorialRaceWidget.GameObject.SetActive(!tutorialDone);
            // Without tutorial data the card falls back to race 0.
            if (!tutorialDone)
                m_TutorialRaceWidget.Setup(game.tutorialManager.TutorialData?.CurrentTutorialRace ?? 0, null);
        }
        if (m_InboxButton != null)
            m_InboxButton.Interactable = tutorialDone;
        if (CollectSeasonRewardsDialogBox.IsPending(game))
            UIManager.instance?.dialogBoxManager?.GetDialog<CollectSeasonRewardsDialogBox>()?.Show();
        m_CurrentRaceToggleState = true;
        // The toggles are set silently because the state was assigned just above; notifying would
        // run SelectRace and play the fade on entry.
        m_CurrentRaceToggle?.SetIsOnWithoutNotify(true);
        m_NextRaceToggle?.SetIsOnWithoutNotify(false);
        RefreshRaceWidget();
        game.popupNotificationQueue.ShowNextNotification();
        m_Listening = game.SeasonsData;
        // Paired with the removal in OnExit; without that, ticks would go on redrawing a closed
        // screen, and entering again would add a second handler.
        m_Listening.OnRaceTicked += RefreshRaceWidget;
        UIManager.instance?.navigation?.RefreshBlockTokens();
        SetupSimulator();
        m_StarterPack?.Refresh();
    }

    /// <summary>
    /// Passes itself as the callback, so the widget can ask for its own setup to be run again.
    /// </summary>
    private void SetupSimulator() => m_SimulatorWidget?.Setup(true, SetupSimulator);

    public override void OnExit()
    {
        if (m_Listening != null)
            m_Listening.OnRaceTicked -= RefreshRaceWidget;
        m_Listening = null;
        base.OnExit();
    }

    private void SelectRace(bool current)
    {
        // The state must change first because RefreshRaceWidget reads it, and the refresh must
        // precede the fade, which looks for whichever panel ended up visible.
        m_CurrentRaceToggleState = current;
        RefreshRaceWidget();
        PlayToggleAnimation(current ? NOW_NEXT_ANIMATION : NOW_NEXT_ANIMATION_02);
    }

    public const string NOW_NEXT_ANIMATION = "NowNextRaceAnimin";
    public const string NOW_NEXT_ANIMATION_02 = "NowNextRaceAnimin02";

    /// <summary>The animation last played on a toggle, and on which panel (the race card or the season's end).</summary>
    public (string Name, GameObject? Panel) lastToggleAnimation { get; private set; }

    // The panel fades back in under the chosen toggle, so the switch reads as a change of card.
    private void PlayToggleAnimation(string name)
    {
        GameObject? panel = m_RaceWidgetContainer?.ActiveSelf == true ? m_RaceWidgetContainer : m_SeasonEndObject;
        lastToggleAnimation = (name, panel);
        if (panel?.GetComponent<CanvasGroup>() is not { } group)
            return;
        // An earlier fade still running would write the same alpha as the new one, so it is
        // stopped first.
        m_ToggleTween?.Kill();
        // The current race fades in from 0.35 and the next from 0.25, both to full over three
        // press times.
        float from = name == NOW_NEXT_ANIMATION ? 0.35f : 0.25f;
        m_ToggleTween = Tween.To(from, 1f, Theme.PressTime * 3f, a => group.Alpha = a);
    }

    private Tween? m_ToggleTween;

    /// <summary>Redoes the race card from the season data: the current or next race, or the season's end.</summary>
    public void RefreshRaceWidget()
    {
        Game? game = Game.instance;
        if (game == null)
            return;
        SeasonsData seasons = game.SeasonsData;
        SeasonsData.RaceData? current = seasons.CurrentPlayerRace;
        SeasonsData.RaceData? next = seasons.NextPlayerRace;
        // A missing race fails the pattern just as a finished one does, so the toggles show while
        // at least one race exists and is unfinished.
        bool anyOpen = current is { Finished: false } || next is { Finished: false };
        GameUtility.SetActive(m_TogglesObject, anyOpen);
        // With no next race the next toggle has nothing to show: the card falls back to the current one.
        if (!m_CurrentRaceToggleState && next == null)
        {
            m_CurrentRaceToggleState = true;
            m_CurrentRaceToggle?.SetIsOnWithoutNotify(true);
            m_NextRaceToggle?.SetIsOnWithoutNotify(false);
        }
        if (m_NextRaceToggle != null)
            m_NextRaceToggle.Interactable = next != null;
        m_NextRace = m_CurrentRaceToggleState ? current : next;

        string teamId = game.UserData.gameData?.TeamID ?? "";
        // The place counts from zero, so 0 becomes 1 before it is turned into an ordinal.
        if (m_SeasonPositionLabel != null)
            m_SeasonPositionLabel.Text = GameUtility.OrdinalString(SeasonRules.PlaceIn(seasons.PlayerSeason, teamId) + 1);

        // Judged on the selected race alone. Exactly one of the two panels is shown, and the
        // branches below fill just that one.
        bool over = m_NextRace == null || m_NextRace.Finished;
        GameUtility.SetActive(m_RaceWidgetContainer, !over);
        GameUtility.SetActive(m_SeasonEndObject, over);
        if (!over)
        {
            SeasonsData.RaceData race = m_NextRace!;
            // The start is converted to corrected local time so that it can be compared with
            // ServerTime.LocalNow here and in the countdown.
            m_NextRaceTime = ServerTime.GetCorrectedLocalTimeOffset(race.RaceStartTimestamp);
            bool started = ServerTime.LocalNow() >= m_NextRaceTime;
            GameUtility.SetActive(m_LiveRaceObject, started);
            GameUtility.SetActive(m_OpenRaceDetailsObject, !started);
            TeamsData.TeamData? own = game.TeamsData.GetPlayerTeamData((int)race.RaceEvent);
            m_PlayerTeamDetails?.Setup(own);
            // The rival's records may not have arrived yet: its name waits on a dash.
            string? rivalId = race.GetRival(game.UserData.gameData?.GetTeamID(race));
            TeamsData.TeamData? rival = rivalId == null ? null : seasons.GetRivalTeamData(rivalId, false);
            // The dash is replaced by a later refresh, such as a race tick, once the rival's data
            // can be found.
            if (rival != null)
                m_RivalTeamDetails?.Setup(rival);
            else
                m_RivalTeamDetails?.Setup("-", null);
            m_RaceDetails?.SetupRace(race);
            // Race IDs count from zero, so ID 0 is shown as race 1.
            if (m_RaceNameLabel != null)
                m_RaceNameLabel.Text = SeasonRules.Text(RaceDetailsScreen.RACE_NAME_TEXT, race.ID + 1);
            // Two races can share a seconds value, such as 2:10:30 and 26:10:30 left. Without the
            // reset the countdown would keep the old race's text until the next second.
            m_RaceLastSecond = -1;
            UpdateRaceCountdown();
        }
        else
        {
            // A missing season, tier table, tier or name leaves the label empty.
            if (m_OldSeasonTier != null)
                m_OldSeasonTier.Text = seasons.PlayerSeason == null ? "" : game.TitleData.TierGameData?.GetTierBalance(seasons.PlayerSeason.Tier)?.Name_ ?? "";
            m_NextSeasonSetupTime = seasons.NextSeasonSetupTimestamp;
            m_NextSeasonLastSecond = -1;
            UpdateSeasonCountdown();
        }
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        // The first test stops the count at zero, so this block runs once, on the 30th update, and
        // fills the player header and the card again.
        if (m_FirstTimeFixup > 0 && --m_FirstTimeFixup == 0)
        {
            m_PlayerDetails?.SetupForPlayer();
            RefreshRaceWidget();
        }
        m_StarterPack?.Tick();
        DateTime now = ServerTime.LocalNow();
        if (m_RaceWidgetContainer?.ActiveSelf == true)
        {
            // The live row is still hidden when the start passes, which triggers one refresh to
            // swap the buttons. With the live row active, later frames go to the cheaper countdown
            // branch.
            if (m_LiveRaceObject?.ActiveSelf != true && now >= m_NextRaceTime)
                RefreshRaceWidget();
            else
                UpdateRaceCountdown();
        }
        // Read after the race block, so if a refresh there has just switched panels, the season
        // countdown starts in the same frame.
        if (m_SeasonEndObject?.ActiveSelf == true)
            UpdateSeasonCountdown();
    }

    private void UpdateRaceCountdown()
    {
        if (m_RaceCountdownLabel == null)
            return;
        TimeSpan left = m_NextRaceTime - ServerTime.LocalNow();
        if (left <= TimeSpan.Zero)
        {
            m_RaceCountdownLabel.Text = UIText.Get(UIRaceDetails.STARTED_TEXT);
            return;
        }
        // Seconds is the 0 to 59 part, not the total: 1:05:09.8 and 1:05:09.1 both give 9. The
        // text is therefore rebuilt about once a second instead of on each frame.
        if (left.Seconds == m_RaceLastSecond)
            return;
        m_RaceLastSecond = left.Seconds;
        m_RaceCountdownLabel.Text = SeasonRules.TimeLeft(left);
    }

    private void UpdateSeasonCountdown()
    {
        if (m_NewSeasonTimer == null)
            return;
        TimeSpan left = m_NextSeasonSetupTime - ServerTime.LocalNow();
        if (left <= TimeSpan.Zero)
        {
            m_NewSeasonTimer.Text = UIText.Get(NEW_SEASON_SOON_TEXT);
            return;
        }
        // The same once-a-second guard, with its own field so the two countdowns do not disturb
        // each other.
        if (left.Seconds == m_NextSeasonLastSecond)
            return;
        m_NextSeasonLastSecond = left.Seconds;
        m_NewSeasonTimer.Text = SeasonRules.TimeLeft(left);
    }

    /// <summary>The shown race's details, scrolled to the player's lap, as the calendar's card opens them.</summary>
    public void OnRaceDetailsButton()
    {
        SeasonsData.RaceData? race = m_NextRace;
        if (race == null)
            return;
        // While the laps are still on their way the player gets a notice and the details screen
        // stays closed.
        if (CalendarRaceEntry.LapsOnTheirWay(race))
        {
            CalendarRaceEntry.ShowNotReady();
            return;
        }
        RaceDetailsScreen.Open(race, intro: true, scrollToPlayerLap: true);
    }

    /// <summary>The live race is always the current race, whichever the card shows.</summary>
    public void OnLiveRaceButton()
    {
        // Reads the season data instead of m_NextRace, which may be the next race; with no current
        // race the press does nothing.
        if (Game.instance?.SeasonsData.CurrentPlayerRace is { } race)
            SeasonEntryPoints.JoinLiveRace(race);
    }
}
