/*
 * Fills one race card of the season calendar and handles its buttons. Setup stores the race,
 * writes its texts and both teams, works out the state through SeasonRules, and then shows the one
 * container whose index equals that state. Awake ties each button to a handler, and the handlers
 * act on the race Setup stored, so they do nothing before the first Setup. Circuit sprites arrive
 * later through two handles that are released when the card is disabled. The widgets are
 * null-checked or held in arrays that default to empty, so a layout may leave some out.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

/// <summary>
/// One race of the calendar as a card: event, race number, start, the two teams, the rival's place and the lap bar,
/// and the race's state with that state's buttons (track, race details, join live, collect).
/// </summary>
public class CalendarRaceEntry : Component
{
    public enum CalendarRaceState
    {
        ComingSoon = 0,
        PreEvent = 1,
        Live = 2,
        CollectRewards = 3,
        Finished = 4,
    }

    public class RaceEventObjects
    {
        public GameObject?[] Objects = [];
    }

    public const int CUP_RACE_TEXT = 8000719;
    public const int CHAMPIONSHIP_RACE_TEXT = 8000698;
    public const int NOT_READY_TITLE = 8000847;
    public const int NOT_READY_TEXT = 8000848;
    public const int OK_LABEL = 7000058;
    /// <summary>
    /// The card builder creates this many lap bar segments; Setup colours whatever number it finds
    /// in the array.
    /// </summary>
    public const int LAPS = 10;
    public const float FULL_HEIGHT = 420;
    public const float SLIM_HEIGHT = 150;

    public Label?[] m_EventNameLabel = [];
    public Label? m_RaceNumberLabel;
    public Image? m_EventTypeIcon;
    /// <summary>
    /// Indexed by the numeric value of CalendarRaceState, so the order here must match the enum: 0
    /// is ComingSoon, 4 is Finished.
    /// </summary>
    public GameObject?[] m_CalendarRaceStateContainers = [];
    public Label?[] m_TimeLabel = [];
    public Label?[] m_DayLabel = [];
    public RaceEventObjects[] m_RaceEventObjects = [];
    public Label?[] m_CupStage = [];
    public Label?[] m_CupName = [];
    public ActionButton? m_ComingSoonButton;
    public GameObject? m_SelectedRivalContainer;
    public GameObject? m_PendingRivalContainer;
    public ActionButton? m_PreEventButton;
    public ActionButton? m_OpenRaceDetailsButton;
    public Image?[] m_ProgressBarImages = [];
    public Color m_ProgressBarPlayerColor = Theme.Accent;
    public Color m_ProgressBarRivalColor = Theme.SurfaceRaised;
    public GameObject?[] m_InTutorialObjects = [];
    public GameObject?[] m_FinishedTutorialObjects = [];
    public ActionButton? m_LiveJoinButton;
    public Image?[] m_LiveProgressBarImages = [];
    public ActionButton? m_ClaimRewardsButton;
    public UIRewardEntry?[] m_RewardEntries = [];
    public GameObject?[] m_BeatRivalObjects = [];
    public GameObject?[] m_DidntBeatRivalObjects = [];
    public Label?[] m_TextToColour = [];
    public Image?[] m_ImagesToColourLight = [];
    public Image?[] m_ImagesToColourMedium = [];
    public Image?[] m_ImagesToColourDark = [];
    public GradientEffect?[] m_Gradients = [];
    public Image?[] m_ImagesToUseRaceImage = [];
    /// <summary>
    /// This and the other label arrays are written through SetAll, which puts the same text in each
    /// entry, so a layout can show one value in several places or in none.
    /// </summary>
    public Label?[] m_TeamNameLabels = [];
    public UITeamBadge?[] m_TeamBadges = [];
    public Label?[] m_TeamLevelLabels = [];
    public Label?[] m_RivalNameLabels = [];
    public UITeamBadge?[] m_RivalBadges = [];
    public Label?[] m_RivalLevelLabels = [];
    public Label?[] m_RivalPositionLabels = [];
    public UIFlag?[] m_PlayerFlags = [];
    public UIFlag?[] m_RivalFlags = [];
    public Image? m_PlayerColour;
    public Image? m_RivalColour;

    /// <summary>
    /// Null until Setup runs; the button handlers check it and return without acting.
    /// </summary>
    private SeasonsData.RaceData? m_CurrentRaceData;
    private CalendarRaceState m_CurrentRaceState;
    private readonly AsyncSprite m_RaceImageHandle = new();
    private readonly AsyncSprite m_EventIconHandle = new();

    public SeasonsData.RaceData? RaceData => m_CurrentRaceData;

    public CalendarRaceState State => m_CurrentRaceState;

    protected override void Awake()
    {
        m_LiveJoinButton?.SetListener(OnJoinLiveRaceButton);
        m_ClaimRewardsButton?.SetListener(OnClaimRewardsButton);
        m_PreEventButton?.SetListener(OnPreEventButton);
        m_OpenRaceDetailsButton?.SetListener(OnRaceDetailsButton);
        m_ComingSoonButton?.SetListener(OnComingSoonButton);
    }

    protected override void OnDisable()
    {
        // ApplyCircuitColours, reached through Setup, is where these handles start loading, so a
        // card that is enabled again gets its sprites from the next Setup.
        m_RaceImageHandle.OnDestroy();
        m_EventIconHandle.OnDestroy();
        base.OnDisable();
    }

    /// <summary>Stores the race and draws the whole card.</summary>
    public void Setup(SeasonsData.RaceData race)
    {
        m_CurrentRaceData = race;
        Game? game = Game.instance;
        SeasonsData? seasons = game?.SeasonsData;
        // Cup and world-cup races share the cup title, the cup name and round, and the cup
        // colours; everything else follows the championship path.
        bool cupKind = race.RaceEvent is SeasonsData.RaceEvent.CupRace or SeasonsData.RaceEvent.WorldCupRace;
        SetAll(m_EventNameLabel, UIText.Get(cupKind ? CUP_RACE_TEXT : CHAMPIONSHIP_RACE_TEXT));
        for (int i = 0; i < m_RaceEventObjects.Length; i++)
            GameUtility.SetActive(m_RaceEventObjects[i].Objects, i == (int)race.RaceEvent);
        if (cupKind)
        {
            // The name comes from the cup the race belongs to, and is blank when that cup's data
            // is absent.
            SeasonsData.CupData? cup = race.RaceEvent == SeasonsData.RaceEvent.WorldCupRace ? seasons?.WorldCup : seasons?.PlayerCup;
            SetAll(m_CupName, cup != null ? Localisation.Localise((CupsBalanceData.CupType)cup.CupType) : "");
            // For cup races the race ID doubles as the round number. Clamping keeps the cast
            // within rounds 0 to 4, so an ID of 6 would show round 4.
            SetAll(m_CupStage, Localisation.Localise((CupsBalanceData.CupRound)Math.Clamp(race.ID, 0, 4)));
        }
        if (m_RaceNumberLabel != null)
            m_RaceNumberLabel.Text = (race.ID + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        DateTime start = ServerTime.GetCorrectedLocalTimeOffset(race.RaceStartTimestamp);
        // Read once and used for both the day label and the state, so the two cannot disagree
        // around a time boundary.
        DateTime now = ServerTime.LocalNow();
        SetAll(m_TimeLabel, SeasonRules.Clock(start));
        SetAll(m_DayLabel, SeasonRules.Day(start, now));
        UserData.PlayerGameData? gameData = game?.UserData.gameData;
        SetupFixture(race, race.GetRival(gameData?.GetTeamID(race)));

        // Stays -1 when the season or this event is not available, an index no race has.
        int current = seasons?.GetRaceEvent(race.RaceEvent)?.CurrentRaceIndex ?? -1;
        m_CurrentRaceState = SeasonRules.StateOf(race, gameData, seasons?.CurrentSeasonIteration ?? 0, current, now);
        if (race.Finished)
        {
            // Anything other than a Win counts as not beating the rival. Both groups sit in the
            // finished part of the card, so an unfinished race leaves them alone.
            bool won = SeasonRules.ResultOf(race, gameData?.GetTeamID(race)) == SeasonsData.MatchResult.Win;
            GameUtility.SetActive(m_BeatRivalObjects, won);
            GameUtility.SetActive(m_DidntBeatRivalObjects, !won);
        }
        // The reward entries are shown in the collect state's container, so the sum is worked out
        // just for that state.
        if (m_CurrentRaceState == CalendarRaceState.CollectRewards)
            CalculateRewards(race, SeasonEntryPoints.UserId);
        // Compares each index with the state's number, so moving to a new state also hides the
        // container of the previous one.
        for (int i = 0; i < m_CalendarRaceStateContainers.Length; i++)
            GameUtility.SetActive(m_CalendarRaceStateContainers[i], i == (int)m_CurrentRaceState);

        // CupType.Count, the value after the real cup types, selects the championship's colours. A
        // cup race without a player cup asks for set -1.
        ApplyCircuitColours(cupKind ? (int?)seasons?.PlayerCup?.CupType ?? -1 : (int)CupsBalanceData.CupType.Count);

        // With no game running the tutorial counts as finished, so the normal objects show.
        bool tutorialDone = game?.tutorialManager.MainTutorialFinished ?? true;
        GameUtility.SetActive(m_FinishedTutorialObjects, tutorialDone);
        GameUtility.SetActive(m_InTutorialObjects, !tutorialDone);

        // The bar shows a count, not which laps were won: with 6 laps won, segments 0 to 5 take
        // the player's colour and 6 to 9 the rival's, whatever order they were won in.
        int lapsWon = race.GetPlayerWinningLaps();
        for (int i = 0; i < m_ProgressBarImages.Length; i++)
            if (m_ProgressBarImages[i] is { } seg)
                seg.Color = i < lapsWon ? m_ProgressBarPlayerColor : m_ProgressBarRivalColor;
        for (int i = 0; i < m_LiveProgressBarImages.Length; i++)
            if (m_LiveProgressBarImages[i] is { } seg)
                seg.Color = i < lapsWon ? m_ProgressBarPlayerColor : m_ProgressBarRivalColor;
    }

    /// <summary>
    /// The look of the race's circuit: a cup race (a world-cup race too) takes the player's cup set, a championship
    /// race the championship's. A missing set leaves the card as it was.
    /// </summary>
    private void ApplyCircuitColours(int set)
    {
        if (Game.instance?.teamCosmeticsManager?.GetCircuitColourData(set) is not { } colours)
            return;
        UIRaceDetails.PaintCircuit(colours, m_TextToColour, m_ImagesToColourLight, m_ImagesToColourMedium, m_ImagesToColourDark, m_Gradients);
        if (m_EventTypeIcon != null && colours.EventSprite.Length > 0)
        {
            // The load may finish after this method returns, so the callback keeps its own
            // reference to the icon and reads the sprite from the handle when it runs.
            Image icon = m_EventTypeIcon;
            m_EventIconHandle.Load(colours.EventSprite, () => icon.Sprite = m_EventIconHandle.sprite);
        }
        // Nothing is requested when no image would receive it. One load serves all the images in
        // the array.
        if (colours.RaceImageSlim.Length > 0 && m_ImagesToUseRaceImage.Length > 0)
        {
            m_RaceImageHandle.Load(colours.RaceImageSlim, () =>
            {
                foreach (Image? image in m_ImagesToUseRaceImage)
                    if (image != null)
                        image.Sprite = m_RaceImageHandle.sprite;
            });
        }
    }

    /// <summary>The two teams; a rival not drawn yet, or whose record has not arrived, shows as pending.</summary>
    private void SetupFixture(SeasonsData.RaceData race, string? rivalId)
    {
        Game? game = Game.instance;
        // The team is looked up by race event, because the player's side can differ between the
        // championship and the cups.
        TeamsData.TeamData? own = game?.TeamsData.GetPlayerTeamData((int)race.RaceEvent);
        SetAll(m_TeamNameLabels, own?.TeamName ?? "");
        SetAll(m_TeamLevelLabels, own != null ? UITeamDetails.TeamLevel(own).ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
        if (m_PlayerColour != null)
            m_PlayerColour.Color = TrimColour(own, Theme.Accent);
        foreach (UITeamBadge? badge in m_TeamBadges)
            badge?.Setup(own);
        // Without team data the flags keep their last nationality, while the name and level above
        // are blanked.
        if (own != null)
            foreach (UIFlag? flag in m_PlayerFlags)
                flag?.SetNationality(own.NationalityId);
        // A missing ID skips the lookup. An ID whose team data is not there gives null as well, so
        // both cases take the pending branch below.
        TeamsData.TeamData? rival = string.IsNullOrEmpty(rivalId) ? null : game?.SeasonsData.GetRivalTeamData(rivalId, true);
        if (rival == null)
        {
            GameUtility.SetActive(m_SelectedRivalContainer, false);
            GameUtility.SetActive(m_PendingRivalContainer, true);
            // A cup round drawn with a bye against the team is no race: the team goes through, it awaits nobody.
            if (m_PendingRivalContainer?.GetComponent<Label>() is { } pending)
                pending.Text = HasBye(race, game?.UserData.gameData?.GetTeamID(race) ?? "")
                    ? UIText.Get(UIKnockoutEntryTeam.BYE_TEXT) + " · " + UIText.Get(UIKnockoutEntryTeam.THROUGH_TEXT)
                    : UIText.Get(CalendarRaceEntryViews.RIVAL_PENDING_TEXT);
            // The rival's labels are not cleared on this path; they sit out of sight in the hidden
            // container until a later Setup finds the rival.
            return;
        }
        SetAll(m_RivalNameLabels, rival.TeamName ?? "");
        SetAll(m_RivalLevelLabels, UITeamDetails.TeamLevel(rival).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (race.RaceEvent == SeasonsData.RaceEvent.ChampionshipRace)
        {
            SeasonsData.SeasonData? season = game?.SeasonsData.PlayerSeason;
            // The place is the team's index in the season's list plus one, so it relies on that
            // list being in standings order. Index 0 gives first place; a missing season or an
            // unlisted rival gives -1 and shows a dash.
            int index = season?.Teams.FindIndex(t => t.TeamID == rivalId) ?? -1;
            SetAll(m_RivalPositionLabels, index >= 0 ? GameUtility.OrdinalString(index + 1) : "-");
        }
        else
        {
            // Cups have no league table, so the label is cleared in case the card showed a
            // championship race before.
            SetAll(m_RivalPositionLabels, "");
        }
        if (m_RivalColour != null)
            m_RivalColour.Color = TrimColour(rival, Theme.Accent2);
        // In the world cup a rival is a country: its badge is its nationality's.
        foreach (UITeamBadge? badge in m_RivalBadges)
        {
            if (badge == null)
                continue;
            if (race.RaceEvent == SeasonsData.RaceEvent.WorldCupRace)
                badge.SetupNationality(rival.NationalityId);
            else
                badge.Setup(rival);
        }
        foreach (UIFlag? flag in m_RivalFlags)
            flag?.SetNationality(rival.NationalityId);
        // Switched on after all the rival's fields are filled, so the container does not appear
        // with an earlier rival's data.
        GameUtility.SetActive(m_SelectedRivalContainer, true);
        GameUtility.SetActive(m_PendingRivalContainer, false);
    }

    /// <summary>True when the race pairs the team with an empty side: a bye of a short cup bracket.</summary>
    public static bool HasBye(SeasonsData.RaceData race, string teamId) =>
        teamId.Length > 0 && race.Rivals?.Exists(p => p != null && (p.TeamA == teamId && string.IsNullOrEmpty(p.TeamB) || p.TeamB == teamId && string.IsNullOrEmpty(p.TeamA))) == true;

        internal static Color TrimColour(TeamsData.TeamData? team, Color fallback)
    {
        // The fallback covers three cases: no team, no cosmetics manager, and a team without
        // colours of its own. Callers pass different fallbacks so the two sides stay
        // distinguishable.
        if (team == null || Game.instance?.teamCosmeticsManager is not { } cosmetics)
            return fallback;
        return cosmetics.GetTeamColours(team)?.TrimColor ?? fallback;
    }

    /// <summary>
    /// The medal reward of a finished race: every medal its claim pays, the result's own and the race's, so the
    /// card promises what the claim gives.
    /// </summary>
    private void CalculateRewards(SeasonsData.RaceData race, string userId)
    {
        var rewards = new List<RewardData>();
        Game? game = Game.instance;
        string teamId = game?.UserData.gameData?.GetTeamID(race) ?? "";
        // Medals from all sources are added into one amount: a claim paying 20 and 5 shows a
        // single entry of 25. Other reward types are left off the card.
        int medals = 0;
        foreach (RewardData r in SeasonRules.ClaimRewards(game?.TitleData.BalanceData, race, teamId, userId, game?.UserData.gameData?.XPLevel ?? 1))
            if (r.Type == RewardType.SeasonPassMedals)
                medals += r.Amount;
        // With no medals the list stays empty and is still passed on, so amounts from a previous
        // race are not kept.
        if (medals > 0)
            rewards.Add(new RewardData(RewardType.SeasonPassMedals, medals));
        SeasonViews.ShowRewards(m_RewardEntries, rewards);
    }

    /// <summary>
    /// Both details buttons share OpenDetails; the flag decides between the intro and scrolling to
    /// the player's lap.
    /// </summary>
    public void OnRaceDetailsButton() => OpenDetails(preEvent: false);

    public void OnPreEventButton() => OpenDetails(preEvent: true);

    private void OpenDetails(bool preEvent)
    {
        SeasonsData.RaceData? race = m_CurrentRaceData;
        if (race == null)
            return;
        // Checked before the screen opens, so a race with part of its laps missing gives a message
        // instead of half-filled details.
        if (LapsOnTheirWay(race))
        {
            ShowNotReady();
            return;
        }
        // From the pre-event button the screen skips the intro and scrolls to the player's lap;
        // from the live state's button it does the opposite.
        RaceDetailsScreen.Open(race, intro: !preEvent, scrollToPlayerLap: preEvent);
        if (!preEvent)
            return;
        // Runs for the pre-event button alone, after the screen is open: the race scene gets its
        // track and the view is reported. The live button's path has already returned.
        UIManager.instance?.RaceScene?.SetupTrack(race, null);
        SendViewRaceDataAnalytic(race);
    }

    /// <summary>The race's kind and cup, then the race itself, as a player opens it.</summary>
    public static void SendViewRaceDataAnalytic(SeasonsData.RaceData race)
    {
        FirebaseAnalyticsManager? firebase = App.instance?.analytics.firebase;
        if (firebase == null)
            return;
        // A championship race, or a player without a cup, is reported with CupType.Count, so the
        // event always carries a value.
        int cup = race.RaceEvent != SeasonsData.RaceEvent.ChampionshipRace ? (int)(Game.instance?.SeasonsData.PlayerCup?.CupType ?? CupsBalanceData.CupType.Count) : (int)CupsBalanceData.CupType.Count;
        firebase.SendViewRaceTypeEvent(race.RaceEvent, (CupsBalanceData.CupType)cup);
        firebase.SendSelectRaceEvent(race.ID, race.RaceEvent);
    }

    /// <summary>
    /// A race's laps are written at its unlock: before then its details show without them. Only a race set up whose
    /// laps are still on their way waits, for a moment.
    /// </summary>
    public static bool LapsOnTheirWay(SeasonsData.RaceData race) => !race.HasCompleteData() && race.IsFullySetup;

    /// <summary>A set-up race whose laps have not all arrived yet cannot open its details: a message says so.</summary>
    public static void ShowNotReady() =>
        UIManager.instance?.dialogBoxManager?.GetDialog<GenericConfirmationDialogBox>()?.Show(null, (string?)null, null, UIText.Get(OK_LABEL), UIText.Get(NOT_READY_TEXT), UIText.Get(NOT_READY_TITLE));

    public void OnJoinLiveRaceButton()
    {
        if (m_CurrentRaceData == null)
            return;
        // The race is joined first and reported afterwards; unlike the details buttons, this path
        // does not check whether the laps have arrived.
        SeasonEntryPoints.JoinLiveRace(m_CurrentRaceData);
        SendViewRaceDataAnalytic(m_CurrentRaceData);
    }

    public void OnClaimRewardsButton()
    {
        // The season screen carries out the claim, so a press while another screen is current does
        // nothing.
        if (m_CurrentRaceData != null && UIManager.instance?.currentScreen is SeasonScreen hub)
            hub.ClaimRace(m_CurrentRaceData);
    }

    public void OnComingSoonButton()
    {
        // Before a race opens, its button shows the track's characteristics rather than the race
        // details.
        if (m_CurrentRaceData != null)
            UIManager.instance?.dialogBoxManager?.GetDialog<TrackCharacteristicsDialogBox>()?.Show(m_CurrentRaceData);
    }

    private static void SetAll(Label?[] labels, string text)
    {
        // Empty slots are skipped, so one missing label does not stop the others from being
        // written.
        foreach (Label? l in labels)
            if (l != null)
                l.Text = text;
    }
}
