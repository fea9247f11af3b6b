using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

/// <summary>
/// The hub: the calendar of the team's season, cup and world-cup races (open races on full cards, the others on
/// slim cards, finished races to claim on claim cards), the team's places, the season's countdowns and the popup
/// that claims one race's rewards. The back key on it asks to quit. It is rebuilt on every entry and after a claim.
/// </summary>
public partial class SeasonScreen : UIScreen
{
    public class ClaimRaceRewardsRequest
    {
        public string SeasonID = "";
        public string TeamID = "";
        public List<int> Races = new();
    }

    public class ClaimRaceRewardsResponse
    {
        public int LastClaimedRaceSeasonIt;
        public int[] ClaimedRaces = [];
        public ApplyRewardResponse? RewardsResponse;
    }

    public const string CLAIM_RACE_REWARDS = Pitwall.BackendSdk.Vocabulary.FunctionNames.RACE_CLAIM_RACE_REWARDS;
    public const int SEASON_TEXT = 8000121;
    public const int RACE_NUMBER_TEXT = 8000232;
    public const int ACTIVE_COMPETITIONS_TEXT = 8000763;
    public const int SEASON_ENDING_TEXT = 8000823;
    public const int NEW_SEASON_SOON_TEXT = 7000004;
    public const float STORE_REVIEW_DELAY = 2f;

    public readonly List<RewardData> m_RewardsToClaim = new(2);
    public readonly List<int> m_AvailableRacesToClaim = new(1);
    private DateTime m_NextSeasonSetupTime;
    private int m_NextSeasonLastSecond;
    // The "soon" text is set once, not every frame: localising it makes a new string each time.
    private const int NEW_SEASON_SOON_SHOWN = -1;
    private bool m_LastSeasonRewardsShown;
    private int m_OpenRaces;
    private bool m_SlimOverflow;

    public ActionButton? m_RacesButton;
    public ActionButton? m_FixturesButton;
    public ActionButton? m_StandingsButton;
    public ActionButton? m_ShowCollectionPopupButton;
    /// <summary>The collection button's row: it takes no room while there is no race to collect.</summary>
    public GameObject? m_ShowCollectionPopupRow;
    public ActionButton? m_CollectRewardsButton;
    public ActionButton? m_CloseRewardPopupButton;
    public ActionButton? m_ShowUpcomingRacesButton;
    public ActionButton? m_CupsButton;
    public ActionButton? m_GlobalLeaderboardButton;
    public ActionButton? m_SeasonPassButton;
    public GameObject? m_RacesTabContainer;
    public GameObject? m_FixturesTabContainer;
    public Label? m_ActiveCompetitionsLabel;
    public Label? m_GlobalPositionLabel;
    public Label? m_SeasonPositionLabel;
    public Label? m_RaceNumber;
    public Label? m_NewSeasonTimerLabel;
    public Label? m_SeasonEndingMessageLabel;
    public Label? m_SeasonPassLabel;
    public UICountBadge? m_CompetitionRewardsNotification;
    public UICountBadge? m_SeasonPassRewardsNotification;
    public UISimulatorWidget? m_SimWidget;
    public CalendarRaceEntry?[] m_CalendarEntries = [];
    public CalendarRaceEntry?[] m_CalendarEntriesSlim = [];
    public CalendarRaceEntry?[] m_ClaimableCalendarEntries = [];
    public GameObject? m_RewardPopup;
    public UIRewardEntry?[] m_RewardEntries = [];
    public RaceResultCollectEntry? m_SingleRaceRewards;
    public GameObject? m_WinHeader;
    public GameObject? m_DrawLoseHeader;
    public GameObject? m_TopPlayersContainer;
    public UIProfilePicture? m_MVPProfilePicture;
    public Label? m_MVPNameLabel;
    public UITeamBadge? m_MVPTeamBadge;
    public UIProfilePicture? m_RisingStarProfilePicture;
    public Label? m_RisingStarNameLabel;
    public UITeamBadge? m_RisingStarTeamBadge;
    public GameObject? m_FixturesEmpty;
    public Label? m_FixturesEmptyLabel;
    /// <summary>The licence races' cards, shown while the main tutorial runs.</summary>
    public TutorialRaceWidget?[] m_TutorialRaceWidgets = [];
    public GameObject? m_SeasonEndingContainer;

    public SeasonScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBarNavigation = true };
    }

    public int openRaces => m_OpenRaces;

    public bool slimOverflow => m_SlimOverflow;

    public bool rewardPopupShown => m_RewardPopup?.ActiveSelf ?? false;

    public override void OnStart()
    {
        base.OnStart();
        m_RacesButton?.SetListener(OnRacesButton);
        m_FixturesButton?.SetListener(OnFixturesButton);
        m_StandingsButton?.SetListener(OnStandingsButton);
        m_ShowCollectionPopupButton?.SetListener(OnShowCollectionPopupButton);
        m_CollectRewardsButton?.SetListener(OnCollectRewardsButton);
        m_CloseRewardPopupButton?.SetListener(CloseRewardPopup);
        m_GlobalLeaderboardButton?.SetListener(OnGlobalLeaderboardButton);
        GameUtility.SetActive(m_RewardPopup, false);
        ShowCollectionButton(false);
        OnRacesButton();
        m_LastSeasonRewardsShown = false;
        StartOffers();
    }

    /// <summary>The season table of the league screen, with no race.</summary>
    public void OnStandingsButton() => SeasonEntryPoints.OpenLeague();

    /// <summary>The reward popup again, with the race it was last opened for.</summary>
    public void OnShowCollectionPopupButton()
    {
        if (m_AvailableRacesToClaim.Count == 0)
            return;
        GameUtility.SetActive(m_RewardPopup, true);
        ShowCollectionButton(false);
    }

    private void ShowCollectionButton(bool shown)
    {
        m_ShowCollectionPopupButton?.SetShown(shown);
        GameUtility.SetActive(m_ShowCollectionPopupRow, shown);
    }

    private void CloseRewardPopup()
    {
        GameUtility.SetActive(m_RewardPopup, false);
        // The race stays ready to claim: the hub offers the popup again until it is claimed.
        ShowCollectionButton(m_AvailableRacesToClaim.Count > 0);
    }

    /// <summary>The leaderboards read their lists on entry: the busy overlay shows until that screen hides it.</summary>
    public void OnGlobalLeaderboardButton()
    {
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Show();
        UIManager.instance?.ChangeScreen(SeasonEntryPoints.GLOBAL_LEADERBOARD_SCREEN, true);
    }

    public void OnRacesButton()
    {
        GameUtility.SetActive(m_RacesTabContainer, true);
        GameUtility.SetActive(m_FixturesTabContainer, false);
    }

    public void OnFixturesButton()
    {
        GameUtility.SetActive(m_RacesTabContainer, false);
        GameUtility.SetActive(m_FixturesTabContainer, true);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        Game? game = Game.instance;
        SeasonsData.SeasonData? season = game?.SeasonsData.PlayerSeason;
        if (game == null || season?.Teams == null)
            return;
        string teamId = game.UserData.gameData?.TeamID ?? "";
        SharedData.GlobalLeaderboardData? board = game.SharedData.GlobalLeaderboard;
        int global = 0;
        board?.GetSynchedPlayerTeamSeasonData(out global, out _, out _, out _, out _);
        if (m_GlobalPositionLabel != null)
            m_GlobalPositionLabel.Text = GameUtility.OrdinalString(Math.Max(0, global) + 1);
        if (m_SeasonPositionLabel != null)
            m_SeasonPositionLabel.Text = GameUtility.OrdinalString(SeasonRules.PlaceIn(season, teamId) + 1);
        if (m_ActiveCompetitionsLabel != null)
            m_ActiveCompetitionsLabel.Text = SeasonRules.Text(ACTIVE_COMPETITIONS_TEXT, game.SeasonsData.ActiveCompetitions + (game.SimulatorData.CurrentSimulatorEvent != null ? 1 : 0));
        if (m_SeasonPassLabel != null)
            m_SeasonPassLabel.Text = SeasonRules.Text(SEASON_TEXT, game.SeasonsData.CurrentSeasonIteration);
        SetupRaces();
        bool tutorialDone = game.tutorialManager.MainTutorialFinished;
        ShowBadge(m_CompetitionRewardsNotification, tutorialDone ? game.SeasonsData.PlayerCupsUnclaimedRewards : 0);
        ShowBadge(m_SeasonPassRewardsNotification, tutorialDone ? SeasonPassScreen.GetRewardsPendingToClaim() : 0);
        EnterOffers(game);
        game.popupNotificationQueue.ShowNextNotification();
        UIManager.instance?.navigation?.RefreshBlockTokens();
        UIDialogBox.OnDialogBoxClosed += OnDialogClosed;
    }

    public override void OnExit()
    {
        UIDialogBox.OnDialogBoxClosed -= OnDialogClosed;
        base.OnExit();
    }

    // A level-up during the licence races may open the next licence: its card shows so at once.
    private void OnDialogClosed(UIDialogBox dialog)
    {
        if (dialog is LevelUpDialogBox && Game.instance?.tutorialManager.MainTutorialFinished == false && UIManager.instance?.currentScreen == this)
            RefreshAllTutorialWidgets();
    }

    private static void ShowBadge(UICountBadge? badge, int count)
    {
        if (badge == null)
            return;
        if (count > 0)
            badge.Setup(count);
        else
            badge.Hide();
    }

    /// <summary>Rebuilds the three calendar lists, the race number and the season-ending area.</summary>
    public void SetupRaces()
    {
        foreach (CalendarRaceEntry? c in m_CalendarEntries)
            GameUtility.SetActive(c?.GameObject, false);
        foreach (CalendarRaceEntry? c in m_CalendarEntriesSlim)
            GameUtility.SetActive(c?.GameObject, false);
        foreach (CalendarRaceEntry? c in m_ClaimableCalendarEntries)
            GameUtility.SetActive(c?.GameObject, false);
        Game? game = Game.instance;
        if (game == null)
            return;
        SeasonsData seasons = game.SeasonsData;
        bool tutorialDone = game.tutorialManager.MainTutorialFinished;
        UserData.PlayerGameData? gameData = game.UserData.gameData;
        DateTime now = ServerTime.LocalNow();
        int full = 0, slim = 0, claim = 0;
        m_OpenRaces = 0;
        m_SlimOverflow = false;
        foreach (SeasonsData.RaceData race in seasons.CombinedRaces)
        {
            if (!race.Finished)
            {
                if (!tutorialDone)
                    continue;
                if (race.IsFullySetup && now >= ServerTime.GetCorrectedLocalTimeOffset(race.UnlockTimestamp) && full < m_CalendarEntries.Length)
                {
                    // An open race takes a full card while there is one; the rest wait on slim cards.
                    Show(m_CalendarEntries[full++], race);
                    m_OpenRaces++;
                }
                else if (slim < m_CalendarEntriesSlim.Length)
                {
                    if (race.IsFullySetup && now >= ServerTime.GetCorrectedLocalTimeOffset(race.UnlockTimestamp))
                        m_OpenRaces++;
                    Show(m_CalendarEntriesSlim[slim++], race);
                }
                else
                {
                    m_SlimOverflow = true;
                }
            }
            if (race.RaceEvent == SeasonsData.RaceEvent.ChampionshipRace && race.IsAvailableToClaimRewards()
                && !SeasonRules.IsClaimed(race, gameData, seasons.CurrentSeasonIteration) && claim < m_ClaimableCalendarEntries.Length)
                Show(m_ClaimableCalendarEntries[claim++], race);
        }
        TutorialRaceWidget.SetupAll(m_TutorialRaceWidgets, this, !tutorialDone);
        SendAccessEvent(game, m_OpenRaces);
        // During the licence races no race has a card: the countdown to the season shows below the licence cards.
        bool empty = full == 0 && slim == 0;
        GameUtility.SetActive(m_FixturesEmpty, empty);
        // The season's races are all still to come while the licence races run: the card says so.
        if (m_FixturesEmptyLabel != null)
            m_FixturesEmptyLabel.Text = UIText.Get(tutorialDone ? NO_RACES_TEXT : RACES_AFTER_LICENCES_TEXT);
        if (empty)
            m_NextSeasonSetupTime = seasons.NextSeasonSetupTimestamp;
        m_NextSeasonLastSecond = int.MinValue;
        if (m_RaceNumber != null)
        {
            // Without a current race there is no number to show; licence and cup races leave the season's count alone.
            SeasonsData.RaceData? current = SeasonRules.SeasonRaceForHeader(seasons.PlayerSeason);
            m_RaceNumber.Text = current == null ? "" : SeasonRules.Text(RACE_NUMBER_TEXT, seasons.GetCorrectedChampionshipRaceIndex(current.ID) + 1, seasons.ChampionshipRacesCount);
        }
        PlaceSimulatorCard(game.SimulatorData.NextSimEvent, tutorialDone);
        seasons.GrabDataForRacesIfNecessary();
        m_ShowUpcomingRacesButton?.SetShown(m_SlimOverflow);
        GameUtility.SetActive(m_SeasonEndingContainer, !m_SlimOverflow);
        if (!m_SlimOverflow && m_SeasonEndingMessageLabel != null)
            m_SeasonEndingMessageLabel.Text = SeasonRules.Text(SEASON_ENDING_TEXT, (seasons.PlayerSeason?.SeasonIteration ?? 0) + 1, 0,
                seasons.NextSeasonSetupTimestamp.ToString("dd/MM", System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void SendAccessEvent(Game game, int openRaces)
    {
        (int stage, string cupType) = SeasonRules.CupStageForAnalytics(game.TeamsData.PlayerTeamData, game.SeasonsData.PlayerCup);
        App.instance?.analytics.firebase?.SendAccessSeasonsScreenEvent(openRaces, game.SeasonsData.CombinedRaces.Count, stage, cupType,
            game.SimulatorData.CurrentSimulatorEvent != null, game.SharedData.Season?.SeasonIteration ?? 0);
    }

    /// <summary>
    /// The simulator card: a running or finished event shows as its own set-up says; with none running, the next
    /// event shows among the calendar, in front of the first race that starts at or after it.
    /// </summary>
    private void PlaceSimulatorCard(SimulatorData.SimulatorEvent? next, bool tutorialDone)
    {
        if (m_SimWidget == null)
            return;
        m_SimWidget.Setup(true, SetupRaces);
        if (m_SimWidget.State != UISimulatorWidget.SimulatorWidgetStates.Disabled)
            return;
        m_SimWidget.GameObject.SetActive(false);
        if (next == null || next.StartTimestamp <= 0 || !tutorialDone)
            return;
        CalendarRaceEntry? after = FirstRaceFrom(m_CalendarEntries, next.StartTimestamp) ?? FirstRaceFrom(m_CalendarEntriesSlim, next.StartTimestamp);
        if (after == null)
            return;
        m_SimWidget.GameObject.SetActive(true);
        // Straight in front of that card, wherever an earlier call left the simulator card.
        int target = after.GameObject.SiblingIndex, own = m_SimWidget.GameObject.SiblingIndex;
        m_SimWidget.GameObject.SetSiblingIndex(own < target ? target - 1 : target);
    }

    // Walking back from the last card, the last match is the earliest card whose race starts at or after the time.
    private static CalendarRaceEntry? FirstRaceFrom(CalendarRaceEntry?[] cards, long startTimestamp)
    {
        CalendarRaceEntry? match = null;
        for (int i = cards.Length - 1; i >= 0; i--)
        {
            if (cards[i]?.RaceData is { } race && race.RaceStartTimestamp >= startTimestamp)
                match = cards[i];
        }
        return match;
    }

    /// <summary>Refreshes every licence card (after a claim or a level-up).</summary>
    public void RefreshAllTutorialWidgets()
    {
        foreach (TutorialRaceWidget? card in m_TutorialRaceWidgets)
            card?.Refresh();
    }

    private static void Show(CalendarRaceEntry? card, SeasonsData.RaceData race)
    {
        if (card == null)
            return;
        card.GameObject.SetActive(true);
        card.Setup(race);
    }

    /// <summary>Fills and opens the reward popup for one finished championship race.</summary>
    public void ClaimRace(SeasonsData.RaceData race)
    {
        m_RewardsToClaim.Clear();
        m_AvailableRacesToClaim.Clear();
        Game? game = Game.instance;
        if (game == null)
            return;
        TeamsData.TeamData? team = game.TeamsData.GetPlayerTeamData((int)race.RaceEvent);
        string teamId = team?.ID ?? game.UserData.gameData?.GetTeamID(race) ?? "";
        SeasonsData.MatchResult result = SeasonRules.ResultOf(race, teamId);
        GameUtility.SetActive(m_WinHeader, result == SeasonsData.MatchResult.Win);
        GameUtility.SetActive(m_DrawLoseHeader, result != SeasonsData.MatchResult.Win);
        // The race's medals join the balance's rewards: the popup shows what the claim pays.
        List<RewardData> rewards = SeasonRules.ClaimRewards(game.TitleData.BalanceData, race, teamId, SeasonEntryPoints.UserId, game.UserData.gameData?.XPLevel ?? 1);
        List<RewardData> merged = m_RewardsToClaim;
        RewardData.AddRewards(ref merged, rewards);
        m_AvailableRacesToClaim.Add(race.ID);
        SeasonViews.ShowRewards(m_RewardEntries, m_RewardsToClaim);
        m_SingleRaceRewards?.Setup(race);
        game.SeasonsData.GetRaceMVPRisingStar(race, out TeamsData.TeamMember? mvp, out TeamsData.TeamMember? rising);
        GameUtility.SetActive(m_TopPlayersContainer, mvp != null && rising != null);
        if (mvp != null && rising != null)
        {
            if (m_MVPNameLabel != null)
                m_MVPNameLabel.Text = mvp.DisplayName;
            m_MVPProfilePicture?.SetProfilePicture(mvp);
            // The MVP may be the rival's: his badge is then the rival's, when its record is here.
            bool ours = team?.Members?.Exists(m => m != null && m.UserID == mvp.UserID) == true;
            TeamsData.TeamData? mvpTeam = ours ? team : game.SeasonsData.RivalsTeamData.GetValueOrDefault(race.GetRival(teamId) ?? "");
            if (mvpTeam != null)
                m_MVPTeamBadge?.Setup(mvpTeam);
            if (m_RisingStarNameLabel != null)
                m_RisingStarNameLabel.Text = rising.DisplayName;
            m_RisingStarProfilePicture?.SetProfilePicture(rising);
            m_RisingStarTeamBadge?.Setup(team);
        }
        GameUtility.SetActive(m_RewardPopup, true);
        ShowCollectionButton(false);
    }

    /// <summary>Claims the popup's race; the calendar is rebuilt from the reply, so its claim card goes.</summary>
    public void OnCollectRewardsButton()
    {
        Game? game = Game.instance;
        if (game == null || m_AvailableRacesToClaim.Count == 0)
            return;
        var request = new ClaimRaceRewardsRequest
        {
            SeasonID = game.SeasonsData.PlayerSeason?.DocID ?? "",
            TeamID = game.TeamsData.PlayerTeamData?.ID ?? game.UserData.gameData?.TeamID ?? "",
            Races = new List<int>(m_AvailableRacesToClaim),
        };
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_RACE_REWARDS, request, OnRaceRewardsClaimed, CloudFunctions.OnErrorCallback);
    }

    private void OnRaceRewardsClaimed(CloudFunctions.ExecutedFunctionResult result)
    {
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Hide();
        Game? game = Game.instance;
        if (game != null && CloudFunctions.TryDeserializeCloudFunctionResult(result, out ClaimRaceRewardsResponse? reply) && reply != null)
        {
            if (reply.RewardsResponse != null)
                game.UserData.ParseUserRewards(reply.RewardsResponse, true);
            if (game.UserData.gameData is { } data)
            {
                data.LastClaimedRaceSeasonIt = reply.LastClaimedRaceSeasonIt;
                data.ClaimedRaces = reply.ClaimedRaces ?? [];
            }
            UIManager.instance?.navigation?.bottomBar?.RefreshNotificationBadges();
        }
        GameUtility.SetActive(m_RewardPopup, false);
        m_AvailableRacesToClaim.Clear();
        ShowCollectionButton(false);
        App.instance?.AskForStoreReview(STORE_REVIEW_DELAY);
        SetupRaces();
    }

    // The countdown is looked at every second, but its words (days and hours, hours and minutes) change far less
    // often; the label takes a new text only then, so the waiting hub makes no garbage.
    internal static void SetTimeLeft(Label label, TimeSpan left)
    {
        using GameUtility.StringBuilderWrapper wrapper = GameUtility.GlobalStringBuilderPool.GetBuilderSafe();
        GameUtility.FormatTimeSpan(left < TimeSpan.Zero ? TimeSpan.Zero : left, wrapper.stringBuilder);
        if (!wrapper.stringBuilder.Equals(label.Text.AsSpan()))
            label.Text = wrapper.stringBuilder.ToString();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        UpdateOffers();
        DateTime now = ServerTime.LocalNow();
        if (m_NewSeasonTimerLabel != null)
        {
            if (m_NextSeasonSetupTime > now)
            {
                TimeSpan left = m_NextSeasonSetupTime - now;
                if (left.Seconds != m_NextSeasonLastSecond)
                {
                    m_NextSeasonLastSecond = left.Seconds;
                    SetTimeLeft(m_NewSeasonTimerLabel, left);
                }
            }
            else if (m_NextSeasonLastSecond != NEW_SEASON_SOON_SHOWN)
            {
                m_NextSeasonLastSecond = NEW_SEASON_SOON_SHOWN;
                m_NewSeasonTimerLabel.Text = UIText.Get(NEW_SEASON_SOON_TEXT);
            }
        }
        Game? game = Game.instance;
        UIDialogBoxManager? dialogs = UIManager.instance?.dialogBoxManager;
        if (game != null && !m_LastSeasonRewardsShown && game.tutorialManager.MainTutorialFinished
            && (game.SeasonsData.LastSeasonRewardsReadyToBeClaimed || SeasonPassScreen.GetRewardsPendingToClaimLastSeason() > 0)
            && dialogs != null && !dialogs.AreAnyDialogsOpen(true))
        {
            m_LastSeasonRewardsShown = true;
            dialogs.GetDialog<CollectMissingSeasonRewardsDialogBox>()?.Show();
        }
    }
}
